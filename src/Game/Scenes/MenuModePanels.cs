/*
 * Builds the menu's mode selection as a tree under the canvas: a main panel with a grid of six
 * buttons, and six mode panels. Build runs everything once. The manager component comes first
 * because buttons bind to its methods, then the panels are made, handed to the manager, filled and
 * hidden. A click passes from a button to the DummyModesSelector on the same object, whose events
 * call the manager or a handler added here. Text that depends on stored progress or profile is not
 * fixed at build time; OnShow rereads the preferences whenever the panel is enabled.
 */
using HouseEscape.Engine;
using HouseEscape.Engine.Events;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Tweens;
using HouseEscape.Engine.UI;
using HouseEscape.Game.FrontEnd;
using HouseEscape.Game.Level;
using HouseEscape.Game.Profile;
using HouseEscape.Game.SceneHooks;

namespace HouseEscape.Game.Scenes;

/// <summary>
/// The menu's main panel with its six mode buttons and the six mode panels, each saying what it
/// is. Modes 5 and 6 are locked behind a rewarded ad; mode 3 is the chapter select that leads
/// into the level.
/// </summary>
public sealed class MenuModePanels
{
    public const string MainPanelName = "ModeSelectPanel";
    public const string OverlayName = "DumyLoadingPanel";
    /// <summary>
    /// Shared by the main panel and the six mode panels, so a search by this name has to start from
    /// the panel wanted, not from the canvas.
    /// </summary>
    public const string BackButtonName = "BackButton";

    /// <summary>Bottom of the corner buttons: above a banner ad, which a narrow window widens into the corners.</summary>
    public const float CornerButtonBottom = LevelHud.BannerAdClearance + 16f;
    public const string PlayChapterName = "PlayChapterButton";
    public const string EditProfileName = "EditProfileButton";
    public const string ChapterStatusName = "ChapterStatus";

    /// <summary>Modes whose buttons stay locked until a rewarded ad pays out.</summary>
    public static ReadOnlySpan<int> LockedModes => [5, 6];

    /// <summary>
    /// Indexed by mode number minus one and read for both the button and the panel of a mode. The
    /// order must match the Fill calls in BuildAll, and there must be an entry for each of the six
    /// modes.
    /// </summary>
    private static readonly (string Title, string Subtitle)[] ModeNames =
    [
        ("Night Walk", "How to play"),
        ("Records", "Your nights so far"),
        ("The House", "Chapter select"),
        ("Profile", "Who walks tonight"),
        ("Gallery", "Pictures from the house"),
        ("Sound Room", "The house's voices"),
    ];

    /// <summary>
    /// Fully transparent, so the unlock flash is invisible until the reward handler raises its
    /// alpha.
    /// </summary>
    private static readonly Color FlashColor = new(1f, 0.8f, 0.3f, 0f);

    private readonly SceneObject canvas;
    private readonly Scene scene;

    /// <summary>
    /// Only stores the canvas and its scene. The properties marked null! stay null until BuildAll
    /// has run, which is why Build is the way in.
    /// </summary>
    private MenuModePanels(SceneObject canvas)
    {
        this.canvas = canvas;
        scene = canvas.Scene;
    }

    /// <summary>
    /// Set at the start of BuildAll, because the mode buttons, the Back buttons and the instance
    /// PlaySound all use it.
    /// </summary>
    public DummyModesUIManager Manager { get; private set; } = null!;

    public SceneObject MainPanel { get; private set; } = null!;

    /// <summary>Mode panels 1 to 6 at indices 0 to 5.</summary>
    public SceneObject[] Panels { get; } = new SceneObject[6];

    /// <summary>The main panel's mode buttons 1 to 6 at indices 0 to 5.</summary>
    public Button[] ModeButtons { get; } = new Button[6];

    /// <summary>
    /// The selectors of the main panel's mode buttons, at index mode minus one. The Back buttons
    /// and the Play button carry selectors of their own that are not kept here.
    /// </summary>
    public DummyModesSelector[] Selectors { get; } = new DummyModesSelector[6];

    public Button MainBackButton { get; private set; } = null!;

    public Button PlayChapterButton { get; private set; } = null!;

    public Button EditProfileButton { get; private set; } = null!;

    /// <summary>
    /// Reads the array on each call, so it gives null until BuildAll has made the third panel.
    /// </summary>
    public SceneObject ChapterPanel => Panels[2];

