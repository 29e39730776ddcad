/*
 * Checks how the player's position is read from and written to its JSON file. A test normally
 * writes a file first and then calls Load, because the position is taken on the first frame, which
 * Load runs. A good file moves the player, while a missing, malformed, out-of-bounds or unreadable
 * one leaves the player at the scene's start and logs a warning or an error. The saving tests
 * write through the component itself and check the round trip and a failed write.
 */
using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Logging;
using HouseEscape.Game.Level;
using HouseEscape.Game.Tests.Support;

namespace HouseEscape.Game.Tests.Level;

public sealed class PlayerPositionManagerTests : IDisposable
{
    /// <summary>
    /// Not zero in x and z, so a player who stayed put can be told from one moved by a file of
    /// zeros.
    /// </summary>
    private static readonly Vector3 SceneStart = new(10f, 0f, 10f);

    private readonly LevelFixture fx = new();
    private PlayerPositionManager positions = null!;

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Builds a scene with only the player and runs its first frame. Without bounds any finite
    /// position in the file is a candidate; the refusal test passes a box to limit it.
    /// </summary>
    private void Load(Bounds? levelBounds = null)
    {
        fx.World.Scenes.BuildAdditive("Player", scene =>
        {
            var player = scene.CreateObject("Player");
            player.Transform.Position = SceneStart;
            positions = player.AddComponent<PlayerPositionManager>();
            positions.levelBounds = levelBounds;
        });
        fx.Host.RunFrame();
    }

    [Fact]
    public void StoredPositionIsTakenOnTheFirstFrame()
    {
        fx.WritePositionFile("{\n  \"x\": 1.5,\n  \"y\": 0,\n  \"z\": -3.25\n}");

        Load();

        Assert.Equal(new Vector3(1.5f, 0f, -3.25f), positions.Transform.Position);
        Assert.Equal(fx.PositionFile, positions.saveFilePath);
        Assert.True(fx.LogSink.Contains("saveFilePath " + fx.PositionFile, LogLevel.Info));
        Assert.True(fx.LogSink.Contains("Player position loaded from JSON file.", LogLevel.Info));
    }

