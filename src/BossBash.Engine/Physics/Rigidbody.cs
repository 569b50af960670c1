using System.Globalization;
using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BossBash.Engine.Physics;

/// <summary>
/// A simulated body. The Jitter2 body exists while the component is enabled on an active object; the object's
/// pose follows the body after every physics step. Colliders on the object and on children without a body of their
/// own make up its shape.
/// </summary>
public sealed partial class Rigidbody : Behaviour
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
    private float _sweepThickness;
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

    /// <summary>The Jitter2 body while the component is in the world, else null. Only the engine's own packages see it.</summary>
    internal RigidBody? Native { get; set; }

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (Accept(ref _mass, value, float.IsFinite(value) && value > 0f, "mass"))
            {
                World?.UpdateMass(this);
            }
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
            Thaw();
            _isKinematic = value;
            ClearMotion(keepVelocity: false);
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
            if (Accept(ref _centerOfMass, value, MathUtil.IsFinite(value), "centre of mass"))
            {
                _centerOfMassSet = true;
                World?.RebuildShapes(this);
            }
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
            if (Accept(ref _linearDamping, value, float.IsFinite(value) && value >= 0f, "linear damping"))
            {
                World?.UpdateDamping(this);
            }
        }
    }

    /// <summary>Angular drag per second (0 = none).</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            if (Accept(ref _angularDamping, value, float.IsFinite(value) && value >= 0f, "angular damping"))
            {
                World?.UpdateDamping(this);
            }
        }
    }

    /// <summary>
    /// The thickness the automatic sweep guards (see <see cref="PhysicsWorld.AutomaticContinuousCollision"/>): 0, the
    /// default, takes the thinnest of the body's colliders. A heavy body with thin trim (a cart's side boards) cannot
    /// pass through anything by its trim alone, and sweeping it every step it rolls costs a tree query a step.
    /// </summary>
    public float SweepThickness
    {
        get => _sweepThickness;
        set => Accept(ref _sweepThickness, value, float.IsFinite(value) && value >= 0f, "sweep thickness");
    }

    /// <summary>
    /// A carrier (a cart): what touches it is swept by its speed relative to the carrier, not to the world. Riders
    /// move with it, and a loaded cart rolling downhill otherwise swept every tool in it every step.
    /// </summary>
    public bool CarriesRiders { get; set; }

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
        set => Accept(ref _maxLinearSpeed, value, value > 0f, "maximum linear speed");
    }

    /// <summary>Spin cap in radians per second, enforced after every step.</summary>
    public float MaxAngularSpeed
    {
        get => _maxAngularSpeed;
        set => Accept(ref _maxAngularSpeed, value, value > 0f, "maximum angular speed");
    }

    /// <summary>Linear velocity in world axes.</summary>
    public Vector3 Velocity
    {
        get => Native is { } n ? n.Velocity : _velocity;
        set
        {
            if (Accept(ref _velocity, value, MathUtil.IsFinite(value), "velocity") && Native is { } n)
            {
                if (value != Vector3.Zero)
                {
                    Thaw();
                }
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
            if (Accept(ref _angularVelocity, value, MathUtil.IsFinite(value), "angular velocity") && Native is { } n)
            {
                if (value != Vector3.Zero)
                {
                    Thaw();
                }
                n.AngularVelocity = value;
                WakeIfMoving(n, value);
            }
        }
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

    /// <summary>The world's bookkeeping for this body, from joining the world to leaving it.</summary>
    internal BodySimulation? Simulation { get; set; }

    /// <summary>Between joining and leaving the world (a refused body joins too, without a Jitter2 body).</summary>
    internal bool Joined => Simulation is not null;

    internal bool BadInputReported { get; set; }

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

    public void WakeUp()
    {
        Thaw();
        Native?.SetActivationState(true);
    }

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

    /// <summary>Takes a setting that passes its check; otherwise reports it once and keeps the previous value.</summary>
    private bool Accept(ref float field, float value, bool valid, string what)
    {
        if (!valid)
        {
            RefuseInput(what, value);
            return false;
        }
        field = value;
        return true;
    }

    private bool Accept(ref Vector3 field, Vector3 value, bool valid, string what)
    {
        if (!valid)
        {
            RefuseInput(what, value);
            return false;
        }
        field = value;
        return true;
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
