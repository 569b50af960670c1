using System.Collections;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Game.Weapons;

/// <summary>Plays an impact sound from its pack when its own body hits something fast enough.</summary>
public sealed class SoundEmitter : Behaviour
{
    public AudioSource? source;
    public SoundPack? packSound;
    public float emitDelay = 0.5f;
    public bool bPlay;
    public float speedToPlay;

    protected override void OnCreate() => SoundObjectSettings.SetSoundObjectParams(source);

    protected override void OnContactBegin(Contact contact)
    {
        if (ImpactSoundGate.TryOpen(ref bPlay, SceneObject.GetComponent<Rigidbody>(), speedToPlay, out _volume))
        {
            StartSequence(StartPlay());
        }
    }

    public AudioClip? GetSound() => packSound?.GetSound();

    // The opening contact's volume, for the sound step.
    private float _volume = 1f;

    private IEnumerator StartPlay()
    {
        var clip = GetSound();
        if (source is not null && clip is not null)
        {
            source.PlayOneShot(clip, _volume);
        }
        yield return Wait.Seconds(emitDelay);
        bPlay = false;
    }
}
