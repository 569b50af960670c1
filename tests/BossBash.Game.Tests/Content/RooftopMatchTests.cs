/*
 * Plays the rooftop level through the same input a player has and reads the outcome from the live
 * game objects. The constructor loads the level, and since xunit builds a new instance for each
 * case, every case starts from its own load. Tests then move time on with Frames and Seconds, and
 * aim by asking BossView for the boss's current screen point just before each tap. Many wait a
 * second or more before acting, and injected input takes effect only once a frame has run.
 */
using System.Numerics;
using BossBash.Content;
using BossBash.Content.Boss;
using BossBash.Content.Levels;
using BossBash.Content.UI;
using BossBash.Content.Weapons;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Ads;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Feel;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;
using BossBash.Game.Weapons;

namespace BossBash.Game.Tests.Content;

/// <summary>Whole matches on the real rooftop level, driven by taps at the boss.</summary>
public sealed class RooftopMatchTests : GameFixture
{
    public RooftopMatchTests() : base(GameContent.CreateBuildList())
    {
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
    }

    /// <summary>
    /// Taps at the boss at a steady pace and returns early if he dies. The tap comes before the
    /// frame, so the first throw goes out at once.
    /// </summary>
    private void TapBossFor(float seconds, float every)
    {
        var frames = (int)MathF.Round(seconds / Dt);
        // At least one frame, so a very short interval taps on every frame and the remainder below
        // never divides by zero.
        var period = Math.Max(1, (int)MathF.Round(every / Dt));
        for (var i = 0; i < frames; i++)
        {
            // Stop once the boss is down: later taps would land on the result window's buttons.
            if (BossPawn.Instance is { currentState: BOSS_STATE.DEATH })
            {
                return;
            }
            // A beat on which the boss has no screen point is skipped, not made up for later.
            if (i % period == 0 && BossView.ScreenPoint() is { } p)
            {
                Tap(p.X, p.Y);
            }
            Frames(1);
        }
    }

    [Fact]
    public void Left_alone_the_boss_stands_still_at_full_health()
    {
        Seconds(8f);
        var boss = BossPawn.Instance!;
        Assert.Equal(boss.maxHealth, boss.health);
        Assert.Equal(BOSS_STATE.ALIVE, boss.currentState);
        // The pelvis must stay between 0.8 and 1.2 above the roof, which a boss lying down or sunk
        // into the roof would not satisfy.
        Assert.InRange(boss.pelvis!.Position.Y, Rooftop.RoofHeight + 0.8f, Rooftop.RoofHeight + 1.2f);
        Assert.True(boss.pelvis.Velocity.Length() < 0.5f);
        Assert.Equal(2, GUIManager.Instance!.CurrentWindowId);
    }

