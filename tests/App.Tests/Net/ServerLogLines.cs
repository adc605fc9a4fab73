/*
 * Gathers log output in one queue shared by the provider and its loggers, so lines of different
 * categories appear in the order they were written. The concurrent queue lets server threads write
 * while a test reads, and no level is filtered out.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace App.Tests.Net;

// The local server's log lines, with their values, as a test reads them.
public sealed class ServerLogLines : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();

    public string All => string.Join('\n', lines);

    public int Count => lines.Count;

    public ILogger CreateLogger(string categoryName) => new Logger(lines);

    public void Dispose() { }

    private sealed class Logger(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Without an exception, the line simply ends in a space.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + " " + exception);
    }
}
