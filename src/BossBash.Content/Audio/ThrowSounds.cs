using BossBash.Content.Weapons;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Game.Core;
using BossBash.Game.Weapons;

namespace BossBash.Content.Audio;

/// <summary>
/// Plays each throw's sound, as the thrown weapon's row gives it: a whoosh for the light ones, a heavier swing for
/// the heavy ones.
/// </summary>
public sealed class ThrowSounds : Behaviour
{
    public WeaponShooter? shooter;

    private AudioSource? _source;
    private int _seen;
    private AudioClip[] _whoosh = [];
    private AudioClip[] _heavy = [];

    /// <summary>The throw sound of a weapon, from its row: family, volume, pitch; null throws silently.</summary>
    public static (string Family, float Volume, float Pitch)? For(int weaponId) =>
        weaponId >= 0 && weaponId < WeaponCatalog.Rows.Count && WeaponCatalog.Row(weaponId).Throw is { } t
            ? (t.Family, t.Volume, t.Pitch)
            : null;

    protected override void OnCreate()
    {
        _source = SceneObject.AddComponent<AudioSource>();
        SoundObjectSettings.SetSoundObjectParams(_source);
        _whoosh = GameAudio.Family("whoosh");
        _heavy = GameAudio.Family("swing_heavy");
        _seen = shooter?.LaunchCount ?? 0;
    }

    // Late, so the launch of this frame has happened; the sound starts in the throw's own frame.
    protected override void OnLateUpdate()
    {
        if (shooter is null || _source is null || shooter.LaunchCount == _seen)
        {
            return;
        }
        _seen = shooter.LaunchCount;
        if (For(BossGame.currentWeaponID) is not { } sound)
        {
            return;
        }
        var clip = WeaponClips.PickOwnDraw(sound.Family == "swing_heavy" ? _heavy : _whoosh);
        _source.Pitch = sound.Pitch;
        _source.PlayOneShot(clip, sound.Volume);
    }
}