    /// <summary>
    /// Returns with the main panel and all mode panels hidden; the caller decides when the main
    /// panel appears. The overlay goes to the manager, while levelLoading and playSeconds are used
    /// only by the chapter's Play button.
    /// </summary>
    public static MenuModePanels Build(SceneObject canvas, SceneObject overlay, LoadingScreen levelLoading, Action showHome, float playSeconds)
    {
        var panels = new MenuModePanels(canvas);
        panels.BuildAll(overlay, levelLoading, showHome, playSeconds);
        return panels;
    }

    /// <summary>The chapter's line for a stored task index: not started, the task in hand, or escaped.</summary>
    public static string ChapterStatus(int storedTaskIndex)
    {
        // The stored index serves both as the number of tasks done and as the position of the next
        // one. With 2 stored, tasks 0 and 1 are done and Tasks[2] is named as next. The two early
        // returns keep the lookup inside the list, so negative or too large values are harmless
        // here.
        var count = StoryScript.Tasks.Count;
        if (storedTaskIndex <= 0)
        {
            return $"Not started. 0 of {count} tasks done.";
        }

        if (storedTaskIndex >= count)
        {
            return $"All {count} tasks done.";
        }

        return $"{storedTaskIndex} of {count} tasks done. Next: {StoryScript.Tasks[storedTaskIndex].Objective}.";
    }

    private void BuildAll(SceneObject overlay, LoadingScreen levelLoading, Action showHome, float playSeconds)
    {
        var root = UiBuilder.Node(canvas, "ModePanels", UiLayout.Fill());
        Manager = root.AddComponent<DummyModesUIManager>();
        Manager.dumyLoadingPanel = overlay;

        // Runs before the mode panels exist, so handlers made in it may look those panels up only
        // when clicked, as the one for mode 3 does through ChapterPanel.
        BuildMainPanel(root, showHome);
        for (var i = 0; i < Panels.Length; i++)
        {
            Panels[i] = BuildModePanel(root, i);
        }

        // The manager's fields can be filled this late because its Show methods have only been
        // registered as handlers so far, not called.
        Manager.mainMenuPanel = MainPanel;
        Manager.mode1Panel = Panels[0];
        Manager.mode2Panel = Panels[1];
        Manager.mode3Panel = Panels[2];
        Manager.mode4Panel = Panels[3];
        Manager.mode5Panel = Panels[4];
        Manager.mode6Panel = Panels[5];

        FillHowToPlay(Panels[0]);
        FillRecords(Panels[1]);
        FillChapterSelect(Panels[2], levelLoading, playSeconds);
        FillProfile(Panels[3]);
        FillGallery(Panels[4]);
        FillSoundRoom(Panels[5]);

        // Hidden last, so that a later SetActive(true) is a real change from off to on, which is
        // what triggers the OnShow refreshes.
        MainPanel.SetActive(false);
        foreach (var panel in Panels)
        {
            panel.SetActive(false);
        }
    }

    private void BuildMainPanel(SceneObject root, Action showHome)
    {
        MainPanel = UiBuilder.Node(root, MainPanelName, UiLayout.Fill());
        UiBuilder.Label(MainPanel, "Title", "Choose a Mode", UiLayout.Center(0, 305, 1000, 105), 86f, color: UiBuilder.AccentColor);

        // Position i opens mode i + 1, so this order must agree with ModeNames and with the panel
        // fields set in BuildAll.
        Action[] open =
        [
            Manager.ShowMode1Panel, Manager.ShowMode2Panel, Manager.ShowMode3Panel,
            Manager.ShowMode4Panel, Manager.ShowMode5Panel, Manager.ShowMode6Panel,
        ];
        for (var i = 0; i < 6; i++)
        {
            // Lays the buttons out in three columns and two rows. For i = 4, the remainder 1 gives
            // x = 0 and the quotient 1 gives y = -180. The outer edges span 1560 units, within the
            // 1700 minimum width MenuScene gives the canvas.
            var x = -540f + ((i % 3) * 540f);
            var y = 120f - ((i / 3) * 300f);
            BuildModeButton(i, open[i], UiLayout.Center(x, y, 480, 240));
        }

        // Mode 3 does nothing at all without an ad service (a menu opened on its own, a service
        // that failed to start): its button then opens the chapter select like any other mode.
        Selectors[2].onUnlockedClickEvent!.Add(() =>
        {
            if (Ads.AdsManager.Of(Manager.World) is null)
            {
                MainPanel.SetActive(false);
                ChapterPanel.SetActive(true);
                Manager.DumyLoadingPanel();
            }
        });

        // Only calls showHome, so that callback must hide the main panel itself as well as show
        // the home panel.
        MainBackButton = UiBuilder.Button(MainPanel, BackButtonName, "Back", UiLayout.At(0f, 0f, 60, CornerButtonBottom, 300, 100), showHome, InputAction.Cancel);
    }

