/*
 * Checks how doors swing, lock and take part in the task progression. The progression tests build
 * a level at a chosen task index, put the main door in front of the probe with AimAtMainDoor and
 * click the interact button. They then compare the task index, the stored "LevelDoor" key, the log
 * and the door's state. Together they show that the main door completes a task at index 6 and not
 * at 5 or 7. The remaining tests drive a door directly to check its easing, its lock and how its
 * panel meets the player.
 */
using System.Numerics;
using HouseEscape.Engine.Physics;
using HouseEscape.Game.Interaction;
using HouseEscape.Game.Tests.Support;

namespace HouseEscape.Game.Tests.Interaction;

public class DoorTests
{
    /// <summary>
    /// Puts the main door 1 m from the probe and checks that it was picked up, so a later click is
    /// sure to reach this door. The fixture must already be built.
    /// </summary>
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

        // This line is logged when a click on the door completes no task, so the tests use it to
        // tell the two paths apart.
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
        // Moves the index from 5 to 6, the one at which the main door completes its task.
        level.Tasks.TaskCompleted();
        Assert.Equal(6, level.Tasks.currentTaskIndex);

        level.InteractButton.Click();

        Assert.Equal(1, level.World.Preferences.GetInt("LevelDoor"));
        // The logged number is the index after the step, so going from 6 to 7 logs "Task 7
        // completed!".
        Assert.True(level.LogSink.Contains("Task 7 completed!"));
        Assert.Equal(7, level.Tasks.currentTaskIndex);
        Assert.True(level.DialoguePanel.ActiveSelf);
        Assert.True(level.MainDoor.isOpen);

        level.Host.RunFrame();
        // The second click finds index 7, so it completes nothing and only swings the door shut.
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
        // Index 6 is reached with the door still locked. The click must complete the task first
        // and meet the lock afterwards, so both the dialogue and the banner appear.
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
        // Starts the ending. After it the door must not complete a task, although the index is 6
        // and the fifth task is done.
        level.Tasks.FadeScreen();
        level.World.Preferences.DeleteAll();

        level.InteractButton.Click();

        Assert.Equal(6, level.Tasks.currentTaskIndex);
        // An empty store shows that the click wrote neither "LevelDoor" nor a new task index over
        // the cleared progress.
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
        // Confirms the resumed state: index 6 with the flag unset. A door that trusted this flag
        // alone could never be finished after a load.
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
        // Locked, so the only visible result should be the banner; the index must stay at 7.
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
        // Index 6 is where the main door would complete, so only the missing tag can make the
        // difference here.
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
        // 0.35 s is taken as the middle of the swing. The 0.4 s that follow bring the total to
        // 0.75 s, when the door must be fully open.
        level.Host.RunSeconds(0.35f);
        var half = door.Transform.Rotation;
        level.Host.RunSeconds(0.4f);

        Assert.True(LevelFixture.Faces(door.Transform, new Vector3(-90f, 0f, 90f)));

        // Halfway in time is halfway in angle for an in-out ease.
        var halfAngle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(half, HouseEscape.Engine.Objects.EulerAngles.ToQuaternion(new Vector3(-90f, 0f, 0f)))), 0f, 1f)) * 180f / MathF.PI;
        // The angle between two rotations is twice the arccosine of their dot product, so 0.924
        // gives 45 degrees. The absolute value treats q and -q as the same rotation, and the clamp
        // keeps rounding from giving NaN. The 5 degrees either way leave room for frame steps.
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
        // Longer than a full swing, so any movement would have shown by the end.
        level.Host.RunSeconds(1f);

        Assert.False(door.isOpen);
        Assert.Equal(before, door.Transform.Rotation);
        Assert.Equal("Door is locked", level.BannerText);
        Assert.Equal("Door Locked", door.GetInteractText());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASwingPushesThePlayerAsideOrStopsWhenTheyArePinned(bool wallBehind)
    {
        using var level = new LevelFixture().Build();
        var mover = level.Player.AddComponent<CharacterMover>();
        mover.Radius = 0.35f;
        mover.Height = 1.9f;

        // A level door: hinge at the origin, a 1 m panel swinging from 0 to 90 degrees.
        var obj = level.Scene.CreateObject("SwingDoor");
        obj.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var panel = obj.AddComponent<BoxCollider>();
        // The -90 degree tilt makes local Z the height. The panel reaches 1 m from the hinge along
        // X, stands 2.2 m high and is 0.06 m thick.
        panel.Center = new Vector3(0.5f, 0f, 1.1f);
        panel.Size = new Vector3(1f, 0.06f, 2.2f);
        var door = obj.AddComponent<Door>();
        var closedAlong = Flat(panel.WorldCenter);
        // Turned to the open pose only to read its directions from the collider, then put back to
        // closed before the swing starts.
        obj.Transform.EulerAngles = new Vector3(-90f, 0f, 90f);
        var openAlong = Flat(panel.WorldCenter);
        var openNormal = Flat(panel.WorldBox.AxisY);
        // The panel's normal may point to either side, so it is flipped if it faces the closed
        // position. beyond then points to where the swing pushes the player.
        var beyond = Vector3.Dot(closedAlong, openNormal) > 0f ? -openNormal : openNormal;
        obj.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);

        if (wallBehind)
        {
            // A wall 0.6 m past the open panel leaves no room to stand between them.
            level.Player.Transform.Position = (openAlong * 0.6f) + (beyond * 0.25f);
            var wall = level.AddBox("Wall", (openAlong * 0.5f) + (beyond * 0.65f) + new Vector3(0f, 1.5f, 0f), Vector3.One);
            wall.Transform.Rotation = obj.Transform.Rotation;
            // The yaw points the wall's Z axis along the open panel, which makes the 0.1 m side
            // set below its thickness.
            wall.Transform.EulerAngles = new Vector3(0f, MathF.Atan2(openAlong.X, openAlong.Z) * 180f / MathF.PI, 0f);
            wall.GetComponent<BoxCollider>()!.Size = new Vector3(0.1f, 3f, 2f);
        }
        else
        {
            // Halfway between the two poses and 0.6 m from the hinge, so the panel must sweep
            // through this spot. The player starts about 0.39 m from the closed panel's face, just
            // clear of it.
            level.Player.Transform.Position = Vector3.Normalize(closedAlong + openAlong) * 0.6f;
        }

        level.Host.RunFrame();
        door.OpenDoor();
        for (var frame = 0; frame < 90; frame++)
        {
            level.Host.RunFrame();
            var foot = level.Player.Transform.Position;
            // Measured at 1 m, within the panel's height, and without the vertical part, so only
            // the sideways distance counts. It is checked in each frame because a panel could pass
            // through the player and still end up clear.
            var p = foot with { Y = 1f };
            var offset = p - panel.WorldBox.ClosestPoint(p);
            offset.Y = 0f;
            Assert.True(offset.Length() >= mover.Radius - 0.01f, $"frame {frame}: the panel is {offset.Length():0.000} m from the player's axis");
        }

        var open = LevelFixture.Faces(obj.Transform, new Vector3(-90f, 0f, 90f));
        // With the wall the door must stop short of 90 degrees; without it the swing must finish.
        Assert.Equal(!wallBehind, open);
    }

    /// <summary>
    /// Needs a vector with some horizontal length, since normalising a zero vector gives NaN.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0f });
}
