/*
 * Collects log entries in memory: loggers from CreateLogger append to the one queue their provider
 * owns, so lines of different categories land in a single list in the order they were queued. The
 * queue is concurrent because service threads can log while a test reads Lines.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace VornBlast.Server.Tests.Support;

/// <summary>Every line the service logs at Information or above, with its exception, for tests
/// of what an operator would read.</summary>
public sealed class LogLines : ILoggerProvider
{
    public sealed record Line(string Category, LogLevel Level, string Text, Exception? Exception);

    private readonly ConcurrentQueue<Line> _lines = new();

    /// <summary>
    /// Copies the queue on each read, so lines logged later show up only in a new read.
    /// </summary>
    public IReadOnlyList<Line> Lines => [.. _lines];

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, _lines);

    public void Dispose() { }

    private sealed class Logger(string category, ConcurrentQueue<Line> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) lines.Enqueue(new Line(category, logLevel, formatter(state, exception), exception));
        }
    }
}
