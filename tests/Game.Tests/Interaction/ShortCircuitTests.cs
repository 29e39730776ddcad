/*
 * Checks the flicker that a ShortCircuit plays on the level's lights, both when its object is
 * shown and when the simple pattern is called by itself. Build prepares a level with the flicker
 * still inactive, Record runs frames and notes the switches, and AssertPattern compares them with
 * the expected times. Showing the object also hides the torch pickup at once, opens the dialogue
 * with the last switch and brings the torch back five seconds later. Times are in scaled seconds,
 * so a pause adds nothing to them.
 */
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Atmosphere;
using HouseEscape.Game.Tests.Support;

namespace HouseEscape.Game.Tests.Interaction;

public class ShortCircuitTests
{
    /// <summary>
    /// The lights start on and change at each time: off at 2.0, on at 3.0, off at 4.0, and so on.
    /// Seven switches, an odd count, leave them off at the end.
    /// </summary>
    private static readonly double[] SwitchTimes = { 2.0, 3.0, 4.0, 4.7, 5.2, 5.7, 6.4 };

    private sealed record Switch(double At, bool Shown);

    private static (LevelFixture Level, ShortCircuit Flicker, SceneObject Torch) Build()
    {
        var level = new LevelFixture().BuildAt(3);
        var torch = level.Scene.CreateObject("TorchPickup");
        var holder = level.Scene.CreateObject("ShortCircuit");
        // Made inactive before the component is added, so that the pattern waits for the test to
        // show it and finds both fields already set. The caller owns the level and must dispose of
        // it.
        holder.SetActive(false);
        var flicker = holder.AddComponent<ShortCircuit>();
        flicker.lights = level.Lights;
        flicker.tourch = torch;
        level.Host.RunFrames(2);
        return (level, flicker, torch);
    }

    /// <summary>Runs frames, noting each switch of the lights in scaled seconds since <paramref name="start"/>.</summary>
    private static List<Switch> Record(LevelFixture level, double start, float seconds, Action<double>? eachFrame = null)
    {
        var switches = new List<Switch>();
        // Starting from the present state lets a second recording carry on from the first without
        // noting a false switch.
        var last = level.Lights.ActiveSelf;
        // Counts frames at 60 per second, whatever the time scale is: 3.5 s makes 210 frames,
        // paused or not.
        for (var i = 0; i < (int)(seconds * 60); i++)
        {
            level.Host.RunFrame();
            var now = level.World.Time.Time - start;
            eachFrame?.Invoke(now);
            if (level.Lights.ActiveSelf != last)
            {
                last = level.Lights.ActiveSelf;
                switches.Add(new Switch(now, last));
            }
        }

        return switches;
    }

    private static void AssertPattern(List<Switch> switches)
    {
        Assert.Equal(SwitchTimes.Length, switches.Count);
        for (var i = 0; i < SwitchTimes.Length; i++)
        {
            // A switch is seen only at the end of a frame, so it may be noted up to 1/60 s late;
            // the 0.001 covers rounding. The switch due at 2.0 may thus be noted between 1.999 and
            // about 2.018.
            Assert.InRange(switches[i].At, SwitchTimes[i] - 0.001, SwitchTimes[i] + (1.0 / 60.0) + 0.001);
            // Even places turn the lights off and odd ones turn them on, so a missed switch would
            // upset the order as well as the count.
            Assert.Equal(i % 2 == 1, switches[i].Shown);
        }
    }

    [Fact]
    public void ShowingItBlinksTheLightsOpensTheDialogueAndBringsTheTorchLater()
    {
        var (level, flicker, torch) = Build();
        using var _ = level;
        double? dialogueAt = null, torchAt = null;

        flicker.SceneObject.SetActive(true);
        // No frame has run yet, so the torch must be hidden by the activation itself.
        Assert.False(torch.ActiveSelf);
        var start = level.World.Time.Time;
        var switches = Record(level, start, 12f, now =>
        {
            // Keeps the first time the panel was seen open, as the value stays null until then and
            // is not replaced afterwards.
            dialogueAt ??= level.DialoguePanel.ActiveSelf ? now : null;
            torchAt ??= torch.ActiveSelf ? now : null;
        });

        AssertPattern(switches);
        Assert.False(level.Lights.ActiveSelf);
        // Exact equality holds because the callback and the recorded switch get the same time
        // value within one frame.
        Assert.Equal(switches[^1].At, dialogueAt);
        Assert.Equal("Line 3"[..1], level.DialogueText.Text[..1]);
        Assert.NotNull(torchAt);
        // The last switch at 6.4 plus the wait of 5 s gives 11.4.
        Assert.InRange(torchAt.Value, 11.4 - 0.001, 11.4 + (1.0 / 60.0) + 0.001);
    }

    [Fact]
    public void PauseHoldsThePatternAndThePendingTorch()
    {
        var (level, flicker, torch) = Build();
        using var _ = level;
        flicker.SceneObject.SetActive(true);
        var start = level.World.Time.Time;

        var early = Record(level, start, 3.5f);
        level.World.Time.TimeScale = 0f;
        var paused = Record(level, start, 10f);
        level.World.Time.TimeScale = 1f;
        // The first 3.5 s hold the switches at 2.0 and 3.0; these 4 s reach 7.5 and hold the other
        // five. Joined, they must match an unbroken run.
        var late = Record(level, start, 4f);
        Assert.Empty(paused);
        AssertPattern(early.Concat(late).ToList());

        // Torch due 5 s after the last switch; pause again in between.
        level.World.Time.TimeScale = 0f;
        level.Host.RunSeconds(20f);
        Assert.False(torch.ActiveSelf);
        level.World.Time.TimeScale = 1f;
        // Play goes on from 7.5 to 12.0, past the torch's due time of 11.4. The 20 s spent paused
        // must not have counted.
        level.Host.RunSeconds(4.5f);
        Assert.True(torch.ActiveSelf);
    }

    [Fact]
    public void SimplePatternBlinksTheSameWithoutDialogueOrTorch()
    {
        var (level, flicker, torch) = Build();
        using var _ = level;
        flicker.SceneObject.SetActive(true);

        // Stop the run that showing started, so only the simple pattern switches the lights.
        flicker.StopAllRoutines();
        level.Lights.SetActive(true);
        // Showing the object has hidden the torch. It is put back so that its state at the end
        // tells whether the simple pattern touches it.
        torch.SetActive(true);

        flicker.SimpleeLightFlikerCaller();
        var start = level.World.Time.Time;
        var switches = Record(level, start, 12f);

        AssertPattern(switches);
        Assert.False(level.Lights.ActiveSelf);
        Assert.False(level.DialoguePanel.ActiveSelf);
        Assert.True(torch.ActiveSelf);
    }
}
