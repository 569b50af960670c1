using BossBash.Engine.Core;

namespace BossBash.Engine.Services;

public enum AdInitializationError
{
    Unknown,
    InternalError,
    InvalidArgument,
}

public enum AdLoadError
{
    Unknown,
    InitializeFailed,
    InternalError,
    InvalidArgument,
    NoFill,
}

public enum AdShowError
{
    Unknown,
    NotInitialized,
    NotReady,
    VideoPlayerError,
    InvalidArgument,
    AlreadyShowing,
}

public enum AdShowCompletionState
{
    Unknown,
    Completed,
    Skipped,
}

public interface IAdInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(AdInitializationError error, string message);
}

public interface IAdLoadListener
{
    void OnAdLoaded(string adUnitId);

    void OnAdFailedToLoad(string adUnitId, AdLoadError error, string message);
}

public interface IAdShowListener
{
    void OnShowFailure(string adUnitId, AdShowError error, string message);

    void OnShowStart(string adUnitId);

    void OnShowClick(string adUnitId);

    void OnShowComplete(string adUnitId, AdShowCompletionState state);
}

/// <summary>
/// A simulated advertising network with the shape of a mobile ad SDK: initialise, load and show units, answers
/// through listeners. Every answer is queued and delivered in the frame loop on the main thread, never inside
/// the call that caused it. Showing pauses the game and puts a full-screen house ad on screen; closing it
/// before its countdown ends reports a skip. One network and one set of settings per loop; <see cref="Configure"/> sets it up.
/// </summary>
public static class AdNetwork
{
    public static AdNetworkSettings Settings
    {
        get => EngineState.Current.Services.AdSettings;
        private set => EngineState.Current.Services.AdSettings = value;
    }

    /// <summary>Takes new settings and starts the current engine's network afresh (not initialised, nothing loaded).</summary>
    public static void Configure(AdNetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
        if (Live is { } r)
        {
            r.Restart(settings);
        }
    }

    /// <summary>Fills in the house ads when the settings have none (the game supplies its own).</summary>
    public static void OfferHouseAds(IReadOnlyList<HouseAd> ads)
    {
        if (Settings.HouseAds.Count == 0 && ads.Count > 0)
        {
            Settings.HouseAds = ads;
        }
    }

    public static bool IsInitialized => Live?.Initialized ?? false;

    public static bool IsShowing => Live?.Playback is not null;

    /// <summary>The unit or placement on screen, or null.</summary>
    public static string? ShowingUnit => Live?.Playback?.UnitId;

    public static HouseAd? ShowingAd => Live?.Playback?.Ad;

    /// <summary>Seconds left on the countdown of the ad on screen (0 when none).</summary>
    public static float ShowTimeLeft => Live?.Playback?.Remaining ?? 0f;

    public static int LoadRequestCount => Live?.LoadRequests ?? 0;

    public static int ShowRequestCount => Live?.ShowRequests ?? 0;

    public static bool IsLoaded(string adUnitId) => Live?.IsLoaded(adUnitId) ?? false;

    public static void Initialize(string gameId, bool testMode, IAdInitializationListener? listener) =>
        Runner?.Initialize(gameId, testMode, listener);

    public static void Load(string adUnitId, IAdLoadListener? listener) => Runner?.Load(adUnitId, listener);

    public static void Show(string adUnitId, IAdShowListener? listener) => Runner?.Show(adUnitId, listener);

    /// <summary>The older show call: a placement with default options and no listener.</summary>
    public static void Show(string placementId) => Runner?.ShowPlacement(placementId);

    /// <summary>What the ad's close button does; false when no ad is on screen.</summary>
    public static bool Close() => Live?.Close() ?? false;

    private static AdNetworkRunner? Live =>
        EngineState.Current.Services.AdRunner is { IsDestroyed: false } r && ReferenceEquals(r.SceneObject.Engine, EngineLoop.Current) ? r : null;

    private static AdNetworkRunner? Runner
    {
        get
        {
            if (Live is { } r)
            {
                return r;
            }
            if (EngineLoop.Current is not { IsDisposed: false })
            {
                return null;
            }
            var obj = new SceneObject("AdNetwork");
            obj.KeepAcrossLoads();
            var runner = obj.AddComponent<AdNetworkRunner>();
            EngineState.Current.Services.AdRunner = runner;
            runner.Restart(Settings);
            return runner;
        }
    }
}

/// <summary>Where a banner would sit; the simulated network shows no banners.</summary>
public enum AdBannerPosition
{
    BottomCenter,
    BottomLeft,
    BottomRight,
    TopCenter,
    TopLeft,
    TopRight,
    Center,
}

/// <summary>The outcome the older placement show would report.</summary>
public enum AdShowResult
{
    Failed,
    Skipped,
    Finished,
}
