namespace BossBash.Engine.Scenes;

/// <summary>
/// A scene loading in the background. Progress runs to 0.9 while its assets are prepared and holds there
/// until activation is allowed; the scene then replaces the current one at the end of a frame.
/// </summary>
public sealed class SceneLoadOperation
{
    private float _prepareProgress;
    private volatile bool _prepared;

    internal SceneLoadOperation(int buildIndex)
    {
        BuildIndex = buildIndex;
    }

    public int BuildIndex { get; }

    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0.9f * Volatile.Read(ref _prepareProgress);

    internal bool IsPrepared => _prepared;

    internal Exception? Failure { get; private set; }

    internal void ReportPrepare(float value)
    {
        var clamped = value < 0f ? 0f : value > 1f ? 1f : value;
        Volatile.Write(ref _prepareProgress, clamped);
    }

    internal void MarkPrepared(Exception? failure)
    {
        Failure = failure;
        ReportPrepare(1f);
        _prepared = true;
    }

    internal void MarkDone() => IsDone = true;
}
