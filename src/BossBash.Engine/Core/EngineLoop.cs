namespace BossBash.Engine.Core;

/// <summary>
/// The engine: owns the objects, scenes, physics, input and the other systems, and runs one frame in a fixed
/// order. Nothing here reads the wall clock; the host or a test passes each frame's duration.
/// </summary>
public sealed class EngineLoop : IDisposable
{
    private float _fixedAccumulator;

    public EngineLoop(BuildList? buildList = null)
    {
        if (Current is { IsDisposed: false })
        {
            Current.Dispose();
        }
        Current = this;
        Time.Reset();
        Objects = new ObjectRegistry(this);
        Sequences = new SequenceRunner();
        Scenes = new SceneManager(this, buildList ?? new BuildList());
        Physics = new PhysicsWorld(this);
        UI = new UISystem(this);
        Tweens = new TweenRunner();
        Audio = new AudioSystem(this);
        Render = new RenderScene();
        Input.Reset();
    }

    /// <summary>The running engine. Scene objects, templates and static helpers use it.</summary>
    public static EngineLoop? Current { get; private set; }

    public ObjectRegistry Objects { get; }

    public SequenceRunner Sequences { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    public UISystem UI { get; }

    public TweenRunner Tweens { get; }

    public AudioSystem Audio { get; }

    public RenderScene Render { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Raised after a frame's last stage; the host draws after it.</summary>
    public event Action? FrameEnded;

    /// <summary>Called as each stage of a frame ends (physics stages once per fixed step), for profilers; unset, it costs nothing.</summary>
    public Action<FrameStage>? StageEnded { get; set; }

    /// <summary>One frame, in the order the game relies on. Keep this the only place that orders stages.</summary>
    public void RunFrame(float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }
        // Effects' timers run on real time; the slowest request applies to this frame.
        TimeScaleArbiter.Advance(unscaledDelta);
        var scaled = unscaledDelta * TimeScaleArbiter.Effective;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaledDelta;
        Time.UnscaledTimeDouble += unscaledDelta;
        Time.DeltaTime = scaled;
        Time.TimeSinceStartDouble += scaled;

        // 1. Input is sampled.
        Input.BeginFrame();
        StageEnded?.Invoke(FrameStage.Input);

        // 2. First-active hooks of components that have not had theirs.
        Objects.RunPendingStarts();
        StageEnded?.Invoke(FrameStage.Starts);

        // 3. Fixed steps: physics-step hooks, the physics engine, transform sync, contact and trigger events.
        _fixedAccumulator += MathF.Min(scaled, Time.MaximumDeltaTime);
        var step = Time.FixedDeltaTime;
        while (step > 0f && _fixedAccumulator + 1e-6f >= step)
        {
            _fixedAccumulator -= step;
            Time.InPhysicsStep = true;
            Time.DeltaTime = step;
            Objects.RunPhysicsStep();
            StageEnded?.Invoke(FrameStage.PhysicsHooks);
            Physics.Step(step);
            Time.InPhysicsStep = false;
        }
        Time.DeltaTime = scaled;

        // Pointer: interface elements first, then the object under the pointer.
        UI.ProcessPointer();
        if (Input.PrimaryPressed)
        {
            Physics.DispatchPointerPressed(Input.PointerPosition);
        }
        StageEnded?.Invoke(FrameStage.Pointer);

        // 4. Per-frame hooks.
        Objects.RunUpdate();
        StageEnded?.Invoke(FrameStage.Update);

        // 5. Timed sequences, then tweens.
        Sequences.Advance();
        Tweens.Advance(scaled, unscaledDelta);
        StageEnded?.Invoke(FrameStage.SequencesAndTweens);

        // 6. Late per-frame hooks.
        Objects.RunLateUpdate();
        StageEnded?.Invoke(FrameStage.LateUpdate);

        // 7. Deferred destroys, then a requested scene change.
        Objects.ProcessDestroys(scaled);
        StageEnded?.Invoke(FrameStage.Destroys);
        Audio.EndFrame();
        StageEnded?.Invoke(FrameStage.Audio);
        Scenes.ProcessPending();
        StageEnded?.Invoke(FrameStage.SceneChange);

        FrameEnded?.Invoke();
    }

    public void RunFrames(int count, float delta)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame(delta);
        }
    }

    /// <summary>Runs frames of the given duration until that much unscaled time has passed.</summary>
    public void RunSeconds(float seconds, float delta = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        RunFrames(frames, delta);
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        Objects.DestroyEverything();
        Sequences.Clear();
        Physics.Dispose();
        IsDisposed = true;
        if (Current == this)
        {
            Current = null;
        }
    }
}
