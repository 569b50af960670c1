using System.Numerics;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;

namespace BossBash.Desktop.Script;

/// <summary>Script actions as engine input: taps and keys are injected so they are routed like real ones.</summary>
public sealed class EngineScriptTarget : IScriptTarget
{
    /// <summary>Where the boss is on screen, or null when there is none; the game supplies it.</summary>
    public Func<Vector2?>? BossScreenPoint { get; set; }

    /// <summary>The screen centre of the interactable button with this object name or caption, or null; the UI supplies it.</summary>
    public Func<string, Vector2?>? ButtonCentre { get; set; }

    /// <summary>Moves the boss so his pelvis is at a world point, or null when that is not allowed; the game supplies it.</summary>
    public Action<Vector3>? BossPlacer { get; set; }

    public void PlaceBoss(Vector3 at)
    {
        if (BossPlacer is { } place) place(at);
        else Log.Warning("Script: place-boss needs --debug and a boss");
    }

    public void TapAt(float x, float y) => Input.InjectPress(new Vector2(x, y));

    public void TapBoss()
    {
        if (BossScreenPoint?.Invoke() is Vector2 p) Input.InjectPress(p);
        else Log.Warning("Script: tap-boss: there is no boss on screen");
    }

    public void PressKey(string name)
    {
        if (KeyNames.TryParse(name, out Key key)) Input.InjectKey(key);
        else Log.Warning($"Script: unknown key '{PrintableText.Escape(name)}'");
    }

    /// <summary>Where on screen a slider with this object name takes a value (0..1), or null; the UI supplies it.</summary>
    public Func<string, float, Vector2?>? SliderPoint { get; set; }

    public void Drag(string name, float value)
    {
        float v = value;
        if (float.IsNaN(v) || v < 0f || v > 1f)
        {
            v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
            Log.Warning($"Script: drag {PrintableText.Escape(name)}: value {value} is outside 0..1; using {v}.");
        }
        if (SliderPoint?.Invoke(name, v) is Vector2 p) Input.InjectPress(p);
        else Log.Warning($"Script: drag: no interactable slider named '{PrintableText.Escape(name)}'");
    }

    /// <summary>Shortest a scripted right-drag takes from press to let-go, in seconds; longer ones move at <see cref="GestureSpeed"/>.</summary>
    public const float GestureSeconds = 0.25f;

    /// <summary>Pixels a second a long scripted drag moves at: a brisk hand, not a teleport.</summary>
    public const float GestureSpeed = 900f;

    /// <summary>A screen point where a right press would land on empty space, not on the boss; the game supplies it.</summary>
    public Func<Vector2?>? EmptyScreenPoint { get; set; }

    private bool _gesture;
    private Vector2 _gestureStart;
    private Vector2 _gestureDelta;
    private float _gestureTime;
    private float _gestureLength;

    /// <summary>Whether a scripted right-drag is in progress.</summary>
    public bool GestureRunning => _gesture;

    public void DragBoss(float dx, float dy, Vector2? from = null)
    {
        if ((from ?? BossScreenPoint?.Invoke()) is Vector2 p) BeginGesture(p, new Vector2(dx, dy));
        else Log.Warning("Script: drag-boss: there is no boss on screen");
    }

    public void Orbit(float dx, float dy)
    {
        if (EmptyScreenPoint?.Invoke() is Vector2 p) BeginGesture(p, new Vector2(dx, dy));
        else Log.Warning("Script: orbit: no empty place on screen to drag from");
    }

    // A gesture still running is let go where it is first: one right button, one drag at a time.
    private void BeginGesture(Vector2 start, Vector2 delta)
    {
        if (_gesture) Input.InjectSecondary(_gestureStart + _gestureDelta, held: false);
        _gesture = true;
        _gestureStart = start;
        _gestureDelta = delta;
        _gestureTime = -1f;
        _gestureLength = MathF.Max(GestureSeconds, delta.Length() / GestureSpeed);
    }

    /// <summary>Moves a running right-drag on by a frame of <paramref name="dt"/> seconds; call before each frame.</summary>
    public void Tick(float dt)
    {
        if (!_gesture) return;
        if (_gestureTime < 0f)
        {
            // The press frame: the button goes down where the drag starts.
            _gestureTime = 0f;
            Input.InjectSecondary(_gestureStart, held: true);
            return;
        }
        _gestureTime += dt;
        float k = Math.Clamp(_gestureTime / _gestureLength, 0f, 1f);
        Vector2 p = _gestureStart + _gestureDelta * k;
        if (_gestureTime > _gestureLength + 1e-6f)
        {
            Input.InjectSecondary(p, held: false);
            _gesture = false;
            return;
        }
        Input.InjectSecondary(p, held: true);
    }

    public void PointAt(float x, float y) => Input.InjectPointer(new Vector2(x, y));

    public void PointBoss()
    {
        if (BossScreenPoint?.Invoke() is Vector2 p) Input.InjectPointer(p);
        else Log.Warning("Script: point-boss: there is no boss on screen");
    }

    public void Click(string name)
    {
        if (ButtonCentre?.Invoke(name) is Vector2 p) Input.InjectPress(p);
        else Log.Warning($"Script: click: no interactable button named '{PrintableText.Escape(name)}'");
    }
}
