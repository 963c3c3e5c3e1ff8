/*
 * Collects formatted log lines in memory: the provider passes its one queue to the loggers it
 * creates, so lines from different categories land together in the order they were written.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Wondertrail.Classroom.Tests;

/// <summary>Keeps every log line a server writes, for tests that check what reaches the log.</summary>
internal sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();

    /// <summary>
    /// Each read copies the queue, so a test can go through the result while the server is still
    /// logging; later lines need a fresh read.
    /// </summary>
    public IReadOnlyList<string> Lines => lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(lines);

    public void Dispose()
    {
    }

    private sealed class Logger(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        /// <summary>
        /// The exception's full text follows a line break inside the same entry, so one call adds
        /// one element to Lines.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel}: {formatter(state, exception)}{(exception is null ? string.Empty : "\n" + exception)}");
    }
}
