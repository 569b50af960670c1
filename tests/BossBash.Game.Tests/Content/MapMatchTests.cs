/*
 * Plays whole matches on the real maps and checks that the map's own rule ends them, once and
 * without exceptions. PlayUntilTheEnd taps at the boss until OnBossStop is posted and then waits
 * for the result window; Shove helps where throws alone might take too long to move him. Further
 * tests cover the shop's dioramas, the start scene's cards and the gravity that one map changes. A
 * second class checks the fall rule by geometry alone, without playing.
 */
using System.Numerics;
using BossBash.Content;
using BossBash.Content.Boss;
using BossBash.Content.Levels;
using BossBash.Content.Shop;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Levels;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;

namespace BossBash.Game.Tests.Content;

/// <summary>Whole matches on the maps, each ended by its own rule.</summary>
public sealed class MapMatchTests : GameFixture
{
    public MapMatchTests() : base(GameContent.CreateBuildList())
    {
    }

    /// <summary>
    /// Gravity is static and outlives the engine, and the helipad match lowers it. It is written
    /// after the base has torn down, so this is the value the next test finds.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        PhysicsWorld.Gravity = LevelGravitySetup.Default;
    }

    /// <summary>Throws at the boss every <paramref name="every"/> seconds until the match ends or time runs out.</summary>
    private void PlayUntilTheEnd(float seconds, float every = 0.35f)
    {
        // Times become whole frames: with a Dt of 1/60, 70 seconds make 4200 frames and 0.35
        // seconds a tap on every 21st. An interval shorter than half a frame would round to 0, and
        // the remainder below would divide by zero, so keep it at one frame or more.
        var frames = (int)MathF.Round(seconds / Dt);
        var period = (int)MathF.Round(every / Dt);
        for (var i = 0; i < frames && Posts("OnBossStop") == 0; i++)
        {
            // A tap that falls due while shooting is off or the boss has no screen point is
            // dropped, not made up for later; the next chance comes one period on.
            if (i % period == 0 && BossGame.bCanShoot && BossView.ScreenPoint() is { } p)
            {
                Tap(p.X, p.Y);
            }
            Frames(1);
        }
        // The knockout replay plays before the result window comes in.
        for (var i = 0; i < 1600 && GUIManager.Instance!.CurrentWindowId != 1; i++)
        {
            // The wait is bounded, so a result window that never comes shows as a failed assert in
            // the caller and not as a hanging test.
            Frames(1);
        }
        // In this extra second a late second OnBossStop would still be counted, which the callers'
        // checks for exactly one rely on.
        Seconds(1f);
    }

    /// <summary>Adds a velocity to every bone of the boss at once.</summary>
    private static void Shove(Vector3 velocity)
    {
        var bones = new List<Rigidbody>();
        BossPawn.Instance!.SceneObject.GetComponentsInChildren(bones);
        foreach (var bone in bones)
        {
            // Equal additions leave the bones' velocities relative to each other as they were, so
            // the body is thrown as a whole and the joints are not torn at.
            bone.Velocity += velocity;
        }
    }

    /// <summary>
    /// The rows are build indices, so the level must hold the boss upright with no input at all: no
    /// damage, no fall and no stop within twelve seconds.
    /// </summary>
    [Theory]
    [MemberData(nameof(ContentRows.MapBuildIndices), MemberType = typeof(ContentRows))]
    public void Left_alone_the_boss_stays_up_alive_and_the_match_goes_on(int level)
    {
        Engine.Scenes.LoadSceneNow(level);
        var boss = BossPawn.Instance!;
        var pelvis = boss.pelvis!;
        Seconds(12f);
        Assert.Equal(boss.maxHealth, boss.health);
        Assert.Equal(BOSS_STATE.ALIVE, boss.currentState);
        Assert.False(boss.falled, $"pelvis {pelvis.Position}");
        // Upright: the pelvis is still well above the lowest bone.
        var lowest = float.MaxValue;
        foreach (var bone in boss.ragdollDriver!.Bones)
        {
            lowest = MathF.Min(lowest, bone.Position.Y);
        }
        // Measuring against the lowest bone makes the check independent of the map's height. A
        // pelvis at 10.9 over a lowest bone at 10.0 passes with 0.9; lying down, 10.2 over 10.0
        // leaves 0.2 and fails.
        Assert.True(pelvis.Position.Y - lowest > 0.6f, $"pelvis {pelvis.Position}, lowest bone {lowest}");
        Assert.Equal(0, Posts("OnBossStop"));
        // Window 2 is open while the match runs; window 1 takes its place when it has ended.
        Assert.Equal(2, GUIManager.Instance!.CurrentWindowId);
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void Every_map_has_a_diorama_that_fits_on_the_shops_base()
    {
        foreach (var template in MapCatalog.Rows.Select(m => m.Diorama))
        {
            var root = template.Instantiate();
            var renderers = new List<MeshRenderer>();
            root.GetComponentsInChildren(renderers);
            Assert.True(renderers.Count >= 6, $"{template.Name}: {renderers.Count} parts");
            Assert.NotNull(root.Transform.FindDeep("Boss"));
            Assert.Null(root.Transform.FindDeep("Cart"));
            foreach (var r in renderers)
            {
                // The centre of the mesh's bounds is taken to world space and only its X and Z
                // count, so a part at (0.3, 2, 0.4) lies 0.5 from the axis however high it is. The
                // distance is taken from the world origin, which means the diorama has to be
                // instantiated there. A part's outer edge may reach past the base; its centre may
                // not, beyond the 0.1 of tolerance.
                var (min, max) = r.Mesh!.Bounds;
                var centre = r.Transform.TransformPoint((min + max) / 2f);
                Assert.True(new Vector2(centre.X, centre.Z).Length() <= MapDioramas.BaseRadius + 0.1f, $"{template.Name}: {r.Name} at {centre}");
            }
        }
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void The_start_scene_offers_every_map_and_the_last_button_loads_the_helipad()
    {
        Engine.Scenes.LoadSceneNow(GameContent.StartScene);
        Seconds(4.2f);
        UISystem.FindButton("PlayButton")!.Click();
        Frames(1);
        for (var i = 1; i <= GameContent.Locations.Length; i++)
        {
            Assert.NotNull(UISystem.FindButton("Location" + i));
        }
        // The loop above follows the length of the list and would also pass with a map missing, so
        // the count is pinned here.
        Assert.Equal(5, GameContent.Locations.Length);
        Assert.Null(UISystem.FindButton("Location6"));
        // An owned helipad loads (an unowned one opens the map shop instead).
        Inventory.Live!.AddMapToInventory(ShopCatalogue.Maps[4].Item.itemID);
        UISystem.FindButton("Location5")!.Click();
        Seconds(2.2f);
        Assert.Equal(GameContent.HelipadLevel, Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Island_the_sea_kills_the_boss_and_ends_the_match_once()
    {
        Engine.Scenes.LoadSceneNow(GameContent.IslandLevel);
        PlayUntilTheEnd(70f);
        // The sea kills through KillPawn, which must be posted once even though the boss stays in
        // the water afterwards.
        Assert.Equal(1, Posts("KillPawn"));
        Assert.Equal(1, Posts("OnBossStop"));
        Assert.Equal(BOSS_STATE.DEATH, BossPawn.Instance!.currentState);
        // The island rule removes itself when it ends the match.
        Assert.Empty(Scenes.Named("WaterRules"));
        Assert.Equal(1, GUIManager.Instance!.CurrentWindowId);
        Assert.Equal(0, Log.ExceptionCount);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Harbour_the_dead_boss_lying_in_the_water_ends_the_match_once()
    {
        Engine.Scenes.LoadSceneNow(GameContent.HarbourLevel);
        Seconds(2f);
        // A blow that sends him over the edge into the basin; the shark and the throws do the rest.
        Shove(new Vector3(0f, 2.5f, 5f));
        PlayUntilTheEnd(80f);
        var boss = BossPawn.Instance!;
        // The message gathers the counts and the boss's state, because a bare count would not tell
        // whether he missed the water, survived or was stopped twice.
        Assert.True(Posts("OnBossStop") == 1, $"stops {Posts("OnBossStop")} hits {Posts("OnHit")} health {boss.health} state {boss.currentState} pelvis {boss.pelvis!.Position}");
        Assert.True(boss.health <= 0f);
        // Here he dies by losing his health, unlike on the island, where the water itself kills
        // him.
        Assert.Equal(0, Posts("KillPawn"));
        // The port rule removes itself when it ends the match.
        Assert.Empty(Scenes.Named("WaterRules"));
        Assert.Equal(1, GUIManager.Instance!.CurrentWindowId);
        Assert.Equal(0, Log.ExceptionCount);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Mountain_knocked_off_the_cart_the_boss_is_followed_by_the_path_camera_and_the_match_ends()
    {
        Engine.Scenes.LoadSceneNow(GameContent.MountainLevel);
        var cart = SceneObject.Find("Cart")!;
        // Read before the first frame, so that the distance below covers the cart's whole way.
        var cartStart = cart.Transform.Position;
        var fallCamera = SceneObject.Find("FallCamera")!;
        Seconds(4f);
        Assert.True(cart.GetComponent<CarControl>()!.bGo);
        Assert.True(Vector3.Distance(cartStart, cart.Transform.Position) > 1f, "the cart has not set off");
        // Taken after the cart has set off and before the shove, so the movement asserted at the
        // end belongs to the fall.
        var before = fallCamera.Transform.Position;
        // A shove toward the ravine, as a heavy hit from the side would give.
        Shove(new Vector3(-7f, 3f, 0f));
        PlayUntilTheEnd(60f);
        Assert.Equal(1, Posts("OnBossFall"));
        Assert.Equal(1, Posts("OnBossStop"));
        // The fall camera must have become the main one, and not merely have moved unseen.
        Assert.Same(fallCamera.GetComponent<Camera>(), Camera.Main);
        Assert.True(fallCamera.GetComponent<CameraController>()!.bFallow);
        Assert.True(Vector3.Distance(before, fallCamera.Transform.Position) > 1f, "the path camera did not move");
        Assert.Equal(1, GUIManager.Instance!.CurrentWindowId);
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void Helipad_a_match_ends_in_low_gravity_and_the_start_scene_after_it_has_normal_gravity_again()
    {
        Engine.Scenes.LoadSceneNow(GameContent.HelipadLevel);
        // Two frames let the level's own set-up run before its gravity is read.
        Frames(2);
        Assert.Equal(HelipadScene.LowGravity, PhysicsWorld.Gravity);
        PlayUntilTheEnd(80f);
        Assert.Equal(1, Posts("OnBossStop"));
        // The end of the match must leave gravity low, since the level is still on show behind the
        // result window; it is the next scene that brings the default back.
        Assert.Equal(HelipadScene.LowGravity, PhysicsWorld.Gravity);
        Assert.Equal(1, GUIManager.Instance!.CurrentWindowId);
        Assert.Equal(0, Log.ExceptionCount);
        Engine.Scenes.LoadSceneNow(GameContent.StartScene);
        Frames(2);
        Assert.Equal(LevelGravitySetup.Default, PhysicsWorld.Gravity);
    }
}

/// <summary>Where a fall is judged: a boss lying anywhere on the level is never fallen, a drop past its edge is.</summary>
public sealed class FallSphereTests : GameFixture
{
    public FallSphereTests() : base(GameContent.CreateBuildList())
    {
    }

    /// <summary>
    /// The helipad rows load the level that lowers the static gravity, so it is put back here too.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        PhysicsWorld.Gravity = LevelGravitySetup.Default;
    }

    /// <summary>
    /// Gives ten rows, five for each of two maps: the four corners, drawn in a little from the
    /// edge, must count as on the level, and one point below and beyond the edge as fallen. Corners
    /// are the hardest case for a sphere, because they lie farthest from the middle.
    /// </summary>
    public static TheoryData<int, Vector3, bool> Points()
    {
        var data = new TheoryData<int, Vector3, bool>();
        // The 0.12 lifts the point off the surface to about where the pelvis of a lying body would
        // be.
        var roof = Rooftop.RoofHeight + 0.12f;
        foreach (var x in new[] { -7.8f, 7.8f })
        {
            foreach (var z in new[] { Rooftop.RoofFront + 0.2f, Rooftop.RoofBack - 0.2f })
            {
                data.Add(GameContent.RooftopLevel, new Vector3(x, roof, z), false);
            }
        }
        // Two below the roof and one past its back edge: a boss just over the side must already
        // count as fallen.
        data.Add(GameContent.RooftopLevel, new Vector3(0f, Rooftop.RoofHeight - 2f, Rooftop.RoofBack + 1f), true);
        var pad = HelipadScene.PadTop + 0.12f;
        var edge = HelipadScene.TowerHalf - 0.3f;
        foreach (var x in new[] { -edge, edge })
        {
            foreach (var z in new[] { -edge, edge })
            {
                data.Add(GameContent.HelipadLevel, new Vector3(x, pad, z), false);
            }
        }
        data.Add(GameContent.HelipadLevel, new Vector3(0f, HelipadScene.PadTop - 1f, HelipadScene.TowerHalf + 0.5f), true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void A_pelvis_lying_on_the_level_is_inside_the_fall_sphere_and_one_past_the_edge_is_not(int level, Vector3 pelvis, bool fallen)
    {
        Engine.Scenes.LoadSceneNow(level);
        Frames(1);
        var trigger = SceneObject.Find("MatchRules")!.GetComponent<FallTrigger>()!;
        // The distance is worked out here from the trigger's own position and radius, so no boss
        // has to be moved. A pelvis at exactly the radius is still inside.
        Assert.Equal(fallen, Vector3.Distance(trigger.Transform.Position, pelvis) > trigger.distance);
    }
}
