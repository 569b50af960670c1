/*
 * Tests the host's parts in-process, without starting the game: key names in scripts, the keyboard
 * mapping, frame-time statistics and the JSON report. The tests share no state. The report is
 * built twice, once nearly empty and once filled, and parsed back from its text, so the names and
 * shapes that its readers depend on are what gets checked.
 */
using System.Text.Json;
using BossBash.Desktop.Script;
using BossBash.Engine.Inputs;
using BossBash.Game.Goals;
using BossBash.Game.Weapons;

namespace BossBash.Desktop.Tests;

public sealed class HostPartsTests
{
    [Theory]
    [InlineData("q", Key.Q)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("esc", Key.Escape)]
    [InlineData("f11", Key.F11)]
    [InlineData("7", Key.Digit7)]
    [InlineData("SPACE", Key.Space)]
    public void Script_key_names_read_in_any_case(string name, Key key)
    {
        Assert.True(KeyNames.TryParse(name, out Key k));
        Assert.Equal(key, k);
    }

    /// <summary>
    /// Several of these are texts that Enum.TryParse would accept: a bare number such as "12", a
    /// comma list such as "Escape,Enter", and a name with spaces around it. A parser that just
    /// passed the name on to it would let them through.
    /// </summary>
    [Theory]
    [InlineData("None")]
    [InlineData("12")]
    [InlineData("")]
    [InlineData("F13")]
    [InlineData("Foo")]
    [InlineData("Escape,Enter")]
    [InlineData("Q, W")]
    [InlineData(" 7")]
    [InlineData("Escape|Enter")]
    public void Unknown_key_names_are_refused(string name) => Assert.False(KeyNames.TryParse(name, out _));

    [Fact]
    public void Every_engine_key_maps_to_its_own_keyboard_key()
    {
        var map = InputDevice.Mapping;
        // None stands for no key, so it needs no entry in the mapping.
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        Assert.Equal(keys.Length, map.Count);
        // Together with the count above, this catches a new engine key left unmapped, and two
        // entries that share one keyboard key.
        Assert.Equal(map.Count, map.Select(m => m.Raylib).Distinct().Count());
        Assert.Contains((Key.F12, Raylib_cs.KeyboardKey.F12), map);
        Assert.Contains((Key.Digit0, Raylib_cs.KeyboardKey.Zero), map);
        Assert.Contains((Key.Z, Raylib_cs.KeyboardKey.Z), map);
    }

    [Fact]
    public void Frame_time_percentiles_use_the_nearest_rank()
    {
        var t = new FrameTimes();
        Assert.Equal(0, t.Percentile(50));
        // Added from 100 down to 1, so the answer cannot depend on values arriving in order. By
        // nearest rank the 50th percentile of 100 values is the 50th smallest, here 50, and the
        // 99th is 99.
        for (int i = 100; i >= 1; i--) t.Add(i);
        Assert.Equal(50, t.Percentile(50));
        Assert.Equal(99, t.Percentile(99));
        Assert.Equal(100, t.Max);
        // With 101 values, the 100th percentile is the largest, so one outlier must show there.
        t.Add(1000);
        Assert.Equal(1000, t.Percentile(100));
    }

