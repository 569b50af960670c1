using BossBash.Content.Weapons;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Game.Core;
using BossBash.Game.Weapons;

namespace BossBash.Content.Audio;

/// <summary>
/// The sound of a weapon leaving the hand: a whoosh for the light ones, a heavier swing for the heavy ones.
/// Weapons that announce their own launch (the pipe's hiss, the toilet's flush, the music box's tune) and the
/// pistol, whose sound is its shot when it fires, have none here.
/// </summary>
public sealed class ThrowSounds : Behaviour
{
    public WeaponShooter? shooter;

    private AudioSource? _source;
    private int _seen;
    private AudioClip[] _whoosh = [];
    private AudioClip[] _heavy = [];

    /// <summary>The throw sound by weapon: family, volume, pitch. Weapons not listed throw silently.</summary>
    public static (string Family, float Volume, float Pitch)? For(int weaponId) => weaponId switch
    {
        WeaponCatalog.Brick => ("whoosh", 0.8f, 0.95f),
        WeaponCatalog.Baseball => ("whoosh", 0.75f, 1.15f),
        WeaponCatalog.BowlingBall => ("swing_heavy", 1f, 1f),
        WeaponCatalog.Pistol => ("whoosh", 0.6f, 1.1f),
        WeaponCatalog.Knife => ("whoosh", 0.75f, 1.3f),
        WeaponCatalog.Toolbox => ("swing_heavy", 0.85f, 1.2f),
        WeaponCatalog.FuelCan => ("swing_heavy", 0.8f, 1.3f),
        _ => null,
    };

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
