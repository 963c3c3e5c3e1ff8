namespace Wondertrail.Platform.Logging;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log, as a capture keeps it.</summary>
public sealed record LogEntry(LogLevel Level, string Message);

/// <summary>
/// The platform log. Texts are written exactly as given; sinks add their own decoration.
/// Safe to call from any thread.
/// </summary>
public interface ILog
{
    /// <summary>Writes an information line.</summary>
    void Info(string message);

    /// <summary>Writes a warning line.</summary>
    void Warning(string message);

    /// <summary>Writes an error line.</summary>
    void Error(string message);
}

/// <summary>Receives every log line that a <see cref="Log"/> writes.</summary>
public interface ILogSink
{
    /// <summary>Takes one line. Called under the log's lock, from whichever thread logged it.</summary>
    void Write(LogEntry entry);
}
