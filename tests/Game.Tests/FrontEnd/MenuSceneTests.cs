/*
 * Drives the menu scene as a player would, through pointer clicks on named buttons, and checks
 * which panels, loads, ads and sounds follow. The constructor registers the scenes with a level
 * builder that only counts its builds, so a test can tell that the level was loaded without
 * building it. OpenMenu loads the menu and ToMainPanel goes on to the mode choice; tests that need
 * ads call StartAds before OpenMenu. Stored preferences must likewise be written before the menu
 * is opened. Timed behaviour is checked by running the host to just before and just after the
 * expected moment.
 */
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Ads;
using HouseEscape.Game.FrontEnd;
using HouseEscape.Game.Level;
using HouseEscape.Game.Scenes;
using HouseEscape.TestDoubles;

namespace HouseEscape.Game.Tests.FrontEnd;

/// <summary>The real menu scene, driven by pointer clicks on its buttons.</summary>
public sealed class MenuSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private int levelBuilds;
    private MenuScene menu = null!;

    public MenuSceneTests()
    {
        GameScenes.RegisterAll(host.World, _ => levelBuilds++);
        // Registered after RegisterAll, so this builder is the one used for the menu's index; it
        // keeps the MenuScene it creates for the tests to inspect.
        host.World.Scenes.Register(GameInfo.MenuScene, MenuScene.Name, scene => menu = MenuScene.Create(scene));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Read through the menu field each time, so it follows the menu built last. It still reaches
    /// the old overlay after that menu's scene has been left.
    /// </summary>
    private SceneObject Overlay => menu.Modes.Manager.dumyLoadingPanel!;

    private void OpenMenu(bool withProfile = true)
    {
        // The profile is stored before the load. Without it the menu behaves as on a fresh
        // install, and Start leads to the avatar panel.
        if (withProfile)
        {
            host.World.Preferences.SetString(MenuScene.ProfileKey, "Ada");
        }

        host.World.Scenes.LoadNow(GameInfo.MenuScene);
        host.RunFrame();
    }

    /// <summary>A pointer press and release on the button at <paramref name="path"/>; true if it was the button a click there presses.</summary>
    private bool Click(string path)
    {
        // The first part of the path is looked up in the active scene and the others child by
        // child, so "ExitScreen/Card/ExitNoButton" takes three steps. A part that is not found
        // leaves null, which fails the assertion below instead of throwing midway.
        var parts = path.Split('/');
        var obj = host.World.Scenes.ActiveScene!.Find(parts[0]);
        for (var i = 1; i < parts.Length; i++)
        {
            obj = obj?.FindChild(parts[i]);
        }

        Assert.NotNull(obj);
        return PointerClick.On(host, obj.GetComponent<Button>()!);
    }

    private bool ButtonSoundPlaying()
    {
        // Looks at the sources attached to the sound board's own object, passing over those
        // already destroyed.
        var sources = new List<AudioSource>();
        AudioManager.Of(host.World)!.SceneObject.GetComponents(sources);
        return sources.Any(s => s.Clip?.Name == "Button" && !s.IsDestroyed);
    }

    /// <summary>Start, and the first-run greeting closed if it is up.</summary>
    private void ToMainPanel()
    {
        // Must be called while the home panel is showing. The greeting is closed because a panel
        // lying on top would take the clicks meant for the mode buttons.
        Assert.True(Click("HomePanel/StartButton"));
        Assert.True(menu.Modes.MainPanel.ActiveSelf);
        if (menu.Welcome.SceneObject.ActiveSelf)
        {
            Assert.True(Click("WelcomePanel/CloseButton"));
        }
    }

    private AdsManager StartAds(AdServices services, bool gameSwitch = false)
    {
        // The services go into the world before the manager is built. The switch is set only after
        // initialisation has reported ready, and the manager goes on working through the menu load
        // that follows, as the mode three test relies on.
        services.RegisterIn(host.World);
        AdsManager ads = null!;
        host.World.Scenes.BuildAdditive("boot", scene => ads = BootScene.BuildAdsManager(scene));
        host.RunUntil(() => host.World.State.Get<AdsRunState>().isAdsInitializeReady, 240);
        ads.isGameSwitch = gameSwitch;
        return ads;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(480, 700)]
    public void TheCornerButtonsStayClearOfABannerAd(int width, int height)
    {
        host.World.Screen.Width = width;
        host.World.Screen.Height = height;
        OpenMenu();

        // A banner ad: 600 x 94 units of a 1920x1080 layout, bottom centre.
        var scale = MathF.Pow(2f, (MathF.Log2(width / 1920f) + MathF.Log2(height / 1080f)) / 2f);
        // The scale is the geometric mean of the width and height ratios. At 1280x720 both are
        // 2/3, so the banner is 400 wide and about 63 high, and starts at x = 440.
        var (bx, bw, bh) = ((width - (600f * scale)) / 2f, 600f * scale, 94f * scale);
        void AssertClear(string name)
        {
            var r = host.World.Scenes.ActiveScene!.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
            // Y is measured up from the bottom edge and Z is the width. A button is under the
            // banner when their horizontal spans overlap and its lower edge is below the banner's
            // top; touching edges do not count.
            Assert.False(r.X < bx + bw && bx < r.X + r.Z && r.Y < bh, $"{name} {r} lies under a banner ad at {width}x{height}");
        }

        AssertClear("RemoveAdsButton");
        AssertClear("AdTestsButton");
        ToMainPanel();
        AssertClear(MenuModePanels.BackButtonName);
    }

    [Fact]
    public void HomePromptsOpenAndCloseAndExitYesQuits()
    {
        OpenMenu();
        var home = menu.HomePanel;
        var privacy = home.Scene.Find(MenuScene.PrivacyScreenName)!;
        var exit = home.Scene.Find(MenuScene.ExitScreenName)!;
        var terms = privacy.FindChild("Card")!.FindChild("Terms")!.GetComponent<TextLabel>()!.Text;
        Assert.Contains("preferences.json", terms, StringComparison.Ordinal);
        Assert.Contains("test ads", terms, StringComparison.Ordinal);

        Assert.True(Click("HomePanel/PrivacyButton"));
        // The privacy prompt opens over the home panel, which stays active, whereas the exit
        // prompt further down takes its place.
        Assert.True(privacy.ActiveSelf && home.ActiveSelf);
        Assert.True(ButtonSoundPlaying());
        Assert.True(Click("PrivacyScreen/Card/PrivacyYesButton"));
        Assert.False(privacy.ActiveSelf);
        Assert.True(Click("HomePanel/PrivacyButton"));
        Assert.True(Click("PrivacyScreen/Card/PrivacyNoButton"));
        Assert.False(privacy.ActiveSelf);

        Assert.True(Click("HomePanel/ExitButton"));
        Assert.True(exit.ActiveSelf);
        Assert.False(home.ActiveSelf);
        // Answering No shows the home panel again, and that counts as a new showing of it.
        Assert.True(Click("ExitScreen/Card/ExitNoButton"));
        Assert.True(home.ActiveSelf);
        Assert.False(exit.ActiveSelf);

        // The home panel's second showing in this run brings up the rate-us panel.
        Assert.True(menu.RateUs.rateUsPanel!.ActiveSelf);
        Assert.True(Click("RateUsPanel/Card/CloseButton"));

        Assert.True(Click("HomePanel/ExitButton"));
        Assert.True(Click("ExitScreen/Card/ExitYesButton"));
        // Quitting is only recorded as a request on the headless host, so the test carries on and
        // can read it.
        Assert.True(host.World.App.QuitRequested);
        Assert.Equal(0, levelBuilds);
    }

    [Fact]
    public void SettingsStandInForTheHomePanelUntilClosed()
    {
        OpenMenu();
        Assert.True(Click("HomePanel/SettingsButton"));
        Assert.True(menu.Settings.SceneObject.ActiveSelf);
        Assert.False(menu.HomePanel.ActiveSelf);

        Assert.True(Click("SettingsPanel/BackButton"));
        Assert.False(menu.Settings.SceneObject.ActiveSelf);
        Assert.True(menu.HomePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(false, "AvatarPanel")]
    [InlineData(true, MenuModePanels.MainPanelName)]
    public void StartOpensTheProfileChainOnAFreshInstallAndTheMainPanelOnceAProfileIsStored(bool withProfile, string opens)
    {
        OpenMenu(withProfile);
        Assert.True(Click("HomePanel/StartButton"));

        Assert.False(menu.HomePanel.ActiveSelf);
        Assert.True(menu.HomePanel.Scene.Find(opens)!.ActiveSelf);
        Assert.Equal(0, levelBuilds);
    }

    [Fact]
    public void AModeShowsItsPanelBehindTheOverlayForThreeRealSecondsEvenWhileFrozen()
    {
        OpenMenu();
        ToMainPanel();
        Assert.True(Click("ModeSelectPanel/Mode2Button"));

        // Panels is counted from zero, so mode 2 is at index 1.
        Assert.True(menu.Modes.Panels[1].ActiveSelf);
        Assert.False(menu.Modes.MainPanel.ActiveSelf);
        Assert.All(menu.Modes.Panels.Where((_, i) => i != 1), p => Assert.False(p.ActiveSelf));
        Assert.True(Overlay.ActiveSelf);

        // The click came a frame before; the overlay goes 3 s after it, frozen or not.
        host.World.Time.Hold(this);
        // Hold stops game time but RunSeconds still passes real time, which is what the overlay
        // counts. The two runs reach 2.9 s and 3.05 s, either side of its 3 s.
        host.RunSeconds(2.9f);
        Assert.True(Overlay.ActiveSelf);
        host.RunSeconds(0.15f);
        Assert.False(Overlay.ActiveSelf);
        Assert.Equal(0, levelBuilds);

        // Back returns to the main panel.
        host.World.Time.Release(this);
        Assert.True(Click("Mode2Panel/BackButton"));
        Assert.True(menu.Modes.MainPanel.ActiveSelf);
        Assert.False(menu.Modes.Panels[1].ActiveSelf);
    }

    /// <summary>
    /// The second choice comes at 1 s and does not extend the overlay: 1 + 2.05 = 3.05 s is past
    /// the first choice's 3 s. With its panel set to null, mode 4 still hides the main panel and
    /// the mode 1 panel, and merely has none of its own to show.
    /// </summary>
    [Fact]
    public void OverlappingChoicesAreHiddenByTheFirstAndAMissingPanelSkipsOnlyItself()
    {
        OpenMenu();
        ToMainPanel();
        menu.Modes.Manager.mode4Panel = null;
        menu.Modes.Manager.ShowMode1Panel();
        host.RunSeconds(1f);
        menu.Modes.Manager.ShowMode4Panel();

        Assert.True(Overlay.ActiveSelf);
        Assert.False(menu.Modes.MainPanel.ActiveSelf);
        Assert.All(menu.Modes.Panels, p => Assert.False(p.ActiveSelf));

        host.RunSeconds(2.05f);
        Assert.False(Overlay.ActiveSelf);
    }

    [Fact]
    public void AnOverlayWhoseSceneWasLeftIsLeftAlone()
    {
        OpenMenu();
        menu.Modes.Manager.ShowMode2Panel();
        host.World.Scenes.LoadScene(GameInfo.BootScene);
        // 3.2 s is past the overlay's 3 s, so its hiding falls due after the scene has gone. It is
        // also short of the boot scene's 5 s, so no new menu replaces the one being inspected.
        host.RunSeconds(3.2f);

        Assert.True(Overlay.IsDestroyed);
        Assert.DoesNotContain(host.World.MemoryLog.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("switch on", 1, false)]
    [InlineData("switch off", 0, true)]
    [InlineData("no ad service", 0, true)]
    public void ModeThreeLoadsTheLevelWhileTheGameSwitchIsOnAndOtherwiseOpensTheChapterSelect(string ads, int builds, bool chapterShown)
    {
        // In the third case no manager is created at all, and the outcome is the same as with the
        // switch off.
        if (ads != "no ad service")
        {
            StartAds(new AdServices(), gameSwitch: ads == "switch on");
        }

        OpenMenu();
        ToMainPanel();
        Assert.True(Click("ModeSelectPanel/Mode3Button"));
        host.RunFrame();

        Assert.Equal(builds, levelBuilds);
        // Once the level has loaded, the menu's panels have gone with their scene, so they are
        // checked only when the menu stays.
        if (builds == 0)
        {
            Assert.Equal(chapterShown, menu.Modes.ChapterPanel.ActiveSelf);
            Assert.True(Overlay.ActiveSelf);
        }
    }

    [Fact]
    public void ChapterSelectShowsTheStoredProgressAndPlayLoadsTheLevelThroughItsLoadingScreen()
    {
        // Stored before the menu opens, because the chapter card takes its text from it: 3 gives
        // "3 of 9 tasks done" and the caption "Continue".
        host.World.Preferences.SetInt(TaskManager.CurrentTaskIndexKey, 3);
        OpenMenu();
        ToMainPanel();
        Assert.True(Click("ModeSelectPanel/Mode3Button"));
        var card = menu.Modes.ChapterPanel.FindChild("ChapterCard")!;
        Assert.Equal("3 of 9 tasks done. Next: Turn the power back on.", card.FindChild(MenuModePanels.ChapterStatusName)!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("Continue", card.FindChild(MenuModePanels.PlayChapterName)!.FindChild("Caption")!.GetComponent<TextLabel>()!.Text);

        // Covered by the overlay for its 3 s: a click there presses nothing.
        Assert.False(Click("Mode3Panel/ChapterCard/PlayChapterButton"));
        Assert.False(menu.LevelLoading.SceneObject.ActiveSelf);
        host.RunSeconds(3f);

        Assert.True(Click("Mode3Panel/ChapterCard/PlayChapterButton"));
        Assert.True(menu.LevelLoading.SceneObject.ActiveSelf);
        Assert.Equal(MenuScene.PlayLoadingSeconds, menu.LevelLoading.loadingDuration);
        // The loading screen is checked at 4.8 s and again at 5.1 s after the click, and the level
        // is built between the two.
        host.RunSeconds(4.8f);
        Assert.Equal(0, levelBuilds);
        host.RunSeconds(0.3f);
        Assert.Equal(1, levelBuilds);
    }

    [Fact]
    public void AStoredAvatarOrFlagBeyondTheListsStillOpensTheMenuAndTheProfileMode()
    {
        // 99 is past the end of the avatar list and -3 is below the start of the flag list. Both
        // must still give a working panel, with a picture and no logged error.
        host.World.Preferences.SetInt("Selected_Avatar", 99);
        host.World.Preferences.SetInt("Selected_Flag", -3);
        OpenMenu();
        ToMainPanel();
        Assert.True(Click("ModeSelectPanel/Mode4Button"));

        var panel = menu.Modes.Panels[3];
        Assert.True(panel.ActiveSelf);
        Assert.NotNull(panel.FindChild("Avatar")!.GetComponent<Image>()!.Picture);
        Assert.DoesNotContain(host.World.MemoryLog.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ALockedModeAsksForARewardedAdAndOpensOnlyOnceTheRewardIsEarned()
    {
        var services = new AdServices();
        StartAds(services);
        // A rewarded ad has to be ready before each try, so it is set again before the second one.
        services.Mediation.SetReady(AdFormat.Rewarded);
        OpenMenu();
        ToMainPanel();
        var button = menu.Modes.ModeButtons[4].SceneObject;
        var lockIcon = button.FindChild("LockIcon")!;

        // Left before the end: no reward, still locked.
        Assert.True(Click("ModeSelectPanel/Mode5Button"));
        Assert.Equal((AdFormat.Rewarded, (string?)"Rewarded_Video"), services.Mediation.Shows[^1]);
        services.Mediation.FinishShow(earned: false);
        host.RunFrame();
        Assert.True(lockIcon.ActiveSelf);
        Assert.True(menu.Modes.MainPanel.ActiveSelf);

        services.Mediation.SetReady(AdFormat.Rewarded);
        Assert.True(Click("ModeSelectPanel/Mode5Button"));
        services.Mediation.FinishShow(earned: true);
        host.RunFrame();
        // Earning the reward only unlocks the mode: the main panel stays up, and it takes another
        // click to open the mode's panel.
        Assert.False(lockIcon.ActiveSelf);
        Assert.True(menu.Modes.Selectors[4].isRewarded);
        Assert.True(menu.Modes.MainPanel.ActiveSelf);

        // Counted before the third click, to show that an unlocked mode opens without asking for
        // another ad.
        var shows = services.Mediation.Shows.Count;
        Assert.True(Click("ModeSelectPanel/Mode5Button"));
        Assert.True(menu.Modes.Panels[4].ActiveSelf);
        Assert.Equal(shows, services.Mediation.Shows.Count);
    }

    [Fact]
    public void ARewardForAModeButtonFiresItsListOnceAndOtherResultsAreIgnored()
    {
        OpenMenu();
        var selector = menu.Modes.Selectors[5];
        var rewarded = 0;
        selector.onUserRewardedEvent!.Add(() => rewarded++);
        // OnReward is bound by name at run time, so renaming it still compiles but makes this call
        // throw.
        var callback = (AdsManager.RewardedAd)Delegate.CreateDelegate(typeof(AdsManager.RewardedAd), selector, "OnReward");

        // The match is exact and case-sensitive: this text differs from the accepted one in a
        // single letter's case, and the empty string is ignored too.
        callback("Reward_received");
        callback("");
        Assert.Equal(0, rewarded);
        Assert.False(selector.isRewarded);

        callback("Reward_Received");
        Assert.Equal(1, rewarded);
        Assert.True(selector.isRewarded);
    }
}
