/*
 * Follows the task list from load to ending: which task is shown, what completing one stores, and
 * how a bad stored index is handled. Tests put an index in the preferences, load the level, call
 * TaskCompleted and then compare the scene, the banner, the preferences and the position file.
 * Progress is kept as the index of the next task, so the value after the last of nine tasks is 9.
 * No frame is needed after TaskCompleted, as its effects are checked directly after the call.
 */
using System.Numerics;
using System.Text.Json;
using HouseEscape.Engine.Logging;
using HouseEscape.Game.Tests.Support;

namespace HouseEscape.Game.Tests.Level;

public sealed class TaskProgressionTests : IDisposable
{
    private readonly LevelFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Holds only for an index below TaskCount and when each task lists its prop, since it expects
    /// the task object and its glow to switch together.
    /// </summary>
    private void AssertOnlyCurrent(int index)
    {
        for (var i = 0; i < fx.TaskCount; i++)
        {
            Assert.Equal(i == index, fx.Task(i).SceneObject.ActiveSelf);
            Assert.Equal(i == index, fx.Glows(i));
        }

        Assert.Same(fx.Task(index), fx.Tasks.currentTask);
        Assert.Equal(index, fx.Tasks.currentTaskIndex);
    }

    [Fact]
    public void FreshInstallShowsTheFirstTaskWithItsPropsGlowingAndItsBannerForThreeSeconds()
    {
        fx.Load();

        AssertOnlyCurrent(0);
        Assert.False(fx.Tasks.dialoguePanel!.ActiveSelf);
        Assert.Equal("Objective 0", fx.BannerText);
        Assert.Equal(1, fx.SoundsOf("Notification"));
        // Longer than the 0.5 s slide, so the banner has arrived but its three seconds are not
        // over.
        fx.Host.RunSeconds(1f);
        Assert.Equal(new Vector2(0f, 300f), fx.BannerPosition);
    }

    [Fact]
    public void StoredIndexResumesAtThatTask()
    {
        fx.LoadAt(3);

        AssertOnlyCurrent(3);
        Assert.Equal("Objective 3", fx.BannerText);
    }

    [Fact]
    public void CompletingAMiddleTaskStoresProgressAndPositionAndShowsTheNext()
    {
        fx.LoadAt(4);
        fx.Player.Transform.Position = new Vector3(2f, 1f, -7.5f);
        // Old content shows that completing a task replaces the file; a check that the file exists
        // would not prove that.
        File.WriteAllText(fx.PositionFile, "stale");

        fx.Tasks.TaskCompleted();

        Assert.True(fx.LogSink.Contains("Task 5 completed!", LogLevel.Info));
        // The default of -1 tells a key that was never stored from a stored value.
        Assert.Equal(5, fx.World.Preferences.GetInt("CurrentTaskIndex", -1));
        Assert.Equal(1, fx.World.Preferences.GetInt("TaskCompletd", -1));
        Assert.True(fx.Task(4).TaskCompleted);
        AssertOnlyCurrent(5);
        Assert.Equal("Objective 5", fx.BannerText);

        var saved = JsonDocument.Parse(File.ReadAllText(fx.PositionFile)).RootElement;
        // Exactly these three members in this order, so an added or renamed one fails here.
        Assert.Equal(["x", "y", "z"], saved.EnumerateObject().Select(p => p.Name));
        Assert.Equal(new Vector3(2f, 1f, -7.5f), new Vector3(saved.GetProperty("x").GetSingle(), saved.GetProperty("y").GetSingle(), saved.GetProperty("z").GetSingle()));
        Assert.True(fx.LogSink.Contains("Player position saved to " + fx.PositionFile));

        // The store on disk holds the progress already, before any quit.
        Assert.Contains("CurrentTaskIndex", File.ReadAllText(Path.Combine(fx.DataFolder, "preferences.json")));
    }

