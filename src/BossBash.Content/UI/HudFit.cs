using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.UI;

namespace BossBash.Content.UI;

/// <summary>
/// Fits the boss's health bar into the HUD strip between the left and right button groups, whatever the
/// window's aspect: as wide as it can be up to its full width, centred in the free gap.
/// </summary>
public sealed class HudFit : Behaviour
{
    public RectTransform? health;
    public float leftExtent;
    public float rightExtent;
    public float gap = 28f;
    public float maxWidth = 560f;

    private Canvas? _canvas;
    private float _fittedFor = -1f;

    protected override void OnLateUpdate()
    {
        if (health is null)
        {
            return;
        }
        var canvas = _canvas ??= SceneObject.GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            return;
        }
        var w = canvas.Size.X;
        if (w == _fittedFor)
        {
            return;
        }
        _fittedFor = w;
        var free = w - leftExtent - rightExtent - 2f * gap;
        var width = Math.Clamp(free, 200f, maxWidth);
        var centre = w <= leftExtent + rightExtent + 2f * gap + maxWidth
            ? leftExtent + gap + free / 2f
            : w / 2f;
        health.SizeDelta = health.SizeDelta with { X = width };
        health.AnchoredPosition = new Vector2(centre - w / 2f, health.AnchoredPosition.Y);
    }
}
