using System.Numerics;
using HouseEscape.Engine;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;
using HouseEscape.Game.Interaction;
using HouseEscape.Game.Level;
using HouseEscape.Game.Player;
using static HouseEscape.Game.Scenes.LevelLandmarks;

namespace HouseEscape.Game.Autoplay;

/// <summary>
/// Plays the level from wherever the saved game stands to the escape ending, with the inputs a
/// player has: walk, look, interact, next. It reads its own world's scene only to decide where
/// to go; the map is <see cref="NavigationGraph"/> and the walking <see cref="Steering"/>.
/// </summary>
public sealed class AutoplayBot : IFrameDriver
{
    private const float ArriveRadius = 0.22f;
    private const float PressCooldown = 0.6f;

    // After Continue the bot looks back at the house it escaped for at most this long.
    private const float LookBackSeconds = 1.5f;

    private readonly List<Vector3> path = new();
    private readonly NavigationGraph graph = new();
    private readonly Steering steering = new();
    private readonly Dictionary<string, Door> doors = new();
    private string goalKey = "";
    private float cooldown;
    private float waitTimer;
    private bool continuePressed;
    private readonly MenuAutoplay menu = new();
    private float lookBackTimer;
    private GameManager? level;
    private Tourch? torch;
    private ElectricBox? breaker;
    private Radio? radio;
    private Key? key;
    private Door? clearOf;
    private Vector3 clearStand;

    public bool IsFinished { get; private set; }

    /// <summary>The buttons and fields the bot clicked in the boot and menu scenes, in order.</summary>
    public IReadOnlyList<string> MenuClicks => menu.Clicked;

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

        var gm = GameManager.Of(world);
        if (gm is null || gm.taskManager is null || gm.player?.GetComponent<FirstPersonController>() is not { } controller)
        {
            menu.BeforeFrame(world, dt);
            Activity = menu.Activity;
            return;
        }

        if (menu.DismissOverlays(world, dt))
        {
            Activity = menu.Activity;
            return;
        }

        if (gm.pauseScreen is { ActiveInHierarchy: true })
        {
            Press(input, InputAction.Pause, "resuming");
            return;
        }

        if (ReadEnding(world, gm, controller))
        {
            return;
        }

        if (!ReferenceEquals(level, gm))
        {
            Survey(world, gm);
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

        Play(world, gm, controller, tm.currentTaskIndex, dt);
    }

    /// <summary>Presses Continue at the ending, looks back at the house, then finishes; true from the ending on.</summary>
    private bool ReadEnding(World world, GameManager gm, FirstPersonController controller)
    {
        var input = world.Input;
        var fader = gm.screenFader;
        var fadeUp = fader?.fadeImage is { SceneObject.ActiveInHierarchy: true };
        if (fadeUp && fader!.continueButton is { } cont && cont.SceneObject.ActiveInHierarchy)
        {
            Press(input, InputAction.Next, "continue");
            continuePressed = true;
            return true;
        }

        // Needs both an earlier Continue and a fade image that has gone. Without the flag,
        // ordinary play, where the image is also hidden, would count as the escape.
        if (continuePressed && fader?.fadeImage is not null && !fadeUp)
        {
            var dt = world.Time.UnscaledDeltaTime;
            lookBackTimer += dt;
            Activity = "looking back";
            if (Steering.Face(input, controller, MainDoorCenter, dt) || lookBackTimer > LookBackSeconds)
            {
                Activity = "escaped";
                IsFinished = true;
            }

            return true;
        }

        if (fadeUp)
        {
            Activity = "ending";
            return true;
        }

        return false;
    }

