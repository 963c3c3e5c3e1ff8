namespace Wondertrail.Platform.Logging;

/// <summary>A log that fans each line out to its sinks (console, file, capture).</summary>
public sealed class Log : ILog
{
    private readonly List<ILogSink> sinks = [];
    private readonly Lock gate = new();

    /// <summary>Adds a sink; lines written before it was added do not reach it.</summary>
    public Log AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Add(sink);
        }

        return this;
    }

    /// <inheritdoc />
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <inheritdoc />
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <inheritdoc />
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line at the given level.</summary>
    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (gate)
        {
            foreach (var sink in sinks)
            {
                try
                {
                    sink.Write(entry);
                }
                catch (IOException)
                {
                    // a full disk or closed console must never take the game down with it.
                }
            }
        }
    }
}

/// <summary>Keeps every line in memory so tests and scenarios can read the log.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];
    private readonly Lock gate = new();

    /// <summary>A copy of the lines so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return [.. entries];
            }
        }
    }

    /// <summary>True when some line of any level contains the text.</summary>
    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    /// <inheritdoc />
    public void Write(LogEntry entry)
    {
        lock (gate)
        {
            entries.Add(entry);
        }
    }

    /// <summary>Forgets every line.</summary>
    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }
}

/// <summary>Writes lines to standard error, prefixed with their level.</summary>
public sealed class ConsoleLogSink(TextWriter? writer = null) : ILogSink
{
    private readonly TextWriter writer = writer ?? Console.Error;

    /// <summary>The lowest level written; quieter runs raise it.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    /// <inheritdoc />
    public void Write(LogEntry entry)
    {
        if (entry.Level < MinimumLevel)
        {
            return;
        }

        writer.WriteLine($"[{LevelName(entry.Level)}] {entry.Message}");
    }

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}

/// <summary>
/// Appends lines to "wondertrail.log" in a folder, rolling to "wondertrail.1.log" when the file passes a size,
/// so a long play session never fills the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string path;
    private readonly string rolledPath;
    private readonly long maxBytes;
    private StreamWriter? writer;

    /// <summary>Opens (or creates) the log file in <paramref name="folder"/>.</summary>
    public FileLogSink(string folder, long maxBytes = 4 * 1024 * 1024)
    {
        Directory.CreateDirectory(folder);
        path = System.IO.Path.Combine(folder, "wondertrail.log");
        rolledPath = System.IO.Path.Combine(folder, "wondertrail.1.log");
        this.maxBytes = maxBytes;
    }

    /// <inheritdoc />
    public void Write(LogEntry entry)
    {
        writer ??= Open();
        writer.WriteLine($"{DateTimeOffset.UtcNow:O} [{ConsoleLogSink.LevelName(entry.Level)}] {entry.Message}");
        writer.Flush();
        if (writer.BaseStream.Length > maxBytes)
        {
            writer.Dispose();
            File.Move(path, rolledPath, overwrite: true);
            writer = Open();
        }
    }

    /// <inheritdoc />
    public void Dispose() => writer?.Dispose();

    private StreamWriter Open() => new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read));
}
