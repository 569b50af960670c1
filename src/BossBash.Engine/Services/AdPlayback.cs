using BossBash.Engine.Audio;
using BossBash.Engine.Core;

namespace BossBash.Engine.Services;

/// <summary>One ad on screen: its countdown, the paused game and the overlay.</summary>
internal sealed class AdPlayback
{
    private readonly float _savedTimeScale;
    private readonly bool _savedAudioPause;
    private readonly AdOverlay _overlay;
    private bool _ended;

    public AdPlayback(string unitId, IAdShowListener? listener, HouseAd ad, bool rewarded, float duration,
        AdNetworkSettings settings, Action onCallToAction, Action onClose)
    {
        UnitId = unitId;
        Listener = listener;
        Ad = ad;
        Duration = duration;
        Remaining = duration;
        _savedTimeScale = Time.TimeScale;
        _savedAudioPause = AudioListener.Pause;
        Time.TimeScale = 0f;
        AudioListener.Pause = true;
        _overlay = new AdOverlay(ad, rewarded, settings, onCallToAction, onClose);
        _overlay.Refresh(Remaining, Duration);
    }

    public string UnitId { get; }

    public IAdShowListener? Listener { get; }

    public HouseAd Ad { get; }

    public float Duration { get; }

    public float Remaining { get; private set; }

    /// <summary>Runs the countdown on real time; true once it has ended.</summary>
    public bool Advance(float unscaledDelta)
    {
        if (Remaining > 0f)
        {
            Remaining = MathF.Max(0f, Remaining - unscaledDelta);
            _overlay.Refresh(Remaining, Duration);
        }
        return Remaining <= 0f;
    }

    /// <summary>Takes the ad off screen and gives the game back its time and sound.</summary>
    public void End()
    {
        if (_ended)
        {
            return;
        }
        _ended = true;
        _overlay.Destroy();
        Time.TimeScale = _savedTimeScale;
        AudioListener.Pause = _savedAudioPause;
    }

    /// <summary>The network went away mid-ad (engine shut down or restarted).</summary>
    public void Abort() => End();
}
