using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.Platform;
using HouseEscape.Engine.Storage;
using HouseEscape.Engine.Time;
using HouseEscape.Engine.Tweens;
using HouseEscape.Engine.UI;

namespace HouseEscape.Engine;

/// <summary>
/// One running game: its scenes, clocks and services. Hosts call <see cref="Step"/> once per frame.
/// The world builds its parts and runs the frame; the work lives in the parts: lifecycle calls in
/// <see cref="LifecycleDispatcher"/>, destruction in <see cref="ObjectTeardown"/>, scenes and
/// lookups in <see cref="SceneManager"/>.
///
/// Frame order:
///  1. apply a pending scene load;
///  2. first-frame calls of components that became live (repeated until none is left);
///  3. UI input: pointer clicks and hotkeys reach buttons;
///  4. every-frame calls, in scene order then creation order;
///  5. trigger-entry checks;
///  6. timed routines, then delayed calls, then tweens advance;
///  7. task continuations posted to the main thread run;
///  8. audio sources update;
///  9. destructions requested this frame are carried out;
/// 10. the preference store is written if a change has waited long enough.
/// </summary>
public sealed class World : IDisposable
{
    private readonly FileLogSink? fileSink;
    private long nextObjectId;

    // The world whose code is running on this thread, set only inside Enter()'s scope. Thread-static,
    // not async-local: setting an async-local every frame would allocate, and everything the game
    // runs is pumped by Step.
    [ThreadStatic]
    private static World? current;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        Log = new Log(options.RealClock);
        MemoryLog = new MemoryLogSink(options.MemoryLogCapacity);
        Log.AddSink(MemoryLog);
        if (options.LogToConsole)
        {
            Log.AddSink(new ConsoleLogSink());
        }

        DataFolder = options.DataFolder;
        if (DataFolder is not null)
        {
            fileSink = FileLogSink.TryOpen(Path.Combine(DataFolder, "game.log"), out var error, clock: options.RealClock);
            if (fileSink is null)
            {
                Log.Error($"Cannot write the log file '{Path.Combine(DataFolder, "game.log")}' ({error}); going on without it.");
            }
            else
            {
                Log.AddSink(fileSink);
                if (fileSink.Notice is { } notice)
                {
                    Log.Warning(notice);
                }
            }
        }

        Time = new GameTime(options.RealClock);
        Errors = new ErrorReporter(Log);
        SyncContext = new MainThreadSynchronizationContext(e => Log.Error($"Unhandled exception in a task continuation: {e}"));
        Routines = new RoutineScheduler(Time, Log, Errors);
        DelayedCalls = new DelayedCallScheduler(Time, Log, Errors);
        Tweens = new TweenManager(Time, Log, Errors);
        Lifecycle = new LifecycleDispatcher(Errors, Routines);
        Teardown = new ObjectTeardown(Lifecycle, Routines, DelayedCalls, Time);
        Teardown.ObjectDestroyed += Tweens.KillAll;
        Scenes = new SceneManager(this, Log, Lifecycle, Teardown);
        Physics = new PhysicsWorld(Lifecycle, Teardown);
        Input = new InputState();
        Screen = new Screen { Width = options.ScreenWidth, Height = options.ScreenHeight };
        Ui = new UiSystem(this);
        Audio = new AudioSystem(Time, options.AudioBackend ?? new SilentAudioBackend());
        Preferences = PreferenceStore.Open(DataFolder, Log, options.RealClock);
        Autosave = new PreferenceAutosave(Preferences, Time);
        App = new AppServices(this);

