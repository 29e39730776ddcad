/*
 * Checks JsonRecords in both directions on a small record with public fields. Reading reports
 * failure by returning false and logging one error, so the reading tests take a fresh log from
 * NewLog and inspect its memory sink as well as the result. The type information comes from
 * RecordsJson.
 */
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Storage;

namespace HouseEscape.Engine.Tests.Storage;

public class JsonRecordsTests
{
    // Public fields, as the game's records have them: that is what the reader must handle.
#pragma warning disable CA1051
    public sealed class Position
    {
        public float x;
        public float y;
        /// <summary>
        /// The non-zero initial value shows whether a member missing from the text keeps what the
        /// constructor gave it: 9 stays, rather than 0.
        /// </summary>
        public float z = 9f;
    }
#pragma warning restore CA1051

    public interface IShape
    {
    }

    private static (Log Log, MemoryLogSink Sink) NewLog()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (log, sink);
    }

    [Fact]
    public void PublicFieldsArePrettyPrintedInOrderAndReadBack()
    {
        var json = JsonRecords.ToJson(new Position { x = 1.5f, y = 0f, z = -3.25f }, RecordsJson.Default.Position);
        var lines = json.Split('\n');
        // Two braces and three members, one to a line, make five lines; the index into lines
        // therefore also checks the order of the members.
        Assert.Equal(5, lines.Length);
        Assert.Contains("\"x\": 1.5", lines[1], StringComparison.Ordinal);
        Assert.Contains("\"y\": 0", lines[2], StringComparison.Ordinal);
        Assert.Contains("\"z\": -3.25", lines[3], StringComparison.Ordinal);

        var (log, sink) = NewLog();
        Assert.True(JsonRecords.TryFromJson("{\"x\":1.5,\"y\":0,\"z\":-3.25}", RecordsJson.Default.Position, out var back, log));
        Assert.Equal((1.5f, 0f, -3.25f), (back!.x, back.y, back.z));
        Assert.Empty(sink.Entries);
        Assert.DoesNotContain('\n', JsonRecords.ToJson(back, RecordsJson.Default.Position, prettyPrint: false));
    }

    [Fact]
    public void AMissingMemberReadsAsItsDefault()
    {
        var (log, _) = NewLog();
        Assert.True(JsonRecords.TryFromJson("{ \"y\": 2 }", RecordsJson.Default.Position, out var p, log));
        Assert.Equal((0f, 2f, 9f), (p!.x, p.y, p.z));
    }

    /// <summary>
    /// The literal null is valid JSON but yields no record, so it has to count as a failure like
    /// broken text, a member of the wrong type, or no text at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"x\": ")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{ \"x\": \"far\" }")]
    [InlineData(null)]
    public void AParseErrorIsOneLoggedErrorAndNoException(string? text)
    {
        var (log, sink) = NewLog();
        Assert.False(JsonRecords.TryFromJson(text!, RecordsJson.Default.Position, out _, log));
        Assert.Equal(LogLevel.Error, Assert.Single(sink.Entries).Level);
    }

    [Fact]
    public void ATypeTheSerialiserCannotBuildIsALoggedErrorToo()
    {
        var (log, sink) = NewLog();
        // The text itself is valid; the failure comes from the type, since an interface gives the
        // serialiser nothing to construct.
        Assert.False(JsonRecords.TryFromJson("{}", RecordsJson.Default.IShape, out _, log));
        Assert.Single(sink.Entries);
    }
}
