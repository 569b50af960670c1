using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Game.UI;

namespace BossBash.Game.Weapons;

/// <summary>Clip picks and free-standing plays shared by the weapons and hazards.</summary>
public static class WeaponClips
{
    /// <summary>
    /// A clip of the array: every clip once per round in random order, never the same twice in a row (a hit
    /// that repeats its sound sounds like a machine). Null for an empty or absent array, which plays nothing.
    /// </summary>
    public static AudioClip? Pick(AudioClip[]? clips)
    {
        if (clips is null || clips.Length == 0)
        {
            return null;
        }
        // One draw of the game's stream per pick, as a plain random pick takes: a seeded match plays the same.
        var draw = Rand.Range(0, clips.Length);
        var engine = EngineLoop.Current;
        return engine is not null ? engine.Audio.Pick(clips, draw) : clips[draw];
    }

    /// <summary>
    /// As <see cref="Pick"/>, but drawing from sound's own random stream: for sounds the rules never drew for
    /// (throws, the death cry), so adding them leaves every seeded match as it was.
    /// </summary>
    public static AudioClip? PickOwnDraw(AudioClip[]? clips)
    {
        if (clips is null || clips.Length == 0)
        {
            return null;
        }
        var engine = EngineLoop.Current;
        return engine is not null ? engine.Audio.Pick(clips) : clips[0];
    }

    /// <summary>
    /// The volume of an impact sound from the squared speed of the contact: a tap is quiet, a full throw loud.
    /// </summary>
    public static float ImpactVolume(float speedSquared)
    {
        var speed = MathF.Sqrt(MathF.Max(0f, speedSquared));
        return Math.Clamp(0.15f + 0.09f * speed, 0.25f, 1f);
    }

    /// <summary>
    /// Plays a clip once at a point through a temporary source on the in-game effects channel, at full volume unless told otherwise;
    /// it outlives whoever started it.
    /// </summary>
    public static void PlayAt(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null || clip.IsEmpty)
        {
            return;
        }
        var manager = SoundManager.Instance;
        var group = manager is not null && !manager.IsDestroyed ? manager.outdoor : null;
        // The same distance rule as every other world sound, so an explosion is as loud as it should be.
        AudioSource.PlayClipAtPoint(clip, position, volume, group, SoundObjectSettings.SetSoundObjectParams);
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
