using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;

namespace BossBash.Content.UI;

/// <summary>Button icons drawn from circles and rounded bars, each filling a square node of side s.</summary>
public static class Icons
{
    private static Vector2 P(float s, float x, float y) => new(s * x, s * y);

    private static Vector2 S(float s, float w, float h) => new(s * w, s * h);

    /// <summary>A bat and a ball: the weapon shop.</summary>
    public static void BatAndBall(Transform n, float s)
    {
        Widgets.Bar("BatShadow", n, P(s, 0.46f, 0.54f), S(s, 0.2f, 0.98f), Theme.Ink, 40f);
        Widgets.Bar("Bat", n, P(s, 0.44f, 0.5f), S(s, 0.16f, 0.92f), Color.FromHex(0xE9B872), 40f);
        Widgets.Bar("Grip", n, P(s, 0.66f, 0.82f), S(s, 0.13f, 0.26f), Color.FromHex(0x5B3A1E), 40f);
        Widgets.Dot("BallShadow", n, P(s, 0.27f, 0.76f), s * 0.38f, Theme.Ink);
        Widgets.Dot("Ball", n, P(s, 0.26f, 0.74f), s * 0.32f, Theme.White);
        Widgets.Bar("Seam", n, P(s, 0.22f, 0.74f), S(s, 0.04f, 0.22f), Theme.Red, -20f);
        Widgets.Bar("Seam2", n, P(s, 0.31f, 0.74f), S(s, 0.04f, 0.22f), Theme.Red, 20f);
    }

    /// <summary>A map pin: the map shop.</summary>
    public static void Pin(Transform n, float s)
    {
        Widgets.Bar("Tip", n, P(s, 0.5f, 0.6f), S(s, 0.42f, 0.42f), Theme.Ink, 45f, s * 0.04f);
        Widgets.Dot("HeadShadow", n, P(s, 0.5f, 0.4f), s * 0.68f, Theme.Ink);
        Widgets.Bar("TipFace", n, P(s, 0.5f, 0.58f), S(s, 0.34f, 0.34f), Theme.Red, 45f, s * 0.03f);
        Widgets.Dot("Head", n, P(s, 0.5f, 0.38f), s * 0.6f, Theme.Red);
        Widgets.Dot("Hole", n, P(s, 0.5f, 0.38f), s * 0.24f, Theme.White);
        Widgets.Bar("Ground", n, P(s, 0.5f, 0.95f), S(s, 0.5f, 0.08f), Theme.InkSoft);
    }

    /// <summary>Three bars: the main menu.</summary>
    public static void Menu(Transform n, float s)
    {
        for (var i = 0; i < 3; i++)
        {
            Widgets.Bar("LineShadow" + i, n, P(s, 0.5f, 0.27f + i * 0.24f + 0.03f), S(s, 0.8f, 0.15f), Theme.Ink);
            Widgets.Bar("Line" + i, n, P(s, 0.5f, 0.27f + i * 0.24f), S(s, 0.8f, 0.15f), Theme.White);
        }
    }

    /// <summary>An "i" on a white disc: the credits.</summary>
    public static void Info(Transform n, float s, Color face)
    {
        Widgets.Dot("DiscShadow", n, P(s, 0.5f, 0.54f), s * 0.86f, Theme.InkSoft);
        Widgets.Dot("Disc", n, P(s, 0.5f, 0.5f), s * 0.86f, Theme.White);
        Widgets.Dot("Point", n, P(s, 0.5f, 0.28f), s * 0.16f, face);
        Widgets.Bar("Stem", n, P(s, 0.5f, 0.6f), S(s, 0.15f, 0.36f), face, 0f, s * 0.05f);
    }

    /// <summary>Three mixer sliders: the sound settings.</summary>
    public static void Sliders(Transform n, float s)
    {
        float[] knobs = { 0.62f, 0.32f, 0.52f };
        for (var i = 0; i < 3; i++)
        {
            var x = 0.22f + i * 0.28f;
            Widgets.Bar("Track" + i, n, P(s, x, 0.5f), S(s, 0.09f, 0.86f), new Color(1f, 1f, 1f, 0.55f));
            Widgets.Dot("KnobShadow" + i, n, P(s, x, knobs[i] + 0.03f), s * 0.26f, Theme.InkSoft);
            Widgets.Dot("Knob" + i, n, P(s, x, knobs[i]), s * 0.26f, Theme.White);
        }
    }

    /// <summary>A circular arrow: restart.</summary>
    public static void Restart(Transform n, float s, Color hole)
    {
        Widgets.Dot("Ring", n, P(s, 0.5f, 0.52f), s * 0.8f, Theme.White);
        Widgets.Dot("Hole", n, P(s, 0.5f, 0.52f), s * 0.48f, hole);
        Widgets.Bar("Gap", n, P(s, 0.72f, 0.26f), S(s, 0.3f, 0.3f), hole, 0f, 0f);
        Widgets.Bar("Head", n, P(s, 0.68f, 0.2f), S(s, 0.26f, 0.26f), Theme.White, 45f, s * 0.03f);
    }

