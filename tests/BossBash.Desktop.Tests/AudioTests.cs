using BossBash.Desktop.Audio;
using BossBash.Engine.Audio;
using BossBash.Engine.Diagnostics;
using BossBash.Testing;

namespace BossBash.Desktop.Tests;

public sealed class AudioTests
{
    private static AudioClip Beep(float seconds)
    {
        var samples = new float[(int)(44100 * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.1f) * 0.2f;
        return new AudioClip("beep", samples, 1, 44100);
    }

    [Fact]
    public void Without_sound_output_the_null_device_takes_over_after_one_log_line_and_with_it_one_shots_overlap()
    {
        var log = new CaptureLogSink();
        using var scope = Log.AddScopedSink(log);
        IAudioDevice device = AudioDevice.Open();
        try
        {
            AudioClip clip = Beep(0.5f);
            if (device is NullAudioDevice)
            {
                Assert.Equal(1, log.Count("Audio: no audio device; running silent"));
                // The stand-in still keeps voice lifetimes, so the game behaves as with sound.
                int v = device.Play(clip, 1, 0, 1, false, "src");
                Assert.True(device.IsPlaying(v));
                return;
            }

            // One line names the device and its format.
            Assert.Single(log.Lines, l => l.Message.Contains("Audio: playing on", StringComparison.Ordinal) && l.Message.Contains(" Hz", StringComparison.Ordinal));
            var real = (AudioDevice)device;
            int a = device.Play(clip, 0.5f, 0, 1, false, "a");
            int b = device.Play(clip, 0.5f, -1, 1.5f, false, "b");
            Assert.NotEqual(0, a);
            Assert.NotEqual(a, b);
            Assert.True(device.IsPlaying(a) && device.IsPlaying(b));
            Assert.Equal(2, real.ActiveVoices);

            device.SetPaused(a, true);
            device.Update(0.016f);
            Thread.Sleep(50); // the audio thread mixes on
            Assert.True(device.IsPlaying(a), "a paused voice still counts as playing");
            device.Stop(a);
            Assert.False(device.IsPlaying(a));
            Assert.Equal(1, real.ActiveVoices);
            Assert.Equal(0, device.Play(AudioClip.Empty("none"), 1, 0, 1, false, "c"));
        }
        finally
        {
            (device as IDisposable)?.Dispose();
        }
    }
}
