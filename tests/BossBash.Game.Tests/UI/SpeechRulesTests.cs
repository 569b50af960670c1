using BossBash.Game.UI;

namespace BossBash.Game.Tests.UI;

/// <summary>When the boss talks, and when a line ends because its moment has passed.</summary>
public sealed class SpeechRulesTests
{
    private static SpeechFacts Standing(int launches = 1, float health = 100f) => new(false, true, false, health, 100f, launches);

    private static SpeechFacts Down(int launches = 1) => new(false, false, false, 100f, 100f, launches);

    private static SpeechFacts Dead() => new(true, false, false, 0f, 100f, 5);

    [Fact]
    public void The_taunt_at_the_first_throw_ends_when_he_is_knocked_down_and_getting_up_is_a_line_of_its_own()
    {
        var rules = new SpeechRules();
        Assert.Equal(SpeechCue.None, rules.Step(Standing(launches: 0), out _));
        Assert.Equal(SpeechCue.FirstThrow, rules.Step(Standing(), out var end));
        Assert.False(end);

        Assert.Equal(SpeechCue.KnockedDown, rules.Step(Down(), out end));
        Assert.True(end, "the taunt must not hang over a flattened boss");
        Assert.Equal(SpeechCue.None, rules.Step(Down(), out end));
        Assert.False(end);

        Assert.Equal(SpeechCue.GotUp, rules.Step(Standing(), out end));
        Assert.True(end);
        rules.Ended();
        Assert.Equal(SpeechCue.None, rules.Step(Standing(), out end));
        Assert.False(end);
    }

    [Fact]
    public void Death_ends_the_line_on_show_and_nothing_is_said_after_it()
    {
        var rules = new SpeechRules();
        rules.Step(Standing(), out _);
        Assert.Equal(SpeechCue.None, rules.Step(Dead(), out var end));
        Assert.True(end);
        Assert.Equal(SpeechCue.None, rules.Step(new SpeechFacts(true, true, true, 0f, 100f, 9), out end));
        Assert.False(end);
        Assert.Equal(SpeechCue.None, rules.Step(Standing(), out _));
        Assert.Equal(SpeechCue.None, rules.Hit(90f, Standing()));
    }

    [Fact]
    public void Going_over_the_edge_cries_out_once_and_never_after_death()
    {
        var rules = new SpeechRules();
        var falling = new SpeechFacts(false, false, true, 80f, 100f, 3);
        Assert.Equal(SpeechCue.Fall, rules.Step(falling, out _));
        Assert.Equal(SpeechCue.None, rules.Step(falling, out _));

        var late = new SpeechRules();
        Assert.Equal(SpeechCue.None, late.Step(new SpeechFacts(true, false, true, 0f, 100f, 3), out _));
    }

    [Theory]
    [InlineData(11f, false, SpeechCue.None)]
    [InlineData(12f, false, SpeechCue.HardHit)]
    [InlineData(50f, true, SpeechCue.None)]
    public void A_hard_hit_complains_only_when_nothing_else_is_said(float impact, bool talking, SpeechCue expected)
    {
        var rules = new SpeechRules();
        rules.Step(Standing(), out _);
        if (!talking)
        {
            rules.Ended();
        }
        Assert.Equal(expected, rules.Hit(impact, Standing()));
    }

    [Fact]
    public void Low_health_pleads_once_cutting_short_what_was_said()
    {
        var rules = new SpeechRules();
        rules.Step(Standing(), out _);
        Assert.Equal(SpeechCue.LowHealth, rules.Step(Standing(health: 29f), out var end));
        Assert.True(end);
        rules.Ended();
        Assert.Equal(SpeechCue.None, rules.Step(Standing(health: 10f), out _));
    }
}
