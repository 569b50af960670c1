/*
 * Checks how AudioClip gets its data: from a bundled WAV, from paths that cannot be read, and from
 * PCM held in memory. Load does not throw on a bad file; it returns an empty clip named after the
 * file and logs one error, which is read back through the Capture sink of AudioFixture. The bad
 * files live in a temporary directory that is removed even when an assertion fails.
 */
using BossBash.Engine.Audio;
using BossBash.Engine.Diagnostics;


namespace BossBash.Engine.Tests.Audio;

public sealed class AudioClipTests : AudioFixture
{
    [Fact]
    public void Loading_a_bundled_sound_gives_its_samples_and_length()
    {
        var clip = AudioClip.Load(Path.Combine(AppContext.BaseDirectory, "Assets", "Sounds", "ui_click.wav"));
        Assert.Equal("ui_click", clip.Name);
        Assert.False(clip.IsEmpty);
        Assert.InRange(clip.Length, 0.01f, 2f);
        Assert.Equal(clip.Samples.Length, clip.Frames * clip.Channels);
        Assert.Empty(Capture.Lines);
    }

    [Theory]
    [InlineData("missing.wav", null)]
    [InlineData("garbage.wav", "this is not a RIFF file")]
    [InlineData("truncated.wav", "RIFF")]
    public void A_file_that_cannot_be_read_gives_one_error_and_an_empty_clip(string file, string? content)
    {
        var dir = Directory.CreateTempSubdirectory("bossbash-clip");
        try
        {
            var path = Path.Combine(dir.FullName, file);
            // Null content means the file is never written, which makes the missing-file case.
            if (content is not null)
            {
                File.WriteAllText(path, content);
            }
            var clip = AudioClip.Load(path);
            Assert.True(clip.IsEmpty);
            Assert.Equal(Path.GetFileNameWithoutExtension(file), clip.Name);
            Assert.Single(Capture.Lines);
            Assert.StartsWith($"Sound '{path}' could not be loaded", Capture.Lines[0].Message);
            Assert.Equal(LogLevel.Error, Capture.Lines[0].Level);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void From_pcm_keeps_channels_and_rate()
    {
        // 4000 interleaved samples over 2 channels make 2000 frames, and 2000 / 8000 Hz is 0.25 s.
        var clip = AudioClip.FromPcm("stereo", new PcmData(new float[4000], 8000, 2));
        Assert.Equal(2000, clip.Frames);
        Assert.Equal(0.25f, clip.Length);
    }
}
