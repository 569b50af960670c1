
namespace BossBash.Game.Weapons;

/// <summary>The one place that makes an audio source a positional sound of the in-game effects channel.</summary>
public static class SoundObjectSettings
{
    public static float spatialBlend = 1f;

    public const float MaxDistance = 20f;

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
        var manager = SoundManager.Instance;
        if (manager is not null && !manager.IsDestroyed)
        {
            source.OutputGroup = manager.outdoor;
        }
    }
}
