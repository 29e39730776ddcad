/*
 * Pins down how PlayerSettings is written to and read from its JSON file, how it treats bad or
 * damaged content, and how key bindings and the resolution row behave. Most tests put a file in a
 * temporary folder or save one there, load it, and compare the result. Every load and save gets
 * the same log, whose sink keeps the messages so that a test can check what was reported or that
 * nothing was. The test runner makes a new instance per case, so folder, log and messages start
 * empty each time.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Game.Level;
using HouseEscape.Game.Settings;

namespace HouseEscape.Game.Tests.Settings;

public sealed class PlayerSettingsTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly Log log = new();
    private readonly MemoryLogSink lines = new();

    public PlayerSettingsTests()
    {
        // Attached before any test body runs, so the sink also holds what the first load or save
        // reports.
        log.AddSink(lines);
    }

    public void Dispose() => dir.Dispose();

    private string FilePath => Path.Combine(dir, PlayerSettings.FileName);

    [Fact]
    public void EverySettingSurvivesASaveAndALoad()
    {
        // Values such as field of view 90 (default 65) and head bob 0 (default 1) differ from the
        // defaults, so a setting lost on the way shows up as its default below.
        var s = new PlayerSettings
        {
            MouseSensitivity = 2.5f, InvertY = true, LookSmoothing = 0.4f, FieldOfView = 90f, HeadBob = 0f,
            Brightness = 1.2f, MasterVolume = 0.3f, MusicVolume = 0.2f, EffectsVolume = 0.9f,
            WindowMode = WindowMode.Borderless, RenderScale = 0.75f, VSync = true, FrameCap = 144, TextSize = 1.25f,
            ReduceFlashing = true, NoticeSeen = true, ShowObjective = true, BrightnessCalibrated = true,
        };
        s.Bind(PlayerAction.Interact, "Q");
        Assert.True(s.Save(dir, log));

        var back = PlayerSettings.Load(dir, log, TimeProvider.System);

        Assert.Equal(
            (2.5f, true, 0.4f, 90f, 0f, 1.2f, 0.3f, 0.2f, 0.9f, WindowMode.Borderless, 0.75f, true, 144, 1.25f, true, true, true, true),
            (back.MouseSensitivity, back.InvertY, back.LookSmoothing, back.FieldOfView, back.HeadBob, back.Brightness,
                back.MasterVolume, back.MusicVolume, back.EffectsVolume, back.WindowMode, back.RenderScale, back.VSync,
                back.FrameCap, back.TextSize, back.ReduceFlashing, back.NoticeSeen, back.ShowObjective, back.BrightnessCalibrated));
        Assert.Equal("Q", back.Keys[PlayerAction.Interact]);
        // Next was not bound again, so its default key must come back beside the changed one.
        Assert.Equal("Space", back.Keys[PlayerAction.Next]);
        Assert.DoesNotContain(lines.Messages, m => m.Contains("setting", StringComparison.OrdinalIgnoreCase));
        // A finished save leaves no temporary file next to the settings file.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    // The file's exact text: players' files and their hand edits rely on these names, this order
    // and these forms (numbers as numbers, the window mode and the keys by name).
    [Fact]
    public void TheFileKeepsItsNamesOrderAndValueForms()
    {
        // Settings not named here are written too, with their defaults, which is why the expected
        // text also fixes values such as FieldOfView 65 and TextSize 1. Changing a default breaks
        // this test.
        var s = new PlayerSettings { MouseSensitivity = 2.5f, LookSmoothing = 0.4f, Brightness = 1.2f, WindowMode = WindowMode.Borderless, RenderScale = 0.5f, FrameCap = 144, VSync = true };
        s.Bind(PlayerAction.Interact, "Q");
        s.Bind(PlayerAction.Next, "\"<&>\"");

        Assert.True(s.Save(dir, log));

        string[] expected =
        [
            "{",
            "  \"MouseSensitivity\": 2.5,",
            "  \"InvertY\": false,",
            "  \"LookSmoothing\": 0.4,",
            "  \"FieldOfView\": 65,",
            "  \"HeadBob\": 1,",
            "  \"Brightness\": 1.2,",
            "  \"MasterVolume\": 1,",
            "  \"MusicVolume\": 1,",
            "  \"EffectsVolume\": 1,",
            "  \"WindowMode\": \"Borderless\",",
            "  \"RenderScale\": 0.5,",
            "  \"VSync\": true,",
            "  \"FrameCap\": 144,",
            "  \"TextSize\": 1,",
            "  \"ReduceFlashing\": false,",
            "  \"NoticeSeen\": false,",
            "  \"BrightnessCalibrated\": false,",
            "  \"ShowObjective\": false,",
            "  \"RecordSessions\": true,",
            "  \"Keys\": {",
            "    \"MoveForward\": \"W\",",
            "    \"MoveBack\": \"S\",",
            "    \"MoveLeft\": \"A\",",
            "    \"MoveRight\": \"D\",",
            "    \"Sprint\": \"LeftShift\",",
            "    \"Interact\": \"Q\",",
            "    \"Next\": \"\\u0022\\u003C\\u0026\\u003E\\u0022\",",
            "    \"Torch\": \"F\",",
            "    \"Objective\": \"O\",",
            "    \"Pause\": \"Escape\"",
            "  }",
            "}",
        ];
        // Join puts no line break after the last brace, so the file must end right there, and its
        // line breaks must be the platform's own.
        Assert.Equal(string.Join(Environment.NewLine, expected), File.ReadAllText(FilePath));
    }

    [Fact]
    public void NewSettingsLeaveTheResolutionToTheMachineAndSaveItAsAuto()
    {
        // The folder holds no file yet, so this load gives plain defaults.
        var fresh = PlayerSettings.Load(dir, log, TimeProvider.System);
        Assert.True(fresh.IsAutoRenderScale);
        Assert.True(fresh.Save(dir, log));

        Assert.Contains("\"RenderScale\": \"Auto\"", File.ReadAllText(FilePath), StringComparison.Ordinal);
        Assert.True(PlayerSettings.Load(dir, log, TimeProvider.System).IsAutoRenderScale);
    }

    // A file from before "Auto" keeps its share; only a bad value falls back to the new default.
    [Theory]
    [InlineData("{\"RenderScale\": 0.5}", 0.5f)]
    [InlineData("{\"RenderScale\": 1}", 1f)]
    [InlineData("{\"RenderScale\": 0}", 0.25f)]
    [InlineData("{\"RenderScale\": 7}", 1f)]
    [InlineData("{\"RenderScale\": \"auto\"}", PlayerSettings.AutoRenderScale)]
    [InlineData("{\"RenderScale\": \"sharp\"}", PlayerSettings.AutoRenderScale)]
    [InlineData("{\"FieldOfView\": 90}", PlayerSettings.AutoRenderScale)]
    public void AStoredResolutionIsKeptAndOnlyAMissingOrBadOneIsAuto(string json, float scale)
    {
        // Numbers are clamped to 0.25 to 1, so 0 loads as 0.25 and 7 as 1. The word auto is
        // accepted in lower case, while an unknown word or a missing entry gives the automatic
        // scale.
        File.WriteAllText(FilePath, json);

        Assert.Equal(scale, PlayerSettings.Load(dir, log, TimeProvider.System).RenderScale);
    }

    /// <summary>
    /// The steps run Auto, 0.25, 0.5, 0.75, 1 and stop at both ends. A share between two steps
    /// moves to the next one in the chosen direction: 0.6 goes up to 0.75 or down to 0.5.
    /// </summary>
    [Theory]
    [InlineData(PlayerSettings.AutoRenderScale, 1, 0.25f)]
    [InlineData(0.25f, -1, PlayerSettings.AutoRenderScale)]
    [InlineData(PlayerSettings.AutoRenderScale, -1, PlayerSettings.AutoRenderScale)]
    [InlineData(1f, 1, 1f)]
    [InlineData(0.6f, 1, 0.75f)]
    [InlineData(0.6f, -1, 0.5f)]
    [InlineData(0.3f, -1, 0.25f)]
    public void TheResolutionRowStepsThroughAutoAndTheFixedShares(float from, int step, float to) =>
        Assert.Equal(to, SettingsPanel.NextScale(from, step));

    /// <summary>
    /// Field of view is held to 60 to 100 and sensitivity to at most 5. A value of the wrong type,
    /// null, or a number too large such as 1e999 takes its own default (65 or 1) without touching
    /// its neighbour.
    /// </summary>
    [Theory]
    [InlineData("{\"FieldOfView\": 20}", 60f, 1f)]
    [InlineData("{\"FieldOfView\": 400, \"MouseSensitivity\": 99}", 100f, 5f)]
    [InlineData("{\"FieldOfView\": \"wide\", \"MouseSensitivity\": 2}", 65f, 2f)]
    [InlineData("{\"FieldOfView\": 1e999, \"MouseSensitivity\": null}", 65f, 1f)]
    [InlineData("{\"Unknown\": 1}", 65f, 1f)]
    public void EachValueIsClampedOrTakesItsDefaultOnItsOwn(string json, float fov, float sensitivity)
    {
        File.WriteAllText(FilePath, json);

        var s = PlayerSettings.Load(dir, log, TimeProvider.System);

        Assert.Equal((fov, sensitivity), (s.FieldOfView, s.MouseSensitivity));
        Assert.True(File.Exists(FilePath), "a file with some good values is not set aside");
    }

    // Written byte for byte (each char one byte), so a file can hold what no string can: a byte order
    // mark, a stray 0xFF, a file cut off mid-value.
    [Theory]
    [InlineData("\u00ef\u00bb\u00bf{\"FieldOfView\": 90, \"MouseSensitivity\": 2}", 2f, "", false)]
    [InlineData("{\"FieldOfView\": 90, \"MouseSensitivity\": 2, \"WindowMode\": \"Full\u00ffscreen\"}", 2f, "not UTF-8", false)]
    [InlineData("{\"Full\u00ff\": 1, \"FieldOfView\": 90, \"MouseSensitivity\": 2}", 2f, "not UTF-8", false)]
    [InlineData("{\"FieldOfView\": 90, \"Keys\": {\"Interact\": \"\u00ff\"}, \"MouseSensitivity\": 2}", 2f, "not UTF-8", false)]
    [InlineData("{\"FieldOfView\": 90, \"WindowMode\": \"Borderl", 1f, "Kept the 1 settings", true)]
    [InlineData("{\"FieldOfView\": 90, \"MouseSensitivity\": 2}}", 2f, "Kept the 2 settings", true)]
    public void DamagePartWayKeepsEveryValueReadBeforeItAndSaysSo(string bytes, float sensitivity, string says, bool setAside)
    {
        File.WriteAllBytes(FilePath, System.Text.Encoding.Latin1.GetBytes(bytes));

        var s = PlayerSettings.Load(dir, log, TimeProvider.System);

        // Field of view comes first in each case and must survive. The window mode and the
        // Interact key expect their defaults, because their entries are damaged or absent.
        Assert.Equal((90f, sensitivity, WindowMode.Windowed, "E"), (s.FieldOfView, s.MouseSensitivity, s.WindowMode, s.Keys[PlayerAction.Interact]));
        // A bad byte inside a string costs only that entry and the file stays. Broken structure,
        // such as a value cut off or a second closing brace, moves the file away even though the
        // values read so far are kept.
        Assert.Equal(setAside, !File.Exists(FilePath));
        if (says.Length == 0)
        {
            // Only the byte order mark case has no expected text: it is a normal file and must log
            // nothing at all.
            Assert.Empty(lines.Entries);
        }
        else
        {
            Assert.Contains(lines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"'{FilePath}'", StringComparison.Ordinal) && e.Message.Contains(says, StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void ADamagedFileIsSetAsideWithAWarningAndTheDefaultsAreUsed(string content)
    {
        // None of the three contents is a JSON object: plain text, an array and an empty file.
        // With no value to keep, the file must move to a .corrupt- name, leaving one copy.
        File.WriteAllText(FilePath, content);

        var s = PlayerSettings.Load(dir, log, TimeProvider.System);

        Assert.Equal(65f, s.FieldOfView);
        Assert.False(File.Exists(FilePath));
        Assert.Single(Directory.GetFiles(dir, PlayerSettings.FileName + ".corrupt-*"));
        Assert.Contains(lines.Messages, m => m.Contains("set aside", StringComparison.Ordinal));
    }

    [Fact]
    public void TwoActionsOnOneKeyAreBothInConflict()
    {
        var s = new PlayerSettings();
        Assert.False(s.HasConflict(PlayerAction.Torch));

        // Lower case on purpose: Interact has E by default, and the clash must be found whatever
        // the case.
        s.Bind(PlayerAction.Torch, "e");

        Assert.True(s.HasConflict(PlayerAction.Torch));
        Assert.True(s.HasConflict(PlayerAction.Interact));
        Assert.False(s.HasConflict(PlayerAction.Next));
    }

    [Fact]
    public void TheEndingsContinueLeavesTheSettingsFileAsItWas()
    {
        using var host = new HeadlessHost(dir);
        var settings = PlayerSettings.Of(host.World);
        settings.FieldOfView = 88f;
        settings.Changed();
        settings.Save(host.World);
        // Taken before progress is stored and the ending runs, so any later write that changes the
        // settings file shows as a difference.
        var before = File.ReadAllBytes(FilePath);
        host.World.Preferences.SetInt("CurrentTaskIndex", 8);

        var fader = host.World.Scenes.BuildAdditive("ending", scene => { }).CreateObject("Fader").AddComponent<ScreenFader>();
        host.RunFrame();
        // Called directly because this bare scene has no button. It must clear every stored
        // preference, the task index included, while the settings live on in their own file.
        fader.OnContinueButtonPressed();

        Assert.Equal(0, host.World.Preferences.Count);
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal(88f, PlayerSettings.Load(dir, log, TimeProvider.System).FieldOfView);
    }
}
