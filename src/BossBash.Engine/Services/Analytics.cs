using System.Buffers;
using System.Text.Json;
using BossBash.Engine.Core;
using BossBash.Engine.Diagnostics;

namespace BossBash.Engine.Services;

/// <summary>Records named game events. <see cref="Current"/> is the one the game reports to.</summary>
public abstract class Analytics
{
    /// <summary>Where the current loop's events go; until the host opens a file, a <see cref="MemoryAnalytics"/> of its own.</summary>
    public static Analytics Current
    {
        get => EngineState.Current.Services.Analytics;
        set => EngineState.Current.Services.Analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Opens (or creates) the JSON-lines file and makes it <see cref="Current"/>.</summary>
    public static FileAnalytics Open(string path)
    {
        var opened = new FileAnalytics(path);
        var services = EngineState.Current.Services;
        var previous = services.Analytics;
        services.Analytics = opened;
        (previous as IDisposable)?.Dispose();
        return opened;
    }

    /// <summary>Records one event. Never throws.</summary>
    public abstract void LogEvent(string name);
}

/// <summary>Keeps event names in memory, for tests and runs without a data folder.</summary>
public sealed class MemoryAnalytics : Analytics
{
    private readonly Lock gate = new();
    private readonly List<string> events = [];

    public IReadOnlyList<string> Events
    {
        get
        {
            lock (gate)
            {
                return events.ToArray();
            }
        }
    }

    public override void LogEvent(string name)
    {
        if (name is null)
        {
            return;
        }

        lock (gate)
        {
            events.Add(name);
        }
    }
}

/// <summary>
/// Appends {"event":name,"utc":time} lines to a file. A file that cannot be opened or written is reported once;
/// later events are then dropped.
/// </summary>
public sealed class FileAnalytics : Analytics, IDisposable
{
    private readonly Lock gate = new();
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly Utf8JsonWriter json;
    private FileStream? stream;

    internal FileAnalytics(string path)
    {
        Path = path;
        json = new Utf8JsonWriter(buffer);
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            if (stream.CanSeek)
            {
                stream.Seek(0, SeekOrigin.End);
                EndTornLine(stream);
            }
        }
        catch (Exception e)
        {
            Fail("could not be opened", e);
        }
    }

    public string Path { get; }

    /// <summary>False once the file could not be opened or written: events are being dropped.</summary>
    public bool IsWorking
    {
        get
        {
            lock (gate)
            {
                return stream is not null;
            }
        }
    }

    public override void LogEvent(string name)
    {
        lock (gate)
        {
            if (stream is null || name is null)
            {
                return;
            }

            try
            {
                buffer.ResetWrittenCount();
                json.Reset();
                json.WriteStartObject();
                json.WriteString("event", name);
                // Events are stamped with the real date and time, like the store's records; nothing reads them back.
#pragma warning disable RS0030
                json.WriteString("utc", DateTime.UtcNow);
#pragma warning restore RS0030
                json.WriteEndObject();
                json.Flush();

                // One write per line, so a failure never leaves half a line before the next event.
                var line = buffer.GetSpan(1);
                line[0] = (byte)'\n';
                buffer.Advance(1);
                stream.Write(buffer.WrittenSpan);
                stream.Flush();
            }
            catch (Exception e)
            {
                Fail("could not be written", e);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            CloseStream();
            json.Dispose();
        }
    }

    // A previous run that died mid-line would glue its fragment to our first event.
    private static void EndTornLine(FileStream file)
    {
        if (file.Length == 0)
        {
            return;
        }

        file.Seek(-1, SeekOrigin.End);
        var last = file.ReadByte();
        file.Seek(0, SeekOrigin.End);
        if (last != '\n')
        {
            file.WriteByte((byte)'\n');
            file.Flush();
        }
    }

    private void Fail(string what, Exception e)
    {
        CloseStream();
        Log.Error($"Analytics file \"{Path}\" {what} ({e.Message}); analytics events are dropped for this run.");
    }

    private void CloseStream()
    {
        try
        {
            stream?.Dispose();
        }
        catch (Exception)
        {
            // Disposing flushes; on a full disk that fails again and there is nothing left to save.
        }

        stream = null;
    }
}
