using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Boss;
using BossBash.Game.Weapons;
using BossBash.Ragdoll.Body;
using BossBash.Ragdoll.Components;

namespace BossBash.Content.Boss;

/// <summary>Designer values of a level's boss.</summary>
public sealed class BossSettings
{
    public float Health { get; init; } = 450f;

    /// <summary>Squared bone speed a contact must exceed to count as a hit.</summary>
    public float MinVelocity { get; init; } = 1.5f;

    /// <summary>Squared speed a hit must exceed to spray blood.</summary>
    public float SpeedForBloodSpray { get; init; } = 6f;

    public int BloodsCount { get; init; } = 10;

    public HumanoidProportions Proportions { get; init; } = HumanoidProportions.Default;
}

/// <summary>The boss's parts that the rest of a level wires to.</summary>
public sealed record BossParts(SceneObject Root, BossPawn Pawn, RagdollDriver Driver, BloodEmitter Blood, Material Material);

/// <summary>Builds the level's boss: the ragdoll, its look, the game rules and the hit effects.</summary>
public static class BossFactory
{
    /// <summary>
    /// Builds the boss standing with its feet at <paramref name="feet"/>, facing <paramref name="facing"/>
    /// (a horizontal direction). Call inside a scene build so designer values are in place before creation.
    /// </summary>
    public static BossParts Create(Vector3 feet, Vector3 facing, AudioMixerGroup? outdoor, BossSettings? settings = null)
    {
        var s = settings ?? new BossSettings();
        var yaw = MathF.Atan2(facing.X, facing.Z);
        var root = HumanoidBuilder.Build("Boss", feet, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw), s.Proportions);
        var ragdoll = root.GetComponent<RagdollDriver>()!;
        var balance = root.GetComponent<BalanceBehaviour>()!;
        var animator = root.GetComponent<PoseAnimator>()!;
        var material = BossPalette.CreateMaterial();

        var bones = new List<Rigidbody>();
        Rigidbody? pelvis = null;
        foreach (var spec in HumanoidLayout.Create(s.Proportions))
        {
            var bone = root.Transform.Find(spec.Name)?.SceneObject;
            var body = bone?.GetComponent<Rigidbody>();
            if (bone is null || body is null)
            {
                Log.Error($"Boss bone '{spec.Name}' has no rigid body; it takes no hits.");
                continue;
            }
            bones.Add(body);
            if (spec.Name == "Pelvis")
            {
                pelvis = body;
            }
            var broadcaster = bone.AddComponent<CollisionBroadcaster>();
            broadcaster.minVelocity = s.MinVelocity;
        }

        var impact = root.AddComponent<AudioSource>();
        Spatial(impact, 0.9f, outdoor);
        var voice = new SceneObject("Voice", root.Transform).AddComponent<AudioSource>();
        Spatial(voice, 1f, outdoor);

        var pawn = root.AddComponent(new BossPawn
        {
            puppet = balance,
            ragdollDriver = ragdoll,
            _animator = animator,
            pelvis = pelvis,
            health = s.Health,
            maxHealth = s.Health,
            impactSource = impact,
            voiceSource = voice,
            fallScreams = GameAudio.Family("scream_fall_"),
            hitSounds = GameAudio.Family("impact_flesh_"),
            // Grunts while he is fit; the worse cries once he is below half health.
            hurtSounds = [GameAudio.Get("hurt_1"), GameAudio.Get("hurt_2"), GameAudio.Get("hurt_5")],
            badlyHurtSounds = [GameAudio.Get("hurt_3"), GameAudio.Get("hurt_4"), GameAudio.Get("hurt_6")],
            deathCries = GameAudio.Family("death_cry"),
            voiceCooldown = 1.1f,
            bloodParticle = BloodEffects.SprayTemplate,
            speedForBloodSpray = s.SpeedForBloodSpray,
            bossMaterial = material,
            bloodTextures = BossPalette.BloodStages(),
            bloodsCount = s.BloodsCount,
        });
        pawn.fallScream = pawn.fallScreams.Length > 0 ? pawn.fallScreams[0] : null;
        pawn.bloodSkin = BossDresser.Dress(root, s.Proportions, material, pawn, balance);
        balance.OnLoseBalance += pawn.OnLoseBalance;
        balance.OnRegainBalance += pawn.OnRegainBalance;

        var holder = root.AddComponent(new BossBonesHolder { parts = bones.ToArray() });
        if (pelvis is not null)
        {
            pelvis.SceneObject.AddComponent(new PawnHolder { holder = holder });
        }

        var blood = BloodEffects.Emitter(root.Transform.Parent);
        return new BossParts(root, pawn, ragdoll, blood, material);
    }

    // The boss follows the one distance rule of every world sound.
    private static void Spatial(AudioSource source, float volume, AudioMixerGroup? outdoor)
    {
        SoundObjectSettings.SetSoundObjectParams(source);
        source.Volume = volume;
        source.OutputGroup = outdoor;
    }
}
