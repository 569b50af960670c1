using System.Numerics;
using BossBash.Engine.Inputs;

namespace BossBash.Testing;

/// <summary>
/// An input device driven by code: a test says what the player does, and the next frame
/// sees it, with the held state carried over frames like a real mouse.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private bool _pointerDown;
    private bool _pointerUp;
    private bool _pointerHeld;

    public Vector2 PointerPosition { get; set; }

    public bool PrimaryHeld => _pointerHeld;

    public void MoveTo(Vector2 screen) => PointerPosition = screen;

    /// <summary>The primary button goes down at the point on the next frame and stays down until <see cref="Release"/>.</summary>
    public void Press(Vector2 screen)
    {
        PointerPosition = screen;
        _pointerDown = true;
        _pointerHeld = true;
    }

    public void Release()
    {
        if (_pointerHeld || _pointerDown)
        {
            _pointerUp = true;
        }
        _pointerHeld = false;
    }

    /// <summary>Down and up within the next frame.</summary>
    public void Click(Vector2 screen)
    {
        Press(screen);
        Release();
    }

    public void KeyDown(Key key)
    {
        _down.Add(key);
        _held.Add(key);
    }

    public void KeyUp(Key key)
    {
        _up.Add(key);
        _held.Remove(key);
    }

    /// <summary>Down and up within the next frame.</summary>
    public void TapKey(Key key)
    {
        _down.Add(key);
        _up.Add(key);
    }

    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = PointerPosition;
        frame.PrimaryPressed |= _pointerDown;
        frame.PrimaryReleased |= _pointerUp;
        frame.PrimaryHeld = _pointerHeld;
        foreach (var k in _down)
        {
            frame.PressKey(k);
        }
        foreach (var k in _up)
        {
            frame.ReleaseKey(k);
        }
        foreach (var k in _held)
        {
            frame.HoldKey(k, true);
        }
        _pointerDown = false;
        _pointerUp = false;
        _down.Clear();
        _up.Clear();
    }
}
