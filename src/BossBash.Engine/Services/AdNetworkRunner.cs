using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;

namespace BossBash.Engine.Services;

/// <summary>The state of the simulated network in one engine; its frame hook delivers the queued answers.</summary>
internal sealed class AdNetworkRunner : Behaviour
{
    private readonly List<Pending> _queue = new();
    private readonly List<Pending> _due = new();
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private AdNetworkSettings _settings = new();
    // Its own draws, so showing ads does not move the game's.
    private RandomSequence _random = new(0);
    private double _clock;
    private long _sequence;

    public bool Initialized { get; private set; }

    public AdPlayback? Playback { get; private set; }

    public int LoadRequests { get; private set; }

    public int ShowRequests { get; private set; }

    public void Restart(AdNetworkSettings settings)
    {
        Playback?.Abort();
        Playback = null;
        _settings = settings;
        _random.Seed(settings.Seed);
        _queue.Clear();
        _loaded.Clear();
        Initialized = false;
        LoadRequests = 0;
        ShowRequests = 0;
    }

    public bool IsLoaded(string adUnitId) => adUnitId is not null && _loaded.Contains(adUnitId);

    public void Initialize(string gameId, bool testMode, IAdInitializationListener? listener)
    {
        if (listener is null)
        {
            listener = NullListener.Instance;
        }
        if (Initialized)
        {
            Enqueue(0f, listener.OnInitializationComplete);
            return;
        }
        if (string.IsNullOrWhiteSpace(gameId))
        {
            Enqueue(0f, () => listener.OnInitializationFailed(AdInitializationError.InvalidArgument, "The game id is empty"));
            return;
        }
        Enqueue(_settings.InitializationTime, () =>
        {
            if (_settings.FailInitialization)
            {
                listener.OnInitializationFailed(AdInitializationError.InternalError, "The network could not be reached");
                return;
            }
            Initialized = true;
            listener.OnInitializationComplete();
        });
    }

