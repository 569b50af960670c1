using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Game.Weapons;

/// <summary>A thrown pistol that fires whenever it strikes something hard enough: recoil, shot, muzzle flash.</summary>
public sealed class PistolWeapon : Behaviour, IReusable
{
    public AudioSource? source;
    public AudioClip[] sounds = Array.Empty<AudioClip>();
    public float emitDelay = 0.5f;
    public bool bPlay;
    public float speedToPlay;
    public SceneObject? flash;
    public float power;

    protected override void OnCreate() => WeaponClips.CheckNotEmpty(this, nameof(sounds), sounds);

    protected override void OnContactBegin(Contact contact)
    {
        if (ImpactSoundGate.TryOpen(ref bPlay, SceneObject.GetComponent<Rigidbody>(), speedToPlay))
        {
            StartPlay();
        }
    }

    public AudioClip? GetSound() => WeaponClips.Pick(sounds);

    private const int FlashOff = 0;
    private const int Rearm = 1;

    private void StartPlay()
    {
        // Kicks back against the barrel, in world axes: Forward is already a world direction, and turning it by the
        // pistol's rotation a second time sent the kick sideways or forwards.
        SceneObject.GetComponent<Rigidbody>()?.AddForce(-power * Transform.Forward, ForceMode.Force);
        var clip = GetSound();
        if (source is not null && clip is not null)
        {
            source.PlayOneShot(clip);
        }
        WeaponTally.Add(WeaponTally.Shot);
        flash?.SetActive(true);
        StartTimer(0.1f, FlashOff);
    }

    protected override void OnTimer(int tag)
    {
        if (tag == FlashOff)
        {
            flash?.SetActive(false);
            StartTimer(emitDelay, Rearm);
        }
        else
        {
            bPlay = false;
        }
    }

    // Armed again with the flash off: a reused pistol fires on its first hard impact, as a new one does.
    public void ResetForReuse()
    {
        bPlay = false;
        flash?.SetActive(false);
    }
}
