/*
 * Drives a level's GameManager through its timed tasks, pause, torch and single-instance rule. A
 * test loads the level with LevelFixture at a task index, moves time on by running the fixture's
 * host, then reads the log, the task index, the banner, the light or the routine count. Time
 * stands still between those runs, so stored preferences go in before the load and assertions
 * follow a run. xUnit makes a new instance of the class for every test case, so no level, log or
 * store is shared between them.
 */
using HouseEscape.Engine.Logging;
using HouseEscape.Game.Level;
using HouseEscape.Game.Tests.Support;

namespace HouseEscape.Game.Tests.Level;

public sealed class GameManagerTests : IDisposable
{
    private readonly LevelFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Logged task numbers are one above the zero-based index: index 1 logs "Task 2 completed!".
    /// </summary>
    private bool Completed(int number) => fx.LogSink.Contains($"Task {number} completed!");

    [Theory]
    [InlineData(1, 15f, "----")]
    [InlineData(4, 20f, "Ye level")]
    public void TimedTaskCompletesOnceItsTimeHasPassedSinceTheLoad(int index, float seconds, string line)
    {
        fx.LoadAt(index);

        // Stops 0.1 s short of the due time, and the next run goes 0.1 s past it: for 15 s, 14.9 s
        // and then 15.1 s.
        fx.Host.RunSeconds(seconds - 0.1f);
        Assert.False(Completed(index + 1));

        fx.Host.RunSeconds(0.2f);
        var messages = fx.LogSink.Entries.Select(e => (e.Level, e.Message)).ToList();
        var errorAt = messages.IndexOf((LogLevel.Error, line));
        var doneAt = messages.IndexOf((LogLevel.Info, $"Task {index + 1} completed!"));
        // IndexOf gives -1 for a missing entry, so errorAt needs its own test; without it a
        // missing error line would still count as coming before the completion.
        Assert.True(errorAt >= 0 && doneAt > errorAt);
        Assert.Equal(1, fx.LogSink.Count($"Task {index + 1} completed!"));
        Assert.Equal(index + 1, fx.Tasks.currentTaskIndex);
    }

    [Fact]
    public void TaskThatBecomesCurrentLateCompletesWithinAFrameOrTwo()
    {
        fx.LoadAt(0);
        // 40 s is past the times of both timed tasks, yet index 0 stays current, because a timed
        // check completes its task only while that task is the current one.
        fx.Host.RunSeconds(40f);
        Assert.Equal(0, fx.Tasks.currentTaskIndex);

        // Moves the index from 0 to 1. Task 1's 15 s since the load are long over, so its check
        // finishes it at once and the index ends at 2.
        fx.Tasks.TaskCompleted();
        fx.Host.RunFrames(2);

        Assert.True(Completed(2));
        Assert.Equal(2, fx.Tasks.currentTaskIndex);
    }

    [Fact]
    public void PauseHoldsTheTimedChecksAndTheStartBanner()
    {
        fx.LoadAt(1);
        fx.Host.RunSeconds(1f);
        fx.Controller.PauseScreen();
        fx.Host.RunSeconds(60f);
        Assert.Equal(0, fx.SoundsOf("Notification"));
        fx.Controller.Resume();

        // The delayed start banner comes 2 s into play time, not 2 s of the clock.
        fx.Host.RunSeconds(1.05f);
        Assert.Equal(1, fx.SoundsOf("Notification"));

        // Play time so far is 1 + 1.05 = 2.05 s, as the 60 s of pause do not count. This run
        // brings it to 14.85 s, just short of task 1's 15 s, and the next to 15.15 s.
        fx.Host.RunSeconds(12.8f);
        Assert.False(Completed(2));
        fx.Host.RunSeconds(0.3f);
        Assert.True(Completed(2));
    }

    [Fact]
    public void StartBannerSlidesInAgainTwoSecondsAfterTheLoad()
    {
        fx.LoadAt(0);
        fx.Host.RunSeconds(1.9f);
        Assert.Equal(0, fx.SoundsOf("Notification"));

        // 1.9 s and 0.15 s make 2.05 s, just past the banner's delay of 2 s.
        fx.Host.RunSeconds(0.15f);

        Assert.Equal(1, fx.SoundsOf("Notification"));
        Assert.Equal("Objective 0", fx.BannerText);
    }

