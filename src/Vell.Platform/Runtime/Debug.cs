using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Vell.Platform;

/// <summary>The platform log at its three levels; the host decides where it goes.</summary>
public static partial class Debug
{
    static ILogger logger = NullLogger.Instance;

    public static ILoggerFactory LoggerFactory { get; private set; } = NullLoggerFactory.Instance;

    /// <summary>Fired for every line of the listener's own program or test (its <see cref="RunScope"/>), so tests
    /// and the host can watch the log.</summary>
    public static event Action<LogLevel, string>? LineLogged
    {
        add => RunScope.Here.lineLogged += value;
        remove => RunScope.Here.lineLogged -= value;
    }

    public static void Configure(ILoggerFactory factory)
    {
        LoggerFactory = factory;
        logger = factory.CreateLogger("Vell");
    }

    /// <summary>
    /// A null message, or one whose ToString returns null, is written as "Null".
    /// </summary>
    public static void Log(object? message) => Write(LogLevel.Information, message?.ToString() ?? "Null");

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");

    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    public static void LogException(Exception exception)
    {
        Failed(logger, exception, exception.Message);
        Tell(LogLevel.Error, exception.ToString());
    }

    static void Write(LogLevel level, string text)
    {
        Line(logger, level, text);
        Tell(level, text);
    }

    // Lines come from the main thread and from workers (the save writer): listeners hear one line at a time.
    static void Tell(LogLevel level, string text)
    {
        var scope = RunScope.Current;
        if (scope.lineLogged is null) return;
        lock (scope) scope.lineLogged?.Invoke(level, text);
    }

    /// <summary>
    /// The text is an argument to a fixed template, so braces inside a message are not read as
    /// placeholders.
    /// </summary>
    [LoggerMessage(Message = "{Message}")]
    static partial void Line(ILogger logger, LogLevel level, string message);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Message}")]
    static partial void Failed(ILogger logger, Exception exception, string message);
}
