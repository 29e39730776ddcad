/*
 * Builds a playable level in code and runs it on a headless host, so that tests can step time and
 * inspect the outcome. The scene settings are read while BuildInto wires the objects, so they must
 * be set before the build, and each build replaces the objects held by the properties. Build adds
 * the level beside loaded scenes, while BuildInto can be registered as a scene builder and run
 * again on a reload. AddSoundBoard and AddBanner also serve tests that need only those pieces.
 * Static manager references are cleared when a fixture is created and again when it is disposed.
 */
using System.Numerics;
using HouseEscape.Engine;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Level;
using LevelTask = HouseEscape.Game.Level.Task;

namespace HouseEscape.Game.Tests.Level;

/// <summary>
/// A small level built in code: a sound board, a banner, a dialogue box, a fader, a player and a
/// list of tasks each with one glowing prop. Owns a headless host with its own data folder.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// Length in seconds of the button and banner sounds. Tests that count sounds rely on it being
    /// short: a sound from the load is gone before a later one is counted.
    /// </summary>
    public const float ShortClip = 0.1f;

    public LevelFixture()
    {
        // Cleared before the host exists, so nothing built in this fixture can meet a manager left
        // by an earlier one.
        ResetStatics();
        // The system gives each folder a unique name, so two fixtures alive at once do not share
        // preferences or a position file.
        DataFolder = Directory.CreateTempSubdirectory("house-escape-level-").FullName;
        Host = new HeadlessHost(DataFolder);
    }

    public string DataFolder { get; }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public MemoryLogSink LogSink => World.MemoryLog;

    /// <summary>
    /// Joined with a forward slash because tests compare this text exactly with
    /// PlayerPositionManager.saveFilePath.
    /// </summary>
    public string PositionFile => World.PersistentDataPath + "/player_position.json";

    // Scene shape, set before Build.
    public int TaskCount { get; set; } = 9;

    /// <summary>
    /// Puts the zero-based index into the text, so a banner reading "Objective 3" tells a test
    /// which task wrote it.
    /// </summary>
    public Func<int, string> Description { get; set; } = i => $"Objective {i}";

    public Func<int, string> Dialogue { get; set; } = i => $"Line {i}";

    /// <summary>Tasks whose prop list is empty.</summary>
    public HashSet<int> TasksWithoutProps { get; } = new();

    public Vector3 PlayerStart { get; set; } = new(10f, 0f, 10f);

    // What the last build made.
    /// <summary>The sound board in charge (the first one built survives reloads).</summary>
    public AudioManager Audio => AudioManager.Instance!;

    /// <summary>
    /// Null until BuildInto has run, as are the other built objects below, and pointing at the
    /// newest scene after a reload. A test that needs the old object must keep its own reference
    /// first.
    /// </summary>
    public NotificationManager Banner { get; private set; } = null!;

    public TaskManager Tasks { get; private set; } = null!;

    public GameManager Controller { get; private set; } = null!;

    public ScreenFader Fader { get; private set; } = null!;

    public SceneObject Player { get; private set; } = null!;

    public SceneObject Controls { get; private set; } = null!;

    public SceneObject PauseScreen { get; private set; } = null!;

    public SceneObject TorchLight { get; private set; } = null!;

    /// <summary>
    /// Entry i belongs to task i, even when that task's own prop list was left empty.
    /// </summary>
    public List<SceneObject> Props { get; } = new();

    public Scene Scene { get; private set; } = null!;

    /// <summary>
    /// Both references are static and outlive a host, so without this a new level could start with
    /// a manager from a finished test.
    /// </summary>
    public static void ResetStatics()
    {
        GameManager.instance = null;
        AudioManager.Instance = null;
    }

    /// <summary>
    /// Each clip carries the same name as its board entry, because SoundsOf matches on the name of
    /// the AudioClip and not on clipName.
    /// </summary>
    public static AudioManager AddSoundBoard(Scene scene, string name = "SoundBoard")
    {
        var board = scene.CreateObject(name).AddComponent<AudioManager>();
        board.audioClips.Add(new AudioClipData { clipName = "Button", audioClip = AudioClip.Silence("Button", ShortClip) });
        board.audioClips.Add(new AudioClipData { clipName = "Notification", audioClip = AudioClip.Silence("Notification", ShortClip) });
        board.audioClips.Add(new AudioClipData { clipName = "Typing", audioClip = AudioClip.Silence("Typing", 0.3f), isLoop = true });
        return board;
    }

    /// <summary>
    /// The panel height decides where the banner hides: 120 gives a hidden position of (0, -120),
    /// and 80 gives (0, -80).
    /// </summary>
    public static NotificationManager AddBanner(Scene scene, float panelHeight = 120f)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();

        var panel = scene.CreateObject("NotificationPanel", canvas);
        var rect = panel.AddComponent<RectTransform>();
        // Both anchors sit on one point, the middle of the bottom edge, so SizeDelta is the full
        // panel size and positions are measured from that edge.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(800f, panelHeight);
        var text = scene.CreateObject("NotificationText", panel).AddComponent<TextLabel>();
        var replay = scene.CreateObject("ShowNotification", canvas);
        replay.AddComponent<RectTransform>();
        var replayButton = replay.AddComponent<Button>();

        var banner = scene.CreateObject("NotificationManager").AddComponent<NotificationManager>();
        banner.notificationPanel = rect;
        banner.notificationText = text;
        banner.showNotificationButton = replayButton;
        return banner;
    }

    /// <summary>Builds the level next to whatever is loaded.</summary>
    public LevelFixture Build()
    {
        // The builder runs within this call but no frame does, so a test can still change the
        // wired objects before the managers act on their first frame.
        World.Scenes.BuildAdditive("Level", BuildInto);
        return this;
    }

    /// <summary>The level as a registered scene builder (for scene loads).</summary>
    public void BuildInto(Scene scene)
    {
        Scene = scene;
        // A reload runs this method again; without the clear, the old scene's props would stay in
        // front and Glows would read the wrong ones.
        Props.Clear();
        AddSoundBoard(scene);
        Banner = AddBanner(scene);

        // AddBanner returns only the manager, so the canvas is found as the parent of its panel.
        // The rest of the interface is then placed on the same canvas.
        var canvas = Banner.notificationPanel!.SceneObject.Parent!;
        var dialoguePanel = scene.CreateObject("DialoguePanel", canvas);
        dialoguePanel.AddComponent<RectTransform>();
        var dialogueText = scene.CreateObject("DialogueText", dialoguePanel).AddComponent<TextLabel>();
        var hint = scene.CreateObject("TapToContinue", dialoguePanel);
        var next = scene.CreateObject("NextButton", dialoguePanel);
        next.AddComponent<RectTransform>();
        var nextButton = next.AddComponent<Button>();

        Controls = scene.CreateObject("Controls", canvas);
        PauseScreen = scene.CreateObject("PausePanel", canvas);
        PauseScreen.SetActive(false);

        var fade = scene.CreateObject("FadeImage", canvas);
        fade.AddComponent<RectTransform>().Stretch();
        var fadeImage = fade.AddComponent<Image>();
        fadeImage.Color = new Engine.Geometry.Color(0.1f, 0.2f, 0.3f, 1f);
        var message = scene.CreateObject("Message", canvas);
        message.AddComponent<RectTransform>();
        var messageText = message.AddComponent<TextLabel>();
        var cont = scene.CreateObject("Continue", canvas);
        cont.AddComponent<RectTransform>();
        var continueButton = cont.AddComponent<Button>();
        Fader = scene.CreateObject("ScreenFader").AddComponent<ScreenFader>();
        Fader.fadeImage = fadeImage;
        Fader.messageText = messageText;
        Fader.continueButton = continueButton;
        continueButton.OnClick.SceneListeners.Add(Fader.OnContinueButtonPressed);

        Player = scene.CreateObject("Player");
        Player.Tag = "Player";
        Player.Transform.Position = PlayerStart;
        Player.AddComponent<PlayerPositionManager>();

        TorchLight = scene.CreateObject("TourchLight");

        Tasks = scene.CreateObject("TaskManager").AddComponent<TaskManager>();
        // These references are set after AddComponent returns, so the whole wiring has to be
        // finished before the first frame, when the current task is shown.
        Tasks.notificationManager = Banner;
        Tasks.dialoguePanel = dialoguePanel;
        Tasks.dialogueText = dialogueText;
        Tasks.nextButton = nextButton;
        Tasks.txt_taptoContinue = hint;
        for (var i = 0; i < TaskCount; i++)
        {
            var task = scene.CreateObject($"Task{i}").AddComponent<LevelTask>();
            task.taskDescription = Description(i);
            task.conversationDialogue = Dialogue(i);
            var prop = scene.CreateObject($"Prop{i}");
            var outline = prop.AddComponent<Outline>();
            // Starts switched off, so a glowing prop proves that the task code turned it on.
            outline.Enabled = false;
            Props.Add(prop);
            // The prop is made and recorded in either case to keep Props in step with the tasks;
            // only the task's own list stays empty.
            if (!TasksWithoutProps.Contains(i))
            {
                task.taskObjects.Add(prop);
            }

            Tasks.tasks.Add(task);
        }

        // Created last, when everything it refers to already exists.
        Controller = scene.CreateObject("GameManager").AddComponent<GameManager>();
        Controller.player = Player;
        Controller.taskManager = Tasks;
        Controller.notificationManager = Banner;
        Controller.screenFader = Fader;
        Controller.controls = Controls;
        Controller.pauseScreen = PauseScreen;
        Controller.tourchLight = TorchLight;
    }

    public LevelTask Task(int index) => Tasks.tasks[index];

    /// <summary>
    /// Reads the outline through Props, so it also answers for a task that does not list its prop.
    /// </summary>
    public bool Glows(int index) => Props[index].GetComponent<Outline>()!.Enabled;

    public Vector2 BannerPosition => Banner.notificationPanel!.AnchoredPosition;

    public string BannerText => Banner.notificationText!.Text;

    /// <summary>"Notification" sounds still playing: each show adds one short source to the board.</summary>
    public int SoundsOf(string clipName)
    {
        var n = 0;
        // Sounds are separate AudioSource components on the board's object, so two shows without a
        // frame between them count as two.
        foreach (var c in AudioManager.Instance!.SceneObject.Components)
        {
            // Skips sources already destroyed but still listed, and a source without a clip fails
            // the name comparison instead of throwing.
            if (c is AudioSource { IsDestroyed: false } s && s.Clip?.Name == clipName)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Call it before the level is loaded when a manager should find the value at its start.
    /// </summary>
    public void Store(string key, int value)
    {
        World.Preferences.SetInt(key, value);
    }

    /// <summary>
    /// Takes raw text, not a position, so that tests can also write broken or incomplete JSON.
    /// </summary>
    public void WritePositionFile(string json) => File.WriteAllText(PositionFile, json);

    public void Dispose()
    {
        // The host is disposed while its data folder still exists. The statics are cleared after
        // that, so the teardown of the world can still use them.
        Host.Dispose();
        ResetStatics();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