    [Fact]
    public void Frame_times_of_a_long_run_take_no_more_memory_and_keep_their_percentiles()
    {
        var t = new FrameTimes();
        // One call before the measurement keeps any first-use cost out of the count.
        t.Add(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A day in a window at 120 fps is ten million frames; a million shows the shape.
        for (int i = 0; i < 1_000_000; i++) t.Add(i % 100 == 99 ? 33.3 : 8.25);
        // The byte count must not move at all, so Add may not allocate even once in a million
        // calls. A growing list of samples would fail here.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // One frame in a hundred took 33.3 ms and the rest 8.25, so the middle lies among the fast
        // frames and 99.95 falls within the slow 1%. Both are compared to two decimals.
        Assert.Equal(8.25, t.Percentile(50), 2);
        Assert.Equal(33.3, t.Percentile(99.95), 2);
        // A frame of 25 seconds is far above the others and must still be reported exactly, not
        // cut off at some upper limit.
        t.Add(25_000);
        Assert.Equal(25_000, t.Max);
        Assert.Equal(25_000, t.Percentile(100));
    }

    [Fact]
    public void The_report_has_every_field_and_null_for_what_the_game_lacks()
    {
        // Just the plain numbers are set; what is left unset must still appear in the JSON, as
        // null or as its default.
        var report = new Report { Scene = 2, Frames = 300, Seconds = 5, LogErrors = 1, FrameMsP50 = 1.5, FrameMsP99 = 3, FrameMsMax = 9 };
        using var doc = JsonDocument.Parse(report.ToJson());
        var root = doc.RootElement;
        string[] fields = ["version", "scene", "frames", "seconds", "boss", "window", "resultText", "bCanShoot", "moneyCount", "moneyEearn",
            "falls", "lethalFalls", "currentWeaponID", "ownedWeapons", "ownedMaps", "shopCaption", "notifications", "launched", "effects", "paused", "volumes", "quality", "timeScale", "timeScaleRequests", "stars", "records", "knockoutGif", "mode", "cameraYaw", "cameraPitch", "grabs", "logErrors", "exceptions", "frameMs"];
        // Compares order as well as names, so a field added to the report must be added to this
        // list in the same place.
        Assert.Equal(fields, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(2, root.GetProperty("scene").GetInt32());
        Assert.Matches(@"^\d+\.\d+\.\d+$", root.GetProperty("version").GetString());
        Assert.Equal(BossBash.Game.Core.GameVersion.Text, root.GetProperty("version").GetString());
        // Never set above, so this is the default: normal speed, not null.
        Assert.Equal(1, root.GetProperty("timeScale").GetDouble());
        // GetProperty throws on a missing name, so these checks tell a field that is present and
        // null from one that was dropped.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("boss").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("moneyEearn").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("ownedWeapons").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("shopCaption").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("volumes").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("stars").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("records").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("knockoutGif").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("mode").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("cameraYaw").ValueKind);
        Assert.Equal(9, root.GetProperty("frameMs").GetProperty("max").GetDouble());

        // Fills the optional parts. Several values are 0, false or an empty score on purpose, to
        // show that they are written as they are and not turned into null.
        var full = new Report
        {
            Boss = new BossReport(10, 100, "DEATH", true, new(1, 2, 3), new(0, 1, 0), 4.5f),
            Notifications = new Dictionary<string, int> { ["OnHit"] = 3 },
            Effects = new Dictionary<string, int> { [WeaponTally.Shot] = 2 },
            BCanShoot = false,
            ResultText = "MISSION COMPLETE",
            OwnedWeapons = [0, 2],
            OwnedMaps = [0],
            ShopCaption = "500$",
            Paused = true,
            Volumes = (0.5f, 0f),
            Quality = 0,
            Stars = new Dictionary<int, int> { [0] = 2, [3] = 0 },
            MapRecords = new Dictionary<int, MapRecords> { [0] = new(12, 85, 315, 4) },
            WeaponWins = new Dictionary<int, int> { [0] = 3, [9] = 1 },
            KnockoutGif = new KnockoutGifReport("/tmp/k.gif", 2_000_000, 64, 640, 360, 5, 120, 21.5),
            Mode = "free",
            CameraYaw = -75f,
            CameraPitch = 12.5f,
            Grabs = 3,
        };
        using var doc2 = JsonDocument.Parse(full.ToJson());
        var r = doc2.RootElement;
        Assert.Equal(2, r.GetProperty("stars").GetProperty("0").GetInt32());
        // Map 3 has 0 stars and must keep its entry. The whole-number keys become text, since JSON
        // property names are strings.
        Assert.Equal(0, r.GetProperty("stars").GetProperty("3").GetInt32());
        var rooftop = r.GetProperty("records").GetProperty("maps").GetProperty("0");
        Assert.Equal(12, rooftop.GetProperty("fewestThrows").GetInt32());
        Assert.Equal(85, rooftop.GetProperty("biggestHit").GetInt32());
        // The record was given as 315 and is reported as 31.5: the game keeps this time in tenths
        // of a second and the report writes seconds.
        Assert.Equal(31.5, rooftop.GetProperty("fastestWinSeconds").GetDouble());
        Assert.Equal(4, rooftop.GetProperty("knockouts").GetInt32());
        Assert.Equal(1, r.GetProperty("records").GetProperty("weaponWins").GetProperty("9").GetInt32());
        Assert.Equal(64, r.GetProperty("knockoutGif").GetProperty("frames").GetInt32());
        Assert.Equal(640, r.GetProperty("knockoutGif").GetProperty("width").GetInt32());
        Assert.True(doc2.RootElement.GetProperty("paused").GetBoolean());
        // The pair is given as sound first, then music, so swapping the two would show up here.
        Assert.Equal(0.5, doc2.RootElement.GetProperty("volumes").GetProperty("sound").GetDouble());
        Assert.Equal(0.0, doc2.RootElement.GetProperty("volumes").GetProperty("music").GetDouble());
        Assert.Equal(0, doc2.RootElement.GetProperty("quality").GetInt32());
        var boss = doc2.RootElement.GetProperty("boss");
        Assert.Equal("DEATH", boss.GetProperty("state").GetString());
        // A vector is written as an array in the order x, y, z, not as an object with named parts.
        Assert.Equal([1f, 2f, 3f], boss.GetProperty("pelvis").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal(3, doc2.RootElement.GetProperty("notifications").GetProperty("OnHit").GetInt32());
        // Ties the WeaponTally.Shot key used above to the text "shots" that report readers see.
        Assert.Equal(2, doc2.RootElement.GetProperty("effects").GetProperty("shots").GetInt32());
        Assert.False(doc2.RootElement.GetProperty("bCanShoot").GetBoolean());
        Assert.Equal([0, 2], doc2.RootElement.GetProperty("ownedWeapons").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal("500$", doc2.RootElement.GetProperty("shopCaption").GetString());
        Assert.Equal("free", doc2.RootElement.GetProperty("mode").GetString());
        Assert.Equal((-75.0, 12.5, 3), (doc2.RootElement.GetProperty("cameraYaw").GetDouble(), doc2.RootElement.GetProperty("cameraPitch").GetDouble(), doc2.RootElement.GetProperty("grabs").GetInt32()));
    }
}
