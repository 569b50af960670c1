using System.Globalization;
using System.Text;

namespace BossBash.Engine.Diagnostics;

/// <summary>
/// Appends "UTC-timestamp [Level] message" lines to a file, flushed one by one so a crash keeps the last line.
/// If the file cannot be opened or written, it says so once on standard error and drops lines from then on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    // A log kept across many runs would grow without end; past this size the old one is kept as ".old".
    private const long RotateBytes = 4 * 1024 * 1024;

    private readonly Lock gate = new();
    private StreamWriter? writer;

    public FileLogSink(string path)
    {
        Path = path;
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            var folder = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var existing = new FileInfo(full);
            if (existing.Exists && existing.Length > RotateBytes)
            {
                File.Move(full, full + ".old", overwrite: true);
            }

            var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception e)
        {
            Report("could not be opened", e);
        }
    }

    public string Path { get; }

    /// <summary>False once the file could not be opened or written.</summary>
    public bool IsWorking
    {
        get
        {
            lock (gate)
            {
                return writer is not null;
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (writer is null)
            {
                return;
            }

            try
            {
                // A log line carries the real time it was written; the game never reads it back.
#pragma warning disable RS0030
                writer.Write(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
#pragma warning restore RS0030
                writer.Write(" [");
                writer.Write(LevelName(level));
                writer.Write("] ");
                writer.Write(message);
                writer.Write('\n');
                writer.Flush();
            }
            catch (Exception e)
            {
                Close();
                Report("could not be written", e);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            Close();
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "Info",
        LogLevel.Warning => "Warning",
        _ => "Error",
    };

    private void Close()
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception)
        {
            // Closing a file that already failed to write can fail again; nothing more to do.
        }

        writer = null;
    }

    private void Report(string what, Exception e)
    {
        try
        {
            // The log cannot report its own failure through itself; standard error is the last place left.
#pragma warning disable RS0030
            Console.Error.WriteLine($"Log file \"{Path}\" {what} ({e.Message}); file logging is off for this run.");
#pragma warning restore RS0030
        }
        catch (Exception)
        {
            // Standard error itself is gone; stay silent rather than throw from a log call.
        }
    }
}
