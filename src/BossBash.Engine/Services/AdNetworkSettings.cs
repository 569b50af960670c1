using BossBash.Engine.Audio;
using BossBash.Engine.Rendering;

namespace BossBash.Engine.Services;

/// <summary>A full-screen house advertisement: one of the game's own maps or weapons.</summary>
public sealed record HouseAd(string Title, string Tagline, Color Background, Color Accent, Color TextColor);

/// <summary>How the simulated network behaves. Times are unscaled seconds.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>Seeds the fill draws and the choice of house ad, so a run can be repeated.</summary>
    public int Seed { get; set; }

    public float InitializationTime { get; set; } = 0.5f;

    /// <summary>Time from a load request to its answer; infinity means the network never answers.</summary>
    public float LoadTime { get; set; } = 1f;

    /// <summary>Chance (0..1) that a load finds an ad; the rest fail with no fill.</summary>
    public float FillRate { get; set; } = 1f;

    public float RewardedDuration { get; set; } = 5f;

    public float InterstitialDuration { get; set; } = 5f;

    /// <summary>An ad closes itself when its countdown ends; otherwise it waits for the close button.</summary>
    public bool CloseWhenFinished { get; set; } = true;

    public bool FailInitialization { get; set; }

    public bool FailLoads { get; set; }

    public bool FailShows { get; set; }

    public IReadOnlyList<HouseAd> HouseAds { get; set; } = [];

    /// <summary>Shown when there are no house ads; plain, since the engine does not know the game it serves.</summary>
    public HouseAd FallbackAd { get; set; } = new("Advertisement", "Back to the game in a moment",
        new Color(0.09f, 0.11f, 0.2f), new Color(0.98f, 0.62f, 0.1f), Color.White);

    /// <summary>Played while an ad shows (it ignores the game's audio pause).</summary>
    public AudioClip? Jingle { get; set; }

    /// <summary>Draw order of the ad's canvas: above every game window.</summary>
    public int SortOrder { get; set; } = 30000;
}
