using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.FrontEnd;
using HouseEscape.Game.Level;
using HouseEscape.Game.Player;
using HouseEscape.Game.Profile;
using HouseEscape.Game.Settings;
using HouseEscape.Game.Scenes.Menu;
using HouseEscape.Game.Scenes.Ui;

namespace HouseEscape.Game.Scenes.Level;

/// <summary>
/// The level's screen furniture: crosshair, on-screen controls, banner, dialogue box, pause
/// panel, the escape ending's fader and the loading screen. Built first; bound to the level
/// controller once it exists.
/// </summary>
/// <remarks>
/// Laid out in bands from the bottom, in UI units, so nothing shown together overlaps on any
/// window the canvas keeps at least 1080 units high: the move pad and the torch button, or the
/// dialogue box that hides them, below <see cref="LowerBandTop"/>; the banner, which rests at
/// 300 units, above that; the interact button just under the crosshair, above the banner.
/// </remarks>
public sealed class LevelHud
{
    /// <summary>Top of the controls and the dialogue box, under the banner's resting place.</summary>
    public const float LowerBandTop = 290f;

    /// <summary>Room kept along the bottom edge for a banner ad (about 94 units at 1280x720).</summary>
    public const float BannerAdClearance = 104f;

    /// <summary>The banner's height; it rests 300 units up, so its top is at 420.</summary>
    public const float BannerHeight = 120f;

    private Button pauseButton = null!;
    private Button resumeButton = null!;
    private Button restartButton = null!;
    private Button homeButton = null!;

    private LevelHud()
    {
    }

    public RectTransform Crosshair { get; private set; } = null!;

    public SceneObject Controls { get; private set; } = null!;

    public PointerArea MovePad { get; private set; } = null!;

    public PointerArea LookArea { get; private set; } = null!;

    public Button InteractButton { get; private set; } = null!;

    public TextLabel InteractCaption { get; private set; } = null!;

    public Button TorchButton { get; private set; } = null!;

    public NotificationManager Notification { get; private set; } = null!;

    public SceneObject DialoguePanel { get; private set; } = null!;

    public TextLabel DialogueText { get; private set; } = null!;

    public Button NextButton { get; private set; } = null!;

    public SceneObject TapToContinue { get; private set; } = null!;

    public SceneObject PausePanel { get; private set; } = null!;

    public ScreenFader Fader { get; private set; } = null!;

    public LoadingScreen Loading { get; private set; } = null!;

    /// <summary>The coin wallet's label, top right beside the pause button.</summary>
    public CoinsHandler Coins { get; private set; } = null!;
    /// <summary>A short line with the current objective, when the settings keep it on screen.</summary>
    public TextLabel ObjectiveLine { get; private set; } = null!;

    /// <summary>Captions of the sounds that matter.</summary>
    public TextLabel SoundCaption { get; private set; } = null!;

    public SceneObject SoundCaptionBack { get; private set; } = null!;

    public TextLabel TorchCaption { get; private set; } = null!;

    /// <summary>The player's settings, opened from the pause panel.</summary>
    public SettingsPanel Settings { get; private set; } = null!;

    /// <summary>"Report a problem", opened from the pause panel.</summary>
    public ProblemReportPanel Report { get; private set; } = null!;

    /// <summary>The hint shown once the ending is over: the level stays, the menu is one key away.</summary>
    public SceneObject AfterEndingHint { get; private set; } = null!;

    /// <summary>Screens that stop the play while shown: pause panel, ending, loading screen.</summary>
    public IEnumerable<SceneObject> Overlays =>
    [
        PausePanel,
        Fader.fadeImage!.SceneObject,
        Fader.continueButton!.SceneObject,
        Loading.SceneObject,
    ];

    public static LevelHud Build(Scene scene)
    {
        var hud = new LevelHud();
        var canvas = UiBuilder.Canvas(scene, "HUD", 0).SceneObject;
        hud.BuildControls(canvas);
        hud.BuildBanner(canvas);
        hud.BuildDialogue(canvas);
        hud.Coins = ProfileCoins.Build(canvas, UiLayout.At(1f, 1f, -175f, -50f, 260f, 90f));
        hud.BuildPause(canvas);
        hud.BuildFader(UiBuilder.Canvas(scene, "EndingCanvas", 10).SceneObject);
        hud.Loading = LoadingScreenOverlay.Build(scene, isSceneChange: true);
        return hud;
    }

    /// <summary>Binds the buttons the scene wires to the level controller and the fader.</summary>
    public void Bind(GameManager gm)
    {
        pauseButton.OnClick.SceneListeners.Add(gm.PauseScreen);
        resumeButton.OnClick.SceneListeners.Add(gm.Resume);
        restartButton.OnClick.SceneListeners.Add(gm.Restart);
        homeButton.OnClick.SceneListeners.Add(gm.Home);
        TorchButton.OnClick.SceneListeners.Add(gm.TorchOnOff);
    }

