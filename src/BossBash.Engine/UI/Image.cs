using BossBash.Engine.Core;
using BossBash.Engine.Rendering;

namespace BossBash.Engine.UI;

public enum FillMethod
{
    /// <summary>Fills from the left edge.</summary>
    Horizontal,

    /// <summary>Fills from the bottom edge.</summary>
    Vertical,

    /// <summary>Fills clockwise from the top.</summary>
    Radial,
}

/// <summary>A rectangle drawn with a texture, or a flat or rounded colour panel when there is none.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;
    private float _corner;

    public Texture2D? Texture { get; set; }

    /// <summary>Corner radius in reference units; 0 draws square corners.</summary>
    public float CornerRadius
    {
        get => _corner;
        set => _corner = float.IsFinite(value) ? MathF.Max(0f, value) : _corner;
    }

    /// <summary>How much of the image shows, clamped to 0..1 (health bars, radial timers).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? MathUtil.Clamp01(value) : _fill;
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public override bool RaycastTarget { get; set; } = true;
}
