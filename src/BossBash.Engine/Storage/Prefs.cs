namespace BossBash.Engine.Storage;

/// <summary>
/// The player-prefs front that game code calls; the host points <see cref="Store"/> at the real store. Each loop
/// starts with an empty memory store of its own. Main thread only.
/// </summary>
public static class Prefs
{
    private static IKeyValueStore store => EngineState.Current.Services.Store;

    public static IKeyValueStore Store
    {
        get => store;
        set => EngineState.Current.Services.Store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key) => store.GetInt(key);

    public static float GetFloat(string key) => store.GetFloat(key);

    public static string GetString(string key) => store.GetString(key);

    public static void SetInt(string key, int v) => store.SetInt(key, v);

    public static void SetFloat(string key, float v) => store.SetFloat(key, v);

    public static void SetString(string key, string v) => store.SetString(key, v);

    /// <summary>Several integers in one store transaction.</summary>
    public static void SetMany(IReadOnlyList<KeyValuePair<string, int>> values) => store.SetMany(values);

    public static bool HasKey(string key) => store.HasKey(key);

    public static void DeleteKey(string key) => store.DeleteKey(key);

    public static void DeleteAll() => store.DeleteAll();

    /// <summary>
    /// Keeps the writes until the returned batch is disposed together: a crash leaves all or none of them.
    /// <c>using (Prefs.BeginBatch()) { Prefs.SetInt(...); Prefs.SetInt(...); }</c>
    /// </summary>
    public static KeyValueBatch BeginBatch() => store.BeginBatch();
}