    [Fact]
    public void TheTorchSwitchHoldsUntilToggledAgainWhileTheTorchIsHeld()
    {
        fx.Store("Tourch", 1);
        fx.LoadAt(0);

        // Held from an earlier run: the level starts with it on.
        Assert.True(fx.Controller.torchOn);
        Assert.True(fx.TorchLight.ActiveSelf);

        fx.Controller.TorchOnOff();
        // Two seconds of frames show that nothing run per frame turns the light back on while the
        // torch is still held.
        fx.Host.RunSeconds(2f);
        Assert.False(fx.Controller.torchOn);
        Assert.False(fx.TorchLight.ActiveSelf);
        // The switch changes the light, not the possession: the stored value stays 1.
        Assert.Equal(1, fx.World.Preferences.GetInt("Tourch"));

        fx.Controller.TorchOnOff();
        fx.Host.RunSeconds(2f);
        Assert.True(fx.TorchLight.ActiveSelf);
    }

    [Fact]
    public void WithoutTheTorchTheSwitchLightsNothingAndAPickupSwitchesItOn()
    {
        fx.LoadAt(0);
        Assert.False(fx.TorchLight.ActiveSelf);

        fx.Controller.TorchOnOff();
        Assert.False(fx.TorchLight.ActiveSelf);
        fx.Host.RunFrames(30);
        Assert.False(fx.TorchLight.ActiveSelf);

        // Picked up with the switch left off: it comes on, and the switch then works as usual.
        fx.Controller.TorchOnOff();
        fx.World.Preferences.SetInt("Tourch", 1);
        fx.Host.RunFrame();
        Assert.True(fx.Controller.torchOn);
        Assert.True(fx.TorchLight.ActiveSelf);
        fx.Controller.TorchOnOff();
        fx.Host.RunFrames(30);
        Assert.False(fx.TorchLight.ActiveSelf);
    }

    [Fact]
    public void ChecksAreRecycledAndAllEndWithTheController()
    {
        fx.LoadAt(0);
        fx.Host.RunSeconds(25f);
        // After 25 s both kinds of check have begun to run out, so as many end as start. The count
        // then holds near (15 + 20) * 60 = 2100, and 5 s more may shift it by no more than 2.
        var waiting = fx.World.Routines.Count;

        // About 15 s and 20 s worth of checks wait at 60 frames a second.
        Assert.InRange(waiting, (35 * 60) - 10, (35 * 60) + 10);
        fx.Host.RunSeconds(5f);
        Assert.InRange(fx.World.Routines.Count, waiting - 2, waiting + 2);

        fx.World.DestroyNow(fx.Controller.SceneObject);
        // No frame runs after the destroy, so the waiting routines must end within the call
        // itself.
        Assert.Equal(0, fx.World.Routines.Count);
        // Every check went back to the pool (which was filled up front).
        Assert.True(fx.Controller.PooledCheckCount >= waiting, $"{fx.Controller.PooledCheckCount} pooled, {waiting} were waiting");
        Assert.Null(GameManager.Of(fx.World));
    }

    [Fact]
    public void SecondControllerTakesOverAndTheFirstIsDestroyed()
    {
        fx.LoadAt(0);
        var first = fx.Controller;

        GameManager second = null!;
        // The extra scene is added beside the level, so the first controller is still alive when
        // the second one is created.
        fx.World.Scenes.BuildAdditive("Extra", scene => second = scene.CreateObject("GameManager2").AddComponent<GameManager>());

        Assert.True(first.IsDestroyed);
        Assert.Same(second, GameManager.Of(fx.World));
        // Of is handed its world, whereas instance takes the world entered on this thread of
        // control, so it has to be read inside a scope.
        using (fx.World.Enter())
        {
            Assert.Same(second, GameManager.instance);
        }

        Assert.Contains(fx.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("second GameManager"));
    }

    [Fact]
    public void TwoLevelsSideBySideEachReachTheirOwnController()
    {
        using var other = new LevelFixture();
        fx.LoadAt(0);
        other.LoadAt(3);

        fx.Host.RunFrame();
        other.Host.RunFrame();
        using (fx.World.Enter())
        {
            Assert.Same(fx.Controller, GameManager.instance);
            Assert.Same(fx.Audio, AudioManager.Instance);
            // Scopes nest: the inner world answers until its scope is disposed, and then the outer
            // one answers again.
            using (other.World.Enter())
            {
                Assert.Same(other.Controller, GameManager.instance);
                Assert.Equal(3, GameManager.instance!.taskManager!.currentTaskIndex);
            }

            Assert.Same(fx.Controller, GameManager.instance);
        }

        Assert.Same(other.World, other.Audio.World);
        // Both controllers are still alive, but with no world entered the accessor has none to
        // look in and gives null.
        Assert.Null(GameManager.instance);
    }
}
