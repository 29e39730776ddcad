using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Ads;
using HouseEscape.Game.FrontEnd;
using HouseEscape.Game.Level;
using HouseEscape.Game.Profile;
using HouseEscape.Game.SceneHooks;
using HouseEscape.Game.Settings;

namespace HouseEscape.Game.Scenes;

/// <summary>
/// Scene 1, the main menu. How it is wired:
///
/// | Piece                        | Wiring                                                                                      |
/// |------------------------------|---------------------------------------------------------------------------------------------|
/// | Home panel "HomePanel"       | `MainMenu`: Start, Rate Us, Settings, Privacy, Exit; the profile picture (opens the avatar |
/// |                              | panel) and the coin label. Settings hides the home panel until the settings screen closes. |
/// | Start (`mode1Panel`)         | the mode panels' main panel "ModeSelectPanel"; on a fresh install the avatar panel.         |
/// | Fresh install                | no "Player_Name" stored: each showing of the home panel points Start at the avatar panel,   |
/// |                              | so the first Start runs avatar → player info → flag → main panel. The profile picture and   |
/// |                              | mode 4's "Edit profile" open the avatar panel at any time.                                  |
/// | The chain's main menu panel  | "ModeSelectPanel" again (avatar cancel, flag save, the game switch's skip).                 |
/// | Main panel "ModeSelectPanel" | six mode buttons, Back (home), the profile picture, the coin label, the welcome panel.      |
/// | Modes 1, 2, 4                | plain buttons; 5 and 6 locked behind a rewarded ad (lock icon, an unlock flash).            |
/// | Mode 3                       | game switch on: the level at once through the overlay; off (or no ad service): the chapter |
/// |                              | select, whose Play shows the level's loading screen (switch on, index 2, 5 s).              |
/// | Mode panels' Back            | the main panel.                                                                             |
/// | Fake overlay                 | "DumyLoadingPanel": a loading screen, target 2, switch off, up 3 s after each mode choice.  |
/// | Rate-us checker              | on the home panel: every showing counts (scene start, back from the modes or from exit).    |
/// | Rate-us panel                | above the menu's panels; Rate Us opens it too. The review driver sits on the root object    |
/// |                              | "InAppReview", which is never hidden.                                                       |
/// | Welcome panel                | on the main panel, where the chain ends: the first showing ever greets the player; later    |
/// |                              | menu visits show the objective panel instead.                                               |
/// | Privacy prompt               | our terms; Accept (PrivacyYES) also closes it, Close is PrivacyNO.                          |
/// | Exit prompt                  | Yes quits (the host saves the store on quit), No returns home.                              |
/// | Connectivity                 | the check on its own root object, its popup above everything.                               |
/// | Remove Ads / Ad tests        | bottom corners of the home panel: the purchase through the store (`RemoveAdsButton`) and    |
/// |                              | the ad button panel (`AdsCalling`) with every format and the remote values.                 |
/// </summary>
public sealed class MenuScene
{
    public const string Name = "MainMenu";

    public const string HomePanelName = "HomePanel";
    public const string StartButtonName = "StartButton";
    public const string RateUsButtonName = "RateUsButton";
    public const string PrivacyButtonName = "PrivacyButton";
    public const string ExitButtonName = "ExitButton";
    public const string SettingsButtonName = "SettingsButton";
    public const string PrivacyScreenName = "PrivacyScreen";
    public const string PrivacyYesName = "PrivacyYesButton";
    public const string PrivacyNoName = "PrivacyNoButton";
    public const string ExitScreenName = "ExitScreen";
    public const string ExitYesName = "ExitYesButton";
    public const string ExitNoName = "ExitNoButton";
    public const string LevelLoadingName = "LoadingScreen";

    /// <summary>Seconds the level's loading screen fills over before the level loads.</summary>
    public const float PlayLoadingSeconds = 5f;

    /// <summary>The store key whose presence means a profile has been made.</summary>
    public const string ProfileKey = "Player_Name";

    private static readonly Color Background = new(0.03f, 0.03f, 0.05f);
    private static readonly Color CardColor = new(0.07f, 0.06f, 0.09f, 0.98f);

    private readonly Scene scene;
    private SceneObject canvas = null!;
    private MainMenu menu = null!;

    private MenuScene(Scene scene)
    {
        this.scene = scene;
    }

    /// <summary>What the last build made, for the scene's own wiring and for tests.</summary>
    public MenuModePanels Modes { get; private set; } = null!;

    public SceneObject HomePanel => menu.SceneObject;

    public LoadingScreen LevelLoading { get; private set; } = null!;

    /// <summary>The panel Start opens on a fresh install: the avatar panel, first of the profile chain.</summary>
    public SceneObject FirstRunPanel { get; private set; } = null!;

    public ProfilePanels Profile { get; private set; } = null!;

    public WelcomePanel Welcome { get; private set; } = null!;

