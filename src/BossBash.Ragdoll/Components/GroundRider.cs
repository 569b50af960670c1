using System.Numerics;
using BossBash.Ragdoll.Body;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BossBash.Ragdoll.Components;

/// <summary>Follows what the feet stand on and tells how far it moved since the last step.</summary>
internal sealed class GroundRider
{
    private RigidBody? _ground;
    private JVector _groundPosition;
    private Vector3 _moved;
    private float _lost;

    /// <summary>How far the ground under the feet moved this step (zero on still ground or none).</summary>
    public Vector3 Ride(RagdollRig rig, float dt)
    {
        _moved = Vector3.Zero;
        var ground = GroundUnder(rig, HumanBones.FootL) ?? GroundUnder(rig, HumanBones.FootR);
        if (ground is null && _ground is not null && _ground.IsValid && (_lost += dt) < 0.3f)
        {
            // A stepping foot is briefly off the ground; keep riding what it stood on.
            ground = _ground;
        }
        else if (ground is not null)
        {
            _lost = 0f;
        }
        if (ground is null || !ReferenceEquals(ground, _ground))
        {
            _ground = ground;
            _groundPosition = ground?.Position ?? JVector.Zero;
            return Vector3.Zero;
        }
        var p = ground.Position;
        _moved = (p - _groundPosition).ToNumerics();
        _groundPosition = p;
        return _moved;
    }

    /// <summary>This step's ground motion, once: the gait takes it out of the support point's travel.</summary>
    public Vector3 TakeMoved()
    {
        var moved = _moved;
        _moved = Vector3.Zero;
        return moved;
    }

    /// <summary>
    /// What the foot stands on: the ground it stood on while it still touches it, else the touched body made first.
    /// Jitter2's contact set runs in an order that changes from process to process, so its first entry will not do.
    /// </summary>
    private RigidBody? GroundUnder(RagdollRig rig, int foot)
    {
        var body = rig.Bodies[foot];
        RigidBody? found = null;
        foreach (var arbiter in body.Contacts)
        {
            var other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
            if (rig.IndexOf(other) >= 0)
            {
                continue;
            }
            if (ReferenceEquals(other, _ground))
            {
                return other;
            }
            if (found is null || other.RigidBodyId < found.RigidBodyId)
            {
                found = other;
            }
        }
        return found;
    }
}
