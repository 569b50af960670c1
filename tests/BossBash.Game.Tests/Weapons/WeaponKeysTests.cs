using BossBash.Game.Weapons;

namespace BossBash.Game.Tests.Weapons;

/// <summary>The weapon bar's number keys and wheel, on a bar that holds weapons 4, 0 and 7 in that order.</summary>
public sealed class WeaponKeysTests
{
    private static readonly int[] Bar = [4, 0, 7];

    [Theory]
    [InlineData(0, 1, 0f, 4)]
    [InlineData(0, 3, 0f, 7)]
    [InlineData(0, 4, 0f, -1)]
    [InlineData(0, 9, 0f, -1)]
    [InlineData(0, 0, 0f, -1)]
    [InlineData(4, 0, -1f, 0)]
    [InlineData(0, 0, -1f, 7)]
    [InlineData(7, 0, -1f, 4)]
    [InlineData(4, 0, 1f, 7)]
    [InlineData(0, 0, 1f, 4)]
    [InlineData(9, 0, -1f, 4)]
    [InlineData(9, 0, 1f, 4)]
    [InlineData(4, 2, 1f, 0)]
    [InlineData(4, 5, -1f, 0)]
    [InlineData(4, 0, float.NaN, -1)]
    public void A_number_picks_its_slot_and_the_wheel_steps_round_the_bar(int current, int digit, float scroll, int picked)
    {
        Assert.Equal(picked, WeaponKeys.Pick(Bar, current, digit, scroll));
    }

    [Fact]
    public void An_empty_bar_picks_nothing_and_slots_past_the_ninth_have_no_key()
    {
        Assert.Equal(-1, WeaponKeys.Pick([], 0, 1, 1f));
        Assert.Equal("1", WeaponKeys.Caption(0));
        Assert.Equal("9", WeaponKeys.Caption(8));
        Assert.Equal("", WeaponKeys.Caption(9));
    }
}
