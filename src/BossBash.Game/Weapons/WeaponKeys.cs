using BossBash.Engine.Inputs;

namespace BossBash.Game.Weapons;

/// <summary>
/// The weapon bar's shortcuts: keys 1–9 pick the first nine weapons in the bar's order, the mouse wheel steps
/// through all of them and wraps round (up goes left). They work only where throwing does.
/// </summary>
public static class WeaponKeys
{
    /// <summary>How many weapons have a number key.</summary>
    public const int Numbered = 9;

    /// <summary>
    /// The weapon id the shortcuts pick this frame from <paramref name="order"/> (the bar's ids, left to right),
    /// or -1 for none. <paramref name="digit"/> is the number key pressed (1–9, 0 for none); a digit on the bar beats the wheel.
    /// </summary>
    public static int Pick(IReadOnlyList<int> order, int current, int digit, float scroll)
    {
        if (order.Count == 0)
        {
            return -1;
        }
        // A number past the bar's end does nothing of its own; the wheel may still step.
        if (digit >= 1 && digit <= Numbered && digit <= order.Count)
        {
            return order[digit - 1];
        }
        if (scroll == 0f || float.IsNaN(scroll))
        {
            return -1;
        }
        var at = IndexOf(order, current);
        var step = scroll > 0f ? -1 : 1;
        return order[at < 0 ? 0 : (at + step + order.Count) % order.Count];
    }

    /// <summary>The first number key 1–9 that went down this frame, or 0.</summary>
    public static int PressedDigit()
    {
        for (var k = 1; k <= Numbered; k++)
        {
            if (Input.GetKeyDown(Key.Digit0 + k))
            {
                return k;
            }
        }
        return 0;
    }

    /// <summary>What a bar slot's corner shows: its key's number, blank past the ninth.</summary>
    public static string Caption(int slot) => slot < Numbered ? (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";

    // No LINQ: asked every frame.
    private static int IndexOf(IReadOnlyList<int> order, int id)
    {
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i] == id)
            {
                return i;
            }
        }
        return -1;
    }
}
