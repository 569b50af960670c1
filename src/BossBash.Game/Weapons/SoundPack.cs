
namespace BossBash.Game.Weapons;

/// <summary>A shared list of clips with a uniform random pick.</summary>
public sealed class SoundPack
{
    public AudioClip[] sounds = Array.Empty<AudioClip>();

    public SoundPack()
    {
    }

    public SoundPack(params AudioClip[] clips) => sounds = clips;

    /// <summary>A clip drawn uniformly from <see cref="sounds"/>; null for an empty pack, which plays nothing.</summary>
    public AudioClip? GetSound() => sounds.Length == 0 ? null : sounds[Rand.Range(0, sounds.Length)];
}
