/*
 * Checks the front-end scenes on a headless host: the boot scene's timed hand-over to the menu,
 * the loading overlay as first built, and the painted loading pictures. The constructor registers
 * the game's scenes, so a test can load one by build index and then move time on with RunSeconds
 * or RunFrame. xUnit creates the class anew for each test case, so no host or world is shared
 * between them.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.FrontEnd;
using HouseEscape.Game.Scenes;
using HouseEscape.Game.Settings;
using HouseEscape.Game.Tests.Support;

namespace HouseEscape.Game.Tests.FrontEnd;

public sealed class FrontEndSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private int levelBuilds;

    public FrontEndSceneTests()
    {
        GameScenes.RegisterAll(host.World, _ => levelBuilds++);
    }

    public void Dispose()
    {
        host.Dispose();
    }

    private int ActiveIndex => host.World.Scenes.Loaded[0].BuildIndex;

    [Fact]
    public void BootLoadsTheMenuFiveSecondsAfterItsFirstFrame()
    {
        // Added before the load, so the boot scene starts with both flags already set.
        host.World.State.Add(new PlayerSettings { NoticeSeen = true, BrightnessCalibrated = true });
        Assert.Equal(3, host.World.Scenes.SceneCount);
        var boot = host.World.Scenes.LoadNow(GameInfo.BootScene);
        Assert.Equal("House Escape", boot.Find("Title")!.GetComponent<TextLabel>()!.Text);

        // The two runs bracket the five seconds: still the boot scene at 4.95 s, the menu by 5.05
        // s.
        host.RunSeconds(4.95f);
        Assert.Equal(GameInfo.BootScene, ActiveIndex);

        host.RunSeconds(0.1f);
        Assert.Equal(GameInfo.MenuScene, ActiveIndex);
    }

    [Fact]
    public void OverlayStartsHiddenWithAnEmptyHorizontalBarAndThreePictures()
    {
        LoadingScreen screen = null!;
        host.World.Scenes.BuildAdditive("overlay", scene => screen = LoadingScreenOverlay.Build(scene));

        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.True(screen.isSceneChange);
        Assert.Equal(GameInfo.LevelScene, screen.sceneToLoadIndex);
        Assert.Equal(ImageFill.Horizontal, screen.progressBar!.Fill);
        Assert.Equal(0f, screen.progressBar.FillAmount);
        Assert.Equal("Loading...", screen.SceneObject.Scene.Find("Caption")!.GetComponent<TextLabel>()!.Text);

        var slides = screen.SceneObject.Scene.Find("Slides")!;
        var changer = slides.GetComponent<LoadingSpritesChanger>()!;
        Assert.Equal(3, changer.sprites!.Length);
        Assert.All(changer.sprites, p => Assert.NotNull(p));

        // Show is given the menu's index in place of the level index the overlay was built with;
        // the picture is read one frame later.
        LoadingScreenOverlay.Show(screen, 5f, GameInfo.MenuScene);
        host.RunFrame();
        Assert.Same(LoadingPictures.House, slides.GetComponent<Image>()!.Picture);
    }

    [Fact]
    public void PicturesArePaintedOnceAndAreNotBlank()
    {
        Picture[] all = [LoadingPictures.House, LoadingPictures.Corridor, LoadingPictures.Candle];
        Assert.Same(LoadingPictures.House, LoadingPictures.All()[0]);
        foreach (var p in all)
        {
            Assert.Equal((LoadingPictures.Width, LoadingPictures.Height), (p.Width, p.Height));
            var distinct = new HashSet<int>();
            for (var i = 0; i < p.Rgba.Length; i += 4)
            {
                Assert.Equal(255, p.Rgba[i + 3]);
                // Packs red, green and blue into one int, so (1, 2, 3) becomes 1 + 512 + 196608 =
                // 197121. Alpha is left out because it was just checked to be 255.
                distinct.Add(p.Rgba[i] | (p.Rgba[i + 1] << 8) | (p.Rgba[i + 2] << 16));
            }

            Assert.True(distinct.Count > 50, $"{p.Name} looks blank");
        }

        Assert.Equal(3, all.Select(p => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(p.Rgba))).Distinct().Count());
    }
}
