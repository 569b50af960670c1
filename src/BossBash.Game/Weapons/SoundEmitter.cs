using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Game.Weapons;

/// <summary>Plays an impact sound from its pack when its own body hits something fast enough.</summary>
public sealed class SoundEmitter : Behaviour, IReusable
{
    public AudioSource? source;
    public SoundPack? packSound;
    public float emitDelay = 0.5f;
    public bool bPlay;
    public float speedToPlay;

    protected override void OnCreate() => SoundObjectSettings.SetSoundObjectParams(source);

    protected override void OnContactBegin(Contact contact)
    {
        if (ImpactSoundGate.TryOpen(ref bPlay, SceneObject.GetComponent<Rigidbody>(), speedToPlay, out var volume))
        {
            StartPlay(volume);
        }
    }

    public AudioClip? GetSound() => packSound?.GetSound();

    // A timer, not a sequence, for the lock-out: a pile of bricks plays hundreds of these.
    private void StartPlay(float volume)
    {
        var clip = GetSound();
        if (source is not null && clip is not null)
        {
            source.PlayOneShot(clip, volume);
        }
        StartTimer(emitDelay);
    }

    protected override void OnTimer(int tag) => bPlay = false;

    // A reused weapon sounds on its first impact, as a new one does.
    public void ResetForReuse() => bPlay = false;
}
