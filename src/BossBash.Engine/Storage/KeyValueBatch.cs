namespace BossBash.Engine.Storage;

/// <summary>
/// A group of writes that reaches the disk as one: a crash leaves either all of them or none. Begin it with
/// <see cref="IKeyValueStore.BeginBatch"/> (or <see cref="Prefs.BeginBatch"/>) in a using statement; every write and
/// delete until it is disposed joins it. A batch begun inside another joins the outer one.
/// </summary>
public readonly struct KeyValueBatch : IDisposable
{
    private readonly IKeyValueStore? store;

    public KeyValueBatch(IKeyValueStore store)
    {
        this.store = store;
    }

    /// <summary>Ends the batch: the writes go to the disk together when the outermost batch ends.</summary>
    public void Dispose() => store?.EndBatch();
}
