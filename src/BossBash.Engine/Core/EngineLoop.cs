using BossBash.Engine.Audio;
using BossBash.Engine.Inputs;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;
using BossBash.Engine.Scenes;
using BossBash.Engine.Tweens;
using BossBash.Engine.UI;

namespace BossBash.Engine.Core;

/// <summary>
/// The engine: owns the objects, scenes, physics, input and the other systems, and runs one frame in a fixed
/// order. Nothing here reads the wall clock; the host or a test passes each frame's duration. Each loop owns a
/// fresh <see cref="EngineState"/> that the static facades (<see cref="Time"/>, <see cref="Input"/> and the rest)
/// read while it is the current loop of its flow of control.
/// </summary>
public sealed class EngineLoop : IDisposable
{
    // Per flow of control, so loops on parallel test threads never see each other; it flows into tasks and
    // work items started from the flow, as a scene's background preparation is.
    private static readonly AsyncLocal<EngineLoop?> s_latest = new();

    private float _fixedAccumulator;

    public EngineLoop(BuildList? buildList = null)
    {
        if (Current is { } previous)
        {
            previous.Dispose();
        }
        State = new EngineState();
        s_latest.Value = this;
        Objects = new ObjectRegistry(this);
        Sequences = new SequenceRunner();
        Scenes = new SceneManager(this, buildList ?? new BuildList());
        Physics = new PhysicsWorld(this);
        UI = new UISystem(this);
        Tweens = new TweenRunner();
        Audio = new AudioSystem(this);
        Render = new RenderScene();
    }

    /// <summary>The running engine of this flow of control. Scene objects, templates and static helpers use it.</summary>
    public static EngineLoop? Current => s_latest.Value is { IsDisposed: false } loop ? loop : null;

    /// <summary>The last loop started on this flow, disposed or not: its state stays readable until the next one starts.</summary>
    internal static EngineLoop? Latest => s_latest.Value;

    /// <summary>Everything the static facades read and write while this loop is current.</summary>
    public EngineState State { get; }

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
        // This loop's facades for the whole frame, whichever loop this flow started last.
        s_latest.Value = this;
        var time = State.Time;
        // Effects' timers run on real time; the slowest request applies to this frame.
        var scales = State.Scales;
        scales.Advance(unscaledDelta, time.TimeScale);
        var scaled = unscaledDelta * time.TimeScale * scales.Scale;
        time.FrameCount++;
        time.UnscaledDeltaTime = unscaledDelta;
        time.UnscaledTime += unscaledDelta;
        time.DeltaTime = scaled;
        time.TimeSinceStart += scaled;

        // Input: the device is polled and queued injections join this frame.
        State.Input.BeginFrame();
        StageEnded?.Invoke(FrameStage.Input);

        // Starts: first-active hooks of components that have not had theirs.
        Objects.RunPendingStarts();
        StageEnded?.Invoke(FrameStage.Starts);

        // Fixed steps: physics-step hooks (PhysicsHooks), then the physics world reports its own stages from
        // PhysicsBridgeBefore to PhysicsEvents (transform sync, contact and trigger events).
        _fixedAccumulator += MathF.Min(scaled, time.MaximumDeltaTime);
        var step = time.FixedDeltaTime;
        while (step > 0f && _fixedAccumulator + 1e-6f >= step)
        {
            _fixedAccumulator -= step;
            time.InPhysicsStep = true;
            time.DeltaTime = step;
            Objects.RunPhysicsStep();
            StageEnded?.Invoke(FrameStage.PhysicsHooks);
            Physics.Step(step);
            time.InPhysicsStep = false;
        }
        time.DeltaTime = scaled;

        // Pointer: interface elements first, then the object under the pointer.
        UI.ProcessPointer();
        if (State.Input.Frame.PrimaryPressed)
        {
            Physics.DispatchPointerPressed(State.Input.Frame.PointerPosition);
        }
        StageEnded?.Invoke(FrameStage.Pointer);

        // Update: per-frame hooks.
        Objects.RunUpdate();
        StageEnded?.Invoke(FrameStage.Update);

        // SequencesAndTweens: timed sequences, then tweens.
        Sequences.Advance();
        Tweens.Advance(scaled, unscaledDelta);
        StageEnded?.Invoke(FrameStage.SequencesAndTweens);

        // LateUpdate: late per-frame hooks.
        Objects.RunLateUpdate();
        StageEnded?.Invoke(FrameStage.LateUpdate);

        // Destroys, then Audio, then SceneChange: a requested scene change takes effect last.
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
    }
}
