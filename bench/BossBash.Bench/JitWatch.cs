using System.Diagnostics.Tracing;

namespace BossBash.Bench;

/// <summary>
/// Methods the just-in-time compiler compiles while it listens, from the runtime's own events, with the time each
/// began since <see cref="Mark"/>: the profile that says whether a slow frame waited for the compiler.
/// </summary>
internal sealed class JitWatch : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly object _gate = new();
    private readonly List<(double Seconds, string Method)> _compiled = new();
    private DateTime _mark = DateTime.UtcNow;

    /// <summary>Compiles seen since the last mark, with their times in seconds after it.</summary>
    public List<(double Seconds, string Method)> Compiled
    {
        get
        {
            lock (_gate)
            {
                return new List<(double, string)>(_compiled);
            }
        }
    }

    /// <summary>Starts a new list, timed from now.</summary>
    public void Mark()
    {
        lock (_gate)
        {
            _compiled.Clear();
            _mark = DateTime.UtcNow;
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, JitKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not "MethodJittingStarted_V1" || e.Payload is not { Count: >= 6 } p)
        {
            return;
        }
        var name = $"{p[4]}.{p[5]}";
        lock (_gate)
        {
            _compiled.Add(((e.TimeStamp - _mark).TotalSeconds, name));
        }
    }
}
