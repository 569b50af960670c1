/*
 * Follows a player from the start scene's location cards into a level or the map shop. OpenChoice
 * must run first, because the cards are reached through the play button and the live inventory is
 * used only after the scene has loaded. Cards are numbered from 1 while the catalogue and the map
 * IDs checked here start at 0, so card 5 stands for map 4.
 */
using BossBash.Content;
using BossBash.Content.Shop;
using BossBash.Engine.Core;
using BossBash.Engine.UI;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;

namespace BossBash.Game.Tests.Content;

/// <summary>The start scene's location cards on the real build: owned maps load, the rest open the map shop.</summary>
public sealed class LocationChoiceTests : GameFixture
{
    public LocationChoiceTests() : base(GameContent.CreateBuildList())
    {
        // The flag is static and going to the locations from a level's main menu leaves it on, so
        // it is cleared for the intro to run its normal length.
        MainLevelLoad.bSkipIntro = false;
        PlayerSettings.AcceptPrivacy();
    }

    private void OpenChoice()
    {
        Engine.Scenes.LoadSceneNow(GameContent.StartScene);
        // The play button is only looked for once the intro has had its time.
        Seconds(4.2f);
        UISystem.FindButton("PlayButton")!.Click();
        Frames(1);
    }

    /// <summary>
    /// A missing card throws, while a card without a lock gives null.
    /// </summary>
    private static SceneObject? Lock(int card) => UISystem.FindButton("Location" + card)!.SceneObject.Transform.FindDeep("Lock")?.SceneObject;

    private static MapShop Shop => SceneObject.Find("MapShopWindow")!.GetComponent<MapShop>()!;

    [Fact]
    public void A_fresh_save_shows_every_map_but_the_rooftop_locked_with_its_price_or_video_badge()
    {
        OpenChoice();
        Assert.False(Lock(1)!.ActiveInHierarchy);
        for (var card = 2; card <= 5; card++)
        {
            var map = ShopCatalogue.Maps[card - 1].Item;
            Assert.True(Lock(card)!.ActiveInHierarchy, map.itemName + " should be locked");
            var caption = Lock(card)!.Transform.FindDeep("LockCaption")!.SceneObject.GetComponent<Text>()!.Value;
            // A map sold for 500 must read "500$", but one marked ADS shows "VIDEO" whatever its
            // price.
            Assert.Equal(map.ADS ? "VIDEO" : map.price + "$", caption);
        }

        // A map bought elsewhere (the inventory changes) opens its card at once.
        Inventory.Live!.AddMapToInventory(ShopCatalogue.Maps[1].Item.itemID);
        Frames(1);
        Assert.False(Lock(2)!.ActiveInHierarchy);
    }

    [Fact]
    public void Choosing_the_unowned_helipad_opens_the_map_shop_at_the_helipad_and_charges_nothing()
    {
        OpenChoice();
        UISystem.FindButton("Location5")!.Click();
        // The wait covers both the load of the rooftop, which hosts the shop, and the slide to the
        // shop window.
        Seconds(5f);
        Assert.Equal(GameContent.RooftopLevel, Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(GUIManager.MapShopId, GUIManager.Instance!.CurrentWindowId);
        Assert.Equal(4, Shop.currentItemID);
        Assert.Equal(ShopCatalogue.Maps[4].Item.price + "$", Shop.selectText!.Value);
        Assert.False(Inventory.Live!.isHaveMap(4));
        Assert.Equal(0, BossGame.moneyCount);
        // The request to open at a map is used up once served. If it stayed set, the next rooftop
        // start would open the shop again, which the second load below rules out.
        Assert.Equal(-1, MapShop.openAtMapID);

        // Going back plays the rooftop; the next rooftop start opens on the game window as usual.
        UISystem.FindButton("BackButton")!.Click();
        Seconds(1.5f);
        Assert.Equal(GUIManager.GameId, GUIManager.Instance!.CurrentWindowId);
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Seconds(2f);
        Assert.Equal(GUIManager.GameId, GUIManager.Instance!.CurrentWindowId);
    }

    [Theory]
    [InlineData(1, GameContent.RooftopLevel)]
    [InlineData(2, GameContent.IslandLevel)]
    public void An_owned_map_loads_its_level_on_the_game_window(int card, int level)
    {
        OpenChoice();
        // The map is added after the cards are shown and clicked with no frame between, so the
        // click itself must already see the new ownership.
        Inventory.Live!.AddMapToInventory(ShopCatalogue.Maps[card - 1].Item.itemID);
        UISystem.FindButton("Location" + card)!.Click();
        Seconds(5f);
        Assert.Equal(level, Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(GUIManager.GameId, GUIManager.Instance!.CurrentWindowId);
    }
}