    /// <summary>A play triangle in a rounded screen: a rewarded video.</summary>
    public static void Video(Transform n, float s, Color face)
    {
        Widgets.Bar("Screen", n, P(s, 0.5f, 0.5f), S(s, 0.92f, 0.7f), Theme.White, 0f, s * 0.14f);
        Widgets.Bar("PlayA", n, P(s, 0.42f, 0.5f), S(s, 0.4f, 0.4f), face, 45f, s * 0.03f);
        Widgets.Bar("PlayCut", n, P(s, 0.27f, 0.5f), S(s, 0.3f, 0.6f), Theme.White, 0f, 0f);
    }

    /// <summary>A chevron pointing left: back.</summary>
    public static void Back(Transform n, float s)
    {
        Widgets.Bar("Upper", n, P(s, 0.42f, 0.36f), S(s, 0.5f, 0.15f), Theme.White, -45f);
        Widgets.Bar("Lower", n, P(s, 0.42f, 0.64f), S(s, 0.5f, 0.15f), Theme.White, 45f);
    }

    /// <summary>A gold coin with a dollar sign.</summary>
    public static void Coin(Transform n, float s)
    {
        Widgets.Dot("Rim", n, P(s, 0.5f, 0.54f), s, Theme.GoldShade);
        Widgets.Dot("Face", n, P(s, 0.5f, 0.48f), s * 0.96f, Theme.Gold);
        Widgets.Dot("Inner", n, P(s, 0.5f, 0.48f), s * 0.7f, Color.FromHex(0xFFE27A));
        Widgets.Label("Sign", n, Widgets.TopLeft, Vector2.Zero, new Vector2(s, s * 0.96f), "$", s * 0.62f, Theme.GoldShade, TextAlignment.Center, outline: false);
    }

    /// <summary>A thick chevron pointing right: go.</summary>
    public static void Go(Transform n, float s)
    {
        Widgets.Bar("UpperShadow", n, P(s, 0.52f, 0.38f), S(s, 0.56f, 0.18f), Theme.InkSoft, 45f);
        Widgets.Bar("LowerShadow", n, P(s, 0.52f, 0.7f), S(s, 0.56f, 0.18f), Theme.InkSoft, -45f);
        Widgets.Bar("Upper", n, P(s, 0.5f, 0.34f), S(s, 0.56f, 0.18f), Theme.White, 45f);
        Widgets.Bar("Lower", n, P(s, 0.5f, 0.66f), S(s, 0.56f, 0.18f), Theme.White, -45f);
    }

    /// <summary>A city skyline in a sky, for a location card.</summary>
    public static void Skyline(Transform n, Vector2 size)
    {
        var sky = Widgets.Node("Sky", n);
        sky.Stretch();
        Widgets.Image(sky, Color.FromHex(0x7EC8F8), 24f);
        Widgets.Dot("Sun", n, new Vector2(size.X * 0.8f, size.Y * 0.28f), size.Y * 0.3f, Color.FromHex(0xFFE98A));
        float[] heights = { 0.45f, 0.7f, 0.55f, 0.85f, 0.5f, 0.65f, 0.4f };
        uint[] colours = { 0x4B5C8C, 0x5D6FA3, 0x3F4E7A, 0x6A7DB5, 0x4B5C8C, 0x56689C, 0x3F4E7A };
        var w = size.X / heights.Length;
        for (var i = 0; i < heights.Length; i++)
        {
            var h = size.Y * heights[i];
            var b = Widgets.Node("Tower" + i, n);
            b.Place(Widgets.TopLeft, Widgets.BottomLeft, new Vector2(i * w + 4f, size.Y), new Vector2(w - 8f, h));
            Widgets.Image(b, Color.FromHex(colours[i]), 6f);
            for (var row = 0; row < (int)(h / 34f) - 1; row++)
            {
                var win = Widgets.Node("Window", b.Transform);
                win.Place(Widgets.TopLeft, Widgets.TopLeft, new Vector2(w * 0.22f, 16f + row * 34f), new Vector2(w * 0.56f - 8f, 14f));
                Widgets.Image(win, Color.FromHex(0xFFE7A0, 0.8f), 3f);
            }
        }
        var roof = Widgets.Node("Roof", n);
        roof.Place(Widgets.TopLeft, Widgets.BottomLeft, new Vector2(0f, size.Y), new Vector2(size.X, size.Y * 0.16f));
        Widgets.Image(roof, Color.FromHex(0x2A2F3A), 0f);
    }
}
