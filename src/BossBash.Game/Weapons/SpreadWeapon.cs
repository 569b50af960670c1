using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Game.Weapons;

/// <summary>A container that throws out its sub-objects on each of its first few hard contacts, and sounds on every one.</summary>
public sealed class SpreadWeapon : Behaviour, IReusable
{
    public AudioSource? source;
    public SoundPack? packSound;
    public float emitDelay = 0.5f;
    public bool bPlay;
    public float speedToPlay;
    public int countsToSpread;
    public int counter;
    public ObjectTemplate?[] spreadObj = Array.Empty<ObjectTemplate?>();
    public float powerForceToObjects;
    public float forceTor;

    /// <summary>The launcher's pile, where the pieces are kept with this weapon (set by the launcher); without one they are simply made.</summary>
    public ThrownPile? pile;

    protected override void OnCreate() => WeaponClips.CheckNotEmpty(this, nameof(packSound), packSound);

    protected override void OnContactBegin(Contact contact)
    {
        if (!ImpactSoundGate.TryOpen(ref bPlay, SceneObject.GetComponent<Rigidbody>(), speedToPlay))
        {
            return;
        }
        if (counter < countsToSpread)
        {
            SpreadObjects();
            counter++;
        }
        StartPlay();
    }

    public void SpreadObjects()
    {
        var at = Transform.Position;
        foreach (var template in spreadObj)
        {
            if (template is null)
            {
                continue;
            }
            var rotation = Rand.Rotation;
            var instance = pile is not null ? pile.AddPart(SceneObject, template, at, rotation) : template.Instantiate(at, rotation);
            var body = instance.GetComponent<Rigidbody>();
            // A sub-object without a body is left where it appeared.
            if (body is null)
            {
                continue;
            }
            // Like thrown weapons, the pieces become scenery once still.
            body.FreezeWhenResting = true;
            body.AddForce(instance.Transform.Forward * powerForceToObjects, ForceMode.VelocityChange);
            body.AddTorque(RandomTorque() * forceTor, ForceMode.VelocityChange);
        }
        WeaponTally.Add(WeaponTally.Spread);
    }

    /// <summary>Each component -1 or 0 with equal odds, never +1 (integer draws exclude their upper bound).</summary>
    public static Vector3 RandomTorque()
    {
        var x = Rand.Range(-1, 1);
        var y = Rand.Range(-1, 1);
        var z = Rand.Range(-1, 1);
        return new Vector3(x, y, z);
    }

    public AudioClip? GetSound() => packSound?.GetSound();

    private void StartPlay()
    {
        var clip = GetSound();
        if (source is not null && clip is not null)
        {
            source.PlayOneShot(clip);
        }
        StartTimer(emitDelay);
    }

    protected override void OnTimer(int tag) => bPlay = false;

    // Full again: a reused toolbox spreads its tools on its first hard contacts, as a new one does.
    public void ResetForReuse()
    {
        bPlay = false;
        counter = 0;
        pile = null;
    }
}
