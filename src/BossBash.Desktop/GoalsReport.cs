/*
 * Copies goal progress out of GoalsStore into dictionaries and writes them, with the saved
 * animation's figures, as properties of the JSON report. Stars, Records and WeaponWins each walk a
 * shop catalogue list and ask the store about every item in it. Write never reads the store: it
 * takes those snapshots as arguments, so the caller decides at which moment the numbers are taken.
 * The writer must already be inside an open JSON object, because each section begins with a
 * property name.
 */
using System.Globalization;
using System.Text.Json;
using BossBash.Content.Shop;
using BossBash.Game.Goals;

namespace BossBash.Desktop;

/// <summary>A saved knockout animation as the report shows it, with the frame times of the frames drawn while it was encoded.</summary>
public sealed record KnockoutGifReport(string Path, long Bytes, int Frames, int Width, int Height, int DelayCentiseconds, int FramesWhileEncoding, double MaxFrameMsWhileEncoding);

/// <summary>The report's goals: stars per map, records per map and wins per weapon, and the saved knockout animation.</summary>
public static class GoalsReport
{
    /// <summary>
    /// Going by the catalogue gives every map an entry, whatever the store returns for it. The
    /// sorted dictionary puts the report in ascending id order, independent of the catalogue's own
    /// order.
    /// </summary>
    public static IReadOnlyDictionary<int, int> Stars()
    {
        var d = new SortedDictionary<int, int>();
        foreach (var m in ShopCatalogue.Maps) d[m.Item.itemID] = GoalsStore.Stars(m.Item.itemID);
        return d;
    }

    public static IReadOnlyDictionary<int, MapRecords> Records()
    {
        var d = new SortedDictionary<int, MapRecords>();
        foreach (var m in ShopCatalogue.Maps) d[m.Item.itemID] = GoalsStore.Records(m.Item.itemID);
        return d;
    }

    public static IReadOnlyDictionary<int, int> WeaponWins()
    {
        var d = new SortedDictionary<int, int>();
        foreach (var w in ShopCatalogue.Weapons) d[w.Item.itemID] = GoalsStore.WeaponWins(w.Item.itemID);
        return d;
    }

    /// <summary>
    /// The names stars, records and knockoutGif are written in every case, as null when there is
    /// nothing to tell, so a reader of the report can count on finding them.
    /// </summary>
    public static void Write(Utf8JsonWriter w, IReadOnlyDictionary<int, int>? stars, IReadOnlyDictionary<int, MapRecords>? records, IReadOnlyDictionary<int, int>? weaponWins, KnockoutGifReport? gif)
    {
        if (stars != null)
        {
            w.WriteStartObject("stars");
            foreach (var (map, n) in stars) w.WriteNumber(Key(map), n);
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("stars");
        }
        // One of the two is enough to open the section, and the missing one becomes an empty
        // object: null records with weapon 3 won twice gives "maps": {} and "weaponWins": {"3":
        // 2}.
        if (records != null || weaponWins != null)
        {
            w.WriteStartObject("records");
            w.WriteStartObject("maps");
            foreach (var (map, r) in records ?? new Dictionary<int, MapRecords>())
            {
                w.WriteStartObject(Key(map));
                w.WriteNumber("fewestThrows", r.fewestThrows);
                w.WriteNumber("biggestHit", r.biggestHit);
                // The record is kept in tenths of a second; dividing by 10.0 keeps the fraction,
                // so 125 is written as 12.5.
                w.WriteNumber("fastestWinSeconds", r.fastestTenths / 10.0);
                w.WriteNumber("knockouts", r.knockouts);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartObject("weaponWins");
            foreach (var (weapon, n) in weaponWins ?? new Dictionary<int, int>()) w.WriteNumber(Key(weapon), n);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("records");
        }
        if (gif is { } g)
        {
            w.WriteStartObject("knockoutGif");
            w.WriteString("path", g.Path);
            w.WriteNumber("bytes", g.Bytes);
            w.WriteNumber("frames", g.Frames);
            w.WriteNumber("width", g.Width);
            w.WriteNumber("height", g.Height);
            w.WriteNumber("delayCentiseconds", g.DelayCentiseconds);
            w.WriteNumber("framesWhileEncoding", g.FramesWhileEncoding);
            w.WriteNumber("maxFrameMsWhileEncoding", Math.Round(g.MaxFrameMsWhileEncoding, 3));
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("knockoutGif");
        }
    }

    /// <summary>
    /// JSON property names are strings; the invariant culture keeps an id's text the same on every
    /// machine.
    /// </summary>
    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);
}
