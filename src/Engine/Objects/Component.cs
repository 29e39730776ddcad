using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Physics;
using HouseEscape.Engine.Time;

namespace HouseEscape.Engine.Objects;

/// <summary>
/// Behaviour attached to a scene object. The world calls, in this order over a component's life:
/// created (once, even when the object starts hidden), enabled / disabled (each show and hide of
/// the object or the component, disabled also on destroy), first frame (once, the first frame it
/// is live), every frame while live, trigger entered, app paused / resumed, destroyed.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;
    private bool enabled = true;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    protected Log Log => World.Log;

    protected GameTime Time => World.Time;

    /// <summary>The component's own switch; a disabled component gets no per-frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (sceneObject is not null)
            {
                World.Lifecycle.RefreshLive(this);
            }
        }
    }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Attached, enabled, created, not destroyed, and its object shown in the hierarchy.</summary>
    public bool IsLive => LiveCalled;

    internal bool Attached => sceneObject is not null;

    internal long Sequence { get; set; }

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool LiveCalled { get; set; }

    internal bool StartQueued { get; set; }

    internal ComponentCallbacks Callbacks { get; private set; }

    /// <summary>True while the component exists (not destroyed): the check the static accessors make before handing out a component.</summary>
    public static bool Alive(Component? c) => c is not null && !c.IsDestroyed;

    internal bool ShouldBeLive => enabled && !IsDestroyed && Created && sceneObject is { ActiveInHierarchy: true, IsDestroyed: false };

    internal void Attach(SceneObject owner)
    {
        sceneObject = owner;
        Callbacks = ComponentCallbacksCache.For(GetType());
    }

    // Lifecycle callbacks for subclasses.
    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnFirstFrame()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnTriggerEntered(Collider other)
    {
    }

    protected virtual void OnAppPaused(bool paused)
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    internal void CallCreated() => OnCreated();

    internal void CallEnabled() => OnEnabled();

    internal void CallDisabled() => OnDisabled();

    internal void CallFirstFrame() => OnFirstFrame();

    internal void CallFrame() => OnFrame();

    internal void CallTriggerEntered(Collider other) => OnTriggerEntered(other);

    internal void CallAppPaused(bool paused) => OnAppPaused(paused);

    internal void CallDestroyed() => OnDestroyed();

    // Timed routines.
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, routine);

    /// <summary>Starts a routine by the name of a method of this component that returns IEnumerator&lt;Wait&gt;.</summary>
    public RoutineHandle StartRoutine(string methodName)
    {
        var method = GetType().GetMethod(
            methodName,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            Type.EmptyTypes);
        if (method is null || !typeof(IEnumerator<Wait>).IsAssignableFrom(method.ReturnType))
        {
            Log.Warning($"Routine '{methodName}' couldn't be started: no such routine on {GetType().Name}.");
            return default;
        }

        return StartRoutine((IEnumerator<Wait>)method.Invoke(this, null)!);
    }

    public void StopRoutine(RoutineHandle handle) => World.Routines.Stop(handle);

    public void StopAllRoutines() => World.Routines.StopAllOf(this);

    // Delayed calls by method name, on scaled time.
    public void Invoke(string methodName, float delaySeconds) => World.DelayedCalls.Schedule(this, methodName, delaySeconds, 0f);

    public void InvokeRepeating(string methodName, float delaySeconds, float periodSeconds) =>
        World.DelayedCalls.Schedule(this, methodName, delaySeconds, periodSeconds > 0f ? periodSeconds : 0.0001f);

    public void CancelInvoke() => World.DelayedCalls.CancelAll(this);

    public void CancelInvoke(string methodName) => World.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking(string? methodName = null) => World.DelayedCalls.IsScheduled(this, methodName);

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public override string ToString() => $"{(sceneObject?.Name ?? "?")} ({GetType().Name})";
}
