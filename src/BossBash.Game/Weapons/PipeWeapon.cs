using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Game.Weapons;

/// <summary>A pipe that hisses when thrown and bursts on its first hard contact: sound, effect, gone.</summary>
public sealed class PipeWeapon : Behaviour
{
    public AudioClip[] sounds = Array.Empty<AudioClip>();
    public AudioClip[] loughtSounds = Array.Empty<AudioClip>();

    /// <summary>Volume of the launch hiss, which plays by the player's ear: under the burst at the boss.</summary>
    public float loughtVolume = 1f;
    public bool bPlay;
    public float speedToPlay;
    public ObjectTemplate? particleEffect;

    protected override void OnCreate()
    {
        WeaponClips.CheckNotEmpty(this, nameof(sounds), sounds);
        WeaponClips.CheckNotEmpty(this, nameof(loughtSounds), loughtSounds);
    }

    protected override void OnStart() => WeaponClips.PlayAt(GetLoughtSound(), Transform.Position, loughtVolume);

    protected override void OnContactBegin(Contact contact)
    {
        if (ImpactSoundGate.TryOpen(ref bPlay, SceneObject.GetComponent<Rigidbody>(), speedToPlay))
        {
            StartPlay();
        }
    }

    public AudioClip? GetSound() => WeaponClips.Pick(sounds);

    public AudioClip? GetLoughtSound() => WeaponClips.Pick(loughtSounds);

    public void StartPlay()
    {
        var at = Transform.Position;
        WeaponClips.PlayAt(GetSound(), at);
        particleEffect?.Instantiate(at, Quaternion.Identity);
        WeaponTally.Add(WeaponTally.Burst);
        SceneObject.Destroy(SceneObject);
    }
}