    public RateUsManager RateUs { get; private set; } = null!;

    public SettingsPanel Settings { get; private set; } = null!;

    public static void Build(Scene scene) => Create(scene);

    /// <summary>Builds the menu into <paramref name="scene"/> and returns the builder with what it made.</summary>
    public static MenuScene Create(Scene scene)
    {
        var builder = new MenuScene(scene);
        builder.BuildAll();
        return builder;
    }

    private void BuildAll()
    {
        BuildSoundBoard();
        var menuCanvas = UiBuilder.Canvas(scene, "Menu", 0);

        // The widest rows (the mode grid, the gallery) need about 1700 units across.
        menuCanvas.MinimumSize = new System.Numerics.Vector2(1700f, 0f);
        canvas = menuCanvas.SceneObject;
        UiBuilder.Panel(canvas, "Background", UiLayout.Fill(), Background);

        LevelLoading = LoadingScreenOverlay.Build(scene, isSceneChange: true, sceneToLoadIndex: GameInfo.LevelScene, name: LevelLoadingName);
        var overlay = LoadingScreenOverlay.Build(scene, isSceneChange: false, sceneToLoadIndex: GameInfo.LevelScene, name: MenuModePanels.OverlayName);
        // A little past the overlay's 3 s, so its bar nearly fills and its switched-off screen never
        // reaches the end and logs that it loads nothing.
        overlay.loadingDuration = (DummyModesUIManager.OverlayMilliseconds / 1000f) + 0.2f;

        BuildHome();
        Modes = MenuModePanels.Build(canvas, overlay.SceneObject, LevelLoading, ShowHome, PlayLoadingSeconds);
        menu.mode1Panel = Modes.MainPanel;
        BuildProfile();
        BuildSettings();
        BuildPrivacy();
        BuildExit();
        RouteFreshInstall();
        BuildRateUs();
        BuildAdExtras();

        ConnectivityPopup.Build(scene);
    }

    private void BuildProfile()
    {
        var main = Modes.MainPanel;
        var ads = scene.CreateObject("MenuAds").AddComponent<MenuInterstitialAd>();
        Profile = ProfilePanels.Build(canvas, main, ads);
        FirstRunPanel = Profile.AvatarPanel;

        ProfileBadge.Build(menu.SceneObject, UiLayout.At(0f, 1f, 40f, -40f, 460f, 140f), () => OpenProfile(menu.SceneObject));
        ProfileCoins.Build(menu.SceneObject, UiLayout.At(1f, 1f, -40f, -40f, 300f, 90f));
        ProfileBadge.Build(main, UiLayout.At(0f, 1f, 40f, -40f, 460f, 140f), () => OpenProfile(main));
        ProfileCoins.Build(main, UiLayout.At(1f, 1f, -40f, -40f, 300f, 90f));
        Modes.EditProfileButton.OnClick.SceneListeners.Add(() => OpenProfile(Modes.Panels[3]));

        // The player lands on the main panel when the chain ends, so it carries the greeting.
        Welcome = ProfileWelcome.Build(main);
    }

    private void BuildSettings()
    {
        // The home panel steps aside while the settings are up, so its hotkeys stay out of the way.
        var home = menu.SceneObject;
        Settings = SettingsPanel.Build(canvas, () => home.SetActive(true));
        var open = home.FindChild(SettingsButtonName)!.GetComponent<Button>()!;
        open.OnClick.SceneListeners.Add(() =>
        {
            AudioManager.Of(menu.World)?.Play("Button");
            home.SetActive(false);
            Settings.Open();
        });
    }

    private void BuildRateUs()
    {
        RateUs = ProfileRateUs.Build(canvas);
        ProfileRateUs.AddChecker(menu.SceneObject);
        var rateButton = menu.SceneObject.FindChild(RateUsButtonName)!.GetComponent<Button>()!;
        rateButton.OnClick.SceneListeners.Add(RateUs.OpenPopUp);
    }

    private void BuildAdExtras()
    {
        AdPanels.BuildRemoveAds(canvas, menu.SceneObject, UiLayout.At(0f, 0f, 40f, MenuModePanels.CornerButtonBottom, 320f, 90f));
        var tests = AdPanels.BuildButtonPanel(canvas);
        UiBuilder.Button(menu.SceneObject, "AdTestsButton", "Ad tests", UiLayout.At(1f, 0f, -40f, MenuModePanels.CornerButtonBottom, 260f, 90f), () => tests.SceneObject.SetActive(true), fontSize: 32f);
    }

    /// <summary>Opens the profile chain over <paramref name="from"/>; the chain ends on the main panel.</summary>
    private void OpenProfile(SceneObject from)
    {
        AudioManager.Of(menu.World)?.Play("Button");
        from.SetActive(false);
        Profile.AvatarPanel.SetActive(true);
    }

