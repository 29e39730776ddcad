using System.Numerics;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.Rendering;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Atmosphere;
using HouseEscape.Game.FrontEnd;
using HouseEscape.Game.Interaction;
using HouseEscape.Game.Level;
using HouseEscape.Game.Player;
using HouseEscape.Game.Settings;
using static HouseEscape.Game.Scenes.Level.LevelLandmarks;
using Task = HouseEscape.Game.Level.Task;
using HouseEscape.Game.Audio;
using HouseEscape.Game.Scenes.Ui;
using HouseEscape.Game.Story;
using HouseEscape.Game.Scenes.Level.Props;

namespace HouseEscape.Game.Scenes.Level;

/// <summary>
/// The level: a house at night with five rooms, the story's nine tasks, the player, the ghost,
/// the HUD and the level's managers, all wired the way the components expect.
/// </summary>
public sealed class LevelScene
{
    public const string Name = "Level";

    private static readonly Color LampGlow = new(1f, 0.86f, 0.6f);

    private readonly Scene scene;
    private readonly StoryBeat resumedAt;
    private HouseBuilder house = null!;
    private SceneObject lights = null!;
    private SceneObject player = null!;
    private Camera playerCamera = null!;
    private SceneObject torchLight = null!;
    private SceneObject shell = null!;
    private RainEffect rain = null!;
    private readonly Dictionary<string, Door> doors = new();
    private ElectricBox breaker = null!;

    private LevelScene(Scene scene)
    {
        this.scene = scene;
        // Read as the task manager will: a stored index that names no task starts a new game here
        // already, so the house is laid out for the game that will be played.
        resumedAt = StoryBeats.All[LevelProgress.ReadTaskIndex(scene.World.Preferences, StoryBeats.Count, scene.World.Log)];
    }

    /// <summary>Builds the level into <paramref name="scene"/> (registered at build index 2).</summary>
    public static void Build(Scene scene) => new LevelScene(scene).BuildAll();

    private void BuildAll()
    {
        var env = scene.Environment;
        env.Ambient = new Color(0.05f, 0.055f, 0.085f);
        env.FogColor = new Color(0.012f, 0.012f, 0.025f);
        env.FogDensity = 0.07f;
        env.Sky = new Color(0.01f, 0.012f, 0.03f);

        var root = scene.CreateObject("House");
        house = new HouseBuilder(scene, root);
        BuildShell();
        BuildRooms();
        YardBuilder.Build(house);
        BuildFurniture();
        BuildDoors();
        BuildLights();
        BuildClock();
        BuildRain();
        BuildPlayer();
        MirrorModel.DressHallMirror(scene, house.Root, playerCamera.Transform);
        var hud = LevelHud.Build(scene);
        var tasks = BuildTasks();
        BuildGhost();
        LevelAtmosphere.Build(scene);
        BuildManagers(hud, tasks);
        AdPlacements.BuildLevel(scene, hud, player.GetComponent<FirstPersonController>());
        ConnectivityPopup.Build(scene);
    }

    private void BuildShell()
    {
        // The ghost's roaming box: the house's footprint, floating at most half a metre up so its
        // head stays under the ceiling.
        shell = scene.CreateObject("HouseShell");
        shell.Transform.Position = new Vector3(0f, 0.25f, 6.5f);
        shell.Transform.LocalScale = new Vector3(15.4f, 0.5f, 12.4f);
        var renderer = shell.AddComponent<MeshRenderer>();
        renderer.Enabled = false;
    }

    private void BuildRooms()
    {
        house.Boxes(HouseLayout.Shell);
        house.Walls(HouseLayout.Walls);
    }

    private void BuildFurniture()
    {
        house.Boxes(HouseLayout.Furniture);

        // The breaker box's housing stays on the wall; its lever (what the player uses) exists only
        // while its task is current, so the box cannot close other tasks' lines out of turn.
        house.Box("BreakerBox", BreakerSpot, new Vector3(0.1f, 0.6f, 0.45f), new Color(0.4f, 0.42f, 0.45f), SurfaceKind.Metal);
        house.Shape("BreakerLamp", PrimitiveShape.Sphere, BreakerSpot + new Vector3(-0.06f, 0.2f, 0.15f), new Vector3(0.04f), new Color(1f, 0.15f, 0.1f), unlit: true);
    }

