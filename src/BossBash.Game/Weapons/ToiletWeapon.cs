/*
 * Flushes once at start, then sounds on impacts: a contact that passes ImpactSoundGate plays a
 * clip from the pack and starts a timer, whose end clears the bPlay lock handed to the gate.
 */
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Game.Weapons;

/// <summary>A thrown toilet: a flush as it leaves, then impact sounds at most once per lock-out.</summary>
public sealed class ToiletWeapon : Behaviour
{
    public AudioSource? source;
    public SoundPack? packSound;
    public AudioClip? toiletStartSound;
    public float emitDelay = 0.5f;
    public bool bPlay;
    public float speedToPlay = 3f;

    protected override void OnCreate()
    {
        SoundObjectSettings.SetSoundObjectParams(source);
        WeaponClips.CheckNotEmpty(this, nameof(packSound), packSound);
        WeaponClips.CheckNotEmpty(this, nameof(toiletStartSound), toiletStartSound);
    }

    protected override void OnStart()
    {
        // Goes through a temporary source, so the flush needs no source here and outlives the
        // toilet.
        WeaponClips.PlayAt(toiletStartSound, Transform.Position);
        WeaponTally.Add(WeaponTally.Flush);
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (ImpactSoundGate.TryOpen(ref bPlay, SceneObject.GetComponent<Rigidbody>(), speedToPlay))
        {
            StartPlay();
        }
    }

    public AudioClip? GetSound() => packSound?.GetSound();

    private void StartPlay()
    {
        var clip = GetSound();
        if (source is not null && clip is not null)
        {
            source.PlayOneShot(clip);
        }
        // Started even when no clip played, since only OnTimer clears bPlay in this class.
        StartTimer(emitDelay);
    }

    protected override void OnTimer(int tag) => bPlay = false;
}
