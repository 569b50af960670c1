using BossBash.Engine.Core;

namespace BossBash.Engine.Storage;

/// <summary>
/// The player-prefs front that game code calls; the host points <see cref="Store"/> at the real store. Each loop
/// starts with an empty memory store of its own. Main thread only.
/// </summary>
public static class Prefs
{
    private static IKeyValueStore CurrentStore => EngineState.Current.Services.Store;

    public static IKeyValueStore Store
    {
        get => CurrentStore;
        set => EngineState.Current.Services.Store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key) => CurrentStore.GetInt(key);

    public static float GetFloat(string key) => CurrentStore.GetFloat(key);

    public static string GetString(string key) => CurrentStore.GetString(key);

    public static void SetInt(string key, int v) => CurrentStore.SetInt(key, v);

    public static void SetFloat(string key, float v) => CurrentStore.SetFloat(key, v);

    public static void SetString(string key, string v) => CurrentStore.SetString(key, v);

    /// <summary>Several integers in one store transaction.</summary>
    public static void SetMany(IReadOnlyList<KeyValuePair<string, int>> values) => CurrentStore.SetMany(values);

    public static bool HasKey(string key) => CurrentStore.HasKey(key);

    public static void DeleteKey(string key) => CurrentStore.DeleteKey(key);

    public static void DeleteAll() => CurrentStore.DeleteAll();

    /// <summary>
    /// Keeps the writes until the returned batch is disposed together: a crash leaves all or none of them.
    /// <c>using (Prefs.BeginBatch()) { Prefs.SetInt(...); Prefs.SetInt(...); }</c>
    /// </summary>
    public static KeyValueBatch BeginBatch() => CurrentStore.BeginBatch();
}
