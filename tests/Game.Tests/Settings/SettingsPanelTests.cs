/*
 * Drives the settings screen by its buttons, as a player would, and checks the labels, the panels
 * and the saved file. The constructor loads the real level and lets it run for half a second; each
 * test then pauses the game and opens the settings from the pause panel. Click and Text find
 * objects by name in the active scene, so they follow along when the scene changes.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Level;
using HouseEscape.Game.Scenes;
using HouseEscape.Game.Settings;

namespace HouseEscape.Game.Tests.Settings;

/// <summary>The settings screen in the real level, reached from the pause panel, writing the real file.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly HeadlessHost host;

    public SettingsPanelTests()
    {
        host = new HeadlessHost(dir);
        GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadNow(GameInfo.LevelScene);
        host.RunSeconds(0.5f);
    }

    public void Dispose()
    {
        // The host goes first, because its data lies in the folder that is deleted next.
        host.Dispose();
        dir.Dispose();
    }

    private string FilePath => Path.Combine(dir, PlayerSettings.FileName);

    private Button ButtonNamed(string name) => host.World.Scenes.ActiveScene!.Find(name)!.GetComponent<Button>()!;

    private string Text(string name) => host.World.Scenes.ActiveScene!.Find(name)!.GetComponent<TextLabel>()!.Text;

    private void Click(string name)
    {
        Assert.True(ButtonNamed(name).Click(), $"{name} could not be clicked");
        // The click's effects may need a frame to show, so the checks after a Click see the state
        // one frame later.
        host.RunFrame();
    }

    [Fact]
    public void ASettingChangedOnTheScreenIsWrittenAndSurvivesTheEndingsContinue()
    {
        var gm = GameManager.Of(host.World)!;
        gm.PauseScreen();
        host.RunFrame();
        Click("SettingsButton");
        Click("More Field of view");
        Click("More Field of view");
        // Two steps of 5 up from the default of 65.
        Assert.Equal("75", Text("Value Field of view"));
        Click("BackButton");
        var written = File.ReadAllBytes(FilePath);
        Assert.Equal(75f, PlayerSettings.Load(dir, host.World.Log, TimeProvider.System).FieldOfView);

        gm.Resume();
        gm.screenFader!.StartFadeAndShowText("You Escaped...");
        // Gives the ending's fade time to bring up the Continue button, which the next step must
        // be able to click.
        host.RunSeconds(2f);
        Click("ContinueButton");

        Assert.Equal(0, host.World.Preferences.Count);
        Assert.Equal(written, File.ReadAllBytes(FilePath));
        // Looked up after Continue in the scene that is active by then, so the setting is seen to
        // reach a camera in play, not only the file.
        Assert.Equal(75f, host.World.Scenes.ActiveScene!.Find("PlayerCamera")!.GetComponent<Engine.Rendering.Camera>()!.FieldOfView);
    }

    [Fact]
    public void RebindingTakesTheNextKeyAndShowsAConflict()
    {
        GameManager.Of(host.World)!.PauseScreen();
        host.RunFrame();
        Click("SettingsButton");
        Click("RebindTorch");
        Assert.Equal("press a key...", Text("KeyValueTorch"));

        // Stands for the key press the rebinding waits for. E already belongs to Interact, so both
        // rows must show the clash.
        host.World.Input.LastKeyName = "E";
        host.RunFrame();

        Assert.Equal("E (twice!)", Text("KeyValueTorch"));
        Assert.Equal("E (twice!)", Text("KeyValueInteract"));
        // The new key is in the file while the screen is still open.
        Assert.Contains("\"Torch\": \"E\"", File.ReadAllText(FilePath), StringComparison.Ordinal);

        // The pause key leaves a rebinding without binding it, then closes the screen.
        Click("RebindNext");
        // The first click only ends the rebinding, so Next keeps Space and the panel stays open;
        // the second closes the panel and leaves the pause screen showing.
        Click("BackButton");
        Assert.Equal("Space", Text("KeyValueNext"));
        Assert.True(host.World.Scenes.ActiveScene!.Find(SettingsPanel.ObjectName)!.ActiveSelf);
        Click("BackButton");
        Assert.False(host.World.Scenes.ActiveScene!.Find(SettingsPanel.ObjectName)!.ActiveSelf);
        Assert.True(GameManager.Of(host.World)!.pauseScreen!.ActiveSelf);
    }

    [Fact]
    public void TheBrightnessScreenOpensFromSettingsAndThePauseKeyLeavesOnlyIt()
    {
        GameManager.Of(host.World)!.PauseScreen();
        host.RunFrame();
        Click("SettingsButton");
        Click("CalibrateBrightness");
        var calibration = host.World.Scenes.ActiveScene!.Find(BrightnessCalibration.ObjectName)!;
        Assert.True(calibration.ActiveInHierarchy);
        Click("Brighter");
        Assert.Equal("105%", Text("Value"));

        // One press must close only the top screen. If both screens acted on it, the settings
        // panel would vanish too.
        host.World.Input.Press(Engine.Input.InputAction.Pause);
        host.RunFrame();

        Assert.False(calibration.ActiveSelf);
        Assert.True(host.World.Scenes.ActiveScene!.Find(SettingsPanel.ObjectName)!.ActiveSelf, "the settings screen stays open under it");
        Assert.Equal("105%", Text("Value Brightness"));
        var stored = PlayerSettings.Load(dir, host.World.Log, TimeProvider.System);
        Assert.Equal(1.05f, stored.Brightness, 3);
        // Leaving by the pause key also counts as having calibrated.
        Assert.True(stored.BrightnessCalibrated);
    }
}