    [Fact]
    public void Throwing_at_the_boss_until_it_dies_ends_the_match_once_with_a_complete_mission_and_cash()
    {
        TapBossFor(90f, 0.3f);
        // The waits run in this order: ten seconds for the end of the match, up to 1200 frames
        // while a replay is still playing, then one second for the result window to settle.
        Seconds(10f);
        // The knockout replay plays between the end and the result window.
        for (var i = 0; i < 1200 && KnockoutReplay.Instance is { IsPlaying: true }; i++)
        {
            Frames(1);
        }
        Seconds(1f);
        var boss = BossPawn.Instance!;
        Assert.True(Posts("OnHit") >= 10, $"only {Posts("OnHit")} hits");
        Assert.True(boss.currentState == BOSS_STATE.DEATH, $"alive at {boss.health} after {Posts("OnHit")} hits, fallen {boss.falled}, pelvis {boss.pelvis!.Position}, stops {Posts("OnBossStop")}, launched {Engine.Objects.All.Count}");
        // Exactly one post: a second would mean that the match had ended twice.
        Assert.Equal(1, Posts("OnBossStop"));
        Assert.Equal(1, GUIManager.Instance!.CurrentWindowId);
        Assert.True(BossGame.moneyEearn > 0);
        Assert.Equal(1, BossGame.falls);
        Assert.Equal(1, BossGame.lethalFalls);
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void A_cry_that_cut_another_line_short_still_ends_when_he_dies()
    {
        // Knocked down while another line is up: the cry replaces it. Killed during the cry, the bubble must go.
        var dialogue = Engine.Objects.All.Select(o => o.GetComponent<DialogueManager>()).First(d => d is not null)!;
        var boss = BossPawn.Instance!;
        var frames = 0;
        var cut = false;
        for (; frames < (int)(60f / Dt) && !cut; frames++)
        {
            // Null means no line is up. Sampling the sprite name on both sides of one frame tells
            // a direct replacement from a cry that starts after silence.
            var was = dialogue.bProcces ? dialogue.sprite!.Sprite?.Name : null;
            if (frames % (int)(0.3f / Dt) == 0 && BossView.ScreenPoint() is { } p)
            {
                Tap(p.X, p.Y);
            }
            Frames(1);
            var now = dialogue.bProcces ? dialogue.sprite!.Sprite?.Name : null;
            // True only if another line was showing one frame ago and "fall" shows now, for
            // example "x" then "fall"; null then "fall" does not count.
            cut = now == "fall" && was is not null && was != "fall";
        }
        Assert.True(cut, "no cry cut another line short in 60 s of throws");
        // Leaves him so little health that he should die to the next throws, while the cry is
        // still up.
        boss.health = 0.01f;
        for (var i = 0; i < (int)(10f / Dt) && boss.currentState != BOSS_STATE.DEATH; i++)
        {
            if (i % (int)(0.3f / Dt) == 0 && BossView.ScreenPoint() is { } p)
            {
                Tap(p.X, p.Y);
            }
            Frames(1);
        }
        Assert.Equal(BOSS_STATE.DEATH, boss.currentState);
        // The kill's slow motion stretches the shrink.
        Seconds(2f);
        // Checked on each frame for four seconds, so a bubble that shrinks away and then pops up
        // again fails too.
        for (var i = 0; i < (int)(4f / Dt); i++)
        {
            Assert.Equal(0f, dialogue.dialogue!.LocalScale, 3);
            Frames(1);
        }
    }

    [Theory]
    [InlineData(WeaponCatalog.Brick)]
    [InlineData(WeaponCatalog.Toilet)]
    [InlineData(WeaponCatalog.FuelCan)]
    public void A_thrown_weapon_first_shows_well_ahead_of_the_camera(int weapon)
    {
        Seconds(1.5f);
        // The weapon is put in the inventory and set on the launcher directly, so this test does
        // not depend on the weapon bar.
        Inventory.Live!.AddItemToInventory(weapon);
        SceneObject.Find("Launcher")!.GetComponent<WeaponManager>()!.SetWeapon(weapon);
        var shooter = SceneObject.Find("Launcher")!.GetComponent<WeaponShooter>()!;
        var p = BossView.ScreenPoint()!.Value;
        Tap(p.X, p.Y);
        Frames(1);
        // Read one frame after the tap, while the object is still close to where it first
        // appeared.
        var thrown = shooter.LastLaunched!;
        var camera = Camera.Main!.Transform;
        // Projecting on the camera's forward axis measures depth only: an offset of 1 sideways and
        // 2 forward gives 2.
        var ahead = Vector3.Dot(thrown.Transform.Position - camera.Position, camera.Forward);
        Assert.True(ahead >= 1.5f, $"{thrown.Name} appears {ahead} m ahead of the camera");
    }

    [Theory]
    [InlineData("Weapon2", 1)]
    [InlineData("Weapon3", 2)]
    public void A_weapon_button_selects_its_weapon_without_throwing_anything(string button, int id)
    {
        Seconds(1.5f);
        Inventory.Live!.AddItemToInventory(id);
        // Gives the weapon bar a frame to show the button for the new item.
        Frames(1);
        var shooter = SceneObject.Find("Launcher")!.GetComponent<WeaponShooter>()!;
        var before = shooter.LaunchCount;
        var rect = UISystem.FindButton(button)!.RectTransform!.GetScreenRect();
        Tap(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        Frames(2);
        Assert.Equal(id, BossGame.currentWeaponID);
        // Checked after two frames and again half a second later, so that a delayed throw is
        // caught as well.
        Assert.Equal(before, shooter.LaunchCount);
        Seconds(0.5f);
        Assert.Equal(before, shooter.LaunchCount);
    }

    [Fact]
    public void The_weapon_bar_shows_owned_weapons_in_the_order_gained_and_keys_and_wheel_pick_them()
    {
        Seconds(1.5f);
        var bar = SceneObject.Find("WeaponBar")!.GetComponent<WeaponBar>()!;
        Assert.Equal([0], bar.Order);
        Assert.Null(UISystem.FindButton("Weapon2"));

        Inventory.Live!.AddItemToInventory(2);
        Inventory.Live.AddItemToInventory(1);
        Frames(1);
        // The bar follows the order of gaining, not the ids: 2 came first, so it stands before 1.
        Assert.Equal([0, 2, 1], bar.Order);
        Assert.NotNull(UISystem.FindButton("Weapon2"));

        // Digits name places in the bar, so 2 picks the second place, which holds weapon 2.
        // Scrolling by -1 then moves on to weapon 1 and wraps round to 0, and scrolling by 1 wraps
        // back to 1.
        Input.InjectKey(Key.Digit2);
        Frames(1);
        Assert.Equal(2, BossGame.currentWeaponID);
        Input.InjectScroll(-1f);
        Frames(1);
        Assert.Equal(1, BossGame.currentWeaponID);
        Input.InjectScroll(-1f);
        Frames(1);
        Assert.Equal(0, BossGame.currentWeaponID);
        Input.InjectScroll(1f);
        Frames(1);
        Assert.Equal(1, BossGame.currentWeaponID);
        // There is no ninth place, so the selection must stay as it is.
        Input.InjectKey(Key.Digit9);
        Frames(1);
        Assert.Equal(1, BossGame.currentWeaponID);
    }

    [Fact]
    public void A_fresh_start_owns_the_brick_and_the_rooftop_and_the_shops_are_wired_to_the_rewards()
    {
        Seconds(1f);
        Assert.Equal([0], Inventory.Live!.items.Select(i => i.itemID));
        Assert.Equal([0], Inventory.Live.maps.Select(i => i.itemID));
        var ads = GameAdsManager.instance!;
        Assert.IsType<WeaponShop>(ads.weaponShop);
        Assert.IsType<MapShop>(ads.mapShop);
        foreach (var name in new[] { "WeaponPrevButton", "WeaponNextButton", "WeaponSelectButton", "MapPrevButton", "MapNextButton", "MapSelectButton" })
        {
            // A missing object and a missing Button component both come out as null and fail here.
            Assert.NotNull(SceneObject.Find(name)?.GetComponent<Button>());
        }
    }

    [Fact]
    public void The_first_hits_burst_blood_that_the_renderer_can_see()
    {
        Seconds(1f);
        var emitter = SceneObject.Find("BloodEmitter")!.GetComponent<ParticleSystem>()!;
        var seen = 0;
        // Throws every 20 frames until particles are alive after a hit, giving up after 600
        // frames.
        for (var i = 0; i < 600 && seen == 0; i++)
        {
            if (i % 20 == 0 && BossView.ScreenPoint() is { } p)
            {
                Tap(p.X, p.Y);
            }
            Frames(1);
            if (Posts("OnHit") > 0)
            {
                seen = emitter.AliveCount;
            }
        }
        Assert.True(Posts("OnHit") > 0, "no hit landed");
        Assert.InRange(seen, 2, 7);
        // Live particles alone would not be drawn; the emitter must also be in the renderer's own
        // list.
        Assert.Contains(emitter, Engine.Render.ParticleSystems);
    }
}
