using System.Numerics;
using BossBash.Engine.Core;

namespace BossBash.Engine.Inputs;

/// <summary>What the host saw since the last frame. Filled by a device or a script.</summary>
public sealed class InputFrame
{
    internal readonly HashSet<Key> KeysPressed = new();
    internal readonly HashSet<Key> KeysHeld = new();
    internal readonly HashSet<Key> KeysReleased = new();

    /// <summary>Screen pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary button (or a touch) went down since the last frame.</summary>
    public bool PrimaryPressed { get; set; }

    /// <summary>The primary button is down now.</summary>
    public bool PrimaryHeld { get; set; }

    /// <summary>The primary button went up since the last frame.</summary>
    public bool PrimaryReleased { get; set; }

    /// <summary>Mouse-wheel notches turned since the last frame; positive away from the player.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>The secondary (right) button went down since the last frame.</summary>
    public bool SecondaryPressed { get; set; }

    /// <summary>The secondary button is down now.</summary>
    public bool SecondaryHeld { get; set; }

    /// <summary>The secondary button went up since the last frame.</summary>
    public bool SecondaryReleased { get; set; }

    public void PressKey(Key key)
    {
        KeysPressed.Add(key);
    }

    public void ReleaseKey(Key key)
    {
        KeysReleased.Add(key);
        KeysHeld.Remove(key);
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
        KeysReleased.Clear();
        PrimaryPressed = false;
        PrimaryReleased = false;
        SecondaryPressed = false;
        SecondaryReleased = false;
        ScrollDelta = 0f;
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
/// position in screen pixels with the origin at the top left. A touch counts as the primary button. Each loop
/// has its own device, frame and queued injections.
/// </summary>
public static class Input
{
    private static InputState S => EngineState.Current.Input;

    /// <summary>The device polled at the start of every frame; null means no input.</summary>
    public static IInputDevice? Device { get => S.Device; set => S.Device = value; }

    public static Vector2 PointerPosition => S.Frame.PointerPosition;

    /// <summary>The primary button or a touch went down this frame.</summary>
    public static bool PrimaryPressed => S.Frame.PrimaryPressed;

    /// <summary>The primary button is down (including the frame it went down).</summary>
    public static bool PrimaryHeld => S.Frame.PrimaryHeld;

    /// <summary>The primary button went up this frame.</summary>
    public static bool PrimaryReleased => S.Frame.PrimaryReleased;

    /// <summary>Mouse-wheel notches turned this frame; positive away from the player.</summary>
    public static float ScrollDelta => S.Frame.ScrollDelta;

    public static bool SecondaryPressed => S.Frame.SecondaryPressed;

    /// <summary>The secondary button is down (including the frame it went down).</summary>
    public static bool SecondaryHeld => S.Frame.SecondaryHeld || S.Frame.SecondaryPressed;

    public static bool SecondaryReleased => S.Frame.SecondaryReleased;

    /// <summary>Set by the interface when an element took this frame's press.</summary>
    public static bool PressConsumedByUI { get => S.PressConsumedByUI; set => S.PressConsumedByUI = value; }

    public static bool GetKeyDown(Key key) => S.Frame.KeysPressed.Contains(key);

    public static bool GetKey(Key key)
    {
        var frame = S.Frame;
        return frame.KeysHeld.Contains(key) || frame.KeysPressed.Contains(key);
    }

    public static bool GetKeyUp(Key key) => S.Frame.KeysReleased.Contains(key);

    /// <summary>Queues a key press for the next frame (scripts and tests).</summary>
    public static void InjectKey(Key key) => S.Next.PressKey(key);

    /// <summary>Queues a primary press at a screen point for the next frame (scripts and tests).</summary>
    public static void InjectPress(Vector2 screenPosition)
    {
        var s = S;
        s.Next.PointerPosition = screenPosition;
        s.Next.PrimaryPressed = true;
        s.InjectedPointer = true;
    }

    /// <summary>Queues a release of the primary button for the next frame (scripts and tests).</summary>
    public static void InjectRelease()
    {
        S.Next.PrimaryReleased = true;
    }

    /// <summary>
    /// Sets the secondary button for the next frame (scripts and tests): down at a point, held while
    /// <paramref name="held"/>, and up once when it goes from held to not.
    /// </summary>
    public static void InjectSecondary(Vector2 screenPosition, bool held)
    {
        var s = S;
        s.Next.PointerPosition = screenPosition;
        s.InjectedPointer = true;
        if (held && !s.SecondaryInjected)
        {
            s.Next.SecondaryPressed = true;
        }
        if (!held && s.SecondaryInjected)
        {
            s.Next.SecondaryReleased = true;
        }
        s.SecondaryInjected = held;
    }

    /// <summary>Queues mouse-wheel notches for the next frame (scripts and tests).</summary>
    public static void InjectScroll(float notches) => S.Next.ScrollDelta += notches;

    /// <summary>Moves the pointer without pressing (scripts and tests).</summary>
    public static void InjectPointer(Vector2 screenPosition)
    {
        var s = S;
        s.Next.PointerPosition = screenPosition;
        s.InjectedPointer = true;
    }
}

/// <summary>One loop's input: the device, this frame's view and what scripts queued for the next frame.</summary>
internal sealed class InputState
{
    public readonly InputFrame Frame = new();
    public readonly InputFrame Next = new();

    public IInputDevice? Device;

    public bool PressConsumedByUI;

    public bool InjectedPointer;

    /// <summary>A script holds the secondary button down.</summary>
    public bool SecondaryInjected;

    public void BeginFrame()
    {
        Frame.ClearPressed();
        PressConsumedByUI = false;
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
        if (Next.PrimaryReleased)
        {
            Frame.PrimaryReleased = true;
        }
        Frame.SecondaryPressed |= Next.SecondaryPressed;
        Frame.SecondaryReleased |= Next.SecondaryReleased;
        if (SecondaryInjected || Next.SecondaryReleased)
        {
            Frame.SecondaryHeld = SecondaryInjected;
        }
        Frame.ScrollDelta += Next.ScrollDelta;
        Next.ClearPressed();
        InjectedPointer = false;
    }
}
