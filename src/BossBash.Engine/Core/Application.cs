namespace BossBash.Engine.Core;

/// <summary>What the game asks of the host process: to quit at the end of the frame.</summary>
public static class Application
{
    /// <summary>Set by <see cref="Quit"/>; the host ends its loop (and saves) when it sees it.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit()
    {
        if (!QuitRequested)
        {
            Log.Info("Quit requested.");
        }
        QuitRequested = true;
    }

    /// <summary>For a new run in the same process (tests, a second session).</summary>
    public static void Reset() => QuitRequested = false;
}
