/*
 * Lays out the screens of the menu, the level and the first start, and asserts that UiLayoutAudit
 * finds no problems. Each test loads one scene, fills labels with long texts, lists its screens
 * and passes them to Walk. Walk shows them one after another at each text size, runs a frame so
 * that the layout is up to date, and lets Collect gather the findings. They are asserted only at
 * the end, so one failure reports the whole window size. The names in the lists also steer Walk,
 * so they are more than labels.
 */
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.FrontEnd;
using HouseEscape.Game.Level;
using HouseEscape.Game.Scenes;
using HouseEscape.Game.Settings;
using HouseEscape.TestDoubles;
using HouseEscape.Game.Scenes.Menu;
using HouseEscape.Game.Scenes.Ui;
using HouseEscape.Game.Story;

namespace HouseEscape.Game.Tests.Scenes;

/// <summary>
/// Every screen of the menu and the level, at each text size the settings offer and on a wide,
/// a small and a tall narrow window, laid out as the renderer lays it out: no text leaves its box,
/// none runs off the screen, nothing lies on top of something else.
/// </summary>
public sealed class LayoutFitTests : IDisposable
{
    /// <summary>
    /// The window size is a theory parameter, so each size is a separate test with its own host;
    /// the text sizes are looped over inside Walk.
    /// </summary>
    public static readonly TheoryData<int, int> Windows = new() { { 1280, 720 }, { 800, 600 }, { 480, 700 } };

    private static readonly float[] TextSizes = [0.75f, 1f, 1.25f, 1.5f];

    private readonly HeadlessHost host = new();

    public LayoutFitTests()
    {
        GameScenes.RegisterAll(host.World);
    }

    public void Dispose() => host.Dispose();

    private Scene Active => host.World.Scenes.ActiveScene!;

