using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace BossBash.Ragdoll.Body;

/// <summary>
/// The joints, muscles and support servos of one humanoid, created directly on its Jitter2 bodies.
/// The bodies must stand in the rest pose of their specs (any position and heading), so that every bone's
/// frame starts aligned with its parent's and a muscle target of identity means "rest pose". The bodies belong to
/// the engine (<see cref="Components.RagdollDriver"/>), which filters the ignored pairs and caps the bones' speeds.
/// </summary>
internal sealed class RagdollRig : IDisposable
{
    private readonly List<Constraint> _constraints = new();
    private JVector _supportAccumulated;
    private bool _disposed;

    /// <param name="ignorePair">Makes two bones (by index) pass through each other.</param>
    public RagdollRig(World world, IReadOnlyList<BoneSpec> specs, IReadOnlyList<RigidBody> bodies, Action<int, int> ignorePair)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(ignorePair);
        if (specs.Count != bodies.Count || specs.Count == 0 || specs[0].Parent >= 0)
        {
            throw new ArgumentException("One body per spec, the root first.", nameof(bodies));
        }
        World = world;
        Specs = specs.ToArray();
        Bodies = bodies.ToArray();
        var n = Specs.Length;
        Muscles = new AngularServo?[n];
        Sockets = new BallSocket?[n];

        // The rest frame of the whole body, taken from the root bone's pose.
        var rootRotation = Bodies[0].Orientation.ToNumerics();
        var origin = Bodies[0].Position.ToNumerics() - Vector3.Transform(Specs[0].Center, rootRotation);
        JVector World_(Vector3 local) => (origin + Vector3.Transform(local, rootRotation)).ToJ();
        JVector Dir(Vector3 local) => Vector3.Transform(local, rootRotation).ToJ();

        for (var a = 0; a < n; a++)
        {
            TotalMass += Bodies[a].Mass;
            for (var b = a + 1; b < n; b++)
            {
                if (HumanoidLayout.IgnoresCollision(Specs, a, b))
                {
                    ignorePair(a, b);
                }
            }
        }

        for (var i = 1; i < n; i++)
        {
            var spec = Specs[i];
            var parent = Bodies[spec.Parent];
            var child = Bodies[i];
            var axis = Dir(spec.Axis);

            var socket = Add(world.CreateConstraint<BallSocket>(parent, child));
            socket.Initialize(World_(spec.Anchor));
            socket.Bias = SocketBias;
            Sockets[i] = socket;

            if (spec.Joint == JointKind.Ball)
            {
                var cone = Add(world.CreateConstraint<ConeLimit>(parent, child));
                cone.Initialize(Dir(spec.ConeAxis), axis, AngularLimit.FromDegree(0f, spec.SwingDeg));
                var twist = Add(world.CreateConstraint<TwistAngle>(parent, child));
                twist.Initialize(axis, axis, AngularLimit.FromDegree(spec.MinDeg, spec.MaxDeg));
            }
            else if (spec.Joint == JointKind.Hinge)
            {
                var hinge = Add(world.CreateConstraint<HingeAngle>(parent, child));
                hinge.Initialize(axis, AngularLimit.FromDegree(spec.MinDeg, spec.MaxDeg));
            }

            var muscle = Add(world.CreateConstraint<AngularServo>(parent, child));
            muscle.Initialize(JQuaternion.Identity);
            muscle.MaximumTorque = 0f;
            Muscles[i] = muscle;
        }

        // Support: the pelvis held toward a point in space by limited forces, and pelvis and chest toward upright.
        var pelvis = Bodies[HumanBones.Pelvis];
        var nullBody = world.NullBody;
        SupportX = SupportServo(nullBody, JVector.UnitX);
        SupportY = SupportServo(nullBody, JVector.UnitY);
        SupportZ = SupportServo(nullBody, JVector.UnitZ);
        PelvisUpright = UprightServo(nullBody, pelvis);
        ChestUpright = UprightServo(nullBody, Bodies[HumanBones.Chest]);

