namespace BossBash.Engine.Storage;

/// <summary>
/// Persistent values under string keys. An absent key reads 0, 0f or "". Numbers read leniently across kinds:
/// an int read of a float key truncates, a float read of an int key converts.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    int GetInt(string key);

    float GetFloat(string key);

    string GetString(string key);

    void SetInt(string key, int v);

    void SetFloat(string key, float v);

    void SetString(string key, string v);

    /// <summary>Writes several integers as one change: after a crash either all of them are stored or none.</summary>
    void SetMany(IReadOnlyList<KeyValuePair<string, int>> values);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();
}
