using BossBash.Engine.Audio;
using BossBash.Engine.Core;

namespace BossBash.Engine.Tests.Audio;

/// <summary>The game's own mixer and the model above it: loop joins, voice stealing, pause, units and the limiter.</summary>
public sealed class SoftwareMixerTests : AudioFixture
{
    private const int Rate = SoftwareMixer.OutputRate;

    /// <summary>A mono sine with a whole number of periods, so it loops without a seam of its own.</summary>
    private static AudioClip Tone(string name, int rate, int periods, float seconds, float amplitude = 0.5f)
    {
        var n = (int)(rate * seconds);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            samples[i] = amplitude * MathF.Sin(2f * MathF.PI * periods * i / n);
        }
        return new AudioClip(name, samples, 1, rate);
    }

    private static float[] Render(SoftwareMixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Render(buffer);
        return buffer;
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var v in s)
        {
            p = MathF.Max(p, MathF.Abs(v));
        }
        return p;
    }

    private static float LargestStep(float[] stereo)
    {
        var step = 0f;
        for (var i = 2; i < stereo.Length; i += 2)
        {
            step = MathF.Max(step, MathF.Abs(stereo[i] - stereo[i - 2]));
        }
        return step;
    }

    // A tone's own sample-to-sample step is 2π f A / rate; a join that clicks or gaps steps far more than that.
    [Theory]
    [InlineData(44100, 1f)]
    [InlineData(22050, 1f)]
    [InlineData(44100, 1.37f)]
    [InlineData(22050, 0.61f)]
    public void A_loop_joins_itself_without_a_gap_or_a_click_at_any_rate_and_pitch(int clipRate, float pitch)
    {
        var mixer = new SoftwareMixer();
        var clip = Tone("loop", clipRate, 40, 0.1f); // 400 Hz, 0.1 s: many joins in a second
        var voice = mixer.Play(clip, 1f, 0f, pitch, loop: true);
        Render(mixer, 512); // past the start's fade-in
        var mix = Render(mixer, Rate);
        var frequency = 400f * pitch;
        var ownStep = 2f * MathF.PI * frequency * 0.5f / Rate;
        Assert.True(LargestStep(mix) < ownStep * 1.15f, $"largest step {LargestStep(mix):F4} against the tone's {ownStep:F4}");
        // No gap: every 5 ms of the second holds sound.
        for (var block = 0; block + 441 <= Rate; block += 220)
        {
            Assert.True(Peak(mix.AsSpan(block * 2, 441 * 2)) > 0.3f, $"silence at {block / (float)Rate:F3} s");
        }
        Assert.True(mixer.IsPlaying(voice));
    }

    [Fact]
    public void A_stopped_or_ended_voice_keeps_its_handle_dead_and_cannot_touch_the_voice_after_it()
    {
        var mixer = new SoftwareMixer();
        var shortClip = Tone("short", Rate, 10, 0.01f);
        var old = mixer.Play(shortClip, 1f, 0f, 1f, loop: false);
        Render(mixer, 1024); // ends
        Assert.False(mixer.IsPlaying(old));

        var next = mixer.Play(Tone("long", Rate, 100, 1f), 0.5f, 0f, 1f, loop: false);
        Assert.NotEqual(old, next);
        // Everything the old owner may still do with its handle must miss the new voice.
        mixer.SetVoice(old, 0f, -1f, 3f);
        mixer.SetPaused(old, true);
        mixer.Stop(old);
        Render(mixer, 2048);
        Assert.True(mixer.IsPlaying(next));
        var after = Render(mixer, 2048);
        Assert.InRange(Peak(after), 0.2f, 0.3f); // 0.5 gain × 0.5 amplitude, centred
    }

    [Fact]
    public void The_family_limit_drops_the_quietest_voice_or_a_new_one_quieter_than_all()
    {
        Engine.Audio.MaxVoicesPerFamily = 3;
        var clip = Clip("impact_metal_1", 2f);
        var sources = new AudioSource[5];
        for (var i = 0; i < sources.Length; i++)
        {
            sources[i] = Source("s" + i, clip);
        }
        sources[0].PlayOneShot(clip, 0.9f);
        sources[1].PlayOneShot(clip, 0.2f);
        sources[2].PlayOneShot(Clip("impact_metal_2", 2f), 0.6f);
        sources[3].PlayOneShot(clip, 0.7f); // takes the place of the 0.2 one
        sources[4].PlayOneShot(clip, 0.1f); // quieter than all three: never starts
        Engine.RunFrame(Dt);

        Assert.Equal(3, Device.ActiveCount);
        Assert.Equal(new[] { 0.6f, 0.7f, 0.9f }, Device.Active.Select(v => v.StartGain).Order().ToArray());
        Assert.True(Device.Played.Single(v => v.SourceName == "s1").Stopped);
        Assert.DoesNotContain(Device.Played, v => v.SourceName == "s4");
        Assert.Equal(2, Engine.Audio.VoicesLimited);

        // Loops never count against the limit: a bed of the same family still plays.
        var bed = Source("bed", clip);
        bed.Loop = true;
        bed.Play();
        Engine.RunFrame(Dt);
        Assert.Equal(4, Device.ActiveCount);
    }

    [Theory]
    [InlineData(false, true)]  // a world sound started during the pause waits for the resume
    [InlineData(true, false)]  // an interface sound plays at once
    public void A_voice_started_while_the_listener_is_paused_waits_unless_its_source_ignores_the_pause(bool ignorePause, bool expectPaused)
    {
        var source = Source("s", Clip("click", 0.5f));
        source.IgnoreListenerPause = ignorePause;
        AudioListener.Pause = true;
        source.Play();
        Engine.RunFrame(Dt);
        var voice = Voice("click");
        Assert.Equal(expectPaused, voice.Paused);
        AudioListener.Pause = false;
        Engine.RunFrame(Dt);
        Assert.False(voice.Paused);
    }

    [Fact]
    public void A_paused_voice_falls_silent_and_resumes_where_it_was()
    {
        var mixer = new SoftwareMixer();
        var samples = new float[Rate];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = i / (float)Rate; // a ramp: the level tells the position
        }
        var voice = mixer.Play(new AudioClip("ramp", samples, 1, Rate), 1f, 0f, 1f, loop: false);
        Render(mixer, Rate / 4);
        mixer.SetPaused(voice, true);
        Render(mixer, 512);
        Assert.Equal(0f, Peak(Render(mixer, Rate / 2)));
        Assert.True(mixer.IsPlaying(voice));
        mixer.SetPaused(voice, false);
        var resumed = Render(mixer, 1024);
        // Right after the fade-in, the ramp is where the pause caught it (a quarter second and a fade in).
        Assert.InRange(resumed[2 * 1000], 0.25f, 0.28f);
    }

    [Fact]
    public void A_gain_change_glides_over_the_ramp_instead_of_stepping()
    {
        var mixer = new SoftwareMixer { RampFrames = 735 };
        var dc = new float[Rate];
        Array.Fill(dc, 0.5f);
        var voice = mixer.Play(new AudioClip("flat", dc, 1, Rate), 1f, 0f, 1f, loop: true);
        Render(mixer, 1024);
        mixer.SetVoice(voice, 0f, 0f, 1f);
        var fade = Render(mixer, 1024);
        // 0.5 to 0 over 735 frames: each step about 0.5 / 735, never a jump.
        Assert.True(LargestStep(fade) < 0.5f / 735 * 1.5f, $"largest step {LargestStep(fade):F5}");
        Assert.Equal(0f, fade[2 * 1000]);
        Assert.InRange(fade[2 * 367], 0.2f, 0.3f);
    }

    [Theory]
    [InlineData(1, 0.3f, false)]   // one quiet voice passes untouched
    [InlineData(3, 0.9f, true)]    // three full-scale hits at once: held at the ceiling
    [InlineData(8, 0.9f, true)]
    public void The_limiter_keeps_every_sample_under_the_ceiling_and_leaves_a_quiet_mix_alone(int voices, float amplitude, bool limited)
    {
        var mixer = new SoftwareMixer();
        for (var i = 0; i < voices; i++)
        {
            mixer.Play(Tone("hit" + i, Rate, 220, 1f, amplitude), 1f, 0f, 1f, loop: false);
        }
        var mix = Render(mixer, Rate / 2);
        Assert.True(Peak(mix) <= PeakLimiter.Ceiling + 1e-6f, $"peak {Peak(mix):F4}");
        Assert.Equal(limited, mixer.Limiter.LimitedFrames > 0);
        if (!limited)
        {
            Assert.InRange(Peak(mix), amplitude * 0.98f, amplitude * 1.001f);
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_convert_to_linear_gain(float db, float gain) => Assert.Equal(gain, AudioMixer.DbToGain(db), 3);

    [Fact]
    public void The_recorder_writes_a_wav_file_the_reader_takes_back_sample_for_sample()
    {
        var path = Path.Combine(Path.GetTempPath(), $"bossbash-rec-{Guid.NewGuid():N}.wav");
        try
        {
            var device = new MixerAudioDevice(frameClocked: true);
            var recorder = new WavRecorder(path);
            device.AddOutput(recorder);
            device.Play(Tone("tone", Rate, 441, 1f), 1f, 0f, 1f, loop: false, "s");
            for (var i = 0; i < 30; i++)
            {
                device.Update(1f / 60f);
            }
            device.Dispose(); // closes the file
            var pcm = WavFile.Read(path);
            Assert.Equal((Rate, 2), (pcm.SampleRate, pcm.Channels));
            Assert.Equal(Rate / 2, pcm.FrameCount); // exactly the game's half second
            Assert.InRange(pcm.Samples.Max(), 0.49f, 0.51f);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Shuffle_bags_never_repeat_a_clip_back_to_back_and_deal_each_once_a_round_across_arrays_of_a_family()
    {
        var clips = Enumerable.Range(1, 4).Select(i => Clip($"impact_wood_{i}", 0.1f)).ToArray();
        // Every thrown weapon brings its own copy of the family's array.
        var copies = Enumerable.Range(0, 7).Select(_ => clips.ToArray()).ToArray();
        AudioClip? last = null;
        var round = new HashSet<AudioClip>();
        for (var i = 0; i < 400; i++)
        {
            var pick = Engine.Audio.Pick(copies[i % copies.Length])!;
            Assert.NotSame(last, pick);
            Assert.True(round.Add(pick), $"pick {i}: {pick.Name} twice in one round");
            if (round.Count == clips.Length)
            {
                round.Clear();
            }
            last = pick;
        }
        Assert.Same(clips[0], Engine.Audio.Pick([clips[0]]));
        Assert.Null(Engine.Audio.Pick([]));
    }

    [Fact]
    public void A_replay_plays_the_world_sounds_of_its_window_again_slower_and_lower_and_can_be_cut_short()
    {
        var world = Source("world");
        world.FollowTimeScale = true;
        var hud = Source("hud"); // an interface sound is no part of the replay
        world.PlayOneShot(Clip("thud", 0.2f));
        hud.PlayOneShot(Clip("click", 0.1f));
        var from = Time.TimeSinceStartDouble;
        Engine.RunFrames(4, Dt);
        world.PlayOneShot(Clip("cry", 0.5f));
        Engine.RunFrames(10, Dt);

        Engine.Audio.ReplaySounds(from - 0.01, Time.TimeSinceStartDouble, 0.5f);
        Engine.RunFrames(12, Dt);
        var replayed = Device.Played.Where(v => v.SourceName == "replay").ToArray();
        Assert.Equal(new[] { "thud", "cry" }, replayed.Select(v => v.ClipName));
        Assert.All(replayed, v => Assert.Equal(0.5f, v.Pitch));
        // 0.4 s apart in play, 0.8 s apart in the replay.
        Assert.Equal(0.8f, replayed[1].StartTime - replayed[0].StartTime, 2);

        Engine.Audio.ReplaySounds(from - 0.01, Time.TimeSinceStartDouble, 0.5f);
        Engine.RunFrame(Dt);
        Engine.Audio.StopReplay();
        Engine.RunFrames(20, Dt);
        Assert.Equal(3, Device.Played.Count(v => v.SourceName == "replay"));
        Assert.DoesNotContain(Device.Active, v => v.SourceName == "replay");
    }
}
