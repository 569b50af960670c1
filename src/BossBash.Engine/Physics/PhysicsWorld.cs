using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Rendering;
using Jitter2;
using Jitter2.Dynamics;

namespace BossBash.Engine.Physics;

/// <summary>
/// The rigid-body world of the engine, on Jitter2. One Jitter2 world lives as long as the engine; objects that a scene
/// change destroys take their bodies with them, kept objects keep theirs. Gravity is engine-wide.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly EngineLoop _engine;
    private readonly World _world;
    private readonly CollisionFilter _filter;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _reattach = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly HashSet<int> _badPoseReported = new();
    private readonly List<Rigidbody> _forced = new();
    private readonly Comparison<Rigidbody> _byDepth = static (a, b) => a.Simulation!.Depth.CompareTo(b.Simulation!.Depth);
    private bool _orderDirty;
    private int _substepCount = 4;
    private int _solverIterations = 8;
    private int _relaxationIterations = 4;
    private float _dampingDt = -1f;
    private bool _deterministic = true;

    internal PhysicsWorld(EngineLoop engine)
    {
        _engine = engine;
        _world = new World();
        _filter = new CollisionFilter(this);
        _world.BroadPhaseFilter = _filter;
        _world.NarrowPhaseFilter = _filter;
        _world.SubstepCount = _substepCount;
        _world.SolverIterations = (_solverIterations, _relaxationIterations);
        _world.SolveMode = SolveMode.Deterministic;
        // One sweep pass per step catches every first contact a thrown weapon makes; more passes only chase the
        // rebounds of the first, and cost a narrow phase each in throwing frames.
        _world.CcdIterations = 1;
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _world.PostSubStep += OnPostSubStep;
        _world.PreSubStep += OnPreSubStep;
        _rayPre = RayPreFilter;
        _byBodyOrder = BodyOrder;
    }

    /// <summary>The current loop's gravity; survives scene changes, and a new loop starts at the Earth's.</summary>
    public static Vector3 Gravity { get => EngineState.Current.Physics.Gravity; set => EngineState.Current.Physics.Gravity = value; }

    /// <summary>The running engine's physics world.</summary>
    public static PhysicsWorld? Current => EngineLoop.Current?.Physics;

    /// <summary>The Jitter2 world, for joints and constraints made directly on <see cref="Rigidbody.Native"/> bodies; only the engine's own packages see it.</summary>
    internal World Native => _world;

    /// <summary>Solver substeps per physics step (at least 1).</summary>
    public int SubstepCount
    {
        get => _substepCount;
        set
        {
            _substepCount = Math.Max(1, value);
            _world.SubstepCount = _substepCount;
        }
    }

    /// <summary>Constraint solver iterations per substep.</summary>
    public int SolverIterations
    {
        get => _solverIterations;
        set
        {
            _solverIterations = Math.Max(1, value);
            _world.SolverIterations = (_solverIterations, _relaxationIterations);
        }
    }

    /// <summary>Velocity relaxation iterations per substep.</summary>
    public int RelaxationIterations
    {
        get => _relaxationIterations;
        set
        {
            _relaxationIterations = Math.Max(0, value);
            _world.SolverIterations = (_solverIterations, _relaxationIterations);
        }
    }

    /// <summary>
    /// Reproducible stepping with Jitter2's deterministic solver, on any <see cref="ThreadCount"/>. Its regular
    /// solver works through contacts in the order the broad phase finds them, and that follows a hash seeded afresh in
    /// every process. On by default; off steps on all of Jitter2's worker threads with the faster regular solver.
    /// </summary>
    public bool Deterministic
    {
        get => _deterministic;
        set
        {
            _deterministic = value;
            _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    private static int s_threads = 1;

    /// <summary>
    /// Threads a step runs on, the calling one included (process-wide: Jitter2 keeps one pool per process). The
    /// deterministic solver gives the same result with any count; 1 steps on the calling thread alone.
    /// </summary>
    public static int ThreadCount
    {
        get => s_threads;
        set
        {
            var count = Math.Clamp(value, 1, 64);
            if (count == s_threads)
            {
                return;
            }
            s_threads = count;
            Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(count);
        }
    }

    /// <summary>
    /// What the game steps on: the calling thread alone. Measured on the busy match, a throwing step cost the same on
    /// 1, 2, 4 and 8 threads (the islands are small and the deterministic solver orders its work), while each extra
    /// worker spun through the whole step: the process burned 3 to 4 times the main thread's CPU for nothing.
    /// </summary>
    public static int SuggestedThreadCount => 1;

    /// <summary>Sweep passes per step for fast bodies (at least 1).</summary>
    public int ContinuousPasses
    {
        get => _world.CcdIterations;
        set => _world.CcdIterations = Math.Max(1, value);
    }

    /// <summary>Resting bodies fall asleep and cost almost nothing until something touches them.</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Bodies that would cross half their own smallest size in one step get swept collision automatically.</summary>
    public bool AutomaticContinuousCollision { get; set; } = true;

    /// <summary>Physics steps taken since the engine started.</summary>
    public long StepCount { get; private set; }

    /// <summary>Rigid bodies in the simulation (not counting static colliders).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Rigid bodies currently awake.</summary>
    public int AwakeBodyCount
    {
        get
        {
            var count = 0;
            foreach (var rb in _bodies)
            {
                if (rb.Native is { IsActive: true })
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>Static colliders in the simulation.</summary>
    public int StaticColliderCount => _statics.Count;

    internal void Step(float dt)
    {
        if (!(dt > 0f) || _world.IsDisposed)
        {
            return;
        }
        FlushReattach();
        _world.Gravity = _engine.State.Physics.Gravity;
        if (_dampingDt != dt)
        {
            _dampingDt = dt;
            foreach (var rb in _bodies)
            {
                UpdateDamping(rb);
            }
        }
        if (_orderDirty)
        {
            _orderDirty = false;
            foreach (var rb in _bodies)
            {
                rb.Simulation!.Depth = DepthOf(rb.Transform);
            }
            _bodies.Sort(_byDepth);
        }
        FollowMovedStatics();
        BeforeStep(dt);
        StepCount++;
        if (StepCount % 16 == 0)
        {
            SweepArbiters();
        }
        var probe = _engine.StageEnded;
        probe?.Invoke(FrameStage.PhysicsBridgeBefore);
        _world.Step(dt, multiThread: !Deterministic || s_threads > 1);
        probe?.Invoke(FrameStage.PhysicsEngine);
        ClearForced();
        ReportEndedContacts();
        AfterStep();
        UpdateResting(dt);
        ProcessTriggers();
        probe?.Invoke(FrameStage.PhysicsBridgeAfter);
        DispatchContacts();
        DispatchTriggers();
        probe?.Invoke(FrameStage.PhysicsEvents);
    }

    private void BeforeStep(float dt)
    {
        var auto = AutomaticContinuousCollision;
        var platforms = 0;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Native is not { } n || rb.Simulation is not { } sim)
            {
                continue;
            }
            // Most of a long match's bodies lie fixed in the pile; what follows would only write the same values again.
            if (sim.FixedSettled && rb.Transform.Version == sim.SyncedVersion)
            {
                continue;
            }
            if (rb.Transform.Version != sim.SyncedVersion)
            {
                FollowTransform(rb, n, sim);
            }
            // Caught before stepping, a broken body cannot drag its neighbours into infinity with it.
            if (!IsFiniteState(n))
            {
                FreezeBroken(rb, n, sim);
            }
            rb.BeforeStep(n, sim, dt);
            if (sim.HasSubstepForce)
            {
                _forced.Add(rb);
            }
            var v = (Vector3)n.Velocity;
            sim.PreVelocity = v;
            sim.PreAngularVelocity = n.AngularVelocity;
            sim.PreCenter = n.Position;
            sim.LastGoodCenter = sim.PreCenter;
            sim.LastGoodRotation = n.Orientation;
            sim.NeedsSync |= n.IsActive;
            if (auto && !rb.ContinuousCollision)
            {
                var limit = 0.5f * (rb.SweepThickness > 0f ? rb.SweepThickness : sim.SmallestSize);
                var fast = v.LengthSquared() * dt * dt > limit * limit;
                if (fast && _platforms > 0 && PlatformUnder(n) is { } platform)
                {
                    var relative = v - (Vector3)platform.Velocity;
                    fast = relative.LengthSquared() * dt * dt > limit * limit;
                }
                if (fast != sim.AutoCcd)
                {
                    sim.AutoCcd = fast;
                    n.EnableCcd = fast;
                }
            }
            sim.FixedSettled = sim.RestFrozen;
            platforms += rb.CarriesRiders ? 1 : 0;
        }
        _platforms = platforms;
    }

    // Bodies that carry riders (see Rigidbody.CarriesRiders), counted over the last step: none on most maps, and
    // then no body looks for what it rides on.
    private int _platforms;

    // A carrier this body touches: it rides along, and only its motion against the carrier could drive it through.
    // Of two, the one made first: Jitter2's contact set runs in an order that changes from process to process.
    private static RigidBody? PlatformUnder(RigidBody n)
    {
        RigidBody? found = null;
        foreach (var arbiter in n.Contacts)
        {
            var other = arbiter.Body1 == n ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is Rigidbody { CarriesRiders: true } && (found is null || other.RigidBodyId < found.RigidBodyId))
            {
                found = other;
            }
        }
        return found;
    }

    /// <summary>Continuous forces of this step, a share per substep (the body data may be written between substeps).</summary>
    private void OnPreSubStep(TimeStep step)
    {
        for (var i = 0; i < _forced.Count; i++)
        {
            var rb = _forced[i];
            if (rb.Native is not { } n || rb.Simulation is not { } sim || rb.IsKinematic)
            {
                continue;
            }
            ref var data = ref n.Data;
            if (!data.IsActive)
            {
                continue;
            }
            data.Velocity += sim.SubstepVelocity;
            data.AngularVelocity += sim.SubstepAngularVelocity;
        }
    }

    private void ClearForced()
    {
        foreach (var rb in _forced)
        {
            if (rb.Simulation is { } sim)
            {
                sim.HasSubstepForce = false;
            }
        }
        _forced.Clear();
    }

    private void AfterStep()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            // A settled fixed body sleeps and has nothing to write back, unless someone moved it.
            if (rb.Simulation is { FixedSettled: true, NeedsSync: false })
            {
                continue;
            }
            if (rb.Native is not { } n || rb.Simulation is not { } sim || !(sim.NeedsSync || n.IsActive))
            {
                continue;
            }
            sim.NeedsSync = false;
            var center = (Vector3)n.Position;
            var rotation = (Quaternion)n.Orientation;
            if (!IsFiniteState(n))
            {
                FreezeBroken(rb, n, sim);
                center = n.Position;
                rotation = n.Orientation;
            }
            else if (rb.IsKinematic)
            {
                rb.FinishMove(n, sim);
                center = n.Position;
                rotation = n.Orientation;
            }
            else
            {
                rb.ClampSpeeds(n);
            }
            var origin = center - Vector3.Transform(rb.CenterOfMass, rotation);
            rb.Transform.SetPositionAndRotation(origin, rotation);
            sim.SyncedVersion = rb.Transform.Version;
        }
    }

    private static bool IsFiniteState(RigidBody n) =>
        MathUtil.IsFinite(n.Position) && MathUtil.IsFinite(n.Orientation) && MathUtil.IsFinite(n.Velocity) && MathUtil.IsFinite(n.AngularVelocity);

    private static void FreezeBroken(Rigidbody rb, RigidBody n, BodySimulation sim)
    {
        rb.Freeze(n, sim);
        if (!rb.IsRefused)
        {
            rb.IsRefused = true;
            Log.Error($"Physics: rigid body on '{rb.SceneObject.Name}' reached a position or velocity that is not a number; it is frozen in place.");
        }
    }

    /// <summary>Someone moved the object: kinematic bodies travel there, others jump there.</summary>
    private void FollowTransform(Rigidbody rb, RigidBody n, BodySimulation sim)
    {
        var pos = rb.Transform.Position;
        var rot = rb.Transform.Rotation;
        if (!MathUtil.IsFinite(pos) || !MathUtil.IsFinite(rot))
        {
            ReportBadPose(rb.SceneObject, "rigid body");
            rb.Transform.SetPositionAndRotation((Vector3)n.Position - Vector3.Transform(rb.CenterOfMass, (Quaternion)n.Orientation), n.Orientation);
            sim.SyncedVersion = rb.Transform.Version;
            return;
        }
        sim.SyncedVersion = rb.Transform.Version;
        if (rb.IsKinematic)
        {
            rb.MovePosition(pos);
            rb.MoveRotation(rot);
            return;
        }
        n.Position = pos + Vector3.Transform(rb.CenterOfMass, rot);
        n.Orientation = rot;
        n.SetActivationState(true);
        sim.NeedsSync = true;
    }

    /// <summary>Static colliders whose object moved follow it (moving level parts, triggers carried by scripts).</summary>
    private void FollowMovedStatics()
    {
        for (var i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            if (c.StaticBody is not { } sb || c.Transform.Version == c.StaticVersion)
            {
                continue;
            }
            c.StaticVersion = c.Transform.Version;
            var pos = c.Transform.Position;
            var rot = c.Transform.Rotation;
            if (!MathUtil.IsFinite(pos) || !MathUtil.IsFinite(rot))
            {
                ReportBadPose(c.SceneObject, c.GetType().Name);
                continue;
            }
            sb.Position = pos;
            sb.Orientation = rot;
        }
    }

    internal void UpdateDamping(Rigidbody rb)
    {
        if (rb.Native is not { } n)
        {
            return;
        }
        var dt = _dampingDt > 0f ? _dampingDt : Time.FixedDeltaTime;
        // Jitter2 damps once per step by a factor; this keeps the per-second drag whatever the step.
        var linear = 1f - MathF.Exp(-rb.LinearDamping * dt);
        var angular = 1f - MathF.Exp(-rb.AngularDamping * dt);
        n.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    private static int DepthOf(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }
        return depth;
    }

    /// <summary>One line per object, however many of its components trip over the same pose.</summary>
    private void ReportBadPose(SceneObject obj, string what)
    {
        if (_badPoseReported.Add(obj.Id))
        {
            Log.Error($"Physics: {what} on '{obj.Name}' refused: its position or rotation is not a number; it stays out of the simulation.");
        }
    }

    /// <summary>The pointer went down: the first collider under it gets its object's pointer-pressed hooks.</summary>
    internal void DispatchPointerPressed(Vector2 screenPosition)
    {
        var camera = Camera.Main;
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            return;
        }
        var ray = camera.ScreenPointToRay(screenPosition);
        if (Raycast(ray, camera.FarClip, out var hit))
        {
            HookDispatch.PointerDown(hit.Collider.SceneObject);
        }
    }

    // While a scene's objects are destroyed, a fixed body that leaves frees nothing: what lay on it leaves too.
    private bool _unloading;

    /// <summary>Before a scene's objects are destroyed.</summary>
    internal void OnSceneUnloading() => _unloading = true;

    /// <summary>After a scene's objects were destroyed: forget what only they needed.</summary>
    internal void OnSceneUnloaded()
    {
        _unloading = false;
        FlushReattach();
        _reports.Clear();
        _pendingTriggers.Clear();
        ForgetDeadIgnores();
        // No trim: the next match fills the world's collections again, and regrowing them showed in every busy frame.
    }

    public void Dispose()
    {
        if (_world.IsDisposed)
        {
            return;
        }
        _ = _engine;
        _world.PostSubStep -= OnPostSubStep;
        _world.PreSubStep -= OnPreSubStep;
        _world.Dispose();
    }
}
