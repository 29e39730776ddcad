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
    private readonly List<Component> deferredCreation = new();
    private readonly List<Component> startQueue = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(object Target, double Deadline)> timedDestroys = new();
    private readonly Stack<List<SceneObject>> activityBuffers = new();
    private readonly FileLogSink? fileSink;
    private int deferDepth;
    private long nextSequence;
    private long nextObjectId;
    private bool componentsRemoved;

    // The world whose code is running on this thread. Thread-static, not async-local: setting an
    // async-local every frame would allocate, and everything the game runs is pumped by Step.
    [ThreadStatic]
    private static World? current;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        current = this;
        Log = new Log(options.RealClock);
        MemoryLog = new MemoryLogSink();
        Log.AddSink(MemoryLog);
        if (options.LogToConsole)
        {
            Log.AddSink(new ConsoleLogSink());
        }

        DataFolder = options.DataFolder;
        if (DataFolder is not null)
        {
            fileSink = FileLogSink.TryOpen(Path.Combine(DataFolder, "game.log"), out var error);
            if (fileSink is null)
            {
                Log.Error($"Cannot write the log file '{Path.Combine(DataFolder, "game.log")}' ({error}); going on without it.");
            }
            else
            {
                Log.AddSink(fileSink);
            }
        }

        Time = new GameTime(options.RealClock);
        SyncContext = new MainThreadSynchronizationContext(e => Log.Error($"Unhandled exception in a task continuation: {e}"));
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Screen = new Screen { Width = options.ScreenWidth, Height = options.ScreenHeight };
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this, options.AudioBackend ?? new SilentAudioBackend());
        Preferences = PreferenceStore.Open(DataFolder, Log);
        Autosave = new PreferenceAutosave(Preferences, Time);
        App = new AppServices(this);
        Random = new GameRandom(options.RandomSeed);
    }

    public WorldOptions Options { get; }

    public Log Log { get; }

    /// <summary>Every line logged, kept in memory for tests.</summary>
    public MemoryLogSink MemoryLog { get; }

    public string? DataFolder { get; }

    /// <summary>The persistent data folder as the game sees it (no trailing separator); empty in memory-only mode.</summary>
    public string PersistentDataPath => DataFolder is null ? "" : Path.TrimEndingDirectorySeparator(DataFolder);

    public GameTime Time { get; }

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

    /// <summary>This run's accessors, once-per-run state and outside services.</summary>
    public WorldRegistry Registry { get; } = new();

    /// <summary>
    /// The world most recently made, stepped or building a scene on this thread: what the game's
    /// static accessors resolve through. Null once that world is disposed.
    /// </summary>
    public static World? Current => current;

    /// <summary>Raised when an object is destroyed, after its components' destroyed calls.</summary>
    public event Action<SceneObject>? ObjectDestroyed;

    /// <summary>Raised when a component is destroyed (also for every component of a destroyed object).</summary>
    public event Action<Component>? ComponentDestroyed;

    /// <summary>Raised when a component is attached to an object.</summary>
    public event Action<Component>? ComponentAttached;

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real seconds.</summary>
    public void Step(float realDeltaSeconds)
    {
        current = this;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            Scenes.ApplyPending();
            RunFirstFrames();
            Ui.ProcessInput();
            RunFrames();
            Physics.CheckTriggers();
            Routines.Advance();
            DelayedCalls.Advance();
            Tweens.Advance();
            SyncContext.Pump();
            Audio.Update();
            RunDestructions();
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
    public void Destroy(SceneObject obj, float delaySeconds = 0f)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            timedDestroys.Add((obj, Time.Time + delaySeconds));
            return;
        }

        if (!obj.IsDestroyPending)
        {
            obj.IsDestroyPending = true;
            destroyQueue.Add(obj);
        }
    }

    /// <summary>Destroys the component at the end of the frame, or after scaled seconds.</summary>
    public void Destroy(Component component, float delaySeconds = 0f)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            timedDestroys.Add((component, Time.Time + delaySeconds));
        }
        else
        {
            componentDestroyQueue.Add(component);
        }
    }

    /// <summary>Destroys the component at once.</summary>
    public void DestroyNow(Component component)
    {
        if (component.IsDestroyed || !component.Attached)
        {
            return;
        }

        if (component.LiveCalled)
        {
            component.LiveCalled = false;
            SafeCall(component, "disabled", static c => c.CallDisabled());
        }

        component.IsDestroyed = true;
        if (component.Created)
        {
            SafeCall(component, "destroyed", static c => c.CallDestroyed());
        }

        Routines.StopAllOf(component);
        DelayedCalls.CancelAll(component);
        ComponentDestroyed?.Invoke(component);
        component.SceneObject.RemoveComponent(component);
        componentsRemoved = true;
    }

    /// <summary>Destroys the object and its children at once.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var subtree = new List<SceneObject>();
        Collect(obj, subtree);

        // Index loops: a disabled call may add components or children to a dying object.
        for (var i = 0; i < subtree.Count; i++)
        {
            var comps = subtree[i].Components;
            for (var j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (c.LiveCalled)
                {
                    c.LiveCalled = false;
                    SafeCall(c, "disabled", static x => x.CallDisabled());
                }
            }
        }

        // Children made by those calls go down with the rest.
        subtree.Clear();
        Collect(obj, subtree);
        var changed = new List<SceneObject>();
        foreach (var o in subtree)
        {
            o.IsDestroyed = true;
        }

        obj.RecomputeActivity(changed);

        for (var i = 0; i < subtree.Count; i++)
        {
            var comps = subtree[i].Components;
            for (var j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (c.IsDestroyed)
                {
                    continue;
                }

                if (c.LiveCalled)
                {
                    // Added by a disabled call above; it still hears its disabled call.
                    c.LiveCalled = false;
                    SafeCall(c, "disabled", static x => x.CallDisabled());
                }

                c.IsDestroyed = true;
                if (c.Created)
                {
                    SafeCall(c, "destroyed", static x => x.CallDestroyed());
                }

                DelayedCalls.CancelAll(c);
                ComponentDestroyed?.Invoke(c);
            }
        }

        Routines.StopInactive();
        obj.DetachFromParentForDestroy();
        foreach (var o in subtree)
        {
            ObjectDestroyed?.Invoke(o);
        }

        componentsRemoved = true;
    }

    /// <summary>Moves a root object (with its children) into the scene that survives scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        if (ReferenceEquals(root.Scene, Scenes.Persistent))
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        Scenes.Persistent.AddRoot(root);
        MoveToScene(root, Scenes.Persistent);
    }

    /// <summary>The first component of type <typeparamref name="T"/> whose object is shown, searching every loaded scene.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        for (var s = 0; s < SceneWalkCount; s++)
        {
            var scene = SceneAt(s);
            var list = scene.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is T t && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
                {
                    return t;
                }
            }
        }

        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        for (var s = 0; s < SceneWalkCount; s++)
        {
            var scene = SceneAt(s);
            foreach (var c in scene.ComponentList)
            {
                if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy))
                {
                    results.Add(t);
                }
            }
        }
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (var s = 0; s < SceneWalkCount; s++)
        {
            var scene = SceneAt(s);
            foreach (var c in scene.ComponentList)
            {
                if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy && c.SceneObject.Tag == tag)
                {
                    return c.SceneObject;
                }
            }

            var roots = scene.RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                var found = FindTagged(roots[r], tag);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Tells every live component that the app went to the background or came back.</summary>
    public void NotifyAppPaused(bool paused)
    {
        for (var s = 0; s < SceneWalkCount; s++)
        {
            var scene = SceneAt(s);
            var list = scene.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.LiveCalled && (c.Callbacks & ComponentCallbacks.AppPaused) != 0)
                {
                    try
                    {
                        c.CallAppPaused(paused);
                    }
                    catch (Exception e)
                    {
                        ReportException(c, "app paused", e);
                    }
                }
            }
        }
    }

    /// <summary>Saves the preference store; hosts call this when the game quits.</summary>
    public void Shutdown()
    {
        Preferences.Save();
    }

    public void Dispose()
    {
        if (ReferenceEquals(current, this))
        {
            current = null;
        }

        Audio.Dispose();
        fileSink?.Dispose();
    }

    /// <summary>The kept-across-loads scene first, then the loaded ones; walk with <see cref="SceneAt"/>.</summary>
    internal int SceneWalkCount => Scenes.Loaded.Count + 1;

    internal Scene SceneAt(int index) => index == 0 ? Scenes.Persistent : Scenes.Loaded[index - 1];

    internal long NextObjectId() => ++nextObjectId;

    internal void ReportException(Component component, string where, Exception e)
    {
        var name = component.Attached ? component.SceneObject.Name : "?";
        Log.Error($"{e.GetType().Name} in {component.GetType().Name} ({where}) on '{name}': {e.Message}\n{e.StackTrace}");
    }

    internal void ComponentAdded(Component c)
    {
        c.Sequence = ++nextSequence;
        c.SceneObject.Scene.ComponentList.Add(c);
        ComponentAttached?.Invoke(c);
        if (deferDepth > 0)
        {
            deferredCreation.Add(c);
            return;
        }

        Create(c);
    }

    internal void RefreshLive(Component c)
    {
        var should = c.ShouldBeLive;
        if (should && !c.LiveCalled)
        {
            c.LiveCalled = true;
            SafeCall(c, "enabled", static x => x.CallEnabled());
            if (c.LiveCalled && !c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                startQueue.Add(c);
            }
        }
        else if (!should && c.LiveCalled)
        {
            c.LiveCalled = false;
            SafeCall(c, "disabled", static x => x.CallDisabled());
        }
    }

    internal void RefreshActivity(SceneObject obj)
    {
        var changed = activityBuffers.Count > 0 ? activityBuffers.Pop() : new List<SceneObject>();
        obj.RecomputeActivity(changed);
        var anyHidden = false;
        for (var i = 0; i < changed.Count; i++)
        {
            var o = changed[i];
            anyHidden |= !o.ActiveInHierarchy;
            var comps = o.Components;
            for (var j = 0; j < comps.Count; j++)
            {
                if (comps[j].Created)
                {
                    RefreshLive(comps[j]);
                }
            }
        }

        changed.Clear();
        activityBuffers.Push(changed);
        if (anyHidden)
        {
            Routines.StopInactive();
        }
    }

    internal void MoveToScene(SceneObject obj, Scene target)
    {
        var old = obj.Scene;
        if (ReferenceEquals(old, target))
        {
            return;
        }

        var subtree = new List<SceneObject>();
        Collect(obj, subtree);
        foreach (var o in subtree)
        {
            o.Scene = target;
            foreach (var c in o.Components)
            {
                old.ComponentList.Remove(c);
                target.ComponentList.Add(c);
            }
        }

        target.ComponentList.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
    }

    internal void BuildScene(Scene scene, Action<Scene> build)
    {
        current = this;
        deferDepth++;
        var firstDeferred = deferredCreation.Count;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{scene.Name}' failed: {e}");
        }
        finally
        {
            deferDepth--;
        }

        if (deferDepth == 0)
        {
            // Take the batch out first: a created call may build another scene, which runs its own batch.
            var batch = deferredCreation.GetRange(firstDeferred, deferredCreation.Count - firstDeferred);
            deferredCreation.RemoveRange(firstDeferred, batch.Count);

            // Scene values are in place now, so created and enabled calls see them.
            foreach (var c in batch)
            {
                if (!c.IsDestroyed)
                {
                    Create(c);
                }
            }
        }
    }

    internal void UnloadScene(Scene scene)
    {
        // Destroyed calls may create objects in the scene being unloaded; those go as well.
        for (var pass = 0; pass < 8 && scene.RootObjects.Count > 0; pass++)
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                DestroyNow(root);
            }
        }

        scene.IsLoaded = false;
        scene.ComponentList.Clear();
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], into);
        }
    }

    private static SceneObject? FindTagged(SceneObject obj, string tag)
    {
        if (obj.ActiveInHierarchy && obj.Tag == tag)
        {
            return obj;
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindTagged(children[i], tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private void Create(Component c)
    {
        c.Created = true;
        SafeCall(c, "created", static x => x.CallCreated());
        if (!c.IsDestroyed)
        {
            RefreshLive(c);
        }
    }

    private void RunFirstFrames()
    {
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.StartQueued = false;
            if (c.LiveCalled && !c.Started && !c.IsDestroyed)
            {
                c.Started = true;
                SafeCall(c, "first frame", static x => x.CallFirstFrame());
            }
        }

        startQueue.Clear();
    }

    private void RunFrames()
    {
        RunFramesOf(Scenes.Persistent);
        var loaded = Scenes.Loaded;
        for (var s = 0; s < loaded.Count; s++)
        {
            RunFramesOf(loaded[s]);
        }
    }

    private void RunFramesOf(Scene scene)
    {
        var list = scene.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.LiveCalled && c.Started && (c.Callbacks & ComponentCallbacks.Frame) != 0)
            {
                try
                {
                    c.CallFrame();
                }
                catch (Exception e)
                {
                    ReportException(c, "frame", e);
                }
            }
        }
    }

    internal void DispatchTriggerEntered(Collider trigger, Collider other)
    {
        DispatchTrigger(trigger.SceneObject, other);
        DispatchTrigger(other.SceneObject, trigger);
    }

    private void DispatchTrigger(SceneObject target, Collider other)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.LiveCalled && (c.Callbacks & ComponentCallbacks.TriggerEntered) != 0)
            {
                try
                {
                    c.CallTriggerEntered(other);
                }
                catch (Exception e)
                {
                    ReportException(c, "trigger entered", e);
                }
            }
        }
    }

    private void RunDestructions()
    {
        if (timedDestroys.Count > 0)
        {
            var now = Time.Time;
            for (var i = timedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, deadline) = timedDestroys[i];
                if (now + 1e-5 >= deadline)
                {
                    timedDestroys.RemoveAt(i);
                    if (target is SceneObject o)
                    {
                        DestroyNow(o);
                    }
                    else if (target is Component c)
                    {
                        DestroyNow(c);
                    }
                }
            }
        }

        for (var i = 0; i < componentDestroyQueue.Count; i++)
        {
            DestroyNow(componentDestroyQueue[i]);
        }

        componentDestroyQueue.Clear();

        for (var i = 0; i < destroyQueue.Count; i++)
        {
            DestroyNow(destroyQueue[i]);
        }

        destroyQueue.Clear();

        if (componentsRemoved)
        {
            componentsRemoved = false;
            for (var s = 0; s < SceneWalkCount; s++)
            {
                SceneAt(s).ComponentList.RemoveAll(static c => c.IsDestroyed);
            }
        }
    }

    private void SafeCall(Component c, string where, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportException(c, where, e);
        }
    }
}
