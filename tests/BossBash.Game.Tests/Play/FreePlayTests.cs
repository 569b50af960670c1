using System.Numerics;
using BossBash.Content;
using BossBash.Content.Boss;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Rendering;
using BossBash.Engine.Storage;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Play;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;
using BossBash.Game.Weapons;

namespace BossBash.Game.Tests.Play;

/// <summary>Free play: no end, no result, no cash, no advertisements; the boss always comes back.</summary>
public sealed class FreePlayTests : HandsFixture
{
    public static TheoryData<int> Levels => new()
    {
        GameContent.RooftopLevel, GameContent.IslandLevel, GameContent.HarbourLevel, GameContent.MountainLevel, GameContent.HelipadLevel,
    };

    private FreePlay Load(int level)
    {
        PlayMode.Free = true;
        Prefs.SetInt("moneyCount", 500);
        Engine.Scenes.LoadSceneNow(level);
        Seconds(1f);
        Assert.Equal(500, BossGame.moneyCount);
        return FreePlay.Instance!;
    }

    /// <summary>
    /// Scripted play: bowling balls at the boss, grabs and flings, orbits, the time keys, the replay, clearing the
    /// pile and E (the result window's key) now and then. Every frame, no result window may show.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    [Trait("Category", "Long")]
    public void A_scripted_session_never_opens_the_result_window_nor_pays_cash(int level)
    {
        var free = Load(level);
        // With the testing aids on, E would open the result window in a match.
        DebugOptions.Enabled = true;
        BossGame.currentWeaponID = 2;
        FindWeaponManager()?.SetWeapon(2);
        var seconds = LongRuns.Pick(60, 300);
        var frames = (int)(seconds / Dt);
        var gui = GUIManager.Instance!;
        for (var i = 0; i < frames; i++)
        {
            var t = i * Dt;
            if (i % 32 == 0 && BossView.ScreenPoint() is { } p)
            {
                Tap(p.X, p.Y);
            }
            if (i % 448 == 100 && BossView.ScreenPoint() is { } q)
            {
                RightDrag(q, new Vector2(40f, 160f), 0.25f);
            }
            if (i % 700 == 200)
            {
                RightDrag(new Vector2(150f, 600f), new Vector2(90f, -30f), 0.2f);
            }
            PressEvery(i, 1100, 300, Key.T);
            PressEvery(i, 1100, 700, Key.T);
            PressEvery(i, 1500, 400, Key.F);
            PressEvery(i, 1500, 460, Key.F);
            PressEvery(i, 1300, 900, Key.R);
            PressEvery(i, 900, 500, Key.E);
            PressEvery(i, 1700, 800, Key.C);
            if (i % 2000 == 1500)
            {
                free.ClearPile();
            }
            Frames(1);
            Assert.True(gui.CurrentWindowId != GUIManager.ResultId, $"level {level}: the result window at {t:0.00} s");
        }
        Assert.Equal(500, BossGame.moneyCount);
        Assert.Equal(0, BossGame.moneyEearn);
        Assert.Equal(0, Posts("OnBossStop"));
        Assert.True(Posts("OnHit") > 0, $"level {level}: no hit in {seconds} s");
        Assert.True(BossGrab.Instance!.Grabs > 0);
        Assert.Equal(0, Log.ExceptionCount);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void A_dead_boss_is_replayed_then_gets_up_with_his_health_refilled_again_and_again()
    {
        var free = Load(GameContent.RooftopLevel);
        var boss = BossPawn.Instance!;
        for (var death = 1; death <= 3; death++)
        {
            boss.health = 1f;
            Tap(BossView.ScreenPoint()!.Value.X, BossView.ScreenPoint()!.Value.Y);
            for (var i = 0; i < 400 && boss.currentState != BOSS_STATE.DEATH; i++)
            {
                Frames(1);
                if (i % 40 == 39 && BossView.ScreenPoint() is { } p)
                {
                    Tap(p.X, p.Y);
                }
            }
            Assert.Equal(BOSS_STATE.DEATH, boss.currentState);
            Assert.True(boss.bloodMarks.Count > 0, "the killing blows left no blood");
            for (var i = 0; i < 2000 && free.Revivals < death; i++)
            {
                Frames(1);
            }
            Assert.Equal(death, free.Revivals);
            // He gets up washed clean.
            Assert.Equal(0, boss.bloodMarks.Count);
            Assert.Equal(0, boss.bloodSkin!.MarkSpots.Length);
            Assert.Equal(boss.maxHealth, boss.health);
            Assert.Equal(BOSS_STATE.ALIVE, boss.currentState);
            Assert.True(boss.ragdollDriver!.IsAlive);
            Assert.Equal(GUIManager.GameId, GUIManager.Instance!.CurrentWindowId);
            Seconds(1f);
            Assert.True(BossGame.bCanShoot);
        }
        Assert.True(Logs.Count("REPLAY") >= 3, $"replays {Logs.Count("REPLAY")}");
        // Up on his feet again in the end, as after a knock-down.
        Seconds(10f);
        Assert.True(boss.puppet!.IsBalanced, $"balance {boss.puppet.State}");
        Assert.Equal(0, Posts("OnBossStop"));
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void A_boss_off_the_roof_is_put_back_and_the_level_camera_returns()
    {
        var free = Load(GameContent.RooftopLevel);
        var boss = BossPawn.Instance!;
        var start = boss.pelvis!.Position;
        var levelCamera = Camera.Main!;
        foreach (var bone in Bones())
        {
            bone.Velocity += new Vector3(0f, 4f, 9f);
        }
        for (var i = 0; i < 1200 && !boss.falled; i++)
        {
            Frames(1);
        }
        Assert.True(boss.falled);
        Assert.NotSame(levelCamera, Camera.Main);
        for (var i = 0; i < 1200 && free.Revivals == 0; i++)
        {
            Frames(1);
        }
        Assert.Equal(1, free.Revivals);
        Assert.False(boss.falled);
        Assert.Same(levelCamera, Camera.Main);
        Seconds(2f);
        // Back on the roof by his spot (he may stagger a step or two), not down the side of the building.
        Assert.True(Vector3.Distance(start, boss.pelvis.Position) < 3f && boss.pelvis.Position.Y > start.Y - 1.5f, $"pelvis {boss.pelvis.Position}, start {start}");
        // He can fall off again.
        Assert.False(Engine.Objects.FindByName("MatchRules")!.GetComponent<FallTrigger>()!.bTriggered);
        Assert.Equal(0, Posts("OnBossStop"));
    }

    [Fact]
    public void Time_keys_slow_and_freeze_and_clearing_removes_the_pile()
    {
        var free = Load(GameContent.RooftopLevel);
        // The shop's turntable shows a brick of its own.
        var bricks = Scenes.Named("Brick").Count;
        for (var i = 0; i < 3; i++)
        {
            Tap(640f, 500f);
            Seconds(0.4f);
        }
        Assert.Equal(3, free.PileCount);
        Input.InjectKey(Key.T);
        Frames(1);
        Assert.True(free.SlowMotion);
        Assert.Equal(free.slowScale, TimeScaleArbiter.Effective, 3);
        Input.InjectKey(Key.F);
        Frames(1);
        Assert.Equal(0f, TimeScaleArbiter.Effective);
        var pelvis = BossPawn.Instance!.pelvis!.Position;
        Seconds(0.5f);
        Assert.Equal(pelvis, BossPawn.Instance.pelvis.Position);
        Input.InjectKey(Key.F);
        Input.InjectKey(Key.T);
        Frames(1);
        Assert.Equal(1f, TimeScaleArbiter.Effective);
        free.ClearPile();
        Frames(1);
        Assert.Equal(0, free.PileCount);
        Assert.Equal(bricks, Scenes.Named("Brick").Count);
    }

    [Fact]
    public void In_a_match_none_of_it_happens()
    {
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Seconds(1f);
        var free = FreePlay.Instance!;
        Assert.False(free.Active);
        Assert.False(free.panel!.ActiveSelf);
        Input.InjectKey(Key.T);
        Input.InjectKey(Key.F);
        Frames(1);
        Assert.Equal(1f, TimeScaleArbiter.Effective);
        // The result window opens as ever in a match.
        GUIManager.Instance!.SelectResult();
        Seconds(1f);
        Assert.Equal(GUIManager.ResultId, GUIManager.Instance.CurrentWindowId);
    }

    private static void PressEvery(int frame, int period, int phase, Key key)
    {
        if (frame % period == phase)
        {
            Input.InjectKey(key);
        }
    }

    private static WeaponManager? FindWeaponManager()
    {
        var found = new List<WeaponManager>();
        EngineLoop.Current!.Objects.FindAll(found);
        return found.Count > 0 ? found[0] : null;
    }
}
