using Microsoft.Extensions.Logging;

namespace Vell.Platform.Hosting;

/// <summary>
/// Appends log lines to a file in the data folder, so a player's problem can be read afterwards. Logging never
/// throws into the game: a log that cannot be opened or written (read-only folder, full disk) goes to the
/// console from then on. The file rolls at a size cap: the live log keeps its name, the older ones are numbered
/// (vell.1.log the newest of them) and only a few are kept, so a long-played game never fills the disk with it.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    /// <summary>Size at which the live log is rolled.</summary>
    public const long DefaultSizeCap = 1024 * 1024;

    /// <summary>Rolled logs kept beside the live one.</summary>
    public const int DefaultKept = 3;

    readonly object gate = new();
    readonly TextWriter fallback;
    readonly string path;
    readonly long sizeCap;
    readonly int kept;
    StreamWriter? writer;
    long rollAt;

    public FileLoggerProvider(string path, TextWriter? fallback = null, long sizeCap = DefaultSizeCap, int kept = DefaultKept)
    {
        this.fallback = fallback ?? Console.Error;
        this.path = path;
        this.sizeCap = sizeCap;
        this.kept = kept;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            writer = Open();
            rollAt = sizeCap;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            this.fallback.WriteLine($"The log file {path} cannot be written ({e.Message}); logging to the console.");
        }
    }

    StreamWriter Open() => new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    /// <summary>The name of the rolled log <paramref name="n"/> (1 the newest): vell.log gives vell.1.log.</summary>
    public static string RolledPath(string path, int n) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}.{n}{Path.GetExtension(path)}");

    // The oldest kept log goes, each other one moves up a number, and the live one starts afresh. A roll that
    // fails (a rolled file held by a viewer, say) leaves the live log growing until the next cap.
    void RollIfFull()
    {
        if (writer is null || writer.BaseStream.Length < rollAt) return;
        writer.Dispose();
        writer = null;
        try
        {
            File.Delete(RolledPath(path, kept));
            for (int n = kept - 1; n >= 1; n--)
                if (File.Exists(RolledPath(path, n))) File.Move(RolledPath(path, n), RolledPath(path, n + 1));
            File.Move(path, RolledPath(path, 1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fallback.WriteLine($"The log file {path} could not be rolled ({e.Message}); it goes on growing for now.");
        }
        writer = Open();
        rollAt = writer.BaseStream.Length + sizeCap;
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
                    RollIfFull();
                    writer!.WriteLine(line);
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
        try { fallback.WriteLine($"The log file {path} cannot be written any more ({cause.Message}); logging to the console."); }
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
