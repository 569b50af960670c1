using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;

namespace BossBash.Game.Weapons;

/// <summary>
/// What the hydrant and the fire plate share: held by their kinematic body until a fast body strikes them, then
/// loose, a break clip, the hazard released, and the prop gone two seconds later.
/// </summary>
public abstract class HazardProp : Behaviour
{
    public bool isBroken;
    public float speedToBreak;
    public AudioClip[] breakSounds = Array.Empty<AudioClip>();
    public AudioSource? source;

    /// <summary>The hazard this prop releases (the jet or the blast).</summary>
    protected abstract ObjectTemplate? Hazard { get; }

    /// <summary>Tally entry for a release.</summary>
    protected abstract string TallyName { get; }

    protected override void OnCreate() => WeaponClips.CheckNotEmpty(this, nameof(breakSounds), breakSounds);

    protected override void OnContactBegin(Contact contact)
    {
        if (isBroken)
        {
            return;
        }
        // Only a body on the striking collider's own object counts, not one on a parent.
        var striker = contact.Other.SceneObject.GetComponent<Rigidbody>();
        if (striker is null)
        {
            return;
        }
        // Handlers see velocities after the step, when a blow on a held prop has already stopped the striker; its
        // speed going in is the contact's relative velocity (the prop is at rest).
        var speed = MathF.Max(striker.Velocity.LengthSquared(), contact.RelativeVelocity.LengthSquared());
        if (speed > speedToBreak)
        {
            OnBreak();
        }
    }

    public void OnBreak()
    {
        isBroken = true;
        var body = SceneObject.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = false;
        }
        var clip = WeaponClips.Pick(breakSounds);
        if (source is not null && clip is not null)
        {
            source.PlayOneShot(clip);
        }
        Hazard?.Instantiate(Transform.Position, Quaternion.Identity);
        WeaponTally.Add(TallyName);
        SceneObject.Destroy(SceneObject, 2f);
    }
}

/// <summary>A fire hydrant: struck loose, it releases a water jet.</summary>
public sealed class FireHydrant : HazardProp
{
    public ObjectTemplate? hydrantWater;

    protected override ObjectTemplate? Hazard => hydrantWater;

    protected override string TallyName => WeaponTally.HydrantJet;
}

/// <summary>A fire plate: struck loose, it releases a fire blast.</summary>
public sealed class FirePlate : HazardProp
{
    public ObjectTemplate? plateFire;

    protected override ObjectTemplate? Hazard => plateFire;

    protected override string TallyName => WeaponTally.FireBlast;
}
