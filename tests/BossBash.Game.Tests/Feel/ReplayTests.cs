/*
 * Plays real matches on the loaded maps until the boss dies, then checks the replay that follows.
 * A match is driven by simulated taps and frame stepping: the helpers weaken and kill him, or a
 * posted notification kills him directly, and polling then waits for the replay and the result
 * window. The tests read shared singletons that exist only once a level is loaded, so the scene
 * load comes first. Gravity is static and is put back after each test.
 */
using System.Numerics;
using BossBash.Content;
using BossBash.Content.Boss;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Feel;
using BossBash.Game.Levels;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;

namespace BossBash.Game.Tests.Feel;

/// <summary>The knockout replay on every map: what it shows, from where, for how long, and how it is skipped.</summary>
public sealed class ReplayTests : GameFixture
{
    public ReplayTests() : base(GameContent.CreateBuildList())
    {
    }

    public override void Dispose()
    {
        base.Dispose();
        // Gravity belongs to no scene or engine instance, so a value left by one map would carry
        // into the next test.
        PhysicsWorld.Gravity = LevelGravitySetup.Default;
    }

    private static KnockoutReplay Replay => KnockoutReplay.Instance!;

    private static BossPawn Boss => BossPawn.Instance!;

    private void TapBoss()
    {
        // No tap is made while shooting is barred or the boss has no screen point, so a call may
        // do nothing.
        if (BossGame.bCanShoot && BossView.ScreenPoint() is { } p)
        {
            Tap(p.X, p.Y);
        }
    }

    /// <summary>Throws for a while, then lets the next hit be the killing blow; returns the unscaled time of the kill.</summary>
    private float KillByAThrow()
    {
        // A tap every 22nd frame, at i = 0, 22, ... 198, gives up to ten throws before the health
        // is cut.
        for (var i = 0; i < 200; i++)
        {
            if (i % 22 == 0)
            {
                TapBoss();
            }
            Frames(1);
        }
        // Min only lowers the health: 80 becomes 1, while 0.5 stays 0.5. The kill itself still has
        // to come from a hit in the next loop.
        Boss.health = MathF.Min(Boss.health, 1f);
        for (var i = 0; i < 3000 && Boss.currentState != BOSS_STATE.DEATH; i++)
        {
            if (i % 22 == 0)
            {
                TapBoss();
            }
            Frames(1);
        }
        Assert.Equal(BOSS_STATE.DEATH, Boss.currentState);
        return Time.UnscaledTime;
    }

    private void RunUntil(Func<bool> done, float seconds)
    {
        // The condition is tested before each frame, so nothing runs if it already holds. Running
        // out of time is silent, which is why callers assert the condition afterwards.
        for (var i = 0; i < (int)(seconds / Dt) && !done(); i++)
        {
            Frames(1);
        }
    }

    [Theory]
    [InlineData(GameContent.RooftopLevel)]
    [InlineData(GameContent.IslandLevel)]
    [InlineData(GameContent.HarbourLevel)]
    [InlineData(GameContent.MountainLevel)]
    [InlineData(GameContent.HelipadLevel)]
    public void The_killing_blow_replays_in_view_in_under_four_seconds_and_the_result_follows_within_six(int level)
    {
        Engine.Scenes.LoadSceneNow(level);
        Seconds(1.5f);
        var killedAt = KillByAThrow();
        RunUntil(() => Replay.IsPlaying, 8f);
        Assert.True(Replay.IsPlaying, "no replay");
        Assert.InRange(Replay.PlaySeconds, 1f, 4f);

        // Half way through: the boss is on screen and nothing fixed stands between him and the camera.
        Seconds(Replay.PlaySeconds / 2f);
        Assert.True(Replay.IsPlaying);
        var camera = Camera.Main!;
        var pelvis = Boss.pelvis!.Transform.Position;
        var seen = camera.WorldToScreenPoint(pelvis);
        // Z above zero means in front of the camera; the other bounds keep the pelvis out of the
        // outer tenth on each side of the screen.
        Assert.True(seen.Z > 0f && seen.X > Screen.Width * 0.1f && seen.X < Screen.Width * 0.9f && seen.Y > Screen.Height * 0.1f && seen.Y < Screen.Height * 0.9f, $"pelvis at {seen}");
        Assert.True(Vector3.Distance(camera.Transform.Position, pelvis) is > 1.5f and < 8f, $"camera {camera.Transform.Position} offset {Replay.CameraOffset} pelvis {pelvis} live {Boss.pelvis.Position} blocked {Replay.BlockedSamples} same {ReferenceEquals(Replay.ViewCamera, camera)} fell {Boss.falled} view {Replay.ViewCamera?.Transform.Position}");
        // The boss's own bones are exempt from the sight check, since the line ends inside his
        // body.
        var boneSet = new HashSet<Rigidbody>(Replay.bones);
        Assert.True(new ReplayCameraPicker().Clear(camera.Transform.Position, pelvis, boneSet.Contains), $"view blocked from {camera.Transform.Position} to {pelvis}");

        RunUntil(() => GUIManager.Instance!.CurrentWindowId == GUIManager.ResultId, 8f);
        Assert.Equal(GUIManager.ResultId, GUIManager.Instance!.CurrentWindowId);
        // Both times are unscaled, so slowed game time cannot stretch or shorten the six seconds.
        Assert.True(Time.UnscaledTime - killedAt <= 6f, $"result {Time.UnscaledTime - killedAt} s after the kill");
        Assert.Equal(1, Posts("OnBossStop"));
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void A_kill_by_the_bus_with_health_left_replays_too()
    {
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Seconds(2f);
        NotificationsManager.Instance.PostNotification(Boss, "KillPawn");
        RunUntil(() => Replay.IsPlaying, 8f);
        Assert.True(Replay.IsPlaying);
        // Health left over shows that the notification killed him, not damage.
        Assert.True(Boss.health > 0f);
        RunUntil(() => GUIManager.Instance!.CurrentWindowId == GUIManager.ResultId, 8f);
        Assert.Equal(GUIManager.ResultId, GUIManager.Instance!.CurrentWindowId);
    }

    [Fact]
    public void Clicks_before_the_skip_hint_shows_do_not_skip_and_a_click_after_it_does()
    {
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Seconds(2f);
        NotificationsManager.Instance.PostNotification(Boss, "KillPawn");
        RunUntil(() => Replay.IsPlaying, 8f);
        var hint = SceneObject.Find("SkipHint")!.GetComponent<Text>()!;
        // Four taps with six frames after each must all be ignored while skipping is not yet
        // allowed.
        for (var i = 0; i < 4; i++)
        {
            Tap(640f, 360f);
            Frames(6);
        }
        Assert.True(Replay.IsPlaying);
        Assert.False(Replay.SkipAllowed);
        Assert.Equal(0f, hint.Opacity);
        RunUntil(() => Replay.SkipAllowed, 2f);
        // The hint fades in after skipping is allowed, so its opacity gets 14 frames to pass 0.9.
        Frames(14);
        Assert.True(hint.Opacity > 0.9f);
        Tap(640f, 360f);
        Frames(1);
        Assert.False(Replay.IsPlaying);
    }
}
