using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Tweens;
using BossBash.Game.Core;


namespace BossBash.Game.UI;

/// <summary>The level's front to the audio mixer: half-second fades of the outdoor and music volumes, in dB.</summary>
public sealed class SoundManager : Behaviour
{
    public const string OutdoorParameter = "OutdoorV";
    public const string MusicParameter = "MusicV";
    public const float FadeSeconds = 0.5f;

    public static SoundManager? Instance { get => LoopSingleton.Get<SoundManager>(); set => LoopSingleton.Set(value); }

    public AudioMixer? mixer;
    public AudioMixerGroup? outdoor;
    public AudioMixerGroup? music;

    protected override void OnCreate() => Instance = this;

    // The master volume is the player's sound level (1 unless the settings window changed it).
    protected override void OnStart() => AudioListener.Volume = BossGame.soundLevel;

    public void SetOutDoorSound(float volume) => mixer?.TweenFloat(OutdoorParameter, volume, FadeSeconds);

    public void SetMusicSound(float volume) => mixer?.TweenFloat(MusicParameter, volume, FadeSeconds);
}
