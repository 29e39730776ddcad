namespace HouseEscape.Engine.Objects;

/// <summary>
/// Scenes by build index. A single load takes effect at the start of the next frame and replaces
/// every loaded scene; objects kept across loads survive in their own scene.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly SortedDictionary<int, (string Name, Action<Scene> Build)> registry = new();
    private readonly List<Scene> loaded = new();
    private int pendingIndex = -1;
    private SceneLoadOperation? pendingOperation;

    internal SceneManager(World world)
    {
        this.world = world;
        Persistent = new Scene(world, "KeptAcrossLoads", -1);
    }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Number of scenes in the build: the registered indices 0..n-1.</summary>
    public int SceneCount => registry.Count;

    public IReadOnlyList<Scene> Loaded => loaded;

    public Scene? ActiveScene => loaded.Count > 0 ? loaded[^1] : null;

    public bool HasPendingLoad => pendingIndex >= 0;

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        if (buildIndex < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex));
        }

        registry[buildIndex] = (name, build);
    }

    /// <summary>Requests a single load; it replaces the current scenes on the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!registry.ContainsKey(buildIndex))
        {
            world.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it has not been added to the build.");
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
            world.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it has not been added to the build.");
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
        return Build(entry.Name, buildIndex, entry.Build);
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
        Build(entry.Name, index, entry.Build);
        if (op is not null)
        {
            op.IsDone = true;
        }
    }

    internal void UnloadAll()
    {
        // Work on a copy: a destroyed call may build or load a scene while we unload.
        var old = loaded.ToArray();
        foreach (var scene in old)
        {
            world.UnloadScene(scene);
        }

        loaded.RemoveAll(s => Array.IndexOf(old, s) >= 0);
    }

    private Scene Build(string name, int index, Action<Scene> build)
    {
        var scene = new Scene(world, name, index);
        loaded.Add(scene);
        world.BuildScene(scene, build);
        return scene;
    }
}
