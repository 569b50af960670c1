using System.Numerics;

namespace BossBash.Engine;

/// <summary>What the host saw since the last frame. Filled by a device or a script.</summary>
public sealed class InputFrame
{
    internal readonly HashSet<Key> KeysPressed = new();
    internal readonly HashSet<Key> KeysHeld = new();

    public Vector2 PointerPosition { get; set; }

    public bool PrimaryPressed { get; set; }

    public bool PrimaryHeld { get; set; }

    public void PressKey(Key key)
    {
        KeysPressed.Add(key);
    }

    public void HoldKey(Key key, bool held)
    {
        if (held)
        {
            KeysHeld.Add(key);
        }
        else
        {
            KeysHeld.Remove(key);
        }
    }

    internal void ClearPressed()
    {
        KeysPressed.Clear();
        PrimaryPressed = false;
    }
}

/// <summary>A source of input: the host's window, a script, or a test.</summary>
public interface IInputDevice
{
    /// <summary>Writes what happened since the last poll into the frame.</summary>
    void Poll(InputFrame frame);
}

/// <summary>
/// Input as the game reads it: whether a key or the primary pointer went down this frame, and the pointer
/// position in screen pixels with the origin at the top left. A touch counts as the primary button.
/// </summary>
public static class Input
{
    private static readonly InputFrame Frame = new();
    private static readonly InputFrame Next = new();

    /// <summary>The device polled at the start of every frame; null means no input.</summary>
    public static IInputDevice? Device { get; set; }

    public static Vector2 PointerPosition => Frame.PointerPosition;

    /// <summary>The primary button or a touch went down this frame.</summary>
    public static bool PrimaryPressed => Frame.PrimaryPressed;

    public static bool PrimaryHeld => Frame.PrimaryHeld;

    /// <summary>Set by the interface when an element took this frame's press.</summary>
    public static bool PressConsumedByUi { get; set; }

    public static bool GetKeyDown(Key key) => Frame.KeysPressed.Contains(key);

    public static bool GetKey(Key key) => Frame.KeysHeld.Contains(key) || Frame.KeysPressed.Contains(key);

    /// <summary>Queues a key press for the next frame (scripts and tests).</summary>
    public static void InjectKey(Key key) => Next.PressKey(key);

    /// <summary>Queues a primary press at a screen point for the next frame (scripts and tests).</summary>
    public static void InjectPress(Vector2 screenPosition)
    {
        Next.PointerPosition = screenPosition;
        Next.PrimaryPressed = true;
        InjectedPointer = true;
    }

    /// <summary>Moves the pointer without pressing (scripts and tests).</summary>
    public static void InjectPointer(Vector2 screenPosition)
    {
        Next.PointerPosition = screenPosition;
        InjectedPointer = true;
    }

    private static bool InjectedPointer { get; set; }

    internal static void BeginFrame()
    {
        Frame.ClearPressed();
        PressConsumedByUi = false;
        Device?.Poll(Frame);
        foreach (var k in Next.KeysPressed)
        {
            Frame.KeysPressed.Add(k);
        }
        if (InjectedPointer)
        {
            Frame.PointerPosition = Next.PointerPosition;
        }
        if (Next.PrimaryPressed)
        {
            Frame.PrimaryPressed = true;
        }
        Next.ClearPressed();
        InjectedPointer = false;
    }

    internal static void Reset()
    {
        Frame.ClearPressed();
        Frame.KeysHeld.Clear();
        Frame.PointerPosition = Vector2.Zero;
        Frame.PrimaryHeld = false;
        Next.ClearPressed();
        InjectedPointer = false;
        PressConsumedByUi = false;
        Device = null;
    }
}
