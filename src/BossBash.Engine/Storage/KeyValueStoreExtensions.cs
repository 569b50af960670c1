namespace BossBash.Engine.Storage;

public static class KeyValueStoreExtensions
{
    /// <summary>Writes several integers as one change: after a crash either all of them are stored or none.</summary>
    public static void SetMany(this IKeyValueStore store, IReadOnlyList<KeyValuePair<string, int>> values)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(values);
        using (store.BeginBatch())
        {
            for (var i = 0; i < values.Count; i++)
            {
                store.SetInt(values[i].Key, values[i].Value);
            }
        }
    }
}
