using System.Diagnostics;
using BossBash.Game.UI;

namespace BossBash.Bench;

/// <summary>
/// Restarts of level 1 through the level manager, as the result window's restart does: the time from the request
/// to the end of the first frame of the new scene.
/// </summary>
internal static class RestartBench
{
    public sealed record Result(Samples Ms, Samples LoadFrameMs, int Restarts);

    public static Result Run(int restarts, float playSeconds)
    {
        using var match = new Match();
        match.LoadLevel();
        var ms = new Samples(restarts);
        var loadFrame = new Samples(restarts);
        var play = (int)MathF.Round(playSeconds / Match.FrameDt);
        for (var i = 0; i < restarts; i++)
        {
            match.Frames(play);
            var manager = LevelManager.Instance ?? throw new InvalidOperationException("level 1 has no level manager");
            var loads = match.Engine.Scenes.LoadCount;
            var start = Stopwatch.GetTimestamp();
            manager.RestartLevel();
            // The change takes effect at the end of the frame that saw the request; the next frame is the new scene's first.
            var frames = 0;
            while (match.Engine.Scenes.LoadCount == loads && frames++ < 10)
            {
                match.Frame();
            }
            var loaded = Stopwatch.GetTimestamp();
            match.Frame();
            var end = Stopwatch.GetTimestamp();
            if (match.Engine.Scenes.LoadCount == loads)
            {
                throw new InvalidOperationException("the restart request did not load the level");
            }
            ms.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
            loadFrame.Add(Stopwatch.GetElapsedTime(start, loaded).TotalMilliseconds);
        }
        return new Result(ms, loadFrame, restarts);
    }
}
