/*
 * Covers the AudioMixer: decibel conversion, exposed parameters and the group tree. A parameter
 * name maps to a group, SetFloat changes that group's VolumeDb, and a voice's gain is its source
 * volume times the gain of its group and of the groups above, up to Master. Changes reach voices
 * already playing when the next frame runs.
 */
using BossBash.Engine.Audio;


namespace BossBash.Engine.Tests.Audio;

public sealed class MixerTests : AudioFixture
{
    /// <summary>
    /// The gain is 10^(dB / 20), so -20 gives 0.1. It is cut to exactly 0 from -80 down, capped at
    /// 10 from +20 up, and NaN counts as silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-79.9f, 0.000101158f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(20f, 10f)]
    [InlineData(60f, 10f)]
    [InlineData(float.NaN, 0f)]
    public void Decibels_to_linear_gain(float db, float gain)
    {
        Assert.Equal(gain, AudioMixer.DbToGain(db), 5);
    }

    [Fact]
    public void Exposed_parameters_set_and_read_group_volumes_and_unknown_names_log_once()
    {
        var mixer = new AudioMixer("Main");
        var outdoor = mixer.AddGroup("Outdoor");
        var music = mixer.AddGroup("Music");
        mixer.ExposeParameter("OutdoorV", outdoor);
        mixer.ExposeParameter("MusicV", music);

        Assert.True(mixer.SetFloat("MusicV", -80f));
        Assert.True(mixer.SetFloat("OutdoorV", 1f));
        Assert.True(mixer.GetFloat("MusicV", out var musicDb));
        Assert.Equal(-80f, musicDb);
        Assert.Equal(0f, music.Gain);
        Assert.Equal(1f, outdoor.VolumeDb);
        Assert.True(mixer.SetFloat("MusicV", -500f)); // kept at the silence floor
        Assert.Equal(-80f, music.VolumeDb);

        Assert.False(mixer.SetFloat("musicv", 0f)); // names are exact
        Assert.False(mixer.SetFloat("musicv", 0f));
        Assert.False(mixer.GetFloat("Nope", out var nope));
        Assert.Equal(0f, nope);
        Assert.Equal(1, Capture.Count("Audio mixer 'Main' has no exposed parameter 'musicv'"));
        Assert.Equal(1, Capture.Count("Audio mixer 'Main' has no exposed parameter 'Nope'"));
        Assert.Equal(-80f, music.VolumeDb);
        // Unlike parameter names, group names are found regardless of case.
        Assert.Same(outdoor, mixer.FindGroup("outdoor"));
        Assert.Null(mixer.FindGroup("Ambience"));
    }

    [Fact]
    public void A_source_is_heard_through_its_group_and_every_group_above_it()
    {
        var mixer = new AudioMixer("Main");
        var sfx = mixer.AddGroup("Sfx");
        var outdoor = mixer.AddGroup("Outdoor", sfx);
        mixer.ExposeParameter("OutdoorV", outdoor);
        mixer.Master.VolumeDb = -6.0206f; // × 0.5
        sfx.VolumeDb = -20f; // × 0.1

        var routed = Source("prop", Clip("thud", 1f));
        routed.OutputGroup = outdoor;
        routed.Volume = 0.8f;
        var direct = Source("ui", Clip("click", 1f));
        routed.Play();
        direct.Play();
        Engine.RunFrame(Dt);
        Assert.Equal(0.8f * 0.5f * 0.1f, Voice("thud").StartGain, 5);
        // A source without an output group bypasses the mixer, so even the Master volume of 0.5
        // leaves it at 1.
        Assert.Equal(1f, Voice("click").StartGain, 5);

        // A fade of the parameter reaches the playing voice at the end of the frame.
        mixer.SetFloat("OutdoorV", -80f);
        Engine.RunFrame(Dt);
        Assert.Equal(0f, Voice("thud").Gain);
        Assert.Equal(1f, Voice("click").Gain);
    }
}
