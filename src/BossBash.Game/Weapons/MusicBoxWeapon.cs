using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Game.Boss;

namespace BossBash.Game.Weapons;

/// <summary>
/// A music box that plays a tune as it is thrown; where it lands near the boss (within <see cref="danceRadius"/> of
/// his pelvis) it sets him dancing. One impact sound, then spent.
/// </summary>
public sealed class MusicBoxWeapon : Behaviour
{
    public SoundPack? sounds;
    public AudioClip[] music = Array.Empty<AudioClip>();

    /// <summary>The boss's chuckle as he starts to dance (on his own voice); none leaves him quiet.</summary>
    public AudioClip? danceLaugh;
    public bool bPlay;
    public float speedToPlay;

    /// <summary>Metres from the pelvis within which the box's first landing starts the dance.</summary>
    public float danceRadius = 2.5f;

    public bool bDanced;

    protected override void OnCreate()
    {
        WeaponClips.CheckNotEmpty(this, nameof(sounds), sounds);
        WeaponClips.CheckNotEmpty(this, nameof(music), music);
    }

    protected override void OnStart() => WeaponClips.PlayAt(GetLoughtSound(), Transform.Position);

    protected override void OnContactBegin(Contact contact)
    {
        TryDance();
        if (ImpactSoundGate.TryOpen(ref bPlay, SceneObject.GetComponent<Rigidbody>(), speedToPlay))
        {
            StartPlay();
        }
    }

    // The tune must reach him: a box that lands far off plays to nobody.
    private void TryDance()
    {
        if (bDanced)
        {
            return;
        }
        bDanced = true;
        var boss = BossPawn.Instance;
        if (boss is null || boss.IsDestroyed || boss._animator is null || boss.pelvis is null || boss.currentState == BOSS_STATE.DEATH)
        {
            return;
        }
        if (Vector3.Distance(boss.pelvis.Transform.Position, Transform.Position) <= danceRadius)
        {
            boss._animator.SetFloat("DanceID", Rand.Range(1, 3));
            WeaponTally.Add(WeaponTally.Dance);
            if (danceLaugh is not null && boss.voiceSource is { } voice)
            {
                voice.PlayOneShot(danceLaugh, 0.8f);
            }
        }
    }

    public AudioClip? GetSound() => sounds?.GetSound();

    public AudioClip? GetLoughtSound() => WeaponClips.Pick(music);

    public void StartPlay() => WeaponClips.PlayAt(GetSound(), Transform.Position);
}
