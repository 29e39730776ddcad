namespace HouseEscape.Engine.Logging;

/// <summary>The engine's log: information, warning and error lines fanned out to every sink.</summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();
    private readonly TimeProvider clock;

    public Log(TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
    }

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(clock.GetUtcNow(), level, message);
        for (var i = 0; i < sinks.Count; i++)
        {
            try
            {
                sinks[i].Write(entry);
            }
            catch (Exception)
            {
                // A closed console or a broken sink must not take the caller down; the other sinks still get the line.
            }
        }
    }
}
