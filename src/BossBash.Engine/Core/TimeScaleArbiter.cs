namespace BossBash.Engine.Core;

/// <summary>
/// The one place that slows the game on top of <see cref="Time.TimeScale"/>. Effects (slow motion, hit-stop,
/// a replay, a pause) each hold a <see cref="TimeScaleRequest"/>; the slowest active request wins, so effects
/// never stack into a standstill nobody asked for, and <see cref="Time.TimeScale"/> itself stays the value the
/// game's rules and the ad runner set. A scene change drops every request: nothing outlives its level. The
/// requests belong to the current loop.
/// </summary>
public static class TimeScaleArbiter
{
    private static TimeScaleState S => EngineState.Current.Scales;

    /// <summary>The slowest active request's scale; 1 with none.</summary>
    public static float Scale => S.Scale;

    /// <summary>True while a request that pauses (a pause menu) is held: timed requests wait for it.</summary>
    public static bool Paused => S.Paused;

    public static int ActiveCount => S.Active.Count;

    /// <summary>An ad (the rules' time scale at 0) or a pausing request: real-time effect clocks wait.</summary>
    public static bool Halted => Time.TimeScale <= 0f || Paused;

    /// <summary>The scale the frame loop applies: the rules' time scale times the effects'.</summary>
    public static float Effective => Time.TimeScale * Scale;

    /// <summary>Drops every request (scene change, engine start).</summary>
    public static void ReleaseAll() => S.ReleaseAll();

    internal static void Add(TimeScaleRequest request) => S.Add(request);

    internal static void Remove(TimeScaleRequest request) => S.Remove(request);
}

/// <summary>One loop's active time-scale requests and the scale they make.</summary>
internal sealed class TimeScaleState
{
    // Active requests only; the capacity covers every effect the game has, so adding one does not allocate.
    public readonly List<TimeScaleRequest> Active = new(16);

    public float Scale = 1f;

    public bool Paused;

    public void ReleaseAll()
    {
        for (var i = Active.Count - 1; i >= 0; i--)
        {
            Active[i].Deactivate();
        }
        Active.Clear();
        Recompute();
    }

    public void Add(TimeScaleRequest request)
    {
        if (!Active.Contains(request))
        {
            Active.Add(request);
        }
        Recompute();
    }

    public void Remove(TimeScaleRequest request)
    {
        Active.Remove(request);
        Recompute();
    }

    /// <summary>Advances timed requests on real time, except while the game is paused (an ad, a pause menu).</summary>
    public void Advance(float unscaledDelta, float timeScale)
    {
        if (Active.Count == 0)
        {
            return;
        }
        if (timeScale > 0f && !Paused)
        {
            for (var i = Active.Count - 1; i >= 0; i--)
            {
                if (i < Active.Count)
                {
                    Active[i].Advance(unscaledDelta);
                }
            }
        }
        Recompute();
    }

    public void Recompute()
    {
        var scale = 1f;
        var paused = false;
        for (var i = 0; i < Active.Count; i++)
        {
            var r = Active[i];
            scale = MathF.Min(scale, r.Scale);
            paused |= r.Pauses;
        }
        Scale = MathF.Max(0f, scale);
        Paused = paused;
    }
}

/// <summary>
/// One effect's wish for a slower game. Hold it for as long as needed, or pulse it for a time in real seconds
/// with an ease back to normal speed. Owners keep one request each and release it when they end.
/// </summary>
public sealed class TimeScaleRequest
{
    private float _target = 1f;
    private float _hold;
    private float _ease;
    private float _easeLeft;
    private bool _timed;
    private TimeScaleState? _owner;

    /// <param name="name">For logs and reports.</param>
    /// <param name="pauses">A pausing request stops the clocks of timed requests while it is held.</param>
    public TimeScaleRequest(string name, bool pauses = false)
    {
        Name = name;
        Pauses = pauses;
    }

    public string Name { get; }

    public bool Pauses { get; }

    public bool IsActive { get; private set; }

    /// <summary>The scale this request asks for now (1 when inactive).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Asks for this scale until <see cref="Release"/>.</summary>
    public void Hold(float scale)
    {
        _timed = false;
        Set(scale);
    }

    /// <summary>Asks for this scale for <paramref name="seconds"/> of real time, then eases back to 1 over <paramref name="easeBack"/>.</summary>
    public void Pulse(float scale, float seconds, float easeBack = 0f)
    {
        _timed = true;
        _hold = MathF.Max(0f, float.IsFinite(seconds) ? seconds : 0f);
        _ease = MathF.Max(0f, float.IsFinite(easeBack) ? easeBack : 0f);
        _easeLeft = _ease;
        Set(scale);
    }

    public void Release()
    {
        if (!IsActive)
        {
            return;
        }
        Deactivate();
        _owner?.Remove(this);
    }

    internal void Deactivate()
    {
        IsActive = false;
        _timed = false;
        Scale = 1f;
    }

    internal void Advance(float dt)
    {
        if (!_timed)
        {
            return;
        }
        if (_hold > 0f)
        {
            _hold -= dt;
            if (_hold > 0f)
            {
                return;
            }
            dt = -_hold;
            _hold = 0f;
        }
        _easeLeft -= dt;
        if (_easeLeft <= 0f)
        {
            Release();
            return;
        }
        // Smooth ease back: slow at first, then quickly to normal speed.
        var t = 1f - _easeLeft / _ease;
        Scale = _target + (1f - _target) * t * t;
    }

    private void Set(float scale)
    {
        _target = float.IsFinite(scale) ? Math.Clamp(scale, 0f, 1f) : 1f;
        Scale = _target;
        // Released from the loop it was held in, even if another loop is current by then.
        var owner = EngineState.Current.Scales;
        if (IsActive && !ReferenceEquals(_owner, owner))
        {
            _owner?.Remove(this);
        }
        IsActive = true;
        _owner = owner;
        owner.Add(this);
    }
}
