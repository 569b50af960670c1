using System.Collections;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;
using BossBash.Game.Ads;
using BossBash.Game.Core;

namespace BossBash.Game.UI;

/// <summary>
/// The map shop: like the weapon shop, over the map previews; selecting an owned map loads its level through the
/// level loader.
/// </summary>
public sealed class MapShop : ItemShop
{
    public const string AdsCaption = "ADS";

    /// <summary>
    /// A map the player chose on the start scene without owning it: the next map shop to start opens at it over
    /// the game window; -1 when none is asked for.
    /// </summary>
    public static int openAtMapID { get => EngineState.Current.Local<Request>().MapID; set => EngineState.Current.Local<Request>().MapID = value; }

    // Per loop, like every class-wide slot of the game.
    private sealed class Request
    {
        public int MapID = -1;
    }

    /// <summary>Frames the shop waits for the level's first window before it gives up opening itself.</summary>
    public const int OpenWaitFrames = 600;

    public ItemID[] mapList = Array.Empty<ItemID>();

    /// <summary>Build index of each map's level, parallel to <see cref="mapList"/>.</summary>
    public int[] levelForLoadID = Array.Empty<int>();

    /// <summary>Build index of the shown map, or -1 when the scene gave none for its position.</summary>
    public int ShownBuildIndex => currentID >= 0 && currentID < levelForLoadID.Length ? levelForLoadID[currentID] : -1;

    protected override ItemID[] Previews => mapList;

    protected override string VideoCaption => AdsCaption;

    protected override GameAdsManager.Reward RewardKind => GameAdsManager.Reward.RewardForMap;

    protected override Item? Record(Inventory inv, int id) => inv.GetMapByID(id);

    protected override bool Owns(Inventory inv, int id) => inv.isHaveMap(id);

    protected override void Add(Inventory inv, int id) => inv.AddMapToInventory(id);

    public void BuyMap() => Buy();

    protected override void OnStart()
    {
        base.OnStart();
        var wanted = openAtMapID;
        if (wanted < 0)
        {
            return;
        }
        openAtMapID = -1;
        for (var i = 0; i < mapList.Length; i++)
        {
            if (mapList[i] is { } map && map.itemID == wanted)
            {
                currentID = i;
                SetItem();
                StartSequence(openOverGameWindow());
                return;
            }
        }
        Log.Error($"MapShop: map {wanted} is not on sale here; the shop stays closed.");
    }

    // The level opens on its game window first; the shop waits for that switch to end, then takes over.
    private IEnumerator openOverGameWindow()
    {
        for (var i = 0; i < OpenWaitFrames; i++)
        {
            if (GUIManager.Instance is { IsDestroyed: false } gui && !gui.bProcces && gui.CurrentWindowId == GUIManager.GameId)
            {
                gui.SelectMapShop();
                yield break;
            }
            yield return null;
        }
    }

    protected override void SelectOwned()
    {
        var index = ShownBuildIndex;
        if (index < 0)
        {
            Log.Error($"MapShop: no level is paired with map {currentItemID} at position {currentID}; nothing loaded.");
            return;
        }
        if (LevelManager.Instance is { IsDestroyed: false } loader)
        {
            loader.LoadLevel(index);
        }
    }

    // A map won by a video sends the player back to the match, where the new map is one Select away.
    protected override void Granted(bool byReward)
    {
        if (byReward)
        {
            GUIManager.Instance?.SelectGameGUI();
        }
    }
}
