using BossBash.Engine.Diagnostics;

namespace BossBash.Engine.Core;

/// <summary>What the game asks of the host process: to quit at the end of the frame.</summary>
public static class Application
{
    /// <summary>Set by <see cref="Quit"/>; the host ends its loop (and saves) when it sees it. A new loop starts without it.</summary>
    public static bool QuitRequested => EngineState.Current.Services.QuitRequested;

    public static void Quit()
    {
        var s = EngineState.Current.Services;
        if (!s.QuitRequested)
        {
            Log.Info("Quit requested.");
        }
        s.QuitRequested = true;
    }
}