    private void BuildControls(SceneObject canvas)
    {
        var crosshair = UiBuilder.Panel(canvas, "Crosshair", UiLayout.Center(0, 0, 10, 10), new Color(1f, 1f, 1f, 0.75f), 5f);
        crosshair.RaycastTarget = false;
        Crosshair = crosshair.SceneObject.GetComponent<RectTransform>()!;

        Controls = UiBuilder.Node(canvas, "Controls", UiLayout.Fill());

        // The look area sits under everything else so buttons win the pointer.
        var look = UiBuilder.Panel(Controls, "LookArea", UiLayout.Span(0.4f, 0f, 1f, 1f), Color.Clear);
        LookArea = look.SceneObject.AddComponent<PointerArea>();

        var pad = UiBuilder.Panel(Controls, "MovePad", UiLayout.At(0f, 0f, 70, 30, 250, 250), new Color(1f, 1f, 1f, 0.08f), 125f);
        MovePad = pad.SceneObject.AddComponent<PointerArea>();
        UiBuilder.Panel(pad.SceneObject, "Thumb", UiLayout.Center(0, 0, 90, 90), new Color(1f, 1f, 1f, 0.18f), 45f).RaycastTarget = false;

        // Just under the crosshair and clear above the banner (top at 420 from the bottom).
        InteractButton = UiBuilder.Button(Controls, "InteractButton", "", UiLayout.Center(0, -72, 380, 76), null, InputAction.Interact);
        InteractCaption = UiBuilder.Label(InteractButton.SceneObject, "InteractCaption", "", UiLayout.Fill(), 38f);
        InteractButton.SceneObject.SetActive(false);

        TorchButton = UiBuilder.Button(Controls, "TorchButton", "Torch", UiLayout.At(1f, 0f, -60, 60, 180, 100), null, InputAction.Torch, 34f);
        TorchButton.SceneObject.SetActive(false);
        TorchCaption = TorchButton.SceneObject.Children[0].GetComponent<TextLabel>()!;

        // Outside the controls, so the game can be paused while a line is on screen.
        pauseButton = UiBuilder.Button(canvas, "PauseButton", "II", UiLayout.At(1f, 1f, -40, -40, 110, 110), null, InputAction.Pause, 44f);
    }

    private void BuildBanner(SceneObject canvas)
    {
        var panel = UiBuilder.Panel(canvas, "NotificationPanel", UiLayout.At(0.5f, 0f, 0, -BannerHeight, 1100, BannerHeight), UiBuilder.PanelColor, 22f);
        panel.RaycastTarget = false;
        var stripe = UiBuilder.Panel(panel.SceneObject, "Stripe", new UiLayout(new(0, 0), new(0, 1), new(0, 0.5f), new(0, 0), new(12, -24)), UiBuilder.AccentColor, 4f);
        stripe.RaycastTarget = false;
        var text = UiBuilder.Label(panel.SceneObject, "NotificationText", "", UiLayout.Fill(40, 10, 30, 10), 44f);

        var replay = UiBuilder.Button(canvas, "ShowNotificationButton", "!", UiLayout.At(0f, 1f, 40, -40, 100, 100), null, InputAction.Objective, 56f);

        ObjectiveLine = UiBuilder.Label(canvas, "ObjectiveLine", "", UiLayout.At(0f, 1f, 160, -62, 900, 56), 32f, TextAlignment.Left);
        ObjectiveLine.RaycastTarget = false;
        ObjectiveLine.SceneObject.SetActive(false);
        // Captions sit on a dark backing so they read on the brightest and the darkest frame.
        var captionBack = UiBuilder.Panel(canvas, "SoundCaptionBack", UiLayout.At(0.5f, 1f, 0, -190, 700, 60), new Color(0f, 0f, 0f, 0.6f), 14f);
        captionBack.RaycastTarget = false;
        SoundCaption = UiBuilder.Label(captionBack.SceneObject, "SoundCaption", "", UiLayout.Fill(), 32f, TextAlignment.Center, new Color(0.92f, 0.92f, 0.88f));
        SoundCaptionBack = captionBack.SceneObject;
        SoundCaptionBack.SetActive(false);

        var obj = canvas.Scene.CreateObject("Notification", canvas);
        Notification = obj.AddComponent<NotificationManager>();
        Notification.notificationPanel = panel.SceneObject.GetComponent<RectTransform>();
        Notification.notificationText = text;
        Notification.showNotificationButton = replay;
    }

    private void BuildDialogue(SceneObject canvas)
    {
        // A fixed height along the bottom, so on a tall window it does not grow up into the banner;
        // it stands clear of the bottom edge, where a banner ad may be shown.
        const float bottom = BannerAdClearance;
        var layout = new UiLayout(new(0.08f, 0f), new(0.92f, 0f), new(0.5f, 0f), new(0f, bottom), new(0f, LowerBandTop - bottom));
        var panel = UiBuilder.Panel(canvas, "DialoguePanel", layout, new Color(0.03f, 0.03f, 0.05f, 0.9f), 26f);
        DialoguePanel = panel.SceneObject;
        UiBuilder.Panel(DialoguePanel, "Edge", new UiLayout(new(0, 1), new(1, 1), new(0.5f, 1), new(0, 0), new(-40, 4)), UiBuilder.AccentColor).RaycastTarget = false;

        // The whole box is the next button, so a tap anywhere on it continues.
        var next = UiBuilder.Node(DialoguePanel, "NextButton", UiLayout.Fill());
        next.AddComponent<Image>().Color = Color.Clear;
        NextButton = next.AddComponent<Button>();
        NextButton.Hotkey = InputAction.Next;

        // Clear above the continue hint along its bottom edge.
        DialogueText = UiBuilder.Label(DialoguePanel, "DialogueText", "", UiLayout.Fill(50, 64, 50, 20), 42f, TextAlignment.Left);
        var hint = UiBuilder.Label(DialoguePanel, "TapToContinue", "Tap to continue  >", UiLayout.At(1f, 0f, -40, 14, 520, 48), 30f, TextAlignment.Right, new Color(0.8f, 0.75f, 0.65f, 0.9f));
        TapToContinue = hint.SceneObject;
    }