    // One step of the story's script: where to go and what to use for the current task.
    private void Play(World world, GameManager gm, FirstPersonController controller, int task, float dt)
    {
        // The first text passed on in each case is the goal name that WalkTo compares, as well as
        // the activity shown. Where a prop is missing or hidden and there is no other branch, the
        // bot stands and tries again next frame.
        switch (task)
        {
            case StoryTasks.Entrance:
                WalkTo(world, gm, controller, "entrance", EntranceTrigger.Center with { Y = 0f }, HallSouth);
                break;
            case StoryTasks.LivingRoom:
                WalkTo(world, gm, controller, "living", Waypoints[Living], Living);
                break;
            case StoryTasks.Torch:
                if (torch is { SceneObject.ActiveInHierarchy: true })
                {
                    Use(world, gm, controller, "torch", torch.SceneObject, TorchStand);
                }
                else
                {
                    // Waits at the spot from which the torch will be used. When the torch appears,
                    // the goal name changes and a new route is planned from there.
                    WalkTo(world, gm, controller, "torch-wait", TorchStand.Stand, TorchStand.Via);
                }

                break;
            case StoryTasks.Breaker:
                if (breaker is not null)
                {
                    Use(world, gm, controller, "breaker", breaker.SceneObject, BreakerStand);
                }

                break;
            case StoryTasks.AfterBreaker:
                WalkTo(world, gm, controller, "utility", UtilityTrigger.Center with { Y = 0f }, UtilityDoorRoom);
                break;
            case StoryTasks.Radio:
                if (radio is { SceneObject.ActiveInHierarchy: true })
                {
                    Use(world, gm, controller, "radio", radio.SceneObject, RadioStand);
                }

                break;
            case StoryTasks.MainDoor:
                if (gm.mainDoor is not null)
                {
                    Use(world, gm, controller, "main door", gm.mainDoor, MainDoorStand);
                }

                break;
            case StoryTasks.Key:
                if (key is { SceneObject.ActiveInHierarchy: true })
                {
                    Use(world, gm, controller, "key", key.SceneObject, KeyStand);
                }

                break;
            default:
                WalkTo(world, gm, controller, "way out", PorchTrigger.Center with { Y = 0f }, Porch);
                break;
        }
    }

