using BossBash.Content;
using BossBash.Desktop;
using BossBash.Engine.Diagnostics;

Options options;
Session session;
using var stop = new GentleStop();
try
{
    options = Options.Parse(args);
    if (options.ShowHelp)
    {
        Console.WriteLine(Options.Usage);
        return 0;
    }
    // The deterministic solver gives the same game on any number of threads; here more threads only cost CPU.
    BossBash.Engine.Physics.PhysicsWorld.ThreadCount = BossBash.Engine.Physics.PhysicsWorld.SuggestedThreadCount;
    // Compiled on a thread of its own while the start scene runs, so no frame of a match waits for the compiler.
    BossBash.Engine.Core.CodeWarmUp.Enabled = true;
    BossBash.Engine.Core.CodeWarmUp.StartInBackground();
    if (!options.Headless && DisplayCheck.Problem() is string noDisplay)
    {
        Console.Error.WriteLine($"BossBash: {noDisplay}; run with --headless for a run without a window, or start the game under xvfb-run.");
        return 3;
    }
    CrashReporter.Install(BossBash.Engine.Storage.DataFolder.Resolve(GameNames.Files, options.DataDir));
    BossBash.Engine.Diagnostics.Log.AddProcessSink(CrashReporter.RecentLines);
    session = Session.Open(options, GameContent.CreateBuildList());
}
catch (OptionsException e)
{
    // The message quotes what was given, which may hold terminal escapes.
    Console.Error.WriteLine($"BossBash: {BossBash.Desktop.Script.PrintableText.Escape(e.Message)}");
    return 2;
}

try
{
    using (session)
    {
        stop.Attach(session);
        // Scripts and tests wait for this line: from here the run is up and a signal ends it gently.
        Log.Info("Host: ready.");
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
        // A run whose report is missing has not done what it was asked; a script must not read it as success.
        return session.WriteReportIfAsked() ? exit : Math.Max(exit, 1);
    }
}
finally
{
    // A background thread's crash waits for this before it ends the process.
    CrashReporter.Finished.Set();
}
