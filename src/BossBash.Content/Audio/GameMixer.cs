using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Services;
using BossBash.Game.UI;

namespace BossBash.Content.Audio;

/// <summary>
/// The level's sound manager: a mixer with an outdoor group (world sounds) and a music group, exposed as
/// "OutdoorV" and "MusicV" in decibels, and the music track looping on the music group.
/// </summary>
public static class GameMixer
{
    /// <summary>Trim of the world's sounds under "OutdoorV", in dB.</summary>
    public const float EffectsHeadroomDb = -9f;

    /// <summary>Trim of the music under "MusicV", in dB (one stereo track needs less room).</summary>
    public const float MusicHeadroomDb = -4f;

    /// <summary>Builds the sound manager; call before anything that makes sound is created in the level.</summary>
    public static SoundManager Build()
    {
        var mixer = new AudioMixer("GameMixer");
        // Fixed headroom below the player's levels: a hit stacks a body impact, a weapon impact and a voice,
        // each mastered near full scale, and the game's rules lift "OutdoorV" to +1 dB on a fresh level.
        var effectsBus = mixer.AddGroup("EffectsBus");
        effectsBus.VolumeDb = EffectsHeadroomDb;
        var musicBus = mixer.AddGroup("MusicBus");
        musicBus.VolumeDb = MusicHeadroomDb;
        var outdoor = mixer.AddGroup("Outdoor", effectsBus);
        var music = mixer.AddGroup("Music", musicBus);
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

        // The simulated ad plays its jingle while the game is paused under it.
        AdNetwork.Settings.Jingle ??= GameAudio.Get("ad_jingle");

        return holder.AddComponent(new SoundManager { mixer = mixer, outdoor = outdoor, music = music });
    }
}
