using System.Numerics;
using BossBash.Content.Ads;
using BossBash.Content.Boss;
using BossBash.Content.Goals;
using BossBash.Content.UI;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Levels;
using BossBash.Ragdoll.Components;

namespace BossBash.Content.Levels;

/// <summary>Where a level puts the shared rig: the boss, the camera, the sun and the end-of-match rules.</summary>
public sealed class LevelLayout
{
    public required Vector3 BossFeet { get; init; }

    /// <summary>Horizontal direction the boss faces at the start (towards the camera).</summary>
    public required Vector3 BossFacing { get; init; }

    public required Vector3 CameraPosition { get; init; }

    public required Vector3 CameraTarget { get; init; }

    public float FieldOfView { get; init; } = 52f;

    /// <summary>Direction the sunlight travels.</summary>
    public Vector3 SunDirection { get; init; } = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f));

    /// <summary>How far the boss may get from <see cref="FallCentre"/> before it counts as fallen off the level.</summary>
    public float FallDistance { get; init; } = 5f;

    /// <summary>
    /// Centre of the sphere the boss must stay in. Placed high above the level, a sphere reaches far sideways
    /// but little downwards, so walking about is fine and a drop of a few units is a fall.
    /// </summary>
    public Vector3? FallCentre { get; init; }

    /// <summary>Seconds the dead or fallen boss must lie still before the match ends.</summary>
    public float TimeToStop { get; init; } = 2.5f;

    /// <summary>Where the boss walks once woken (null: it stays where it is).</summary>
    public Vector3? WalkTarget { get; init; }

    public BossSettings Boss { get; init; } = new();

    /// <summary>Cash per unit of a hit's squared bone speed.</summary>
    public float CashPerImpact { get; init; } = 0.5f;

    public int MaxCashPerHit { get; init; } = 10;

    /// <summary>
    /// What the boss's health is worth, paid as damage is dealt: a kill earns it in full, so a weapon that kills in
    /// a few hits still pays a match's worth, while a long match of many hits earns more through the hits.
    /// </summary>
    public int CashForHealth { get; init; } = 900;

    public RenderSettings Sky { get; init; } = new();

    /// <summary>The level's gravity; every level sets its own, so none inherits the last level's.</summary>
    public Vector3 Gravity { get; init; } = LevelGravitySetup.Default;

    /// <summary>The box the boss's pelvis must stay in; leaving it ends the match.</summary>
    public Vector3 WorldMin { get; init; } = new(-80f, -30f, -80f);

    public Vector3 WorldMax { get; init; } = new(80f, 80f, 80f);

    /// <summary>Seconds a fallen or dead boss may go on moving before the match ends anyway.</summary>
    public float MaxDownTime { get; init; } = 15f;

    /// <summary>Colour of the sunlight.</summary>
    public Color? SunColor { get; init; }

    public float? SunIntensity { get; init; }
}

/// <summary>What the level kit made.</summary>
public sealed record LevelRig(CoreServicesRig Services, MatchParts Match, BossParts Boss, Camera Camera, Light Sun, SceneObject Rules);

/// <summary>
/// The rig every level shares, built in the order the components' creation steps rely on: money and
/// advertising (the game core before the ad components), sound before anything that plays, the interface
/// and launcher, then the camera, the boss and the rules that end a match. A level adds its own environment.
/// </summary>
public static class LevelBuilder
{
    public static LevelRig Build(int buildIndex, LevelLayout layout)
    {
        var services = CoreServices.AddTo();
        // Read when the network manager starts, which is after this scene is built.
        services.Network.houseAds = HouseAds.Entries;
        // Kept across loads: the first level's inventory stays, a later level's copy destroys itself.
        new SceneObject("Inventory").AddComponent(new Inventory { itemsBD = ItemCatalogue.Data });
        var look = MathUtil.LookRotation(layout.CameraTarget - layout.CameraPosition, Vector3.UnitY);
        var match = MatchBuilder.Build(buildIndex, layout.CameraPosition + Vector3.Transform(new Vector3(0f, -0.35f, 0.4f), look), look);

        var cameraObject = new SceneObject("MainCamera");
        cameraObject.Transform.SetPositionAndRotation(layout.CameraPosition, look);
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = layout.FieldOfView;
        cameraObject.AddComponent<AudioListener>();

        var sunObject = new SceneObject("Sun");
        sunObject.Transform.Rotation = MathUtil.LookRotation(layout.SunDirection, Vector3.UnitY);
        var sun = sunObject.AddComponent<Light>();
        if (layout.SunColor is { } sunColor)
        {
            sun.Color = sunColor;
        }
        if (layout.SunIntensity is { } intensity)
        {
            sun.Intensity = intensity;
        }
        EngineLoop.Current!.Render.Settings = layout.Sky;

        var boss = BossFactory.Create(layout.BossFeet, layout.BossFacing, match.Sound.outdoor, layout.Boss);
        if (layout.WalkTarget is { } target && boss.Root.GetComponent<WalkController>() is { } walk)
        {
            walk.targetPoint = target;
            walk.useTargetPoint = true;
        }

        services.Ads.weaponShop = match.UI.WeaponShop;
        services.Ads.mapShop = match.UI.MapShop;

        var hud = match.UI.Hud;
        SpeechBubbles.Build(hud.Window.tran!.Transform, boss.Pawn, match.Shooter);
        boss.Root.AddComponent(new HealthBarController { pawn = boss.Pawn, bar = hud.HealthBar, SlowEffect = hud.HealthBarSlow, fadeSpeed = 1.5f });
        var cash = new SceneObject("Cash");
        var cashUI = cash.AddComponent(new CashUI { cashAmount = hud.CashLabel });
        cash.AddComponent(new CashManager { ui = cashUI, dmgToCashMulti = layout.CashPerImpact, maxCashPerHit = layout.MaxCashPerHit, cashForHealth = layout.CashForHealth, healthWorth = layout.Boss.Health });

        var rules = new SceneObject("MatchRules");
        rules.Transform.Position = layout.FallCentre ?? layout.BossFeet + new Vector3(0f, 1f, 0f);
        rules.AddComponent(new BossStatusDetector { body = boss.Pawn.pelvis, timeToStop = layout.TimeToStop });
        rules.AddComponent(new FallTrigger { body = boss.Pawn, distance = layout.FallDistance });
        rules.AddComponent(new WorldBoundsDetector { body = boss.Pawn.pelvis, min = layout.WorldMin, max = layout.WorldMax, maxDownTime = layout.MaxDownTime });
        rules.AddComponent(new LevelGravitySetup { grav = layout.Gravity });
        FeelLayer.Build(match, boss, camera, cash.GetComponent<CashManager>()!, cashUI);
        GoalsLayer.Build(buildIndex, match);

        var rig = new LevelRig(services, match, boss, camera, sun, rules);
        PlayRig.Add(rig, hud, cash.GetComponent<CashManager>()!);
        FaceInset.Build(rig, hud);
        return rig;
    }
}
