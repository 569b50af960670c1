using System.Globalization;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BossBash.Engine.Physics;

/// <summary>
/// A simulated body. The Jitter2 body exists while the component is enabled on an active object; the object's
/// pose follows the body after every physics step. Colliders on the object and on children without a body of their
/// own make up its shape.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private static int s_nextId;

    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _continuousCollision;
    private float _maxLinearSpeed = 100f;
    private float _maxAngularSpeed = 50f;

    // Velocity while no Jitter2 body exists, and the kinematic body's own velocity.
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Continuous forces and torques gathered until the next step, in world axes.
    private Vector3 _force;
    private Vector3 _torque;

    private bool _hasTargetPosition;
    private bool _hasTargetRotation;
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;

    public Rigidbody()
    {
        PhysicsId = Interlocked.Increment(ref s_nextId) | 1 << 30;
    }

    internal int PhysicsId { get; }

    /// <summary>Raised after the Jitter2 body was created (and its shapes added), e.g. to attach joints to it.</summary>
    public event Action<Rigidbody>? NativeCreated;

    /// <summary>Raised just before the Jitter2 body leaves the world; its joints go with it.</summary>
    public event Action<Rigidbody>? NativeRemoving;

    /// <summary>The Jitter2 body while the component is in the world, else null.</summary>
    public RigidBody? Native { get; internal set; }

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                RefuseInput("mass", value);
                return;
            }
            _mass = value;
            World?.UpdateMass(this);
        }
    }

    /// <summary>Moved only by its pose (transform, <see cref="MovePosition"/>); pushes dynamic bodies, is never pushed.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            _force = Vector3.Zero;
            _torque = Vector3.Zero;
            _hasTargetPosition = false;
            _hasTargetRotation = false;
            if (Native is { } n)
            {
                n.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                n.Velocity = JVector.Zero;
                n.AngularVelocity = JVector.Zero;
                n.SetActivationState(true);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Native is { } n)
            {
                n.AffectedByGravity = value;
                n.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// Centre of mass in the object's local axes (world units, relative to its origin). Computed from the solid
    /// colliders until set; <see cref="ResetCenterOfMass"/> goes back to the computed one.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (!MathUtil.IsFinite(value))
            {
                RefuseInput("centre of mass", value);
                return;
            }
            _centerOfMass = value;
            _centerOfMassSet = true;
            World?.RebuildShapes(this);
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Native is { } n ? (Vector3)n.Position : Transform.TransformPoint(Vector3.Zero) + Vector3.Transform(_centerOfMass, Transform.Rotation);

    /// <summary>Linear drag per second (0 = none).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                RefuseInput("linear damping", value);
                return;
            }
            _linearDamping = value;
            World?.UpdateDamping(this);
        }
    }

    /// <summary>Angular drag per second (0 = none).</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                RefuseInput("angular damping", value);
                return;
            }
            _angularDamping = value;
            World?.UpdateDamping(this);
        }
    }

    /// <summary>Sweeps the body between steps so it cannot pass through thin shapes (thrown weapons).</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Native is { } n)
            {
                n.EnableCcd = value;
            }
        }
    }

    /// <summary>Speed cap in units per second, enforced after every step.</summary>
    public float MaxLinearSpeed
    {
        get => _maxLinearSpeed;
        set
        {
            if (!(value > 0f))
            {
                RefuseInput("maximum linear speed", value);
                return;
            }
            _maxLinearSpeed = value;
        }
    }

    /// <summary>Spin cap in radians per second, enforced after every step.</summary>
    public float MaxAngularSpeed
    {
        get => _maxAngularSpeed;
        set
        {
            if (!(value > 0f))
            {
                RefuseInput("maximum angular speed", value);
                return;
            }
            _maxAngularSpeed = value;
        }
    }

    /// <summary>Linear velocity in world axes.</summary>
    public Vector3 Velocity
    {
        get => Native is { } n ? n.Velocity : _velocity;
        set
        {
            if (AcceptVelocity(ref _velocity, value, "velocity") && Native is { } n)
            {
                n.Velocity = value;
                WakeIfMoving(n, value);
            }
        }
    }

    /// <summary>Angular velocity in world axes, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Native is { } n ? n.AngularVelocity : _angularVelocity;
        set
        {
            if (AcceptVelocity(ref _angularVelocity, value, "angular velocity") && Native is { } n)
            {
                n.AngularVelocity = value;
                WakeIfMoving(n, value);
            }
        }
    }

    private bool AcceptVelocity(ref Vector3 field, Vector3 value, string what)
    {
        if (!MathUtil.IsFinite(value))
        {
            RefuseInput(what, value);
            return false;
        }
        field = value;
        return true;
    }

    // A body given motion must not stay asleep.
    private static void WakeIfMoving(Jitter2.Dynamics.RigidBody n, Vector3 value)
    {
        if (value != Vector3.Zero)
        {
            n.SetActivationState(true);
        }
    }

    /// <summary>Position of the object's origin as simulated; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Native is { } n ? (Vector3)n.Position - Vector3.Transform(_centerOfMass, (Quaternion)n.Orientation) : Transform.Position;
        set
        {
            if (!MathUtil.IsFinite(value))
            {
                RefuseInput("position", value);
                return;
            }
            Transform.Position = value;
            World?.Teleport(this);
        }
    }

    /// <summary>Rotation of the object as simulated; setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => Native is { } n ? (Quaternion)n.Orientation : Transform.Rotation;
        set
        {
            if (!MathUtil.IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                RefuseInput("rotation", value);
                return;
            }
            Transform.Rotation = value;
            World?.Teleport(this);
        }
    }

    /// <summary>True while Jitter2 has put the body to sleep (it costs nearly nothing then).</summary>
    public bool IsSleeping => Native is { } n && !n.IsActive;

    /// <summary>True when the body left the simulation because it was refused or became invalid.</summary>
    public bool IsRefused { get; internal set; }

    /// <summary>The colliders that make up this body.</summary>
    public IReadOnlyList<Collider> AttachedColliders => Colliders;

    internal List<Collider> Colliders { get; } = new();

    internal PhysicsWorld? World { get; set; }

    /// <summary>Between joining and leaving the world (a refused body joins too, without a Jitter2 body).</summary>
    internal bool Joined { get; set; }

    internal bool Leaving { get; set; }

    internal bool BadInputReported { get; set; }

    internal int SyncedVersion { get; set; }

    internal int Depth { get; set; }

    internal float SmallestSize { get; set; } = float.PositiveInfinity;

    internal bool AutoCcd { get; set; }

    internal bool NeedsSync { get; set; }

    internal bool MoveActive { get; set; }

    internal Vector3 PreVelocity;
    internal Vector3 PreAngularVelocity;
    internal Vector3 PreCenter;
    internal Vector3 LastGoodCenter;
    internal Quaternion LastGoodRotation = Quaternion.Identity;

    internal Vector3 ComputedCenterOfMass
    {
        set
        {
            if (!_centerOfMassSet)
            {
                _centerOfMass = value;
            }
        }
    }

    internal bool CenterOfMassIsSet => _centerOfMassSet;

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        World?.RebuildShapes(this);
    }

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

    public void WakeUp() => Native?.SetActivationState(true);

    public void Sleep()
    {
        if (Native is { } n)
        {
            n.Velocity = JVector.Zero;
            n.AngularVelocity = JVector.Zero;
            n.SetActivationState(false);
        }
    }

    public override string ToString() => $"Rigidbody on '{Name}'";

    protected internal override void OnEnable() => SceneObject.Engine.Physics.AddBody(this);

    protected internal override void OnDisable() => SceneObject.Engine.Physics.RemoveBody(this);

    internal void RaiseCreated()
    {
        try
        {
            NativeCreated?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"NativeCreated handler of '{Name}'");
        }
    }

    internal void RaiseRemoving()
    {
        try
        {
            NativeRemoving?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"NativeRemoving handler of '{Name}'");
        }
    }

    /// <summary>Velocity the component keeps while there is no Jitter2 body, given to the body when it is created.</summary>
    internal (Vector3 Linear, Vector3 Angular) StoredVelocity => (_velocity, _angularVelocity);

    internal void ForgetStoredVelocity()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    /// <summary>Turns gathered forces into velocity for a step of dt; kinematic bodies aim at their move target.</summary>
    internal void BeforeStep(RigidBody n, float dt)
    {
        if (_isKinematic)
        {
            if (_hasTargetPosition || _hasTargetRotation)
            {
                var rot = (Quaternion)n.Orientation;
                var targetCenter = _targetPosition + Vector3.Transform(_centerOfMass, _targetRotation);
                n.Velocity = (targetCenter - (Vector3)n.Position) / dt;
                n.AngularVelocity = AngularVelocityBetween(rot, _targetRotation, dt);
                MoveActive = true;
                NeedsSync = true;
            }
            return;
        }
        if (_force != Vector3.Zero || _torque != Vector3.Zero)
        {
            // Spread over the substeps like gravity, so a steady force (a suspension) gives a steady velocity.
            var substeps = Math.Max(1, World?.SubstepCount ?? 1);
            SubstepVelocity = _force * (dt / _mass / substeps);
            SubstepAngularVelocity = InverseInertiaWorld(_torque * (dt / substeps));
            _force = Vector3.Zero;
            _torque = Vector3.Zero;
            NeedsSync = true;
            HasSubstepForce = true;
        }
    }

    internal bool HasSubstepForce { get; set; }

    internal Vector3 SubstepVelocity;
    internal Vector3 SubstepAngularVelocity;

    /// <summary>Lands a kinematic move exactly on its target and restores the body's own velocity.</summary>
    internal void FinishMove(RigidBody n)
    {
        if (!MoveActive)
        {
            return;
        }
        MoveActive = false;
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
        var v = (Vector3)n.Velocity;
        var s2 = v.LengthSquared();
        if (s2 > _maxLinearSpeed * _maxLinearSpeed)
        {
            n.Velocity = v * (_maxLinearSpeed / MathF.Sqrt(s2));
        }
        var w = (Vector3)n.AngularVelocity;
        var w2 = w.LengthSquared();
        if (w2 > _maxAngularSpeed * _maxAngularSpeed)
        {
            n.AngularVelocity = w * (_maxAngularSpeed / MathF.Sqrt(w2));
        }
    }

    /// <summary>Stops a body that went wrong where it last was fine, so the rest of the world keeps running.</summary>
    internal void Freeze(RigidBody n)
    {
        _isKinematic = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        _hasTargetPosition = false;
        _hasTargetRotation = false;
        MoveActive = false;
        n.MotionType = MotionType.Kinematic;
        n.Velocity = JVector.Zero;
        n.AngularVelocity = JVector.Zero;
        n.Position = LastGoodCenter;
        n.Orientation = LastGoodRotation;
    }

    internal void ResetMotionState()
    {
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        _hasTargetPosition = false;
        _hasTargetRotation = false;
        MoveActive = false;
        NeedsSync = false;
    }

    private void Wake()
    {
        if (Native is { } n && !n.IsActive)
        {
            n.SetActivationState(true);
        }
    }

    private void ChangeVelocity(Vector3 dv)
    {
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

    private void RefuseInput(string what, float value) =>
        RefuseInput(what, value.ToString(CultureInfo.InvariantCulture));

    private void RefuseInput(string what, Vector3 value) => RefuseInput(what, value.ToString());

    private void RefuseInput(string what, Quaternion value) => RefuseInput(what, value.ToString());

    private void RefuseInput(string what, string value)
    {
        if (BadInputReported)
        {
            return;
        }
        BadInputReported = true;
        var name = IsAttached ? SceneObject.Name : "(unattached)";
        Log.Error($"Physics: rigid body on '{name}' refused {what} {value}; keeping the previous value.");
    }
}
