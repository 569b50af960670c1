using BossBash.Engine.Core;

namespace BossBash.Engine.UI;

/// <summary>
/// Controls a whole subtree: its opacity multiplies every graphic below it (windows fade with it),
/// and it can make the subtree non-interactable or let the pointer pass through it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? MathUtil.Clamp01(value) : _alpha;
    }

    /// <summary>False disables every button and slider below.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through every element below, as if they were not there.</summary>
    public bool BlocksPointer { get; set; } = true;
}
