/*
 * Starts both clocks at values from zero to a year and checks that 60 frames at half speed still
 * move them on by the exact amounts.
 */
using BossBash.Engine.Core;

namespace BossBash.Engine.Tests.Core;

/// <summary>The clocks keep going, exactly, however long the game runs.</summary>
public sealed class TimeTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly EngineLoop _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(0.0)]
    [InlineData(10 * 3600.0)]
    [InlineData(6 * 86400.0)]
    [InlineData(365 * 86400.0)]
    public void A_frame_moves_both_clocks_on_by_its_length_after_any_time_played(double start)
    {
        // After a year, 31,536,000 s, neighbouring floats are 2 s apart and adding 1/60 s would
        // change nothing, so the doubles must carry the time.
        Time.UnscaledTimeDouble = start;
        Time.TimeSinceStartDouble = start;
        Time.TimeScale = 0.5f;

        _engine.RunFrames(60, Dt);

        Assert.Equal(start + 60 * (double)Dt, Time.UnscaledTimeDouble, 6);
        Assert.Equal(start + 30 * (double)Dt, Time.TimeSinceStartDouble, 6);
        Assert.Equal((float)Time.UnscaledTimeDouble, Time.UnscaledTime);
    }
}