    /// <summary>Finds the level's props once per level load (hidden ones too).</summary>
    private void Survey(World world, GameManager gm)
    {
        level = gm;
        // Forgetting the goal forces a new plan, even if the reloaded level starts on the same
        // task.
        goalKey = "";
        path.Clear();
        torch = First<Tourch>(world);
        breaker = First<ElectricBox>(world);
        radio = First<Radio>(world);
        key = First<Key>(world);
        doors.Clear();
        var all = new List<Door>();
        world.FindAll(all, includeInactive: true);
        foreach (var d in all)
        {
            // Keyed by object name because the navigation graph reports doors by name; if two
            // doors share one, the later replaces the earlier.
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
    private void Use(World world, GameManager gm, FirstPersonController controller, string name, SceneObject prop, (Vector3 Stand, string Via) stand)
    {
        // Once the route is used up, WalkTo keeps returning true for this goal, so the following
        // frames go to turning and pressing.
        if (!WalkTo(world, gm, controller, name, stand.Stand, stand.Via))
        {
            return;
        }

        // Facing the prop is not enough: the game's own probe must also have picked it, or the
        // press could go to something else or to nothing.
        if (Steering.Face(world.Input, controller, Aim(prop), world.Time.UnscaledDeltaTime) && IsAimedAt(gm, prop))
        {
            Press(world.Input, InputAction.Interact, name);
        }
        else
        {
            Activity = name;
        }
    }

    /// <summary>Follows the route to <paramref name="destination"/>, opening shut doors on the way; true once there.</summary>
    private bool WalkTo(World world, GameManager gm, FirstPersonController controller, string goal, Vector3 destination, string via)
    {
        var position = controller.Transform.Position with { Y = 0f };
        if (goalKey != goal)
        {
            goalKey = goal;
            clearOf = null;
            graph.Plan(position, via, destination, path);
        }

        if (path.Count == 0)
        {
            return true;
        }

        var next = path[0];
        if (NavigationGraph.DoorOnLeg(position, next) is { } doorName && doors.GetValueOrDefault(doorName) is { } door
            && !door.locked && IsShut(door))
        {
            // A door that swings towards the bot would shove it into the corner behind the panel.
            if (!ReferenceEquals(clearOf, door))
            {
                clearOf = door;
                clearStand = ClearOfSwing(door, position, next, controller.mover?.Radius ?? 0.35f);
            }

            if ((clearStand - position).Length() > ArriveRadius)
            {
                steering.Walk(world.Input, controller, clearStand, world.Time.UnscaledDeltaTime);
                Activity = "stepping back from a door";
                return false;
            }

            if (Steering.Face(world.Input, controller, Aim(door.SceneObject), world.Time.UnscaledDeltaTime) && IsAimedAt(gm, door.SceneObject))
            {
                Press(world.Input, InputAction.Interact, "opening a door");
                cooldown = 1.0f;
                clearOf = null;
            }

            Activity = "opening a door";
            return false;
        }

        if (cooldown > 0.4f)
        {
            // Let a door finish its swing.
            return false;
        }

        if ((next - position).Length() < ArriveRadius)
        {
            path.RemoveAt(0);
            return path.Count == 0;
        }

        steering.Walk(world.Input, controller, next, world.Time.UnscaledDeltaTime);
        Activity = goal;
        return false;
    }

    /// <summary>
    /// Where to stand to open <paramref name="door"/> from <paramref name="from"/> on the way to
    /// <paramref name="to"/>: where the bot stands when the door opens away from it, else back along
    /// the leg until the swinging panel passes clear of it.
    /// </summary>
    internal static Vector3 ClearOfSwing(Door door, Vector3 from, Vector3 to, float radius)
    {
        var hinge = door.Transform.Position with { Y = 0f };
        var width = door.GetComponent<BoxCollider>() is { } box ? box.Size.X : 1f;
        var open = Vector3.Transform(Vector3.UnitX, EulerAngles.ToQuaternion(new Vector3(-90f, 0f, door.openRotationAngle))) with { Y = 0f };
        var safe = width + radius + 0.15f;
        if (Vector3.Dot(from - hinge, open) <= 0f || (from - hinge).Length() >= safe)
        {
            return from;
        }

        var back = from - to;
        if (back.LengthSquared() < 1e-6f)
        {
            return from;
        }

        back = Vector3.Normalize(back);
        var stand = from;
        for (var i = 0; i < 60 && (stand - hinge).Length() < safe; i++)
        {
            stand += back * 0.05f;
        }

        return stand;
    }

    // By where the panel stands, not by isOpen: the main door of a new game stands open with isOpen false.
    private static bool IsShut(Door door)
    {
        var shut = EulerAngles.ToQuaternion(new Vector3(-90f, 0f, door.closeRotationAngle));
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.996 means within about 10 degrees of closed. The absolute value is needed because a
        // quaternion and its negative are the same rotation.
        return MathF.Abs(Quaternion.Dot(Quaternion.Normalize(door.Transform.Rotation), shut)) > 0.996f;
    }

    /// <summary>
    /// True only when the probe holds this very object, has an interactable for it and shows the
    /// interact button, which is when a player would press.
    /// </summary>
    private static bool IsAimedAt(GameManager gm, SceneObject target) =>
        gm.interactionSystem is { } probe
        && ReferenceEquals(probe.currentInteractableObject, target)
        && probe.currentInteractable is not null
        && probe.interactButtonUI is { ActiveInHierarchy: true };

    /// <summary>
    /// A press during the cooldown is dropped, not queued, so callers ask again each frame. The
    /// activity is updated either way.
    /// </summary>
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

    /// <summary>
    /// Prefers the middle of the box collider, since an object's origin may lie at its edge, where
    /// the probe could miss it.
    /// </summary>
    private static Vector3 Aim(SceneObject obj) =>
        obj.GetComponent<BoxCollider>() is { } box ? box.WorldCenter : obj.Transform.Position;
}
