/*
 * Holds an ordinary match frame to zero managed allocations. A small level is built in code with
 * the match parts, a boss with one kinematic bone, the stop and fall rules and a crate; it runs
 * until it has settled, and then 120 more frames are measured.
 */
using System.Numerics;
using BossBash.Content.Props;
using BossBash.Content.UI;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Scenes;
using BossBash.Game.Boss;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Content;

[Collection(AllocationCounts.Name)]
public sealed class IdleFrameTests : GameFixture
{
    [Fact]
    public void A_match_frame_with_nothing_happening_allocates_nothing()
    {
        var build = new BuildList();
        build.Add("level", () =>
        {
            Scenes.MainCamera();
            var parts = MatchBuilder.Build(0, new Vector3(0f, -0.3f, 0.4f), Quaternion.Identity);
            var boss = Support.BossProbe.Boss();
            var bone = new SceneObject("Pelvis").AddComponent(new Rigidbody { IsKinematic = true });
            boss.pelvis = bone;
            new SceneObject("Detector").AddComponent(new BossStatusDetector { body = bone, timeToStop = 2f });
            new SceneObject("Fall").AddComponent(new FallTrigger { body = boss, distance = 50f });
            PropTemplates.Crate(new Vector3(2f, 0f, 5f));
            _ = parts;
        });
        using var engine = new EngineLoop(build);
        engine.Audio.Device = new NullAudioDevice();
        engine.Scenes.LoadSceneNow(0);
        // One-off costs of the first frames fall into these three seconds, before the first
        // reading.
        engine.RunSeconds(3f, Dt);

        // The counter belongs to the calling thread and only grows, so the difference is what this
        // thread allocated in the 120 frames; a single boxed value or closure fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFrames(120, Dt);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
