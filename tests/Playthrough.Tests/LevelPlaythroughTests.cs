/*
 * Runs the level headless on a temporary data folder, with AutoplayBot as the host's driver or
 * with input pressed by hand, and judges the outcome from the memory log, the preferences and the
 * live GameManager. Resume tests use two hosts in turn on one folder: disposing the first stores
 * its state, and the second loads it. Tests that start in the level go through StartLevel; those
 * that need the boot path load that scene themselves. Task indexes count from zero, while the
 * "Task n completed!" log lines count from one.
 */
using System.Numerics;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Logging;
using HouseEscape.Game;
using HouseEscape.Game.Autoplay;
using HouseEscape.Game.Interaction;
using HouseEscape.Game.Level;
using HouseEscape.Game.Player;
using HouseEscape.Game.Scenes;

namespace HouseEscape.Playthrough.Tests;

/// <summary>The real level, played by the bot through the player's inputs, on real files.</summary>
public sealed class LevelPlaythroughTests : IDisposable
{
    /// <summary>
    /// A budget of 28,800 frames for one wait, so a stuck bot fails the assertion instead of
    /// hanging the run.
    /// </summary>
    private const int MaxFrames = 60 * 60 * 8;
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so cases never share
    /// saved state; only the hosts within one case do.
    /// </summary>
    private readonly TempFolder dataDir = new();

    public LevelPlaythroughTests()
    {
    }

    public void Dispose() => dataDir.Dispose();

