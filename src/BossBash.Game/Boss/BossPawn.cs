using System.Collections;
using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Game.Core;
using BossBash.Game.Weapons;
using BossBash.Ragdoll.Components;

namespace BossBash.Game.Boss;

/// <summary>The boss's game rules: health, hits, blood, voice, falling off the level and death.</summary>
public sealed class BossPawn : Behaviour
{
    public static BossPawn? Instance { get => LoopSingleton.Get<BossPawn>(); set => LoopSingleton.Set(value); }

    public bool bDeath;
    public WalkController? ai;
    public BalanceBehaviour? puppet;
    public object? puppetFall;
    public RagdollDriver? ragdollDriver;
    public float minCollisionImpulse = 1f;
    public float health;
    public BOSS_STATE currentState = BOSS_STATE.ALIVE;
    public Rigidbody? pelvis;
    public float maxHealth;
    public AudioSource? impactSource;
    public AudioSource? voiceSource;
    public AudioClip? fallScream;
    public AudioClip[] fallScreams = Array.Empty<AudioClip>();
    public AudioClip[] hitSounds = Array.Empty<AudioClip>();
    public AudioClip[] hurtSounds = Array.Empty<AudioClip>();

    /// <summary>Pain lines for a boss below half health; empty uses <see cref="hurtSounds"/> throughout.</summary>
    public AudioClip[] badlyHurtSounds = Array.Empty<AudioClip>();

    /// <summary>The cry of the blow that kills him.</summary>
    public AudioClip[] deathCries = Array.Empty<AudioClip>();

    /// <summary>Seconds of quiet after a pain line ends before the next may start, so he speaks to some hits, not all.</summary>
    public float voiceCooldown;
    public ObjectTemplate? bloodParticle;
    public float speedForBloodSpray;
    public bool isImpactPlaying;
    public bool isVoiceSoundPlaying;
    /// <summary>The boss's skin material, as the level set it; blood no longer goes over it whole (see <see cref="bloodSkin"/>).</summary>
    public Material? bossMaterial;

    /// <summary>The level's four blood-stage textures, kept with the scene's data; the stage now shows as the marks' weight.</summary>
    public Texture2D[] bloodTextures = Array.Empty<Texture2D>();

    /// <summary>How bloody he is, 0 (least) to 3, from the health left; it sets how heavy his blood marks are drawn.</summary>
    public int bloodStage;

    /// <summary>The skinned body the blood marks are painted on; without it the marks are kept but not shown.</summary>
    public SkinnedMeshRenderer? bloodSkin;

    /// <summary>Where he was hit, a mark per wound.</summary>
    public readonly BloodMarks bloodMarks = new();
    public PoseAnimator? _animator;
    public float lastImpulse;
    public List<SceneObject> bloods = new();
    public int bloodsCount = 10;
    public bool falled;

    private bool _subscribedImpulse;

    protected override void OnCreate()
    {
        Instance = this;
        ReportMissingPieces();
        _animator?.SetFloat("FallAnimID", Rand.Range(0, 3));
        BloodTextureCalculator();
        ai = SceneObject.GetComponent<WalkController>();
        if (ai is not null)
        {
            ai.Enabled = false;
        }
        if (puppet is not null)
        {
            // A dead boss stays dead under impulses: the handler re-runs Die when health is gone.
            puppet.OnCollisionImpulse += OnCollisionImpulse;
            _subscribedImpulse = true;
        }
    }

    protected override void OnStart()
    {
        var bus = NotificationsManager.Instance;
        bus.AddListener(this, "OnHit");
        bus.AddListener(this, "KillPawn");
    }

    protected override void OnDestroyed()
    {
        if (puppet is not null && _subscribedImpulse)
        {
            puppet.OnCollisionImpulse -= OnCollisionImpulse;
            _subscribedImpulse = false;
        }
    }

    public void OnHit(CollisionBroadcaster comp)
    {
        if (ai is not null && !ai.Enabled)
        {
            ai.Enabled = true;
        }
        ClearBloods();
        if (comp.speed > speedForBloodSpray && bloods.Count < bloodsCount && bloodParticle is not null)
        {
            var spray = bloodParticle.Instantiate(comp.Transform.Position, Quaternion.Identity);
            bloods.Add(spray);
        }
        StampBlood(comp);
        _hitVolume = WeaponClips.ImpactVolume(comp.speed);
        PlaySoundFX();
        BloodTextureCalculator();
        health -= comp.speed;
        if (health <= 0f)
        {
            Die();
        }
    }

    public void KillPawn() => Die();

    public void Die()
    {
        // The first death cries out; the dead boss re-running this under further hits stays silent.
        if (currentState != BOSS_STATE.DEATH && voiceSource is not null && WeaponClips.PickOwnDraw(deathCries) is { } cry)
        {
            voiceSource.Stop();
            voiceSource.PlayOneShot(cry);
        }
        bDeath = true;
        currentState = BOSS_STATE.DEATH;
        if (ragdollDriver is not null)
        {
            ragdollDriver.Kill();
            ragdollDriver.muscleWeight = 0f;
        }
    }

    public void EnableAI()
    {
        if (ai is not null && !ai.Enabled)
        {
            ai.Enabled = true;
        }
    }

    public void OnFallingDown()
    {
        BossGame.bCanShoot = false;
        Log.Info("FALLING DOWN");
        falled = true;
        var scream = GetFallScreamSound();
        if (voiceSource is not null && scream is not null)
        {
            // The scream takes over from a pain line still sounding: one voice at a time.
            voiceSource.Stop();
            voiceSource.Clip = scream;
            voiceSource.Play();
        }
    }

