using System.Numerics;
using BossBash.Content;
using Xunit.Abstractions;

namespace BossBash.Game.Tests.Content;

/// <summary>
/// Every weapon matters: on the real rooftop, thrown at the boss whenever the launcher is ready, each weapon ends
/// the match (a kill or a fall off the roof) or takes most of the boss's health within 80 throws. The throw count
/// is written to the test output; the bench's --arsenal run measures it over nine aimed seeds.
/// </summary>
public sealed class ArsenalBalanceTests : GameFixture
{
    private readonly ITestOutputHelper _out;

    public ArsenalBalanceTests(ITestOutputHelper output) : base(GameContent.CreateBuildList()) => _out = output;

    [Theory]
    [MemberData(nameof(ContentRows.WeaponIds), MemberType = typeof(ContentRows))]
    public void Thrown_alone_at_a_standing_boss_every_weapon_ends_the_match_or_takes_most_of_its_health(int weapon)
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
        _out.WriteLine($"{WeaponCatalog.Names[weapon]}: {outcome} after {shooter.LaunchCount} throws; effects {string.Join(", ", WeaponTally.All.Select(e => $"{e.Key} {e.Value}"))}");
        Assert.True(boss.currentState == BOSS_STATE.DEATH || boss.falled || boss.health < boss.maxHealth * 0.3f, outcome);
        Assert.Equal(0, Log.ExceptionCount);
    }
}
