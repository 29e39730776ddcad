using System.Numerics;
using HouseEscape.Engine;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Interaction;
using HouseEscape.Game.Level;
using HouseEscape.Game.Player;
using HouseEscape.Game.Scenes;
using static HouseEscape.Game.Scenes.LevelLandmarks;

namespace HouseEscape.Game.Autoplay;

/// <summary>
/// Plays the level from wherever the saved game stands to the escape ending, with the inputs a
/// player has: walk, look, interact, next. It reads the scene only to decide where to go.
/// </summary>
public sealed class AutoplayBot : IFrameDriver
{
    private const float TurnSpeed = 320f;
    private const float ArriveRadius = 0.22f;
    private const float PressCooldown = 0.6f;

    private readonly List<Vector3> path = new();
    private string goalKey = "";
    private float cooldown;
    private float waitTimer;
    private Vector3 lastPosition;
    private float stuckTimer;
    private float unstickTimer;
    private float unstickSide = 1f;
    private bool continuePressed;
    private float menuTimer;
    private GameManager? level;
    private Tourch? torch;
    private ElectricBox? breaker;
    private Radio? radio;
    private Key? key;
    private readonly Dictionary<string, Door> doors = new();

    public bool IsFinished { get; private set; }

    /// <summary>What the bot is doing, for logs and tests.</summary>
    public string Activity { get; private set; } = "starting";

    public void BeforeFrame(World world)
    {
        if (IsFinished)
        {
            return;
        }

        var input = world.Input;
        input.Move = Vector2.Zero;
        var dt = world.Time.UnscaledDeltaTime;
        cooldown = Math.Max(0f, cooldown - dt);

        var gm = world.Registry.Get<GameManager>();
        if (gm is null || gm.IsDestroyed || gm.taskManager is null)
        {
            // Boot or menu: press the menu's play button now and then.
            menuTimer += dt;
            if (menuTimer > 1f)
            {
                menuTimer = 0f;
                input.Press(InputAction.Confirm);
            }

            Activity = "menu";
            return;
        }

        if (gm.pauseScreen is { ActiveInHierarchy: true })
        {
            Press(input, InputAction.Pause, "resuming");
            return;
        }

        var fader = gm.screenFader;
        if (fader?.continueButton is { } cont && cont.SceneObject.ActiveInHierarchy && fader.fadeImage is { SceneObject.ActiveInHierarchy: true })
        {
            Press(input, InputAction.Next, "continue");
            continuePressed = true;
            return;
        }

        if (continuePressed && fader?.fadeImage is { } fade && !fade.SceneObject.ActiveInHierarchy)
        {
            Activity = "escaped";
            IsFinished = true;
            return;
        }

        if (fader?.fadeImage is { SceneObject.ActiveInHierarchy: true })
        {
            Activity = "ending";
            return;
        }

        if (!ReferenceEquals(level, gm))
        {
            Survey(gm);
        }

        var tm = gm.taskManager;
        if (tm.dialoguePanel is { ActiveInHierarchy: true })
        {
            if (tm.nextButton is { Interactable: true })
            {
                waitTimer += dt;
                if (waitTimer > 0.35f)
                {
                    waitTimer = 0f;
                    Press(input, InputAction.Next, "next");
                }
            }

            Activity = "reading";
            return;
        }

        waitTimer = 0f;
        if (tm.currentTaskIndex >= tm.tasks.Count)
        {
            world.Log.Warning("Autoplay: no task is left to play.");
            IsFinished = true;
            return;
        }

        Play(world, gm, tm.currentTaskIndex, dt);
    }

    private void Play(World world, GameManager gm, int task, float dt)
    {
        switch (task)
        {
            case 0:
                WalkTo(world, gm, "entrance", EntranceTrigger.Center with { Y = 0f }, HallSouth);
                break;
            case 1:
                WalkTo(world, gm, "living", Waypoints[Living], Living);
                break;
            case 2:
                if (torch is { SceneObject.ActiveInHierarchy: true })
                {
                    Use(world, gm, "torch", torch.SceneObject, TorchStand);
                }
                else
                {
                    WalkTo(world, gm, "torch-wait", TorchStand.Stand, TorchStand.Via);
                }

                break;
            case 3:
                if (breaker is not null)
                {
                    Use(world, gm, "breaker", breaker.SceneObject, BreakerStand);
                }

                break;
            case 4:
                WalkTo(world, gm, "utility", UtilityTrigger.Center with { Y = 0f }, UtilityDoorRoom);
                break;
            case 5:
                if (radio is { SceneObject.ActiveInHierarchy: true })
                {
                    Use(world, gm, "radio", radio.SceneObject, RadioStand);
                }

                break;
            case 6:
                if (key is { SceneObject.ActiveInHierarchy: true })
                {
                    Use(world, gm, "key", key.SceneObject, KeyStand);
                }

                break;
            case 7:
                if (gm.mainDoor is not null)
                {
                    Use(world, gm, "main door", gm.mainDoor, MainDoorStand);
                }

                break;
            default:
                WalkTo(world, gm, "way out", HallExitTrigger.Center with { Y = 0f }, HallMiddle);
                break;
        }
    }

