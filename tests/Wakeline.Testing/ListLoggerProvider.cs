/*
 * Supplies loggers that all write to one queue, whatever their category, so a test can read a
 * server's log from memory. The queue is concurrent because server threads may log while the test
 * reads.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Wakeline.Testing;

/// <summary>Keeps every formatted log line so tests can look for (and into) them.</summary>
public sealed class ListLoggerProvider : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    /// <summary>
    /// Each read copies the queue, so a list already taken does not grow.
    /// </summary>
    public IReadOnlyList<string> Lines => _lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void Dispose()
    {
    }

    private sealed class Logger(ListLoggerProvider owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// An entry reads like "Warning: text". The exception goes only to the formatter, so its
        /// details appear only if the formatter writes them.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._lines.Enqueue($"{logLevel}: {formatter(state, exception)}");
    }
}
