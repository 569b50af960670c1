namespace BossBash.Engine.Core;

/// <summary>The stages of one engine frame, in order, as reported to <see cref="EngineLoop.StageEnded"/>.</summary>
public enum FrameStage
{
    Input,
    Starts,
    PhysicsHooks,
    PhysicsBridgeBefore,
    PhysicsEngine,
    PhysicsBridgeAfter,
    PhysicsEvents,
    Pointer,
    Update,
    SequencesAndTweens,
    LateUpdate,
    Destroys,
    Audio,
    SceneChange,
}
