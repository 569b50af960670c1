/*
 * Checks the shop catalogue against the launcher's weapons and the build list, then buys, selects
 * and browses in the rooftop level by tapping its buttons. The constructor loads the level and
 * lets it settle before each case. Click finds a button by name and taps its centre, so a window
 * has to finish sliding in before its buttons are pressed; that is why the tests wait after
 * opening a shop.
 */
using BossBash.Content;
using BossBash.Content.Levels;
using BossBash.Content.Shop;
using BossBash.Content.UI;
using BossBash.Content.Weapons;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Engine.Rendering;
using BossBash.Engine.UI;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;
using BossBash.Game.Weapons;

namespace BossBash.Game.Tests.Content;

/// <summary>The real catalogue and the shops in the real rooftop level.</summary>
public sealed class ShopContentTests : GameFixture
{
    public ShopContentTests() : base(GameContent.CreateBuildList())
    {
        Engine.Scenes.LoadSceneNow(GameContent.RooftopLevel);
        Seconds(1.5f);
    }

    /// <summary>
    /// Throws with the button's name if it is not found, so a missing button is not mistaken for a
    /// press without effect. It also runs the frame that handles the tap.
    /// </summary>
    private void Click(string name)
    {
        var rect = (UISystem.FindButton(name) ?? throw new InvalidOperationException(name + " not found")).RectTransform!.GetScreenRect();
        Tap(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        Frames(1);
    }

    [Fact]
    public void The_catalogue_sells_every_weapon_of_the_launcher_and_every_level_of_the_build_once()
    {
        var table = WeaponCatalog.Templates;
        var weapons = ShopCatalogue.Weapons.Select(w => w.Item.itemID).ToArray();
        // Weapon ids are indexes into the launcher's table, where empty slots are allowed: with
        // slots 0 and 2 filled, the shop must sell exactly 0 and 2. A duplicate breaks the
        // equality too.
        Assert.Equal(Enumerable.Range(0, table.Length).Where(i => table[i] is not null), weapons.Order());
        var levels = ShopCatalogue.Maps.Select(m => m.BuildIndex).ToArray();
        var build = GameContent.CreateBuildList();
        // Build index 0 is not sold as a map: a build of three scenes needs maps for 1 and 2.
        Assert.Equal(Enumerable.Range(1, build.Count - 1), levels.Order());
        Assert.Equal(ShopCatalogue.Maps.Count, ShopCatalogue.Maps.Select(m => m.Item.itemID).Distinct().Count());
        // What the player starts with is free; something is always unlocked by a video.
        Assert.Equal(0, ItemCatalogue.Data.getItemByID(0)!.price);
        Assert.Equal(0, ItemCatalogue.Data.getMapByID(0)!.price);
        Assert.Contains(ShopCatalogue.Weapons, w => w.Item.ADS);
        if (ShopCatalogue.Maps.Count > 1)
        {
            Assert.Contains(ShopCatalogue.Maps, m => m.Item.ADS);
        }
    }

    [Fact]
    public void Too_little_cash_says_how_much_more_the_item_needs_and_then_shows_its_price_again()
    {
        // Must stay below the price of item 1. With a price of 1500, the caption would read NEED
        // 500$ MORE.
        BossGame.moneyCount = 1_000;
        Click("WeaponShopButton");
        Seconds(1f);
        Click("WeaponNextButton");
        Frames(1);
        var price = ItemCatalogue.Data.getItemByID(1)!.price;
        var caption = SceneObject.Find("WeaponShopWindow")!.GetComponent<WeaponShop>()!.selectText!;
        Assert.Equal(price + "$", caption.Value);
        Click("WeaponSelectButton");
        Frames(2);
        Assert.Equal($"NEED {price - 1_000}$ MORE", caption.Value);
        Assert.Equal(1_000, BossGame.moneyCount);
        // Waits half a second past the time the notice stays up, so the price must be back.
        Seconds(ShopLook.ShortfallSeconds + 0.5f);
        Assert.Equal(price + "$", caption.Value);

        // Browsing on while it shows: the next item's own caption stays.
        Click("WeaponSelectButton");
        Frames(2);
        Click("WeaponNextButton");
        Seconds(ShopLook.ShortfallSeconds + 0.5f);
        Assert.DoesNotContain("NEED", caption.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void Pressing_buy_again_and_again_through_the_celebration_buys_once()
    {
        BossGame.moneyCount = 10_000;
        Click("WeaponShopButton");
        Seconds(1f);
        Click("WeaponNextButton");
        // Each Click runs a frame, so the presses cover 150 frames in a row, before, during and
        // after the purchase takes effect.
        for (var i = 0; i < 150; i++)
        {
            Click("WeaponSelectButton");
        }

        // Cash is down by a single price, and the inventory below holds the item once.
        Assert.Equal(10_000 - ItemCatalogue.Data.getItemByID(1)!.price, BossGame.moneyCount);
        Assert.Equal([0, 1], Inventory.Live!.items.Select(x => x.itemID));
        Assert.Equal(GUIManager.WeaponShopId, GUIManager.Instance!.CurrentWindowId);
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void Select_on_an_owned_weapon_arms_the_launcher_with_it_and_returns_to_the_game()
    {
        // Back from the first weapon wraps round to the last one in the shop.
        var last = ShopCatalogue.Weapons[^1].Item.itemID;
        // Owning it first makes the select button arm the weapon instead of selling it.
        Inventory.Live!.AddItemToInventory(last);
        Click("WeaponShopButton");
        // The game window slides out, then the shop slides in.
        Seconds(1f);
        Click("WeaponPrevButton");
        Click("WeaponSelectButton");
        Seconds(1f);

        Assert.Equal(last, BossGame.currentWeaponID);
        // The launcher must hold the very template from the table, not just a matching id.
        Assert.Same(WeaponCatalog.Templates[last], SceneObject.Find("Launcher")!.GetComponent<WeaponShooter>()!.ball);
        Assert.Equal(GUIManager.GameId, GUIManager.Instance!.CurrentWindowId);
        Assert.True(BossGame.bCanShoot);
    }

    [Theory]
    [InlineData("WeaponShopButton", "WeaponShopWindow")]
    [InlineData("MapShopButton", "MapShopWindow")]
    public void A_shop_preview_camera_draws_from_the_slide_in_until_the_slide_out_starts(string open, string window)
    {
        var root = SceneObject.Find(window)!;
        // The window carries one of the two shop components, so whichever is present supplies the
        // camera.
        var cam = root.GetComponent<WeaponShop>()?.cam ?? root.GetComponent<MapShop>()!.cam!;
        Assert.False(cam.IsActiveAndEnabled);

        Click(open);
        Seconds(0.5f);
        Assert.True(cam.IsActiveAndEnabled);
        Assert.NotSame(cam, Camera.Main);
        Seconds(0.5f);

        Click("BackButton");
        Frames(1);
        Assert.False(cam.IsActiveAndEnabled);
        // The shop is still the current window here, which shows that the camera went off as the
        // slide out began and not at its end.
        Assert.Equal(window, GUIManager.Instance!.currentwindowMenu!.SceneObject.Name);
    }
}
