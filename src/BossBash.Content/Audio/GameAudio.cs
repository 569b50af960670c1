using BossBash.Engine.Audio;
using BossBash.Engine.Diagnostics;
using BossBash.Game.Weapons;

namespace BossBash.Content.Audio;

/// <summary>
/// The game's sounds, read once from <c>Assets/Sounds/*.wav</c> next to the executable and shared by every
/// scene. Safe to call from a scene's background preparation.
/// </summary>
public static class GameAudio
{
    private static readonly object Gate = new();
    private static Dictionary<string, AudioClip>? _clips;
    private static readonly Dictionary<string, AudioClip[]> Families = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SoundPack> Packs = new(StringComparer.Ordinal);

    /// <summary>Folder the sounds are read from.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Assets", "Sounds");

    /// <summary>Every clip by file name without extension ("impact_wood_1", "music_main", …).</summary>
    public static IReadOnlyDictionary<string, AudioClip> Clips
    {
        get
        {
            lock (Gate)
            {
                return _clips ??= LoadAll(null);
            }
        }
    }

    /// <summary>Loads every clip now, reporting progress 0..1 (for a scene's background preparation).</summary>
    public static void Preload(IProgress<float>? progress = null)
    {
        lock (Gate)
        {
            _clips ??= LoadAll(progress);
        }
        progress?.Report(1f);
    }

    /// <summary>A clip by name; a missing one gives one error line and an empty clip.</summary>
    public static AudioClip Get(string name)
    {
        if (Clips.TryGetValue(name, out var clip))
        {
            return clip;
        }
        Log.Error($"Sound '{name}' is not among the game's sounds in {Folder}");
        var empty = AudioClip.Empty(name);
        lock (Gate)
        {
            _clips![name] = empty;
        }
        return empty;
    }

    /// <summary>All numbered variants of a family ("impact_wood" gives impact_wood_1, impact_wood_2, …), in order.</summary>
    public static AudioClip[] Family(string prefix)
    {
        // Every thrown weapon asks for its family: found once, the same array serves them all (it is never written).
        lock (Gate)
        {
            if (Families.TryGetValue(prefix, out var known))
            {
                return known;
            }
        }
        var found = FindFamily(prefix);
        lock (Gate)
        {
            Families[prefix] = found;
        }
        return found;
    }

    private static AudioClip[] FindFamily(string prefix)
    {
        // "impact_wood" and "impact_wood_" name the same family.
        prefix = prefix.TrimEnd('_');
        var list = new List<AudioClip>();
        for (var i = 1; Clips.TryGetValue(prefix + "_" + i, out var clip); i++)
        {
            list.Add(clip);
        }
        if (list.Count == 0)
        {
            list.Add(Get(prefix + "_1"));
        }
        return list.ToArray();
    }

    /// <summary>The sound pack of a family's variants: one shared pack per family, as every thrown weapon asks for one.</summary>
    public static SoundPack Pack(string prefix)
    {
        lock (Gate)
        {
            if (Packs.TryGetValue(prefix, out var known))
            {
                return known;
            }
        }
        var pack = new SoundPack(Family(prefix));
        lock (Gate)
        {
            // Two threads may both build one; the first stored is the one everybody gets.
            if (!Packs.TryAdd(prefix, pack))
            {
                pack = Packs[prefix];
            }
        }
        return pack;
    }

    private static Dictionary<string, AudioClip> LoadAll(IProgress<float>? progress)
    {
        var result = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        if (!Directory.Exists(Folder))
        {
            Log.Error($"Sound folder {Folder} is missing; the game plays no sounds.");
            return result;
        }
        var files = Directory.GetFiles(Folder, "*.wav");
        Array.Sort(files, StringComparer.Ordinal);
        for (var i = 0; i < files.Length; i++)
        {
            var clip = AudioClip.Load(files[i]);
            result[clip.Name] = clip;
            progress?.Report((i + 1f) / files.Length);
        }
        return result;
    }
}
