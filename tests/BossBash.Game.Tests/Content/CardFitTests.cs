/*
 * Loads the interface level at four screen sizes and checks that the corners of each FitToCanvas
 * card land on the screen. The size is set before the level loads, each card is then refitted and
 * measured with its root moved to the centre for a moment, and Dispose restores the headless size.
 */
using System.Numerics;
using BossBash.Content.UI;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Content;

/// <summary>Every window's card fits the screen at any aspect from 4:3 to 21:9.</summary>
public sealed class CardFitTests : GameFixture
{
    public CardFitTests() : base(Scenes.InterfaceLevel())
    {
    }

    public override void Dispose()
    {
        // The screen size is static, so one left behind here would reach tests that run later.
        Screen.Width = HeadlessBootstrap.ScreenWidth;
        Screen.Height = HeadlessBootstrap.ScreenHeight;
        base.Dispose();
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1440, 1080)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Every_card_lies_inside_the_screen(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        Engine.Scenes.LoadSceneNow(1);
        Frames(2);
        var fits = new List<FitToCanvas>();
        Engine.Objects.FindAll(fits);
        Assert.True(fits.Count >= 5, $"{fits.Count} cards");
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var fit in fits)
        {
            fit.Fit();
            // Measured where the window rests when it shows: its root back at the centre.
            var card = fit.card!;
            var root = card.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
            var saved = root.AnchoredPosition;
            root.AnchoredPosition = Vector2.Zero;
            card.GetScreenCorners(corners);
            root.AnchoredPosition = saved;
            foreach (var c in corners)
            {
                // Half a pixel of slack absorbs rounding: at a width of 960, X may run from -0.5
                // to 960.5.
                Assert.True(c.X >= -0.5f && c.X <= width + 0.5f && c.Y >= -0.5f && c.Y <= height + 0.5f, $"{card.SceneObject.Name} reaches {c} on {width}x{height}");
            }
        }
    }
}