    /// <summary>Finds the level's props once per level load (hidden ones too).</summary>
    private void Survey(GameManager gm)
    {
        level = gm;
        goalKey = "";
        path.Clear();
        torch = First<Tourch>(gm.World);
        breaker = First<ElectricBox>(gm.World);
        radio = First<Radio>(gm.World);
        key = First<Key>(gm.World);
        doors.Clear();
        var all = new List<Door>();
        gm.World.FindAll(all, includeInactive: true);
        foreach (var d in all)
        {
            doors[d.SceneObject.Name] = d;
        }
    }

    private static T? First<T>(World world)
        where T : class
    {
        var list = new List<T>();
        world.FindAll(list, includeInactive: true);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Walks to <paramref name="stand"/> (through <paramref name="via"/>), faces the prop and presses interact.</summary>
    private void Use(World world, GameManager gm, string name, SceneObject prop, (Vector3 Stand, string Via) stand)
    {
        if (!WalkTo(world, gm, name, stand.Stand, stand.Via))
        {
            return;
        }

        var target = Aim(prop);
        if (Face(world, gm, target) && IsAimedAt(gm, prop))
        {
            Press(world.Input, InputAction.Interact, name);
        }
        else
        {
            Activity = name;
        }
    }

    /// <summary>Follows the waypoints to <paramref name="destination"/>; true once there.</summary>
    private bool WalkTo(World world, GameManager gm, string key, Vector3 destination, string via)
    {
        var player = gm.player!;
        var position = player.Transform.Position with { Y = 0f };
        if (goalKey != key)
        {
            goalKey = key;
            Plan(position, via, destination);
        }

        if (path.Count == 0)
        {
            return true;
        }

        // A closed door on the way: open it first.
        var next = path[0];
        var door = DoorOnLeg(position, next);

        // The main door stands open when the game starts; only inner doors need opening on the way.
        if (door is not null && !door.isOpen && !door.locked && !door.SceneObject.CompareTag("MainDoor"))
        {
            var center = Aim(door.SceneObject);
            if (Face(world, gm, center) && IsAimedAt(gm, door.SceneObject))
            {
                Press(world.Input, InputAction.Interact, "opening a door");
                cooldown = 1.0f;
            }

            Activity = "opening a door";
            return false;
        }

        if (cooldown > 0.4f)
        {
            // Let a door finish its swing.
            return false;
        }

        var toNext = next - position;
        if (toNext.Length() < ArriveRadius)
        {
            path.RemoveAt(0);
            return path.Count == 0;
        }

        Steer(world, gm, next);
        Activity = key;
        return false;
    }

    private void Steer(World world, GameManager gm, Vector3 target)
    {
        var controller = gm.player!.GetComponent<FirstPersonController>()!;
        var position = gm.player.Transform.Position;
        var to = target - position;
        var desired = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
        var yawError = EulerAngles.WrapSigned(desired - controller.Yaw);
        var dt = Math.Max(world.Time.UnscaledDeltaTime, 1e-4f);
        var maxTurn = TurnSpeed * dt;
        var look = new Vector2(Math.Clamp(yawError, -maxTurn, maxTurn), Math.Clamp(-controller.Pitch, -maxTurn, maxTurn));
        world.Input.AddLook(look);

        var moved = (position - lastPosition).Length();
        lastPosition = position;
        if (unstickTimer > 0f)
        {
            unstickTimer -= dt;
            world.Input.Move = new Vector2(unstickSide, -0.3f);
            return;
        }

        stuckTimer = moved < 0.2f * dt ? stuckTimer + dt : 0f;
        if (stuckTimer > 1.5f)
        {
            stuckTimer = 0f;
            unstickTimer = 0.4f;
            unstickSide = -unstickSide;
        }

        var distance = to.Length();
        var speed = MathF.Abs(yawError) < 30f ? Math.Clamp(distance / 0.6f, 0.35f, 1f) : 0f;
        world.Input.Move = new Vector2(0f, speed);
    }

    /// <summary>Turns the view toward a world point; true when it points there.</summary>
    private static bool Face(World world, GameManager gm, Vector3 target)
    {
        var controller = gm.player!.GetComponent<FirstPersonController>()!;
        var eye = controller.cameraPivot?.Position ?? gm.player.Transform.Position;
        var to = target - eye;
        var flat = MathF.Sqrt((to.X * to.X) + (to.Z * to.Z));
        var desiredYaw = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
        var desiredPitch = MathF.Atan2(to.Y, flat) * (180f / MathF.PI);
        var yawError = EulerAngles.WrapSigned(desiredYaw - controller.Yaw);
        var pitchError = desiredPitch - controller.Pitch;
        var dt = Math.Max(world.Time.UnscaledDeltaTime, 1e-4f);
        var maxTurn = TurnSpeed * dt;
        world.Input.AddLook(new Vector2(Math.Clamp(yawError, -maxTurn, maxTurn), Math.Clamp(pitchError, -maxTurn, maxTurn)));
        return MathF.Abs(yawError) < 2f && MathF.Abs(pitchError) < 2f;
    }

    private static bool IsAimedAt(GameManager gm, SceneObject target) =>
        gm.interactionSystem is { } probe
        && ReferenceEquals(probe.currentInteractableObject, target)
        && probe.currentInteractable is not null
        && probe.interactButtonUI is { ActiveInHierarchy: true };

    private void Press(InputState input, InputAction action, string what)
    {
        Activity = what;
        if (cooldown > 0f)
        {
            return;
        }

        input.Press(action);
        cooldown = PressCooldown;
    }

    private static Vector3 Aim(SceneObject obj) =>
        obj.GetComponent<BoxCollider>() is { } box ? box.WorldCenter : obj.Transform.Position;

    private Door? DoorOnLeg(Vector3 from, Vector3 to)
    {
        for (var i = 0; i < Links.Count; i++)
        {
            var (a, b, doorName) = Links[i];
            if (doorName is null)
            {
                continue;
            }

            var pa = Waypoints[a];
            var pb = Waypoints[b];
            var forward = Near(from, pa, 0.6f) && Near(to, pb, 0.01f);
            var backward = Near(from, pb, 0.6f) && Near(to, pa, 0.01f);
            if (forward || backward)
            {
                return doors.GetValueOrDefault(doorName);
            }
        }

        return null;
    }

    private static bool Near(Vector3 a, Vector3 b, float radius) => (a - b).Length() <= radius;

    private void Plan(Vector3 from, string via, Vector3 destination)
    {
        path.Clear();
        var start = NearestInRoom(from);
        var route = Route(start, via);
        foreach (var name in route)
        {
            path.Add(Waypoints[name]);
        }

        path.Add(destination);

        // Skip the first waypoint when already past it towards the second.
        if (path.Count >= 2 && (path[1] - from).Length() < (path[1] - path[0]).Length() && RoomOf(path[1]) == RoomOf(from))
        {
            path.RemoveAt(0);
        }
    }

    private static List<string> Route(string start, string goal)
    {
        var previous = new Dictionary<string, string?> { [start] = null };
        var queue = new Queue<string>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            if (node == goal)
            {
                break;
            }

            foreach (var (a, b, _) in Links)
            {
                var other = a == node ? b : b == node ? a : null;
                if (other is not null && !previous.ContainsKey(other))
                {
                    previous[other] = node;
                    queue.Enqueue(other);
                }
            }
        }

        var route = new List<string>();
        for (string? n = previous.ContainsKey(goal) ? goal : start; n is not null; n = previous[n])
        {
            route.Insert(0, n);
        }

        return route;
    }

    private static string NearestInRoom(Vector3 position)
    {
        var room = RoomOf(position);
        var best = HallSouth;
        var bestDistance = float.MaxValue;
        foreach (var (name, point) in Waypoints)
        {
            var d = (point - position).Length();
            if (RoomOf(point) == room && d < bestDistance)
            {
                best = name;
                bestDistance = d;
            }
        }

        return best;
    }

    private static string RoomOf(Vector3 p) => p.Z < 0f ? "porch"
        : p.Z < 7f ? (p.X < -2f ? "living" : p.X > 2f ? "kitchen" : "hall")
        : p.X < 0f ? "bedroom" : "utility";

}
