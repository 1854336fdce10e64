using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Vell.Bench.Cloud;

/// <summary>
/// The service's log as an operator's collector would take it, JSON lines, into a file rather than the
/// bench's console: the load pays for formatting and writing every request's line.
/// </summary>
sealed class JsonLinesFile(string path) : ILoggerProvider
{
    readonly StreamWriter file = new(path, append: false, Encoding.UTF8, bufferSize: 1 << 16);
    readonly Lock gate = new();

    public ILogger CreateLogger(string categoryName) => new Writer(this, categoryName);

    public void Dispose()
    {
        lock (gate) file.Dispose();
    }

    sealed class Writer(JsonLinesFile owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var line = JsonSerializer.Serialize(new { time = DateTime.UtcNow, level = logLevel.ToString(), category, message = formatter(state, exception), exception = exception?.ToString() });
            lock (owner.gate) owner.file.WriteLine(line);
        }
    }
}