    private void BuildModeButton(int index, Action open, UiLayout layout)
    {
        var (title, subtitle) = ModeNames[index];
        // Made without a click action because the selector that handles the click lives on the
        // button's own object and can be added only afterwards.
        var button = UiBuilder.Button(MainPanel, $"Mode{index + 1}Button", "", layout, null);
        var obj = button.SceneObject;
        // Narrow enough to leave the lock icon its corner.
        UiBuilder.Label(obj, "Title", title, UiLayout.Center(0, 30, 300, 80), 50f);
        var sub = UiBuilder.Label(obj, "Subtitle", subtitle, UiLayout.Center(0, -50, 440, 60), 30f, color: new Color(0.75f, 0.72f, 0.66f));
        ModeButtons[index] = button;

        var selector = obj.AddComponent<DummyModesSelector>();
        Selectors[index] = selector;
        selector.onUnlockedClickEvent!.Add(open);

        // LockedModes holds mode numbers counted from 1, hence the + 1: index 4 is mode 5 and is
        // locked. Other buttons get the plain click handler and leave here, before any lock icon
        // or flash is made.
        if (!LockedModes.Contains(index + 1))
        {
            button.OnClick.SceneListeners.Add(selector.OnButtonClick);
            return;
        }

        var flash = UiBuilder.Panel(obj, "UnlockFlash", UiLayout.Fill(), FlashColor, 18f);
        // The flash covers the whole button, so it must not be a raycast target or it would take
        // the clicks meant for the button.
        flash.RaycastTarget = false;
        var lockIcon = UiBuilder.Panel(obj, "LockIcon", UiLayout.At(1f, 1f, -14, -14, 72, 72), Color.White);
        lockIcon.Picture = MenuPictures.Lock;
        lockIcon.RaycastTarget = false;
        sub.Text = "Watch an ad to unlock";

        selector.onLockedClickEvent!.Add(() => PlaySound("Button"));
        // Swaps the lock's look for the normal one: the icon goes, the mode's own subtitle
        // replaces the ad prompt, and the flash jumps to 0.9 alpha and fades to 0 over 0.8
        // seconds.
        selector.onUserRewardedEvent!.Add(() =>
        {
            lockIcon.SceneObject.SetActive(false);
            sub.Text = subtitle;
            flash.Color = FlashColor with { A = 0.9f };
            flash.TweenAlpha(0f, 0.8f).SetRealTime();
            PlaySound("Notification");
        });
        button.OnClick.SceneListeners.Add(selector.OnRewardAdButtonClick);
    }

    /// <summary>
    /// Makes the part the mode panels share: title, subtitle and a Back button that returns to the
    /// main panel through the manager. The Fill methods add the rest.
    /// </summary>
    private SceneObject BuildModePanel(SceneObject root, int index)
    {
        var (title, subtitle) = ModeNames[index];
        var panel = UiBuilder.Node(root, $"Mode{index + 1}Panel", UiLayout.Fill());
        UiBuilder.Label(panel, "Title", title, UiLayout.Center(0, 420, 1400, 110), 86f, color: UiBuilder.AccentColor);
        UiBuilder.Label(panel, "Subtitle", subtitle, UiLayout.Center(0, 335, 1400, 60), 40f);

        var back = UiBuilder.Button(panel, BackButtonName, "Back", UiLayout.At(0f, 0f, 60, CornerButtonBottom, 300, 100), null, InputAction.Cancel);
        var selector = back.SceneObject.AddComponent<DummyModesSelector>();
        selector.onBackBtnClickEvent!.Add(Manager.ShowMainPanel);
        back.OnClick.SceneListeners.Add(selector.OnBackButtonClick);
        return panel;
    }

