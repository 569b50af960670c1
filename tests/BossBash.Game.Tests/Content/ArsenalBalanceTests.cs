using System.Numerics;
using BossBash.Content;
using BossBash.Content.Boss;
using BossBash.Content.Levels;
using BossBash.Content.Shop;
using BossBash.Content.Weapons;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Inputs;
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

    /// <summary>
    /// Matches per weapon in the ladder (27 in a long run, where the medians are less a matter of a few lucky
    /// seeds); the median of an odd count is one match's result.
    /// </summary>
    private static readonly int LadderSeeds = LongRuns.Pick(9, 27);

    private const int MaxThrows = 80;

    /// <summary>Each dearer weapon's median throws to a kill is at most this share of the one before's.</summary>
    private const float LadderStep = 0.9f;

    /// <summary>The least a kill pays, whatever the weapon: a fast kill still pays a match's worth.</summary>
    private const int MinKillPay = 900;

    /// <summary>
    /// The weapons bought with cash, in shop order from the free brick up: on the rooftop, nine aimed matches each
    /// (a throw whenever the launcher is ready, at most 80), each dearer one kills in clearly fewer throws than the
    /// one before, knocks him off the roof in at most one match in nine, and every kill pays at least a match's
    /// worth, the quick killers' pay not far under the slow ones'. The table is written to the test output; the
    /// bench's --arsenal run measures the same matches for every weapon.
    /// </summary>
    [Fact]
    [Trait("Category", "Long")]
    public void Each_dearer_weapon_kills_in_clearly_fewer_throws_and_every_kill_pays()
    {
        var ladder = WeaponCatalog.Rows.Where(r => !r.ForVideo).ToArray();
        Assert.True(ladder.Length >= 5);
        var medians = new List<(string Name, int Throws, int Cash)>();
        foreach (var row in ladder)
        {
            var runs = Enumerable.Range(1, LadderSeeds).Select(seed => Ladder(row.Id, seed)).ToArray();
            _out.WriteLine($"{row.Name,-13} {row.Price,6}$: {string.Join(" ", runs.Select(r => r.Killed ? $"{r.Throws}" : r.Fell ? $"F{r.Throws}" : $">{MaxThrows}"))}; cash {string.Join(" ", runs.Select(r => r.Cash))}");
            var falls = runs.Count(r => r.Fell);
            Assert.True(falls <= LadderSeeds / 9, $"{row.Name} knocked him off the roof in {falls} of {LadderSeeds} matches");
            foreach (var r in runs.Where(r => r.Killed))
            {
                Assert.True(r.Cash >= MinKillPay, $"{row.Name} killed him in {r.Throws} throws for only {r.Cash}$");
            }
            // A match that fell is left out; one that neither killed nor fell counts as past the cap.
            var throws = runs.Where(r => !r.Fell).Select(r => r.Killed ? r.Throws : MaxThrows + 1).Order().ToArray();
            var cash = runs.Where(r => r.Killed).Select(r => r.Cash).Order().ToArray();
            medians.Add((row.Name, throws[throws.Length / 2], cash[cash.Length / 2]));
        }
        _out.WriteLine(string.Join(" > ", medians.Select(m => $"{m.Name} {m.Throws} ({m.Cash}$)")));
        for (var i = 1; i < medians.Count; i++)
        {
            var (cheaper, dearer) = (medians[i - 1], medians[i]);
            Assert.True(dearer.Throws <= cheaper.Throws * LadderStep,
                $"{dearer.Name} needs {dearer.Throws} throws, {cheaper.Name} {cheaper.Throws}: not clearly fewer for the price");
        }
        // The quickest killer's match pays at least half of the slowest's: few hits must not mean little cash.
        var (least, most) = (medians.Min(m => m.Cash), medians.Max(m => m.Cash));
        Assert.True(least * 2 >= most, $"median kill pays run from {least}$ to {most}$");
        Assert.Equal(0, Log.ExceptionCount);
    }

    // One ladder match as the bench measures it, on a game of its own (a level loaded after others plays out
    // differently): seeded, end rules off, a tap near the pelvis whenever the launcher is ready, then up to ten
    // seconds for a flung boss to land.
    private static (int Throws, bool Killed, bool Fell, int Cash) Ladder(int weapon, int seed)
    {
        const float dt = 1f / 120f;
        using var game = HeadlessBootstrap.Start(GameContent.CreateBuildList(), new HeadlessOptions { Seed = 7 });
        Rand.Seed(seed);
        BossGame.currentWeaponID = weapon;
        game.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        WeaponTally.Reset();
        var detectors = new List<BossStatusDetector>();
        game.Objects.FindAll(detectors);
        foreach (var d in detectors)
        {
            d.Enabled = false;
        }
        game.RunFrames(60, dt);
        var shooter = SceneObject.Find("Launcher")!.GetComponent<WeaponShooter>()!;
        var boss = BossPawn.Instance!;
        var aim = new Random(seed);
        var tail = (int)(10f / dt);
        for (var frames = 0; boss.currentState != BOSS_STATE.DEATH && !boss.falled && tail > 0 && frames < 200_000; frames++)
        {
            if (shooter.LaunchCount >= MaxThrows)
            {
                tail--;
            }
            else if (!shooter.bFire && BossView.ScreenPoint() is { } p)
            {
                Input.InjectPress(p + new Vector2(aim.NextSingle() - 0.5f, aim.NextSingle() - 0.5f) * 60f);
            }
            game.RunFrame(dt);
        }
        Assert.Equal(0, game.State.LoggedErrors);
        var killed = boss.currentState == BOSS_STATE.DEATH;
        return (shooter.LaunchCount, killed, boss.falled && !killed, BossGame.moneyEearn);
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
