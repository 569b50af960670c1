using System.Numerics;
using BossBash.Content.Audio;
using BossBash.Content.Weapons;
using BossBash.Game.UI;
using BossBash.Game.Weapons;

namespace BossBash.Content.UI;

/// <summary>
/// The match pieces every level shares, in the order the level needs them: the sound manager first (sound
/// emitters route to it when they are created), then the interface, then the launcher wired to its launch area.
/// </summary>
public static class MatchBuilder
{
    /// <summary>Builds sound, interface and launcher for the level with this build index.</summary>
    public static MatchParts Build(int buildIndex, Vector3 launcherPosition, Quaternion launcherRotation)
    {
        var sound = GameMixer.Build();
        var ui = LevelUI.Build(buildIndex);
        var shooter = WeaponCatalog.BuildLauncher(launcherPosition, launcherRotation, ui.Hud.LaunchArea);
        var manager = shooter.SceneObject.GetComponent<WeaponManager>()!;
        ui.WeaponShop.manager = manager;
        WeaponBar.Build(ui.Hud, manager);
        return new MatchParts(sound, ui, shooter);
    }

    /// <summary>Loads the sounds a level uses; call from the scene's background preparation.</summary>
    public static void Prepare(IProgress<float>? progress) => GameAudio.Preload(progress);
}

/// <summary>What <see cref="MatchBuilder.Build"/> made.</summary>
public sealed record MatchParts(SoundManager Sound, LevelUIParts UI, WeaponShooter Shooter);
