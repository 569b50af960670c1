using BossBash.Engine.Diagnostics;

namespace BossBash.Game.Goals;

/// <summary>
/// "Save the knockout as an animation": the G key and the result window's button ask here; the window host,
/// which has the frames, listens. Without a window nothing listens and the request is only logged.
/// </summary>
public static class KnockoutShare
{
    public static event Action? Requested;

    public static void Request()
    {
        if (Requested is null)
        {
            Log.Info("Knockout animation: there is no window to record one in a headless run.");
            return;
        }
        Requested();
    }
}
