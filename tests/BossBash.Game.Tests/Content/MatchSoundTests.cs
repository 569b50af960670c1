/*
 * Plays a rooftop match and then counts the voices the audio engine recorded. Started counts by
 * family and leaves out the replay's voices, so a count can be set against the number of actions
 * in the match itself. The theory runs the match with two weapons whose throws belong to different
 * sound families; the second test covers an interface sound while the listener is paused.
 */
using BossBash.Content;
using BossBash.Content.Audio;
using BossBash.Content.Boss;
using BossBash.Content.Weapons;
using BossBash.Engine.Audio;
using BossBash.Engine.Core;
using BossBash.Engine.Services;
using BossBash.Game.Boss;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;
using BossBash.Game.Weapons;

namespace BossBash.Game.Tests.Content;

/// <summary>What a whole rooftop match sounds like, voice by voice: every action has its sound.</summary>
public sealed class MatchSoundTests : GameFixture
{
    public MatchSoundTests() : base(GameContent.CreateBuildList())
    {
    }

    // The match's own sounds; the knockout replay plays the decisive moment's sounds a second time on purpose.
    private int Started(string family) => Audio.Played.Count(v => v.SourceName != "replay" && (v.ClipName == family || AudioClip.FamilyOf(v.ClipName) == family));

    [Theory]
    [InlineData(WeaponCatalog.Brick, "whoosh")]
    [InlineData(WeaponCatalog.BowlingBall, "swing_heavy")]
    public void A_match_plays_its_bed_a_throw_sound_per_throw_a_death_cry_and_the_winning_sting_with_the_till(int weapon, string throwFamily)
    {
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Seconds(1f);
        var shooter = SceneObject.Find("Launcher")!.GetComponent<WeaponShooter>()!;
        shooter.SceneObject.GetComponent<WeaponManager>()!.SetWeapon(weapon);
        // At most 3000 frames, so a match that never reaches the result window fails below and
        // does not hang.
        for (var i = 0; i < 3000 && GUIManager.Instance!.CurrentWindowId != GUIManager.ResultId; i++)
        {
            // Throws are tried on every 20th frame, and only while shooting is allowed and the
            // boss has a screen point.
            if (i % 20 == 0 && BossGame.bCanShoot && BossView.ScreenPoint() is { } p)
            {
                Tap(p.X, p.Y);
            }
            // The pattern also fails on a null instance. Frames up to 600 are left for throws, so
            // that there are launches to count.
            if (BossPawn.Instance is { currentState: BOSS_STATE.ALIVE } boss && i > 600)
            {
                boss.KillPawn(); // a long match proves nothing more: end it
            }
            Frames(1);
        }
        // Gives the sting and the till time to start after the result window has come in.
        Seconds(1.5f);

        Assert.Equal(GUIManager.ResultId, GUIManager.Instance!.CurrentWindowId);
        // Without a launch the comparison of throw sounds below would pass as 0 against 0.
        Assert.True(shooter.LaunchCount > 0);
        Assert.Equal(weapon, BossGame.currentWeaponID);
        Assert.Equal(shooter.LaunchCount, Started(throwFamily));
        // The ambience must be started once and still be looping at the end; a restart would leave
        // a second voice here.
        var bed = Assert.Single(Audio.Played, v => v.ClipName == "amb_rooftop");
        Assert.True(bed.Loop && !bed.Stopped);
        Assert.Equal(1, Started("death_cry"));
        Assert.Equal(1, Started("sting_win"));
        Assert.Equal(0, Started("sting_loss"));
        // The till rings only when there is money to count: earnings of 120 demand one sound,
        // earnings of 0 demand none.
        Assert.Equal(BossGame.moneyEearn > 0 ? 1 : 0, Started("cash_1"));
        Assert.Equal(0, Engine.Audio.ImmediateRepeats);
    }

    [Fact]
    public void Interface_sounds_answer_at_once_while_the_game_is_paused_and_the_ad_brings_its_jingle()
    {
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Frames(2);
        Assert.Equal("ad_jingle", AdNetwork.Settings.Jingle?.Name);
        AudioListener.Pause = true;
        UISounds.Click();
        Frames(1);
        var click = Assert.Single(Audio.Played, v => v.ClipName == "ui_click");
        Assert.False(click.Paused);
        // The flag is static, so it is cleared for the tests that follow.
        AudioListener.Pause = false;
    }
}
