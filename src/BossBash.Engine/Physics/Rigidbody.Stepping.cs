using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BossBash.Engine.Physics;

// What the world calls on the body around each step.
public sealed partial class Rigidbody
{
    /// <summary>Velocity the component keeps while there is no Jitter2 body, given to the body when it is created.</summary>
    internal (Vector3 Linear, Vector3 Angular) StoredVelocity => (_velocity, _angularVelocity);

    internal void ForgetStoredVelocity()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    /// <summary>Turns gathered forces into velocity for a step of dt; kinematic bodies aim at their move target.</summary>
    internal void BeforeStep(RigidBody n, BodySimulation sim, float dt)
    {
        if (_isKinematic)
        {
            if (_hasTargetPosition || _hasTargetRotation)
            {
                var rot = (Quaternion)n.Orientation;
                var targetCenter = _targetPosition + Vector3.Transform(_centerOfMass, _targetRotation);
                n.Velocity = (targetCenter - (Vector3)n.Position) / dt;
                n.AngularVelocity = AngularVelocityBetween(rot, _targetRotation, dt);
                sim.MoveActive = true;
                sim.NeedsSync = true;
            }
            return;
        }
        if (_force != Vector3.Zero || _torque != Vector3.Zero)
        {
            // Spread over the substeps like gravity, so a steady force (a suspension) gives a steady velocity.
            var substeps = Math.Max(1, World?.SubstepCount ?? 1);
            sim.SubstepVelocity = _force * (dt / _mass / substeps);
            sim.SubstepAngularVelocity = InverseInertiaWorld(_torque * (dt / substeps));
            _force = Vector3.Zero;
            _torque = Vector3.Zero;
            sim.NeedsSync = true;
            sim.HasSubstepForce = true;
        }
    }

    /// <summary>Lands a kinematic move exactly on its target and restores the body's own velocity.</summary>
    internal void FinishMove(RigidBody n, BodySimulation sim)
    {
        if (!sim.MoveActive)
        {
            return;
        }
        sim.MoveActive = false;
        _hasTargetPosition = false;
        _hasTargetRotation = false;
        var targetCenter = _targetPosition + Vector3.Transform(_centerOfMass, _targetRotation);
        if (Vector3.DistanceSquared(targetCenter, n.Position) > 1e-8f)
        {
            n.Position = targetCenter;
        }
        if (MathF.Abs(Quaternion.Dot(_targetRotation, n.Orientation)) < 1f - 1e-7f)
        {
            n.Orientation = _targetRotation;
        }
        n.Velocity = _velocity;
        n.AngularVelocity = _angularVelocity;
    }

    internal void ClampSpeeds(RigidBody n)
    {
        if (Over((Vector3)n.Velocity, _maxLinearSpeed, out var v))
        {
            n.Velocity = v;
        }
        if (Over((Vector3)n.AngularVelocity, _maxAngularSpeed, out var w))
        {
            n.AngularVelocity = w;
        }
    }

    /// <summary>
    /// Holds the body to <see cref="MaxLinearSpeed"/> and <see cref="MaxAngularSpeed"/> now instead of after the next
    /// step, for a push given between steps that the step should not run with (a break's spin on a small shard).
    /// </summary>
    public void CapSpeedsNow()
    {
        if (Native is { } n)
        {
            ClampSpeeds(n);
            return;
        }
        if (Over(_velocity, _maxLinearSpeed, out var v))
        {
            _velocity = v;
        }
        if (Over(_angularVelocity, _maxAngularSpeed, out var w))
        {
            _angularVelocity = w;
        }
    }

    private static bool Over(Vector3 value, float cap, out Vector3 capped)
    {
        var s2 = value.LengthSquared();
        capped = s2 > cap * cap ? value * (cap / MathF.Sqrt(s2)) : value;
        return s2 > cap * cap;
    }

    /// <summary>Stops a body that went wrong where it last was fine, so the rest of the world keeps running.</summary>
    internal void Freeze(RigidBody n, BodySimulation sim)
    {
        _isKinematic = true;
        ClearMotion(keepVelocity: false);
        n.MotionType = MotionType.Kinematic;
        n.Velocity = JVector.Zero;
        n.AngularVelocity = JVector.Zero;
        n.Position = sim.LastGoodCenter;
        n.Orientation = sim.LastGoodRotation;
    }

    /// <summary>
    /// Drops gathered forces and any pending kinematic move, and unless kept, the velocity held for a body not yet
    /// created (a kinematic body's own velocity too).
    /// </summary>
    internal void ClearMotion(bool keepVelocity)
    {
        if (!keepVelocity)
        {
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
        }
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        _hasTargetPosition = false;
        _hasTargetRotation = false;
        if (Simulation is { } sim)
        {
            sim.MoveActive = false;
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f)
        {
            delta = -delta;
        }
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }
}
