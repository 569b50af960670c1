using System.Diagnostics;
using BossBash.Desktop.Script;

namespace BossBash.Desktop;

/// <summary>
/// One run of the game, windowed or headless: the data folder, log, store and analytics, the engine on the
/// chosen scene, the input script, and the numbers for the report.
/// </summary>
public sealed class Session : IDisposable
{
    // A frame loop that only throws is broken, not unlucky.
    private const int MaxConsecutiveFailures = 120;

    private readonly Options _options;
    private readonly ScriptRunner? _script;
    private readonly FileLogSink? _fileLog;
    private readonly ConsoleLogSink? _consoleLog;
    private readonly SqliteKeyValueStore? _store;
    private readonly FileAnalytics? _analytics;
    private int _consecutiveFailures;

    private Session(Options options, BuildList build, InputScript? script, bool useDisk)
    {
        _options = options;
        if (useDisk)
        {
            string dir = DataFolder.Resolve(options.DataDir);
            _consoleLog = new ConsoleLogSink();
            Log.AddSink(_consoleLog);
            _fileLog = new FileLogSink(Path.Combine(dir, DataFolder.LogFileName));
            Log.AddSink(_fileLog);
            _store = SqliteKeyValueStore.Open(Path.Combine(dir, DataFolder.StoreFileName));
            _analytics = Analytics.Open(Path.Combine(dir, DataFolder.AnalyticsFileName));
        }
        // Silent until a window host opens a real device. Same seed, options and script give the same headless run:
        // background preparation must not race the frames.
        Engine = HeadlessBootstrap.Start(build, new HeadlessOptions
        {
            Store = _store,
            Seed = options.Seed,
            PrepareOnMainThread = options.Headless,
        });
        if (script != null) _script = new ScriptRunner(script);
        ScriptTarget.ButtonCentre = ButtonCentre;
        ScriptTarget.BossScreenPoint = BossBash.Content.Boss.BossView.ScreenPoint;
        Log.AddSink(Watch);
        Engine.Scenes.LoadSceneNow(options.Level);
    }

    public EngineLoop Engine { get; }

    public EngineScriptTarget ScriptTarget { get; } = new();

    public FrameTimes FrameTimes { get; } = new();

    public MatchWatch Watch { get; } = new();

    public long Frames { get; private set; }

    public bool Failed { get; private set; }

    /// <summary>
    /// Checks what depends on the build (the level, the script) and opens the session. Faults in the options come
    /// out as <see cref="OptionsException"/> before anything is opened.
    /// </summary>
    public static Session Open(Options options, BuildList build, bool useDisk = true)
    {
        if (!build.Contains(options.Level))
        {
            throw new OptionsException(
                $"option '--level': build index {options.Level} is not in the build (it has {build.Count} scene{(build.Count == 1 ? "" : "s")})");
        }
        InputScript? script = null;
        if (options.ScriptPath != null)
        {
            try
            {
                script = InputScript.Load(options.ScriptPath);
                KeyNames.Validate(script, options.ScriptPath);
            }
            catch (ScriptException e)
            {
                throw new OptionsException($"option '--script': {e.Message}");
            }
            catch (IOException e)
            {
                throw new OptionsException($"option '--script': {options.ScriptPath}: {e.Message}");
            }
        }
        return new Session(options, build, script, useDisk);
    }

    /// <summary>Whether the run has reached its --frames or --seconds (unscaled time, so a paused game still ends).</summary>
    public bool Done => Failed
        || (_options.Frames is long f && Frames >= f)
        || (_options.Seconds is double s && Time.UnscaledTime >= s - 1e-6);

    /// <summary>Runs one engine frame of <paramref name="unscaledDelta"/> seconds, feeding the script first.</summary>
    public void RunFrame(float unscaledDelta)
    {
        // Actions due by the end of this frame are injected now, so this frame's input sampling sees them.
        _script?.Advance(Time.UnscaledTime + unscaledDelta + 1e-9, ScriptTarget);
        try
        {
            Engine.RunFrame(unscaledDelta);
            Watch.AfterFrame();
            _consecutiveFailures = 0;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Frame");
            if (++_consecutiveFailures >= MaxConsecutiveFailures)
            {
                Log.Error($"Host: {MaxConsecutiveFailures} frames in a row failed; stopping.");
                Failed = true;
            }
        }
        Frames++;
    }

    /// <summary>The run so far. Game values come from the game's shared state; what the game lacks stays null.</summary>
    public Report BuildReport() => new()
    {
        Scene = Engine.Scenes.ActiveSceneIndex,
        Boss = Watch.Boss(),
        ResultText = Watch.ResultText(),
        Notifications = Watch.Notifications(),
        Launched = Watch.Launched(),
        Window = BossBash.Game.UI.GUIManager.Instance is { IsDestroyed: false } gui ? gui.CurrentWindowId : -1,
        BCanShoot = BossBash.Game.Core.BossGame.bCanShoot,
        MoneyCount = BossBash.Game.Core.BossGame.moneyCount,
        MoneyEearn = BossBash.Game.Core.BossGame.moneyEearn,
        Falls = BossBash.Game.Core.BossGame.falls,
        LethalFalls = BossBash.Game.Core.BossGame.lethalFalls,
        CurrentWeaponID = BossBash.Game.Core.BossGame.currentWeaponID,
        Frames = Frames,
        Seconds = Time.UnscaledTime,
        LogErrors = Log.ErrorCount,
        Exceptions = Log.ExceptionCount,
        FrameMsP50 = FrameTimes.Percentile(50),
        FrameMsP99 = FrameTimes.Percentile(99),
        FrameMsMax = FrameTimes.Max,
    };

    /// <summary>Writes the report if one was asked for; a failure to write is logged, not thrown.</summary>
    public void WriteReportIfAsked()
    {
        if (_options.ReportPath == null) return;
        try
        {
            BuildReport().Write(_options.ReportPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Host: the report '{_options.ReportPath}' could not be written ({e.Message}).");
        }
    }

    // A click presses the pointer at the button's centre, so whatever lies in front of it takes the press.
    private static System.Numerics.Vector2? ButtonCentre(string name) =>
        BossBash.Engine.UI.UISystem.FindButton(name) is { IsInteractable: true, RectTransform: { } rect } ? rect.GetScreenRect().Center : null;

    public static double Milliseconds(long startTicks) => Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds;

    public void Dispose()
    {
        Log.RemoveSink(Watch);
        Engine.Dispose();
        _store?.Dispose();
        _analytics?.Dispose();
        Prefs.Store = new MemoryKeyValueStore();
        if (_fileLog != null)
        {
            Log.RemoveSink(_fileLog);
            _fileLog.Dispose();
        }
        if (_consoleLog != null) Log.RemoveSink(_consoleLog);
    }
}
