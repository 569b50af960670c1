using System.Numerics;
using System.Text.Json;
using BossBash.Game.Goals;

namespace BossBash.Desktop;

/// <summary>The boss as the report shows it.</summary>
public sealed record BossReport(float Health, float MaxHealth, string State, bool Falled, Vector3 Pelvis, Vector3 PelvisStart, float MaxBoneSpeed);

/// <summary>The JSON summary written at exit. Game values the running build does not have stay null.</summary>
public sealed class Report
{
    /// <summary>The build's version (Directory.Build.props).</summary>
    public string Version { get; init; } = BossBash.Game.Core.GameVersion.Text;

    public int Scene { get; init; }
    public long Frames { get; init; }
    public double Seconds { get; init; }
    public BossReport? Boss { get; init; }
    public int? Window { get; init; }
    public string? ResultText { get; init; }
    public bool? BCanShoot { get; init; }
    public int? MoneyCount { get; init; }
    public int? MoneyEearn { get; init; }
    public int? Falls { get; init; }
    public int? LethalFalls { get; init; }
    public int? CurrentWeaponID { get; init; }
    public IReadOnlyList<int>? OwnedWeapons { get; init; }
    public IReadOnlyList<int>? OwnedMaps { get; init; }
    public string? ShopCaption { get; init; }
    public IReadOnlyDictionary<string, int>? Notifications { get; init; }
    public int? Launched { get; init; }

    /// <summary>How often each weapon and hazard effect happened in the run (shots, explosions, breaks, …).</summary>
    public IReadOnlyDictionary<string, int>? Effects { get; init; }
    public bool? Paused { get; init; }

    /// <summary>The player's sound and music levels, 0..1 as the settings sliders show them.</summary>
    public (float Sound, float Music)? Volumes { get; init; }

    /// <summary>What the sound did: voices started, immediate repeats of a clip, voices the family limit held back.</summary>
    public AudioReport? Audio { get; init; }

    /// <summary>The graphics quality level in use (0 is the battery saver).</summary>
    public int? Quality { get; init; }

    /// <summary>The time scale frames ran at when the report was taken (the rules' scale times the effects').</summary>
    public float TimeScale { get; init; } = 1f;

    /// <summary>Slow-down requests (slow motion, hit-stop, replay, pause) still held.</summary>
    public int TimeScaleRequests { get; init; }

    /// <summary>Stars earned per map item ID.</summary>
    public IReadOnlyDictionary<int, int>? Stars { get; init; }

    /// <summary>The records per map item ID, and matches won per weapon item ID.</summary>
    public IReadOnlyDictionary<int, MapRecords>? MapRecords { get; init; }
    public IReadOnlyDictionary<int, int>? WeaponWins { get; init; }

    /// <summary>The last knockout animation saved in this run, if any.</summary>
    public KnockoutGifReport? KnockoutGif { get; init; }

    /// <summary>"match" or "free" (free play).</summary>
    public string? Mode { get; init; }

    /// <summary>Degrees the player's view is turned and raised round the boss from the map's camera; null without a level.</summary>
    public float? CameraYaw { get; init; }

    public float? CameraPitch { get; init; }

    /// <summary>Grabs of the boss in this level.</summary>
    public int? Grabs { get; init; }

    public int LogErrors { get; init; }
    public int Exceptions { get; init; }
    public double FrameMsP50 { get; init; }
    public double FrameMsP99 { get; init; }
    public double FrameMsMax { get; init; }

