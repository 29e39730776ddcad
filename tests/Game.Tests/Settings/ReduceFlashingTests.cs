/*
 * Plays the level's short circuit twice, with reduced flashing off and on, and compares the two
 * runs. Play saves the settings, resumes the level at a stored task, then steps the host frame by
 * frame and records each change of the lights, dialogue and torch with its time. The test holds
 * both runs to the same timetable, log and stored values, and lets only the brightness of
 * returning lights differ.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;
using HouseEscape.Game.Atmosphere;
using HouseEscape.Game.Level;
using HouseEscape.Game.Scenes;
using HouseEscape.Game.Settings;

namespace HouseEscape.Game.Tests.Settings;

/// <summary>The real level's flicker with reduce-flashing off and on: the same waits and story, softer light.</summary>
public sealed class ReduceFlashingTests
{
    // Seconds after the flicker starts: the lights' switches, the dialogue, the torch.
    private static readonly (double At, string What)[] Expected =
    {
        (2.0, "lights off"), (3.0, "lights on"), (4.0, "lights off"), (4.7, "lights on"),
        (5.2, "lights off"), (5.7, "lights on"), (6.4, "lights off"), (6.4, "dialogue"), (11.4, "torch"),
    };

    /// <summary>
    /// What one playthrough leaves to compare. BrightnessAfterShows has one entry per time the
    /// lights come on, as a share of full intensity.
    /// </summary>
    private sealed record Run(List<(double At, string What)> Events, List<string> Log, string Stored, List<float> BrightnessAfterShows);

    [Fact]
    public void TheFlickerKeepsItsWaitsLogAndStoredValuesWithReduceFlashingOn()
    {
        var off = Play(reduceFlashing: false);
        var on = Play(reduceFlashing: true);

        foreach (var run in new[] { off, on })
        {
            Assert.Equal(Expected.Length, run.Events.Count);
            for (var i = 0; i < Expected.Length; i++)
            {
                Assert.Equal(Expected[i].What, run.Events[i].What);
                // Changes are seen only at frame ends, so an event may be noted up to one frame
                // (1/60 s) late, never early. The 0.001 absorbs rounding.
                Assert.InRange(run.Events[i].At, Expected[i].At - 0.001, Expected[i].At + (1.0 / 60.0) + 0.001);
            }
        }

        Assert.Equal(off.Events, on.Events);
        Assert.Equal(off.Log, on.Log);
        Assert.Equal(off.Stored, on.Stored);

        // Off, a light shown again is at full brightness at once; on, it comes up over a few frames.
        Assert.All(off.BrightnessAfterShows, b => Assert.Equal(1f, b));
        Assert.All(on.BrightnessAfterShows, b => Assert.InRange(b, 0f, 0.2f));
    }

    private static Run Play(bool reduceFlashing)
    {
        using var dir = new TempFolder();

        // Its own block, so the host closes before the folder goes.
        {
            // Saved before the host exists, so the world finds the setting already in its folder.
            new PlayerSettings { ReduceFlashing = reduceFlashing, NoticeSeen = true }.Save(dir, new Engine.Logging.Log());
            using var host = new HeadlessHost(dir);
            // Must be stored before the level loads, since the level resumes from this index.
            host.World.Preferences.SetInt(TaskManager.CurrentTaskIndexKey, 2);
            host.World.Preferences.Save();
            GameScenes.RegisterAll(host.World);
            var level = host.World.Scenes.LoadNow(GameInfo.LevelScene);
            var flicker = level.Find("ShortCircuit")!.GetComponent<ShortCircuit>()!;
            var lights = flicker.lights!;
            var torch = flicker.tourch!;
            var houseLight = Lights(lights)[0];
            // Read before the first frame, so the shares below are measured against the intensity
            // the level was built with.
            var full = houseLight.Intensity;
            var dialogue = GameManager.Of(host.World)!.taskManager!.dialoguePanel!;
            host.RunFrame();
            // Taking off the first frame's length makes the start the moment that frame began,
            // from which the expected times count.
            var start = host.World.Time.Time - host.World.Time.DeltaTime;

            var events = new List<(double, string)>();
            var brightness = new List<float>();
            bool wasLit = lights.ActiveSelf, wasTalking = dialogue.ActiveSelf, hadTorch = torch.ActiveSelf;
            // 720 steps are 12 s at 60 frames a second, enough to pass the torch at 11.4 s.
            for (var i = 0; i < 12 * 60; i++)
            {
                host.RunFrame();
                // Read before the extra frame that a return of the lights runs, so the event keeps
                // the time of the frame that showed it. Four decimals keep float noise out of the
                // exact comparison of the two runs.
                var now = Math.Round(host.World.Time.Time - start, 4);
                if (lights.ActiveSelf != wasLit)
                {
                    wasLit = lights.ActiveSelf;
                    events.Add((now, wasLit ? "lights on" : "lights off"));
                    if (wasLit)
                    {
                        // What the next frame draws, the first with the lights back.
                        host.RunFrame();
                        brightness.Add(houseLight.Intensity / full);
                    }
                }

                if (dialogue.ActiveSelf && !wasTalking)
                {
                    events.Add((now, "dialogue"));
                }

                wasTalking = dialogue.ActiveSelf;
                if (torch.ActiveSelf && !hadTorch)
                {
                    events.Add((now, "torch"));
                }

                hadTorch = torch.ActiveSelf;
            }

            // Each run has its own temporary folder, so messages that name it would differ between
            // runs and are left out.
            var log = host.World.MemoryLog.Messages.Where(m => !m.Contains(dir, StringComparison.Ordinal)).ToList();
            // Sorted by key, so the order of storage cannot make two equal sets look different.
            var stored = string.Join(",", host.World.Preferences.Keys.Order().Select(k => k + "=" + host.World.Preferences.GetInt(k, -1)));
            return new Run(events, log, stored, brightness);
        }
    }

    private static List<Light> Lights(SceneObject group)
    {
        var found = new List<Light>();
        // Inactive lights are included, so the list does not depend on whether the group is lit
        // when it is read.
        group.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }
}
