using HouseEscape.Engine.Logging;

namespace HouseEscape.Engine.Objects;

/// <summary>
/// Scenes by build index: building, loading, unloading, and finding what is in them. A single
/// load takes effect at the start of the next frame and replaces every loaded scene; objects kept
/// across loads survive in their own scene, which every walk visits first.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Log log;
    private readonly LifecycleDispatcher lifecycle;
    private readonly ObjectTeardown teardown;
    private readonly SortedDictionary<int, (string Name, Action<Scene> Build)> registry = new();
    private readonly List<Scene> loaded = new();
    private readonly List<SceneObject> moving = new();
    private int pendingIndex = -1;
    private SceneLoadOperation? pendingOperation;

    // World is here only to own the scenes it makes; the work goes through the parts it was given.
    internal SceneManager(World world, Log log, LifecycleDispatcher lifecycle, ObjectTeardown teardown)
    {
        this.world = world;
        this.log = log;
        this.lifecycle = lifecycle;
        this.teardown = teardown;
        Persistent = new Scene(world, "KeptAcrossLoads", -1);
    }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Number of scenes in the build: the registered indices 0..n-1.</summary>
    public int SceneCount => registry.Count;

    public IReadOnlyList<Scene> Loaded => loaded;

    public Scene? ActiveScene => loaded.Count > 0 ? loaded[^1] : null;

    public bool HasPendingLoad => pendingIndex >= 0;

    /// <summary>Raised when a single load has built its scene and made it the active one, before its first frame.</summary>
    public event Action<Scene>? SceneActivated;

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);

        registry[buildIndex] = (name, build);
    }

    /// <summary>Requests a single load; it replaces the current scenes on the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!registry.ContainsKey(buildIndex))
        {
            log.Error($"Scene with build index {buildIndex} couldn't be loaded because it has not been added to the build.");
            return;
        }

        pendingIndex = buildIndex;
        pendingOperation = null;
    }

    /// <summary>Starts a background load; the scene replaces the current ones once it is ready (next frame).</summary>
    public SceneLoadOperation LoadSceneInBackground(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex);
        if (!registry.ContainsKey(buildIndex))
        {
            log.Error($"Scene with build index {buildIndex} couldn't be loaded because it has not been added to the build.");
            return op;
        }

        pendingIndex = buildIndex;
        pendingOperation = op;
        return op;
    }

    /// <summary>Loads a registered scene now (host start-up and tests).</summary>
    public Scene LoadNow(int buildIndex)
    {
        if (!registry.TryGetValue(buildIndex, out var entry))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene registered at {buildIndex}.");
        }

        UnloadAll();
        var scene = Build(entry.Name, buildIndex, entry.Build);
        SceneActivated?.Invoke(scene);
        return scene;
    }

    /// <summary>Builds an unregistered scene next to the loaded ones (tests).</summary>
    public Scene BuildAdditive(string name, Action<Scene> build) => Build(name, -2, build);

    internal void ApplyPending()
    {
        if (pendingIndex < 0)
        {
            return;
        }

        var index = pendingIndex;
        var op = pendingOperation;
        pendingIndex = -1;
        pendingOperation = null;
        var entry = registry[index];
        UnloadAll();
        var scene = Build(entry.Name, index, entry.Build);
        if (op is not null)
        {
            op.IsDone = true;
        }

        SceneActivated?.Invoke(scene);
    }

    internal void UnloadAll()
    {
        // Work on a copy: a destroyed call may build or load a scene while we unload.
        var old = loaded.ToArray();
        foreach (var scene in old)
        {
            Unload(scene);
        }

        loaded.RemoveAll(s => Array.IndexOf(old, s) >= 0);
    }

    /// <summary>Moves a root object (with its children) into the scene that survives scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        if (ReferenceEquals(root.Scene, Persistent))
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        Persistent.AddRoot(root);
        MoveToScene(root, Persistent);
    }

    /// <summary>The first component of type <typeparamref name="T"/> whose object is shown, searching every loaded scene.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        for (var s = 0; s < WalkCount; s++)
        {
            var list = WalkAt(s).ComponentList;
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

    /// <summary>
    /// The first shown component whose type is exactly <paramref name="type"/>. Compares types rather
    /// than casting: a cast inside shared generic code goes through the runtime's cast cache, which
    /// now and then grows on the heap, and this runs in the once-a-second state hash.
    /// </summary>
    public Component? FindFirstOfType(Type type)
    {
        for (var s = 0; s < WalkCount; s++)
        {
            var list = WalkAt(s).ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (ReferenceEquals(c.GetType(), type) && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
                {
                    return c;
                }
            }
        }

        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        for (var s = 0; s < WalkCount; s++)
        {
            var list = WalkAt(s).ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy))
                {
                    results.Add(t);
                }
            }
        }
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (var s = 0; s < WalkCount; s++)
        {
            var scene = WalkAt(s);
            var list = scene.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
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

    /// <summary>The kept-across-loads scene first, then the loaded ones; walk with <see cref="WalkAt"/>.</summary>
    internal int WalkCount => loaded.Count + 1;

    internal Scene WalkAt(int index) => index == 0 ? Persistent : loaded[index - 1];

    internal void MoveToScene(SceneObject obj, Scene target)
    {
        var old = obj.Scene;
        if (ReferenceEquals(old, target))
        {
            return;
        }

        moving.Clear();
        obj.CollectSubtree(moving);
        foreach (var o in moving)
        {
            o.Scene = target;
            foreach (var c in o.Components)
            {
                old.RemoveComponent(c);
                target.AddComponent(c);
            }
        }

        moving.Clear();
        target.SortComponents();
    }

    internal void DropDestroyedComponents()
    {
        for (var s = 0; s < WalkCount; s++)
        {
            WalkAt(s).DropDestroyedComponents();
        }
    }

    internal void BuildInto(Scene scene, Action<Scene> build)
    {
        using var scope = world.Enter();
        world.Services.Freeze();
        var firstDeferred = lifecycle.BeginDeferral();
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            log.Error($"Building scene '{scene.Name}' failed: {e}");
        }
        finally
        {
            // Scene values are in place now, so created and enabled calls see them.
            lifecycle.EndDeferral(firstDeferred);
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

    private Scene Build(string name, int index, Action<Scene> build)
    {
        var scene = new Scene(world, name, index);
        loaded.Add(scene);
        BuildInto(scene, build);
        return scene;
    }

    private void Unload(Scene scene)
    {
        // Destroyed calls may create objects in the scene being unloaded; those go as well.
        for (var pass = 0; pass < 8 && scene.RootObjects.Count > 0; pass++)
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                teardown.DestroyNow(root);
            }
        }

        scene.IsLoaded = false;
        scene.ClearComponents();
    }
}
