using System.Diagnostics.Tracing;

namespace BossBash.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB a thread allocates, naming the type that crossed the
/// mark), added up by type: which objects a run's garbage is made of.
/// </summary>
internal sealed class AllocWatch : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly object _gate = new();
    private readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);
    // Events come on the listener's own thread, late: they are judged by their time stamps.
    private readonly List<(DateTime From, DateTime To)> _windows = new();
    private DateTime _from = DateTime.MaxValue;

    public void Start()
    {
        lock (_gate)
        {
            _from = DateTime.UtcNow;
        }
    }

    public void Stop()
    {
        lock (_gate)
        {
            _windows.Add((_from, DateTime.UtcNow));
            _from = DateTime.MaxValue;
        }
    }

    private bool Watched(DateTime t)
    {
        if (t >= _from)
        {
            return true;
        }
        foreach (var (from, to) in _windows)
        {
            if (t >= from && t <= to)
            {
                return true;
            }
        }
        return false;
    }

    public List<(string Type, long Bytes)> ByType()
    {
        lock (_gate)
        {
            return _bytes.Select(kv => (kv.Key, kv.Value)).OrderByDescending(t => t.Value).ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
        {
            return;
        }
        var type = "?";
        long amount = 0;
        for (var i = 0; i < e.PayloadNames!.Count; i++)
        {
            switch (e.PayloadNames[i])
            {
                case "TypeName":
                    type = e.Payload[i] as string ?? "?";
                    break;
                case "AllocationAmount64":
                    amount = Convert.ToInt64(e.Payload[i]);
                    break;
            }
        }
        lock (_gate)
        {
            if (!Watched(e.TimeStamp.ToUniversalTime()))
            {
                return;
            }
            _bytes.TryGetValue(type, out var n);
            _bytes[type] = n + amount;
        }
    }
}
