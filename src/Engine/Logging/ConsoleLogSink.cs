namespace HouseEscape.Engine.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter writer;

    public ConsoleLogSink(TextWriter? writer = null)
    {
        // The one place that may write to the console: everything else goes through the log.
#pragma warning disable RS0030
        this.writer = writer ?? Console.Error;
#pragma warning restore RS0030
    }

    public void Write(in LogEntry entry) => writer.WriteLine(entry.Format());
}
