using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Game.Weapons;

/// <summary>A prop held in place until a fast body strikes it; then it falls under physics and sounds on impacts.</summary>
public sealed class DynamicObject : Behaviour
{
    private AudioSource? source;

    public bool isBroken;
    public float emitDelay = 0.5f;
    public bool bPlay;
    public float speedToPlay = 0.5f;
    public float speedToBreak = 5f;
    public SoundPack? packSound;

    protected override void OnCreate()
    {
        var body = SceneObject.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = true;
        }
        source = SceneObject.GetComponent<AudioSource>();
    }

    protected override void OnStart()
    {
        if (source is not null)
        {
            SoundObjectSettings.SetSoundObjectParams(source);
        }
    }

    protected override void OnContactBegin(Contact contact)
    {
        var body = SceneObject.GetComponent<Rigidbody>();
        if (!isBroken && body is not null)
        {
            // Only a body on the striking collider's own object counts, not one on a parent.
            var striker = contact.Other.SceneObject.GetComponent<Rigidbody>();
            if (striker is not null && striker.Velocity.LengthSquared() > speedToBreak)
            {
                isBroken = true;
                body.IsKinematic = false;
            }
        }
        if (ImpactSoundGate.TryOpen(ref bPlay, body, speedToPlay, out var volume))
        {
            StartPlay(volume);
        }
    }

    public AudioClip? GetSound() => packSound?.GetSound();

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
}
