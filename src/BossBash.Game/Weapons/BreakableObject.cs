using System.Collections;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;

namespace BossBash.Game.Weapons;

/// <summary>
/// A prop that shatters when struck hard enough (or, if allowed, when pressed): the intact model goes, a set of
/// loose pieces takes its place and flies apart, and the pieces lose their colliders, then their physics, then
/// vanish on their timers.
/// </summary>
public sealed class BreakableObject : Behaviour
{
    public ObjectTemplate? fragments;
    public float waitForRemoveCollider = 1f;
    public float waitForRemoveRigid = 10f;
    public float waitForDestroy = 2f;
    public float explosiveForce = 350f;
    public float durability = 5f;
    public ObjectTemplate? breakParticles;
    public bool mouseClickDestroy;
    private Transform? fragmentd;
    private bool broken;
    private Transform? frags;
    public AudioClip[] breakSounds = Array.Empty<AudioClip>();

    private readonly List<Rigidbody> _pieces = new();

    /// <summary>Whether the break has run.</summary>
    public bool IsBroken => broken;

    /// <summary>The pieces' bodies once broken, in child order.</summary>
    public IReadOnlyList<Rigidbody> Pieces => _pieces;

    protected override void OnCreate()
    {
        if (SceneObject.GetComponent<AudioSource>() is not null)
        {
            WeaponClips.CheckNotEmpty(this, nameof(breakSounds), breakSounds);
        }
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.RelativeVelocity.Length() > durability)
        {
            triggerBreak();
        }
    }

    protected override void OnPointerDown()
    {
        if (mouseClickDestroy)
        {
            triggerBreak();
        }
    }

    public void triggerBreak()
    {
        if (broken)
        {
            return;
        }
        var model = Transform.Find("object");
        if (model is not null)
        {
            SceneObject.Destroy(model.SceneObject);
        }
        Component.Destroy(SceneObject.GetComponent<Collider>());
        Component.Destroy(SceneObject.GetComponent<Rigidbody>());
        StartSequence(breakObject());
    }

    public AudioClip? GetSound() => WeaponClips.Pick(breakSounds);

    private IEnumerator breakObject()
    {
        if (broken)
        {
            yield break;
        }
        var source = SceneObject.GetComponent<AudioSource>();
        if (source is not null)
        {
            source.PlayOneShot(GetSound());
        }
        broken = true;
        WeaponTally.Add(WeaponTally.Break);
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (breakParticles is not null)
        {
            var fx = breakParticles.Instantiate(position, rotation);
            var ps = fx.GetComponent<ParticleSystem>();
            SceneObject.Destroy(fx, ps?.Duration ?? 0f);
        }
        if (fragments is not null)
        {
            var made = fragments.Instantiate(position, rotation);
            made.Transform.LocalScale = Transform.LocalScale;
            fragmentd = made.Transform;
            frags = fragmentd.Find("fragments");
        }
        if (frags is not null)
        {
            var step = Time.FixedDeltaTime;
            foreach (var piece in frags.Children)
            {
                var body = piece.SceneObject.GetComponent<Rigidbody>();
                if (body is null)
                {
                    continue;
                }
                _pieces.Add(body);
                var force = new System.Numerics.Vector3(Draw(), Draw(), Draw());
                var torque = new System.Numerics.Vector3(Draw(), Draw(), Draw());
                // A continuous force applied for one step: the push is force x step / mass.
                body.AddForce(force * step, ForceMode.Impulse);
                body.AddTorque(torque * step, ForceMode.Impulse);
                // On a shard's small inertia that torque is thousands of turns a second, and the spin cap only holds
                // after the next step: in that step the shards strike each other at hundreds of units per second
                // and fly off at 20-60. Capped at once they part at the speed the force aims for.
                body.CapSpeedsNow();
            }
        }
        StartSequence(removeColliders());
        StartSequence(removeRigids());
        foreach (var child in Transform.Children)
        {
            child.SceneObject.SetActive(false);
        }
        if (waitForDestroy > 0f)
        {
            yield return Wait.Seconds(waitForDestroy);
            if (fragmentd is not null)
            {
                SceneObject.Destroy(fragmentd.SceneObject);
            }
            SceneObject.Destroy(SceneObject);
        }
        else
        {
            yield return Wait.Seconds(1f);
            SceneObject.Destroy(SceneObject);
        }
    }

    private float Draw() => Rand.Range(-explosiveForce, explosiveForce);

    private IEnumerator removeColliders()
    {
        if (!(waitForRemoveCollider > 0f))
        {
            yield break;
        }
        yield return Wait.Seconds(waitForRemoveCollider);
        if (frags is null)
        {
            yield break;
        }
        foreach (var piece in frags.Children)
        {
            var collider = piece.SceneObject.GetComponent<Collider>();
            if (collider is not null)
            {
                collider.Enabled = false;
            }
        }
    }

    private IEnumerator removeRigids()
    {
        if (!(waitForRemoveRigid > 0f) || waitForRemoveRigid == waitForDestroy)
        {
            yield break;
        }
        yield return Wait.Seconds(waitForRemoveRigid);
        if (frags is null)
        {
            yield break;
        }
        foreach (var piece in frags.Children)
        {
            var body = piece.SceneObject.GetComponent<Rigidbody>();
            if (body is not null)
            {
                body.IsKinematic = true;
            }
        }
    }
}
