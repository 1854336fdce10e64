using Microsoft.Extensions.Logging;

namespace Vell.Platform.Hosting;

/// <summary>
/// Appends log lines to a file in the data folder, so a player's problem can be read afterwards. Logging never
/// throws into the game: a log that cannot be opened or written (read-only folder, full disk) goes to the
/// console from then on.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    readonly object gate = new();
    readonly TextWriter fallback;
    StreamWriter? writer;

    public FileLoggerProvider(string path, TextWriter? fallback = null)
    {
        this.fallback = fallback ?? Console.Error;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            this.fallback.WriteLine($"The log file {path} cannot be written ({e.Message}); logging to the console.");
        }
    }

    /// <summary>False once the file could not be opened or written.</summary>
    public bool writingFile
    {
        get { lock (gate) return writer is not null; }
    }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    void Write(LogLevel level, string category, string message, Exception? exception)
    {
        string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {category}: {message}";
        lock (gate)
        {
            if (writer is not null)
            {
                try
                {
                    writer.WriteLine(line);
                    if (exception is not null) writer.WriteLine(exception);
                    return;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Abandon(e);
                }
            }
            try
            {
                fallback.WriteLine(line);
                if (exception is not null) fallback.WriteLine(exception);
            }
            catch (IOException)
            {
                // Nowhere left to write: the line is dropped, the game goes on.
            }
        }
    }

    void Abandon(Exception cause)
    {
        var broken = writer;
        writer = null;
        try { fallback.WriteLine($"The log file cannot be written any more ({cause.Message}); logging to the console."); }
        catch (IOException) { }
        try { broken?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { writer?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            writer = null;
        }
    }

    sealed class FileLogger(FileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) owner.Write(logLevel, category, formatter(state, exception), exception);
        }
    }
}
