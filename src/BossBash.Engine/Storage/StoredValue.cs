using System.Globalization;

namespace BossBash.Engine.Storage;

internal enum StoredKind : byte
{
    Integer,
    Real,
    Text,
}

/// <summary>One stored value with the kind it was written as, so reads can convert leniently.</summary>
internal readonly record struct StoredValue(StoredKind Kind, long Integer, double Real, string? Text)
{
    public static StoredValue FromInt(long v) => new(StoredKind.Integer, v, 0, null);

    public static StoredValue FromReal(double v) => new(StoredKind.Real, 0, v, null);

    public static StoredValue FromText(string v) => new(StoredKind.Text, 0, 0, v);

    // Saturating conversions: a huge or NaN value from an old save reads as a bounded number, never throws. A number
    // written as text (another tool, an older version) reads as that number; other text reads as 0.
    public int AsInt() => Kind switch
    {
        StoredKind.Integer => (int)Math.Clamp(Integer, int.MinValue, int.MaxValue),
        StoredKind.Real => (int)Real,
        _ => TextNumber() is { } n ? (int)Math.Clamp(n, int.MinValue, int.MaxValue) : 0,
    };

    public float AsFloat() => Kind switch
    {
        StoredKind.Integer => Integer,
        StoredKind.Real => (float)Real,
        _ => TextNumber() is { } n ? (float)n : 0f,
    };

    private double? TextNumber()
    {
        var text = Text.AsSpan().Trim();
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
        {
            return i;
        }

        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : null;
    }

    public string AsString() => Kind == StoredKind.Text ? Text ?? string.Empty : string.Empty;
}
