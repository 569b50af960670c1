using BossBash.Desktop;

Options options;
try
{
    options = Options.Parse(args);
}
catch (OptionsException e)
{
    Console.Error.WriteLine($"BossBash: {e.Message}");
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(Options.Usage);
    return 0;
}
return BossBash.Desktop.Demo.DemoHost.Run(options);
