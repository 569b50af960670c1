/*
 * Drives AudioSource, AudioListener and the engine's audio through a NullAudioDevice and checks
 * what reaches the device. A play shows up in Device.Played with its start gain, while later
 * changes to volume, pause or position reach the voice only when a frame runs, which is why tests
 * call RunFrame before reading Gain or Paused. Timing rests on the fixture's 0.1 s step and its
 * 1000 Hz clips. The last two tests switch to a device without history to check how voice records
 * are recycled.
 */
using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Tweens;

namespace BossBash.Engine.Tests.Audio;

public sealed class AudioSourceTests : AudioFixture
{
    [Fact]
    public void One_shots_overlap_what_plays_and_play_restarts_only_the_own_clip()
    {
        var source = Source("gun", Clip("loop", 1f));
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip("shot", 0.5f));
        source.PlayOneShot(Clip("shot", 0.5f), 0.5f);
        Engine.RunFrame(Dt);
        Assert.Equal(3, Device.ActiveCount);
        // Played is in start order, so index 2 is the second shot, the one given a volume scale of
        // 0.5.
        Assert.Equal(0.5f, Device.Played[2].StartGain);

        source.Play(); // restarts the loop; the shots go on
        Engine.RunFrame(Dt);
        Assert.True(Device.Played[0].Stopped);
        // The old loop has gone and the new one has come, so the count stays at two shots plus one
        // loop.
        Assert.Equal(3, Device.ActiveCount);
        Assert.Equal(new[] { "loop", "shot", "shot", "loop" }, Device.Played.Select(v => v.ClipName));

