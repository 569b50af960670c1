using System.Numerics;
using BossBash.Engine.Core;
using Jitter2.LinearMath;

namespace BossBash.Engine.Physics;

// Forces, torques and kinematic moves: gathered here, turned into motion by the world at its next step.
public sealed partial class Rigidbody
{
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(force))
        {
            RefuseInput("force", force);
            return;
        }
        if (_isKinematic || IsRefused)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                _force += force;
                Wake();
                break;
            case ForceMode.Acceleration:
                _force += force * _mass;
                Wake();
                break;
            case ForceMode.Impulse:
                ChangeVelocity(force / _mass);
                break;
            case ForceMode.VelocityChange:
                ChangeVelocity(force);
                break;
        }
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(torque))
        {
            RefuseInput("torque", torque);
            return;
        }
        if (_isKinematic || IsRefused)
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                _torque += torque;
                Wake();
                break;
            case ForceMode.Acceleration:
                ChangeAngularVelocity(torque * Time.FixedDeltaTime);
                break;
            case ForceMode.Impulse:
                ChangeAngularVelocity(InverseInertiaWorld(torque));
                break;
            case ForceMode.VelocityChange:
                ChangeAngularVelocity(torque);
                break;
        }
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(localTorque, Rotation), mode);

    /// <summary>A force at a world point: the force itself plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(force) || !MathUtil.IsFinite(worldPoint))
        {
            RefuseInput("force at position", force);
            return;
        }
        if (_isKinematic || IsRefused)
        {
            return;
        }
        AddForce(force, mode);
        var torque = Vector3.Cross(worldPoint - WorldCenterOfMass, force);
        if (mode == ForceMode.Acceleration)
        {
            // An acceleration at a point is a force scaled by mass; its torque then goes through the inertia.
            _torque += torque * _mass;
        }
        else
        {
            AddTorque(torque, mode);
        }
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Kinematic bodies travel there during the next step, pushing what is in the way; others teleport.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!MathUtil.IsFinite(position))
        {
            RefuseInput("move position", position);
            return;
        }
        if (_isKinematic && Native is not null)
        {
            _targetPosition = position;
            _hasTargetPosition = true;
            if (!_hasTargetRotation)
            {
                _targetRotation = Rotation;
            }
            return;
        }
        Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!MathUtil.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            RefuseInput("move rotation", rotation);
            return;
        }
        rotation = Quaternion.Normalize(rotation);
        if (_isKinematic && Native is not null)
        {
            _targetRotation = rotation;
            _hasTargetRotation = true;
            if (!_hasTargetPosition)
            {
                _targetPosition = Position;
            }
            return;
        }
        Rotation = rotation;
    }

    private void Wake()
    {
        Thaw();
        if (Native is { } n && !n.IsActive)
        {
            n.SetActivationState(true);
        }
    }

    private void ChangeVelocity(Vector3 dv)
    {
        Thaw();
        if (Native is { } n)
        {
            n.Velocity = (Vector3)n.Velocity + dv;
            n.SetActivationState(true);
        }
        else
        {
            _velocity += dv;
        }
    }

    private void ChangeAngularVelocity(Vector3 dw)
    {
        Thaw();
        if (Native is { } n)
        {
            n.AngularVelocity = (Vector3)n.AngularVelocity + dw;
            n.SetActivationState(true);
        }
        else
        {
            _angularVelocity += dw;
        }
    }

    /// <summary>World inverse inertia applied to a vector: R · I⁻¹ · Rᵀ · v.</summary>
    internal Vector3 InverseInertiaWorld(Vector3 v)
    {
        if (Native is not { } n)
        {
            // Before the body exists: treat it as a unit sphere of this mass.
            return v / (0.4f * _mass * 0.25f);
        }
        var rot = (Quaternion)n.Orientation;
        var local = Vector3.Transform(v, Quaternion.Conjugate(rot));
        var invInertia = n.InverseInertia;
        var scaled = (Vector3)JVector.Transform(local, invInertia);
        return Vector3.Transform(scaled, rot);
    }

    /// <summary>Mass the body presents to a push along a unit direction at a world point (1 / (1/m + (r×d)·I⁻¹(r×d))).</summary>
    internal float EffectiveMass(Vector3 worldPoint, Vector3 direction)
    {
        var r = worldPoint - WorldCenterOfMass;
        var rxd = Vector3.Cross(r, direction);
        var inverse = 1f / _mass + Vector3.Dot(rxd, InverseInertiaWorld(rxd));
        return inverse > 0f ? 1f / inverse : _mass;
    }
}
