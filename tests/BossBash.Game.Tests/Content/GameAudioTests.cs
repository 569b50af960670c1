/*
 * Checks the sound lookup and the mixer set-up. A family asked for by its prefix must return its
 * numbered clips, an unknown name must cost one logged error and still return a clip, and the
 * built mixer must expose both volume parameters with the music already playing one frame later.
 */
using BossBash.Content.Audio;
using BossBash.Engine.Audio;
using BossBash.Engine.Diagnostics;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Content;

public sealed class GameAudioTests : GameFixture
{
    [Theory]
    [InlineData("impact_wood", 4)]
    [InlineData("impact_metal", 4)]
    [InlineData("impact_stone", 3)]
    [InlineData("impact_rubber", 3)]
    [InlineData("impact_flesh", 4)]
    [InlineData("hurt", 6)]
    [InlineData("scream_fall", 2)]
    public void A_family_holds_every_numbered_variant_and_each_one_has_sound(string prefix, int count)
    {
        var clips = GameAudio.Family(prefix);
        Assert.Equal(count, clips.Length);
        Assert.All(clips, c => Assert.False(c.IsEmpty));
        Assert.Equal(prefix + "_1", clips[0].Name);
        // The prefix may be given with or without its trailing underscore; the arrays are compared
        // element by element, so both spellings must return the clips in the same order.
        Assert.Equal(clips, GameAudio.Family(prefix + "_"));
    }

    [Fact]
    public void A_missing_sound_is_one_error_and_an_empty_clip_not_a_crash()
    {
        ExpectErrors();
        // The counter starts from zero here, so that the one error asserted below can only come
        // from the lookup.
        Log.ResetCounters();
        var clip = GameAudio.Get("no_such_sound");
        Assert.True(clip.IsEmpty);
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void The_mixer_exposes_both_volumes_and_the_music_loops_on_the_music_group()
    {
        var manager = GameMixer.Build();
        Frames(1);
        Assert.True(manager.mixer!.GetFloat("OutdoorV", out _));
        Assert.True(manager.mixer.GetFloat("MusicV", out _));
        var track = manager.SceneObject.GetComponent<AudioSource>()!;
        Assert.Same(manager.music, track.OutputGroup);
        Assert.True(track.Loop);
        Assert.True(Audio.IsClipPlaying("music_main"));
    }
}