    [Fact]
    public void AFileSavedByHandWithAByteOrderMarkStillLoads()
    {
        // This encoding writes the three bytes EF BB BF ahead of the opening brace, which a strict
        // JSON parser does not accept as content.
        File.WriteAllText(fx.PositionFile, "{ \"x\": 1.5, \"y\": 0, \"z\": 2 }", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Load();

        Assert.Equal(new Vector3(1.5f, 0f, 2f), positions.Transform.Position);
    }

    [Fact]
    public void MissingMembersReadAsZero()
    {
        fx.WritePositionFile("{ \"z\": 4 }");

        Load();

        // The x value is 0 and not the scene's 10, so a missing member does not fall back to the
        // current position.
        Assert.Equal(new Vector3(0f, 0f, 4f), positions.Transform.Position);
    }

    [Fact]
    public void NoFileWarnsAndKeepsTheScenePosition()
    {
        Load();

        Assert.Equal(SceneStart, positions.Transform.Position);
        Assert.True(fx.LogSink.Contains("Save file not found. Starting at default position.", LogLevel.Warning));
    }

    /// <summary>
    /// Three ways to fail: text that is not JSON, an object cut off in the middle, and valid JSON
    /// that is an array where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{ \"x\": ")]
    [InlineData("[1, 2, 3]")]
    public void BadFileIsAnErrorAndThePlayerStaysPut(string content)
    {
        fx.WritePositionFile(content);

        Load();

        Assert.Equal(SceneStart, positions.Transform.Position);
        Assert.Contains(fx.LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.False(fx.LogSink.Contains("Player position loaded from JSON file."));
    }

    /// <summary>
    /// The first three break one limit each: z of 1e30 is above 16, x of -40 is below -12 and y of
    /// -9 is below -1. The others are non-finite values written as strings. NaN needs care because
    /// every ordering comparison with it is false, so a test for "below the minimum or above the
    /// maximum" would let it pass.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":0,\"y\":0,\"z\":1e30}")]
    [InlineData("{\"x\":-40,\"y\":0,\"z\":2}")]
    [InlineData("{\"x\":0,\"y\":-9,\"z\":2}")]
    [InlineData("{ \"x\": \"NaN\", \"y\": 0, \"z\": 0 }")]
    [InlineData("{ \"x\": 0, \"y\": \"Infinity\", \"z\": 0 }")]
    [InlineData("{ \"x\": 0, \"y\": 0, \"z\": \"-Infinity\" }")]
    public void PositionOutsideTheLevelIsRefusedWithAWarning(string content)
    {
        fx.WritePositionFile(content);

        Load(Bounds.FromMinMax(new Vector3(-12f, -1f, -9f), new Vector3(12f, 3f, 16f)));

        Assert.Equal(SceneStart, positions.Transform.Position);
        Assert.Contains(fx.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("outside the level"));
        Assert.False(fx.LogSink.Contains("Player position loaded from JSON file."));
        // A refused file is left as it was, unlike an unreadable one, which is moved aside.
        Assert.Equal(content, File.ReadAllText(fx.PositionFile));
    }

    [Fact]
    public void SavedFileLoadsBackOnTheNextVisit()
    {
        Load();
        // Neither -0.1 nor 0.001 has an exact binary form, so the exact comparison below shows
        // that the written text brings back the very same floats.
        positions.Transform.Position = new Vector3(-0.1f, 2.75f, 1e-3f);

        positions.SavePlayerPosition();
        // Moved away first, so that only the load can bring the saved position back.
        positions.Transform.Position = Vector3.Zero;
        positions.LoadPlayerPosition();

        Assert.Equal(new Vector3(-0.1f, 2.75f, 1e-3f), positions.Transform.Position);
        // No temporary file may remain beside the position file after a save.
        Assert.False(File.Exists(fx.PositionFile + ".tmp"));
    }

    [Fact]
    public void FailedWriteIsLoggedAndTheGameGoesOn()
    {
        Load();
        // A directory under the file's name makes the write fail.
        Directory.CreateDirectory(fx.PositionFile);

        positions.SavePlayerPosition();

        Assert.Contains(fx.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Player position couldn't be saved", StringComparison.Ordinal));
        Assert.False(fx.LogSink.Contains("Player position saved to " + fx.PositionFile));
        // One more frame shows that the world still runs after the failed save.
        fx.Host.RunFrame();
    }

    /// <summary>
    /// The return type is written in full because Task alone would also match the level's own Task
    /// class. The test covers two things that must not be read as a normal file: one of over 1 GiB,
    /// and a named pipe, on which an ordinary open could wait forever. It needs the mkfifo command.
    /// </summary>
    [Fact]
    public async System.Threading.Tasks.Task APipeOrAHugeFileInPlaceOfThePositionFileIsSetAsideWithoutBeingRead()
    {
        using (var big = new FileStream(fx.PositionFile, FileMode.CreateNew))
        {
            // Sets the length to 1,073,741,825 bytes, one more than 1 GiB, without writing any
            // content.
            big.SetLength((1L << 30) + 1);
        }

        Load();
        AssertSetAside();

        // Assert.Single also returns the file that was set aside. It is deleted so that the second
        // AssertSetAside again finds exactly one entry.
        File.Delete(Assert.Single(Directory.GetFiles(fx.DataFolder, "player_position.json.corrupt-*")));
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", fx.PositionFile);
        await mkfifo.WaitForExitAsync(TestContext.Current.CancellationToken);
        // Opening a pipe for reading normally blocks until a writer appears, so the load runs on
        // another thread and gets ten seconds.
        var loading = System.Threading.Tasks.Task.Run(() => positions.LoadPlayerPosition(), TestContext.Current.CancellationToken);
        try
        {
            var first = await System.Threading.Tasks.Task.WhenAny(loading, System.Threading.Tasks.Task.Delay(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
            Assert.True(ReferenceEquals(first, loading), "loading the position hung on a named pipe");
        }
        finally
        {
            if (!loading.IsCompleted)
            {
                // Opening the pipe for writing lets a blocked reader go on, so a failed test does
                // not leave its thread hanging.
                using var release = new FileStream(fx.PositionFile, FileMode.Open, FileAccess.Write);
            }
        }

        AssertSetAside();
    }

    /// <summary>
    /// The player has not moved, a warning names the file, its old path is free, and one entry with
    /// the corrupt suffix has taken its place. File system entries are listed so that more than
    /// regular files count.
    /// </summary>
    private void AssertSetAside()
    {
        Assert.Equal(SceneStart, positions.Transform.Position);
        Assert.Contains(fx.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith($"Player position file '{fx.PositionFile}' is unreadable", StringComparison.Ordinal));
        Assert.False(File.Exists(fx.PositionFile));
        Assert.Single(Directory.GetFileSystemEntries(fx.DataFolder, "player_position.json.corrupt-*"));
    }
}
