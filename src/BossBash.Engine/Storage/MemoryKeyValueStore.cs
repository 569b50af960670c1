namespace BossBash.Engine.Storage;

/// <summary>A store that lives only as long as the process; also the read cache of the SQLite store.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);

    public int Count => values.Count;

    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v.AsInt() : 0;

    public float GetFloat(string key) => values.TryGetValue(key, out var v) ? v.AsFloat() : 0f;

    public string GetString(string key) => values.TryGetValue(key, out var v) ? v.AsString() : string.Empty;

    public void SetInt(string key, int v) => Put(key, StoredValue.FromInt(v));

    public void SetFloat(string key, float v) => Put(key, StoredValue.FromReal(v));

    public void SetString(string key, string v) => Put(key, StoredValue.FromText(v ?? string.Empty));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    // Nothing here outlives the process, so there is nothing to keep together.
    public KeyValueBatch BeginBatch() => new(this);

    public void EndBatch()
    {
    }

    public void Dispose()
    {
    }

    internal void CopyTo(MemoryKeyValueStore other)
    {
        foreach (var (key, value) in values)
        {
            other.values[key] = value;
        }
    }

    internal void Put(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
    }
}
