using BossBash.Engine.Audio;

namespace BossBash.Desktop.Tests;

public sealed class BackgroundMuteTests
{
    // Each step: the window's focus and the player's setting, then the mute the game must have.
    [Theory]
    [InlineData(false, "F+ B+ F+", false, true, false)]
    [InlineData(false, "B+ F+", true, false, false)]
    [InlineData(true, "B+ F+", true, true, true)]
    [InlineData(false, "B- F- B-", false, false, false)]
    [InlineData(false, "B+ B+ B-", true, true, false)]
    public void The_background_mute_gives_back_the_players_own_mute(bool playerMute, string steps, bool first, bool second, bool third)
    {
        bool saved = AudioListener.Mute;
        try
        {
            AudioListener.Mute = playerMute;
            var mute = new BackgroundMute();
            bool[] expected = [first, second, third];
            string[] parts = steps.Split(' ');
            for (int i = 0; i < parts.Length; i++)
            {
                mute.Follow(focused: parts[i][0] == 'F', wanted: parts[i][1] == '+');
                Assert.Equal(expected[i], AudioListener.Mute);
            }
        }
        finally
        {
            AudioListener.Mute = saved;
        }
    }
}
