using System.Collections;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Game.Weapons;

/// <summary>A thrown pistol that fires whenever it strikes something hard enough: recoil, shot, muzzle flash.</summary>
public sealed class PistolWeapon : Behaviour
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
            StartSequence(StartPlay());
        }
    }

    public AudioClip? GetSound() => WeaponClips.Pick(sounds);

    private IEnumerator StartPlay()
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
        yield return Wait.Seconds(0.1f);
        flash?.SetActive(false);
        yield return Wait.Seconds(emitDelay);
        bPlay = false;
    }
}
