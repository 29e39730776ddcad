/*
 * Builds a small playable level in a headless host for the interaction tests and offers helpers to
 * add props, run time and read the log. The constructor makes the host and clears the static
 * accessors, then runs beforeBuild, and only then has Build create and wire the scene, with extra
 * called at its end. The properties other than Host and World are filled during Build, so
 * beforeBuild can't use them yet. GameManager.instance and AudioManager.Instance are shared by the
 * whole process, so fixtures must not overlap, and each one must be disposed.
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

namespace HouseEscape.Game.Tests.Interaction;

/// <summary>
/// A small level: controller, nine tasks, banner, dialogue box, sound board, a camera at the origin
/// looking down +Z with the probe, and a locked-or-not main door. Props are added by the tests.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// Part of each probe distance: a prop 0.1 m thick with its face 1 m away has its centre at 0.3
    /// + 1 + 0.05 = 1.35 m.
    /// </summary>
    public const float NearClip = 0.3f;

    /// <summary>
    /// Unique to each fixture, so stored progress can't pass from one test to the next. Dispose
    /// deletes it.
    /// </summary>
    private readonly string dataFolder;

    /// <summary>
    /// Use beforeBuild to prepare the world, such as stored preferences, before the level exists,
    /// and extra to add objects once it has been wired. taskCount sets how many tasks are made;
    /// zero leaves both task lists empty.
    /// </summary>
    public LevelFixture(Action<LevelFixture>? beforeBuild = null, Action<Scene, LevelFixture>? extra = null, int taskCount = 9)
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "house-escape-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        Host = new HeadlessHost(dataFolder);

        // Accessors left over from an earlier test's world would block registration.
        GameManager.instance = null;
        // Both accessors are cleared here as well as in Dispose, in case another test built a
        // world without this fixture.
        AudioManager.Instance = null;

        // Runs while Scene, Tasks and the other level properties are still null; only Host and
        // World can be used.
        beforeBuild?.Invoke(this);
        Host.World.Scenes.BuildAdditive("level", scene => Build(scene, extra, taskCount));
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public GameManager Manager { get; private set; } = null!;

    public TaskManager Tasks { get; private set; } = null!;

    /// <summary>
    /// Holds the same components in the same order as Tasks.tasks, so an index means the same task
    /// in both.
    /// </summary>
    public List<LevelTask> TaskList { get; } = new();

    public NotificationManager Banner { get; private set; } = null!;

    public TextLabel BannerText { get; private set; } = null!;

    public AudioManager Sounds { get; private set; } = null!;

    public SceneObject DialoguePanel { get; private set; } = null!;

    public TextLabel DialogueText { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public PlayerInteraction Probe { get; private set; } = null!;

    public SceneObject InteractButtonObject { get; private set; } = null!;

    public Button InteractButton { get; private set; } = null!;

    public TextLabel Caption { get; private set; } = null!;

    public SceneObject TorchButton { get; private set; } = null!;

    public SceneObject TourchLight { get; private set; } = null!;

    public SceneObject Lights { get; private set; } = null!;

    public Door MainDoor { get; private set; } = null!;

    public Scene Scene { get; private set; } = null!;

    /// <summary>Places the main door's face this far beyond the probe's origin on the near plane.</summary>
    public static Vector3 AtProbeDistance(float distance, float thickness = 0.1f) =>
        new(0f, 0f, NearClip + distance + (thickness / 2f));

    /// <summary>A box collider on its own object, shown, at a world position.</summary>
    public SceneObject AddBox(string name, Vector3 position, Vector3 size, SceneObject? parent = null)
    {
        var o = Scene.CreateObject(name, parent);
        // Set after the parent is given, so the position is in world space even for a child.
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public T AddProp<T>(string name, Vector3 position)
        where T : Component, new()
    {
        // The depth of 0.1 matches the default thickness in AtProbeDistance, so the distance given
        // there is the one to the prop's face. The box comes first, so the collider is already
        // there when T is added.
        var o = AddBox(name, position, new Vector3(1f, 1f, 0.1f));
        return o.AddComponent<T>();
    }

    public void Frame(int count = 1) => Host.RunFrames(count);

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>"Notification" sounds started so far and not yet cleaned up: one per banner show.</summary>
    public int NotificationSounds()
    {
        var n = 0;
        foreach (var c in Sounds.SceneObject.Components)
        {
            // A source without a clip fails the pattern rather than throwing, and a destroyed one
            // is left out.
            if (c is AudioSource { Clip.Name: "Notification", IsDestroyed: false })
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// The whole message must match exactly, at whatever level it was logged.
    /// </summary>
    public bool Logged(string line) => World.MemoryLog.Entries.Any(e => e.Message == line);

    public int CountLogged(string line) => World.MemoryLog.Entries.Count(e => e.Message == line);

    public bool LoggedAs(LogLevel level, string line) => World.MemoryLog.Entries.Any(e => e.Message == line && e.Level == level);

    /// <summary>Whether the transform's world rotation matches the Euler angles (as a rotation, not as numbers).</summary>
    public static bool Faces(Transform t, Vector3 euler)
    {
        var want = EulerAngles.ToQuaternion(euler);
        // A rotation and its negated quaternion are the same, hence the absolute value. The limit
        // of 0.9999 allows a difference of about 1.6 degrees.
        return MathF.Abs(Quaternion.Dot(Quaternion.Normalize(t.Rotation), want)) > 0.9999f;
    }

    public void Dispose()
    {
        // The host goes first, so that it is finished with the data folder before the folder is
        // deleted.
        Host.Dispose();
        GameManager.instance = null;
        AudioManager.Instance = null;
        try
        {
            // An IOException here is swallowed, so a folder that can't be removed stays in the
            // temp directory and doesn't fail the test.
            Directory.Delete(dataFolder, true);
        }
        catch (IOException)
        {
        }
    }

    private static RectTransform Rect(SceneObject o, Vector2 size)
    {
        var r = o.AddComponent<RectTransform>();
        r.SizeDelta = size;
        return r;
    }

    /// <summary>
    /// Creates the parts before the objects that refer to them, so the GameManager, which needs
    /// nearly all of them, comes last. Fields are assigned after AddComponent and are therefore
    /// unset while a component is being added.
    /// </summary>
    private void Build(Scene scene, Action<Scene, LevelFixture>? extra, int taskCount)
    {
        Scene = scene;

        var sounds = scene.CreateObject("Sounds");
        Sounds = sounds.AddComponent<AudioManager>();
        // The names are the keys by which sounds are asked for and counted; NotificationSounds
        // relies on "Notification". Only "Typing" loops.
        foreach (var (name, loop) in new[] { ("Button", false), ("Notification", false), ("Typing", true), ("DoorOpen", false), ("DoorClose", false), ("Braker", false), ("MusicPlayer", false) })
        {
            // Silent clips stand in for sound files, so playing a sound still creates something
            // the tests can count.
            Sounds.audioClips.Add(new AudioClipData { clipName = name, audioClip = AudioClip.Silence(name, 10f, 100), isLoop = loop });
        }

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Fills the screen, so the controls placed under the canvas have a full-size parent.
        canvas.AddComponent<RectTransform>().Stretch();

        var crosshair = scene.CreateObject("Crosshair", canvas);
        var crosshairRect = Rect(crosshair, new Vector2(20f, 20f));
        crosshair.AddComponent<Image>();

        InteractButtonObject = scene.CreateObject("InteractButton", canvas);
        Rect(InteractButtonObject, new Vector2(200f, 80f));
        InteractButton = InteractButtonObject.AddComponent<Button>();
        // A child of the button, so the caption is shown and hidden together with it.
        var captionObject = scene.CreateObject("Caption", InteractButtonObject);
        Rect(captionObject, new Vector2(200f, 80f));
        Caption = captionObject.AddComponent<TextLabel>();

        var torchButton = scene.CreateObject("TorchButton", canvas);
        Rect(torchButton, new Vector2(80f, 80f));
        var btnTorch = torchButton.AddComponent<Button>();
        TorchButton = torchButton;

        var panel = scene.CreateObject("Banner", canvas);
        var panelRect = Rect(panel, new Vector2(600f, 120f));
        var bannerTextObject = scene.CreateObject("BannerText", panel);
        Rect(bannerTextObject, new Vector2(600f, 120f));
        BannerText = bannerTextObject.AddComponent<TextLabel>();
        var replay = scene.CreateObject("Replay", canvas);
        Rect(replay, new Vector2(80f, 80f));
        var bannerObject = scene.CreateObject("Notifications");
        Banner = bannerObject.AddComponent<NotificationManager>();
        Banner.notificationPanel = panelRect;
        Banner.notificationText = BannerText;
        // The replay button sits on the canvas and not in the banner, so it does not depend on the
        // banner being shown.
        Banner.showNotificationButton = replay.AddComponent<Button>();

        DialoguePanel = scene.CreateObject("Dialogue", canvas);
        Rect(DialoguePanel, new Vector2(1200f, 300f));
        var dialogueTextObject = scene.CreateObject("DialogueText", DialoguePanel);
        Rect(dialogueTextObject, new Vector2(1100f, 200f));
        DialogueText = dialogueTextObject.AddComponent<TextLabel>();
        var next = scene.CreateObject("Next", DialoguePanel);
        // As large as the dialogue panel itself, so a tap anywhere on the box moves the dialogue
        // on.
        Rect(next, new Vector2(1200f, 300f));
        var hint = scene.CreateObject("TapToContinue", DialoguePanel);
        Rect(hint, new Vector2(300f, 40f));

        var controls = scene.CreateObject("Controls", canvas);
        Rect(controls, new Vector2(300f, 300f));

        var taskRoot = scene.CreateObject("Tasks");
        Tasks = taskRoot.AddComponent<TaskManager>();
        Tasks.notificationManager = Banner;
        Tasks.dialoguePanel = DialoguePanel;
        Tasks.dialogueText = DialogueText;
        Tasks.nextButton = next.AddComponent<Button>();
        Tasks.txt_taptoContinue = hint;
        for (var i = 0; i < taskCount; i++)
        {
            var t = scene.CreateObject($"Task {i}", taskRoot).AddComponent<LevelTask>();
            t.taskDescription = $"Objective {i}";
            t.conversationDialogue = $"Line {i}";

            // A prop per task, or the progression never hides the task objects.
            var glow = scene.CreateObject($"Task {i} prop");
            glow.AddComponent<Outline>();
            t.taskObjects.Add(glow);
            TaskList.Add(t);
            // Added in index order, as the progression steps through this list by position.
            Tasks.tasks.Add(t);
        }

        var player = scene.CreateObject("Player");
        // Tags are how code can recognise the player and the main door, whatever the objects are
        // called.
        player.Tag = "Player";
        player.AddComponent<PlayerPositionManager>();

        var cameraObject = scene.CreateObject("PlayerCamera");
        Camera = cameraObject.AddComponent<Camera>();
        // Must equal the constant, or the positions from AtProbeDistance would be off by the
        // difference.
        Camera.NearClip = NearClip;

        var probeObject = scene.CreateObject("Interaction");
        Probe = probeObject.AddComponent<PlayerInteraction>();
        Probe.uiImage = crosshairRect;
        Probe.playerCamera = Camera;
        // The probe gets the button's object, its caption and the Button itself, so it can show
        // it, label it and react to clicks.
        Probe.interactButtonUI = InteractButtonObject;
        Probe.interactButtonText = Caption;
        Probe.interactButton = InteractButton;

        TourchLight = scene.CreateObject("TourchLight");
        Lights = scene.CreateObject("HouseLights");

        // Off to the side so the probe never sees it unless a test aims there.
        var mainDoorObject = scene.CreateObject("MainDoor");
        mainDoorObject.Tag = "MainDoor";
        // A test that needs this door has to move it in front of the camera and run frames before
        // clicking.
        mainDoorObject.Transform.Position = new Vector3(50f, 0f, 0f);
        mainDoorObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.1f);
        // The lock is left at the component's default, so a test that depends on it should set it.
        MainDoor = mainDoorObject.AddComponent<Door>();

        var managerObject = scene.CreateObject("GameManager");
        Manager = managerObject.AddComponent<GameManager>();
        Manager.player = player;
        Manager.btn_Torch = btnTorch;
        Manager.taskManager = Tasks;
        Manager.interactionSystem = Probe;
        Manager.notificationManager = Banner;
        Manager.controls = controls;
        Manager.tourchLight = TourchLight;
        Manager.lights = Lights;
        // Takes the door's object and not its Door component, unlike the MainDoor property.
        Manager.mainDoor = mainDoorObject;

        // Comes last, so the callback finds every property filled and may replace any of the
        // wiring above.
        extra?.Invoke(scene, this);
    }
}
