namespace BossBash.Engine.Diagnostics;

/// <summary>A destination for log lines. Log calls it under its own lock, one line at a time.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
