using System.Globalization;
using BossBash.Engine.Core;
using BossBash.Engine.UI;
using BossBash.Game.UI;

namespace BossBash.Game.Goals;

/// <summary>
/// The records page over the main menu: per map its stars, fewest throws to a win, biggest hit, fastest win and
/// knockouts; per weapon the matches won with it. Filled from the store each time it opens.
/// </summary>
public sealed class RecordsPage : Behaviour
{
    public const int MapColumns = 5;
    public const string None = "-";

    public SceneObject? page;

    /// <summary>The window it opens over; leaving that window closes the page.</summary>
    public GameWindow? window;

    public int[] mapIDs = Array.Empty<int>();

    /// <summary>Per map: stars, fewest throws, biggest hit, fastest win, knockouts (<see cref="MapColumns"/> cells a row).</summary>
    public Text[] mapCells = Array.Empty<Text>();

    public int[] weaponIDs = Array.Empty<int>();
    public Text[] weaponCells = Array.Empty<Text>();

    public bool IsOpen => page is { ActiveSelf: true };

    protected override void OnCreate() => page?.SetActive(false);

    protected override void OnUpdate()
    {
        if (!IsOpen)
        {
            return;
        }
        var gui = GUIManager.Instance;
        if (window is not null && gui is { IsDestroyed: false } && gui.currentwindowMenu != window)
        {
            Close();
        }
    }

    public void Open()
    {
        Fill();
        page?.SetActive(true);
    }

    public void Close() => page?.SetActive(false);

    public void Fill()
    {
        for (var i = 0; i < mapIDs.Length; i++)
        {
            var r = GoalsStore.Records(mapIDs[i]);
            var stars = GoalsStore.Stars(mapIDs[i]);
            Set(i * MapColumns, new string('\u2605', stars) + new string('\u00b7', GoalsStore.ChallengesPerMap - stars));
            Set(i * MapColumns + 1, r.fewestThrows > 0 ? Num(r.fewestThrows) : None);
            Set(i * MapColumns + 2, r.biggestHit > 0 ? Num(r.biggestHit) : None);
            Set(i * MapColumns + 3, r.fastestTenths > 0 ? Time(r.fastestTenths) : None);
            Set(i * MapColumns + 4, Num(r.knockouts));
        }
        for (var i = 0; i < weaponIDs.Length && i < weaponCells.Length; i++)
        {
            weaponCells[i].Value = Num(GoalsStore.WeaponWins(weaponIDs[i]));
        }
    }

    /// <summary>Tenths of a second as m:ss.t.</summary>
    public static string Time(int tenths)
    {
        var seconds = tenths / 10;
        return Num(seconds / 60) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture) + "." + Num(tenths % 10);
    }

    private void Set(int cell, string value)
    {
        if (cell < mapCells.Length)
        {
            mapCells[cell].Value = value;
        }
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
