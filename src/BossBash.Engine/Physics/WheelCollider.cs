using System.Globalization;
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Rendering;

namespace BossBash.Engine.Physics;

/// <summary>
/// A wheel on a child of a rigid body: a ray suspension from the object's position down its local -Y, a motor and
/// a brake along the steered forward (+Z) axis, and sideways grip. It pushes the parent body every physics step.
/// The wheel's rest is <see cref="SuspensionDistance"/> below the object, its axle the local X axis.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    private const float BrakeShare = 0.25f;

    private float _radius = 0.35f;
    private float _suspensionDistance = 0.3f;
    private float _spring = 35000f;
    private float _damper = 4500f;
    private float _friction = 1f;
    private float _sidewaysGrip = 0.25f;
    private float _suspensionLength;
    private float _spin;
    private bool _reported;

    public WheelCollider()
    {
        _suspensionLength = _suspensionDistance;
    }

    public float Radius
    {
        get => _radius;
        set => _radius = Positive(value, _radius, "radius");
    }

    /// <summary>Travel of the suspension below the wheel object's position.</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set => _suspensionDistance = Positive(value, _suspensionDistance, "suspension distance");
    }

    /// <summary>Spring rate of the suspension, newtons per unit of compression.</summary>
    public float Spring
    {
        get => _spring;
        set => _spring = NonNegative(value, _spring, "spring");
    }

    /// <summary>Damping of the suspension, newtons per unit per second of compression speed.</summary>
    public float Damper
    {
        get => _damper;
        set => _damper = NonNegative(value, _damper, "damper");
    }

    /// <summary>Drive torque on the axle (newton metres); positive drives forward.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque (newton metres), never negative.</summary>
    public float BrakeTorque
    {
        get => field;
        set => field = NonNegative(value, field, "brake torque");
    }

    /// <summary>Steering angle in degrees; positive turns toward the object's <see cref="Transform.Right"/> (-X).</summary>
    public float SteerAngle { get; set; }

    /// <summary>Tyre friction coefficient: the tangential force is at most this times the suspension force.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = NonNegative(value, _friction, "friction");
    }

    /// <summary>Share of the wheel's sideways slip removed each physics step (0..1).</summary>
    public float SidewaysGrip
    {
        get => _sidewaysGrip;
        set => _sidewaysGrip = Math.Clamp(NonNegative(value, _sidewaysGrip, "sideways grip"), 0f, 1f);
    }

    public bool IsGrounded { get; private set; }

    /// <summary>Where the wheel touches the ground while grounded.</summary>
    public Vector3 ContactPoint { get; private set; }

    /// <summary>Collider under the wheel while grounded.</summary>
    public Collider? GroundCollider { get; private set; }

    /// <summary>Suspension force of the last step, newtons.</summary>
    public float SuspensionForce { get; private set; }

    /// <summary>Rotation speed in revolutions per minute.</summary>
    public float Rpm { get; private set; }

    /// <summary>The body the wheel pushes: the nearest one on its object or a parent.</summary>
    public Rigidbody? AttachedRigidbody => IsAttached ? SceneObject.GetComponentInParent<Rigidbody>() : null;

    /// <summary>World pose of the wheel for its tyre mesh: down the suspension, steered and spinning about its axle.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        position = t.Position - t.Up * _suspensionLength;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * MathUtil.Deg2Rad);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin);
        rotation = Quaternion.Normalize(t.Rotation * steer * spin);
    }

    protected internal override void OnDisable()
    {
        IsGrounded = false;
        GroundCollider = null;
        SuspensionForce = 0f;
    }

    protected internal override void OnPhysicsStep()
    {
        var body = AttachedRigidbody;
        var dt = Time.DeltaTime;
        if (body?.Native is null || body.IsKinematic || !(dt > 0f))
        {
            IsGrounded = false;
            GroundCollider = null;
            SuspensionForce = 0f;
            return;
        }
        if (body.IsSleeping && MotorTorque == 0f)
        {
            // A parked body may sleep; gravity does not act on it either.
            return;
        }
        var t = Transform;
        var up = t.Up;
        var top = t.Position;
        var reach = _suspensionDistance + _radius;
        if (!SceneObject.Engine.Physics.Raycast(new Ray(top, -up), reach, out var hit, includeTriggers: false, ignore: body))
        {
            IsGrounded = false;
            GroundCollider = null;
            SuspensionForce = 0f;
            _suspensionLength = _suspensionDistance;
            Rpm *= 0.98f;
            _spin += Rpm / 60f * 2f * MathF.PI * dt;
            return;
        }

        IsGrounded = true;
        GroundCollider = hit.Collider;
        ContactPoint = hit.Point;
        _suspensionLength = Math.Clamp(hit.Distance - _radius, 0f, _suspensionDistance);
        var compression = _suspensionDistance - _suspensionLength;

        var groundVelocity = hit.Rigidbody?.GetPointVelocity(hit.Point) ?? Vector3.Zero;
        var relative = body.GetPointVelocity(hit.Point) - groundVelocity;
        var closing = -Vector3.Dot(relative, up);

        // Explicit springs blow up on light bodies; never push harder than stops the closing and rebounds to rest.
        var axialMass = body.EffectiveMass(hit.Point, up);
        var force = _spring * compression + _damper * closing;
        var limit = axialMass * (MathF.Max(closing, 0f) + compression / dt) / dt;
        force = Math.Clamp(force, 0f, limit);
        SuspensionForce = force;
        body.AddForceAtPosition(up * force, hit.Point);

        var normal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
        var steered = Vector3.Transform(t.Forward, Quaternion.CreateFromAxisAngle(up, -SteerAngle * MathUtil.Deg2Rad));
        var forward = steered - normal * Vector3.Dot(steered, normal);
        if (forward.LengthSquared() < 1e-8f)
        {
            return;
        }
        forward = Vector3.Normalize(forward);
        var side = Vector3.Cross(normal, forward);
        var along = Vector3.Dot(relative, forward);
        var across = Vector3.Dot(relative, side);

        var longitudinal = MotorTorque / _radius;
        if (BrakeTorque > 0f && MathF.Abs(along) > 1e-4f)
        {
            // Each wheel may take only its share of the stop, so several brakes together never reverse the cart.
            var stop = body.EffectiveMass(hit.Point, forward) * MathF.Abs(along) / dt * BrakeShare;
            longitudinal -= MathF.Sign(along) * MathF.Min(BrakeTorque / _radius, stop);
        }
        var lateral = -across * body.EffectiveMass(hit.Point, side) / dt * _sidewaysGrip;
        var tangential = forward * longitudinal + side * lateral;
        var grip = _friction * force;
        var magnitude = tangential.Length();
        if (magnitude > grip && magnitude > 0f)
        {
            tangential *= grip / magnitude;
        }
        // Tyre forces act at the height of the centre of mass: the cart does not rear up or roll over under them.
        var lever = hit.Point + up * Vector3.Dot(body.WorldCenterOfMass - hit.Point, up);
        body.AddForceAtPosition(tangential, lever);

        var angular = along / _radius;
        Rpm = angular * 60f / (2f * MathF.PI);
        _spin += angular * dt;
    }

    private float Positive(float value, float previous, string what)
    {
        if (float.IsFinite(value) && value > 0f)
        {
            return value;
        }
        Refuse(what, value);
        return previous;
    }

    private float NonNegative(float value, float previous, string what)
    {
        if (float.IsFinite(value) && value >= 0f)
        {
            return value;
        }
        Refuse(what, value);
        return previous;
    }

    private void Refuse(string what, float value)
    {
        if (_reported)
        {
            return;
        }
        _reported = true;
        var name = IsAttached ? SceneObject.Name : "(unattached)";
        Log.Error($"Physics: wheel collider on '{name}' refused {what} {value.ToString(CultureInfo.InvariantCulture)}; keeping the previous value.");
    }
}
