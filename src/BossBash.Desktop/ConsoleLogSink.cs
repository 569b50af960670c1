using BossBash.Engine.Diagnostics;

namespace BossBash.Desktop;

/// <summary>Writes each message as it is: errors to standard error, the rest to standard output. Only the host writes to the console.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(message);
    }
}
