using System.Numerics;
using BossBash.Content;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Testing;

namespace BossBash.Game.Tests.Content;

/// <summary>
/// The headless host promises that the same seed and the same input give the same match, frame for frame. Two
/// matches on the real rooftop, one after the other in one process, must agree to the last bit. Jitter2's broad
/// phase hashes its pairs with a seed that changes from process to process; far-off static boxes in the second
/// world shuffle that order within one process the same way, so a match that hangs on it shows here.
/// </summary>
public sealed class DeterminismTests
{
    private const float Dt = 1f / 60f;
    private const int Frames = 600;
    private const int TapEvery = 24;

    [Fact]
    public void The_same_seed_and_taps_give_the_same_rooftop_match_twice()
    {
        var first = PlayRooftop(seed: 1, clutter: 0);
        var second = PlayRooftop(seed: 1, clutter: 7);

        // The taps must have done something, or equal runs prove nothing.
        Assert.True(first.Hits > 0, "no tap hit the boss");
        Assert.True(first.Health[^1] < first.Health[0], "the boss took no damage");
        for (var i = 0; i < first.Pelvis.Count; i++)
        {
            Assert.True(first.Pelvis[i] == second.Pelvis[i] && first.Health[i] == second.Health[i],
                $"frame {i * TapEvery}: pelvis {first.Pelvis[i]} / {second.Pelvis[i]}, health {first.Health[i]} / {second.Health[i]}");
        }
        Assert.Equal(first.Hits, second.Hits);
        Assert.Equal(first.Money, second.Money);
    }

    private sealed record Match(List<Vector3> Pelvis, List<float> Health, int Hits, int Money);

    private static Match PlayRooftop(int seed, int clutter)
    {
        // A fresh loop is a fresh game: an empty memory store, the virtual screen, nobody's notifications.
        using var engine = new EngineLoop(GameContent.CreateBuildList());
        BossGame.Initialise();
        Rand.Seed(seed);
        var logs = new CaptureLogSink();
        Log.AddSink(logs);
        engine.Scenes.PrepareOnMainThread = true;
        engine.Audio.Device = new NullAudioDevice();
        for (var i = 0; i < clutter; i++)
        {
            var box = new SceneObject("Clutter");
            box.Transform.Position = new Vector3(5000f + 10f * i, -5000f, 0f);
            box.AddComponent<BoxCollider>();
            box.KeepAcrossLoads();
        }
        engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);

        var pelvis = new List<Vector3>();
        var health = new List<float>();
        for (var frame = 0; frame < Frames; frame++)
        {
            if (frame % TapEvery == 0)
            {
                var boss = BossPawn.Instance!;
                var at = boss.pelvis!.Position;
                pelvis.Add(at);
                health.Add(boss.health);
                var p = Camera.Main!.WorldToScreenPoint(at);
                Input.InjectPress(new Vector2(p.X, p.Y));
            }
            engine.RunFrame(Dt);
        }
        // A match that repeats itself exactly but logs errors on the way is not a good match.
        Assert.Equal(0, engine.State.LoggedErrors);
        return new Match(pelvis, health, logs.Count("Notification-OnHit"), BossGame.moneyEearn);
    }
}
