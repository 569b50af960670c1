using System.Diagnostics;
using BossBash.Engine.Audio;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;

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
        // A recording needs no sound card: the game's frames clock the mix into the file.
        IAudioDevice? recording = options.AudioOutPath == null ? null : Audio.AudioDevice.Open(options.AudioOutPath, useSoundCard: false);
        if (recording != null) session.Engine.Audio.Device = recording;
        float dt = (float)options.FrameSeconds;
        while (!session.Done)
        {
            CrashReporter.CrashTestFrame(session.Frames);
            CrashReporter.ThrowIfFailed();
            long start = Stopwatch.GetTimestamp();
            session.RunFrame(dt);
            session.FrameTimes.Add(Session.Milliseconds(start));
        }
        if (recording != null)
        {
            session.RecordingStart = (recording as Audio.AudioDevice)?.RecordingStart;
            session.Engine.Audio.Device = new NullAudioDevice { KeepHistory = false };
            (recording as IDisposable)?.Dispose();
        }
        return session.Failed ? 1 : 0;
    }
}
