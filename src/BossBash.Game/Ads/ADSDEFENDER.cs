using BossBash.Engine.Core;

namespace BossBash.Game.Ads;

/// <summary>Restarts counted since the last interstitial request; lives for the run, across scene reloads.</summary>
public static class ADSDEFENDER
{
    // Class-wide values belong to the current loop: a new loop (a new game, a test) starts from these.
    private sealed class LoopShared
    {
        public int counter;
    }

    private static LoopShared Shared => EngineState.Current.Local<LoopShared>();

    public static int counter { get => Shared.counter; set => Shared.counter = value; }
}
