using System.Numerics;
using BossBash.Engine.Core;

namespace BossBash.Engine.Rendering;

/// <summary>A perspective camera looking along its object's forward (+Z) axis.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 55f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 400f;

    /// <summary>Cameras draw in increasing order of depth.</summary>
    public int Depth { get; set; }

    /// <summary>The camera rays from the pointer go through.</summary>
    public bool IsMain { get; set; }

    /// <summary>Where the camera draws: null for the screen, else this texture (shown by a <see cref="UI.CameraImage"/>).</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// When set, the camera draws only the renderers under this object, and no particles or sprites: a close-up
    /// of one thing costs its own draws and none of the level's.
    /// </summary>
    public Transform? DrawOnly { get; set; }

    /// <summary>What the camera clears to before drawing; null draws the scene's sky. A clear alpha lets the interface behind show.</summary>
    public Color? Background { get; set; }

    /// <summary>The main camera of the running scene.</summary>
    public static Camera? Main => EngineLoop.Current?.Render.MainCamera;

    public float Aspect => TargetTexture is { } target ? target.Aspect : Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;

    /// <summary>Right, up and forward of the view (right as the viewer sees it).</summary>
    public (Vector3 Right, Vector3 Up, Vector3 Forward) Basis
    {
        get
        {
            var f = Transform.Forward;
            var u = Transform.Up;
            return (Vector3.Normalize(Vector3.Cross(f, u)), u, f);
        }
    }

    /// <summary>A ray from the camera through a screen point in pixels (origin top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (r, u, f) = Basis;
        var w = Math.Max(1, Screen.Width);
        var h = Math.Max(1, Screen.Height);
        var ndcX = 2f * screen.X / w - 1f;
        var ndcY = 1f - 2f * screen.Y / h;
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var dir = f + r * (ndcX * tan * Aspect) + u * (ndcY * tan);
        return new Ray(Transform.Position, Vector3.Normalize(dir));
    }

    /// <summary>Pixel position of a world point (origin top left) and its depth along the view; depth ≤ 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (r, u, f) = Basis;
        var d = world - Transform.Position;
        var z = Vector3.Dot(d, f);
        if (MathF.Abs(z) < 1e-6f)
        {
            z = 1e-6f;
        }
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var ndcX = Vector3.Dot(d, r) / (z * tan * Aspect);
        var ndcY = Vector3.Dot(d, u) / (z * tan);
        return new Vector3((ndcX + 1f) / 2f * Screen.Width, (1f - ndcY) / 2f * Screen.Height, z);
    }

    protected internal override void OnEnable()
    {
        var list = SceneObject.Engine.Render.Cameras;
        var i = 0;
        while (i < list.Count && list[i].Depth <= Depth)
        {
            i++;
        }
        list.Insert(i, this);
    }

    protected internal override void OnDisable() => SceneObject.Engine.Render.Cameras.Remove(this);
}
