/*
 * Tests PreferenceStore against real files: values kept over a reopen, damaged files set aside
 * under a new name, and failed saves that leave the old file and the values in memory alone. Most
 * tests open a store through Open, which pairs it with a memory sink so that the number and level
 * of log lines can be checked, and look at the saved result through Read, which opens a second
 * store on the same folder. The others start a whole HeadlessHost to see how the world uses the
 * store. Changes stay in memory until Save, or until the world is disposed.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Storage;
using Microsoft.Extensions.Time.Testing;

namespace HouseEscape.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// A fake clock stands still unless it is advanced, so names built from the time are known
    /// beforehand: year to millisecond in UTC gives the 17 digits after ".corrupt-".
    /// </summary>
    private static readonly FakeTimeProvider Clock = new(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.Zero));

    private static T Read<T>(TempFolder folder, Func<PreferenceStore, T> read) => Read(folder, out _, read);

    /// <summary>
    /// The store is disposed once the callback returns, so the callback should return a plain value
    /// and not the store or anything that still reads from it.
    /// </summary>
    private static T Read<T>(TempFolder folder, out MemoryLogSink sink, Func<PreferenceStore, T> read)
    {
        using var store = Open(folder, out sink);
        return read(store);
    }

    /// <summary>
    /// The caller owns the store and disposes it. The sink is attached before the store opens, so
    /// lines logged while loading are caught too.
    /// </summary>
    private static PreferenceStore Open(TempFolder folder, out MemoryLogSink sink)
    {
        var log = new Log(Clock);
        sink = new MemoryLogSink();
        log.AddSink(sink);
        return PreferenceStore.Open(folder.Path, log, Clock);
    }

    /// <summary>
    /// Shared check for a file that could not be used: the store is empty, one warning is logged,
    /// and the file has moved to its dated name. It expects nothing else in the folder, so a caller
    /// needs a folder of its own for each damaged file.
    /// </summary>
    private static void AssertSetAsideWithOneWarning(TempFolder folder, PreferenceStore store, MemoryLogSink sink)
    {
        Assert.Equal(0, store.Count);
        Assert.Equal(LogLevel.Warning, Assert.Single(sink.Entries).Level);
        Assert.False(File.Exists(folder.File(PreferenceStore.FileName)));
        // All entries are listed, not just regular files, and Single rules out a leftover temp
        // file or a second copy.
        var aside = Assert.Single(Directory.GetFileSystemEntries(folder.Path));
        Assert.Equal(folder.File(PreferenceStore.FileName + ".corrupt-20260304050607089"), aside);

        // A save and a reopen prove that the original name is free again and the store is not left
        // in a failed state.
        store.SetInt("Tourch", 1);
        store.Save();
        Assert.Equal(1, Read(folder, s => s.GetInt("Tourch")));
    }

    [Fact]
    public void ValuesSurviveASaveAndAReopen()
    {
        using var folder = new TempFolder();
        using var store = Open(folder, out _);
        Assert.Equal(7, store.GetInt("CurrentTaskIndex", 7));
        Assert.Equal("Player", store.GetString("Player_Name", "Player"));
        Assert.False(store.HasKey("Tourch"));

        store.SetInt("Tourch", 1);
        store.SetInt("CurrentTaskIndex", 3);
        store.SetFloat("Volume", 0.35f);
        store.SetString("Player_Name", "Zoë \"the brave\"");
        // JSON has no number for NaN, so this value tests that the store writes and reads it in
        // some other form.
        store.SetFloat("Odd", float.NaN);
        store.SetInt("Switched", 4);
        // A key holds one value of one type: setting the string drops the integer 4, and GetInt
        // below falls back to 0.
        store.SetString("Switched", "now a string");
        store.Save();
        Assert.False(File.Exists(folder.File(PreferenceStore.FileName + ".tmp")));

        using var again = Open(folder, out var sink);
        Assert.Empty(sink.Entries);
        Assert.True(again.HasKey("Tourch"));
        Assert.Equal(1, again.GetInt("Tourch"));
        Assert.Equal(3, again.GetInt("CurrentTaskIndex"));
        Assert.Equal(0.35f, again.GetFloat("Volume"));
        Assert.Equal("Zoë \"the brave\"", again.GetString("Player_Name"));
        Assert.True(float.IsNaN(again.GetFloat("Odd")));
        Assert.Equal("now a string", again.GetString("Switched"));
        Assert.Equal(0, again.GetInt("Switched"));

        again.DeleteAll();
        Assert.Equal(0, again.Count);
        again.Save();
        Assert.Equal(0, Read(folder, s => s.Count));
    }

    [Fact]
    public void AFileSavedByHandWithAByteOrderMarkStillReads()
    {
        using var folder = new TempFolder();
        // This encoding puts the three bytes EF BB BF before the brace, which a bare UTF-8 JSON
        // reader refuses as the start of a value.
        File.WriteAllText(
            folder.File(PreferenceStore.FileName),
            "{ \"Version\": 1, \"Ints\": { \"CurrentTaskIndex\": 4 }, \"Floats\": {}, \"Strings\": {} }",
            new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal(4, Read(folder, out var sink, s => s.GetInt("CurrentTaskIndex")));
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void ALeftoverTempFileFromACrashDoesNotMatter()
    {
        using var folder = new TempFolder();
        using var store = Open(folder, out _);
        store.SetInt("CoinsCollected", 250);
        store.Save();
        // The half-written text must be ignored when the store opens, and must not get in the way
        // of the next save, which uses the same temp name.
        File.WriteAllText(folder.File(PreferenceStore.FileName + ".tmp"), "{ half a wri");

        using var reopened = Open(folder, out var sink);
        Assert.Equal(250, reopened.GetInt("CoinsCollected"));
        Assert.Empty(sink.Entries);
        reopened.SetInt("CoinsCollected", 300);
        reopened.Save();
        Assert.Equal(300, Read(folder, s => s.GetInt("CoinsCollected")));
    }

    [Fact]
    public void AFailedWriteLeavesThePreviousFileIntactAndIsReportedOnce()
    {
        using var folder = new TempFolder();
        using var store = Open(folder, out var sink);
        store.SetInt("CurrentTaskIndex", 2);
        store.Save();

        // A folder where the temp file should go makes every write fail.
        Directory.CreateDirectory(folder.File(PreferenceStore.FileName + ".tmp"));
        store.SetInt("CurrentTaskIndex", 5);
        store.Save();
        // The second save fails for the same reason, yet the log must still hold one error, so a
        // store that saves often does not flood it.
        store.Save();
        Assert.Single(sink.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(5, store.GetInt("CurrentTaskIndex"));

        Directory.Delete(folder.File(PreferenceStore.FileName + ".tmp"));
        // A new store sees 2, the last value that reached the disk, while the open one still
        // answers 5.
        Assert.Equal(2, Read(folder, s => s.GetInt("CurrentTaskIndex")));
    }

    /// <summary>
    /// The first cases fail as JSON or by type. The later ones parse, but break the expected shape:
    /// Version must be 1, and Ints, Floats and Strings must each be there once, in that exact case,
    /// not null, with no other member beside them.
    /// </summary>
    [Theory]
    [InlineData("{ \"Ints\": { \"CurrentTaskIndex\": ")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"Ints\": { \"CurrentTaskIndex\": \"three\" } }")]
    [InlineData("\u0000\u0001binary")]
    [InlineData("")]

    // Not the store's shape: each would otherwise read as an empty store and be overwritten by the next save.
    [InlineData("{ \"Version\": 1, \"Int6\": { \"CurrentTaskIndex\": 4 }, \"Floats\": {}, \"Strings\": {} }")]
    [InlineData("{ \"Version\": 1, \"In\u00fcs\": { \"CurrentTaskIndex\": 4 }, \"Floats\": {}, \"Strings\": {} }")]
    [InlineData("{ \"Version\": 1, \"ints\": { \"CurrentTaskIndex\": 4 }, \"Floats\": {}, \"Strings\": {} }")]
    [InlineData("{ \"Version\": 1, \"Ints\": null, \"Floats\": {}, \"Strings\": {} }")]
    [InlineData("{ \"Version\": 1, \"Ints\": { \"CurrentTaskIndex\": 4 }, \"Strings\": {} }")]
    [InlineData("{ \"Version\": 1, \"Ints\": {}, \"Floats\": {}, \"Strings\": {}, \"Extra\": 0 }")]
    [InlineData("{ \"Version\": 2, \"Ints\": { \"CurrentTaskIndex\": 4 }, \"Floats\": {}, \"Strings\": {} }")]
    [InlineData("{ \"Ints\": { \"CurrentTaskIndex\": 4 }, \"Floats\": {}, \"Strings\": {} }")]
    [InlineData("{ \"Version\": 1, \"Ints\": {}, \"Ints\": { \"CurrentTaskIndex\": 4 }, \"Floats\": {}, \"Strings\": {} }")]
    [InlineData("{}")]
    public void ACorruptFileIsSetAsideWithOneWarningAndTheGameStartsFromDefaults(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(PreferenceStore.FileName), content);
        using var store = Open(folder, out var sink);

        AssertSetAsideWithOneWarning(folder, store, sink);
        // Setting aside keeps the content as it was, so a player's damaged file can still be
        // looked at or repaired.
        Assert.Equal(content, File.ReadAllText(folder.File(PreferenceStore.FileName + ".corrupt-20260304050607089")));
    }

    [Fact]
    public async Task AFileThatIsNotRegularOrFarTooLargeIsSetAsideWithoutBeingRead()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);

        // Sparse, so it costs no disk; reading it whole would take gigabytes of memory.
        using (var big = new FileStream(path, FileMode.CreateNew))
        {
            // One byte over 1 GiB, 1,073,741,825 bytes. The block closes the file before the store
            // opens it.
            big.SetLength((1L << 30) + 1);
        }

        using var store = Open(folder, out var sink);
        AssertSetAsideWithOneWarning(folder, store, sink);

        using var second = new TempFolder();
        Pipes.Make(second.File(PreferenceStore.FileName));
        // Opening the store runs under the guard because a blocking read of the pipe would
        // otherwise hang the whole test run. The sink travels back in the tuple, as an out
        // variable cannot leave the lambda by itself.
        var (pipeStore, pipeLog) = await Pipes.Within(() => (Open(second, out var sink), sink), second.File(PreferenceStore.FileName));
        AssertSetAsideWithOneWarning(second, pipeStore, pipeLog);
    }

    [Fact]
    public void FilesDamagedInTheSameMillisecondAreAllKept()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        // The clock does not move, so all three files ask for the same dated name; each later one
        // needs a different name or it would overwrite the one before.
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "damaged " + i);
            using var opened = Open(folder, out var sink);
            Assert.Contains("set aside", Assert.Single(sink.Entries).Message, StringComparison.Ordinal);
        }

        // Directory listings have no fixed order, hence the sort. Exactly three files also means
        // that disposing an unchanged store writes no new preferences file.
        var kept = Directory.GetFiles(folder.Path).Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["damaged 0", "damaged 1", "damaged 2"], kept);
    }

    [Fact]
    public void AnUnwritableDataFolderIsOneErrorLineAndTheWorldGoesOnInMemory()
    {
        using var folder = new TempFolder();
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        // A path below a regular file cannot be created, so both the log file and the store fail,
        // whatever rights the test runs with.
        var data = Path.Combine(blocker, "data");

        using (var host = new HeadlessHost(dataFolder: data))
        {
            var prefs = host.World.Preferences;
            prefs.SetInt("Lights", 1);
            prefs.Save();
            prefs.Save();
            host.RunFrame();
            Assert.Equal(1, prefs.GetInt("Lights"));
            var errors = host.World.MemoryLog.Entries.Where(e => e.Level == LogLevel.Error).ToList();

            // One line for the log file, one for the store; neither repeats.
            Assert.Equal(2, errors.Count);
            Assert.Contains(errors, e => e.Message.Contains("game.log", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void TheWorldSavesOnShutdownAndBadKeysAreHarmless()
    {
        using var folder = new TempFolder();
        using (var host = new HeadlessHost(dataFolder: folder.Path))
        {
            // No Save is called here: the value can reach the disk only through the host's
            // disposal.
            host.World.Preferences.SetString("SE_UniqueUserId", "abc");
            // A null key is ignored when set or deleted, is never present, and reads as the
            // default passed in, all without an exception.
            host.World.Preferences.SetInt(null!, 3);
            Assert.Equal(9, host.World.Preferences.GetInt(null!, 9));
            Assert.False(host.World.Preferences.HasKey(null!));
            host.World.Preferences.DeleteKey(null!);
        }

        Assert.Equal("abc", Read(folder, s => s.GetString("SE_UniqueUserId")));
    }

    [Fact]
    public async Task PipesLeftUnderTheLogAndTempNamesNeitherHangTheStartNorTheSave()
    {
        using var folder = new TempFolder();
        var log = folder.File("game.log");
        var temp = folder.File(PreferenceStore.FileName + AtomicFile.TempSuffix);
        Pipes.Make(log);
        Pipes.Make(temp);

        // The log is opened while the host is being built, so the constructor itself has to run
        // under the guard.
        var host = await Pipes.Within(() => new HeadlessHost(dataFolder: folder.Path), log);
        using (host)
        {
            host.World.Preferences.SetInt("CurrentTaskIndex", 4);
            // Within takes a function with a result, so the lambda returns a 0 that nobody uses.
            await Pipes.Within(() => { host.World.Preferences.Save(); return 0; }, temp);
            host.World.Log.Info("written");
        }

        Assert.Equal(4, Read(folder, s => s.GetInt("CurrentTaskIndex")));
        // The pipe is set aside, with a line saying so, and the log is a file of its own again.
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.Contains("[WARN]", StringComparison.Ordinal) && l.Contains($"'{log}' was not a regular file", StringComparison.Ordinal));
        Assert.EndsWith("[INFO] written", lines[^1], StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(folder.Path, "game.log.corrupt-*"));
    }

    [Fact]
    public void AStoreTheGameAcceptsIsNeverWrittenBackLargerThanItWouldAcceptAndTheOldFileStays()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        // Just under the bound as written compactly; indented, as the game writes it, well over.
        var ints = string.Join(",", Enumerable.Range(0, 300_000).Select(i => $"\"k{i:D6}\":{i % 10}"));
        File.WriteAllText(path, $"{{\"Version\":1,\"Ints\":{{{ints}}},\"Floats\":{{}},\"Strings\":{{}}}}");
        var before = File.ReadAllBytes(path);
        // Guards the setup: above DefaultMaxBytes the store would set the file aside on opening,
        // and the save would never be tested.
        Assert.InRange(before.Length, 3_000_000, AtomicFile.DefaultMaxBytes);

        using (var store = Open(folder, out var sink))
        {
            Assert.Equal(300_000, store.Count);
            store.SetInt("CurrentTaskIndex", 3);
            store.Save();

            var error = Assert.Single(sink.Entries);
            Assert.Equal(LogLevel.Error, error.Level);
            Assert.Contains($"'{path}'", error.Message, StringComparison.Ordinal);
            Assert.True(store.IsDirty, "what could not be written stays waiting in memory");
        }

        // Compared after the store is disposed, so disposal must not have replaced the file
        // either.
        Assert.Equal(before, File.ReadAllBytes(path));
        // One entry means that no temp file stays behind and the good file was not set aside.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path));
        // Still 300,000 and not 300,001: the added key never reached the disk.
        Assert.Equal(300_000, Read(folder, s => s.Count));
    }
}
