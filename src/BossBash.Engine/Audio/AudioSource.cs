using System.Numerics;
using BossBash.Engine.Core;

namespace BossBash.Engine.Audio;

public enum AudioRolloff
{
    /// <summary>Full volume up to the minimum distance, then falling as min / distance.</summary>
    Logarithmic,

    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear,
}

/// <summary>
/// Plays sounds from an object: its own clip (one at a time, restarted by <see cref="Play"/>) and any number
/// of one-shots over it. What is heard is volume × output group × master volume × distance attenuation.
/// Problems (no clip, an empty clip, a disabled source) give one log line each and no sound.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? MathUtil.Clamp01(value) : _volume;
    }

    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : _pitch;
    }

    public bool Loop { get; set; }

    /// <summary>Plays the clip when the object first becomes active (silently nothing without a clip).</summary>
    public bool PlayOnStart { get; set; } = true;

    public bool Mute { get; set; }

    /// <summary>0 is flat (no distance effect), 1 is fully positioned in the world.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? MathUtil.Clamp01(value) : _spatialBlend;
    }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? MathF.Max(0f, value) : _minDistance;
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? MathF.Max(0f, value) : _maxDistance;
    }

    /// <summary>The mixer group the sound goes through; null goes straight to the master volume.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Each one-shot's pitch is this source's pitch times 1 ± up to this (0.05 is ±5 %).</summary>
    public float PitchVariation { get; set; }

    /// <summary>Each one-shot's volume is scaled by 1 ± up to this.</summary>
    public float VolumeVariation { get; set; }

    /// <summary>Plays slower and lower while the game runs in slow motion (world sounds; not the interface).</summary>
    public bool FollowTimeScale { get; set; }

    /// <summary>Keeps playing while the listener is paused (advertisements, menus).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Whether its own clip or any of its one-shots is playing.</summary>
    public bool IsPlaying => IsAttached && SceneObject.Engine.Audio.IsPlaying(this);

    /// <summary>Plays its own clip from the start (stopping the previous play of it; one-shots go on).</summary>
    public void Play()
    {
        var audio = SceneObject.Engine.Audio;
        audio.StopOwnClip(this);
        if (CanPlay(Clip, audio))
        {
            audio.Start(this, Clip!, 1f, Loop, oneShot: false);
        }
    }

    /// <summary>Stops its own clip and every one-shot.</summary>
    public void Stop()
    {
        if (IsAttached)
        {
            SceneObject.Engine.Audio.StopAll(this);
        }
    }

    /// <summary>Plays a clip once over whatever this source plays, varied by <see cref="PitchVariation"/> and <see cref="VolumeVariation"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        var audio = SceneObject.Engine.Audio;
        if (CanPlay(clip, audio))
        {
            var volume = (float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 1f) * audio.Spread(VolumeVariation);
            audio.Start(this, clip!, volume, loop: false, oneShot: true, audio.Spread(PitchVariation));
        }
    }

    /// <summary>
    /// Plays a clip once at a point through a temporary object that removes itself when the clip ends,
    /// so the sound outlives whoever started it.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, AudioMixerGroup? group = null, Action<AudioSource>? configure = null)
    {
        var engine = EngineLoop.Current ?? throw new InvalidOperationException("Create an EngineLoop before playing sounds.");
        if (!CheckClip(clip, engine.Audio, null))
        {
            return;
        }
        var obj = new SceneObject("One shot audio");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnStart = false;
        source.Clip = clip;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.OutputGroup = group;
        configure?.Invoke(source);
        source.Play();
        obj.AddComponent<TemporaryAudio>();
    }

    // The warnings' text is built only when one is due: a play that goes ahead allocates nothing.
    private bool CanPlay(AudioClip? clip, AudioSystem audio)
    {
        if (!IsActiveAndEnabled)
        {
            audio.WarnOnce($"Audio source on '{Name}' is disabled or inactive and cannot play");
            return false;
        }
        return CheckClip(clip, audio, this);
    }

    private static bool CheckClip(AudioClip? clip, AudioSystem audio, AudioSource? source)
    {
        if (clip is not null && !clip.IsEmpty)
        {
            return true;
        }
        var who = source is null ? "a clip played at a point" : $"audio source on '{source.Name}'";
        audio.WarnOnce(clip is null ? $"No clip to play for {who}" : $"Clip '{clip.Name}' has no samples; nothing played for {who}");
        return false;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => SceneObject.Engine.Audio.StopAll(this);
}

/// <summary>Removes the object of a clip played at a point once the clip has ended.</summary>
internal sealed class TemporaryAudio : Behaviour
{
    private AudioSource? _source;

    protected internal override void OnCreate() => _source = SceneObject.GetComponent<AudioSource>();

    protected internal override void OnUpdate()
    {
        if (_source is null || _source.IsDestroyed || !_source.IsPlaying)
        {
            SceneObject.Destroy(SceneObject);
        }
    }
}