        Engine.RunFrames(5, Dt); // the half-second shots end; the loop does not
        Assert.Equal(1, Device.ActiveCount);
        Assert.True(source.IsPlaying);
        Assert.True(Device.Played[1].Ended);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Device.ActiveCount);
    }

    [Fact]
    public void A_voice_ends_after_its_clip_length_at_its_pitch()
    {
        var source = Source("s", Clip("one-second", 1f));
        source.Pitch = 2f;
        source.Play();
        Engine.RunFrames(4, Dt); // started in the first frame, heard from the second: 0.3 s × 2
        Assert.True(source.IsPlaying);
        // Five heard frames now give 0.5 s × 2, exactly the clip's one second.
        Engine.RunFrames(2, Dt);
        Assert.False(source.IsPlaying);
        Assert.True(Voice("one-second").Ended);
    }

    [Fact]
    public void Master_volume_and_listener_pause_as_seen_by_the_device()
    {
        var world = Source("world", Clip("wind", 1f));
        var ad = Source("ad", Clip("jingle", 1f));
        // Only this source keeps sounding through the pause below; both clips last one second, so
        // any difference comes from this flag.
        ad.IgnoreListenerPause = true;
        world.Play();
        ad.Play();
        Engine.RunFrame(Dt);

        AudioListener.Volume = 0.25f;
        AudioListener.Pause = true;
        Engine.RunFrames(3, Dt);
        Assert.Equal(0.25f, Voice("wind").Gain);
        Assert.True(Voice("wind").Paused);
        Assert.False(Voice("jingle").Paused);

        Engine.RunFrames(20, Dt); // paused voices do not run out
        Assert.True(world.IsPlaying);
        Assert.False(ad.IsPlaying);

        // Sounds started while paused wait too.
        world.PlayOneShot(Clip("thud", 0.1f));
        // Half a second is far longer than the 0.1 s clip, so the voice is still there only
        // because the pause holds it.
        Engine.RunFrames(5, Dt);
        Assert.True(Voice("thud").Paused);
        Assert.Equal(0.25f, Voice("thud").StartGain);

        AudioListener.Pause = false;
        AudioListener.Volume = 0f;
        Engine.RunFrame(Dt);
        Assert.False(Voice("wind").Paused);
        Assert.Equal(0f, Voice("wind").Gain);
        // A gain of zero does not halt a voice: it keeps advancing in silence and ends at its clip
        // length.
        Engine.RunFrames(10, Dt);
        Assert.False(world.IsPlaying);
    }

    [Fact]
    public void Mute_silences_every_voice_and_unmuting_gives_back_the_volume_the_player_set()
    {
        var world = Source("world", Clip("wind", 1f));
        world.Play();
        AudioListener.Volume = 0.5f;
        Engine.RunFrame(Dt);
        AudioListener.Mute = true;
        world.PlayOneShot(Clip("thud", 0.5f));
        Engine.RunFrame(Dt);
        Assert.Equal(0f, Voice("wind").Gain);
        Assert.Equal(0f, Voice("thud").StartGain);
        // Mute is kept apart from Volume, so the value reads back unchanged while the gains are
        // zero.
        Assert.Equal(0.5f, AudioListener.Volume);
        AudioListener.Mute = false;
        Engine.RunFrame(Dt);
        Assert.Equal(0.5f, Voice("wind").Gain);
    }

    [Fact]
    public void A_clip_played_at_a_point_outlives_the_object_that_started_it()
    {
        var starter = Source("window", null);
        var clip = Clip("glass", 0.5f);
        AudioSource.PlayClipAtPoint(clip, new Vector3(1, 2, 3), 0.7f);
        // The starter dies before a frame has run, so the sound can only survive by belonging to
        // another object.
        SceneObject.Destroy(starter.SceneObject);
        Engine.RunFrame(Dt);

        Assert.True(starter.SceneObject.IsDestroyed);
        var temp = SceneObject.Find("One shot audio");
        Assert.NotNull(temp);
        Assert.Equal(new Vector3(1, 2, 3), temp.Transform.Position);
        Assert.Equal(0.7f, Voice("glass").StartGain, 5);
        Assert.True(Device.IsClipPlaying("glass"));

        // With the frame above this covers 0.8 s, enough for the 0.5 s clip to run out and for the
        // temporary object to be removed.
        Engine.RunFrames(7, Dt);
        Assert.True(Voice("glass").Ended);
        // Ended without Stopped shows that the clip ran its full length and was not cut off when
        // its object went away.
        Assert.False(Voice("glass").Stopped);
        Assert.True(temp.IsDestroyed);
    }

    [Fact]
    public void Missing_and_empty_clips_log_one_line_and_play_nothing()
    {
        var source = Source("s", null);
        source.Play();
        source.Play();
        // Shares its warning with the two Play calls above, since the source still has no clip;
        // the three calls add up to one line.
        source.PlayOneShot(null);
        source.Clip = AudioClip.Empty("silence");
        source.Play();
        // Ten samples at a rate of 0 have no playable length, so this clip is reported like one
        // without samples.
        source.PlayOneShot(new AudioClip("zero-rate", new float[10], 1, 0));
        AudioSource.PlayClipAtPoint(null, Vector3.Zero);
        Engine.RunFrame(Dt);

        Assert.Empty(Device.Played);
        Assert.Equal(0, Engine.Objects.All.Count(o => o.Name == "One shot audio"));
        Assert.Equal(1, Capture.Count("No clip to play for audio source on 's'"));
        Assert.Equal(1, Capture.Count("Clip 'silence' has no samples; nothing played for audio source on 's'"));
        Assert.Equal(1, Capture.Count("Clip 'zero-rate' has no samples; nothing played for audio source on 's'"));
        Assert.Equal(1, Capture.Count("No clip to play for a clip played at a point"));
        // Guards against extra lines: four distinct messages come from seven refused plays.
        Assert.Equal(4, Capture.Lines.Count);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_its_sound_and_play_on_start_plays_once_active()
    {
        var a = Source("a", Clip("a", 5f));
        a.Play();
        var b = Source("b", Clip("b", 5f));
        b.Play();
        // Built without the Source helper, which would turn PlayOnStart off. The clip can still be
        // assigned after AddComponent because the automatic play waits for the first frame.
        var c = new SceneObject("c").AddComponent<AudioSource>();
        c.Clip = Clip("c", 5f);
        Assert.DoesNotContain(Device.Played, v => v.ClipName == "c");
        Engine.RunFrame(Dt);
        Assert.True(c.IsPlaying);

        a.Enabled = false;
        SceneObject.Destroy(b.SceneObject);
        Engine.RunFrame(Dt);
        Assert.True(Voice("a").Stopped);
        Assert.True(Voice("b").Stopped);
        a.Play(); // a disabled source stays silent
        // The three records are a, b and c from before; the refused play adds none.
        Assert.Equal(3, Device.Played.Count);
        Assert.Equal(1, Capture.Count("Audio source on 'a' is disabled or inactive and cannot play"));
    }

    /// <summary>
    /// Gain falls in a straight line from 1 at the minimum to 0 at the maximum and is held at those
    /// values outside. At 10.5 this gives (20 - 10.5) / (20 - 1) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)] // inside the minimum distance
    [InlineData(1f, 1f)]
    [InlineData(10.5f, 0.5f)] // halfway between 1 and 20
    [InlineData(20f, 0f)]
    [InlineData(100f, 0f)]
    public void Linear_roll_off_between_min_and_max_distance_blended_by_spatial_blend(float distance, float attenuation)
    {
        var listener = new SceneObject("camera").AddComponent<AudioListener>();
        listener.Transform.Position = new Vector3(5, 0, 0);
        var full = Source("full", Clip("full", 1f));
        var half = Source("half", Clip("half", 1f));
        foreach (var (s, blend) in new[] { (full, 1f), (half, 0.5f) })
        {
            s.SpatialBlend = blend;
            s.Rolloff = AudioRolloff.Linear;
            s.MinDistance = 1;
            s.MaxDistance = 20;
            // Shares the listener's X of 5, so the offset along Z is the whole distance.
            s.Transform.Position = new Vector3(5, 0, distance);
            s.Play();
        }
        Assert.Equal(attenuation, Voice("full").StartGain, 4);
        // The blend mixes the unattenuated gain with the attenuated one: at distance 20 the
        // half-blended source still plays at 0.5 + 0.5 × 0 = 0.5.
        Assert.Equal(0.5f + 0.5f * attenuation, Voice("half").StartGain, 4);
    }

    [Fact]
    public void Without_spatial_blend_distance_does_not_matter_and_a_moving_listener_updates_gain_and_pan()
    {
        var listener = new SceneObject("camera").AddComponent<AudioListener>();
        var flat = Source("flat", Clip("music", 10f));
        flat.Transform.Position = new Vector3(0, 0, 1000);
        var spatial = Source("spatial", Clip("fire", 10f));
        spatial.SpatialBlend = 1;
        spatial.Rolloff = AudioRolloff.Linear;
        spatial.MaxDistance = 11;
        spatial.Transform.Position = new Vector3(-6, 0, 0); // to the listener's right (right is -X)
        flat.Play();
        spatial.Play();
        Assert.Equal(1f, Voice("music").StartGain);
        // The source is 6 units away with a maximum of 11; counting from a minimum of 1, (11 - 6)
        // / (11 - 1) = 0.5.
        Assert.Equal(0.5f, Voice("fire").StartGain, 4);
        Assert.Equal(1f, Voice("fire").Pan, 4);

        // The listener passes to the other side of the source at the same distance of 6, so the
        // gain stays and only the pan flips.
        listener.Transform.Position = new Vector3(-12, 0, 0);
        Engine.RunFrame(Dt);
        Assert.Equal(0.5f, Voice("fire").Gain, 4);
        Assert.Equal(-1f, Voice("fire").Pan, 4);
    }

    [Fact]
    public void A_volume_fade_reaches_the_playing_voice_and_a_new_device_takes_over_cleanly()
    {
        var music = Source("music", Clip("theme", 60f));
        music.Loop = true;
        music.Play();
        music.TweenVolume(0f, 1f).SetEase(Ease.Linear);
        // Five frames of 0.1 s are half of the one-second linear fade, so the gain stands at 0.5.
        Engine.RunFrames(5, Dt);
        Assert.Equal(0.5f, Voice("theme").Gain, 4);
        Engine.RunFrames(5, Dt);
        Assert.Equal(0f, Voice("theme").Gain);
        Assert.True(music.IsPlaying); // faded out, still playing

        var next = new NullAudioDevice();
        // Changing the device stops the voices on the old one and does not carry them over, so the
        // source must be played again.
        Engine.Audio.Device = next;
        Assert.True(Voice("theme").Stopped);
        Assert.False(music.IsPlaying);
        // The fade left the volume at 0.
        music.Volume = 1f;
        music.Play();
        Assert.Equal("theme", Assert.Single(next.Played).ClipName);
    }

    [Fact]
    public void A_device_without_history_still_plays_and_ends_voices_but_keeps_no_record()
    {
        var quiet = new NullAudioDevice { KeepHistory = false };
        Engine.Audio.Device = quiet;
        // The device's bookkeeping is under test here, not the family's voice limit.
        Engine.Audio.MaxVoicesPerFamily = 64;
        var source = Source("s", Clip("short", 0.25f));
        // Fifty plays stay below the limit of 64, so none is dropped.
        for (var i = 0; i < 50; i++)
        {
            source.PlayOneShot(source.Clip);
        }
        Engine.RunFrame(Dt);
        Assert.Equal(50, quiet.ActiveCount);
        Assert.Empty(quiet.Played);
        Engine.RunFrames(30, Dt);
        Assert.Equal(0, quiet.ActiveCount);
    }

    [Fact]
    public void Without_history_a_finished_voice_is_reused_as_a_fresh_one_and_its_old_handle_stays_dead()
    {
        var quiet = new NullAudioDevice { KeepHistory = false };
        Engine.Audio.Device = quiet;
        var source = Source("s", Clip("short", 0.25f));
        source.PlayOneShot(source.Clip);
        Engine.RunFrame(Dt);
        var first = Assert.Single(quiet.Active);
        var oldHandle = first.Handle;
        // Pausing before the stop leaves a state on the record that would show up below if reuse
        // did not reset it.
        quiet.SetPaused(oldHandle, true);
        quiet.Stop(oldHandle);

        var looped = Source("loop", Clip("long", 5f));
        looped.Loop = true;
        looped.Play();
        Engine.RunFrame(Dt);
        var second = Assert.Single(quiet.Active);
        // The record object is the same but its handle is new, and that is how stale handles are
        // told apart from the current one.
        Assert.Same(first, second);
        Assert.NotEqual(oldHandle, second.Handle);
        Assert.False(quiet.IsPlaying(oldHandle));
        Assert.Equal(("long", "loop", true), (second.ClipName, second.SourceName, second.Loop));
        Assert.False(second.Paused || second.Stopped || second.Ended);
        Assert.Equal(5f, second.Length);

        // The stale handle must not reach the voice now playing under the same record.
        quiet.Stop(oldHandle);
        Assert.True(quiet.IsPlaying(second.Handle));
    }
}
