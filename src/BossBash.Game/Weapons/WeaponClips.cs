using System.Numerics;

namespace BossBash.Game.Weapons;

/// <summary>Clip picks and free-standing plays shared by the weapons and hazards.</summary>
public static class WeaponClips
{
    /// <summary>A clip drawn uniformly from the array; null for an empty or absent array, which plays nothing.</summary>
    public static AudioClip? Pick(AudioClip[]? clips) =>
        clips is null || clips.Length == 0 ? null : clips[Rand.Range(0, clips.Length)];

    /// <summary>
    /// Plays a clip once at a point through a temporary source on the in-game effects channel, at full volume;
    /// it outlives whoever started it.
    /// </summary>
    public static void PlayAt(AudioClip? clip, Vector3 position)
    {
        if (clip is null || clip.IsEmpty)
        {
            return;
        }
        var manager = SoundManager.Instance;
        var group = manager is not null && !manager.IsDestroyed ? manager.outdoor : null;
        AudioSource.PlayClipAtPoint(clip, position, 1f, group);
    }

    /// <summary>One log line when a designer left a weapon without clips; the weapon then works silently.</summary>
    public static void CheckNotEmpty(Component owner, string field, AudioClip[]? clips)
    {
        if (clips is null || clips.Length == 0)
        {
            Log.Warning($"{owner.GetType().Name} on '{owner.Name}': {field} holds no clips; it plays silently");
        }
    }

    public static void CheckNotEmpty(Component owner, string field, SoundPack? pack) =>
        CheckNotEmpty(owner, field, pack?.sounds);

    public static void CheckNotEmpty(Component owner, string field, AudioClip? clip)
    {
        if (clip is null)
        {
            Log.Warning($"{owner.GetType().Name} on '{owner.Name}': {field} is not set; it plays silently");
        }
    }
}
