using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;

namespace BossBash.Engine.UI;

/// <summary>Something the host draws on a canvas: an image or a text label, laid out by the object's rect transform.</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    private RectTransform? _rect;

    /// <summary>The colour; its alpha is the opacity.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Shortcut for the colour's alpha, clamped to 0..1.</summary>
    public float Opacity
    {
        get => _color.A;
        set => _color = _color with { A = float.IsFinite(value) ? MathUtil.Clamp01(value) : _color.A };
    }

    /// <summary>Whether this graphic takes the pointer (and so blocks what lies below it).</summary>
    public abstract bool RaycastTarget { get; set; }

    public RectTransform? RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
            {
                _rect = IsAttached ? SceneObject.GetComponent<RectTransform>() : null;
            }
            return _rect;
        }
    }

    /// <summary>The button tinting this graphic, if any (set by the button).</summary>
    internal Button? TintedBy { get; set; }

    /// <summary>The tint of the button that targets this graphic, white otherwise.</summary>
    public Color Tint
    {
        get
        {
            // A button added before its image has not claimed it yet: the one on this object does.
            var b = TintedBy ?? (IsAttached ? SceneObject.GetComponent<Button>() : null);
            return b is { IsActiveAndEnabled: true } && b.TargetGraphic == this ? b.CurrentTint : Color.White;
        }
    }

    // Filled by the interface system when it builds the draw list; valid until the next build.

    /// <summary>Local (origin top left, reference units) to screen pixels.</summary>
    public Matrix3x2 DrawMatrix { get; internal set; } = Matrix3x2.Identity;

    /// <summary>Size in reference units.</summary>
    public Vector2 DrawSize { get; internal set; }

    /// <summary>Product of the opacities of the canvas groups above.</summary>
    public float DrawGroupAlpha { get; internal set; } = 1f;

    public Canvas? DrawCanvas { get; internal set; }

    /// <summary>Colour × button tint, with the canvas groups' opacity folded into alpha: what to draw.</summary>
    public Color DrawColor
    {
        get
        {
            var c = _color * Tint;
            return c with { A = c.A * DrawGroupAlpha };
        }
    }

    /// <summary>Screen pixels per reference unit of the canvas it was drawn on (1 outside a canvas).</summary>
    public float DrawScale => DrawCanvas?.ScaleFactor ?? 1f;
}
