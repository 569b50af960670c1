using BossBash.Engine.Core;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Game.Weapons;


namespace BossBash.Game.Tests.Weapons;

public sealed class WeaponManagerTests : GameFixture
{
    private static readonly ObjectTemplate A = Scenes.Weapon("A");
    private static readonly ObjectTemplate B = Scenes.Weapon("B");

    private static WeaponManager Manager(out WeaponShooter shooter)
    {
        var o = new SceneObject("Launcher");
        using (EngineLoop.Current!.Objects.DeferCreation())
        {
            shooter = o.AddComponent<WeaponShooter>();
            return o.AddComponent(new WeaponManager { weapon = new ObjectTemplate?[] { A, null, B }, shooter = shooter });
        }
    }

    [Fact]
    public void Selecting_keeps_the_shared_id_and_the_launcher_in_step()
    {
        var m = Manager(out var shooter);
        m.SetWeapon(2);
        Assert.Equal(2, BossGame.currentWeaponID);
        Assert.Same(B, shooter.ball);
    }

    [Fact]
    public void At_creation_the_weapon_chosen_earlier_is_loaded()
    {
        BossGame.currentWeaponID = 2;
        Manager(out var shooter);
        Assert.Same(B, shooter.ball);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void An_id_without_a_template_keeps_the_previous_weapon_and_logs_one_line(int id)
    {
        var m = Manager(out var shooter);
        m.SetWeapon(2);
        Logs.Clear();
        m.SetWeapon(id);
        Assert.Equal(2, BossGame.currentWeaponID);
        Assert.Same(B, shooter.ball);
        var line = Assert.Single(Logs.Lines);
        Assert.Contains(id.ToString(System.Globalization.CultureInfo.InvariantCulture), line.Message);
    }

    [Fact]
    public void A_saved_id_the_table_lacks_falls_back_to_the_first_weapon_instead_of_an_empty_launcher()
    {
        BossGame.currentWeaponID = 7;
        Manager(out var shooter);
        Assert.Same(A, shooter.ball);
        Assert.Equal(0, BossGame.currentWeaponID);
    }
}
