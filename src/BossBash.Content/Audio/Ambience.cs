using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.UI;

namespace BossBash.Content.Audio;

/// <summary>
/// A map's bed of sound (wind, city, surf, gulls, rotor) looping seamlessly on the effects group, so a match
/// never falls into silence; it ducks under each hit on the boss and comes back within a second.
/// </summary>
public sealed class Ambience : Behaviour
{
    public AudioSource? source;

    /// <summary>Level of the bed when nothing happens (linear).</summary>
    public float volume = 0.14f;

    /// <summary>How far a hit pushes the bed down (linear factor) and how fast it returns, per second.</summary>
    public float duckDepth = 0.5f;
    public float duckRecovery = 1.5f;

    private float _duck = 1f;

    /// <summary>Adds the named loop as the level's ambience, on the sound manager's outdoor group.</summary>
    public static Ambience Add(SoundManager sound, string clip, float volume = 0.14f)
    {
        ArgumentNullException.ThrowIfNull(sound);
        var o = new SceneObject("Ambience");
        var s = o.AddComponent<AudioSource>();
        s.Clip = GameAudio.Get(clip);
        s.Loop = true;
        s.SpatialBlend = 0f;
        s.Volume = volume;
        s.PlayOnStart = true;
        s.OutputGroup = sound.outdoor;
        return o.AddComponent(new Ambience { source = s, volume = volume });
    }

    protected override void OnStart() => NotificationsManager.Instance.AddListener(this, "OnHit");

    public void OnHit(CollisionBroadcaster comp) => _duck = MathF.Min(_duck, duckDepth);

    protected override void OnUpdate()
    {
        if (source is null)
        {
            return;
        }
        // Real time: the duck recovers the same in slow motion; the mixer glides between frames.
        _duck = MathF.Min(1f, _duck + duckRecovery * Time.UnscaledDeltaTime);
        source.Volume = volume * _duck;
    }
}
