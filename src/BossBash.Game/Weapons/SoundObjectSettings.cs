using BossBash.Engine.Audio;
using BossBash.Game.UI;


namespace BossBash.Game.Weapons;

/// <summary>The one place that makes an audio source a positional sound of the in-game effects channel.</summary>
public static class SoundObjectSettings
{
    public static float spatialBlend = 1f;

    public const float MaxDistance = 20f;

    /// <summary>±6 % pitch per play.</summary>
    public const float PitchVariation = 0.06f;

    /// <summary>±12 % volume per play.</summary>
    public const float VolumeVariation = 0.12f;

    public static void SetSoundObjectParams(AudioSource? source)
    {
        if (source is null)
        {
            return;
        }
        source.SpatialBlend = spatialBlend;
        source.PlayOnStart = false;
        source.Rolloff = AudioRolloff.Linear;
        source.MaxDistance = MaxDistance;
        // A little spread per play: the same clip never sounds stamped twice, and slow motion slows it.
        source.PitchVariation = PitchVariation;
        source.VolumeVariation = VolumeVariation;
        source.FollowTimeScale = true;
        var manager = SoundManager.Instance;
        if (manager is not null && !manager.IsDestroyed)
        {
            source.OutputGroup = manager.outdoor;
        }
    }
}
