using System.Collections;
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
        if (ImpactSoundGate.TryOpen(ref bPlay, body, speedToPlay, out _volume))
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
