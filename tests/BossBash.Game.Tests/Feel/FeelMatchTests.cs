/*
 * Plays matches on the real rooftop level, which the constructor loads, and checks what the player
 * sees and what the shared state holds afterwards. Most tests wait, throw or knock the boss out,
 * then step frames with RunUntil until a notification, the replay or a window is reached. The
 * parts meet in static state: BossGame's counters, the time scale arbiter's open requests, the
 * notification counts and the current window. That is why many tests end by checking normal speed,
 * no active request and no logged exception. A knockout leads from the end notification through
 * the replay to the result window, and helpers further down shorten that path.
 */
using System.Numerics;
using BossBash.Content;
using BossBash.Content.Boss;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Rendering;
using BossBash.Engine.Services;
using BossBash.Engine.Storage;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Feel;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;
using BossBash.Game.Weapons;

namespace BossBash.Game.Tests.Feel;

/// <summary>Impact feedback, slow motion, the knockout replay and the result window's extras on the real rooftop.</summary>
[Collection(AllocationCounts.Name)]
public sealed class FeelMatchTests : GameFixture
{
    public FeelMatchTests() : base(GameContent.CreateBuildList())
    {
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
    }

    private static BossPawn Boss => BossPawn.Instance!;

    private static KnockoutReplay Replay => KnockoutReplay.Instance!;

    private static WeaponShooter Shooter => SceneObject.Find("Launcher")!.GetComponent<WeaponShooter>()!;

    /// <summary>Throws at the boss until the first hit lands; the frame after it is the one returned to.</summary>
    private void ThrowUntilHit(int weapon = 0)
    {
        BossGame.currentWeaponID = weapon;
        SceneObject.Find("Launcher")!.GetComponent<WeaponManager>()!.SetWeapon(weapon);
        // Gives up after 900 frames. It taps every 40 frames and reads the boss's screen point
        // anew each time, since he moves; a tap is left out when there is no point. The count
        // covers the whole test, so after an earlier hit this returns without throwing.
        for (var i = 0; i < 900 && Posts("OnHit") == 0; i++)
        {
            if (i % 40 == 0 && BossView.ScreenPoint() is { } p)
            {
                Tap(p.X, p.Y);
            }
            Frames(1);
        }
        Assert.True(Posts("OnHit") > 0, "no hit landed");
    }

    // A knockout as the result window counts it: no health left, and the boss goes limp.
    private void Kill()
    {
        // Health goes first, so whatever handles the notification already reads a boss with none
        // left.
        Boss.health = 0f;
        NotificationsManager.Instance.PostNotification(Boss, "KillPawn");
    }

    private void RunUntil(Func<bool> done, float seconds)
    {
        // The condition is tested before each frame, so one that already holds costs no frame. The
        // limit counts frames of length Dt, and therefore keeps running while the game is paused
        // or slowed.
        for (var i = 0; i < (int)(seconds / Dt) && !done(); i++)
        {
            Frames(1);
        }
        Assert.True(done(), $"not reached within {seconds} s");
    }

    [Fact]
    public void A_hit_flashes_the_struck_bone_floats_its_cash_and_shakes_the_camera()
    {
        Seconds(1f);
        ThrowUntilHit(weapon: 2);
        Frames(1);
        var flashing = new List<BoneFlash>();
        Boss.SceneObject.GetComponentsInChildren(flashing);
        // Keeps the flashes lit now; the same list is used after the wait to show that these very
        // bones went dark.
        flashing.RemoveAll(static f => f.Level <= 0f);
        Assert.NotEmpty(flashing);
        // The boss's skinned body glows at the struck bone itself.
        Assert.All(flashing, f => Assert.True(f.skin!.BoneEmission[f.bone].R > 0.3f, $"bone {f.bone} glows {f.skin.BoneEmission[f.bone]}"));
        var popups = CashPopups.Instance!;
        Assert.True(popups.Showing >= 1);
        Assert.Contains(popups.labels, l => l.Opacity > 0f && l.Value.StartsWith('+') && l.Value.EndsWith('$'));
        Assert.True(CameraShake.Instance!.Trauma > 0f);

        // A second later it has all faded out.
        Seconds(1.5f);
        Assert.All(flashing, f => Assert.Equal(Color.Black, f.skin!.BoneEmission[f.bone]));
    }

