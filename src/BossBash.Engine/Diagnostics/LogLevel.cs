namespace BossBash.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