    public void Load(string adUnitId, IAdLoadListener? listener)
    {
        LoadRequests++;
        listener ??= NullListener.Instance;
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            var id = adUnitId ?? "";
            Enqueue(0f, () => listener.OnAdFailedToLoad(id, AdLoadError.InvalidArgument, "The ad unit id is empty"));
            return;
        }
        if (!Initialized)
        {
            Enqueue(0f, () => listener.OnAdFailedToLoad(adUnitId, AdLoadError.InitializeFailed, "The network is not initialised"));
            return;
        }
        if (float.IsPositiveInfinity(_settings.LoadTime))
        {
            return;
        }
        Enqueue(_settings.LoadTime, () =>
        {
            // The draw happens when the answer comes, so the sequence of draws follows the sequence of answers.
            var filled = _random.NextDouble() < _settings.FillRate;
            if (_settings.FailLoads)
            {
                listener.OnAdFailedToLoad(adUnitId, AdLoadError.InternalError, "The ad server returned an error");
            }
            else if (!filled)
            {
                listener.OnAdFailedToLoad(adUnitId, AdLoadError.NoFill, "No ad is available");
            }
            else
            {
                _loaded.Add(adUnitId);
                listener.OnAdLoaded(adUnitId);
            }
        });
    }

    public void Show(string adUnitId, IAdShowListener? listener)
    {
        ShowRequests++;
        listener ??= NullListener.Instance;
        var id = adUnitId ?? "";
        if (!Initialized)
        {
            Enqueue(0f, () => listener.OnShowFailure(id, AdShowError.NotInitialized, "The network is not initialised"));
            return;
        }
        if (Playback is not null)
        {
            Enqueue(0f, () => listener.OnShowFailure(id, AdShowError.AlreadyShowing, "Another ad is on screen"));
            return;
        }
        if (!_loaded.Remove(id))
        {
            Enqueue(0f, () => listener.OnShowFailure(id, AdShowError.NotReady, "The ad unit is not loaded"));
            return;
        }
        if (_settings.FailShows)
        {
            Enqueue(0f, () => listener.OnShowFailure(id, AdShowError.VideoPlayerError, "The video could not be played"));
            return;
        }
        StartPlayback(id, listener);
    }

    public void ShowPlacement(string placementId)
    {
        ShowRequests++;
        if (!Initialized || Playback is not null || string.IsNullOrWhiteSpace(placementId))
        {
            Log.Warning($"Ad placement \"{placementId}\" not shown: {(!Initialized ? "the network is not initialised" : Playback is not null ? "another ad is on screen" : "no placement id")}.");
            return;
        }
        StartPlayback(placementId, null);
    }

    public bool Close()
    {
        if (Playback is null)
        {
            return false;
        }
        Finish(Playback.Remaining > 0f ? AdShowCompletionState.Skipped : AdShowCompletionState.Completed);
        return true;
    }

    private void StartPlayback(string unitId, IAdShowListener? listener)
    {
        var rewarded = unitId.Contains("reward", StringComparison.OrdinalIgnoreCase);
        var duration = rewarded ? _settings.RewardedDuration : _settings.InterstitialDuration;
        var ads = _settings.HouseAds;
        var ad = ads.Count > 0 ? ads[_random.Range(0, ads.Count)] : _settings.FallbackAd;
        Playback = new AdPlayback(unitId, listener, ad, rewarded, MathF.Max(0f, duration), _settings, OnCallToAction, () => Close());
        if (listener is not null)
        {
            Enqueue(0f, () => listener.OnShowStart(unitId));
        }
    }

    private void OnCallToAction()
    {
        if (Playback is { Listener: { } listener, UnitId: var id })
        {
            Enqueue(0f, () => listener.OnShowClick(id));
        }
    }

    private void Finish(AdShowCompletionState state)
    {
        var playback = Playback;
        if (playback is null)
        {
            return;
        }
        Playback = null;
        playback.End();
        if (playback.Listener is { } listener)
        {
            var id = playback.UnitId;
            Enqueue(0f, () => listener.OnShowComplete(id, state));
        }
    }

    protected internal override void OnUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        _clock += dt;
        if (Playback is { } p && p.Advance(dt) && _settings.CloseWhenFinished)
        {
            Finish(AdShowCompletionState.Completed);
        }
        Deliver();
    }

    protected internal override void OnDestroyed()
    {
        Playback?.Abort();
        Playback = null;
    }

    private void Enqueue(float delay, Action call)
    {
        var item = new Pending(_clock + Math.Max(0f, delay), _sequence++, call);
        var i = _queue.Count;
        while (i > 0 && _queue[i - 1].Due > item.Due)
        {
            i--;
        }
        _queue.Insert(i, item);
    }

    private void Deliver()
    {
        if (_queue.Count == 0)
        {
            return;
        }
        // Answers queued by these callbacks wait for the next frame, so a listener cannot spin the loop.
        var n = 0;
        while (n < _queue.Count && _queue[n].Due <= _clock + 1e-6)
        {
            n++;
        }
        if (n == 0)
        {
            return;
        }
        _due.Clear();
        for (var i = 0; i < n; i++)
        {
            _due.Add(_queue[i]);
        }
        _queue.RemoveRange(0, n);
        foreach (var item in _due)
        {
            try
            {
                item.Call();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "ad network listener");
            }
        }
        _due.Clear();
    }

    private readonly record struct Pending(double Due, long Sequence, Action Call);

    private sealed class NullListener : IAdInitializationListener, IAdLoadListener, IAdShowListener
    {
        public static readonly NullListener Instance = new();

        public void OnInitializationComplete()
        {
        }

        public void OnInitializationFailed(AdInitializationError error, string message)
        {
        }

        public void OnAdLoaded(string adUnitId)
        {
        }

        public void OnAdFailedToLoad(string adUnitId, AdLoadError error, string message)
        {
        }

        public void OnShowFailure(string adUnitId, AdShowError error, string message)
        {
        }

        public void OnShowStart(string adUnitId)
        {
        }

        public void OnShowClick(string adUnitId)
        {
        }

        public void OnShowComplete(string adUnitId, AdShowCompletionState state)
        {
        }
    }
}