    [Fact]
    public void With_camera_shake_switched_off_hits_leave_the_camera_still_and_the_choice_is_kept()
    {
        BossGame.SetCameraShake(false);
        var camera = Camera.Main!.Transform;
        // Taken before the throw and compared exactly later, so any offset left on the camera by
        // the hit is caught.
        var (pos, rot) = (camera.Position, camera.Rotation);
        Seconds(1f);
        ThrowUntilHit(weapon: 2);
        Seconds(0.3f);
        Assert.Equal((pos, rot), (camera.Position, camera.Rotation));
        Assert.Equal(0f, CameraShake.Instance!.Trauma);
        // Loading again must bring back the stored choice. Both values are tried, because a single
        // one could pass by matching the default.
        BossGame.Initialise();
        Assert.False(BossGame.bCameraShake);
        BossGame.SetCameraShake(true);
        BossGame.Initialise();
        Assert.True(BossGame.bCameraShake);
    }

    [Fact]
    public void Shake_moves_the_camera_only_for_a_moment_and_puts_it_back_exactly()
    {
        var camera = Camera.Main!.Transform;
        var (pos, rot) = (camera.Position, camera.Rotation);
        CameraShake.Instance!.AddTrauma(1f);
        Frames(3);
        Assert.NotEqual(pos, camera.Position);
        Seconds(1f);
        Assert.Equal(pos, camera.Position);
        // Position must return exactly, rotation only within rounding: a dot product of 0.999999
        // means an angle below about 0.16 degrees.
        Assert.True(Quaternion.Dot(rot, camera.Rotation) > 0.999999f);
    }

