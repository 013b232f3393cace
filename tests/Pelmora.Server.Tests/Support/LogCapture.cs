/*
 * Gathers the service's log output in memory as plain strings. The logging framework asks for one
 * sink per category, and the sinks write into their owner's single queue, which tests read through
 * Lines or All.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Pelmora.Server.Tests;

/// <summary>Keeps every line the service logs, exception text included, so tests can search them for secrets.</summary>
public sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// Requests log from several threads at once, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyCollection<string> Lines => _lines;

    public string All => string.Join("\n", _lines);

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Sink(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)}{(exception is null ? "" : "\n" + exception)}");
    }
}
