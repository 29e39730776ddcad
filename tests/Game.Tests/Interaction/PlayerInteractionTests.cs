/*
 * Checks how the player's probe finds a prop under the crosshair and offers it through the button
 * and the caption. Tests place props at measured distances along the probe's line, run two frames,
 * and read the result from the level's interface and from the probe's two fields. Those fields
 * follow different rules: currentInteractable is null whenever nothing usable is aimed at, while
 * currentInteractableObject holds the last object hit, usable or not. Since the probe refreshes
 * these as frames run, a change to the scene needs another frame before it is asserted.
 */
using System.Numerics;
using HouseEscape.Engine.Physics;
using HouseEscape.Game.Interaction;
using HouseEscape.Game.Tests.Support;

namespace HouseEscape.Game.Tests.Interaction;

public class PlayerInteractionTests
{
    // Distances from the probe's origin on the camera's near plane to the door's face.
    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.1f, false)]
    public void ClosedDoorIsOfferedOnlyWithinRange(float distance, bool offered)
    {
        // The two distances bracket the reach: 2.9 is offered and 3.1 is not, so the limit lies
        // between them.
        using var level = new LevelFixture().Build();
        var door = level.AddProp<Door>("Door", LevelFixture.AtProbeDistance(distance));
        level.Host.RunFrames(2);

        Assert.Equal(offered, level.InteractButtonObject.ActiveSelf);
        Assert.Equal(offered, level.Caption.SceneObject.ActiveSelf);
        Assert.Same(offered ? door : null, level.Probe.currentInteractable);
        // Out of range the caption's object is hidden, so its text is of no interest and is left
        // unchecked.
        if (offered)
        {
            Assert.Equal("Open Door", level.Caption.Text);
        }
    }

    [Fact]
    public void PressingTheButtonRunsThePropAndTheCaptionFollowsNextFrame()
    {
        using var level = new LevelFixture().Build();
        var door = level.AddProp<Door>("Door", LevelFixture.AtProbeDistance(1.5f));
        level.Host.RunFrames(2);

        Assert.True(level.InteractButton.Click());
        Assert.True(door.isOpen);
        // The press has already opened the door, but the text was written by the last frame and
        // still says "Open Door". Updating the caption inside the press would break this check.
        Assert.Equal("Open Door", level.Caption.Text);

        level.Host.RunFrame();
        Assert.Equal("Close Door", level.Caption.Text);
    }

    [Fact]
    public void WallThenSkyKeepTheLastObjectHitButHideTheButton()
    {
        using var level = new LevelFixture().Build();
        var door = level.AddProp<Door>("Door", LevelFixture.AtProbeDistance(1f));
        // The wall has no interactable component and stands behind the door, so it is reached only
        // once the door is gone.
        var wall = level.AddBox("Wall", LevelFixture.AtProbeDistance(2f), new Vector3(4f, 4f, 0.1f));
        level.Host.RunFrames(2);
        Assert.Same(door.SceneObject, level.Probe.currentInteractableObject);

        // An inactive object no longer stops the ray, which now goes on to the wall. The wall
        // becomes the last object hit, though it offers nothing to use.
        door.SceneObject.SetActive(false);
        level.Host.RunFrame();
        Assert.False(level.InteractButtonObject.ActiveSelf);
        Assert.Null(level.Probe.currentInteractable);
        Assert.Same(wall, level.Probe.currentInteractableObject);

        // Now the ray hits nothing at all. The button stays hidden, but the object field is not
        // cleared and still names the wall from the frame before.
        wall.SetActive(false);
        level.Host.RunFrame();
        Assert.False(level.InteractButtonObject.ActiveSelf);
        Assert.Null(level.Probe.currentInteractable);
        Assert.Same(wall, level.Probe.currentInteractableObject);

        // Pressing with nothing aimed at does nothing.
        level.Probe.OnInteractButtonPressed();
        Assert.False(door.isOpen);
    }

    [Fact]
    public void ContractOnTheParentOfTheColliderIsNotFound()
    {
        using var level = new LevelFixture().Build();
        var parent = level.Scene.CreateObject("Cupboard");
        parent.Transform.Position = LevelFixture.AtProbeDistance(1f);
        // The parent carries the Door but is given no collider; the box collider belongs to the
        // child.
        parent.AddComponent<Door>();
        var child = level.AddBox("CupboardFront", LevelFixture.AtProbeDistance(1f), new Vector3(1f, 1f, 0.1f), parent);
        level.Host.RunFrames(2);

        Assert.False(level.InteractButtonObject.ActiveSelf);
        // The probe looks for the contract on the very object whose collider was hit and does not
        // climb to its parent. A prop must therefore carry its component beside its collider.
        Assert.Null(level.Probe.currentInteractable);
        Assert.Same(child, level.Probe.currentInteractableObject);
    }

    [Fact]
    public void TheCrosshairsPivotIsTheAimPointNotItsCentre()
    {
        // A big crosshair whose pivot is its bottom-left corner, left at the middle of the screen:
        // its centre lies far up and to the right, so a thin prop dead ahead is found only through the pivot.
        using var level = new LevelFixture().Build();
        // With size 600 and pivot (0, 0) the centre lies 300 units right of and 300 units above
        // the pivot, while the post reaches only 0.01 to each side of the aim line.
        level.Probe.uiImage!.SizeDelta = new Vector2(600f, 600f);
        level.Probe.uiImage.Pivot = Vector2.Zero;
        var post = level.AddBox("Post", LevelFixture.AtProbeDistance(1f), new Vector3(0.02f, 0.02f, 0.1f));
        post.AddComponent<Key>();
        level.Host.RunFrames(2);

        Assert.True(level.InteractButtonObject.ActiveSelf);
        Assert.Same(post, level.Probe.currentInteractableObject);
    }

    [Fact]
    public void TriggerVolumeInFrontOfAPropDoesNotHideIt()
    {
        using var level = new LevelFixture().Build();
        level.AddProp<Key>("Key", LevelFixture.AtProbeDistance(2f));
        var volume = level.AddBox("Volume", LevelFixture.AtProbeDistance(0.5f), new Vector3(4f, 4f, 0.5f));
        // As a solid box, the volume would stop the ray before it reached the key. As a trigger it
        // is passed over, so volumes can overlap props without blocking them.
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        level.Host.RunFrames(2);

        Assert.True(level.InteractButtonObject.ActiveSelf);
        Assert.Equal("Get Key", level.Caption.Text);
    }

    [Fact]
    public void MissingCameraHidesTheButtonAndWarnsOnce()
    {
        using var level = new LevelFixture().Build();
        level.AddProp<Door>("Door", LevelFixture.AtProbeDistance(1f));
        level.Probe.playerCamera = null;
        // Three frames without a camera must leave one message in the log, so the warning is not
        // repeated every frame.
        level.Host.RunFrames(3);

        Assert.False(level.InteractButtonObject.ActiveSelf);
        Assert.Equal(1, level.LogSink.Count("PlayerInteraction has no camera; nothing can be aimed at."));
    }
}
