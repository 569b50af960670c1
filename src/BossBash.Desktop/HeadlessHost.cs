using System.Diagnostics;

namespace BossBash.Desktop;

/// <summary>No window and no sound: a virtual 1280 × 720 screen and fixed-length frames as fast as they run.</summary>
public static class HeadlessHost
{
    public static int Run(Session session, Options options)
    {
        if (options.Frames == null && options.Seconds == null)
        {
            Log.Info("Host: headless run without --frames or --seconds; it runs until stopped.");
        }
        Input.Device = null;
        float dt = (float)options.FrameSeconds;
        while (!session.Done)
        {
            CrashReporter.CrashTestFrame(session.Frames);
            CrashReporter.ThrowIfFailed();
            long start = Stopwatch.GetTimestamp();
            session.RunFrame(dt);
            session.FrameTimes.Add(Session.Milliseconds(start));
        }
        return session.Failed ? 1 : 0;
    }
}
