/*
 * Runs the log from the call on World.Log out to its sinks: the world's in-memory log, game.log in
 * the host's data folder, and sinks a test adds itself. Tests that read game.log do so after the
 * host is disposed, and reach it through a TempFolder that outlives the host. The rotation test
 * drives a FileLogSink alone, with a small bound, so that a few hundred lines fill several files.
 * The memory test needs no folder and builds a World directly.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Tests.Storage;

namespace HouseEscape.Engine.Tests.Logging;

public class LogTests
{
    private sealed class BrokenSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new IOException("console closed");
    }

    [Fact]
    public void EveryLevelReachesTheConsoleTheFileAndMemory()
    {
        using var folder = new TempFolder();
        var console = new StringWriter();
        // The host has its own block so that it is disposed, and game.log closed, before the file
        // is read below.
        using (var host = new HeadlessHost(dataFolder: folder.Path))
        {
            host.World.Log.AddSink(new ConsoleLogSink(console));
            host.World.Log.Info("Player position loaded from JSON file.");
            host.World.Log.Warning("Save file not found. Starting at default position.");
            host.World.Log.Error("Ye level");

            Assert.Equal(
                [(LogLevel.Info, "Player position loaded from JSON file."), (LogLevel.Warning, "Save file not found. Starting at default position."), (LogLevel.Error, "Ye level")],
                host.World.MemoryLog.Entries.Select(e => (e.Level, e.Message)));
            Assert.True(host.World.MemoryLog.Contains("Ye level", LogLevel.Error));
        }

        var expected = new[] { "[INFO] Player position loaded from JSON file.", "[WARN] Save file not found. Starting at default position.", "[ERROR] Ye level" };
        var fileLines = File.ReadAllLines(folder.File("game.log"));
        // The text ends with a line break, so a plain split would give a fourth, empty entry and
        // fail the count of 3.
        var consoleLines = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        foreach (var lines in new[] { fileLines, consoleLines })
        {
            Assert.Equal(3, lines.Length);
            for (var i = 0; i < 3; i++)
            {
                // Only the end of a line is compared, which leaves room for whatever is written
                // ahead of the level tag.
                Assert.EndsWith(expected[i], lines[i], StringComparison.Ordinal);
            }
        }

        // A second run appends.
        using (var host = new HeadlessHost(dataFolder: folder.Path))
        {
            host.World.Log.Info("second run");
        }

        Assert.Equal(4, File.ReadAllLines(folder.File("game.log")).Length);
    }

    [Fact]
    public void ASinkThatThrowsDoesNotStopTheOthersOrTheCaller()
    {
        using var host = new HeadlessHost();
        // The broken sink is added before the recording one, so an exception that ended the round
        // of sinks would leave the later one empty.
        host.World.Log.AddSink(new BrokenSink());
        var after = new MemoryLogSink();
        host.World.Log.AddSink(after);
        host.World.Log.Info("still here");
        Assert.Equal(["still here"], after.Messages);
    }

    [Fact]
    public void WritingAfterTheWorldIsDisposedIsHarmless()
    {
        using var folder = new TempFolder();
        var host = new HeadlessHost(dataFolder: folder.Path);
        host.Dispose();
        // The world object is still reachable after disposal: the call must not throw, and memory
        // must still take the line.
        host.World.Log.Info("late line");
        Assert.True(host.World.MemoryLog.Contains("late line"));
    }

    [Fact]
    public void TheInMemoryLogKeepsOnlyTheLatestLinesOfALongRun()
    {
        using var world = new World(new WorldOptions { MemoryLogCapacity = 100 });
        for (var i = 0; i < 1_000; i++)
        {
            world.Log.Info($"line {i}");
        }

        Assert.Equal(Enumerable.Range(900, 100).Select(i => $"line {i}"), world.MemoryLog.Messages);
        Assert.Equal(900, world.MemoryLog.Dropped);
        using var fresh = new World();
        Assert.Equal(MemoryLogSink.DefaultCapacity, fresh.MemoryLog.Capacity);

        world.MemoryLog.Clear();
        world.Log.Warning("after");
        Assert.Equal(["after"], world.MemoryLog.Messages);
    }

    [Fact]
    public void TheLogRotatesPastItsBoundKeepingTwoOldFiles()
    {
        using var folder = new TempFolder();
        var path = folder.File("game.log");
        var sink = FileLogSink.TryOpen(path, out var error, maxBytes: 4096);
        Assert.Null(error);
        using (sink)
        {
            for (var i = 0; i < 500; i++)
            {
                // The message alone is 24 characters, so 500 lines come to at least 12,000 bytes,
                // well past two files of 4096. Time and level are the same throughout and the
                // number is padded to four digits, so ordinal order of the lines is the order of
                // writing.
                sink!.Write(new LogEntry(DateTimeOffset.UnixEpoch, LogLevel.Info, $"line {i:D4} of the session"));
            }
        }

        Assert.Equal(["game.log", "game.log.1", "game.log.2"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
        // No file may be empty, and the 100 bytes of slack allow for a line that carries a file
        // past the bound.
        Assert.All(Directory.GetFiles(folder.Path), f => Assert.InRange(new FileInfo(f).Length, 1, 4096 + 100));
        Assert.EndsWith("line 0499 of the session", File.ReadAllLines(path)[^1], StringComparison.Ordinal);
        var older = File.ReadAllLines(path + ".1");
        Assert.EndsWith("of the session", older[^1], StringComparison.Ordinal);
        Assert.True(string.CompareOrdinal(older[^1], File.ReadAllLines(path)[0]) < 0, "the newest old file ends where the current one starts");
    }

    [Fact]
    public void AStartWithAFullLogMovesItAsideAndLogsToAFreshFile()
    {
        using var folder = new TempFolder();
        var path = folder.File("game.log");
        // The bound in x's plus one line break makes DefaultMaxBytes + 1 bytes, the length looked
        // for under ".1" at the end.
        File.WriteAllText(path, new string('x', (int)FileLogSink.DefaultMaxBytes) + "\n");
        File.WriteAllText(path + ".2", "the oldest\n");

        using (var host = new HeadlessHost(dataFolder: folder.Path))
        {
            host.World.Log.Info("fresh");
        }

        // Assert.Single also shows that moving the full log aside puts no line of its own into the
        // new file.
        Assert.EndsWith("fresh", Assert.Single(File.ReadAllLines(path)), StringComparison.Ordinal);
        Assert.Equal(FileLogSink.DefaultMaxBytes + 1, new FileInfo(path + ".1").Length);
        Assert.False(File.Exists(path + ".3"));
    }
}
