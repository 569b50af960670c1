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

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Starts a batch: writes and deletes until it is disposed reach the disk together, in one transaction.
    /// Reads see each value at once, as outside a batch.
    /// </summary>
    KeyValueBatch BeginBatch();

    /// <summary>Ends the batch begun last; <see cref="KeyValueBatch.Dispose"/> calls it.</summary>
    void EndBatch();
}