    private void BuildSoundBoard()
    {
        // The first sound board made survives scene loads; this one stands in when the menu opens first.
        var audio = scene.CreateObject("SoundBoard").AddComponent<AudioManager>();
        foreach (var name in new[] { "Button", "Notification", "Typing", "DoorOpen", "DoorClose", "Braker", "MusicPlayer" })
        {
            audio.audioClips.Add(new AudioClipData { clipName = name, audioClip = SoundBank.Get(name), isLoop = name == "Typing" });
        }
    }

    private void BuildHome()
    {
        var home = UiBuilder.Node(canvas, HomePanelName, UiLayout.Fill());
        menu = home.AddComponent<MainMenu>();
        menu.loadingScreen = LevelLoading;

        // Under the row of the profile badge and the coins (the top 180 units), whatever the window's shape.
        UiBuilder.Label(home, "Title", "House Escape", UiLayout.At(0.5f, 1f, 0f, -190f, 1100f, 160f), 130f, color: UiBuilder.AccentColor);
        UiBuilder.Label(home, "Tagline", "One night. One house. One way out.", UiLayout.At(0.5f, 1f, 0f, -352f, 1100f, 56f), 40f);

        UiBuilder.Button(home, StartButtonName, "Start", UiLayout.Center(0f, 70f, 460f, 110f), menu.StartGame, InputAction.Confirm, 54f);
        UiBuilder.Button(home, RateUsButtonName, "Rate Us", UiLayout.Center(0f, -47f, 460f, 95f), menu.Rautus);
        UiBuilder.Button(home, SettingsButtonName, "Settings", UiLayout.Center(0f, -155f, 460f, 95f), null);
        UiBuilder.Button(home, PrivacyButtonName, "Privacy", UiLayout.Center(0f, -263f, 460f, 95f), menu.PrivacyScreen);
        UiBuilder.Button(home, ExitButtonName, "Exit", UiLayout.Center(0f, -371f, 460f, 95f), menu.ExitScreen);
    }

    private void BuildPrivacy()
    {
        var screen = UiBuilder.Panel(canvas, PrivacyScreenName, UiLayout.Fill(), new Color(0f, 0f, 0f, 0.7f)).SceneObject;
        var card = UiBuilder.Panel(screen, "Card", UiLayout.Center(0, 0, 1500, 900), CardColor, 28f).SceneObject;
        UiBuilder.Label(card, "Title", "Privacy", UiLayout.Center(0, 380, 1200, 90), 64f, color: UiBuilder.AccentColor);
        var terms = UiBuilder.Label(card, "Terms", PrivacyTerms.Text(scene.World.PersistentDataPath), UiLayout.Fill(70, 170, 70, 120), 30f, TextAlignment.Left);
        terms.RaycastTarget = false;

        // Yes accepts the terms and closes the prompt; the handler itself only plays the sound.
        var yes = UiBuilder.Button(card, PrivacyYesName, "Accept", UiLayout.Center(-230, -370, 400, 100), menu.PrivacyYES, InputAction.Confirm);
        yes.OnClick.SceneListeners.Add(() => screen.SetActive(false));
        UiBuilder.Button(card, PrivacyNoName, "Close", UiLayout.Center(230, -370, 400, 100), menu.PrivacyNO, InputAction.Cancel);

        screen.SetActive(false);
        menu.privacyScreen = screen;
    }

    private void BuildExit()
    {
        var screen = UiBuilder.Panel(canvas, ExitScreenName, UiLayout.Fill(), new Color(0f, 0f, 0f, 0.7f)).SceneObject;
        var card = UiBuilder.Panel(screen, "Card", UiLayout.Center(0, 0, 1000, 460), CardColor, 28f).SceneObject;
        UiBuilder.Label(card, "Title", "Leave the house?", UiLayout.Center(0, 120, 900, 100), 64f, color: UiBuilder.AccentColor);
        UiBuilder.Label(card, "Message", "Your progress is saved.", UiLayout.Center(0, 20, 900, 60), 38f);
        UiBuilder.Button(card, ExitYesName, "Yes", UiLayout.Center(-220, -130, 380, 100), menu.ExitYES);
        UiBuilder.Button(card, ExitNoName, "No", UiLayout.Center(220, -130, 380, 100), menu.ExitNO, InputAction.Cancel);
        screen.SetActive(false);
        menu.exitScreen = screen;
    }

    private void ShowHome()
    {
        Modes.MainPanel.SetActive(false);
        menu.SceneObject.SetActive(true);
    }

    /// <summary>Each showing of the home panel points Start at the profile chain until a profile is stored.</summary>
    private void RouteFreshInstall()
    {
        var hook = menu.SceneObject.AddComponent<OnEnableEvent>();
        var prefs = scene.World.Preferences;
        var main = Modes.MainPanel;
        hook.onEnableEvent!.Add(() => menu.mode1Panel = prefs.HasKey(ProfileKey) ? main : FirstRunPanel);
    }
}
