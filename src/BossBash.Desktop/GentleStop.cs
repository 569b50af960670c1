using System.Runtime.InteropServices;

namespace BossBash.Desktop;

/// <summary>
/// Ctrl+C and a polite kill end the run like closing the window: the progress is saved on the way out. Installed
/// before anything opens, so a signal that comes while the data folder and the store open is kept, and ends the run
/// as soon as there is one.
/// </summary>
public sealed class GentleStop : IDisposable
{
    private readonly PosixSignalRegistration _interrupt;
    private readonly PosixSignalRegistration _terminate;
    private Session? _session;
    private volatile bool _requested;

    public GentleStop()
    {
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle);
    }

    /// <summary>True once a signal has come.</summary>
    public bool Requested => _requested;

    /// <summary>The run a signal stops from now on; one that came already stops it at once.</summary>
    public void Attach(Session session)
    {
        Volatile.Write(ref _session, session);
        if (_requested) session.RequestStop();
    }

    // Either this sees the session or Attach sees the flag: a signal is never lost between the two.
    private void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        _requested = true;
        Volatile.Read(ref _session)?.RequestStop();
    }

    public void Dispose()
    {
        _interrupt.Dispose();
        _terminate.Dispose();
    }
}
