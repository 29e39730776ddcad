namespace HouseEscape.Engine.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter writer;

    public ConsoleLogSink(TextWriter? writer = null)
    {
        this.writer = writer ?? Console.Error;
    }

    public void Write(in LogEntry entry) => writer.WriteLine(entry.Format());
}
