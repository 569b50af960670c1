using System.Runtime.InteropServices;
using BossBash.Desktop;
using BossBash.Content;

Options options;
Session? session = null;
// Ctrl+C or a polite kill ends the run like closing the window: the progress is saved on the way out. Heard from
// the start, so one that comes while the first level still loads ends the run as soon as it can run, not the process.
bool stopAsked = false;
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopGently);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopGently);
try
{
    options = Options.Parse(args);
    if (options.ShowHelp)
    {
        Console.WriteLine(Options.Usage);
        return 0;
    }
    // The deterministic solver gives the same game on any number of threads; a few keep busy frames short.
    BossBash.Engine.Physics.PhysicsWorld.ThreadCount = BossBash.Engine.Physics.PhysicsWorld.SuggestedThreadCount;
    // Compiled while the first scene prepares, so no frame of a match waits for the compiler.
    BossBash.Engine.Core.CodeWarmUp.Enabled = true;
    if (!options.Headless && DisplayCheck.Problem() is string noDisplay)
    {
        Console.Error.WriteLine($"BossBash: {noDisplay}; run with --headless for a run without a window, or start the game under xvfb-run.");
        return 3;
    }
    CrashReporter.Install(BossBash.Engine.Storage.DataFolder.Resolve(options.DataDir));
    BossBash.Engine.Diagnostics.Log.AddSink(CrashReporter.RecentLines);
    session = Session.Open(options, GameContent.CreateBuildList());
}
catch (OptionsException e)
{
    Console.Error.WriteLine($"BossBash: {e.Message}");
    return 2;
}

try
{
    using (session)
    {
        if (Volatile.Read(ref stopAsked)) session.RequestStop();
        int exit;
        try
        {
            exit = options.Headless ? HeadlessHost.Run(session, options) : WindowHost.Run(session, options);
        }
        catch (Exception e)
        {
            // Nothing else caught it: keep a crash file and the progress, and say where both are.
            string? crashFile = CrashReporter.Write(e, "the main thread");
            session.SaveOnQuit();
            CrashReporter.Saved.Set();
            if (crashFile != null) Console.Error.WriteLine($"BossBash: crashed; a report was written to {crashFile}");
            exit = CrashReporter.ExitCode;
        }
        session.WriteReportIfAsked();
        return exit;
    }
}
finally
{
    // A background thread's crash waits for this before it ends the process.
    CrashReporter.Finished.Set();
}

void StopGently(PosixSignalContext context)
{
    context.Cancel = true;
    Volatile.Write(ref stopAsked, true);
    Volatile.Read(ref session)?.RequestStop();
}