        world.PostSubStep += OnPostSubStep;
        world.PostStep += OnPostStep;
        AllowSleep(false);
    }

    /// <summary>Correction rate of the joint sockets; firmer than Jitter's default so hard hits do not pull limbs apart.</summary>
    public const float SocketBias = 0.4f;

    public World World { get; }

    public BoneSpec[] Specs { get; }

    public RigidBody[] Bodies { get; }

    public AngularServo?[] Muscles { get; }

    public BallSocket?[] Sockets { get; }

    public LinearAxisServo SupportX { get; }

    public LinearAxisServo SupportY { get; }

    public LinearAxisServo SupportZ { get; }

    public AngularServo PelvisUpright { get; }

    public AngularServo ChestUpright { get; }

    public float TotalMass { get; }

    public RigidBody Pelvis => Bodies[HumanBones.Pelvis];

    /// <summary>Impulse the support servos gave the pelvis during the last step.</summary>
    public JVector SupportImpulse { get; private set; }

    public bool IsDisposed => _disposed;

    /// <summary>Sets each muscle's target (bone relative to parent) and strength; a muscle left slack is not touched.</summary>
    public void SetMuscles(ReadOnlySpan<JQuaternion> targets, ReadOnlySpan<float> weights)
    {
        for (var i = 0; i < Muscles.Length; i++)
        {
            var m = Muscles[i];
            // Writing a constraint keeps its bodies awake; leave slack muscles alone so a dead body can sleep.
            if (m is null || (weights[i] <= 0f && m.MaximumTorque <= 0f))
            {
                continue;
            }
            m.TargetRelativeOrientation = targets[i];
            m.MaximumTorque = Specs[i].Strength * MathF.Max(0f, weights[i]);
        }
    }

    public void SetSupport(in JVector target, float verticalForce, float horizontalForce)
    {
        if (verticalForce <= 0f && horizontalForce <= 0f && SupportY.MaximumForce <= 0f && SupportX.MaximumForce <= 0f)
        {
            return;
        }
        SupportX.TargetPosition = target.X;
        SupportY.TargetPosition = target.Y;
        SupportZ.TargetPosition = target.Z;
        SupportX.MaximumForce = horizontalForce;
        SupportZ.MaximumForce = horizontalForce;
        SupportY.MaximumForce = verticalForce;
    }

    public void SetUpright(in JQuaternion pelvisTarget, in JQuaternion chestTarget, float pelvisTorque, float chestTorque)
    {
        if (pelvisTorque <= 0f && chestTorque <= 0f && PelvisUpright.MaximumTorque <= 0f && ChestUpright.MaximumTorque <= 0f)
        {
            return;
        }
        PelvisUpright.TargetRelativeOrientation = pelvisTarget;
        ChestUpright.TargetRelativeOrientation = chestTarget;
        PelvisUpright.MaximumTorque = pelvisTorque;
        ChestUpright.MaximumTorque = chestTorque;
    }

    public void SetDamping(float linear, float angular)
    {
        foreach (var b in Bodies)
        {
            b.Damping = (linear, angular);
        }
    }

    /// <summary>A living body never sleeps (its muscles keep working); a dead one may after resting for <paramref name="seconds"/>.</summary>
    public void AllowSleep(bool allow, float seconds = 1f)
    {
        foreach (var b in Bodies)
        {
            b.DeactivationTime = TimeSpan.FromSeconds(allow ? seconds : 1e6);
            if (!allow && !b.IsActive && b.MotionType == MotionType.Dynamic)
            {
                b.SetActivationState(true);
            }
        }
    }


    /// <summary>Total linear momentum of the bones.</summary>
    public JVector Momentum()
    {
        var p = JVector.Zero;
        foreach (var b in Bodies)
        {
            if (b.MotionType == MotionType.Dynamic)
            {
                p += b.Velocity * b.Mass;
            }
        }
        return p;
    }

    /// <summary>Largest gap between the two halves of a joint, metres.</summary>
    public float MaxJointGap()
    {
        var m = 0f;
        foreach (var s in Sockets)
        {
            if (s is not null)
            {
                m = MathF.Max(m, (s.Anchor1 - s.Anchor2).Length());
            }
        }
        return m;
    }

    public int IndexOf(RigidBody body)
    {
        for (var i = 0; i < Bodies.Length; i++)
        {
            if (ReferenceEquals(Bodies[i], body))
            {
                return i;
            }
        }
        return -1;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        World.PostSubStep -= OnPostSubStep;
        World.PostStep -= OnPostStep;
        if (World.IsDisposed)
        {
            return;
        }
        foreach (var c in _constraints)
        {
            if (c.IsValid)
            {
                World.Remove(c);
            }
        }
    }

    private T Add<T>(T c) where T : Constraint
    {
        _constraints.Add(c);
        return c;
    }

    private LinearAxisServo SupportServo(RigidBody nullBody, JVector axis)
    {
        var pelvis = Bodies[HumanBones.Pelvis].Position;
        var s = Add(World.CreateConstraint<LinearAxisServo>(nullBody, Bodies[HumanBones.Pelvis]));
        s.Initialize(axis, JVector.Zero, pelvis, JVector.Dot(axis, pelvis));
        s.MaximumForce = 0f;
        return s;
    }

    private AngularServo UprightServo(RigidBody nullBody, RigidBody body)
    {
        var s = Add(World.CreateConstraint<AngularServo>(nullBody, body));
        s.Initialize(body.Orientation);
        s.MaximumTorque = 0f;
        return s;
    }

    private void OnPostSubStep(TimeStep ts)
    {
        _supportAccumulated += new JVector(SupportX.Impulse, SupportY.Impulse, SupportZ.Impulse);
    }

    private void OnPostStep(TimeStep ts)
    {
        SupportImpulse = _supportAccumulated;
        _supportAccumulated = JVector.Zero;
    }
}