    [Fact]
    public void FreshInstallPlaysFromBootToTheEscapeAndContinueEmptiesTheStore()
    {
        using var host = new HeadlessHost(dataDir);
        GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadNow(GameInfo.BootScene);
        var bot = new AutoplayBot();
        host.Driver = bot;

        Assert.True(host.RunUntil(() => bot.IsFinished, MaxFrames), $"bot stuck: {bot.Activity}, task {GameManager.Of(host.World)?.taskManager?.currentTaskIndex}");

        var lines = host.World.MemoryLog.Messages.ToList();
        // IndexOf gives -1 for a missing line, so starting at -1 lets one strict comparison catch
        // both faults: an absent line is never greater than last, and neither is a line at 35 when
        // the one before it was at 40.
        var last = -1;
        for (var n = 1; n <= StoryTasks.Count - 1; n++)
        {
            var at = lines.IndexOf($"Task {n} completed!");
            Assert.True(at > last, $"\"Task {n} completed!\" missing or out of order");
            last = at;
        }

        // The last task logs no completion line. The ending is recognised by the fade instead,
        // which has to come after the last line found by the loop.
        Assert.DoesNotContain($"Task {StoryTasks.Count} completed!", lines);
        Assert.True(lines.IndexOf("faded....") > last);
        Assert.Contains("Continue button pressed!", lines);
        // Continue empties the preferences only: the level stays the active scene and the
        // position, kept in its own file, is still on disk.
        Assert.Equal(0, host.World.Preferences.Count);
        Assert.Equal(GameInfo.LevelScene, host.World.Scenes.ActiveScene!.BuildIndex);
        Assert.True(File.Exists(Path.Combine(dataDir, "player_position.json")));
        Assert.DoesNotContain(host.World.MemoryLog.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void QuitAfterATaskResumesThereWithThePlayerWhereTheyStood()
    {
        Vector3 savedAt;
        // The braces matter: the first host has to be disposed, and so saved, before the second
        // opens the same folder.
        using (var first = StartLevel())
        {
            var bot = new AutoplayBot();
            first.Driver = bot;
            Assert.True(first.RunUntil(() => first.World.MemoryLog.Contains("Task 3 completed!"), MaxFrames), bot.Activity);
            // Read before the extra frames below move the player, so it holds the place where the
            // task closed.
            savedAt = first.World.Scenes.ActiveScene!.Find("Player")!.Transform.Position;

            // Walk on a little before quitting: the resume point is where the task was completed.
            first.RunFrames(30);
        }

        using var second = StartLevel();
        second.RunFrames(2);
        var gm = GameManager.Of(second.World)!;
        // Tasks 1 to 3 in the log are indexes 0 to 2, so after "Task 3 completed!" the open task
        // is index 3.
        Assert.Equal(3, gm.taskManager!.currentTaskIndex);
        Assert.True(gm.taskManager.tasks[3].SceneObject.ActiveSelf);
        var position = gm.player!.Transform.Position;
        // Compared by distance, within a thousandth of a unit, rather than for exact float
        // equality.
        Assert.True(Vector3.Distance(savedAt, position) < 1e-3f, $"player at {position}, saved at {savedAt}");

        // The resumed game can still be finished.
        var resumed = new AutoplayBot();
        second.Driver = resumed;
        Assert.True(second.RunUntil(() => resumed.IsFinished, MaxFrames), resumed.Activity);
        Assert.Contains("faded....", second.World.MemoryLog.Messages);
    }

    [Fact]
    public void PauseFreezesTypingTimedChecksAndTheBannersHide()
    {
        using var host = StartLevel();
        var bot = new AutoplayBot();
        host.Driver = bot;
        var gm = GameManager.Of(host.World)!;
        var tm = gm.taskManager!;

        // Walk in until the slammed door opens the first line, then pause while it types.
        Assert.True(host.RunUntil(() => tm.dialoguePanel!.ActiveSelf && tm.dialogueText!.Text.Length > 5, MaxFrames));
        // Without a driver, the only input that reaches the game is what the test presses itself.
        host.Driver = null;

        // The pause key works while a line is on screen (the controls are hidden then).
        host.World.Input.Press(InputAction.Pause);
        host.RunFrame();
        Assert.True(gm.pauseScreen!.ActiveSelf);
        var typed = tm.dialogueText!.Text;
        host.RunSeconds(3f);
        Assert.Equal(typed, tm.dialogueText.Text);
        host.World.Input.Press(InputAction.Pause);
        host.RunFrame();
        Assert.False(gm.pauseScreen.ActiveSelf);
        host.RunSeconds(0.5f);
        // The text growing again shows that the line was still unfinished, so the equality above
        // came from the pause and not from typing that had already ended.
        Assert.True(tm.dialogueText.Text.Length > typed.Length);

        // The banner stays up while paused, however long.
        var panel = gm.notificationManager!.notificationPanel!;
        // The pause starts 0.7 s into a one-second banner, so a timer that kept running would
        // expire well within the 5 s spent paused. The 2 s after Resume are more than the time
        // left, which is why the panel must have moved by then.
        gm.notificationManager.ShowNotification("Hold still", 1f);
        host.RunSeconds(0.7f);
        var up = panel.AnchoredPosition;
        gm.PauseScreen();
        host.RunSeconds(5f);
        Assert.Equal(up, panel.AnchoredPosition);
        gm.Resume();
        host.RunSeconds(2f);
        Assert.NotEqual(up, panel.AnchoredPosition);

        // The 15 s check of the second task waits out a pause.
        host.Driver = bot;
        Assert.True(host.RunUntil(() => tm.currentTaskIndex == 1, MaxFrames));
        host.Driver = null;
        // The 30 s paused are twice the length of the check, so it would complete the task here if
        // it counted paused time.
        gm.PauseScreen();
        host.RunSeconds(30f);
        Assert.Equal(1, tm.currentTaskIndex);
        gm.Resume();
        host.Driver = bot;
        // A limit of 1,200 frames instead of MaxFrames, so the check has to finish soon after the
        // resume and not just at some point in the game.
        Assert.True(host.RunUntil(() => tm.currentTaskIndex == 2, 60 * 20));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void AGameSavedAtAnyTaskCanBeFinished(int storedIndex)
    {
        // No scene is loaded in this host. It exists to write the preferences, and its disposal
        // stores them for the host that plays.
        using (var setup = new HeadlessHost(dataDir))
        {
            // What a game quit at that task has stored.
            var prefs = setup.World.Preferences;
            prefs.SetInt("CurrentTaskIndex", storedIndex);
            // The comparison is strict because an index equal to the task means that it is still
            // open: its flag is written only once the stored index has moved past it. The two
            // flags below follow the same rule.
            if (storedIndex > StoryTasks.Torch)
            {
                prefs.SetInt("Tourch", 1);
            }

            if (storedIndex > StoryTasks.Breaker)
            {
                prefs.SetInt("Lights", 1);
            }

            if (storedIndex > StoryTasks.MainDoor)
            {
                prefs.SetInt("LevelDoor", 1);
            }
        }

        using var host = StartLevel();
        Assert.Equal(storedIndex, GameManager.Of(host.World)!.taskManager!.currentTaskIndex);
        var bot = new AutoplayBot();
        host.Driver = bot;

        Assert.True(host.RunUntil(() => bot.IsFinished, MaxFrames), $"stuck at task {GameManager.Of(host.World)?.taskManager?.currentTaskIndex}: {bot.Activity}");
        var lines = host.World.MemoryLog.Messages.ToList();
        // A stored index of 3 means tasks 1 to 3 were closed earlier, so the first line expected
        // in this run is "Task 4 completed!". When the stored index is the last task the loop is
        // empty, and the fade alone proves the ending.
        for (var n = storedIndex + 1; n <= StoryTasks.Count - 1; n++)
        {
            Assert.Contains($"Task {n} completed!", lines);
        }

        Assert.Contains("faded....", lines);
    }

    /// <summary>
    /// The bot plays from boot until task <paramref name="completed"/> closes, the game quits as it
    /// does (the host's shutdown saves), and a new run on the same folder is played to the escape.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void TheBotStoppedAfterAnyTaskResumesAndEscapes(int completed)
    {
        var line = $"Task {completed} completed!";
        using (var first = new HeadlessHost(dataDir))
        {
            GameScenes.RegisterAll(first.World);
            first.World.Scenes.LoadNow(GameInfo.BootScene);
            var bot = new AutoplayBot();
            first.Driver = bot;
            Assert.True(first.RunUntil(() => first.World.MemoryLog.Contains(line), MaxFrames), bot.Activity);
        }

        // The second run also starts at boot, so the saved game has to survive the way through the
        // menu and not just a direct load of the level.
        using var second = new HeadlessHost(dataDir);
        GameScenes.RegisterAll(second.World);
        second.World.Scenes.LoadNow(GameInfo.BootScene);
        var resumed = new AutoplayBot();
        second.Driver = resumed;

        // A whole game from a new install takes about 29,000 frames; a resumed one must not take longer.
        Assert.True(second.RunUntil(() => resumed.IsFinished, 60 * 60 * 8), $"stuck at task {GameManager.Of(second.World)?.taskManager?.currentTaskIndex}: {resumed.Activity} at {GameManager.Of(second.World)?.player?.Transform.Position}");
        var lines = second.World.MemoryLog.Messages.ToList();
        // Only the second host's log is searched, so finding the line would mean that the finished
        // task was played again.
        Assert.DoesNotContain(line, lines);
        Assert.Contains("faded....", lines);
        Assert.Contains("Continue button pressed!", lines);
    }

    [Fact]
    public void TheLockedFrontDoorCompletesItsTaskOpensTheLineAndSendsThePlayerForTheKey()
    {
        using (var setup = new HeadlessHost(dataDir))
        {
            // LevelDoor is left unset, so the value 1 asserted further down can only come from
            // using the door.
            setup.World.Preferences.SetInt("CurrentTaskIndex", StoryTasks.MainDoor);
            setup.World.Preferences.SetInt("Tourch", 1);
        }

        using var host = StartLevel();
        var gm = GameManager.Of(host.World)!;
        var tm = gm.taskManager!;
        FaceMainDoor(gm);
        host.RunFrames(2);
        Assert.Equal("Door Locked", gm.interactionSystem!.interactButtonText!.Text);
        host.World.Input.Press(InputAction.Interact);
        host.RunFrames(2);

        // The door's task closes, the next line opens, and the door stays shut.
        Assert.Equal(StoryTasks.Key, tm.currentTaskIndex);
        Assert.Equal(1, host.World.Preferences.GetInt("LevelDoor"));
        Assert.True(tm.dialoguePanel!.ActiveSelf);
        Assert.StartsWith("Locked.", StoryScript.Tasks[StoryTasks.Key].Line, StringComparison.Ordinal);
        Assert.Equal("Door is locked", gm.notificationManager!.currentNotificationMessage);
        Assert.True(gm.mainDoor!.GetComponent<Door>()!.locked);

        // Tried again, it completes nothing more.
        host.RunSeconds(6f);
        tm.OnNextButtonPressed();
        host.RunFrames(2);
        host.World.Input.Press(InputAction.Interact);
        host.RunFrames(2);
        Assert.Equal(StoryTasks.Key, tm.currentTaskIndex);

        var bot = new AutoplayBot();
        host.Driver = bot;
        Assert.True(host.RunUntil(() => bot.IsFinished, MaxFrames), bot.Activity);
        Assert.Contains("faded....", host.World.MemoryLog.Messages);
    }

    [Fact]
    public void UsingTheFrontDoorAfterContinueLosesNothingAndTheGameCanBePlayedAgain()
    {
        using (var first = StartLevel())
        {
            var bot = new AutoplayBot();
            first.Driver = bot;
            Assert.True(first.RunUntil(() => bot.IsFinished, MaxFrames), bot.Activity);
            first.Driver = null;
            Assert.Equal(0, first.World.Preferences.Count);

            // Still in the level after Continue: walk back to the front door and use it.
            var gm = GameManager.Of(first.World)!;
            // The door is shut and the player placed by hand to set up the scene. The position
            // must be set before FaceMainDoor, which works out the angles from where the camera is
            // at that moment.
            gm.mainDoor!.GetComponent<Door>()!.CloseDoor();
            gm.player!.Transform.Position = LevelLandmarks.MainDoorStand.Stand;
            FaceMainDoor(gm);
            first.RunSeconds(1f);
            first.RunFrames(2);
            // Guards the checks below: if the press hit nothing, they would pass without the door
            // having been used.
            Assert.Same(gm.mainDoor, gm.interactionSystem!.currentInteractableObject);
            first.World.Input.Press(InputAction.Interact);
            first.RunFrames(2);

            Assert.DoesNotContain($"Task {StoryTasks.Count + 1} completed!", first.World.MemoryLog.Messages);
            Assert.DoesNotContain($"Task {StoryTasks.Count} completed!", first.World.MemoryLog.Messages);
            // Either key, if written now, would be loaded by the next run in place of a new game.
            Assert.False(first.World.Preferences.HasKey("CurrentTaskIndex"));
            Assert.False(first.World.Preferences.HasKey("LevelDoor"));
        }

        using var second = StartLevel();
        Assert.Equal(StoryTasks.Entrance, GameManager.Of(second.World)!.taskManager!.currentTaskIndex);
        var again = new AutoplayBot();
        second.Driver = again;
        Assert.True(second.RunUntil(() => again.IsFinished, MaxFrames), again.Activity);
        Assert.Contains("faded....", second.World.MemoryLog.Messages);
    }

    /// <summary>
    /// Valid indexes run from 0 to Count - 1; the rows try the first value past the end, one
    /// further out, and a negative one.
    /// </summary>
    [Theory]
    [InlineData(StoryTasks.Count)]
    [InlineData(StoryTasks.Count + 5)]
    [InlineData(-1)]
    public void AStoredIndexThatNamesNoTaskStartsANewGame(int stored)
    {
        using (var setup = new HeadlessHost(dataDir))
        {
            setup.World.Preferences.SetInt("CurrentTaskIndex", stored);
            setup.World.Preferences.SetInt("Tourch", 1);
            setup.World.Preferences.SetInt("LevelDoor", 1);
            // Stored beside the progress keys to show that the reset is selective: those keys go,
            // the player's name stays.
            setup.World.Preferences.SetString("Player_Name", "Ada");
        }

        using var host = StartLevel();
        var gm = GameManager.Of(host.World)!;
        Assert.Equal(StoryTasks.Entrance, gm.taskManager!.currentTaskIndex);
        Assert.Contains(host.World.MemoryLog.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("starting a new game", StringComparison.Ordinal));
        Assert.False(host.World.Preferences.HasKey("Tourch"));
        Assert.False(host.World.Preferences.HasKey("LevelDoor"));
        Assert.Equal("Ada", host.World.Preferences.GetString("Player_Name"));

        // Laid out as a new game: on the porch, the front door open.
        Assert.Equal(LevelLandmarks.FreshStart, gm.player!.Transform.Position);
        Assert.False(gm.mainDoor!.GetComponent<Door>()!.locked);

        var bot = new AutoplayBot();
        host.Driver = bot;
        Assert.True(host.RunUntil(() => bot.IsFinished, MaxFrames), bot.Activity);
    }

    /// <summary>
    /// Turns the view from the camera, not from the player's feet, towards the door's centre. Yaw
    /// is measured from +Z towards +X and pitch is positive upwards, both in degrees: an offset of
    /// (1, 0, 1) gives yaw 45 and pitch 0, and (0, 1, 1) gives yaw 0 and pitch 45.
    /// </summary>
    private static void FaceMainDoor(GameManager gm)
    {
        var controller = gm.player!.GetComponent<FirstPersonController>()!;
        var eye = controller.cameraPivot!.Position;
        var to = LevelLandmarks.MainDoorCenter - eye;
        controller.SetView(MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, MathF.Atan2(to.Y, MathF.Sqrt((to.X * to.X) + (to.Z * to.Z))) * 180f / MathF.PI);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, which is also what saves the game.
    /// One frame is run first, because callers use the GameManager and its task manager straight
    /// away.
    /// </summary>
    private HeadlessHost StartLevel()
    {
        var host = new HeadlessHost(dataDir);
        GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadNow(GameInfo.LevelScene);
        host.RunFrame();
        return host;
    }
}
