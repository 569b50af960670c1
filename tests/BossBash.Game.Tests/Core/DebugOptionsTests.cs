
namespace BossBash.Game.Tests.Core;

public sealed class DebugOptionsTests : GameFixture
{
    [Fact]
    public void ClearAllSaves_empties_the_store_and_leaves_memory_alone()
    {
        BossGame.moneyCount = 300;
        BossGame.SaveResults();
        Prefs.SetInt("money", 5);

        DebugOptions.Current.ClearAllSaves();

        Assert.Equal(0, Store.Count);
        Assert.Equal(300, BossGame.moneyCount);
        Assert.Single(InfoLines());
        BossGame.SaveResults();
        Assert.Equal(300, Prefs.GetInt("moneyCount"));
        Assert.False(Store.HasKey("money"));
    }

    [Theory]
    [InlineData(nameof(DebugOptions.AddMoney10k), 5, 10_005)]
    [InlineData(nameof(DebugOptions.AddMoney100k), 5, 100_005)]
    [InlineData(nameof(DebugOptions.AddMoney100k), int.MaxValue - 10, int.MaxValue)]
    public void Money_actions_add_spendable_cash_without_saving(string action, int before, int after)
    {
        BossGame.moneyCount = before;
        Action run = action == nameof(DebugOptions.AddMoney10k) ? DebugOptions.Current.AddMoney10k : DebugOptions.Current.AddMoney100k;
        run();
        Assert.Equal(after, BossGame.moneyCount);
        Assert.Equal(0, Store.Count);
    }

    [Fact]
    public void A_game_core_registers_the_options_so_the_console_lists_exactly_the_three_actions()
    {
        new SceneObject("core").AddComponent<GameCore>();

        var names = new List<string>();
        foreach (var a in DebugConsole.Actions)
        {
            if (ReferenceEquals(a.Container, DebugOptions.Current))
            {
                names.Add(a.Name);
            }
        }
        names.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "AddMoney100k", "AddMoney10k", "ClearAllSaves" }, names);

        BossGame.moneyCount = 5;
        Assert.True(DebugConsole.Invoke("AddMoney10k"));
        Assert.Equal(10_005, BossGame.moneyCount);
    }
}
