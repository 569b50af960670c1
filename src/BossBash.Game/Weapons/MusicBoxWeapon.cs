namespace BossBash.Game.Weapons;

/// <summary>A music box that plays a tune as it is thrown and sets the boss dancing; one impact sound, then spent.</summary>
public sealed class MusicBoxWeapon : Behaviour
{
    public SoundPack? sounds;
    public AudioClip[] music = Array.Empty<AudioClip>();

    /// <summary>The boss's chuckle as he starts to dance (on his own voice); none leaves him quiet.</summary>
    public AudioClip? danceLaugh;
    public bool bPlay;
    public float speedToPlay;

    protected override void OnCreate()
    {
        WeaponClips.CheckNotEmpty(this, nameof(sounds), sounds);
        WeaponClips.CheckNotEmpty(this, nameof(music), music);
    }

    protected override void OnStart()
    {
        WeaponClips.PlayAt(GetLoughtSound(), Transform.Position);
        var boss = BossPawn.Instance;
        if (boss is not null && !boss.IsDestroyed && boss._animator is not null)
        {
            boss._animator.SetFloat("DanceID", Rand.Range(1, 3));
            WeaponTally.Add(WeaponTally.Dance);
            if (danceLaugh is not null && boss.voiceSource is { } voice && boss.currentState != BOSS_STATE.DEATH)
            {
                voice.PlayOneShot(danceLaugh, 0.8f);
            }
        }
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (ImpactSoundGate.TryOpen(ref bPlay, SceneObject.GetComponent<Rigidbody>(), speedToPlay))
        {
            StartPlay();
        }
    }

    public AudioClip? GetSound() => sounds?.GetSound();

    public AudioClip? GetLoughtSound() => WeaponClips.Pick(music);

    public void StartPlay() => WeaponClips.PlayAt(GetSound(), Transform.Position);
}
