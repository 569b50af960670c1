namespace BossBash.Game.Core;

/// <summary>
/// Sets up a game the one way the host, the bench and the tests all do: the store (in memory unless given), the
/// seed, scene preparation on the main thread (so frames repeat run to run), a silent audio device, the virtual
/// 1280 × 720 screen, full volume, and the game's shared state and watched-ad counts fresh from the store.
/// </summary>
public static class HeadlessBootstrap
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;

    public static EngineLoop Start(BuildList? build, HeadlessOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Prefs.Store = options.Store ?? new MemoryKeyValueStore();
        if (options.Seed is int seed)
        {
            Rand.Seed(seed);
            // The simulated ad network draws its fills and house ads from its own stream.
            AdNetwork.Settings.Seed = seed;
        }
        var engine = new EngineLoop(build);
        engine.Scenes.PrepareOnMainThread = options.PrepareOnMainThread;
        // Keeping no history by default, so long runs do not grow; a window host may swap in a real device.
        engine.Audio.Device = options.Audio ?? new NullAudioDevice { KeepHistory = false };
        Screen.Width = ScreenWidth;
        Screen.Height = ScreenHeight;
        AudioListener.Volume = 1f;
        BossGame.Initialise();
        PlayMode.Reset();
        DebugOptions.Enabled = options.Debug;
        AdManagerAnaltyics.LoadData();
        // The interstitial pacing starts afresh, as in a new process: a game started after another in the same
        // process must not inherit its count of restarts.
        ADSDEFENDER.counter = 0;
        NotificationsManager.instance = null;
        Log.ResetCounters();
        return engine;
    }
}
