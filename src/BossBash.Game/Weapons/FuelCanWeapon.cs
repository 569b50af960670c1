using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Game.Weapons;

/// <summary>A fuel can that explodes on its first hard contact: sound, effect, gone. The push is the effect's.</summary>
public sealed class FuelCanWeapon : Behaviour
{
    public AudioClip[] explosionSounds = Array.Empty<AudioClip>();
    public bool bPlay;
    public float speedToPlay;
    public ObjectTemplate? particleEffect;

    protected override void OnCreate() => WeaponClips.CheckNotEmpty(this, nameof(explosionSounds), explosionSounds);

    protected override void OnContactBegin(Contact contact)
    {
        if (ImpactSoundGate.TryOpen(ref bPlay, SceneObject.GetComponent<Rigidbody>(), speedToPlay))
        {
            StartPlay();
        }
    }

    public AudioClip? GetSound() => WeaponClips.Pick(explosionSounds);

    public void StartPlay()
    {
        var at = Transform.Position;
        WeaponClips.PlayAt(GetSound(), at);
        particleEffect?.Instantiate(at, Quaternion.Identity);
        WeaponTally.Add(WeaponTally.Explosion);
        SceneObject.Destroy(SceneObject);
    }
}