    /// <summary>
    /// The text is fixed at build time and spells out the keys, so a change to the controls in code
    /// has to be repeated here by hand.
    /// </summary>
    private static void FillHowToPlay(SceneObject panel)
    {
        var text =
            "You wake up in front of an old house at night. Get inside, follow the objectives on the banner and find a way out.\n\n" +
            "Walk: W A S D or the arrow keys, or drag the move pad.\n" +
            "Look: move the mouse, or drag on the right half of the screen.\n" +
            "Interact with what the crosshair is on: E, the left mouse button, or the button under the crosshair.\n" +
            "Next line: Space or Enter, or tap the dialogue box.\n" +
            "Sprint: hold Left Shift.   Torch: F.   Objective again: O.   Pause: Escape.\n" +
            "Keys can be changed in Settings; a gamepad works too.\n\n" +
            "Something in the house keeps its distance. Don't let that comfort you.";
        UiBuilder.Label(panel, "Body", text, UiLayout.Center(0, -20, 1400, 560), 36f, TextAlignment.Left);
    }

    private void FillRecords(SceneObject panel)
    {
        var body = UiBuilder.Label(panel, "Body", "", UiLayout.Center(0, -20, 1200, 460), 42f, TextAlignment.Left);
        var prefs = scene.World.Preferences;
        OnShow(panel, () =>
        {
            // The clamp keeps the count believable for any stored value: -1 shows as 0, and a
            // value past the end shows as the full number of tasks.
            var tasks = Math.Clamp(prefs.GetInt(TaskManager.CurrentTaskIndexKey, 0), 0, StoryScript.Tasks.Count);
            body.Text =
                $"Name: {(prefs.HasKey("Player_Name") ? PlayerNames.ForDisplay(prefs.GetString("Player_Name", "")) : "(no profile yet)")}\n" +
                $"Coins: {prefs.GetInt("CoinsCollected", 0)}\n" +
                $"Tasks done tonight: {tasks} of {StoryScript.Tasks.Count}\n" +
                $"Torch found: {(prefs.GetInt("Tourch", 0) == 1 ? "yes" : "not yet")}\n" +
                $"Front door unlocked: {(prefs.GetInt("LevelDoor", 0) == 1 ? "yes" : "not yet")}";
        });
    }

    private void FillChapterSelect(SceneObject panel, LoadingScreen levelLoading, float playSeconds)
    {
        var card = UiBuilder.Panel(panel, "ChapterCard", UiLayout.Center(0, -10, 1100, 480), UiBuilder.PanelColor, 26f).SceneObject;
        UiBuilder.Label(card, "ChapterTitle", "Chapter 1: The House", UiLayout.Center(0, 170, 1000, 80), 56f);
        var status = UiBuilder.Label(card, ChapterStatusName, "", UiLayout.Center(0, 70, 1000, 110), 34f);
        var track = UiBuilder.Panel(card, "ProgressTrack", UiLayout.Center(0, -30, 900, 30), new Color(0.1f, 0.1f, 0.12f, 0.9f), 15f);
        var bar = UiBuilder.Panel(track.SceneObject, "ProgressBar", UiLayout.Fill(), UiBuilder.AccentColor, 15f);
        bar.Fill = ImageFill.Horizontal;

        PlayChapterButton = UiBuilder.Button(card, PlayChapterName, "Play", UiLayout.Center(0, -150, 420, 110), null, InputAction.Confirm, 50f);
        // Relies on UiBuilder.Button naming its text child "Caption"; if that name changed, this
        // line would fail while the menu is being built.
        var caption = PlayChapterButton.SceneObject.FindChild("Caption")!.GetComponent<TextLabel>()!;

        // The way into the level while the remote game switch is off: the level's own loading screen.
        var selector = PlayChapterButton.SceneObject.AddComponent<DummyModesSelector>();
        selector.onUnlockedClickEvent!.Add(() =>
        {
            PlaySound("Button");
            // Set before the screen is shown, so that this run ends in a scene change to the
            // level.
            levelLoading.isSceneChange = true;
            LoadingScreenOverlay.Show(levelLoading, playSeconds, GameInfo.LevelScene);
        });
        PlayChapterButton.OnClick.SceneListeners.Add(selector.OnButtonClick);

        var prefs = scene.World.Preferences;
        OnShow(panel, () =>
        {
            var index = prefs.GetInt(TaskManager.CurrentTaskIndexKey, 0);
            status.Text = ChapterStatus(index);
            // The cast to float matters: with whole numbers the division would give 0 until the
            // last task was done. With 8 tasks and index 2, for example, the bar stands at 0.25.
            bar.FillAmount = Math.Clamp(index, 0, StoryScript.Tasks.Count) / (float)StoryScript.Tasks.Count;
            // "Continue" appears only part way through; an untouched or finished chapter says
            // "Play".
            caption.Text = index > 0 && index < StoryScript.Tasks.Count ? "Continue" : "Play";
        });
    }

