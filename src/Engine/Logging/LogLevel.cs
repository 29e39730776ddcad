/*
 * Grades log lines by severity, rising from Info (0) to Error (2).
 */
namespace HouseEscape.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
