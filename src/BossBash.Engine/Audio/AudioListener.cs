namespace BossBash.Engine.Audio;

/// <summary>The ears of the scene (usually on the camera): distances are measured from it.</summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;

    /// <summary>Master volume, a linear factor 0..1 on everything that plays.</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? MathUtil.Clamp01(value) : _volume;
    }

    /// <summary>Pauses every voice except those of sources that ignore the listener's pause.</summary>
    public static bool Pause { get; set; }

    /// <summary>Silences everything without touching the volume the player set (the mute key).</summary>
    public static bool Mute { get; set; }

    internal static void ResetStatics()
    {
        _volume = 1f;
        Pause = false;
        Mute = false;
    }

    protected internal override void OnEnable() => SceneObject.Engine.Audio.AddListener(this);

    protected internal override void OnDisable() => SceneObject.Engine.Audio.RemoveListener(this);
}
