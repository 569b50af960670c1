using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.UI;

namespace BossBash.Content.UI;

/// <summary>
/// Shrinks a dialog card so it fits the window with a margin, at any aspect from 4:3 to 21:9 (the canvas keeps
/// the reference height only on a 16:9 window); never grows it past its designed size.
/// </summary>
public sealed class FitToCanvas : Behaviour
{
    public RectTransform? card;

    /// <summary>Reference units kept free around the card, the title ribbon's overhang included.</summary>
    public float margin = 50f;

    private Canvas? _canvas;
    private Vector2 _fittedFor = new(-1f, -1f);

    protected override void OnLateUpdate() => Fit();

    public void Fit()
    {
        if (card is null)
        {
            return;
        }
        var canvas = _canvas ??= SceneObject.GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            return;
        }
        var size = canvas.Size;
        if (size == _fittedFor)
        {
            return;
        }
        _fittedFor = size;
        var need = card.SizeDelta + new Vector2(0f, 2f * MathF.Abs(card.AnchoredPosition.Y));
        var scale = MathF.Min(1f, MathF.Min((size.X - 2f * margin) / need.X, (size.Y - 2f * margin) / need.Y));
        card.Scale = new Vector2(MathF.Max(0.3f, scale));
    }
}