        // Unseeded runs still differ from each other, yet follow the world's clock, not a hidden one.
        Random = new GameRandom(options.RandomSeed ?? unchecked((int)options.RealClock.GetTimestamp()));
    }

    public WorldOptions Options { get; }

    public Log Log { get; }

    /// <summary>The latest lines logged, kept in memory for tests and diagnostics.</summary>
    public MemoryLogSink MemoryLog { get; }

    public string? DataFolder { get; }

    /// <summary>The persistent data folder as the game sees it (no trailing separator); empty in memory-only mode.</summary>
    public string PersistentDataPath => DataFolder is null ? "" : Path.TrimEndingDirectorySeparator(DataFolder);

    public GameTime Time { get; }

    /// <summary>Where game code's exceptions are reported, so the frame goes on.</summary>
    public ErrorReporter Errors { get; }

    public MainThreadSynchronizationContext SyncContext { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public DelayedCallScheduler DelayedCalls { get; }

    public TweenManager Tweens { get; }

    public PhysicsWorld Physics { get; }

    public InputState Input { get; }

    public Screen Screen { get; }

    public UiSystem Ui { get; }

    public AudioSystem Audio { get; }

    public PreferenceStore Preferences { get; }

    /// <summary>Writes changed preferences out a little later, when nothing saved them.</summary>
    public PreferenceAutosave Autosave { get; }

    public AppServices App { get; }

    public GameRandom Random { get; }

    /// <summary>The outside services the host registered before the first scene; frozen after it.</summary>
    public Services Services { get; } = new();

    /// <summary>This run's state objects ("once per run" flags, counts, the live one of a kind), one per type.</summary>
    public RunState State { get; } = new();

    /// <summary>
    /// The world whose scope this thread is in (see <see cref="Enter"/>): what the game's static
    /// accessors read. Null outside every scope.
    /// </summary>
    public static World? Current => current;

    /// <summary>Raised when an object is destroyed, after its components' destroyed calls.</summary>
    public event Action<SceneObject>? ObjectDestroyed
    {
        add => Teardown.ObjectDestroyed += value;
        remove => Teardown.ObjectDestroyed -= value;
    }

    /// <summary>Raised when a component is destroyed (also for every component of a destroyed object).</summary>
    public event Action<Component>? ComponentDestroyed
    {
        add => Teardown.ComponentDestroyed += value;
        remove => Teardown.ComponentDestroyed -= value;
    }

    /// <summary>Raised when a component is attached to an object.</summary>
    public event Action<Component>? ComponentAttached
    {
        add => Lifecycle.ComponentAttached += value;
        remove => Lifecycle.ComponentAttached -= value;
    }

    internal LifecycleDispatcher Lifecycle { get; }

    internal ObjectTeardown Teardown { get; }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real seconds, in the order documented above.</summary>
    public void Step(float realDeltaSeconds)
    {
        using var scope = Enter();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            Scenes.ApplyPending();
            Lifecycle.RunFirstFrames();
            Ui.ProcessInput();
            Lifecycle.RunFrames(Scenes);
            Physics.CheckTriggers();
            Routines.Advance();
            DelayedCalls.Advance();
            Tweens.Advance();
            SyncContext.Pump();
            Audio.Update();
            Teardown.RunQueued(Scenes);
            Autosave.Tick();
            Input.EndFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var scene = parent?.Scene ?? Scenes.ActiveScene ?? Scenes.Persistent;
        return scene.CreateObject(name, parent);
    }

    /// <summary>Destroys the object and its children at the end of the frame, or after scaled seconds.</summary>
    public void Destroy(SceneObject obj, float delaySeconds = 0f) => Teardown.Destroy(obj, delaySeconds);

    /// <summary>Destroys the component at the end of the frame, or after scaled seconds.</summary>
    public void Destroy(Component component, float delaySeconds = 0f) => Teardown.Destroy(component, delaySeconds);

    /// <summary>Destroys the component at once.</summary>
    public void DestroyNow(Component component) => Teardown.DestroyNow(component);

    /// <summary>Destroys the object and its children at once.</summary>
    public void DestroyNow(SceneObject obj) => Teardown.DestroyNow(obj);

    /// <summary>Moves a root object (with its children) into the scene that survives scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj) => Scenes.KeepAcrossLoads(obj);

    public void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class => Scenes.FindAll(results, includeInactive);

    public SceneObject? FindWithTag(string tag) => Scenes.FindWithTag(tag);

    /// <summary>Tells every live component that the app went to the background or came back.</summary>
    public void NotifyAppPaused(bool paused) => Lifecycle.NotifyAppPaused(Scenes, paused);

    /// <summary>Raised once by <see cref="Shutdown"/>, before the store is saved: outside services flush and stop.</summary>
    public event Action? ShuttingDown;

    /// <summary>Saves the preference store; hosts call this when the game quits.</summary>
    public void Shutdown()
    {
        var stopping = ShuttingDown;
        ShuttingDown = null;
        try
        {
            stopping?.Invoke();
        }
        catch (Exception e)
        {
            // Whatever a service does on the way out, the player's progress is still saved.
            Log.Error($"Error while shutting down: {e.Message}");
        }

        Preferences.Save();
    }

    public void Dispose()
    {
        Audio.Dispose();
        Preferences.Dispose();
        fileSink?.Dispose();
    }

    /// <summary>
    /// Makes this the current world until the returned scope is disposed, which puts back the one
    /// before: <c>using (world.Enter()) { ... }</c>. Step, scene building and the hosts enter.
    /// </summary>
    public WorldScope Enter()
    {
        var previous = current;
        current = this;
        return new WorldScope(previous);
    }

    internal static void Restore(World? previous) => current = previous;

    internal long NextObjectId() => ++nextObjectId;
}
