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
                catch (Exception)
                {
                    // a full disk, a read-only folder or a closed console must never take the game down with it;
                    // the sink that failed has its own way of saying so (see FileLogSink.Failed)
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
/// so a long play session never fills the disk. When the file cannot be opened or written (a read-only folder, a
/// full disk) the sink raises <see cref="Failed"/> once, drops lines for a while and then tries again; it never
/// throws.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(30);

    private readonly string path;
    private readonly string rolledPath;
    private readonly long maxBytes;
    private StreamWriter? writer;
    private DateTimeOffset retryAt;
    private bool failed;

    /// <summary>Opens (or creates) the log file in <paramref name="folder"/>; the folder is made when it is missing and can be.</summary>
    public FileLogSink(string folder, long maxBytes = 4 * 1024 * 1024)
    {
        Folder = folder;
        path = System.IO.Path.Combine(folder, "wondertrail.log");
        rolledPath = System.IO.Path.Combine(folder, "wondertrail.1.log");
        this.maxBytes = maxBytes;
    }

    /// <summary>Raised (on the thread that logged) the first time the file cannot be written, and again after it worked in between.</summary>
    public event Action<Exception>? Failed;

    /// <summary>The folder the log is kept in.</summary>
    public string Folder { get; }

    /// <summary>Opens the file now, so a folder that cannot be written is found at start; false (after <see cref="Failed"/>) when it cannot.</summary>
    public bool TryOpen()
    {
        try
        {
            writer ??= Open();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex);
            return false;
        }
    }

    /// <inheritdoc />
    public void Write(LogEntry entry)
    {
        if (writer is null && TimeProvider.System.GetUtcNow() < retryAt)
        {
            return;
        }

        try
        {
            writer ??= Open();
            writer.WriteLine($"{TimeProvider.System.GetUtcNow():O} [{ConsoleLogSink.LevelName(entry.Level)}] {entry.Message}");
            writer.Flush();
            if (writer.BaseStream.Length > maxBytes)
            {
                writer.Dispose();
                writer = null;
                File.Move(path, rolledPath, overwrite: true);
                writer = Open();
            }

            failed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
            // the last lines could not be flushed to a full disk; there is nowhere left to say so
        }
    }

    private void Fail(Exception ex)
    {
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
        }

        writer = null;
        retryAt = TimeProvider.System.GetUtcNow() + RetryAfter;
        if (!failed)
        {
            failed = true;
            Failed?.Invoke(ex);
        }
    }

    private StreamWriter Open()
    {
        Directory.CreateDirectory(Folder);
        return new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read));
    }
}

/// <summary>
/// Passes lines on to another sink, but a warning or error that was passed on within the last minute is counted
/// instead of written again: an error thrown every frame costs two lines a minute (the error, then "(the line
/// above came N more times ...)"), not sixty a second, so it cannot roll the log file over and push out what
/// came before it.
/// </summary>
public sealed class RepeatCollapsingSink(ILogSink inner, TimeSpan? window = null, Func<DateTimeOffset>? clock = null) : ILogSink, IDisposable
{
    private const int MaxTracked = 64;

    private readonly TimeSpan window = window ?? TimeSpan.FromMinutes(1);
    private readonly Func<DateTimeOffset> clock = clock ?? (() => TimeProvider.System.GetUtcNow());
    private readonly Dictionary<(LogLevel, string), (DateTimeOffset Written, int Repeats)> recent = [];

    /// <inheritdoc />
    public void Write(LogEntry entry)
    {
        // the log calls its sinks under its own lock; this one also guards against the host's closing flush
        lock (recent)
        {
            WriteLocked(entry);
        }
    }

    /// <summary>Writes the counts still held, so none is lost when the game ends.</summary>
    public void Dispose()
    {
        lock (recent)
        {
            Flush(clock(), expiredOnly: false);
        }
    }

    private void WriteLocked(LogEntry entry)
    {
        if (entry.Level == LogLevel.Info)
        {
            inner.Write(entry);
            return;
        }

        var key = (entry.Level, entry.Message);
        var now = clock();
        if (recent.TryGetValue(key, out var seen) && now - seen.Written < window)
        {
            recent[key] = (seen.Written, seen.Repeats + 1);
            return;
        }

        if (seen.Repeats > 0)
        {
            inner.Write(Summary(entry, seen.Repeats));
        }

        if (recent.Count >= MaxTracked)
        {
            Flush(now, expiredOnly: true);
            if (recent.Count >= MaxTracked)
            {
                Flush(now, expiredOnly: false);
            }
        }

        recent[key] = (now, 0);
        inner.Write(entry);
    }

    private void Flush(DateTimeOffset now, bool expiredOnly)
    {
        foreach (var (key, seen) in recent.ToArray())
        {
            if (expiredOnly && now - seen.Written < window)
            {
                continue;
            }

            if (seen.Repeats > 0)
            {
                inner.Write(Summary(new LogEntry(key.Item1, key.Item2), seen.Repeats));
            }

            recent.Remove(key);
        }
    }

    private LogEntry Summary(LogEntry entry, int repeats)
    {
        var firstLine = entry.Message.Split('\n', 2)[0];
        return new LogEntry(entry.Level, $"(the line \"{firstLine}\" came {repeats} more times within {window.TotalSeconds:0} seconds of its first)");
    }
}