    private void FillProfile(SceneObject panel)
    {
        var avatar = UiBuilder.Panel(panel, "Avatar", UiLayout.Center(-430, 40, 300, 300), Color.White, 0f);
        var flag = UiBuilder.Panel(panel, "Flag", UiLayout.Center(-430, -200, 240, 160), Color.White, 0f);
        avatar.RaycastTarget = flag.RaycastTarget = false;
        var body = UiBuilder.Label(panel, "Body", "", UiLayout.Center(180, 20, 900, 360), 42f, TextAlignment.Left);
        var avatars = ProfilePictures.Avatars();
        var flags = ProfilePictures.Flags();
        var prefs = scene.World.Preferences;
        OnShow(panel, () =>
        {
            // The presence of the name key decides whether a profile exists. Without it both
            // pictures are hidden and the text invites the player to make one.
            var made = prefs.HasKey("Player_Name");
            avatar.SceneObject.SetActive(made);
            flag.SceneObject.SetActive(made);

            // A hand-edited store may hold any index: show the nearest picture rather than fail.
            avatar.Picture = avatars[Math.Clamp(prefs.GetInt("Selected_Avatar", 0), 0, avatars.Length - 1)];
            flag.Picture = flags[Math.Clamp(prefs.GetInt("Selected_Flag", 0), 0, flags.Length - 1)];
            body.Text = made
                ? $"Name: {PlayerNames.ForDisplay(prefs.GetString("Player_Name", ""))}\nAge: {prefs.GetInt("Player_Age", 18)}"
                : "No profile yet. Make one to put your name on the front door.";
        });
        // Has no action yet: MenuScene adds the listener later, because the profile panels are
        // built after this object and need its main panel.
        EditProfileButton = UiBuilder.Button(panel, EditProfileName, "Edit profile", UiLayout.Center(0, -300, 460, 100), null);
    }

    private static void FillGallery(SceneObject panel)
    {
        var pictures = LoadingPictures.All();
        for (var i = 0; i < pictures.Length; i++)
        {
            // Spaced for three pictures, at x = -560, 0 and 560 with gaps of 40 units. A fourth
            // would land at 1120, outside the canvas's minimum width.
            var frame = UiBuilder.Panel(panel, $"Picture{i + 1}", UiLayout.Center(-560 + (i * 560), 0, 520, 292), Color.White, 8f);
            frame.Picture = pictures[i];
            frame.RaycastTarget = false;
        }

        UiBuilder.Label(panel, "Caption", "The house, the corridor, the candle. You will see them again.", UiLayout.Center(0, -240, 1400, 60), 34f);
    }

    private static void FillSoundRoom(SceneObject panel)
    {
        (string Caption, string Clip)[] sounds =
        [
            ("Door creak", "DoorOpen"), ("Door slam", "DoorClose"), ("Breaker", "Braker"),
            ("Music box", "MusicPlayer"), ("Chime", "Notification"),
        ];
        for (var i = 0; i < sounds.Length; i++)
        {
            // Copied into a local inside the loop, so each button's handler keeps its own clip
            // name.
            var clip = sounds[i].Clip;
            var x = -560f + ((i % 3) * 560f);
            var y = 120f - ((i / 3) * 200f);
            UiBuilder.Button(panel, $"Sound{i + 1}Button", sounds[i].Caption, UiLayout.Center(x, y, 460, 130), () => PlaySound(panel.World, clip));
        }
    }

    /// <summary>Refreshes a panel's text each time it is shown, so it reads the store as it stands.</summary>
    private static void OnShow(SceneObject panel, Action refresh)
    {
        var hook = panel.AddComponent<OnEnableEvent>();
        // Creates the list only if the component has none, so handlers already in it are kept.
        hook.onEnableEvent ??= new EventList();
        hook.onEnableEvent.Add(refresh);
    }

    private void PlaySound(string clip) => PlaySound(Manager.World, clip);

    /// <summary>
    /// Takes the world as a parameter so that static methods such as FillSoundRoom can use it. With
    /// no AudioManager in the world the call does nothing.
    /// </summary>
    private static void PlaySound(World world, string clip) => AudioManager.Of(world)?.Play(clip);
}
