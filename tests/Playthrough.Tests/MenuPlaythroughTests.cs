/*
 * Lets the bot click from boot through the menu until the level is running, then checks the exact
 * clicks and the profile values they stored. A second host on the same folder loads the menu
 * directly and reads the profile badge, which shows that the values reached the disk. The first
 * host must be disposed before the second one starts.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.UI;
using HouseEscape.Game;
using HouseEscape.Game.Autoplay;
using HouseEscape.Game.Level;
using HouseEscape.Game.Profile;
using HouseEscape.Game.Scenes;

namespace HouseEscape.Playthrough.Tests;

/// <summary>The real boot and menu scenes, clicked through by the bot the way a player would.</summary>
public sealed class MenuPlaythroughTests : IDisposable
{
    private readonly TempFolder dataDir = new();

    public void Dispose() => dataDir.Dispose();

    [Fact]
    public void AFreshInstallClicksThroughTheProfileChainAndAModeIntoTheLevelAndTheProfileShowsNextRun()
    {
        using (var host = new HeadlessHost(dataDir))
        {
            GameScenes.RegisterAll(host.World);
            host.World.Scenes.LoadNow(GameInfo.BootScene);
            var bot = new AutoplayBot();
            host.Driver = bot;

            // A task manager exists only once the level is up, so the null-conditional chain stays
            // null throughout the menu. The limit is 3,600 frames.
            Assert.True(
                host.RunUntil(() => GameManager.Of(host.World)?.taskManager is not null, 60 * 60),
                $"bot stuck in the menu: {bot.Activity}");

            // The whole list is compared in order, so an extra, missing or swapped click fails.
            // Choosing a text field counts as a click too.
            Assert.Equal(
                [
                    "PhotosensitivityNotice/NoticeOkButton", "BrightnessCalibration/CalibrationDone",
                    "HomePanel/StartButton",
                    $"AvatarPanel/Card/Avatar{MenuAutoplay.AvatarChoice}/Button", "AvatarPanel/Card/SaveButton",
                    "PlayerInfoPanel/Card/NameField", "PlayerInfoPanel/Card/AgeField", "PlayerInfoPanel/Card/PlayButton",
                    $"FlagPanel/Card/Flag{MenuAutoplay.FlagChoice}/Button", "FlagPanel/Card/SaveButton",
                    "WelcomePanel/CloseButton",
                    "ModeSelectPanel/Mode3Button",
                    "PlayChapterButton",
                ],
                bot.MenuClicks);

            var prefs = host.World.Preferences;
            // The fallbacks "?" and -1 make a key that was never written show up as a mismatch.
            Assert.Equal(MenuAutoplay.PlayerName, prefs.GetString("Player_Name", "?"));
            Assert.Equal(int.Parse(MenuAutoplay.PlayerAge, System.Globalization.CultureInfo.InvariantCulture), prefs.GetInt("Player_Age", -1));
            Assert.Equal(MenuAutoplay.AvatarChoice, prefs.GetInt("Selected_Avatar", -1));
            Assert.Equal(MenuAutoplay.FlagChoice, prefs.GetInt("Selected_Flag", -1));
            Assert.Equal(1, prefs.GetInt("WelcomePanel", 0));
        }

        // Next run: the menu's profile picture shows what was entered, read back from the disk.
        using (var host = new HeadlessHost(dataDir))
        {
            GameScenes.RegisterAll(host.World);
            var menu = host.World.Scenes.LoadNow(GameInfo.MenuScene);
            host.RunFrame();
            var badge = menu.Find(MenuScene.HomePanelName)!.FindChild("ProfileBadge")!;
            Assert.Equal(MenuAutoplay.PlayerName, badge.FindChild("PlayerName")!.GetComponent<TextLabel>()!.Text);
            // Assert.Same compares references, so the badge must hold the very picture object that
            // Avatars() hands out, not an equal copy.
            Assert.Same(ProfilePictures.Avatars()[MenuAutoplay.AvatarChoice], badge.FindChild("ProfilePicture")!.GetComponent<Image>()!.Picture);
        }
    }
}
