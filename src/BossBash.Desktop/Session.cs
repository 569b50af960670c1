using System.Diagnostics;
using BossBash.Desktop.Script;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Scenes;
using BossBash.Engine.Services;
using BossBash.Engine.Storage;
using BossBash.Game.Core;
using BossBash.Game.Play;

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
    private readonly DataFolderLock? _folderLock;
    private int _consecutiveFailures;

    // What the log counted while the session opened (store, log file, analytics, data folder), before the engine
    // starts its counts afresh; the report adds them so a start-up problem is never reported as 0 errors.
    private readonly int _openErrors;
    private readonly int _openExceptions;
    private volatile bool _stopRequested;

    private Session(Options options, BuildList build, InputScript? script, bool useDisk)
    {
        _options = options;
        // The loop first: the log sinks, store and analytics opened below belong to its state. Silent until a window
        // host opens a real device. Same seed, options and script give the same headless run: background
        // preparation must not race the frames.
        Engine = HeadlessBootstrap.Open(build, new HeadlessOptions
        {
            Seed = options.Seed,
            Debug = options.Debug,
            // Fixed frames in a window too, so a screenshot run repeats.
            PrepareOnMainThread = options.Headless || options.FrameSecondsGiven,
        });
        IKeyValueStore? store = null;
        if (useDisk)
        {
            string dir = DataFolder.Resolve(GameNames.Files, options.DataDir);
            _consoleLog = new ConsoleLogSink();
            Log.AddProcessSink(_consoleLog);
            _folderLock = DataFolderLock.TryAcquire(dir, GameNames.Files.LockFile, out bool heldElsewhere);
            string storePath = Path.Combine(dir, GameNames.Files.StoreFile);
            if (heldElsewhere)
            {
                // Its values are shown, but writing them back would overwrite the other copy's progress.
                Notice = $"Another copy of {GameNames.Title} is using the data folder \"{dir}\": this one saves nothing.";
                Log.Warning(Notice);
                store = SqliteKeyValueStore.ReadSnapshot(storePath);
                Analytics.Current = new MemoryAnalytics();
            }
            else
            {
                _fileLog = new FileLogSink(Path.Combine(dir, GameNames.Files.LogFile));
                Log.AddProcessSink(_fileLog);
                // What a bug report needs first: which build, on which system.
                Log.Info(BuildInfo.Banner);
                _store = SqliteKeyValueStore.Open(storePath);
                store = _store;
                _analytics = Analytics.Open(Path.Combine(dir, GameNames.Files.AnalyticsFile));
                if (!_store.IsPersistent)
                {
                    // The store has said why in the log; the player should see it too.
                    Notice = "Progress cannot be saved this run (see the log).";
                }
            }
        }
        // Errors while opening went to this loop's counters already; a log file that cannot be opened says so on
        // standard error (it cannot log through itself), and counts too.
        _openErrors = _fileLog is { IsWorking: false } ? 1 : 0;
        _openExceptions = 0;
        HeadlessBootstrap.StartGame(store);
        if (script != null) _script = new ScriptRunner(script);
        ScriptTarget.ButtonCentre = ButtonCentre;
        ScriptTarget.SliderPoint = SliderPoint;
        ScriptTarget.BossScreenPoint = BossBash.Content.Boss.BossView.ScreenPoint;
        ScriptTarget.EmptyScreenPoint = EmptyScreenPoint;
        // A test aid: a boss put behind cover shows what the camera does about it.
        if (options.Debug) ScriptTarget.BossPlacer = PlaceBoss;
        PlayMode.Free = options.Free;
        Log.AddSink(Watch);
        // A recording is lined up with the match by the report's throw and hit times.
        Watch.RecordTimes = options.AudioOutPath != null;
        Engine.Scenes.LoadSceneNow(options.Level);
    }

    public EngineLoop Engine { get; }

    public EngineScriptTarget ScriptTarget { get; } = new();

    public FrameTimes FrameTimes { get; } = new();

    public MatchWatch Watch { get; } = new();

    /// <summary>Unscaled time of a finished recording's first sample, kept by the host when it closes the recording.</summary>
    public double? RecordingStart { get; set; }

    public long Frames { get; private set; }

    /// <summary>One line the window shows for the whole run when progress is not being saved; null when all is well.</summary>
    public string? Notice { get; }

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
        if (useDisk)
        {
            RefuseDataFolderFiles(options);
        }
        InputScript? script = null;
        if (options.ScriptPath != null)
        {
            try
            {
                script = InputScript.Load(options.ScriptPath, Options.MaxScriptBytes);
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

    // A report or screenshot written over the store, its journal, the log or the lock would destroy the progress
    // it stands beside (the next start would move the store aside as unreadable).
    private static void RefuseDataFolderFiles(Options options)
    {
        string dir = DataFolder.ResolvePath(GameNames.Files.Folder, options.DataDir, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        string[] names =
        [
            GameNames.Files.StoreFile, GameNames.Files.StoreFile + "-wal", GameNames.Files.StoreFile + "-shm",
            GameNames.Files.StoreFile + "-journal", GameNames.Files.LogFile, GameNames.Files.LogFile + ".old",
            GameNames.Files.AnalyticsFile, GameNames.Files.LockFile,
        ];
        var taken = new HashSet<string>(names.Select(n => Path.Combine(dir, n)), StringComparer.Ordinal);
        foreach (var (name, path) in new[] { ("--report", options.ReportPath), ("--screenshot", options.ScreenshotPath) })
        {
            if (path == null) continue;
            string full = Path.GetFullPath(path);
            string target = File.Exists(full) && File.ResolveLinkTarget(full, returnFinalTarget: true) is { } link ? link.FullName : full;
            if (taken.Contains(full) || taken.Contains(target))
            {
                throw new OptionsException($"option '{name}': '{path}' is a file of the data folder \"{dir}\"; writing it would destroy the progress");
            }
        }
    }

    /// <summary>Whether the run has reached its --frames or --seconds (unscaled time, so a paused game still ends).</summary>
    public bool Done => Failed || _stopRequested
        || Application.QuitRequested
        || (_options.Frames is long f && Frames >= f)
        || (_options.Seconds is double s && Time.UnscaledTimeDouble >= s - 1e-6);

    /// <summary>Ends the run after the frame in progress, as if its time were up; safe from any thread.</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Runs one engine frame of <paramref name="unscaledDelta"/> seconds, feeding the script first.</summary>
    public void RunFrame(float unscaledDelta)
    {
        // Actions due by the end of this frame are injected now, so this frame's input sampling sees them.
        _script?.Advance(Time.UnscaledTimeDouble + unscaledDelta + 1e-9, ScriptTarget);
        ScriptTarget.Tick(unscaledDelta);
        try
        {
            Engine.RunFrame(unscaledDelta);
            HotKeys.AfterFrame();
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
        Effects = new Dictionary<string, int>(BossBash.Game.Weapons.WeaponTally.All, StringComparer.Ordinal),
        Paused = BossBash.Game.UI.PauseMenu.IsPaused,
        Volumes = (BossBash.Game.Core.PlayerSettings.SoundVolume, BossBash.Game.Core.PlayerSettings.MusicVolume),
        Audio = new AudioReport(Engine.Audio.VoicesStarted, Engine.Audio.ImmediateRepeats, Engine.Audio.VoicesLimited, AudioListener.Mute,
            (Engine.Audio.Device as Audio.AudioDevice)?.RecordingStart ?? RecordingStart, Watch.LaunchTimes, Watch.HitTimes),
        Quality = BossBash.Engine.Rendering.QualitySettings.Level,
        Window = BossBash.Game.UI.GUIManager.Instance is { IsDestroyed: false } gui ? gui.CurrentWindowId : -1,
        BCanShoot = BossBash.Game.Core.BossGame.bCanShoot,
        MoneyCount = BossBash.Game.Core.BossGame.moneyCount,
        MoneyEearn = BossBash.Game.Core.BossGame.moneyEearn,
        Falls = BossBash.Game.Core.BossGame.falls,
        LethalFalls = BossBash.Game.Core.BossGame.lethalFalls,
        CurrentWeaponID = BossBash.Game.Core.BossGame.currentWeaponID,
        OwnedWeapons = BossBash.Game.Core.Inventory.Live is { } inv ? Ids(inv.items) : null,
        OwnedMaps = BossBash.Game.Core.Inventory.Live is { } inv2 ? Ids(inv2.maps) : null,
        ShopCaption = ShopCaption(),
        Frames = Frames,
        Seconds = Time.UnscaledTimeDouble,
        TimeScale = TimeScaleArbiter.Effective,
        TimeScaleRequests = TimeScaleArbiter.ActiveCount,
        Stars = GoalsReport.Stars(),
        MapRecords = GoalsReport.Records(),
        WeaponWins = GoalsReport.WeaponWins(),
        KnockoutGif = Capture.KnockoutCapture.LastSaved,
        Mode = PlayMode.Name,
        CameraYaw = OrbitCamera.Instance is { IsDestroyed: false } orbit ? orbit.Yaw : null,
        CameraPitch = OrbitCamera.Instance is { IsDestroyed: false } orbit2 ? orbit2.Pitch : null,
        Grabs = BossGrab.Instance is { IsDestroyed: false } grab ? grab.Grabs : null,
        LogErrors = _openErrors + Log.ErrorCount,
        Exceptions = _openExceptions + Log.ExceptionCount,
        FrameMsP50 = FrameTimes.Percentile(50),
        FrameMsP99 = FrameTimes.Percentile(99),
        FrameMsMax = FrameTimes.Max,
    };

    private static int[] Ids(List<BossBash.Game.Core.Item> items)
    {
        var ids = new int[items.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = items[i].itemID;
        return ids;
    }

    // The main button's caption of the shop window that is showing.
    private static string? ShopCaption() => BossBash.Game.UI.GUIManager.Instance is { IsDestroyed: false } gui
        ? gui.currentwindowMenu switch
        {
            BossBash.Game.UI.WeaponShopMenu { shop.selectText: { } t } => t.Value,
            BossBash.Game.UI.MapShopMenu { shop.selectText: { } t } => t.Value,
            _ => null,
        }
        : null;

    /// <summary>Writes the report if one was asked for; false (and one logged line) when it could not be written.</summary>
    public bool WriteReportIfAsked()
    {
        if (_options.ReportPath == null) return true;
        try
        {
            BuildReport().Write(_options.ReportPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Host: the report '{_options.ReportPath}' could not be written ({e.Message}).");
            return false;
        }
    }

    // A click presses the pointer at the button's centre, so whatever lies in front of it takes the press.
    private static System.Numerics.Vector2? ButtonCentre(string name) =>
        BossBash.Engine.UI.UISystem.FindButton(name) is { IsInteractable: true, RectTransform: { } rect } ? rect.GetScreenRect().Center : null;

    // A drag presses the slider at the point along its width that stands for the value.
    private static System.Numerics.Vector2? SliderPoint(string name, float value)
    {
        var slider = BossBash.Engine.UI.UISystem.FindSlider(name);
        if (slider is not { IsInteractable: true, RectTransform: { } rect }) return null;
        var r = rect.GetScreenRect();
        return new System.Numerics.Vector2(r.X + r.Width * value, r.Y + r.Height / 2f);
    }

    // A right press starts an orbit only off the boss: the first spot of the launch area's corners and edges that the
    // pointer probe finds empty.
    private static System.Numerics.Vector2? EmptyScreenPoint()
    {
        if (EngineLoop.Current is not { } engine) return null;
        float w = BossBash.Engine.Rendering.Screen.Width, h = BossBash.Engine.Rendering.Screen.Height;
        ReadOnlySpan<(float X, float Y)> spots = [(0.12f, 0.85f), (0.88f, 0.85f), (0.12f, 0.45f), (0.88f, 0.45f), (0.5f, 0.92f)];
        foreach (var (x, y) in spots)
        {
            var p = new System.Numerics.Vector2(w * x, h * y);
            if (!PointerProbe.Probe(engine, p).OnBoss) return p;
        }
        return null;
    }

    // Every bone shifted by the same amount and stilled, so the body arrives in one piece and lies where put.
    private static void PlaceBoss(System.Numerics.Vector3 at)
    {
        if (BossBash.Game.Boss.BossPawn.Instance is not { IsDestroyed: false, pelvis: { } pelvis } boss) return;
        var shift = at - pelvis.Position;
        var bones = boss.SceneObject.GetComponent<BossBash.Game.Boss.BossBonesHolder>()?.parts ?? [];
        foreach (var bone in bones)
        {
            bone.Position += shift;
            bone.Velocity = System.Numerics.Vector3.Zero;
            bone.AngularVelocity = System.Numerics.Vector3.Zero;
            bone.WakeUp();
        }
        Log.Info($"Script: place-boss: pelvis at {at}");
    }

    /// <summary>Waits until the saves so far are in the file, at most <paramref name="timeout"/>; true without a file.</summary>
    public bool FlushSaves(TimeSpan timeout) => _store?.Flush(timeout) ?? true;

    public static double Milliseconds(long startTicks) => Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds;

    /// <summary>
    /// What a normal quit keeps: the shared state and the game core's money and play time, which the game itself
    /// saves only at a restart, a level load or a change of money.
    /// </summary>
    public void SaveOnQuit()
    {
        try
        {
            using (Prefs.BeginBatch())
            {
                BossBash.Game.Core.BossGame.SaveResults();
                if (BossBash.Game.Core.GameCore.instance is { IsDestroyed: false } core) core.Save();
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "Saving at quit");
        }
    }

    public void Dispose()
    {
        SaveOnQuit();
        Log.RemoveSink(Watch);
        Engine.Dispose();
        _store?.Dispose();
        _folderLock?.Dispose();
        _analytics?.Dispose();
        Prefs.Store = new MemoryKeyValueStore();
        if (_fileLog != null)
        {
            Log.RemoveProcessSink(_fileLog);
            _fileLog.Dispose();
        }
        if (_consoleLog != null) Log.RemoveProcessSink(_consoleLog);
    }
}
