/*
 * Checks that ParticleSystem.Emit obeys the static QualitySettings.Level: levels 1 and 2 keep the
 * full count, while level 0 halves it, with 5 becoming 3.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;

namespace BossBash.Engine.Tests.Rendering;

public sealed class QualityTests : IDisposable
{
    private readonly EngineLoop _engine = new();

    [Theory]
    [InlineData(2, 40, 40)]
    [InlineData(1, 40, 40)]
    [InlineData(0, 40, 20)]
    [InlineData(0, 5, 3)]
    public void The_battery_saver_emits_half_the_particles(int level, int asked, int emitted)
    {
        QualitySettings.Level = level;
        var ps = new SceneObject("Sparks").AddComponent(new ParticleSystem { PlayOnStart = false });
        _engine.RunFrame(1f / 64f);
        ps.Emit(asked);
        Assert.Equal(emitted, ps.AliveCount);
    }

    public void Dispose()
    {
        // Level is static, so the top index goes back before another test reads it.
        QualitySettings.Level = QualitySettings.Levels - 1;
        _engine.Dispose();
    }
}