    [Fact]
    public void CompletingTheLastTaskShowsNothingNewAndLaterCompletionsAreIgnored()
    {
        fx.LoadAt(8);

        fx.Tasks.TaskCompleted();

        // The index moves one past the end, while currentTask still refers to the finished last
        // task.
        Assert.Equal(9, fx.Tasks.currentTaskIndex);
        Assert.Same(fx.Task(8), fx.Tasks.currentTask);
        Assert.All(Enumerable.Range(0, 9), i => Assert.False(fx.Task(i).SceneObject.ActiveSelf));
        Assert.Equal(9, fx.World.Preferences.GetInt("CurrentTaskIndex"));

        fx.Tasks.TaskCompleted();

        Assert.Equal(9, fx.Tasks.currentTaskIndex);
        Assert.Equal(9, fx.World.Preferences.GetInt("CurrentTaskIndex"));
        Assert.False(fx.LogSink.Contains("Task 10 completed!"));
    }

    [Fact]
    public void TheThirdTaskShowsAndGlowsWithoutABanner()
    {
        fx.LoadAt(1);
        // Lets the sound from the load run out, so that a new one would change the count.
        fx.Host.RunSeconds(1f);
        var soundsBefore = fx.SoundsOf("Notification");

        fx.Tasks.TaskCompleted();

        AssertOnlyCurrent(2);
        // The text is still that of the task before, which shows that the third task did not touch
        // the banner.
        Assert.Equal("Objective 1", fx.BannerText);
        Assert.Equal(soundsBefore, fx.SoundsOf("Notification"));
    }

    [Fact]
    public void ATaskWithoutPropsIsShownWhenCurrentAndNotHiddenByLaterCompletions()
    {
        // Must come before the load, because the set is read while the level is built.
        fx.TasksWithoutProps.Add(1);
        fx.Load();

        fx.Tasks.TaskCompleted();
        Assert.True(fx.Task(1).SceneObject.ActiveSelf);
        Assert.Same(fx.Task(1), fx.Tasks.currentTask);

        // These two calls complete tasks 1 and 2 and leave 3 current. Task 2 lists a prop and is
        // hidden, while task 1 lists none and stays visible.
        fx.Tasks.TaskCompleted();
        fx.Tasks.TaskCompleted();
        Assert.True(fx.Task(1).SceneObject.ActiveSelf);
        Assert.True(fx.Task(3).SceneObject.ActiveSelf);
        Assert.False(fx.Task(2).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// 9 is the first index past the nine tasks, 40 lies far beyond, and -3 is below the start.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(40)]
    [InlineData(-3)]
    public void StoredIndexThatNamesNoTaskStartsANewGame(int stored)
    {
        // At or past the end no task could ever be current again, and nothing would clear the store.
        fx.Store("Tourch", 1);
        fx.Store("LevelDoor", 1);
        fx.Store("Lights", 1);
        fx.Store("CoinsCollected", 300);
        fx.LoadAt(stored);

        AssertOnlyCurrent(0);
        Assert.Equal("Objective 0", fx.BannerText);
        Assert.Contains(fx.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("CurrentTaskIndex") && e.Message.Contains("new game"));
        foreach (var key in new[] { "CurrentTaskIndex", "Tourch", "LevelDoor", "Lights" })
        {
            Assert.False(fx.World.Preferences.HasKey(key), key);
        }

        // Coins are kept when the level's progress is cleared.
        Assert.Equal(300, fx.World.Preferences.GetInt("CoinsCollected"));
        // Starting over must not attach the next button's handler a second time, or one press
        // would act twice.
        Assert.Equal(1, fx.Tasks.nextButton!.OnClick.RuntimeListenerCount);
    }

    [Fact]
    public void NoCompletionAfterTheEndingStoresAnything()
    {
        fx.LoadAt(8);
        // The fade marks the ending. The store is emptied after it, so anything found there later
        // was written by the late completion.
        fx.Tasks.FadeScreen();
        fx.World.Preferences.DeleteAll();

        fx.Tasks.TaskCompleted();

        Assert.Equal(8, fx.Tasks.currentTaskIndex);
        // A count of zero covers all keys, not just the task index.
        Assert.Equal(0, fx.World.Preferences.Count);
        Assert.False(fx.LogSink.Contains("Task 9 completed!"));
    }

    [Fact]
    public void EmptyPropEntriesArePassedOver()
    {
        fx.Build();
        // Added between the build and the first frame, so the empty entry is met when the prop is
        // made to glow and again when completion turns the glow off.
        fx.Task(0).taskObjects.Insert(0, null);
        fx.Host.RunFrame();

        AssertOnlyCurrent(0);
        fx.Tasks.TaskCompleted();
        AssertOnlyCurrent(1);
    }
}
