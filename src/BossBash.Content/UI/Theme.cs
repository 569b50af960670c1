using BossBash.Engine.Rendering;


namespace BossBash.Content.UI;

/// <summary>The interface palette and sizes, so every window looks like part of one game.</summary>
public static class Theme
{
    public static readonly Color Ink = Color.FromHex(0x141B33);
    public static readonly Color InkSoft = Color.FromHex(0x141B33, 0.55f);
    public static readonly Color Dim = Color.FromHex(0x0B1020, 0.62f);
    public static readonly Color Hud = Color.FromHex(0x0B1020, 0.5f);

    public static readonly Color PanelEdge = Color.FromHex(0x1A2450);
    public static readonly Color PanelFill = Color.FromHex(0x2F4282);
    public static readonly Color PanelInset = Color.FromHex(0x22316A);
    public static readonly Color PanelText = Color.FromHex(0xC9D6FF);

    public static readonly Color Ribbon = Color.FromHex(0xFFB627);
    public static readonly Color RibbonShade = Color.FromHex(0xCC7A00);

    public static readonly Color Green = Color.FromHex(0x46D36E);
    public static readonly Color GreenShade = Color.FromHex(0x23964A);
    public static readonly Color Orange = Color.FromHex(0xFF8A2A);
    public static readonly Color OrangeShade = Color.FromHex(0xC75A0C);
    public static readonly Color Blue = Color.FromHex(0x3CA8F6);
    public static readonly Color BlueShade = Color.FromHex(0x1D70B8);
    public static readonly Color Red = Color.FromHex(0xF25450);
    public static readonly Color RedShade = Color.FromHex(0xAE2B28);
    public static readonly Color Purple = Color.FromHex(0xA06CF2);
    public static readonly Color PurpleShade = Color.FromHex(0x6A3CC0);

    public static readonly Color Gold = Color.FromHex(0xFFD23F);
    public static readonly Color GoldShade = Color.FromHex(0xD99A00);
    public static readonly Color Cash = Color.FromHex(0xFFE27A);
    public static readonly Color White = Color.White;

    public static readonly Color HealthBack = Color.FromHex(0x3B0E16);
    public static readonly Color Health = Color.FromHex(0xF2434F);
    public static readonly Color HealthTrail = Color.FromHex(0xFFE6A0);

    /// <summary>The reference resolution every layout is drawn for.</summary>
    public const float Width = 1920f;
    public const float Height = 1080f;

    /// <summary>The HUD strip at the top of the game window; the launch area starts below it.</summary>
    public const float HudHeight = 190f;
}