    private ElectricBox BuildBreakerLever(SceneObject taskObject)
    {
        var lever = house.Box("BreakerLever", BreakerSpot + new Vector3(-0.08f, -0.05f, 0f), new Vector3(0.06f, 0.22f, 0.3f), new Color(0.25f, 0.25f, 0.28f), SurfaceKind.Metal, parent: taskObject, isStatic: false);
        lever.GetComponent<BoxCollider>()!.Size = new Vector3(2f, 2.5f, 1.4f);
        PropModels.Dress(lever, BreakerModel.Mesh);
        house.Shape("LeverHandle", PrimitiveShape.Cylinder, BreakerSpot + new Vector3(-0.14f, 0f, 0f), new Vector3(0.04f, 0.16f, 0.04f), new Color(0.8f, 0.1f, 0.08f), parent: lever, isStatic: false)
            .Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        lever.AddComponent<Outline>().Enabled = false;
        return lever.AddComponent<ElectricBox>();
    }

    private void BuildDoors()
    {
        var fresh = resumedAt.StartsOnPorch;

        // The main door stands open for a new game (the player walks in and the entrance slams it) and
        // is shut on a resumed one; it stays locked from the entrance until the key is taken. Its
        // isOpen starts false either way, so the way out swings it open.
        foreach (var layout in HouseLayout.Doors)
        {
            var isMain = layout.Name == MainDoorName;
            var door = MakeDoor(layout, startOpen: fresh && isMain);
            if (isMain)
            {
                door.SceneObject.Tag = "MainDoor";
                door.locked = resumedAt.MainDoorLocked;
                door.SceneObject.AddComponent<Outline>().Enabled = false;
            }
        }
    }

    private Door MakeDoor(HouseDoor layout, bool startOpen)
    {
        var (name, hinge, width, closeAngle, openAngle, color) = layout;
        // Door models stand at (-90, 0, angle): local X runs along the panel, local Z up, local Y through it.
        var obj = scene.CreateObject(name, house.Root);
        obj.Transform.Position = hinge;
        obj.Transform.EulerAngles = new Vector3(-90f, 0f, startOpen ? openAngle : closeAngle);
        var collider = obj.AddComponent<BoxCollider>();
        collider.Center = new Vector3(width / 2f, 0f, HouseBuilder.DoorHeight / 2f);
        collider.Size = new Vector3(width, 0.06f, HouseBuilder.DoorHeight);

        var panel = scene.CreateObject("Panel", obj);
        panel.Transform.LocalPosition = new Vector3(width / 2f, 0f, HouseBuilder.DoorHeight / 2f);
        panel.Transform.LocalScale = new Vector3(width - 0.02f, 0.05f, HouseBuilder.DoorHeight - 0.02f);
        var renderer = panel.AddComponent<MeshRenderer>();
        renderer.Color = color;
        renderer.Surface = SurfaceKind.Wood;

        foreach (var side in new[] { -0.04f, 0.04f })
        {
            var knob = scene.CreateObject("Knob", obj);
            knob.Transform.LocalPosition = new Vector3(width - 0.1f, side, 1.0f);
            knob.Transform.LocalScale = new Vector3(0.07f);
            var k = knob.AddComponent<MeshRenderer>();
            k.Shape = PrimitiveShape.Sphere;
            k.Color = new Color(0.7f, 0.6f, 0.3f);
            k.Surface = SurfaceKind.Metal;
        }

        var door = obj.AddComponent<Door>();
        door.closeRotationAngle = closeAngle;
        door.openRotationAngle = openAngle;
        doors[name] = door;
        return door;
    }

    private void BuildLights()
    {
        lights = scene.CreateObject("HouseLights");
        foreach (var lamp in HouseLayout.Lamps)
        {
            AddLamp(lamp.Name, lamp.Position, lamp.Range);
        }

        AddPorchLantern(HouseLayout.PorchLamp);

        // The flicker has already killed the lights of a game resumed before the breaker box.
        lights.SetActive(!resumedAt.LightsOut);

        // Cold moonlight outside the front door, always on.
        var moon = scene.CreateObject("Moonlight");
        moon.Transform.Position = new Vector3(-2f, 5f, -5f);
        var light = moon.AddComponent<Light>();
        light.Color = new Color(0.45f, 0.55f, 0.85f);
        light.Intensity = 0.9f;
        light.Range = 14f;
    }

