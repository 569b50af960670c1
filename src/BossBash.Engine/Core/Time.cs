namespace BossBash.Engine.Core;

/// <summary>
/// Frame timing. Written by the frame loop only; the host or a test chooses each frame's duration. The clocks run
/// in double precision: a float clock adding 1/60 s drifts within minutes and stops after a few days. The float
/// views are for game code that keeps its timers in floats. Reads and writes the current loop's values.
/// </summary>
public static class Time
{
    private static TimeState S => EngineState.Current.Time;

    /// <summary>Scaled duration of this frame; inside a physics step, the fixed step.</summary>
    public static float DeltaTime { get => S.DeltaTime; internal set => S.DeltaTime = value; }

    public static float UnscaledDeltaTime { get => S.UnscaledDeltaTime; internal set => S.UnscaledDeltaTime = value; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float TimeSinceStart => (float)TimeSinceStartDouble;

    /// <summary>Unscaled seconds since the engine started.</summary>
    public static float UnscaledTime => (float)UnscaledTimeDouble;

    /// <summary>Scaled seconds since the engine started, the clock itself.</summary>
    public static double TimeSinceStartDouble { get => S.TimeSinceStart; internal set => S.TimeSinceStart = value; }

    /// <summary>Unscaled seconds since the engine started, the clock itself; hosts end timed runs on it.</summary>
    public static double UnscaledTimeDouble { get => S.UnscaledTime; internal set => S.UnscaledTime = value; }

    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }

    /// <summary>Fixed steps never catch up more than this much scaled time in one frame.</summary>
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }

    public static int FrameCount { get => S.FrameCount; internal set => S.FrameCount = value; }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }

    public static bool InPhysicsStep { get => S.InPhysicsStep; internal set => S.InPhysicsStep = value; }

    public static float TimeScale
    {
        get => S.TimeScale;
        set
        {
            var s = S;
            s.TimeScale = float.IsFinite(value) && value >= 0f ? value : s.TimeScale;
        }
    }
}

/// <summary>One loop's clocks and time settings.</summary>
internal sealed class TimeState
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double TimeSinceStart;
    public double UnscaledTime;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 0.1f;
    public int FrameCount;
    public int TargetFrameRate = 60;
    public bool InPhysicsStep;
    public float TimeScale = 1f;
}
