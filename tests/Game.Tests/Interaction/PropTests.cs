/*
 * Checks what the key, the radio, the breaker box and the torch do to the level when used. Tests
 * build a level at a stored task index and mostly call Interact directly on a prop that stands
 * aside, so the probe plays no part in the use itself. They then read the main door, the lights,
 * the stored preferences, the task index and the banner. Effects that come within the call are
 * asserted before another frame runs, and those that come later only after one.
 */
using System.Numerics;
using HouseEscape.Engine.Audio;
using HouseEscape.Game.Interaction;
using HouseEscape.Game.Tests.Support;

namespace HouseEscape.Game.Tests.Interaction;

public class PropTests
{
    /// <summary>
    /// Keeps props off the probe's line, so that the caption can speak for the main door in front
    /// of it.
    /// </summary>
    private static readonly Vector3 Aside = new(0f, 0f, 40f);

    private static LevelFixture LevelAt(int storedTaskIndex, bool torchStored = false)
    {
        var level = new LevelFixture();
        if (torchStored)
        {
            // Has to be stored before BuildAt, because the level decides while loading whether the
            // torch was already picked.
            level.Store("Tourch", 1);
        }

        return level.BuildAt(storedTaskIndex);
    }

    [Fact]
    public void KeyUnlocksTheMainDoorCompletesAndReplacesTheBanner()
    {
        using var level = LevelAt(3);
        level.MainDoor.locked = true;
        level.MainDoor.Transform.Position = LevelFixture.AtProbeDistance(1f);
        var key = level.AddProp<Key>("Key", Aside);
        level.Host.RunFrames(2);
        Assert.Equal("Door Locked", level.Caption.Text);

        key.Interact();

        Assert.False(level.MainDoor.locked);
        // The log counts tasks from one and the index from zero: completing index 3 logs "Task 4"
        // and moves the index to 4.
        Assert.True(level.LogSink.Contains("Task 4 completed!"));
        Assert.Equal(4, level.Tasks.currentTaskIndex);
        // Completing index 3 would by itself leave "Objective 4" on the banner. The key's own text
        // has to be shown after the completion, or it would be overwritten.
        Assert.Equal("Reached to Main Door as quicky as posible ", level.BannerText);
        Assert.False(key.SceneObject.ActiveSelf);

        level.Host.RunFrame();
        Assert.Equal("Open Door", level.Caption.Text);
    }

    [Fact]
    public void RadioSlamsTheOpenMainDoorShutLocksItAndOpensTheDialogue()
    {
        using var level = LevelAt(3);
        level.MainDoor.Transform.Position = LevelFixture.AtProbeDistance(1f);
        // Sets the shut pose that the door must come back to, in the same angles as the check at
        // the end.
        level.MainDoor.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var radio = level.AddProp<Radio>("Radio", Aside);
        var music = radio.SceneObject.AddComponent<AudioSource>();
        // A looping clip of 30 s cannot run out within the test, so silence at the end can come
        // only from the radio's action.
        music.Clip = AudioClip.Silence("music", 30f, 100);
        music.Loop = true;
        level.Host.RunFrames(2);
        music.Play();

        // Mid-swing: the radio must win over the running tween.
        level.MainDoor.OpenDoor();
        level.Host.RunSeconds(0.3f);
        radio.Interact();
        level.Host.RunSeconds(1f);

        Assert.True(LevelFixture.Faces(level.MainDoor.Transform, new Vector3(-90f, 0f, 0f)));
        Assert.True(level.MainDoor.locked);
        // The slam turns the door shut and locks it but leaves isOpen true. The caption still
        // reads "Door Locked" and not "Close Door", so the lock has to be tested before the open
        // flag.
        Assert.True(level.MainDoor.isOpen);
        Assert.Equal("Door Locked", level.Caption.Text);
        Assert.True(level.DialoguePanel.ActiveSelf);
        Assert.False(music.IsPlaying);
        Assert.Equal(3, level.Tasks.currentTaskIndex);
    }

    [Fact]
    public void BreakerBoxShowsTheLightsAndOpensTheDialogueAfterItsAction()
    {
        using var level = LevelAt(3);
        var box = level.AddProp<ElectricBox>("Box", Aside);
        // Hidden first, so that the check after Interact proves a change and not the starting
        // state.
        level.Lights.SetActive(false);
        level.Host.RunFrames(2);

        box.Interact();
        Assert.True(level.Lights.ActiveSelf);
        Assert.Equal(1, level.World.Preferences.GetInt("Lights"));
        // The lights and the stored value change within the call, but the dialogue is still closed
        // here and opens in the next frame.
        Assert.False(level.DialoguePanel.ActiveSelf);

        level.Host.RunFrame();
        Assert.True(level.DialoguePanel.ActiveSelf);
        Assert.Equal(3, level.Tasks.currentTaskIndex);
        Assert.Equal("Electric Box", box.GetInteractText());
    }

    // The completion shows the new objective once, the pickup once more; index 2 withholds the first;
    // after the last task there is no new objective at all.
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    [InlineData(8, 0)]
    public void TorchPickupLightsStoresCompletesAndShowsTheNewObjective(int index, int banners)
    {
        using var level = LevelAt(index);
        var torch = level.AddProp<Tourch>("Torch", Aside);
        level.Host.RunFrames(2);
        Assert.Equal("Pick Tourch", torch.GetInteractText());
        // Read after the level has loaded, so that banners shown by the load itself do not count.
        var before = level.SoundsOf("Notification");
        var bannerBefore = level.BannerText;

        torch.Interact();

        Assert.False(torch.SceneObject.ActiveSelf);
        Assert.True(level.TorchLight.ActiveSelf);
        Assert.Equal(1, level.World.Preferences.GetInt("Tourch"));
        Assert.True(level.LogSink.Contains($"Task {index + 1} completed!"));
        Assert.Equal(index + 1, level.Tasks.currentTaskIndex);
        // From index 0 the completion and the pickup show one banner each, which gives 2. From
        // index 1 the completion moves to index 2 and stays quiet, which gives 1. From index 8,
        // the last, there is no next objective, so the count is 0 and the old text stays.
        Assert.Equal(banners, level.SoundsOf("Notification") - before);
        Assert.Equal(banners > 0 ? $"Objective {index + 1}" : bannerBefore, level.BannerText);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LevelLoadShowsTheTorchButtonOnlyOnceTheTorchWasPicked(bool stored)
    {
        using var level = LevelAt(3, torchStored: stored);
        var torch = level.AddProp<Tourch>("Torch", LevelFixture.AtProbeDistance(1f));
        level.Host.RunFrames(3);

        Assert.Equal(stored, level.TorchButton.ActiveSelf);
        Assert.Equal(stored, level.TorchLight.ActiveSelf);

        // A stored torch hides the pickup so a second pickup cannot complete the current task.
        Assert.Equal(!stored, torch.SceneObject.ActiveSelf);
        // The torch stands one unit ahead of the probe, well in reach, so the button is hidden
        // only because the pickup itself is.
        Assert.Equal(!stored, level.InteractButtonObject.ActiveSelf);
    }
}
