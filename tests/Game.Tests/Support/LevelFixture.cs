/*
 * Builds a compact level for tests and hands out its parts, so a test can set up a state, run
 * frames and look at the result. The shape (TaskCount, Description, Dialogue, TasksWithoutProps,
 * PlayerStart) and any stored progress must be set first. Then Build, BuildAt, Load or LoadAt
 * leads to BuildInto, which creates the objects, wires them together and fills the properties.
 * Build only creates the level, while the Load variants also run its first frame. Boxes, props and
 * position files can be added by the helpers near the end.
 */
using System.Numerics;
using HouseEscape.Engine;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.Rendering;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Interaction;
using HouseEscape.Game.Level;
using LevelTask = HouseEscape.Game.Level.Task;

namespace HouseEscape.Game.Tests.Support;

/// <summary>
/// A small level built in code: sound board, banner, dialogue box, fader, pause screen, a player,
/// tasks each with one glowing prop, a camera at the origin looking down +Z with the probe, and a
/// main door off to the side. Owns a headless host with its own data folder. Props are added by the tests.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// Length in seconds of the silent one-shot clips: six frames at 60 a second, so a test can
    /// wait for them to end without running long.
    /// </summary>
    public const float ShortClip = 0.1f;

    /// <summary>
    /// Shared by the camera and AtProbeDistance. If the two used different values, props would
    /// stand at other distances than the tests ask for.
    /// </summary>
    public const float NearClip = 0.3f;

    private readonly TempFolder folder = new();

    /// <summary>
    /// Makes only the folder and the host. The level waits for a build call, so tests can still
    /// change its shape and stored data.
    /// </summary>
    public LevelFixture()
    {
        DataFolder = folder.Path;
        Host = new HeadlessHost(DataFolder);
    }

    public string DataFolder { get; }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public MemoryLogSink LogSink => World.MemoryLog;

    public string PositionFile => World.PersistentDataPath + "/player_position.json";

    // Scene shape, set before Build.
    public int TaskCount { get; set; } = 9;

    /// <summary>
    /// Gets the task's index, so by default each task has its own text and a test can tell from the
    /// text which task is showing.
    /// </summary>
    public Func<int, string> Description { get; set; } = i => $"Objective {i}";

    public Func<int, string> Dialogue { get; set; } = i => $"Line {i}";

    /// <summary>Tasks whose prop list is empty.</summary>
    public HashSet<int> TasksWithoutProps { get; } = new();

    public Vector3 PlayerStart { get; set; } = new(10f, 0f, 10f);

    // What the last build made.
    /// <summary>The sound board in charge (the first one built survives reloads).</summary>
    public AudioManager Audio => AudioManager.Of(World)!;

    /// <summary>
    /// This and the properties below are null until BuildInto runs, and a later build points them
    /// at the new scene's objects.
    /// </summary>
    public NotificationManager Banner { get; private set; } = null!;

    public TaskManager Tasks { get; private set; } = null!;

    public GameManager Controller { get; private set; } = null!;

    public ScreenFader Fader { get; private set; } = null!;

    public SceneObject Player { get; private set; } = null!;

    public SceneObject Controls { get; private set; } = null!;

    public SceneObject PauseScreen { get; private set; } = null!;

    public SceneObject TorchLight { get; private set; } = null!;

    public SceneObject TorchButton { get; private set; } = null!;

    public SceneObject Lights { get; private set; } = null!;

    public SceneObject DialoguePanel { get; private set; } = null!;

    public TextLabel DialogueText { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public PlayerInteraction Probe { get; private set; } = null!;

    public SceneObject InteractButtonObject { get; private set; } = null!;

    public Button InteractButton { get; private set; } = null!;

    public TextLabel Caption { get; private set; } = null!;

    public Door MainDoor { get; private set; } = null!;

    /// <summary>
    /// Props[i] belongs to task i, also when that task is listed in TasksWithoutProps.
    /// </summary>
    public List<SceneObject> Props { get; } = new();

    public Scene Scene { get; private set; } = null!;

    public Vector2 BannerPosition => Banner.notificationPanel!.AnchoredPosition;

    public string BannerText => Banner.notificationText!.Text;

    /// <summary>
    /// Static and with a free name, so a test can put a board, or a second one, into any scene
    /// without building the whole level.
    /// </summary>
    public static AudioManager AddSoundBoard(Scene scene, string name = "SoundBoard")
    {
        var board = scene.CreateObject(name).AddComponent<AudioManager>();
        foreach (var clip in new[] { "Button", "Notification", "DoorOpen", "DoorClose", "Braker", "MusicPlayer" })
        {
            board.audioClips.Add(new AudioClipData { clipName = clip, audioClip = AudioClip.Silence(clip, ShortClip) });
        }

        // The only looping clip, and three times as long as the others. It does not end by itself,
        // so whatever starts it has to stop it.
        board.audioClips.Add(new AudioClipData { clipName = "Typing", audioClip = AudioClip.Silence("Typing", 0.3f), isLoop = true });
        return board;
    }

    /// <summary>
    /// Makes its own canvas and returns only the manager, whose fields lead to the rest. The panel
    /// height can be chosen for tests that depend on how far the banner moves.
    /// </summary>
    public static NotificationManager AddBanner(Scene scene, float panelHeight = 120f)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();

        var panel = scene.CreateObject("NotificationPanel", canvas);
        var rect = panel.AddComponent<RectTransform>();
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

    /// <summary>Places a prop's face this far beyond the probe's origin on the near plane.</summary>
    public static Vector3 AtProbeDistance(float distance, float thickness = 0.1f) =>
        new(0f, 0f, NearClip + distance + (thickness / 2f));

    /// <summary>Whether the transform's world rotation matches the Euler angles (as a rotation, not as numbers).</summary>
    public static bool Faces(Transform t, Vector3 euler)
    {
        var want = EulerAngles.ToQuaternion(euler);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. Above 0.9999 means the two rotations lie within about 1.6 degrees of each
        // other.
        return MathF.Abs(Quaternion.Dot(Quaternion.Normalize(t.Rotation), want)) > 0.9999f;
    }

    /// <summary>Builds the level next to whatever is loaded.</summary>
    public LevelFixture Build()
    {
        // Additive, so scenes that are already loaded stay, and a test can have two levels side by
        // side.
        World.Scenes.BuildAdditive("Level", BuildInto);
        return this;
    }

    /// <summary>Builds the level as a saved game that resumes at the given task.</summary>
    public LevelFixture BuildAt(int storedTaskIndex)
    {
        // Stored before the build, so the index is already there when the level's objects first
        // look for saved progress.
        Store("CurrentTaskIndex", storedTaskIndex);
        return Build();
    }

    /// <summary>Builds the level and runs its first frame.</summary>
    public void Load()
    {
        Build();
        Host.RunFrame();
    }

    /// <summary>Builds the level resuming at the given task and runs its first frame.</summary>
    public void LoadAt(int storedTaskIndex)
    {
        BuildAt(storedTaskIndex);
        Host.RunFrame();
    }

    /// <summary>The level as a registered scene builder (for scene loads).</summary>
    public void BuildInto(Scene scene)
    {
        Scene = scene;
        // Without this a second build would append its props, and Props[0] would still be the prop
        // of the earlier scene.
        Props.Clear();
        AddSoundBoard(scene);
        Banner = AddBanner(scene);
        // AddBanner does not return the canvas, so it is reached as the panel's parent; the rest
        // of the interface hangs under it.
        var canvas = Banner.notificationPanel!.SceneObject.Parent!;

        DialoguePanel = scene.CreateObject("DialoguePanel", canvas);
        DialoguePanel.AddComponent<RectTransform>();
        DialogueText = scene.CreateObject("DialogueText", DialoguePanel).AddComponent<TextLabel>();
        var hint = scene.CreateObject("TapToContinue", DialoguePanel);
        var next = scene.CreateObject("NextButton", DialoguePanel);
        next.AddComponent<RectTransform>();
        var nextButton = next.AddComponent<Button>();

        Controls = scene.CreateObject("Controls", canvas);
        PauseScreen = scene.CreateObject("PausePanel", canvas);
        // Starts hidden, as the game is not paused when the level begins.
        PauseScreen.SetActive(false);

        var fade = scene.CreateObject("FadeImage", canvas);
        fade.AddComponent<RectTransform>().Stretch();
        var fadeImage = fade.AddComponent<Image>();
        // Opaque, with a different value in each channel, so a change to the colour or only to its
        // alpha can be told apart.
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
        // Wired here as a listener of the scene, so clicking Continue runs the fader's handler.
        // The next, torch and interact buttons get no listener in this method.
        continueButton.OnClick.SceneListeners.Add(Fader.OnContinueButtonPressed);

        var crosshair = scene.CreateObject("Crosshair", canvas);
        var crosshairRect = Rect(crosshair, new Vector2(20f, 20f));
        crosshair.AddComponent<Image>();
        InteractButtonObject = scene.CreateObject("InteractButton", canvas);
        Rect(InteractButtonObject, new Vector2(200f, 80f));
        InteractButton = InteractButtonObject.AddComponent<Button>();
        var captionObject = scene.CreateObject("Caption", InteractButtonObject);
        Rect(captionObject, new Vector2(200f, 80f));
        Caption = captionObject.AddComponent<TextLabel>();
        TorchButton = scene.CreateObject("TorchButton", canvas);
        Rect(TorchButton, new Vector2(80f, 80f));
        var torchButton = TorchButton.AddComponent<Button>();

        Player = scene.CreateObject("Player");
        Player.Tag = "Player";
        // Set before the first frame, so this is where the player stands when its position manager
        // starts to run.
        Player.Transform.Position = PlayerStart;
        Player.AddComponent<PlayerPositionManager>();

        TorchLight = scene.CreateObject("TourchLight");
        Lights = scene.CreateObject("HouseLights");

        Tasks = scene.CreateObject("TaskManager").AddComponent<TaskManager>();
        Tasks.notificationManager = Banner;
        Tasks.dialoguePanel = DialoguePanel;
        Tasks.dialogueText = DialogueText;
        Tasks.nextButton = nextButton;
        Tasks.txt_taptoContinue = hint;
        // Creates TaskCount tasks in index order, each with one prop, and the order of the list is
        // the order of the indexes that Task, Glows and a stored task index use.
        for (var i = 0; i < TaskCount; i++)
        {
            var task = scene.CreateObject($"Task{i}").AddComponent<LevelTask>();
            task.taskDescription = Description(i);
            task.conversationDialogue = Dialogue(i);
            var prop = scene.CreateObject($"Prop{i}");
            var outline = prop.AddComponent<Outline>();
            // Off at first, so a prop that glows later was lit by the level's own code.
            outline.Enabled = false;
            // Added even if the task does not get the prop. With 3 in TasksWithoutProps, task 3
            // has an empty list, yet Props[3] exists and can be checked.
            Props.Add(prop);
            if (!TasksWithoutProps.Contains(i))
            {
                task.taskObjects.Add(prop);
            }

            Tasks.tasks.Add(task);
        }

        var cameraObject = scene.CreateObject("PlayerCamera");
        Camera = cameraObject.AddComponent<Camera>();
        // Must be the same constant that AtProbeDistance adds, because probe distances are counted
        // from the near plane.
        Camera.NearClip = NearClip;
        Probe = scene.CreateObject("Interaction").AddComponent<PlayerInteraction>();
        Probe.uiImage = crosshairRect;
        Probe.playerCamera = Camera;
        Probe.interactButtonUI = InteractButtonObject;
        Probe.interactButtonText = Caption;
        Probe.interactButton = InteractButton;

        // Off to the side so the probe never sees it unless a test aims there.
        var mainDoorObject = scene.CreateObject("MainDoor");
        mainDoorObject.Tag = "MainDoor";
        mainDoorObject.Transform.Position = new Vector3(50f, 0f, 0f);
        mainDoorObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.1f);
        MainDoor = mainDoorObject.AddComponent<Door>();

        // Comes last, since its fields refer to the player, tasks, probe, fader and door created
        // above.
        Controller = scene.CreateObject("GameManager").AddComponent<GameManager>();
        Controller.player = Player;
        Controller.btn_Torch = torchButton;
        Controller.taskManager = Tasks;
        Controller.interactionSystem = Probe;
        Controller.notificationManager = Banner;
        Controller.screenFader = Fader;
        Controller.controls = Controls;
        Controller.pauseScreen = PauseScreen;
        Controller.tourchLight = TorchLight;
        Controller.lights = Lights;
        Controller.mainDoor = mainDoorObject;
    }

    /// <summary>A box collider on its own object, shown, at a world position.</summary>
    public SceneObject AddBox(string name, Vector3 position, Vector3 size, SceneObject? parent = null)
    {
        // Needs a built level, because the object goes into the scene of the latest build. The
        // position is set in world space after parenting, so a parent does not shift it.
        var o = Scene.CreateObject(name, parent);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public T AddProp<T>(string name, Vector3 position)
        where T : Component, new()
    {
        // The depth of 0.1 matches the default thickness in AtProbeDistance. AtProbeDistance(2)
        // puts the centre at 0.3 + 2 + 0.05 = 2.35, so the near face lies at 2.3, exactly 2 beyond
        // the near plane.
        var o = AddBox(name, position, new Vector3(1f, 1f, 0.1f));
        return o.AddComponent<T>();
    }

    public LevelTask Task(int index) => Tasks.tasks[index];

    /// <summary>
    /// Looks at the prop by index and not through the task's list, so it also works for tasks
    /// without props.
    /// </summary>
    public bool Glows(int index) => Props[index].GetComponent<Outline>()!.Enabled;

    /// <summary>Sources of the named clip still playing: each one-shot adds a short-lived source to the board.</summary>
    public int SoundsOf(string clipName)
    {
        var n = 0;
        foreach (var c in Audio.SceneObject.Components)
        {
            // Skips destroyed sources and those playing another clip; a source with no clip has a
            // null name and does not match either.
            if (c is AudioSource { IsDestroyed: false } s && s.Clip?.Name == clipName)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Changes the world's preferences in memory and does not call Save, which is enough for a
    /// level built later in the same host.
    /// </summary>
    public void Store(string key, int value) => World.Preferences.SetInt(key, value);

    /// <summary>
    /// Takes raw text, so a test can also write a broken or incomplete file. It has to be there
    /// before the level reads it.
    /// </summary>
    public void WritePositionFile(string json) => File.WriteAllText(PositionFile, json);

    public void Dispose()
    {
        // Closes the host before its data folder is deleted, so nothing in the world still works
        // with files that are gone.
        Host.Dispose();
        folder.Dispose();
    }

    private static RectTransform Rect(SceneObject o, Vector2 size)
    {
        var r = o.AddComponent<RectTransform>();
        r.SizeDelta = size;
        return r;
    }
}
