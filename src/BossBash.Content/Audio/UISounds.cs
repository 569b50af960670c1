using BossBash.Engine.Audio;
using BossBash.Engine.Core;


namespace BossBash.Content.Audio;

/// <summary>Interface sounds (clicks, the loading sting), played flat (not positional) and outside the mixer's groups.</summary>
public static class UISounds
{
    // One source per loop: a scene's source dies with it, and a second loop (a test beside this one) has its own.
    private sealed class LoopShared
    {
        public AudioSource? Source;
    }

    private static AudioSource? _source
    {
        get => EngineState.Current.Local<LoopShared>().Source;
        set => EngineState.Current.Local<LoopShared>().Source = value;
    }

    public static void Click() => Play("ui_click", 0.5f);

    public static void Whoosh() => Play("ui_whoosh", 0.4f);

    /// <summary>The short musical sting while a level loads.</summary>
    public static void Sting() => Play("loading_sting", 0.6f);

    /// <summary>Plays a game sound by name on the interface's flat source.</summary>
    public static void Play(string clip, float volume)
    {
        if (_source is null || _source.IsDestroyed)
        {
            // One source per scene, made on first use; it goes with the scene.
            var holder = new SceneObject("UISounds");
            _source = holder.AddComponent<AudioSource>();
            _source.SpatialBlend = 0f;
            _source.PlayOnStart = false;
            // Pause menu and shop clicks answer at once, also while the game (and its sound) is paused.
            _source.IgnoreListenerPause = true;
        }
        _source.PlayOneShot(GameAudio.Get(clip), volume);
    }
}
