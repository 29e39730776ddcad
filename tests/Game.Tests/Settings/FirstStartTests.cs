/*
 * Boots the game headless on a temporary folder and checks which first-start screens appear and
 * when the menu scene replaces the boot scene. Boot makes a host and loads the boot scene, Shown
 * and Click find objects by name in the active scene, and ActiveIndex tells which scene is loaded.
 * What a later boot remembers reaches it through the settings file in that folder, which each test
 * instance owns and removes.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Scenes;
using HouseEscape.Game.Settings;

namespace HouseEscape.Game.Tests.Settings;

/// <summary>The boot scene on a fresh install: the notice, then the brightness screen, once; the menu waits for them.</summary>
public sealed class FirstStartTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    private static HeadlessHost Boot(string dir)
    {
        var host = new HeadlessHost(dir);
        GameScenes.RegisterAll(host.World);
        host.World.Scenes.LoadNow(GameInfo.BootScene);
        return host;
    }

    /// <summary>
    /// Gives null both when no object has the name and when the object or one of its parents is
    /// inactive, so Assert.Null here means not visible, not missing.
    /// </summary>
    private static SceneObject? Shown(HeadlessHost host, string name) =>
        host.World.Scenes.ActiveScene!.Find(name) is { ActiveInHierarchy: true } obj ? obj : null;

    private static void Click(HeadlessHost host, string name)
    {
        Assert.True(Shown(host, name)!.GetComponent<Button>()!.Click(), $"{name} could not be clicked");
        host.RunFrame();
    }

    private static int ActiveIndex(HeadlessHost host) => host.World.Scenes.Loaded[0].BuildIndex;

    [Theory]
    [InlineData(1f, 5f)] // done early: the menu comes at its usual time
    [InlineData(8f, 8f)] // still calibrating at 5 s: the menu waits
    public void TheNoticeThenTheBrightnessScreenShowOnceAndTheMenuWaitsForThem(float doneAt, float menuAt)
    {
        using (var host = Boot(dir))
        {
            host.RunFrame();
            Assert.NotNull(Shown(host, PhotosensitivityNotice.ObjectName));
            Assert.Null(Shown(host, BrightnessCalibration.ObjectName));

            Click(host, "NoticeOkButton");
            Assert.NotNull(Shown(host, BrightnessCalibration.ObjectName));
            var symbol = Shown(host, "Symbol")!.GetComponent<Image>()!;
            var before = symbol.Color.R;
            Click(host, "Brighter");
            Click(host, "Brighter");
            Assert.True(symbol.Color.R > before, "the symbol shows the brightness it is set to");

            // The waits count from the host's start, so time already used is taken off. With
            // doneAt 1 the second wait stops near 4.95 s, still in the boot scene, and 0.1 s more
            // passes 5 s. With doneAt 8 the click's own frame already goes past 8 s, so the second
            // wait comes out negative.
            host.RunSeconds(doneAt - (float)host.World.Time.UnscaledTime);
            Assert.Equal(GameInfo.BootScene, ActiveIndex(host));
            Click(host, "CalibrationDone");
            host.RunSeconds(menuAt - (float)host.World.Time.UnscaledTime - 0.05f);
            Assert.Equal(GameInfo.BootScene, ActiveIndex(host));
            host.RunSeconds(0.1f);
            Assert.Equal(GameInfo.MenuScene, ActiveIndex(host));
        }

        var stored = PlayerSettings.Load(dir, new Engine.Logging.Log(), TimeProvider.System);
        // Brightness starts at 1 and each of the two Brighter clicks adds 0.05, which gives 1.1.
        Assert.Equal((true, true, 1.1f), (stored.NoticeSeen, stored.BrightnessCalibrated, stored.Brightness));

        using (var again = Boot(dir))
        {
            again.RunFrame();
            Assert.Null(Shown(again, PhotosensitivityNotice.ObjectName));
            Assert.Null(Shown(again, BrightnessCalibration.ObjectName));
            again.RunSeconds(5.1f);
            Assert.Equal(GameInfo.MenuScene, ActiveIndex(again));
        }
    }

    [Fact]
    public void APlayerWhoReadTheNoticeBeforeStillGetsTheBrightnessScreen()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PlayerSettings.FileName), "{\"NoticeSeen\": true}");
        using var host = Boot(dir);
        host.RunFrame();

        Assert.Null(Shown(host, PhotosensitivityNotice.ObjectName));
        Assert.NotNull(Shown(host, BrightnessCalibration.ObjectName));
    }

}
