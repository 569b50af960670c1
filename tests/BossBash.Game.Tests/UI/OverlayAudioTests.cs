using BossBash.Content;
using BossBash.Engine.Core;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;

namespace BossBash.Game.Tests.UI;

/// <summary>The new-item overlay silences the level while it shows and gives back the sound of the window behind it.</summary>
public sealed class OverlayAudioTests : GameFixture
{
    public OverlayAudioTests() : base(GameContent.CreateBuildList())
    {
    }

    private static float Param(string name)
    {
        SoundManager.Instance!.mixer!.GetFloat(name, out var db);
        return db;
    }

    [Fact]
    public void A_map_won_by_a_video_closes_its_overlay_onto_the_match_with_the_music_off_and_the_level_sound_on()
    {
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Seconds(1.5f);
        var gui = GUIManager.Instance!;
        gui.SelectMapShop();
        Seconds(1.5f);
        var shop = SceneObject.Find("MapShopWindow")!.GetComponent<MapShop>()!;
        shop.NextItem();
        Assert.False(shop.ShownOwned);
        shop.WatchAdsForItem();
        Seconds(3.5f);
        Assert.Equal(GUIManager.GameId, gui.CurrentWindowId);
        // A player with the menu music on: the match must stay without it.
        BossGame.musicLevel = -10f;

        SceneObject.Find("NewMapOverlay")!.GetComponent<WeaponBuyEffect>()!.CloseEffect();
        Seconds(1.5f);
        Assert.Equal(-80f, Param(SoundManager.MusicParameter));
        Assert.Equal(BossGame.soundLevel, Param(SoundManager.OutdoorParameter));
    }
}