    [Fact]
    public void The_kill_slows_time_to_a_third_and_a_restart_in_the_middle_gives_normal_speed_back()
    {
        Seconds(1f);
        Kill();
        Frames(2);
        Assert.Equal(0.33f, TimeScaleArbiter.Effective, 2);
        // Restarts while the slow motion still holds its request; one that outlived the old scene
        // would show in the active count below.
        GUIManager.Instance!.RestartLevel();
        Seconds(1f);
        Assert.Equal((1f, 1f, 0), (Time.TimeScale, TimeScaleArbiter.Effective, TimeScaleArbiter.ActiveCount));
        Assert.Equal(BOSS_STATE.ALIVE, Boss.currentState);
        // The effective scale alone could be right while the clock is not, so the world clock is
        // also timed: one second of frames must advance it by one second.
        var before = Time.TimeSinceStart;
        Seconds(1f);
        Assert.Equal(1f, Time.TimeSinceStart - before, 2);
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void A_knockout_replays_between_the_end_and_the_result_window_then_puts_the_world_back()
    {
        // Four seconds of play first, so the recording holds more than the three seconds the
        // replay reaches back.
        Seconds(4f);
        Kill();
        RunUntil(() => Posts("OnBossStop") == 1, 20f);
        Frames(1);
        Assert.True(Replay.IsPlaying);
        Assert.Equal(0f, TimeScaleArbiter.Effective);
        // The game window is still current here: the result window has to wait until the replay is
        // over.
        Assert.Equal(GUIManager.GameId, GUIManager.Instance!.CurrentWindowId);
        // The rules counted the match at the notification, once.
        Assert.Equal(1, BossGame.falls);
        // A replay of what happened: the poses of three seconds before the blow, not the resting body.
        var pelvis = Boss.pelvis!;
        // During the replay pelvis.Position stays where the body came to rest while
        // pelvis.Transform.Position follows the recorded poses. The first is therefore the
        // reference for both the start of the replay and the return after it.
        var resting = pelvis.Position;
        Assert.True(pelvis.Transform.Position.Y > resting.Y + 0.3f, $"replay starts at {pelvis.Transform.Position}, the body rests at {resting}");
        var overlay = SceneObject.Find("ReplayOverlay")!.GetComponent<CanvasGroup>()!;
        Seconds(0.5f);
        Assert.True(overlay.Alpha > 0.9f);
        // The camera frames the boss.
        var seen = Camera.Main!.WorldToScreenPoint(pelvis.Transform.Position);
        // Z must be positive as well, because a point behind the camera can still project to
        // coordinates inside the screen.
        Assert.True(seen.Z > 0f && seen.X > 0 && seen.X < Screen.Width && seen.Y > 0 && seen.Y < Screen.Height, $"pelvis at {seen}");

        RunUntil(() => !Replay.IsPlaying, 15f);
        Assert.True(Vector3.Distance(resting, pelvis.Transform.Position) < 1e-4f, $"{pelvis.Transform.Position} after the replay, {resting} before");
        Assert.Equal(0f, overlay.Alpha);
        Assert.Equal((1f, 0), (TimeScaleArbiter.Effective, TimeScaleArbiter.ActiveCount));
        Seconds(1f);
        Assert.Equal(GUIManager.ResultId, GUIManager.Instance!.CurrentWindowId);
        // Still one each after the replay and the window: neither may post the end or count the
        // match a second time.
        Assert.Equal((1, 1, 1), (Posts("OnBossStop"), BossGame.falls, BossGame.lethalFalls));
        Assert.Equal(0, Log.ExceptionCount);
    }

    private void Escape()
    {
        // The injected key is handled by the next frame, so the pause state can be read as soon as
        // this returns.
        Input.InjectKey(Key.Escape);
        Frames(1);
    }

    [Fact]
    public void A_pause_during_slow_motion_stops_its_clock_and_after_resume_it_carries_on_and_ends_at_normal_speed()
    {
        Seconds(1f);
        var slow = SceneObject.Find("MatchFeel")!.GetComponent<SlowMotion>()!;
        // Started directly, without a knockout, so no replay or result window mixes its own time
        // requests in.
        slow.Begin();
        Seconds(0.5f);
        Assert.Equal(slow.scale, TimeScaleArbiter.Effective, 2);

        Escape();
        Assert.True(PauseMenu.IsPaused);
        Assert.Equal(0f, TimeScaleArbiter.Effective);
        var clock = Time.TimeSinceStart;
        // Far longer than the slow motion's hold and ease: under the pause it must not run out.
        Seconds(slow.hold + slow.easeBack + 2f);
        // Exact equality, as the world clock must not move at all under the pause.
        Assert.Equal(clock, Time.TimeSinceStart);
        Assert.True(slow.Request.IsActive);

        Escape();
        Assert.False(PauseMenu.IsPaused);
        Frames(1);
        Assert.Equal(slow.scale, TimeScaleArbiter.Effective, 2);
        // Half a second was used up before the pause, so the rest fits into one full hold and
        // ease. Starting over on resume would risk running past this limit.
        RunUntil(() => !slow.Request.IsActive, slow.hold + slow.easeBack);
        Assert.True(Time.UnscaledTime - clock > slow.hold + slow.easeBack + 2f);
        Frames(1);
        Assert.Equal((1f, 1f, 0, 0), (Time.TimeScale, TimeScaleArbiter.Effective, TimeScaleArbiter.ActiveCount, Log.ExceptionCount));
    }

    [Fact]
    public void A_pause_during_the_replay_holds_it_and_after_resume_it_plays_out_to_the_result_window_at_normal_speed()
    {
        Seconds(2f);
        Kill();
        RunUntil(() => Replay.IsPlaying, 20f);
        Seconds(0.5f);
        Escape();
        Assert.True(PauseMenu.IsPaused);
        // The replay camera swings round the boss as it plays.
        var camera = Camera.Main!.Transform;
        var view = camera.Position;
        // Counted before the wait and compared at the end: neither the keys nor the resume may set
        // off a throw.
        var launches = Shooter.LaunchCount;
        // Fifteen seconds is also the longest these tests allow a running replay to finish, so one
        // that ignored the pause would be over by now.
        Seconds(15f);
        // Held where it was, long after it would have ended.
        Assert.True(Replay.IsPlaying);
        Assert.Equal(view, camera.Position);
        Assert.Equal(GUIManager.GameId, GUIManager.Instance!.CurrentWindowId);

        Escape();
        Assert.False(PauseMenu.IsPaused);
        Frames(2);
        Assert.True(Replay.IsPlaying);
        Assert.NotEqual(view, camera.Position);
        RunUntil(() => !Replay.IsPlaying, 15f);
        // The window switch comes after the end of the replay and takes time of its own, so it has
        // its own wait.
        RunUntil(() => GUIManager.Instance!.CurrentWindowId == GUIManager.ResultId, 3f);
        Assert.Equal(launches, Shooter.LaunchCount);
        Assert.Equal((1, 1), (Posts("OnBossStop"), BossGame.falls));
        Assert.Equal((1f, 1f, 0, 0), (Time.TimeScale, TimeScaleArbiter.Effective, TimeScaleArbiter.ActiveCount, Log.ExceptionCount));
    }

    [Fact]
    public void A_click_skips_the_replay_and_the_result_window_ignores_taps_for_half_a_second()
    {
        Seconds(2f);
        Kill();
        RunUntil(() => Replay.IsPlaying, 20f);
        Seconds(0.5f);
        Tap(640f, 360f);
        Frames(2);
        Assert.False(Replay.IsPlaying);
        RunUntil(() => GUIManager.Instance!.CurrentWindowId == GUIManager.ResultId, 2f);
        var extras = SceneObject.Find("ResultWindow")!.GetComponent<ResultExtras>()!;
        var group = SceneObject.Find("ResultWindow")!.GetComponent<CanvasGroup>()!;
        Frames(1);
        Assert.True(extras.Guarding);
        // The guard works by making the whole window's canvas group non-interactable, which blocks
        // the restart button without touching the button itself.
        Assert.False(group.Interactable);
        var restart = UISystem.FindButton("RestartButton")!.RectTransform!.GetScreenRect();
        Tap(restart.X + restart.Width / 2f, restart.Y + restart.Height / 2f);
        Frames(2);
        // The one load is the constructor's; a restart that got through would make it two.
        Assert.Equal(1, Engine.Scenes.LoadCount);
        Seconds(0.6f);
        Assert.True(group.Interactable);
    }

    [Fact]
    public void A_kill_in_the_first_second_replays_what_exists()
    {
        // Less than the three seconds a full replay covers, so the recording is still partly empty
        // when the boss goes down.
        Seconds(0.3f);
        Kill();
        RunUntil(() => Replay.IsPlaying, 20f);
        var steps = Replay.PlaySteps;
        // At least ten steps, so there is something to see, and no more than three seconds' worth
        // of fixed steps; with a step of 0.02 s that would be 150.
        Assert.InRange(steps, 10, 3f / Time.FixedDeltaTime);
        RunUntil(() => !Replay.IsPlaying, 15f);
        Seconds(1f);
        Assert.Equal(GUIManager.ResultId, GUIManager.Instance!.CurrentWindowId);
        Assert.Equal(1f, TimeScaleArbiter.Effective);
    }

    [Fact]
    public void The_result_window_shows_the_matchs_throws_hits_biggest_hit_and_time()
    {
        Seconds(1f);
        ThrowUntilHit(weapon: 2);
        Seconds(1f);
        // Read just before the knockout. Nothing is thrown afterwards, so the card must show this
        // very number.
        var throws = Shooter.LaunchCount;
        Kill();
        RunUntil(() => Posts("OnBossStop") == 1, 20f);
        Replay.Skip();
        RunUntil(() => GUIManager.Instance!.CurrentWindowId == GUIManager.ResultId, 2f);
        var card = SceneObject.Find("ResultCard")!.Transform;
        // Finds the named box on the card and returns the text of its Value child; a missing box
        // or child fails the test right there.
        string Value(string box) => card.Find(box)!.Find("Value")!.SceneObject.GetComponent<Text>()!.Value;
        Assert.Equal(throws.ToString(System.Globalization.CultureInfo.InvariantCulture), Value("ThrowsBox"));
        Assert.True(int.Parse(Value("HitsBox"), System.Globalization.CultureInfo.InvariantCulture) >= 1);
        Assert.True(int.Parse(Value("BiggestHitBox"), System.Globalization.CultureInfo.InvariantCulture) >= 1);
        // The match lasts well under a minute, so the minutes are 0 and the seconds have two
        // digits.
        Assert.Matches(@"^0:\d\d$", Value("TimeBox"));
        Assert.Equal("TOTAL CASH   +(THIS MATCH)", card.Find("CashCaption")!.SceneObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_first_match_says_click_to_throw_until_the_first_throw()
    {
        var hints = SceneObject.Find("GameWindow")!.GetComponent<FirstMatchHints>()!;
        Seconds(1.5f);
        Assert.True(hints.ThrowHintShowing);
        ThrowUntilHit();
        Frames(1);
        Assert.False(hints.ThrowHintShowing);
    }

    [Fact]
    public void The_shop_hint_shows_once_when_the_cash_first_covers_an_item()
    {
        var hints = SceneObject.Find("GameWindow")!.GetComponent<FirstMatchHints>()!;
        // Replaces the price lookup with a fixed 500, so the threshold does not depend on what the
        // shop sells.
        FirstMatchHints.CheapestShopPrice = static () => 500;
        try
        {
            Seconds(1.5f);
            Assert.False(hints.ShopHintShowing);
            BossGame.moneyCount = 500;
            Frames(3);
            Assert.True(hints.ShopHintShowing);
            // The stored mark is what keeps the hint from coming back in later matches.
            Assert.Equal(1, Prefs.GetInt(FirstMatchHints.ShopHintKey));
            Seconds(6f);
            Assert.False(hints.ShopHintShowing);
        }
        finally
        {
            // The lookup is static and would outlive this test, so it is cleared even when an
            // assertion fails.
            FirstMatchHints.CheapestShopPrice = null;
        }
    }

    [Fact]
    public void On_a_first_start_the_shop_hint_waits_for_the_price_of_the_cheapest_cash_item_the_player_lacks()
    {
        var hints = SceneObject.Find("GameWindow")!.GetComponent<FirstMatchHints>()!;
        var cheapest = BossBash.Content.UI.HintsBuilder.CheapestForCash();
        Assert.True(cheapest > 0, "something is on sale for cash");
        Seconds(1.5f);
        // One below the price must not be enough, while the exact price further down must be.
        BossGame.moneyCount = cheapest - 1;
        Frames(3);
        Assert.False(hints.ShopHintShowing);
        BossGame.moneyCount = cheapest;
        Frames(3);
        Assert.True(hints.ShopHintShowing);

        // Owning it moves the threshold to the next item: what is owned is never the reason for the hint.
        var owned = BossBash.Content.Shop.ShopCatalogue.Weapons.First(w => w.Item.price == cheapest && !w.Item.ADS).Item.itemID;
        Inventory.Live!.AddItemToInventory(owned);
        // Strictly greater holds only while no second cash item has the same lowest price; a price
        // tie in the catalogue would break this check.
        Assert.True(BossBash.Content.UI.HintsBuilder.CheapestForCash() > cheapest);
    }

    private ResultExtras ReachResultWindow()
    {
        Seconds(2f);
        Boss.health = 0f;
        NotificationsManager.Instance.PostNotification(Boss, "KillPawn");
        RunUntil(() => Replay.IsPlaying, 20f);
        // Skipping saves playing the replay out, but it can only be done once the replay has
        // begun, hence the wait before it.
        Replay.Skip();
        RunUntil(() => GUIManager.Instance!.CurrentWindowId == GUIManager.ResultId, 2f);
        // Outlasts the half second in which the window ignores taps, so callers can press its
        // buttons at once.
        Seconds(0.8f);
        return SceneObject.Find("ResultWindow")!.GetComponent<ResultExtras>()!;
    }

    private void PressBonus()
    {
        var bonus = UISystem.FindButton("MoneyBonusButton")!;
        // The button may not take presses right away; tapping earlier would be lost and the wait
        // for the video below would fail.
        RunUntil(() => bonus.Interactable, 30f);
        var r = bonus.RectTransform!.GetScreenRect();
        Tap(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        RunUntil(() => AdNetwork.IsShowing, 5f);
    }

    [Fact]
    public void A_skipped_bonus_video_says_no_reward_and_a_watched_one_sends_coins_into_the_total()
    {
        var extras = ReachResultWindow();
        // A known sum for the match: the skipped video must leave it at 40 and the watched one
        // must make it 400, ten times as much.
        BossGame.moneyEearn = 40;
        var count = BossGame.moneyCount;
        PressBonus();
        Seconds(0.5f);
        // Closed after half a second with time still left on the video, which counts as skipped.
        AdNetwork.Close();
        RunUntil(() => extras.bonusNote!.Value == ResultExtras.NoReward && extras.bonusNote.Opacity > 0f, 3f);
        Assert.Equal((40, count), (BossGame.moneyEearn, BossGame.moneyCount));
        Assert.All(extras.coins, c => Assert.False(c.SceneObject.ActiveSelf));

        PressBonus();
        // Waits until no show time is left, so that the close that follows counts as a full
        // viewing.
        RunUntil(() => !AdNetwork.IsShowing || AdNetwork.ShowTimeLeft <= 0f, 120f);
        AdNetwork.Close();
        RunUntil(() => extras.bonusNote!.Value == ResultExtras.BonusGranted, 3f);
        Assert.Equal(400, BossGame.moneyEearn);
        // Ten frames in, the coins must be on their way; three seconds later they must all be
        // switched off again.
        Frames(10);
        Assert.Contains(extras.coins, c => c.SceneObject.ActiveSelf);
        Seconds(3f);
        Assert.All(extras.coins, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void After_the_end_the_cash_display_under_the_window_stops_counting()
    {
        ReachResultWindow();
        var label = SceneObject.Find("CashText")!.GetComponent<Text>()!;
        var shown = label.Value;
        // Raises the total and also calls Pay, so the label has two reasons to change and must
        // follow neither.
        BossGame.moneyCount += 500;
        SceneObject.Find("Cash")!.GetComponent<CashManager>()!.Pay(10f);
        Frames(3);
        Assert.Equal(shown, label.Value);
    }

    [Fact]
    public void The_result_window_opened_during_slow_motion_takes_a_restart_that_gives_normal_speed_back()
    {
        // With the debug options on, the E key brings up the result window while the slow motion
        // is still running, without waiting for the end and the replay.
        DebugOptions.Enabled = true;
        Seconds(2f);
        Kill();
        Frames(2);
        Input.InjectKey(Key.E);
        // Taken from the unscaled clock. The two slides add up to 0.75 s, inside the range checked
        // below; at a third of the speed they would take over two seconds.
        var pressed = Time.UnscaledTime;
        var restart = UISystem.FindButton("RestartButton")!;
        // A press while the window still slides in is dropped, as every window switch drops it.
        RunUntil(() => restart.IsInteractable && !GUIManager.Instance!.bProcces, 3f);
        // The windows move at the player's speed, not the world's: out 0.35 s, in 0.4 s.
        Assert.InRange(Time.UnscaledTime - pressed, 0.7f, 0.9f);
        Assert.Equal(0.33f, TimeScaleArbiter.Effective, 2);
        var r = restart.RectTransform!.GetScreenRect();
        Tap(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        // The constructor's load was the first, so a count of two means the restart went through.
        RunUntil(() => Engine.Scenes.LoadCount == 2, 5f);
        Seconds(1f);
        Assert.Equal((1f, 1f, 0, 0), (Time.TimeScale, TimeScaleArbiter.Effective, TimeScaleArbiter.ActiveCount, Log.ExceptionCount));
    }

    [Fact]
    public void Recording_the_replay_allocates_nothing_per_frame()
    {
        Seconds(3f);
        // Shows that recording is really under way; a recorder that did nothing would pass the
        // allocation check too. The seconds before it also let one-time allocations happen outside
        // the measurement.
        Assert.True(Replay.StepsRecorded > 100);
        // The counter belongs to this thread, so allocations on other threads do not disturb it.
        // Everything the 120 frames do here is measured, not the recorder alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