    private void BuildPause(SceneObject canvas)
    {
        // Under the pause panel, beside the pause button it points to.
        var hint = UiBuilder.Label(canvas, "AfterEndingHint", "Press Esc or II (top right) for the menu", UiLayout.At(1f, 1f, -40, -160, 760, 56), 34f, TextAlignment.Right);
        hint.RaycastTarget = false;
        AfterEndingHint = hint.SceneObject;
        AfterEndingHint.SetActive(false);

        // The column (the hint button included, just below) stays above a banner ad along the bottom edge.
        var panel = UiBuilder.Panel(canvas, "PausePanel", UiLayout.Fill(), new Color(0f, 0f, 0f, 0.72f));
        PausePanel = panel.SceneObject;
        UiBuilder.Label(PausePanel, "Title", "Paused", UiLayout.Center(0, 310, 800, 120), 96f);
        resumeButton = UiBuilder.Button(PausePanel, "ResumeButton", "Resume", UiLayout.Center(0, 170, 460, 100), null, InputAction.Pause);
        restartButton = UiBuilder.Button(PausePanel, "RestartButton", "Restart", UiLayout.Center(0, 50, 460, 100), null);
        homeButton = UiBuilder.Button(PausePanel, "HomeButton", "Main Menu", UiLayout.Center(0, -70, 460, 100), null);

        // The cursor freed by the pause lands on Resume: a stray click goes back to the house, never restarts.
        PausePanel.AddComponent<PointerHomeButton>().Target = resumeButton;
        PausePanel.SetActive(false);

        Settings = SettingsPanel.Build(canvas);
        UiBuilder.Button(PausePanel, "SettingsButton", "Settings", UiLayout.Center(-120, -190, 220, 100), Settings.Open, fontSize: 36f);
        BuildStoryLog(canvas);
        Report = ProblemReportPanel.Build(canvas);
        // Top left, clear of the column (the hint button sits below it) and of a banner along the bottom.
        UiBuilder.Button(PausePanel, "ReportProblemButton", ProblemReportPanel.Caption, UiLayout.At(0f, 1f, 40, -170, 400, 90), Report.Open, fontSize: 34f);
    }

    /// <summary>The lines seen so far, opened from the pause panel.</summary>
    private void BuildStoryLog(SceneObject canvas)
    {
        var log = UiBuilder.Panel(canvas, "StoryLog", UiLayout.Fill(), new Color(0.02f, 0.02f, 0.03f, 1f)).SceneObject;
        UiBuilder.Label(log, "Title", "Story so far", UiLayout.At(0.5f, 1f, 0, -50, 800, 90), 64f);
        var text = UiBuilder.Label(log, "StoryLines", "", UiLayout.Fill(200, 120, 200, 170), 36f, TextAlignment.Left);
        UiBuilder.Button(log, "StoryBackButton", "Back", UiLayout.At(1f, 1f, -60, -50, 220, 80), () => log.SetActive(false), InputAction.Pause, 34f);
        log.SetActive(false);
        UiBuilder.Button(PausePanel, "StoryLogButton", "Story log", UiLayout.Center(120, -190, 220, 100), () =>
        {
            text.Text = DialogueHistory.Of(canvas.Scene.World).Latest(8);
            log.SetActive(true);
        }, fontSize: 36f);
    }

    private void BuildFader(SceneObject canvas)
    {
        var fade = UiBuilder.Panel(canvas, "FadeImage", UiLayout.Fill(), new Color(0f, 0f, 0f, 0f));
        var message = UiBuilder.Label(canvas, "MessageText", "", UiLayout.Center(0, 60, 1400, 200), 120f, TextAlignment.Center, new Color(0.9f, 0.15f, 0.1f));
        message.Bold = true;
        var obj = canvas.Scene.CreateObject("ScreenFader", canvas);
        Fader = obj.AddComponent<ScreenFader>();
        var cont = UiBuilder.Button(canvas, "ContinueButton", "Continue", UiLayout.Center(0, -160, 460, 110), Fader.OnContinueButtonPressed, InputAction.Next);
        cont.OnClick.SceneListeners.Add(() => AfterEndingHint.SetActive(true));
        Fader.fadeImage = fade;
        Fader.messageText = message;
        Fader.continueButton = cont;
        fade.SceneObject.SetActive(false);
    }
}