    private void AddLamp(string name, Vector3 position, float range)
    {
        var obj = scene.CreateObject(name, lights);
        obj.Transform.Position = position;
        var light = obj.AddComponent<Light>();
        light.Color = new Color(1f, 0.8f, 0.55f);
        light.Intensity = 1.15f;
        light.Range = range;
        house.Shape(name + "Shade", PrimitiveShape.Cylinder, position + new Vector3(0f, 0.15f, 0f), new Vector3(0.45f, 0.2f, 0.45f), new Color(0.3f, 0.25f, 0.2f), SurfaceKind.Fabric, parent: obj, isStatic: false);
        house.Shape(name + "Bulb", PrimitiveShape.Sphere, position, new Vector3(0.16f), LampGlow, parent: obj, isStatic: false, unlit: true);
    }

    /// <summary>
    /// A wall lantern: a plate and arm on the wall, a cage of four posts under a cap round dark
    /// glass, and the lit pane over the glass, which goes out with the other lamps. Above head
    /// height, so nothing to walk into.
    /// </summary>
    private void AddPorchLantern(HouseLamp lamp)
    {
        var obj = scene.CreateObject(lamp.Name, lights);
        obj.Transform.Position = lamp.Position;
        var light = obj.AddComponent<Light>();
        light.Color = new Color(1f, 0.78f, 0.5f);
        light.Intensity = 1f;
        light.Range = lamp.Range;

        var iron = new Color(0.09f, 0.09f, 0.1f);
        var at = lamp.Position;
        var wallFace = -HouseBuilder.WallThickness * 0.5f;
        house.Box(lamp.Name + "Plate", new Vector3(at.X, at.Y + 0.02f, wallFace - 0.012f), new Vector3(0.12f, 0.3f, 0.024f), iron, SurfaceKind.Metal, solid: false);
        house.Box(lamp.Name + "Arm", new Vector3(at.X, at.Y + 0.16f, (wallFace + at.Z) * 0.5f), new Vector3(0.03f, 0.03f, wallFace - at.Z), iron, SurfaceKind.Metal, solid: false);
        house.Box(lamp.Name + "Cap", at + new Vector3(0f, 0.14f, 0f), new Vector3(0.2f, 0.04f, 0.2f), iron, SurfaceKind.Metal, solid: false);
        house.Box(lamp.Name + "Base", at + new Vector3(0f, -0.12f, 0f), new Vector3(0.15f, 0.03f, 0.15f), iron, SurfaceKind.Metal, solid: false);
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.065f : 0.065f, 0f, (i & 2) == 0 ? -0.065f : 0.065f);
            house.Box($"{lamp.Name}Post{i}", at + corner, new Vector3(0.02f, 0.24f, 0.02f), iron, SurfaceKind.Metal, solid: false);
        }

        house.Box(lamp.Name + "Glass", at, new Vector3(0.1f, 0.19f, 0.1f), new Color(0.05f, 0.05f, 0.06f), SurfaceKind.Metal, solid: false);
        house.Shape(lamp.Name + "Pane", PrimitiveShape.Box, at, new Vector3(0.11f, 0.2f, 0.11f), LampGlow, parent: obj, isStatic: false, unlit: true);
    }

    private void BuildClock()
    {
        var clock = scene.CreateObject("WallClock", house.Root);
        clock.Transform.Position = new Vector3(-5f, 2.1f, 6.9f);
        clock.Transform.EulerAngles = new Vector3(0f, 180f, 0f);

        var face = scene.CreateObject("Face", clock);
        face.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        face.Transform.LocalScale = new Vector3(0.55f, 0.05f, 0.55f);
        var faceRenderer = face.AddComponent<MeshRenderer>();
        faceRenderer.Shape = PrimitiveShape.Cylinder;
        faceRenderer.Color = new Color(0.85f, 0.8f, 0.65f);

        var hand = scene.CreateObject("ClockHand", clock);
        hand.Transform.LocalPosition = new Vector3(0f, 0.05f, 0.04f);
        hand.AddComponent<AnimationClock>();
        var needle = scene.CreateObject("Needle", hand);
        needle.Transform.LocalPosition = new Vector3(0f, -0.13f, 0f);
        needle.Transform.LocalScale = new Vector3(0.025f, 0.26f, 0.015f);
        var needleRenderer = needle.AddComponent<MeshRenderer>();
        needleRenderer.Color = new Color(0.1f, 0.08f, 0.06f);
    }

    private void BuildRain()
    {
        // The front garden and a few metres past the fence and the gate, as thick as before: a
        // player who walks down the path, or looks out over the gate, should not see the rain end.
        var weather = scene.CreateObject("Rain");
        weather.Transform.Position = new Vector3(0f, 3f, -6.5f);
        rain = weather.AddComponent<RainEffect>();
        rain.Area = new Vector3(24f, 6f, 11f);
        rain.Drops = 1720;

        foreach (var (name, pos, area) in new[]
        {
            ("RainWest", new Vector3(-10f, 2f, 6.5f), new Vector3(3f, 5f, 14f)),
            ("RainEast", new Vector3(10f, 2f, 6.5f), new Vector3(3f, 5f, 14f)),
            ("RainNorth", new Vector3(0f, 2f, 15f), new Vector3(18f, 5f, 3f)),
        })
        {
            var side = scene.CreateObject(name, weather);
            side.Transform.Position = pos;
            var r = side.AddComponent<RainEffect>();
            r.Area = area;
            r.Drops = 300;
        }
    }

    private void BuildPlayer()
    {
        player = scene.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = resumedAt.StartsOnPorch ? FreshStart : ResumeStart;
        // Wide enough, and tall enough that the eye is inside the upright part, for the camera's
        // near plane to stay clear of walls and doors the player presses against.
        var mover = player.AddComponent<CharacterMover>();
        mover.Radius = 0.35f;
        mover.Height = 1.9f;
        var body = player.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, 0.85f, 0f);
        body.Size = new Vector3(0.5f, 1.7f, 0.5f);
        body.ReportsTriggers = true;
        var positions = player.AddComponent<PlayerPositionManager>();
        positions.levelBounds = PlayArea;
        // Between the loader and the controller: the controller takes its first view from the turn.
        var facing = player.AddComponent<ResumeFacing>();
        facing.positions = positions;
        facing.rooms = Rooms;

        var eye = scene.CreateObject("PlayerCamera", player);
        eye.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        playerCamera = eye.AddComponent<Camera>();
        playerCamera.FieldOfView = 65f;
        playerCamera.NearClip = 0.1f;
        playerCamera.FarClip = 60f;
        eye.AddComponent<AudioListener>();

        torchLight = scene.CreateObject("TorchLight", eye);
        torchLight.Transform.LocalPosition = new Vector3(0.2f, -0.2f, 0f);
        var spot = torchLight.AddComponent<Light>();
        spot.Kind = LightKind.Spot;
        spot.Color = new Color(1f, 0.95f, 0.82f);
        spot.Intensity = 1.0f;
        spot.Range = 14f;
        spot.SpotAngle = 48f;
        spot.InnerSpotAngle = 26f;
        torchLight.SetActive(false);

        var controller = player.AddComponent<FirstPersonController>();
        controller.mover = mover;
        controller.cameraPivot = eye.Transform;

        var steps = player.AddComponent<Footsteps>();
        steps.controller = controller;
        foreach (var rug in HouseLayout.Furniture.Where(b => b.Surface == SurfaceKind.Carpet && !b.Solid))
        {
            steps.coverings.Add(scene.Find(rug.Name)!.GetComponent<MeshRenderer>()!);
        }
    }

    private List<Task> BuildTasks()
    {
        var root = scene.CreateObject("Tasks");
        var tasks = new List<Task>();
        foreach (var beat in StoryBeats.All)
        {
            var obj = scene.CreateObject($"Task{beat.Index}", root);
            var task = obj.AddComponent<Task>();
            task.taskDescription = beat.Objective;
            task.conversationDialogue = beat.Line;
            tasks.Add(task);
        }

        foreach (var beat in StoryBeats.All)
        {
            var task = tasks[beat.Index];
            if (beat.Trigger is { } trigger)
            {
                var volume = TriggerVolume(task, trigger);
                if (trigger.SlamsMainDoor)
                {
                    volume.AddComponent<EndTrigger>();
                }
                else
                {
                    volume.AddComponent<Trigger>();
                }
            }

            task.taskObjects.Add(BuildProp(beat.Prop, task));
        }

        foreach (var task in tasks)
        {
            task.SceneObject.SetActive(false);
        }

        return tasks;
    }

    /// <summary>Builds what a beat's task holds under it (the main door is the house's own); null for none.</summary>
    private SceneObject? BuildProp(BeatProp prop, Task task)
    {
        switch (prop)
        {
            case BeatProp.Torch:
            {
                // The short circuit, and the torch it brings out.
                var torch = BuildTorchPickup();
                var circuit = scene.CreateObject("ShortCircuit", task.SceneObject);
                var shortCircuit = circuit.AddComponent<ShortCircuit>();
                shortCircuit.lights = lights;
                shortCircuit.tourch = torch;
                return torch;
            }

            case BeatProp.BreakerLever:
                // The breaker box on the utility room wall.
                breaker = BuildBreakerLever(task.SceneObject);
                return breaker.SceneObject;

            case BeatProp.Radio:
            {
                // The radio that plays by itself.
                var radio = house.Box("Radio", RadioSpot, new Vector3(0.42f, 0.24f, 0.22f), new Color(0.4f, 0.25f, 0.15f), SurfaceKind.Wood, parent: task.SceneObject, isStatic: false);
                PropModels.Dress(radio, RadioModel.Mesh);
                var dial = house.Shape("RadioDial", PrimitiveShape.Cylinder, RadioSpot + new Vector3(0.1f, 0.02f, -0.115f), new Vector3(0.08f, 0.02f, 0.08f), new Color(0.9f, 0.75f, 0.4f), parent: radio, isStatic: false, unlit: true);
                dial.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
                PropModels.Place(dial, RadioModel.DialCenter, RadioModel.DialSize, RadioModel.Size);
                var music = radio.AddComponent<AudioSource>();
                music.Clip = SoundBank.Get("RadioMusic");
                music.Loop = true;
                music.Volume = 0.6f;
                music.Spatial = true;
                radio.AddComponent<Radio>();
                PropModels.Glow(radio, dial, music);
                radio.AddComponent<Outline>().Enabled = false;
                return radio;
            }

            case BeatProp.MainDoor:
                // The front door: tried from the hall it completes its beat, and the way out passes it.
                return doors[MainDoorName].SceneObject;

            case BeatProp.Key:
            {
                // The key on the kitchen counter.
                var key = house.Shape("Key", PrimitiveShape.Box, KeySpot, new Vector3(0.16f, 0.03f, 0.06f), new Color(0.85f, 0.7f, 0.3f), SurfaceKind.Metal, parent: task.SceneObject, isStatic: false);
                PropModels.Dress(key, KeyModel.Mesh);
                var keyCollider = key.AddComponent<BoxCollider>();
                keyCollider.Size = new Vector3(2.5f, 4f, 5f);
                key.AddComponent<Key>();
                key.AddComponent<Outline>().Enabled = false;
                return key;
            }

            default:
                return null;
        }
    }

    private SceneObject BuildTorchPickup()
    {
        // Outside every task's object, so its first frame (which shows the torch button of a game
        // that has the torch) runs on every load; it then leaves play until the short circuit
        // brings it out, so it can never complete another task.
        var torch = house.Shape("TorchPickup", PrimitiveShape.Cylinder, TorchSpot, new Vector3(0.08f, 0.26f, 0.08f), new Color(0.2f, 0.2f, 0.22f), SurfaceKind.Metal, isStatic: false);
        torch.Transform.EulerAngles = new Vector3(0f, 30f, 90f);
        var torchCollider = torch.AddComponent<BoxCollider>();
        torchCollider.Size = new Vector3(2.5f, 1.3f, 2.5f);
        PropModels.Dress(torch, TorchModel.Mesh);
        PropModels.Place(house.Shape("TorchLens", PrimitiveShape.Cylinder, TorchSpot, Vector3.One, new Color(1f, 0.95f, 0.7f), parent: torch, isStatic: false, unlit: true), TorchModel.LensCenter, TorchModel.LensSize, TorchModel.Size);
        torch.AddComponent<Tourch>();
        torch.AddComponent<Outline>().Enabled = false;
        torch.AddComponent<HiddenAfterFirstFrame>();
        return torch;
    }

    private SceneObject TriggerVolume(Task task, BeatTrigger volume)
    {
        var obj = scene.CreateObject(volume.Name, task.SceneObject);
        obj.Transform.Position = volume.Center;
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = volume.Size;
        collider.IsTrigger = true;
        return obj;
    }

    private void BuildGhost()
    {
        var ghost = scene.CreateObject("Ghost");
        ghost.Transform.Position = new Vector3(4f, 0.2f, 10f);
        ghost.Transform.EulerAngles = new Vector3(90f, 0f, 0f);

        AddGhostMesh(ghost, "Shroud", GhostFigure.Shroud, GhostFigure.DistantShroud, Color.White, unlit: false);
        AddGhostMesh(ghost, "Face", GhostFigure.Face, GhostFigure.DistantFace, Color.White, unlit: true);
        AddGhostMesh(ghost, "Veil", GhostFigure.Veil, GhostFigure.DistantVeil, new Color(1f, 1f, 1f, 0.13f), unlit: true);

        var voice = ghost.AddComponent<AudioSource>();
        voice.Clip = SoundBank.Get("GhostWhisper");
        voice.Loop = true;
        voice.PlayOnAwake = false;
        voice.Volume = 0.5f;

        var stalker = ghost.AddComponent<Ghost>();
        stalker.player = player;
        stalker.houseMesh = shell;
        // After the ghost, so it fades by where the ghost ends the frame.
        ghost.AddComponent<GhostFade>().viewer = playerCamera;
        LevelAtmosphere.Haunt(ghost, player, voice);
    }

    private void AddGhostMesh(SceneObject ghost, string name, MeshData mesh, MeshData distant, Color color, bool unlit)
    {
        var r = scene.CreateObject(name, ghost).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.DistantMesh = distant;
        r.DistantFrom = GhostFigure.DistantFrom;
        r.Color = color;
        r.Surface = SurfaceKind.Fabric;
        r.Unlit = unlit;
    }

    private void BuildManagers(LevelHud hud, List<Task> tasks)
    {
        var board = scene.CreateObject("SoundBoard");
        var audio = board.AddComponent<AudioManager>();
        foreach (var name in new[] { "Button", "Notification", "Typing", "DoorOpen", "DoorClose", "Braker", "MusicPlayer" })
        {
            audio.audioClips.Add(new AudioClipData { clipName = name, audioClip = SoundBank.Get(name), isLoop = name == "Typing" });
        }

        var probe = playerCamera.SceneObject.AddComponent<PlayerInteraction>();
        probe.uiImage = hud.Crosshair;
        probe.playerCamera = playerCamera;
        probe.interactButtonUI = hud.InteractButton.SceneObject;
        probe.interactButtonText = hud.InteractCaption;
        probe.interactButton = hud.InteractButton;

        var managerObj = scene.CreateObject("TaskManager");
        var taskManager = managerObj.AddComponent<TaskManager>();
        taskManager.tasks = tasks;
        taskManager.notificationManager = hud.Notification;
        taskManager.dialoguePanel = hud.DialoguePanel;
        taskManager.dialogueText = hud.DialogueText;
        taskManager.nextButton = hud.NextButton;
        taskManager.txt_taptoContinue = hud.TapToContinue;

        // The "!" button and O bring back the current objective, not whatever the banner said last.
        hud.Notification.replayMessage = () => taskManager.CurrentObjective;

        var gmObj = scene.CreateObject("GameManager");
        var gm = gmObj.AddComponent<GameManager>();
        gm.player = player;
        gm.btn_Torch = hud.TorchButton;
        gm.taskManager = taskManager;
        gm.interactionSystem = probe;
        gm.notificationManager = hud.Notification;
        gm.rainScript = rain;
        gm.screenFader = hud.Fader;
        gm.controls = hud.Controls;
        gm.pauseScreen = hud.PausePanel;
        gm.loadingScreen = hud.Loading;
        gm.tourchLight = torchLight;
        gm.lights = lights;
        gm.Radio = tasks[StoryBeats.Radio].taskObjects[0];
        gm.mainDoor = doors[MainDoorName].SceneObject;

        hud.Bind(gm);
        var controller = player.GetComponent<FirstPersonController>()!;
        controller.controls = hud.Controls;
        controller.overlays.AddRange(hud.Overlays);

        // Made last, so it runs after the probe has set this frame's caption.
        var hints = scene.CreateObject("HudHints").AddComponent<HudHints>();
        hints.interactCaption = hud.InteractCaption;
        hints.continueHint = hud.TapToContinue.GetComponent<TextLabel>();
        hints.torchCaption = hud.TorchCaption;
        hints.movePad = hud.MovePad.SceneObject;
        hints.taskManager = taskManager;
        hints.objectiveLine = hud.ObjectiveLine;
        hints.soundCaption = hud.SoundCaption;
        hints.soundCaptionBack = hud.SoundCaptionBack;
        hints.listener = playerCamera.Transform;
        var placement = scene.CreateObject("CaptionPlacement").AddComponent<CaptionPlacement>();
        (placement.probe, placement.caption, placement.view) = (probe, hud.InteractButton.SceneObject.GetComponent<RectTransform>(), playerCamera);
        scene.CreateObject("FocusPause").AddComponent<FocusPause>().player = controller;
        scene.CreateObject("SoftLights").AddComponent<SoftLights>().lights = lights;
    }
}
