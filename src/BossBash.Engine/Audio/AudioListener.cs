using BossBash.Engine.Core;

namespace BossBash.Engine.Audio;

/// <summary>The ears of the scene (usually on the camera): distances are measured from it.</summary>
public sealed class AudioListener : Behaviour
{
    private static ListenerState S => EngineState.Current.Listener;

    /// <summary>Master volume, a linear factor 0..1 on everything that plays.</summary>
    public static float Volume
    {
        get => S.Volume;
        set
        {
            var s = S;
            s.Volume = float.IsFinite(value) ? MathUtil.Clamp01(value) : s.Volume;
        }
    }

    /// <summary>Pauses every voice except those of sources that ignore the listener's pause.</summary>
    public static bool Pause { get => S.Pause; set => S.Pause = value; }

    /// <summary>Silences everything without touching the volume the player set (the mute key).</summary>
    public static bool Mute { get => S.Mute; set => S.Mute = value; }

    protected internal override void OnEnable() => SceneObject.Engine.Audio.AddListener(this);

    protected internal override void OnDisable() => SceneObject.Engine.Audio.RemoveListener(this);
}

/// <summary>One loop's master volume, pause and mute.</summary>
internal sealed class ListenerState
{
    public float Volume = 1f;
    public bool Pause;
    public bool Mute;
}
