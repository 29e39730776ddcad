/*
 * Formats a log entry as one text line, where levels other than Warning and Error print as INFO.
 */
namespace HouseEscape.Engine.Logging;

public readonly record struct LogEntry(DateTimeOffset Time, LogLevel Level, string Message)
{
    public string Format() => $"{Time:yyyy-MM-dd HH:mm:ss.fff} [{LevelText(Level)}] {Message}";

    public static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "INFO",
    };
}
