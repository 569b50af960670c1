using BossBash.Game;

namespace BossBash.Content.Audio;

/// <summary>
/// The level's sound manager: a mixer with an outdoor group (world sounds) and a music group, exposed as
/// "OutdoorV" and "MusicV" in decibels, and the music track looping on the music group.
/// </summary>
public static class GameMixer
{
    /// <summary>Builds the sound manager; call before anything that makes sound is created in the level.</summary>
    public static SoundManager Build()
    {
        var mixer = new AudioMixer("GameMixer");
        var outdoor = mixer.AddGroup("Outdoor");
        var music = mixer.AddGroup("Music");
        mixer.ExposeParameter(SoundManager.OutdoorParameter, outdoor);
        mixer.ExposeParameter(SoundManager.MusicParameter, music);
        // The level opens on the game window, which silences the music; start there so nothing blares first.
        mixer.SetFloat(SoundManager.MusicParameter, AudioMixer.SilenceDb);

        var holder = new SceneObject("SoundManager");
        var track = holder.AddComponent<AudioSource>();
        track.Clip = GameAudio.Get("music_main");
        track.Loop = true;
        track.Volume = 0.55f;
        track.SpatialBlend = 0f;
        track.OutputGroup = music;
        track.PlayOnStart = true;

        return holder.AddComponent(new SoundManager { mixer = mixer, outdoor = outdoor, music = music });
    }
}
