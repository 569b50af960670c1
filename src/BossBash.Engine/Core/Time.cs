namespace BossBash.Engine.Core;

/// <summary>
/// Frame timing. Written by the frame loop only; the host or a test chooses each frame's duration. The clocks run
/// in double precision: a float clock adding 1/60 s drifts within minutes and stops after a few days. The float
/// views are for game code that keeps its timers in floats.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Scaled duration of this frame; inside a physics step, the fixed step.</summary>
    public static float DeltaTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float TimeSinceStart => (float)TimeSinceStartDouble;

    /// <summary>Unscaled seconds since the engine started.</summary>
    public static float UnscaledTime => (float)UnscaledTimeDouble;

    /// <summary>Scaled seconds since the engine started, the clock itself.</summary>
    public static double TimeSinceStartDouble { get; internal set; }

    /// <summary>Unscaled seconds since the engine started, the clock itself; hosts end timed runs on it.</summary>
    public static double UnscaledTimeDouble { get; internal set; }

    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Fixed steps never catch up more than this much scaled time in one frame.</summary>
    public static float MaximumDeltaTime { get; set; } = 0.1f;

    public static int FrameCount { get; internal set; }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static bool InPhysicsStep { get; internal set; }

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : _timeScale;
    }

    internal static void Reset()
    {
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        TimeSinceStartDouble = 0;
        UnscaledTimeDouble = 0;
        FrameCount = 0;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 0.1f;
        TargetFrameRate = 60;
        InPhysicsStep = false;
        _timeScale = 1f;
        TimeScaleArbiter.ReleaseAll();
    }
}
