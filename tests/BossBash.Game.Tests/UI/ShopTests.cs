/*
 * Runs the weapon and map shops against one inventory, wallet and advertisement manager, and
 * checks browsing, captions, purchases and rewards. The constructor builds the whole set, and the
 * tests move to an item with NextItem, PrevItem, or currentID followed by SetItem. SelectItem then
 * acts on the item shown: it selects an owned one, buys a priced one or asks for a video. Results
 * are read from the inventory, BossGame and the saved values.
 */
using BossBash.Engine.Core;
using BossBash.Engine.Scenes;
using BossBash.Engine.Storage;
using BossBash.Engine.UI;
using BossBash.Game.Ads;
using BossBash.Game.Core;
using BossBash.Game.Tests.Support;
using BossBash.Game.UI;
using BossBash.Game.Weapons;

namespace BossBash.Game.Tests.UI;

/// <summary>Both shops on a small catalogue: browsing, captions, cash purchases, advertisement rewards, selection.</summary>
public sealed class ShopTests : GameFixture
{
    private readonly Inventory _inventory;
    private readonly WeaponShop _weapons;
    private readonly MapShop _maps;
    private readonly WeaponManager _manager;
    private readonly GameCore _core;
    private readonly GameAdsManager _ads;

    public ShopTests() : base(MakeBuild())
    {
        // In both lists position 0 is free, position 1 costs cash and position 2 comes with a
        // video. The tests pick a kind of item by its position, so the order and the ids must stay
        // as they are.
        var db = new ItemsDataBase();
        db.itemsList.Add(new Item("Brick", 0, 0, false));
        db.itemsList.Add(new Item("Ball", 1, 500, false));
        db.itemsList.Add(new Item("Bowl", 2, 0, true));
        db.mapsList.Add(new Item("Roof", 0, 0, false));
        db.mapsList.Add(new Item("Isle", 1, 900, false));
        db.mapsList.Add(new Item("Port", 2, 0, true));
        // Start-up is held back until the block closes, because the shops receive their lists,
        // captions and manager only after AddComponent has returned.
        using (Engine.Objects.DeferCreation())
        {
            _inventory = new SceneObject("Inventory").AddComponent(new Inventory { itemsBD = db });
            _core = new SceneObject("Core").AddComponent<GameCore>();
            _ads = new SceneObject("Ads").AddComponent<GameAdsManager>();
            var templates = new ObjectTemplate?[] { Template("Brick"), Template("Ball"), Template("Bowl") };
            _manager = new SceneObject("Manager").AddComponent(new WeaponManager { weapon = templates });
            _weapons = Shop<WeaponShop>("WeaponShop", out var wl);
            _weapons.weaponList = wl;
            _weapons.currentObject = wl[0].Transform;
            _weapons.manager = _manager;
            _maps = Shop<MapShop>("MapShop", out var ml);
            _maps.mapList = ml;
            _maps.currentObject = ml[0].Transform;
            // Gives the scene index for each map position: map 1 opens scene 2, maps 0 and 2 open
            // scene 1.
            _maps.levelForLoadID = [1, 2, 1];
            new SceneObject("Loader").AddComponent<LevelManager>();
            // A finished video is reported to the advertisement manager, so it needs both shops to
            // pass the reward on.
            _ads.weaponShop = _weapons;
            _ads.mapShop = _maps;
        }
        Frames(2);
    }

    private static BuildList MakeBuild()
    {
        var b = new BuildList();
        b.Add("start", () => new SceneObject("Start"));
        b.Add("one", () => new SceneObject("LevelOne"));
        b.Add("two", () => new SceneObject("LevelTwo"));
        return b;
    }

    private static ObjectTemplate Template(string name) => new(name, () => new SceneObject(name));

    /// <summary>
    /// Creates a shop with three previews and a caption. Each itemID equals its position, and the
    /// models stand 4 units apart on Z, which the camera test relies on. The list goes back to the
    /// caller, as the two shop types keep it in different fields.
    /// </summary>
    private static T Shop<T>(string name, out ItemID[] previews) where T : Behaviour, new()
    {
        var o = new SceneObject(name);
        previews = new ItemID[3];
        for (var i = 0; i < 3; i++)
        {
            var p = new SceneObject("Preview" + i, o.Transform);
            p.Transform.Position = new System.Numerics.Vector3(0f, 0f, i * 4f);
            previews[i] = p.AddComponent(new ItemID { itemID = i });
        }
        var label = new SceneObject("Caption", o.Transform);
        label.AddComponent<RectTransform>();
        var text = label.AddComponent<Text>();
        var shop = o.AddComponent<T>();
        // selectText is declared on each shop type and not on Behaviour, so the generic code has
        // to pick the type to set it.
        switch (shop)
        {
            case WeaponShop w:
                w.selectText = text;
                break;
            case MapShop m:
                m.selectText = text;
                break;
        }
        return shop;
    }

    /// <summary>
    /// Three items starting from position 0: one step back lands on 2, and three steps forward make
    /// a full round to 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(1, 1)]
    [InlineData(3, 0)]
    public void Browsing_wraps_around_in_both_directions(int steps, int expected)
    {
        // The sign of steps chooses the direction and its size the number of moves.
        for (var i = 0; i < Math.Abs(steps); i++)
        {
            if (steps < 0)
            {
                _weapons.PrevItem();
                _maps.PrevItem();
            }
            else
            {
                _weapons.NextItem();
                _maps.NextItem();
            }
        }
        Assert.Equal(expected, _weapons.currentID);
        Assert.Equal(expected, _weapons.currentItemID);
        Assert.Same(_weapons.weaponList[expected].Transform, _weapons.currentObject);
        Assert.Equal(expected, _maps.currentItemID);
    }

