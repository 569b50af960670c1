using BossBash.Content;
using BossBash.Content.Boss;
using BossBash.Content.Levels;
using BossBash.Content.Shop;
using BossBash.Content.Weapons;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.UI;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Game.Weapons;
using Xunit.Abstractions;

namespace BossBash.Game.Tests.Content;

/// <summary>
/// Every weapon matters: on the real rooftop, thrown at the boss whenever the launcher is ready, each weapon kills
/// him within 80 throws, and the match pays cash; a fall off the roof is not a pass. The throw count is written to
/// the test output; the bench's --arsenal run measures it over nine aimed seeds.
/// </summary>
public sealed class ArsenalBalanceTests : GameFixture
{
    private readonly ITestOutputHelper _out;

    public ArsenalBalanceTests(ITestOutputHelper output) : base(GameContent.CreateBuildList()) => _out = output;

    [Theory]
    [MemberData(nameof(ContentRows.WeaponIds), MemberType = typeof(ContentRows))]
    public void Thrown_alone_at_a_standing_boss_every_weapon_kills_him_and_the_match_pays(int weapon)
    {
        BossGame.currentWeaponID = weapon;
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        WeaponTally.Reset();
        Seconds(1f);
        var shooter = SceneObject.Find("Launcher")!.GetComponent<WeaponShooter>()!;
        var boss = BossPawn.Instance!;
        var aim = new Random(1);
        var frames = 0;
        while (boss.currentState != BOSS_STATE.DEATH && !boss.falled && shooter.LaunchCount < 80 && frames++ < 20_000)
        {
            if (!shooter.bFire && BossView.ScreenPoint() is { } p)
            {
                Tap(p.X + (aim.NextSingle() - 0.5f) * 60f, p.Y + (aim.NextSingle() - 0.5f) * 60f);
            }
            Frames(1);
        }
        Seconds(3f);
        var outcome = boss.currentState == BOSS_STATE.DEATH ? "killed" : boss.falled ? "knocked off" : $"alive at {boss.health:0}";
        _out.WriteLine($"{WeaponCatalog.Names[weapon]}: {outcome} after {shooter.LaunchCount} throws, {BossGame.moneyEearn}$; effects {string.Join(", ", WeaponTally.All.Select(e => $"{e.Key} {e.Value}"))}");
        Assert.True(boss.currentState == BOSS_STATE.DEATH, outcome);
        Assert.True(BossGame.moneyEearn > 0, $"{outcome}, but the match paid nothing");
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void The_fuel_can_thrown_once_a_second_at_the_pelvis_kills_him_on_the_roof()
    {
        BossGame.currentWeaponID = WeaponCatalog.FuelCan;
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Seconds(1f);
        var boss = BossPawn.Instance!;
        for (var i = 0; i < 60 * 64 && boss.currentState != BOSS_STATE.DEATH && !boss.falled; i++)
        {
            if (i % 64 == 0 && BossView.ScreenPoint() is { } p)
            {
                Tap(p.X, p.Y);
            }
            Frames(1);
        }
        Seconds(4f);
        Assert.True(boss.currentState == BOSS_STATE.DEATH, $"health {boss.health}, fallen {boss.falled}, pelvis {boss.pelvis!.Position}");
        // Fallen is only ever true of a body that really left the roof.
        Assert.True(!boss.falled || boss.pelvis!.Position.Y < Rooftop.RoofHeight - 1f, $"fallen with the pelvis at {boss.pelvis!.Position}");
        Assert.NotEqual("MISSION FAILED", SceneObject.Find("ResultWindow")?.GetComponentInChildren<Text>()?.Value);
    }

    [Fact]
    public void Priced_weapons_and_maps_cost_more_the_further_the_shop_lists_them()
    {
        foreach (var prices in new[] { ShopCatalogue.Weapons.Select(w => w.Item), ShopCatalogue.Maps.Select(m => m.Item) })
        {
            var priced = prices.Where(i => !i.ADS && i.price > 0).Select(i => i.price).ToArray();
            Assert.True(priced.Length >= 3);
            Assert.Equal(priced.Order(), priced);
            Assert.Equal(priced.Length, priced.Distinct().Count());
        }
    }
}
