using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Rendering;
using BossBash.Engine.Scenes;
using BossBash.Engine.Services;
using BossBash.Engine.Storage;
using BossBash.Game.Ads;
using BossBash.Game.Play;

namespace BossBash.Game.Core;

/// <summary>
/// Sets up a game the one way the host, the bench and the tests all do: a fresh loop (whose state is a clean slate),
/// the store (in memory unless given), the seed, scene preparation on the main thread (so frames repeat run to
/// run), a silent audio device, the virtual 1280 × 720 screen, and the game's shared state and watched-ad counts
/// read from the store.
/// </summary>
public static class HeadlessBootstrap
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;

    /// <summary>Bodies the physics world makes room for at the start: a long match's pile and the level's own.</summary>
    public const int BusyMatchBodies = 1024;

    public static EngineLoop Start(BuildList? build, HeadlessOptions options)
    {
        var engine = Open(build, options);
        StartGame(options.Store);
        return engine;
    }

    /// <summary>
    /// The loop alone, before the game reads its store: a host opens its log, store and analytics in between (they
    /// belong to the loop's state), then calls <see cref="StartGame"/>.
    /// </summary>
    public static EngineLoop Open(BuildList? build, HeadlessOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var engine = new EngineLoop(build);
        // A busy match piles up several hundred weapons: room for them now, not while they land.
        engine.Physics.Reserve(BusyMatchBodies);
        if (options.Seed is int seed)
        {
            Rand.Seed(seed);
            // The simulated ad network draws its fills and house ads from its own stream.
            AdNetwork.Settings.Seed = seed;
        }
        engine.Scenes.PrepareOnMainThread = options.PrepareOnMainThread;
        // Keeping no history by default, so long runs do not grow; a window host may swap in a real device.
        engine.Audio.Device = options.Audio ?? new NullAudioDevice { KeepHistory = false };
        Screen.Width = ScreenWidth;
        Screen.Height = ScreenHeight;
        PlayMode.Reset();
        DebugOptions.Enabled = options.Debug;
        return engine;
    }

    /// <summary>Points the game at its store and reads the shared state and watched-ad counts from it.</summary>
    public static void StartGame(IKeyValueStore? store)
    {
        Prefs.Store = store ?? new MemoryKeyValueStore();
        BossGame.Initialise();
        AdManagerAnaltyics.LoadData();
    }
}