    [Theory]
    [InlineData(0, "Select", "Select")]
    [InlineData(1, "500$", "900$")]
    [InlineData(2, "WATCH VIDEO", "ADS")]
    public void The_caption_says_what_the_main_button_does(int position, string weapon, string map)
    {
        _weapons.currentID = position;
        // Setting currentID only moves the position; SetItem is what brings the caption and the
        // shown item in line with it.
        _weapons.SetItem();
        _maps.currentID = position;
        _maps.SetItem();
        Assert.Equal(weapon, _weapons.selectText!.Value);
        Assert.Equal(map, _maps.selectText!.Value);
    }

    [Fact]
    public void A_weapon_priced_at_the_balance_is_bought_once_selected_and_saved()
    {
        // Exactly the price of the ball, so an equal balance must be enough and leaves 0.
        BossGame.moneyCount = 500;
        _weapons.NextItem();

        _weapons.SelectItem();
        // The weapon is owned by now, so this press selects it and takes no cash.
        _weapons.SelectItem();

        Assert.Equal(0, BossGame.moneyCount);
        Assert.True(_inventory.isHaveItem(1));
        Assert.Equal(1, BossGame.currentWeaponID);
        Assert.Equal("Select", _weapons.selectText!.Value);
        Assert.Equal(0, Prefs.GetInt("moneyCount"));
        Assert.Equal(1, Prefs.GetInt("Inventory_item_1"));
    }

    [Fact]
    public void Too_little_cash_changes_nothing_and_tells_the_window()
    {
        // One short of the price of 500.
        BossGame.moneyCount = 499;
        var refused = 0;
        _weapons.Refused += () => refused++;
        _weapons.NextItem();

        _weapons.SelectItem();
        // Tries the direct purchase as well as the main button; each refusal raises the event
        // once, hence 2.
        _weapons.BuyItem();

        Assert.Equal(499, BossGame.moneyCount);
        Assert.False(_inventory.isHaveItem(1));
        Assert.Equal(2, refused);
        Assert.Equal("500$", _weapons.selectText!.Value);
    }

    [Fact]
    public void An_ad_weapon_arrives_only_with_the_reward_of_a_watched_video()
    {
        _weapons.currentID = 2;
        _weapons.SetItem();

        // Three steps follow: no video ready, a video closed early, and a completed one. Only the
        // last may add the item.
        _ads.bRewardIsReady = false;
        _weapons.SelectItem();
        Assert.False(_inventory.isHaveItem(2));

        _ads.bRewardIsReady = true;
        _weapons.SelectItem();
        _ads.OnRewardVideoHide();
        Assert.False(_inventory.isHaveItem(2));

        // Reports a completed video. The item is added and selected, and the balance stays at 0
        // because no cash is involved.
        _ads.RewardCompleted(true, "");
        Assert.True(_inventory.isHaveItem(2));
        Assert.Equal(2, BossGame.currentWeaponID);
        Assert.Equal(0, BossGame.moneyCount);
    }

    [Fact]
    public void In_ad_free_mode_an_ad_map_is_granted_at_once_and_a_bought_map_loads_its_level()
    {
        // With this on, the map meant for a video is handed over inside SelectItem, with no video
        // ready or requested.
        _core.NoAdsMode = true;
        _maps.currentID = 2;
        _maps.SetItem();
        _maps.SelectItem();
        Assert.True(_inventory.isHaveMap(2));
        Assert.Equal("Select", _maps.selectText!.Value);

        BossGame.moneyCount = 900;
        _maps.currentID = 1;
        _maps.SetItem();
        _maps.SelectItem();
        Assert.True(_inventory.isHaveMap(1));
        Assert.Equal(0, BossGame.moneyCount);

        // The first press bought the map; now that it is owned, the same button loads
        // levelForLoadID[1], which is scene 2.
        _maps.SelectItem();
        Seconds(2f);
        Assert.Equal(2, Engine.Scenes.ActiveSceneIndex);
        // Read through Live after the scene change, so ownership has to hold beyond the load.
        Assert.True(Inventory.Live!.isHaveMap(1));
    }

    [Fact]
    public void The_preview_camera_glides_to_the_shown_model_and_the_model_spins()
    {
        var cam = new SceneObject("PreviewCamera");
        // Starts at Z 0, while the model at position 1 stands at Z 4. X is given a value of its
        // own to show that the glide leaves it alone.
        cam.Transform.Position = new System.Numerics.Vector3(-3f, 1f, 0f);
        _weapons.camera = cam.Transform;
        _weapons.speed = 4f;
        _weapons.rotateSpeed = 90f;
        _weapons.NextItem();

        Seconds(2f);

        // The tolerance leaves room for a glide that is still closing the last hundredths after
        // two seconds.
        Assert.Equal(4f, cam.Transform.Position.Z, 0.05f);
        Assert.Equal(-3f, cam.Transform.Position.X);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, _weapons.currentObject!.Rotation);
    }
}
