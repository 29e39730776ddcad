using HouseEscape.Engine;
using System.Collections;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;
using HouseEscape.Engine.Time;
using HouseEscape.Engine.UI;
using HouseEscape.Game.FrontEnd;
using HouseEscape.Game.Interaction;

namespace HouseEscape.Game.Level;

/// <summary>The level's controller and switchboard; the others reach it through <see cref="instance"/>.</summary>
public sealed class GameManager : Component
{
    /// <summary>The level controller of the running world's loaded level; a newcomer takes over.</summary>
    public static GameManager? instance => World.Current is { } world ? Of(world) : null;

    /// <summary><paramref name="world"/>'s level controller, or null when no level is loaded.</summary>
    public static GameManager? Of(World world) => world.State.Get<Instances<GameManager>>().First;

    public SceneObject? player;

    public Button? btn_Torch;

    public TaskManager? taskManager;

    public PlayerInteraction? interactionSystem;

    public NotificationManager? notificationManager;

    public RainEffect? rainScript;

    public ScreenFader? screenFader;

    public SceneObject? controls;

    public SceneObject? pauseScreen;

    public LoadingScreen? loadingScreen;

    public SceneObject? tourchLight;

    public SceneObject? lights;

    public SceneObject? Radio;

    public SceneObject? mainDoor;

    public bool torchOn;

    // Whether the last frame saw the torch held, so a pickup is noticed once.
    private bool torchHeld;

    // A check is started twice a frame and about 2,100 wait at once, so they are recycled.
    private readonly Stack<TimedTaskCheck> checkPool = new();

    /// <summary>Checks waiting to run, for the benchmark and tests.</summary>
    internal int PooledCheckCount => checkPool.Count;

    /// <summary>Waits 15 s, then completes the current task if the living room's task is on show.</summary>
    public IEnumerator<Wait> Task_2_Complete() => RentCheck(StoryTasks.LivingRoomSeconds, StoryTasks.LivingRoom, "----");

    /// <summary>Waits 20 s, then completes the current task if the task after the breaker is on show.</summary>
    public IEnumerator<Wait> Task_5_Complete() => RentCheck(StoryTasks.AfterBreakerSeconds, StoryTasks.AfterBreaker, "Ye level");

    /// <summary>Switches the torch; the light shows only while the torch is held ("Tourch" stored as 1).</summary>
    public void TorchOnOff()
    {
        torchOn = !torchOn;
        tourchLight?.SetActive(torchOn && torchHeld);
    }

    public void PauseScreen()
    {
        pauseScreen?.SetActive(true);
        AudioManager.Of(World)?.Play("Button");
        GameHolds.PauseMenu(World, this, paused: true);
    }

    public void Resume()
    {
        AudioManager.Of(World)?.Play("Button");
        GameHolds.PauseMenu(World, this, paused: false);
        pauseScreen?.SetActive(false);
    }

    public void Restart() => LoadThroughLoadingScreen(GameInfo.LevelScene);

    public void Home() => LoadThroughLoadingScreen(GameInfo.MenuScene);

    protected override void OnCreated()
    {
        var registered = Of(World);
        if (registered is not null && !ReferenceEquals(registered, this))
        {
            // Two live controllers: the newcomer takes over, so the accessor never names a destroyed one.
            Log.Warning($"A second GameManager was created on '{SceneObject.Name}'; it replaces the one on '{registered!.SceneObject.Name}'.");
            World.DestroyNow(registered);
        }

        World.State.Get<Instances<GameManager>>().Join(this);

        // Fill the check pool up front: the level's frames then allocate nothing from the start.
        var fps = Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 60;
        var waiting = (int)((StoryTasks.LivingRoomSeconds + StoryTasks.AfterBreakerSeconds) * fps) + 64;
        for (var i = checkPool.Count; i < waiting; i++)
        {
            checkPool.Push(new TimedTaskCheck(this));
        }

        World.Routines.Reserve(World.Routines.Count + waiting);
    }

    protected override void OnDestroyed()
    {
        // A pause ends with the menu that held it.
        GameHolds.PauseMenu(World, this, paused: false);
        World.State.Get<Instances<GameManager>>().Leave(this);
    }

    protected override void OnFirstFrame() => Invoke(nameof(ShowTaskOnStart), 2f);

    protected override void OnFrame()
    {
        // "Tourch" says the torch is held; the switch says whether it shines. Picking it up, or a
        // load with it already in hand, switches it on; after that only the player's toggle does.
        var held = World.Preferences.GetInt(Tourch.TourchKey, 0) == 1;
        if (held && !torchHeld)
        {
            torchOn = true;
        }

        torchHeld = held;
        tourchLight?.SetActive(held && torchOn);
        StartRoutine(Task_2_Complete());
        StartRoutine(Task_5_Complete());
    }

    private void ShowTaskOnStart() => taskManager?.ShowCurrentTask();

    private void LoadThroughLoadingScreen(int sceneIndex)
    {
        AudioManager.Of(World)?.Play("Button");
        GameHolds.PauseMenu(World, this, paused: false);
        if (loadingScreen is null || loadingScreen.IsDestroyed)
        {
            Log.Warning($"No loading screen to load scene {sceneIndex} with.");
            return;
        }

        loadingScreen.loadingDuration = 4f;
        loadingScreen.sceneToLoadIndex = sceneIndex;
        loadingScreen.SceneObject.SetActive(true);
    }

    private TimedTaskCheck RentCheck(float seconds, int taskIndex, string line)
    {
        var check = checkPool.Count > 0 ? checkPool.Pop() : new TimedTaskCheck(this);
        check.Arm(seconds, taskIndex, line);
        return check;
    }

    private void RunCheck(int taskIndex, string line)
    {
        var manager = taskManager;
        if (manager is null || manager.IsDestroyed || taskIndex >= manager.tasks.Count)
        {
            return;
        }

        var task = manager.tasks[taskIndex];
        if (Alive(task) && task.SceneObject.ActiveSelf)
        {
            Log.Error(line);
            manager.TaskCompleted();
        }
    }

    /// <summary>One timed check as a recyclable routine: wait, test once, end; ending hands it back to the pool.</summary>
    private sealed class TimedTaskCheck : IEnumerator<Wait>
    {
        private readonly GameManager owner;
        private float seconds;
        private int taskIndex;
        private string line = "";
        private int step;
        private bool inPool;

        public TimedTaskCheck(GameManager owner)
        {
            this.owner = owner;
        }

        public Wait Current { get; private set; }

        object IEnumerator.Current => Current;

        public void Arm(float waitSeconds, int index, string logLine)
        {
            seconds = waitSeconds;
            taskIndex = index;
            line = logLine;
            step = 0;
            inPool = false;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    Current = Wait.ForSeconds(seconds);
                    return true;
                case 1:
                    step = 2;
                    owner.RunCheck(taskIndex, line);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;

        public void Dispose()
        {
            if (inPool)
            {
                return;
            }

            inPool = true;
            step = 2;
            owner.checkPool.Push(this);
        }
    }
}
