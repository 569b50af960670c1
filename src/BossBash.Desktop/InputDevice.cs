/*
 * Translates raylib's mouse, touch and keyboard state into the engine's InputFrame on each Poll.
 * Held states are overwritten every time, while presses and releases are only ever set, never
 * cleared here, so whoever owns the frame has to reset them. Keys go through a table built once,
 * and the keypad is merged in after it. The only state kept between polls is whether a touch was
 * down.
 */
using BossBash.Engine.Inputs;
using Raylib_cs;

namespace BossBash.Desktop;

/// <summary>The window's mouse, touch and keyboard as the engine's input device. Pointer in window pixels, origin top left.</summary>
public sealed class InputDevice : IInputDevice
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Map = BuildMap();
    private bool _touchWasDown;

    public void Poll(InputFrame frame)
    {
        bool touchDown = Raylib.GetTouchPointCount() > 0;
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A touch is the primary pointer; otherwise the mouse is.
        frame.PointerPosition = touchDown ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // The touch side has only a point count, so its press is derived from the previous poll: 0
        // then 1 point is a press, 1 then 1 or 1 then 2 is not. That is why _touchWasDown is
        // updated only after this line.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || (touchDown && !_touchWasDown)) frame.PrimaryPressed = true;
        frame.PrimaryHeld = mouseDown || touchDown;
        _touchWasDown = touchDown;
        // Added to what the frame already holds, so wheel movement from several polls sums up
        // until the frame is reset.
        frame.ScrollDelta += Raylib.GetMouseWheelMove();
        if (Raylib.IsMouseButtonPressed(MouseButton.Right)) frame.SecondaryPressed = true;
        if (Raylib.IsMouseButtonReleased(MouseButton.Right)) frame.SecondaryReleased = true;
        frame.SecondaryHeld = Raylib.IsMouseButtonDown(MouseButton.Right);

        foreach (var (key, rl) in Map)
        {
            if (Raylib.IsKeyPressed(rl)) frame.PressKey(key);
            frame.HoldKey(key, Raylib.IsKeyDown(rl));
        }
        // The keypad's plus and minus zoom as the main row's do.
        Keypad(frame, Key.Plus, KeyboardKey.KpAdd);
        Keypad(frame, Key.Minus, KeyboardKey.KpSubtract);
    }

    /// <summary>
    /// Only ever sets the hold to true. The table loop has just written the main row's state for
    /// the same key, and writing false here would release a main-row key that is still down; for
    /// the same reason this must run after that loop.
    /// </summary>
    private static void Keypad(InputFrame frame, Key key, KeyboardKey pad)
    {
        if (Raylib.IsKeyPressed(pad)) frame.PressKey(key);
        if (Raylib.IsKeyDown(pad)) frame.HoldKey(key, true);
    }

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // Maps by distance from the start of the range: Key.C is 2 past Key.A and so gets
        // KeyboardKey.A + 2. This and the next two loops need both enums to keep these ranges
        // consecutive and in the same order.
        for (Key k = Key.A; k <= Key.Z; k++) map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (Key k = Key.Digit0; k <= Key.Digit9; k++) map.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (Key k = Key.F1; k <= Key.F12; k++) map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.Minus, KeyboardKey.Minus), (Key.Plus, KeyboardKey.Equal),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        ]);
        return [.. map];
    }

    /// <summary>Every engine key that has a keyboard key, for tests.</summary>
    internal static IReadOnlyList<(Key Key, KeyboardKey Raylib)> Mapping => Map;
}
