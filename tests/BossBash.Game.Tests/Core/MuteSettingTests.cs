using BossBash.Engine.Audio;
using BossBash.Engine.Storage;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;

namespace BossBash.Game.Tests.Core;

/// <summary>The M key's mute is the player's choice: it survives a restart of the game.</summary>
public sealed class MuteSettingTests : GameFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mute_is_kept_in_the_store_and_comes_back_on_the_next_start(bool muted)
    {
        PlayerSettings.SetMuted(muted);
        Assert.Equal(muted, AudioListener.Mute);
        Assert.Equal(muted ? 1 : 0, Prefs.GetInt(PlayerSettings.MutedKey));

        // A new start: the listener begins unmuted until the settings are read.
        AudioListener.Mute = !muted;
        PlayerSettings.Load();
        Assert.Equal(muted, AudioListener.Mute);
        Assert.Equal(muted, PlayerSettings.Muted);
    }
}
