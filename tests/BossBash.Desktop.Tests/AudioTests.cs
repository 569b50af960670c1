using BossBash.Desktop.Audio;

namespace BossBash.Desktop.Tests;

public sealed class AudioTests
{
    [Fact]
    public void Without_a_device_everything_is_silent_after_one_log_line_and_with_one_one_shots_overlap()
    {
        var log = new List<string>();
        using var audio = new RaylibAudio(log.Add);
        float[] beep = new float[4410];
        for (int i = 0; i < beep.Length; i++) beep[i] = MathF.Sin(i * 0.1f) * 0.2f;

        int clip = audio.LoadClip(beep, 1, 44100);
        int a = audio.Play(clip, 0.5f);
        int b = audio.Play(clip, 0.5f);
        audio.SetVoice(a, float.NaN, 3f);
        audio.SetPaused(true);
        audio.Update();
        audio.SetPaused(false);

        if (!audio.IsReady)
        {
            Assert.Equal(["Audio: no audio device; running silent"], log);
            Assert.Equal(0, clip);
            Assert.Equal((0, 0), (a, b));
            Assert.Equal(0, audio.ActiveVoices);
        }
        else
        {
            Assert.Empty(log);
            Assert.NotEqual(0, clip);
            Assert.NotEqual(a, b);
            Assert.Equal(2, audio.ActiveVoices);
            audio.Stop(a);
            Assert.Equal(1, audio.ActiveVoices);
            audio.UnloadClip(clip);
            Assert.Equal(0, audio.ActiveVoices);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => audio.LoadClip(beep, 3, 44100));
        Assert.Throws<ArgumentOutOfRangeException>(() => audio.LoadClip(beep, 1, 0));
    }
}
