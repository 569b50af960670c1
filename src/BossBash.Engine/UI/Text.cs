using BossBash.Engine.Rendering;

namespace BossBash.Engine.UI;

public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// A text label in the bundled font. The string is kept exactly as given; characters the font lacks are drawn
/// by the host as a replacement glyph. Labels let the pointer through unless <see cref="RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private float _fontSize = 36f;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (!string.Equals(_value, value, StringComparison.Ordinal))
            {
                _value = value;
                Version++;
            }
        }
    }

    /// <summary>Bumped when the string changes, so the host lays it out again only then.</summary>
    public int Version { get; private set; }

    /// <summary>Font size in reference units (pixels at the reference resolution).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value > 0f ? value : _fontSize;
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    /// <summary>Breaks lines at spaces to fit the width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool AutoSize { get; set; }

    public float MinFontSize { get; set; } = 10f;

    public Color? OutlineColor { get; set; }

    /// <summary>Outline thickness in reference units.</summary>
    public float OutlineWidth { get; set; } = 2f;

    public Color? ShadowColor { get; set; }

    /// <summary>Shadow offset in reference units (y down).</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(2f, 2f);

    public override bool RaycastTarget { get; set; }

    public override string ToString() => $"Text '{_value}' on '{Name}'";
}
