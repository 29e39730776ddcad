/*
 * Checks the two kinds of trigger volume: Trigger opens the dialogue for a body with any of the
 * tested tags, while EndTrigger answers the player alone and acts two seconds later. A test builds
 * a level at task index 3, sets a volume at Inside and a body at Outside, and lets two frames pass
 * before the first entry. Enter then carries the body across, and the test runs the clock forward
 * and reads the dialogue panel and the main door. Times are counted from the last frame of Enter,
 * the one that puts the body inside.
 */
using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;
using HouseEscape.Game.Level;
using HouseEscape.Game.Tests.Support;

namespace HouseEscape.Game.Tests.Interaction;

public class LevelTriggerTests
{
    /// <summary>
    /// Must stay clear of the volume: the box around Inside reaches only one unit to each side, so
    /// a body here is plainly out of it.
    /// </summary>
    private static readonly Vector3 Outside = new(0f, 0f, -30f);
    private static readonly Vector3 Inside = new(20f, 0f, 20f);

    private static T AddVolume<T>(LevelFixture level)
        where T : Component, new()
    {
        var volume = level.AddBox("Volume", Inside, new Vector3(2f, 2f, 2f));
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        return volume.AddComponent<T>();
    }

    private static SceneObject AddBody(LevelFixture level, string tag)
    {
        var body = level.AddBox("Body", Outside, new Vector3(0.5f, 1.8f, 0.5f));
        body.Tag = tag;
        body.GetComponent<BoxCollider>()!.ReportsTriggers = true;
        return body;
    }

    /// <summary>
    /// The frame spent at Outside is what makes a repeated call count as a new entry, since the
    /// body may still stand inside from the call before. A call therefore costs two frames.
    /// </summary>
    private static void Enter(LevelFixture level, SceneObject body)
    {
        body.Transform.Position = Outside;
        level.Host.RunFrame();
        body.Transform.Position = Inside;
        level.Host.RunFrame();
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Untagged")]
    public void TriggerOpensTheDialogueForAnythingAndRestartsTheLineOnEachEntry(string tag)
    {
        using var level = new LevelFixture().BuildAt(3);
        AddVolume<Trigger>(level);
        var body = AddBody(level, tag);
        level.Host.RunFrames(2);
        Assert.False(level.DialoguePanel.ActiveSelf);

        Enter(level, body);
        Assert.True(level.DialoguePanel.ActiveSelf);
        // Half a second is ample for six characters at 0.05 s apiece.
        level.Host.RunSeconds(0.5f);
        Assert.Equal("Line 3", level.DialogueText.Text);

        Enter(level, body);
        Assert.True(level.DialogueText.Text.Length < "Line 3".Length);
        Assert.StartsWith(level.DialogueText.Text, "Line 3", StringComparison.Ordinal);
    }

    [Fact]
    public void EndTriggerIgnoresEverythingButThePlayer()
    {
        using var level = new LevelFixture().BuildAt(3);
        AddVolume<EndTrigger>(level);
        var body = AddBody(level, "Untagged");
        level.Host.RunFrames(2);

        Enter(level, body);
        // Runs past the two-second delay, so that an action wrongly started by this body would
        // have shown itself.
        level.Host.RunSeconds(3f);

        Assert.False(level.DialoguePanel.ActiveSelf);
        Assert.False(level.MainDoor.locked);
    }

    [Fact]
    public void EndTriggerShutsAndLocksTheMainDoorTwoSecondsAfterThePlayerEnters()
    {
        using var level = new LevelFixture().BuildAt(3);
        AddVolume<EndTrigger>(level);
        var player = AddBody(level, "Player");
        // Puts the door in front of the probe, so that the caption can report its state at the
        // end.
        level.MainDoor.Transform.Position = LevelFixture.AtProbeDistance(1f);
        level.Host.RunFrames(2);
        level.MainDoor.OpenDoor();
        level.Host.RunSeconds(1f);

        Enter(level, player);
        // Stops at 1.9 s, just short of the delay; the 0.2 s further down carries the clock to 2.1
        // s.
        level.Host.RunSeconds(1.9f);
        Assert.False(level.MainDoor.locked);
        Assert.False(level.DialoguePanel.ActiveSelf);

        level.Host.RunSeconds(0.2f);
        Assert.True(level.MainDoor.locked);
        // The door is back at its shut angle, yet isOpen keeps the value that OpenDoor gave it.
        // Code that needs the door's pose after this trigger cannot go by the flag.
        Assert.True(level.MainDoor.isOpen);
        Assert.True(LevelFixture.Faces(level.MainDoor.Transform, new Vector3(-90f, 0f, 0f)));
        Assert.True(level.DialoguePanel.ActiveSelf);
        // The caption is checked only after another frame has run, because the probe rewrites it
        // as frames run and not when the door changes.
        level.Host.RunFrame();
        Assert.Equal("Door Locked", level.Caption.Text);
    }

    [Fact]
    public void TwoEntriesWithinTwoSecondsRunTheDelayedActionTwice()
    {
        using var level = new LevelFixture().BuildAt(3);
        AddVolume<EndTrigger>(level);
        var player = AddBody(level, "Player");
        level.Host.RunFrames(2);

        Enter(level, player);
        level.Host.RunSeconds(1f);
        // The second entry comes about 1.03 s after the first, so the two actions fall due at
        // about 2.0 s and 3.03 s. The checks are made at about 2.08 s and 3.08 s, one after each.
        Enter(level, player);
        level.Host.RunSeconds(1.05f);
        Assert.True(level.MainDoor.locked);

        // Undo the first run; the second one must lock the door again a second later.
        level.MainDoor.locked = false;
        level.Host.RunSeconds(1f);
        Assert.True(level.MainDoor.locked);
    }

    [Fact]
    public void PauseHoldsTheEndTriggersDelay()
    {
        using var level = new LevelFixture().BuildAt(3);
        AddVolume<EndTrigger>(level);
        var player = AddBody(level, "Player");
        level.Host.RunFrames(2);

        Enter(level, player);
        level.Host.RunSeconds(1f);
        level.World.Time.TimeScale = 0f;
        // The host still runs frames here, but scaled time stands still. The delay has used 1 s
        // before the pause, so after it 0.9 s must not be enough and 0.2 s more must be.
        level.Host.RunSeconds(10f);
        Assert.False(level.MainDoor.locked);

        level.World.Time.TimeScale = 1f;
        level.Host.RunSeconds(0.9f);
        Assert.False(level.MainDoor.locked);
        level.Host.RunSeconds(0.2f);
        Assert.True(level.MainDoor.locked);
    }
}
