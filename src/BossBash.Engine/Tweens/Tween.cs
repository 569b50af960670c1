using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Rendering;

namespace BossBash.Engine.Tweens;

/// <summary>
/// A value moving from where it is to a goal over a duration, written through a setter once per frame
/// (after the timed sequences). Out-quad easing and scaled time unless told otherwise. A tween started during
/// a frame counts that frame's time, so it has arrived when a wait of the same length started with it ends.
/// A tween whose target (component or object) is destroyed ends silently; tweens of one property do not
/// cancel each other: every running one writes each frame, the later-started last.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private double _elapsed;
    private bool _started;

    private protected Tween(float duration, object? target)
    {
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        Target = target;
    }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public bool Unscaled { get; private set; }

    /// <summary>Rounds written values to whole units.</summary>
    public bool Snapping { get; private set; }

    /// <summary>The object whose destruction ends the tween (a component, scene object or transform), or null.</summary>
    public object? Target { get; }

    /// <summary>Running or waiting for its delay; false once completed or killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>Seconds advanced so far, delay included.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>A float through a getter and a setter.</summary>
    public static Tween To(Func<float> get, Action<float> set, float to, float duration, object? target = null) =>
        Run(new ValueTween<float, FloatMath>(get, set, to, duration, target));

    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration, object? target = null) =>
        Run(new ValueTween<Vector2, Vector2Math>(get, set, to, duration, target));

    public static Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration, object? target = null) =>
        Run(new ValueTween<Vector3, Vector3Math>(get, set, to, duration, target));

    public static Tween To(Func<Color> get, Action<Color> set, Color to, float duration, object? target = null) =>
        Run(new ValueTween<Color, ColorMath>(get, set, to, duration, target));

    /// <summary>Kills every running tween of this target; with complete, they jump to their end first.</summary>
    public static int KillAll(object target, bool complete = false) => EngineLoop.Current?.Tweens.KillAll(target, complete) ?? 0;

    /// <summary>A tween that is already over (returned where nothing can be tweened).</summary>
    internal static Tween Dead()
    {
        var t = new ValueTween<float, FloatMath>(static () => 0f, static _ => { }, 0f, 0f, null);
        t.IsActive = false;
        return t;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before moving; the start value is read when the delay is over.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        if (Delay > 0f && _elapsed < Delay)
        {
            _started = false;
        }
        return this;
    }

    /// <summary>Runs on unscaled time (goes on while the game is paused).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    public Tween SetSnapping(bool snapping = true)
    {
        Snapping = snapping;
        return this;
    }

    /// <summary>Runs once the tween arrives (not when it is killed or its target dies).</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween where it is; with complete, it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete && !TargetDead())
        {
            if (!_started)
            {
                StartValue();
            }
            Finish();
            return;
        }
        IsActive = false;
    }

    /// <summary>Jumps to the end now and runs the completion.</summary>
    public void Complete() => Kill(complete: true);

    private static Tween Run(Tween t)
    {
        var runner = EngineLoop.Current?.Tweens ?? throw new InvalidOperationException("Create an EngineLoop before starting tweens.");
        t.StartValue();
        runner.Add(t);
        return t;
    }

    /// <summary>One frame; false once the tween is over.</summary>
    internal bool Advance(float scaled, float unscaled)
    {
        if (!IsActive)
        {
            return false;
        }
        if (TargetDead())
        {
            IsActive = false;
            return false;
        }
        _elapsed += Unscaled ? unscaled : scaled;
        if (_elapsed + 1e-6 < Delay)
        {
            return true;
        }
        if (!_started && !StartValue())
        {
            return false;
        }
        var run = _elapsed - Delay;
        if (Duration <= 0f || run + 1e-5 >= Duration)
        {
            Finish();
            return false;
        }
        return Write(Easing.Evaluate(Ease, (float)(run / Duration)));
    }

    private bool StartValue()
    {
        _started = true;
        try
        {
            CaptureStart();
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"tween of {DescribeTarget()}");
            IsActive = false;
            return false;
        }
    }

    private void Finish()
    {
        if (!Write(1f))
        {
            return;
        }
        IsActive = false;
        IsComplete = true;
        if (_onComplete is null)
        {
            return;
        }
        try
        {
            _onComplete();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"completion of a tween of {DescribeTarget()}");
        }
    }

    private bool Write(float eased)
    {
        try
        {
            Apply(eased);
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"tween of {DescribeTarget()}");
            IsActive = false;
            return false;
        }
    }

    internal bool TargetDead() => Target switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        Transform t => t.SceneObject.IsDestroyed,
        _ => false,
    };

    private string DescribeTarget() => Target?.ToString() ?? "a value";

    private protected abstract void CaptureStart();

    /// <summary>Writes the value at eased progress (0 = start, 1 = goal exactly).</summary>
    private protected abstract void Apply(float eased);
}

internal interface ITweenMath<T>
{
    static abstract T Lerp(T a, T b, float t);

    static abstract T Round(T v);
}

internal sealed class ValueTween<T, TMath> : Tween where TMath : ITweenMath<T>
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly T _to;
    private T _from = default!;

    public ValueTween(Func<T> get, Action<T> set, T to, float duration, object? target) : base(duration, target)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        _get = get;
        _set = set;
        _to = to;
    }

    private protected override void CaptureStart() => _from = _get();

    private protected override void Apply(float eased)
    {
        var v = eased >= 1f ? _to : TMath.Lerp(_from, _to, eased);
        _set(Snapping ? TMath.Round(v) : v);
    }
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float Round(float v) => MathF.Round(v);
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    public static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    // Unclamped, so overshooting eases (back, elastic) overshoot colours too.
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color Round(Color v) => v;
}