    public void Write(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        WriteTo(w);
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true })) WriteTo(w);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("version", Version);
        w.WriteNumber("scene", Scene);
        w.WriteNumber("frames", Frames);
        w.WriteNumber("seconds", Math.Round(Seconds, 4));
        if (Boss is { } b)
        {
            w.WriteStartObject("boss");
            w.WriteNumber("health", b.Health);
            w.WriteNumber("maxHealth", b.MaxHealth);
            w.WriteString("state", b.State);
            w.WriteBoolean("falled", b.Falled);
            WriteVector(w, "pelvis", b.Pelvis);
            WriteVector(w, "pelvisStart", b.PelvisStart);
            w.WriteNumber("maxBoneSpeed", b.MaxBoneSpeed);
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("boss");
        }
        Number(w, "window", Window);
        if (ResultText != null) w.WriteString("resultText", ResultText);
        else w.WriteNull("resultText");
        if (BCanShoot is bool can) w.WriteBoolean("bCanShoot", can);
        else w.WriteNull("bCanShoot");
        Number(w, "moneyCount", MoneyCount);
        Number(w, "moneyEearn", MoneyEearn);
        Number(w, "falls", Falls);
        Number(w, "lethalFalls", LethalFalls);
        Number(w, "currentWeaponID", CurrentWeaponID);
        Ids(w, "ownedWeapons", OwnedWeapons);
        Ids(w, "ownedMaps", OwnedMaps);
        if (ShopCaption != null) w.WriteString("shopCaption", ShopCaption);
        else w.WriteNull("shopCaption");
        if (Notifications != null)
        {
            w.WriteStartObject("notifications");
            foreach (var (name, posts) in Notifications) w.WriteNumber(name, posts);
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("notifications");
        }
        Number(w, "launched", Launched);
        if (Effects != null)
        {
            w.WriteStartObject("effects");
            foreach (var (name, count) in Effects) w.WriteNumber(name, count);
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("effects");
        }
        if (Paused is bool paused) w.WriteBoolean("paused", paused);
        else w.WriteNull("paused");
        if (Volumes is { } v)
        {
            w.WriteStartObject("volumes");
            w.WriteNumber("sound", Math.Round(v.Sound, 4));
            w.WriteNumber("music", Math.Round(v.Music, 4));
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("volumes");
        }
        if (Audio is { } a)
        {
            w.WriteStartObject("audio");
            w.WriteNumber("voicesStarted", a.VoicesStarted);
            w.WriteNumber("immediateRepeats", a.ImmediateRepeats);
            w.WriteNumber("voicesLimited", a.VoicesLimited);
            w.WriteBoolean("muted", a.Muted);
            if (a.RecordingStart is double start) w.WriteNumber("recordingStart", Math.Round(start, 5));
            w.WriteStartArray("launchTimes");
            foreach (double t in a.LaunchTimes) w.WriteNumberValue(Math.Round(t, 5));
            w.WriteEndArray();
            w.WriteStartArray("hitTimes");
            foreach (double t in a.HitTimes) w.WriteNumberValue(Math.Round(t, 5));
            w.WriteEndArray();
            w.WriteEndObject();
        }
        Number(w, "quality", Quality);
        w.WriteNumber("timeScale", Math.Round(TimeScale, 4));
        w.WriteNumber("timeScaleRequests", TimeScaleRequests);
        GoalsReport.Write(w, Stars, MapRecords, WeaponWins, KnockoutGif);

        if (Mode != null) w.WriteString("mode", Mode);
        else w.WriteNull("mode");
        Float(w, "cameraYaw", CameraYaw);
        Float(w, "cameraPitch", CameraPitch);
        Number(w, "grabs", Grabs);
        w.WriteNumber("logErrors", LogErrors);
        w.WriteNumber("exceptions", Exceptions);
        w.WriteStartObject("frameMs");
        w.WriteNumber("p50", Math.Round(FrameMsP50, 3));
        w.WriteNumber("p99", Math.Round(FrameMsP99, 3));
        w.WriteNumber("max", Math.Round(FrameMsMax, 3));
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void Number(Utf8JsonWriter w, string name, int? value)
    {
        if (value is int v) w.WriteNumber(name, v);
        else w.WriteNull(name);
    }

    private static void Float(Utf8JsonWriter w, string name, float? value)
    {
        if (value is float v && float.IsFinite(v)) w.WriteNumber(name, Math.Round(v, 3));
        else w.WriteNull(name);
    }

    private static void Ids(Utf8JsonWriter w, string name, IReadOnlyList<int>? ids)
    {
        if (ids == null)
        {
            w.WriteNull(name);
            return;
        }
        w.WriteStartArray(name);
        foreach (int id in ids) w.WriteNumberValue(id);
        w.WriteEndArray();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }
}

/// <summary>
/// The sound of the run. Times are unscaled seconds; a recording's sample for time t is at
/// (t − <see cref="RecordingStart"/>) × its rate.
/// </summary>
public sealed record AudioReport(int VoicesStarted, int ImmediateRepeats, int VoicesLimited, bool Muted, double? RecordingStart,
    IReadOnlyList<double> LaunchTimes, IReadOnlyList<double> HitTimes);
