using BossBash.Desktop;
using BossBash.Content;

Options options;
Session session;
try
{
    options = Options.Parse(args);
    if (options.ShowHelp)
    {
        Console.WriteLine(Options.Usage);
        return 0;
    }
    session = Session.Open(options, GameContent.CreateBuildList());
}
catch (OptionsException e)
{
    Console.Error.WriteLine($"BossBash: {e.Message}");
    return 2;
}

using (session)
{
    int exit = options.Headless ? HeadlessHost.Run(session, options) : WindowHost.Run(session, options);
    session.WriteReportIfAsked();
    return exit;
}
