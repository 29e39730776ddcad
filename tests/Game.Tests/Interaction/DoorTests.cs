using System.Numerics;
using HouseEscape.Game.Interaction;
using HouseEscape.Game.Tests.Support;

namespace HouseEscape.Game.Tests.Interaction;

public class DoorTests
{
    private static void AimAtMainDoor(LevelFixture level)
    {
        level.MainDoor.Transform.Position = LevelFixture.AtProbeDistance(1f);
        level.Host.RunFrames(2);
        Assert.Same(level.MainDoor, level.Probe.currentInteractable);
    }

    [Fact]
    public void MainDoorBeforeTheFifthIndexIsDoneOnlySwings()
    {
        using var level = new LevelFixture().BuildAt(5);
        AimAtMainDoor(level);

        Assert.True(level.InteractButton.Click());

        Assert.True(level.LogSink.Contains("ander nai aa raha...."));
        Assert.Equal(5, level.Tasks.currentTaskIndex);
        Assert.False(level.World.Preferences.HasKey("LevelDoor"));
        Assert.True(level.MainDoor.isOpen);
        Assert.False(level.DialoguePanel.ActiveSelf);
    }

    [Fact]
    public void MainDoorAfterTheFifthIndexCompletesOnceThenSwings()
    {
        using var level = new LevelFixture().BuildAt(5);
        level.MainDoor.locked = false;
        AimAtMainDoor(level);
        level.Tasks.TaskCompleted();
        Assert.Equal(6, level.Tasks.currentTaskIndex);

        level.InteractButton.Click();

        Assert.Equal(1, level.World.Preferences.GetInt("LevelDoor"));
        Assert.True(level.LogSink.Contains("Task 7 completed!"));
        Assert.Equal(7, level.Tasks.currentTaskIndex);
        Assert.True(level.DialoguePanel.ActiveSelf);
        Assert.True(level.MainDoor.isOpen);

        level.Host.RunFrame();
        level.InteractButton.Click();
        Assert.Equal(7, level.Tasks.currentTaskIndex);
        Assert.False(level.LogSink.Contains("Task 8 completed!"));
        Assert.True(level.LogSink.Contains("ander nai aa raha...."));
        Assert.False(level.MainDoor.isOpen);
    }

    [Fact]
    public void LockedMainDoorAfterTheFifthIndexCompletesOpensTheLineThenReportsLocked()
    {
        using var level = new LevelFixture().BuildAt(5);
        level.MainDoor.locked = true;
        AimAtMainDoor(level);
        level.Tasks.TaskCompleted();

        level.InteractButton.Click();

        Assert.Equal(1, level.World.Preferences.GetInt("LevelDoor"));
        Assert.Equal(7, level.Tasks.currentTaskIndex);
        Assert.True(level.DialoguePanel.ActiveSelf);
        Assert.Equal("Door is locked", level.BannerText);
        Assert.False(level.MainDoor.isOpen);
    }

    [Fact]
    public void MainDoorCompletesNothingOnceTheEndingHasBeenReached()
    {
        // Continue clears the store but the level stays loaded with the fifth task's flag still set.
        using var level = new LevelFixture().BuildAt(5);
        level.MainDoor.locked = false;
        AimAtMainDoor(level);
        level.Tasks.TaskCompleted();
        level.Tasks.FadeScreen();
        level.World.Preferences.DeleteAll();

        level.InteractButton.Click();

        Assert.Equal(6, level.Tasks.currentTaskIndex);
        Assert.Equal(0, level.World.Preferences.Count);
        Assert.True(level.LogSink.Contains("ander nai aa raha...."));
        Assert.True(level.MainDoor.isOpen);
    }

    [Fact]
    public void GameResumedAtTheMainDoorsTaskCanStillBeFinishedThere()
    {
        // The in-memory completed flag is false after every load; the stored progress says the task is done.
        using var level = new LevelFixture().BuildAt(6);
        AimAtMainDoor(level);
        Assert.False(level.Task(5).TaskCompleted);

        level.InteractButton.Click();

        Assert.Equal(1, level.World.Preferences.GetInt("LevelDoor"));
        Assert.Equal(7, level.Tasks.currentTaskIndex);
        Assert.Equal(7, level.World.Preferences.GetInt("CurrentTaskIndex"));
    }

    [Fact]
    public void GameResumedAtTheKeysTaskIsNotClosedByTheMainDoor()
    {
        // Completing the key's task from the door would hide the key and leave the door locked for good.
        using var level = new LevelFixture().BuildAt(7);
        level.MainDoor.locked = true;
        AimAtMainDoor(level);

        level.InteractButton.Click();

        Assert.Equal(7, level.Tasks.currentTaskIndex);
        Assert.False(level.World.Preferences.HasKey("LevelDoor"));
        Assert.Equal("Door is locked", level.BannerText);
    }

    [Fact]
    public void DoorWithoutTheMainDoorTagNeverCompletes()
    {
        using var level = new LevelFixture().BuildAt(6);
        var door = level.AddProp<Door>("Bedroom", LevelFixture.AtProbeDistance(1f));
        level.Host.RunFrames(2);
        Assert.Same(door, level.Probe.currentInteractable);

        level.InteractButton.Click();

        Assert.Equal(6, level.Tasks.currentTaskIndex);
        Assert.False(level.World.Preferences.HasKey("LevelDoor"));
        Assert.True(level.LogSink.Contains("ander nai aa raha...."));
        Assert.True(door.isOpen);
    }

    [Fact]
    public void SwingTakesItsDurationEasedInAndOut()
    {
        using var level = new LevelFixture().Build();
        var door = level.AddProp<Door>("Door", new Vector3(0f, 0f, 40f));
        door.SceneObject.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        level.Host.RunFrame();

        door.OpenDoor();
        level.Host.RunSeconds(0.35f);
        var half = door.Transform.Rotation;
        level.Host.RunSeconds(0.4f);

        Assert.True(LevelFixture.Faces(door.Transform, new Vector3(-90f, 0f, 90f)));

        // Halfway in time is halfway in angle for an in-out ease.
        var halfAngle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(half, HouseEscape.Engine.Objects.EulerAngles.ToQuaternion(new Vector3(-90f, 0f, 0f)))), 0f, 1f)) * 180f / MathF.PI;
        Assert.InRange(halfAngle, 40f, 50f);
        Assert.Equal("Close Door", door.GetInteractText());
    }

    [Fact]
    public void LockedDoorDoesNotMove()
    {
        using var level = new LevelFixture().Build();
        var door = level.AddProp<Door>("Door", new Vector3(0f, 0f, 40f));
        door.locked = true;
        var before = door.Transform.Rotation;
        level.Host.RunFrame();

        door.Interact();
        level.Host.RunSeconds(1f);

        Assert.False(door.isOpen);
        Assert.Equal(before, door.Transform.Rotation);
        Assert.Equal("Door is locked", level.BannerText);
        Assert.Equal("Door Locked", door.GetInteractText());
    }
}
