namespace BossBash.Game.Core;

/// <summary>
/// Cash arithmetic that stops at the ends of the 32-bit range: a repeated bonus must never wrap into a loss.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b) => Clamp((long)a + b);

    public static int Multiply(int a, int b) => Clamp((long)a * b);

    public static int Clamp(long value) => value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;
}
