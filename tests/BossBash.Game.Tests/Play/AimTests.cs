using System.Numerics;
using BossBash.Content;
using BossBash.Content.Boss;
using BossBash.Engine.Inputs;
using BossBash.Engine.Rendering;
using BossBash.Engine.Services;
using BossBash.Engine.Storage;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Play;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Play;

/// <summary>The reticle and the arc: where the pointer is, whether it is on the boss, and a preview that can be switched off.</summary>
public sealed class AimTests : HandsFixture
{
    private AimPreview Load()
    {
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Seconds(1f);
        return AimPreview.Instance!;
    }

    [Fact]
    public void Over_the_boss_the_reticle_turns_and_names_the_bone_and_the_arc_stops_short_of_him()
    {
        var aim = Load();
        Input.InjectPointer(new Vector2(150f, 600f));
        Frames(1);
        Assert.True(aim.ReticleShown);
        Assert.False(aim.OverBoss);
        Assert.Equal("", aim.BoneName);
        var floorMaterial = aim.reticle!.Material;

        var onBoss = BossView.ScreenPoint()!.Value;
        Input.InjectPointer(onBoss);
        Frames(1);
        Assert.True(aim.OverBoss);
        Assert.NotEqual("", aim.BoneName);
        Assert.NotSame(floorMaterial, aim.reticle.Material);
        var hit = PointerProbe.Probe(Engine, onBoss);
        Assert.True(hit.OnBoss);
        // The ring lies on him, a touch in front of the surface the pointer is on.
        Assert.True(Vector3.Distance(hit.Point, aim.reticle.Transform.Position) < 0.05f);
        Assert.True(aim.ArcDots > 0);
        var launcher = aim.shooter!.Transform.Position;
        Assert.True(Vector3.Distance(launcher, aim.ArcEnd) < Vector3.Distance(launcher, hit.Point), $"arc ends at {aim.ArcEnd}, boss at {hit.Point}");
        // No dot of the arc lies over him on screen: looking past each one, the eye does not meet the boss.
        var eye = Camera.Main!.Transform.Position;
        foreach (var dot in aim.dots)
        {
            if (!dot.Enabled)
            {
                continue;
            }
            var p = dot.Transform.Position;
            var behind = Engine.Physics.Raycast(new Ray(p, Vector3.Normalize(p - eye)), 40f, out var seen) && seen.Rigidbody?.GetComponent<CollisionBroadcaster>() is not null;
            Assert.False(behind, $"a dot at {p} covers the boss");
        }
        // The bone's name is for the debug overlay only.
        var label = Scenes.Named("AimBoneLabel")[0].GetComponent<Text>()!;
        Assert.Equal("", label.Value);
        DebugConsole.Show();
        Frames(1);
        Assert.Equal("AIM: " + aim.BoneName, label.Value);
        DebugConsole.Hide();
    }

    [Fact]
    public void The_arc_setting_switches_the_preview_off_and_is_kept()
    {
        var aim = Load();
        Input.InjectPointer(new Vector2(640f, 520f));
        Frames(1);
        Assert.True(aim.ArcDots > 0);
        AimSettings.SetArcPreview(false);
        Input.InjectPointer(new Vector2(640f, 520f));
        Frames(1);
        Assert.Equal(0, aim.ArcDots);
        Assert.All(aim.dots, d => Assert.False(d.Enabled));
        Assert.Equal(1, Prefs.GetInt(AimSettings.NoArcKey));
        // The reticle stays: only the arc is a setting.
        Assert.True(aim.ReticleShown);

        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Seconds(1f);
        Input.InjectPointer(new Vector2(640f, 520f));
        Frames(1);
        Assert.Equal(0, AimPreview.Instance!.ArcDots);
        AimSettings.SetArcPreview(true);
        Input.InjectPointer(new Vector2(640f, 520f));
        Frames(1);
        Assert.True(AimPreview.Instance.ArcDots > 0);
    }

    [Fact]
    public void Off_the_game_window_there_is_no_aim()
    {
        var aim = Load();
        Input.InjectKey(Key.Q);
        Seconds(1f);
        Input.InjectPointer(new Vector2(640f, 520f));
        Frames(1);
        Assert.False(aim.ReticleShown);
        Assert.Equal(0, aim.ArcDots);
    }
}
