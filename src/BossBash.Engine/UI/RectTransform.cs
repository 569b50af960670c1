using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;

namespace BossBash.Engine.UI;

/// <summary>
/// A rectangle laid out inside its parent's rectangle (the nearest ancestor with a rect transform, or the canvas).
/// Everything is in reference units with the origin at the parent's top-left corner and y down, like the screen:
/// anchor and pivot (0, 0) are the top left, (1, 1) the bottom right, and a positive y moves down.
/// The anchored position is the pivot's offset from the anchor point (the anchors blended by the pivot);
/// the size is the anchors' span plus <see cref="SizeDelta"/>. Rotation and scale turn about the pivot;
/// a positive rotation turns clockwise on screen. Scale is the object's transform scale (x, y).
/// </summary>
public sealed class RectTransform : Behaviour
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    public Vector2 Pivot { get; set; } = Half;

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Degrees about the screen normal, clockwise on screen.</summary>
    public float Rotation { get; set; }

    public Vector2 Scale
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.X, s.Y);
        }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Uniform scale: reads x, writes x, y and z of the object's scale.</summary>
    public float LocalScale
    {
        get => Transform.LocalScale.X;
        set => Transform.LocalScale = new Vector3(value, value, value);
    }

    /// <summary>Width and height in reference units (unscaled).</summary>
    public Vector2 Size
    {
        get
        {
            GetParentSpace(out _, out var parentSize);
            return SizeIn(parentSize);
        }
    }

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>Sets <see cref="SizeDelta"/> so that the rectangle has this size with the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        GetParentSpace(out _, out var parentSize);
        SizeDelta = size - parentSize * (AnchorMax - AnchorMin);
    }

    /// <summary>Anchors, pivot and position in one call: anchored at a point of the parent.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by the margins (reference units).</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Half;
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        return this;
    }

    /// <summary>Maps this rectangle's local space (origin at its top-left corner, reference units) to screen pixels.</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            Resolve(out var m, out _);
            return m;
        }
    }

    /// <summary>The screen-space bounding box of the (possibly rotated) rectangle, in pixels.</summary>
    public Rect GetScreenRect()
    {
        Resolve(out var m, out var size);
        return Bounds(m, size);
    }

    /// <summary>The four corners on screen: top left, top right, bottom right, bottom left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Resolve(out var m, out var size);
        Corners(m, size, corners);
    }

    /// <summary>Whether a screen point lies inside the rectangle, honouring rotation and scale.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Resolve(out var m, out var size);
        return Contains(m, size, screen);
    }

    /// <summary>A screen point in this rectangle's local space (origin top left, reference units); false when degenerate.</summary>
    public bool TryScreenToLocal(Vector2 screen, out Vector2 local)
    {
        Resolve(out var m, out _);
        if (!Matrix3x2.Invert(m, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (AnchorMax - AnchorMin) + SizeDelta;

    /// <summary>Local-to-screen of this rectangle given its parent's local-to-screen and size.</summary>
    internal Matrix3x2 ComputeLocalToScreen(in Matrix3x2 parentToScreen, Vector2 parentSize, out Vector2 size)
    {
        size = SizeIn(parentSize);
        var anchorPoint = parentSize * Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
        var pivotInParent = anchorPoint + AnchoredPosition;
        var scale = Scale;
        var local = Matrix3x2.CreateTranslation(-Pivot * size)
            * Matrix3x2.CreateScale(scale)
            * Matrix3x2.CreateRotation(Rotation * MathUtil.Deg2Rad)
            * Matrix3x2.CreateTranslation(pivotInParent);
        return local * parentToScreen;
    }

    internal void Resolve(out Matrix3x2 localToScreen, out Vector2 size)
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (canvas is not null)
        {
            // A canvas's own rectangle is the whole window.
            localToScreen = Matrix3x2.CreateScale(canvas.ScaleFactor);
            size = canvas.Size;
            return;
        }
        GetParentSpace(out var parent, out var parentSize);
        localToScreen = ComputeLocalToScreen(parent, parentSize, out size);
    }

    private void GetParentSpace(out Matrix3x2 parentToScreen, out Vector2 parentSize)
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            var rect = obj.GetComponent<RectTransform>();
            if (rect is not null)
            {
                rect.Resolve(out parentToScreen, out parentSize);
                return;
            }
            var canvas = obj.GetComponent<Canvas>();
            if (canvas is not null)
            {
                parentToScreen = Matrix3x2.CreateScale(canvas.ScaleFactor);
                parentSize = canvas.Size;
                return;
            }
        }
        // Outside any canvas: plain screen pixels.
        parentToScreen = Matrix3x2.Identity;
        parentSize = new Vector2(Screen.Width, Screen.Height);
    }

    internal static bool Contains(in Matrix3x2 localToScreen, Vector2 size, Vector2 screen)
    {
        if (!Matrix3x2.Invert(localToScreen, out var inv))
        {
            return false;
        }
        var p = Vector2.Transform(screen, inv);
        // A negative size (shrunk past zero) spans the other way from the corner.
        var x0 = MathF.Min(0f, size.X);
        var x1 = MathF.Max(0f, size.X);
        var y0 = MathF.Min(0f, size.Y);
        var y1 = MathF.Max(0f, size.Y);
        const float eps = 1e-3f;
        return p.X >= x0 - eps && p.X <= x1 + eps && p.Y >= y0 - eps && p.Y <= y1 + eps && x1 > x0 && y1 > y0;
    }

    internal static void Corners(in Matrix3x2 m, Vector2 size, Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(Vector2.Zero, m);
        corners[1] = Vector2.Transform(new Vector2(size.X, 0f), m);
        corners[2] = Vector2.Transform(size, m);
        corners[3] = Vector2.Transform(new Vector2(0f, size.Y), m);
    }

    internal static Rect Bounds(in Matrix3x2 m, Vector2 size)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(m, size, c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
