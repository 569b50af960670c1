using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;

namespace BossBash.Engine.UI;

/// <summary>
/// The root of an interface tree. Layout happens in reference units (1920 × 1080 by default); the canvas
/// scales them to the window by blending the width and height ratios in log space, so a window of another
/// aspect is neither cropped nor stretched and the 16:9 window shows exactly the reference layout.
/// Canvas space, like the screen, has its origin at the top left with y down.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortOrder;
    private float _match = 0.5f;

    public float ReferenceWidth { get; set; } = 1920f;

    public float ReferenceHeight { get; set; } = 1080f;

    /// <summary>0 follows the width ratio only, 1 the height ratio only; 0.5 weighs them equally.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? MathUtil.Clamp01(value) : _match;
    }

    /// <summary>Canvases draw and take the pointer in increasing sort order (higher is on top).</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                EngineLoop.Current?.UI.MarkCanvasOrderDirty();
            }
        }
    }

    /// <summary>Screen pixels per reference unit for the current window size.</summary>
    public float ScaleFactor
    {
        get
        {
            var w = Math.Max(1, Screen.Width) / Math.Max(1f, ReferenceWidth);
            var h = Math.Max(1, Screen.Height) / Math.Max(1f, ReferenceHeight);
            return MathF.Exp(MathUtil.Lerp(MathF.Log(w), MathF.Log(h), _match));
        }
    }

    /// <summary>The whole window in reference units.</summary>
    public Vector2 Size
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(Math.Max(1, Screen.Width) / s, Math.Max(1, Screen.Height) / s);
        }
    }

    /// <summary>Active canvases in draw order (sort order, then the order they became active).</summary>
    public static IReadOnlyList<Canvas> All => EngineLoop.Current?.UI.Canvases ?? [];

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    protected internal override void OnEnable() => SceneObject.Engine.UI.AddCanvas(this);

    protected internal override void OnDisable() => SceneObject.Engine.UI.RemoveCanvas(this);
}
