using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Vell.Bench.Cloud;

/// <summary>
/// The service's log as an operator's collector would take it, JSON lines, into a file rather than the
/// bench's console: a request formats its line and queues it, and one writer empties the queue, as the
/// console logger does. The load pays for every request's line.
/// </summary>
sealed class JsonLinesFile : ILoggerProvider
{
    readonly Channel<string> lines = Channel.CreateBounded<string>(new BoundedChannelOptions(10_000) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    readonly Task writer;

    public JsonLinesFile(string path) => writer = Task.Run(async () =>
    {
        await using var file = new StreamWriter(path, append: false, Encoding.UTF8, bufferSize: 1 << 16);
        await foreach (var line in lines.Reader.ReadAllAsync()) await file.WriteLineAsync(line);
    });

    public ILogger CreateLogger(string categoryName) => new Writer(this, categoryName);

    public void Dispose()
    {
        lines.Writer.TryComplete();
        writer.GetAwaiter().GetResult();
    }

    sealed class Writer(JsonLinesFile owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var line = JsonSerializer.Serialize(new { time = DateTime.UtcNow, level = logLevel.ToString(), category, message = formatter(state, exception), exception = exception?.ToString() });
            // A full queue makes the request wait, as the console logger's does.
            if (!owner.lines.Writer.TryWrite(line)) owner.lines.Writer.WriteAsync(line).AsTask().GetAwaiter().GetResult();
        }
    }
}
