using BossBash.Engine.Audio;


namespace BossBash.Game.Weapons;

/// <summary>A shared list of clips; picks go through a shuffle bag, so no clip comes twice in a row.</summary>
public sealed class SoundPack
{
    public AudioClip[] sounds = Array.Empty<AudioClip>();

    public SoundPack()
    {
    }

    public SoundPack(params AudioClip[] clips) => sounds = clips;

    /// <summary>A clip of <see cref="sounds"/> from the scene's shuffle bag; null for an empty pack, which plays nothing.</summary>
    public AudioClip? GetSound() => WeaponClips.Pick(sounds);
}
