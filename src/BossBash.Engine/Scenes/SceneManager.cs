using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;

namespace BossBash.Engine.Scenes;

/// <summary>Loads scenes of the build list, at the end of a frame or in the background.</summary>
public sealed class SceneManager
{
    private readonly EngineLoop _engine;
    private readonly List<SceneLoadOperation> _background = new();
    private int _pendingIndex = -1;

    internal SceneManager(EngineLoop engine, BuildList buildList)
    {
        _engine = engine;
        BuildList = buildList;
    }

    public BuildList BuildList { get; }

    public int ActiveSceneIndex { get; private set; } = -1;

    public string ActiveSceneName => BuildList.Contains(ActiveSceneIndex) ? BuildList[ActiveSceneIndex].Name : "";

    public int LoadCount { get; private set; }

    /// <summary>
    /// Preparation of background loads runs on the thread pool unless this is set; headless deterministic runs
    /// prepare on the main thread so every run activates on the same frame.
    /// </summary>
    public bool PrepareOnMainThread { get; set; }

    /// <summary>Raised after a scene's creation hooks ran and before its first-active hooks.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Requests a scene change; it takes effect at the end of this frame.</summary>
    public bool LoadScene(int buildIndex)
    {
        if (!BuildList.Contains(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build (it has {BuildList.Count} scenes); staying in the current scene.");
            return false;
        }
        _pendingIndex = buildIndex;
        return true;
    }

    /// <summary>Replaces the current scene at once (start-up and tests).</summary>
    public bool LoadSceneNow(int buildIndex)
    {
        if (!BuildList.Contains(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build (it has {BuildList.Count} scenes); staying in the current scene.");
            return false;
        }
        var def = BuildList[buildIndex];
        CodeWarmUp.RunOnce();
        if (def.Prepare is not null)
        {
            try
            {
                def.Prepare(new Progress(null));
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"preparing scene '{def.Name}'");
            }
        }
        Activate(buildIndex);
        return true;
    }

    /// <summary>Starts preparing a scene in the background; null when the index is not in the build.</summary>
    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        if (!BuildList.Contains(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build (it has {BuildList.Count} scenes); staying in the current scene.");
            return null;
        }
        var op = new SceneLoadOperation(buildIndex);
        _background.Add(op);
        var prepare = BuildList[buildIndex].Prepare;
        if (prepare is null)
        {
            op.MarkPrepared(null);
        }
        else if (PrepareOnMainThread)
        {
            RunPrepare(prepare, op);
        }
        else
        {
            // The flow's context goes along, so a preparation that logs reaches this loop's sinks.
            ThreadPool.QueueUserWorkItem(static state => RunPrepare(state.prepare, state.op), (prepare, op), preferLocal: false);
        }
        return op;
    }

    /// <summary>Drops a background load that has not activated; its preparation may still finish, unused.</summary>
    public void CancelLoad(SceneLoadOperation op) => _background.Remove(op);

    private static void RunPrepare(Action<IProgress<float>> prepare, SceneLoadOperation op)
    {
        try
        {
            CodeWarmUp.RunOnce();
            prepare(new Progress(op));
            op.MarkPrepared(null);
        }
        catch (Exception ex)
        {
            op.MarkPrepared(ex);
        }
    }

    internal void ProcessPending()
    {
        for (var i = 0; i < _background.Count; i++)
        {
            var op = _background[i];
            if (op.IsPrepared && op.AllowSceneActivation && _pendingIndex < 0)
            {
                _background.RemoveAt(i);
                if (op.Failure is not null)
                {
                    Log.Exception(op.Failure, $"preparing scene '{BuildList[op.BuildIndex].Name}'");
                }
                Activate(op.BuildIndex);
                op.MarkDone();
                return;
            }
        }
        if (_pendingIndex >= 0)
        {
            var index = _pendingIndex;
            _pendingIndex = -1;
            Activate(index);
        }
    }

    private void Activate(int buildIndex)
    {
        _engine.Physics.OnSceneUnloading();
        _engine.Objects.UnloadScene();
        // Slow motion, hit-stop or a replay of the old level must not slow the new one.
        TimeScaleArbiter.ReleaseAll();
        _engine.Sequences.ClearDead();
        _engine.Physics.OnSceneUnloaded();
        ActiveSceneIndex = buildIndex;
        LoadCount++;
        var def = BuildList[buildIndex];
        using (_engine.Objects.DeferCreation())
        {
            try
            {
                def.Build();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"building scene '{def.Name}'");
            }
        }
        SceneLoaded?.Invoke(buildIndex);
    }

    private sealed class Progress : IProgress<float>
    {
        private readonly SceneLoadOperation? _op;

        public Progress(SceneLoadOperation? op) => _op = op;

        public void Report(float value) => _op?.ReportPrepare(value);
    }
}