    public void OnLoseBalance()
    {
        var body = SceneObject.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = true;
        }
    }

    public void OnRegainBalance()
    {
        var body = SceneObject.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = false;
        }
    }

    public void ClearBloods() => bloods.RemoveAll(static b => b.IsDestroyed);

    /// <summary>Picks the blood stage from health and paints the marks on the body at that stage's weight.</summary>
    public void BloodTextureCalculator()
    {
        if (maxHealth != 0f)
        {
            var r = health / maxHealth;
            if (checkRange(r, 0.75f, 1f))
            {
                bloodStage = 0;
            }
            if (checkRange(r, 0.5f, 0.75f))
            {
                bloodStage = 1;
            }
            if (checkRange(r, 0.25f, 0.5f))
            {
                bloodStage = 2;
            }
            if (checkRange(r, 0f, 0.25f))
            {
                bloodStage = 3;
            }
        }
        ShowBloodMarks();
    }

    /// <summary>Washes the blood off: no marks, the cleanest stage once health is back.</summary>
    public void ClearBloodMarks()
    {
        bloodMarks.Clear();
        BloodTextureCalculator();
    }

    // The mark goes on the skin over the contact: the collider the contact touched lies inside the body or proud of it.
    private void StampBlood(CollisionBroadcaster comp)
    {
        var bone = comp.Transform;
        var local = bone.InverseTransformPoint(comp.point);
        if (!float.IsFinite(local.X + local.Y + local.Z))
        {
            return;
        }
        if (bloodSkin is not null && Array.IndexOf(bloodSkin.Bones, bone) is var index and >= 0)
        {
            local = bloodSkin.NearestOnSkin(index, local);
        }
        bloodMarks.Stamp(bone, local, Math.Clamp(comp.speed / FullBloodSpeed, 0f, 1f));
    }

    // Squared bone speed of a hit that brings the most blood; bricks land 2-20.
    private const float FullBloodSpeed = 30f;

    // The whole list goes to the skin on every change (a hit, a stage, a wash), never per frame.
    private void ShowBloodMarks()
    {
        if (bloodSkin is null)
        {
            return;
        }
        bloodSkin.ClearMarks();
        // Each stage spreads and darkens every mark a little more: he looks worse as he weakens.
        var spread = 1f + 0.12f * bloodStage;
        var soak = 0.1f * bloodStage;
        foreach (ref readonly var m in bloodMarks.All)
        {
            bloodSkin.AddMark(Array.IndexOf(bloodSkin.Bones, m.Bone), m.Local, m.Radius * spread, m.Heaviness + soak, m.Seed);
        }
    }

    public bool checkRange(float value, float a, float b) => a <= value && value <= b;

    public void PlaySoundFX()
    {
        if (!isImpactPlaying)
        {
            StartSequence(PlayImpactSound());
        }
        if (currentState != BOSS_STATE.DEATH && !isVoiceSoundPlaying)
        {
            StartSequence(PlayVoiceSound());
        }
    }

    private IEnumerator PlayImpactSound()
    {
        isImpactPlaying = true;
        var clip = GetHitSound();
        if (clip is not null)
        {
            impactSource?.PlayOneShot(clip, _hitVolume);
        }
        yield return Wait.Seconds(0.2f);
        isImpactPlaying = false;
    }

    private IEnumerator PlayVoiceSound()
    {
        isVoiceSoundPlaying = true;
        var clip = GetHurtSound();
        // Never two lines at once, and not one for every hit: a line waits for the last to end and the cool-down.
        if (clip is not null && Time.UnscaledTime >= _voiceFreeAt)
        {
            voiceSource?.PlayOneShot(clip);
            _voiceFreeAt = Time.UnscaledTime + clip.Length + voiceCooldown;
        }
        yield return Wait.Seconds(0.2f);
        isVoiceSoundPlaying = false;
    }

    public AudioClip? GetFallScreamSound() => Pick(fallScreams);

    public AudioClip? GetHitSound() => Pick(hitSounds);

    /// <summary>A pain line that follows his state: the worse lines once he is below half health.</summary>
    public AudioClip? GetHurtSound() =>
        badlyHurtSounds.Length > 0 && maxHealth > 0f && health < maxHealth * 0.5f ? Pick(badlyHurtSounds) : Pick(hurtSounds);

    private static AudioClip? Pick(AudioClip[] clips) => WeaponClips.Pick(clips);

    // Unscaled time from which the next pain line may start.
    private float _voiceFreeAt;

    // The struck bone's speed sets the hit's loudness; the next hit sound uses it.
    private float _hitVolume = 1f;

    /// <summary>Records strong collision impulses and keeps a dead boss dead.</summary>
    public void OnCollisionImpulse(Rigidbody m, float impulse)
    {
        if (impulse < minCollisionImpulse)
        {
            return;
        }
        lastImpulse = impulse;
        if (health <= 0f)
        {
            Die();
        }
    }

    private void ReportMissingPieces()
    {
        if (hitSounds.Length == 0 || hurtSounds.Length == 0 || fallScreams.Length == 0)
        {
            Log.Error($"BossPawn on '{Name}': an empty sound list (hit {hitSounds.Length}, hurt {hurtSounds.Length}, fall {fallScreams.Length}); those sounds stay silent.");
        }
    }
}
