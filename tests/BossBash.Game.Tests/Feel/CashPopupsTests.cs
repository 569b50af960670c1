/*
 * Shows cash amounts through a CashPopups component that owns a pool of six labels on a canvas,
 * then reads the labels' positions, opacity and colours. The constructor builds the camera, the
 * canvas and the labels before the component that uses them, and runs one frame so it is ready for
 * Show.
 */
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Feel;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Feel;

/// <summary>Floating cash labels: never on top of each other, and no dark rim left behind as they fade.</summary>
public sealed class CashPopupsTests : GameFixture
{
    private readonly CashPopups _popups;

    public CashPopupsTests()
    {
        Scenes.MainCamera();
        var canvasObject = new SceneObject("PopupCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var labels = new Text[6];
        for (var i = 0; i < labels.Length; i++)
        {
            var r = new SceneObject("Popup" + i, canvasObject.Transform).AddComponent<RectTransform>();
            r.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 130f));
            labels[i] = r.SceneObject.AddComponent(new Text { FontSize = 60f, OutlineColor = Color.Black, ShadowColor = new Color(0f, 0f, 0f, 0.5f) });
        }
        // A slow rise, so labels of quick hits would sit on each other unless stacked.
        _popups = canvasObject.AddComponent(new CashPopups { canvas = canvas, labels = labels, rise = 40f });
        Frames(1);
    }

    [Fact]
    public void Hits_on_one_spot_stack_their_labels_without_overlap()
    {
        for (var n = 0; n < 4; n++)
        {
            // Just past the merge window, so each hit gets a label of its own.
            Seconds(0.3125f);
            // Each amount differs, 10 to 13, so a failure message tells which two labels collided.
            _popups.Show(new Vector3(0f, 0f, 5f), 10 + n, 0.5f);
        }
        Frames(1);
        var live = _popups.labels.Where(l => l.Opacity > 0f).ToList();
        // Without this the pair loop below could pass with one label or none to compare.
        Assert.True(live.Count >= 3, $"{live.Count} labels up");
        for (var a = 0; a < live.Count; a++)
        {
            for (var b = a + 1; b < live.Count; b++)
            {
                var pa = live[a].RectTransform!.AnchoredPosition;
                var pb = live[b].RectTransform!.AnchoredPosition;
                // Half the sum of the font sizes is the centre distance at which two lines touch.
                // Two labels of size 60 must be at least 54 apart in height, unless they are over
                // 200 apart sideways.
                var tall = (live[a].FontSize + live[b].FontSize) * 0.5f;
                Assert.True(MathF.Abs(pa.Y - pb.Y) >= tall * 0.9f || MathF.Abs(pa.X - pb.X) > 200f, $"{live[a].Value} at {pa} and {live[b].Value} at {pb}");
            }
        }
    }

    [Fact]
    public void A_fading_label_fades_its_outline_and_shadow_faster_than_its_fill()
    {
        _popups.Show(new Vector3(0f, 0f, 5f), 12, 0.5f);
        // At 80% of its life the label is fading but still visible, which both halves of the range
        // below confirm.
        Seconds(_popups.lifetime * 0.8f);
        var label = _popups.labels.Single(l => l.Opacity > 0f);
        Assert.InRange(label.Opacity, 0.05f, 0.9f);
        Assert.True(label.OutlineColor!.Value.A < label.Opacity, $"outline {label.OutlineColor.Value.A} under fill {label.Opacity}");
        // The shadow started at alpha 0.5, so half the fill's opacity is what fading in step would
        // give; at opacity 0.4 the limit is 0.2, plus a little for rounding.
        Assert.True(label.ShadowColor!.Value.A < 0.5f * label.Opacity + 1e-4f);
    }
}