    /// <summary>
    /// Throws with the missing name, so a renamed object is reported clearly instead of as a null
    /// reference later on.
    /// </summary>
    private SceneObject Named(string name) => Active.Find(name) ?? throw new InvalidOperationException(name + " not found");

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheMenusScreensFit(int width, int height)
    {
        host.World.Preferences.SetString(MenuScene.ProfileKey, "Alexandrina Wolfe");
        host.World.Preferences.SetInt("WelcomePanel", 1);
        MenuScene menu = null!;
        // Registers the menu scene again with a builder that keeps the MenuScene it creates,
        // because the panels are reached through that object.
        host.World.Scenes.Register(GameInfo.MenuScene, MenuScene.Name, scene => menu = MenuScene.Create(scene));
        host.World.Scenes.LoadNow(GameInfo.MenuScene);
        host.RunFrame();

        var screens = new List<(string Name, SceneObject Panel)>
        {
            ("home", menu.HomePanel),
            ("modes", menu.Modes.MainPanel),
            ("avatar", menu.Profile.AvatarPanel),
            ("player info", menu.Profile.PlayerInfoPanel),
            ("flag", menu.Profile.FlagPanel),
            ("welcome", menu.Welcome.SceneObject),
            ("welcome over the modes", menu.Welcome.SceneObject),
            ("privacy", Named(MenuScene.PrivacyScreenName)),
            ("exit", Named(MenuScene.ExitScreenName)),
            ("settings", menu.Settings.SceneObject),
            ("rate us", menu.RateUs.SceneObject.Children[0]),
            ("offline", Named(ConnectivityPopup.PopupName)),
        };
        for (var i = 0; i < menu.Modes.Panels.Length; i++)
        {
            // Numbered from 1 in the messages, so Panels[0] is reported as "mode 1".
            screens.Add(($"mode {i + 1}", menu.Modes.Panels[i]));
        }

        // The popup with its longest line and its button checking.
        var card = Named(ConnectivityPopup.PopupName).FindChild("Card")!;
        card.FindChild(ConnectivityPopup.StatusName)!.GetComponent<TextLabel>()!.Text = InternetCheckSScript.NoSettingsTool;
        card.FindChild(ConnectivityPopup.TryAgainName)!.FindChild("Caption")!.GetComponent<TextLabel>()!.Text = InternetCheckSScript.CheckingCaption;

        // All listed panels are hidden before each screen, so that one left open by the previous
        // step does not count as an overlap.
        var everyScreen = new List<SceneObject>();
        foreach (var s in screens)
        {
            everyScreen.Add(s.Panel);
        }

        var problems = Walk(width, height, screens, everyScreen, settings: menu.Settings);
        Assert.True(problems.Count == 0, UiLayoutAudit.Describe(problems));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheLevelsScreensFit(int width, int height)
    {
        host.World.Scenes.LoadNow(GameInfo.LevelScene);
        host.RunSeconds(0.5f);

        // The longest objective on the banner at rest, the longest line whole in the dialogue box.
        var longestObjective = StoryBeats.All.MaxBy(t => t.Objective.Length)!.Objective;
        var longestLine = StoryBeats.All.MaxBy(t => t.Line.Length)!.Line;
        var hud = Named("HUD");
        var notification = hud.FindChild("Notification")!.GetComponent<NotificationManager>()!;
        var dialogue = Named("DialoguePanel");
        var pause = Named("PausePanel");
        var storyLog = Named("StoryLog");
        var settings = Named(SettingsPanel.ObjectName).GetComponent<SettingsPanel>()!;
        var report = Named(ProblemReportPanel.ObjectName);

        // Controls is missing from the list of panels to hide, so Walk does not switch it off
        // before the later screens.
        var play = Named("Controls");
        var screens = new List<(string Name, SceneObject Panel)>
        {
            ("play", play),
            ("play, banner away", play),
            ("pause", pause),
            ("story log", storyLog),
            ("settings", settings.SceneObject),
            ("brightness", settings.Calibration.SceneObject),
            ("problem report", report),
        };

        // The banner shown, or slid away below the bottom edge where no line of it may peek out.
        void InPlay(bool bannerShown)
        {
            // The position is set directly to its end value, so the single frame in Walk is enough
            // and no slide has to be waited for.
            notification.notificationPanel!.AnchoredPosition = bannerShown ? notification.visiblePosition : notification.hiddenPosition;
            notification.notificationText!.Text = longestObjective;
            // The dialogue is on the list to hide, so it has to be switched on again for each play
            // screen.
            dialogue.SetActive(true);
            Named("DialogueText").GetComponent<TextLabel>()!.Text = longestLine;
        }

        var problems = Walk(width, height, screens, [pause, storyLog, settings.SceneObject, settings.Calibration.SceneObject, report, dialogue], settings, InPlay);
        Assert.True(problems.Count == 0, UiLayoutAudit.Describe(problems));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheFirstStartScreensFit(int width, int height)
    {
        host.World.Scenes.LoadNow(GameInfo.BootScene);
        host.RunFrame();
        var notice = Named("PhotosensitivityNotice");
        var calibration = Named(BrightnessCalibration.ObjectName);
        var screens = new List<(string Name, SceneObject Panel)> { ("notice", notice), ("brightness", calibration) };
        // No settings panel is passed, so Walk opens both screens with a plain SetActive.
        var problems = Walk(width, height, screens, [notice, calibration], settings: null);
        Assert.True(problems.Count == 0, UiLayoutAudit.Describe(problems));
    }

    /// <summary>
    /// Returns the findings for one window size over all text sizes and screens; an empty list
    /// means that everything fits. The two first-start screens, for instance, give 2 x 4 = 8
    /// audits, plus one more for each screen with a scroll view. Panels in hideFirst are switched
    /// off before each screen, and inPlay prepares the play screens.
    /// </summary>
    private List<string> Walk(int width, int height, List<(string Name, SceneObject Panel)> screens, List<SceneObject> hideFirst, SettingsPanel? settings, Action<bool>? inPlay = null)
    {
        var problems = new List<string>();
        host.World.Screen.Width = width;
        host.World.Screen.Height = height;
        foreach (var textSize in TextSizes)
        {
            host.World.Ui.TextScale = textSize;
            foreach (var (name, panel) in screens)
            {
                foreach (var other in hideFirst)
                {
                    other.SetActive(false);
                }

                // The suffix of the name selects this case: the modes panel is switched on beneath
                // the card, so the audit sees both together.
                if (name.EndsWith(" over the modes", StringComparison.Ordinal))
                {
                    Named(MenuModePanels.MainPanelName).SetActive(true);
                    panel.SetActive(true);
                }
                else if (settings is null)
                {
                    panel.SetActive(true);
                }
                else if (ReferenceEquals(panel, settings.SceneObject))
                {
                    // Goes through Open instead of SetActive, so the panel's own opening code runs
                    // before the audit.
                    settings.Open();
                }
                else if (ReferenceEquals(panel, settings.Calibration.SceneObject))
                {
                    // The calibration is opened from the settings, which the loop above has just
                    // hidden, so the settings have to be opened first.
                    settings.Open();
                    settings.Calibration.Open();
                }
                else
                {
                    panel.SetActive(true);
                }

                // Matches "play" and "play, banner away", and only the exact name shows the
                // banner. The menu's "player info" has the same prefix, but no inPlay is passed
                // there, so nothing is invoked.
                if (name.StartsWith("play", StringComparison.Ordinal))
                {
                    inPlay?.Invoke(name == "play");
                }

                // Size, text scale and visibility take effect in the layout only when a frame
                // runs, so the audit has to come after it.
                host.RunFrame();
                Collect(problems, $"{name} {width}x{height} text {textSize:P0}");
                if (panel.GetComponentInChildren<ScrollView>() is { } list)
                {
                    // The end of a list is out of view at first, so the list is scrolled as far as
                    // it goes and audited a second time. MaxOffset is read after the frame above,
                    // when the content has been laid out at the current text size.
                    list.Offset = list.MaxOffset;
                    host.RunFrame();
                    Collect(problems, $"{name} scrolled to the end {width}x{height} text {textSize:P0}");
                }
            }
        }

        return problems;
    }

    /// <summary>
    /// Puts the screen, window and text size in front of each finding, since the audit itself knows
    /// only the world as it stands at that moment.
    /// </summary>
    private void Collect(List<string> into, string where)
    {
        foreach (var p in UiLayoutAudit.Problems(host.World))
        {
            into.Add($"[{where}] {p}");
        }
    }
}
