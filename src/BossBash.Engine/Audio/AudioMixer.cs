using BossBash.Engine.Diagnostics;

namespace BossBash.Engine.Audio;

/// <summary>
/// A mixer: a tree of groups under <see cref="Master"/>, and parameters exposed by name that set a group's
/// volume in decibels. 0 dB leaves a group at its level; -80 dB (or less) is silence.
/// </summary>
public sealed class AudioMixer
{
    public const float SilenceDb = -80f;
    public const float MaxDb = 20f;

    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Adds a group under the parent (the master group by default).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent is not null && parent.Mixer != this)
        {
            throw new ArgumentException($"Group '{parent.Name}' belongs to mixer '{parent.Mixer.Name}', not '{Name}'.", nameof(parent));
        }
        var g = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(g);
        return g;
    }

    /// <summary>A group by name (exact, then ignoring case), or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups)
        {
            if (string.Equals(g.Name, name, StringComparison.Ordinal))
            {
                return g;
            }
        }
        foreach (var g in _groups)
        {
            if (string.Equals(g.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return g;
            }
        }
        return null;
    }

    /// <summary>Makes a decibel parameter of this name drive the group's volume.</summary>
    public void ExposeParameter(string name, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this)
        {
            throw new ArgumentException($"Group '{group.Name}' belongs to mixer '{group.Mixer.Name}', not '{Name}'.", nameof(group));
        }
        _parameters[name] = group;
    }

    public bool HasParameter(string name) => name is not null && _parameters.ContainsKey(name);

    /// <summary>Sets an exposed parameter in decibels; an unknown name logs once and returns false.</summary>
    public bool SetFloat(string name, float db)
    {
        if (!TryParameter(name, out var group))
        {
            return false;
        }
        group.VolumeDb = db;
        return true;
    }

    public bool GetFloat(string name, out float db)
    {
        if (!TryParameter(name, out var group))
        {
            db = 0f;
            return false;
        }
        db = group.VolumeDb;
        return true;
    }

    /// <summary>Linear gain of a decibel value: 10^(dB/20), exactly 0 at -80 dB and below.</summary>
    public static float DbToGain(float db)
    {
        if (float.IsNaN(db) || db <= SilenceDb)
        {
            return 0f;
        }
        return MathF.Pow(10f, MathF.Min(db, MaxDb) / 20f);
    }

    private bool TryParameter(string name, out AudioMixerGroup group)
    {
        if (name is not null && _parameters.TryGetValue(name, out group!))
        {
            return true;
        }
        var key = name ?? "";
        if (_reportedUnknown.Add(key))
        {
            Log.Error($"Audio mixer '{Name}' has no exposed parameter '{key}'");
        }
        group = null!;
        return false;
    }

    public override string ToString() => $"mixer '{Name}'";
}

/// <summary>A mixer group: a volume in decibels, multiplied with every group above it.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>Decibels, kept between -80 (silence) and +20; not-a-number is ignored.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set
        {
            if (!float.IsNaN(value))
            {
                _volumeDb = Math.Clamp(value, AudioMixer.SilenceDb, AudioMixer.MaxDb);
            }
        }
    }

    /// <summary>This group's own linear gain.</summary>
    public float Gain => AudioMixer.DbToGain(_volumeDb);

    /// <summary>Linear gain through this group and every group above it.</summary>
    public float EffectiveGain
    {
        get
        {
            var g = 1f;
            for (var group = this; group is not null; group = group.Parent)
            {
                g *= group.Gain;
            }
            return g;
        }
    }

    public override string ToString() => $"group '{Name}' of {Mixer}";
}
