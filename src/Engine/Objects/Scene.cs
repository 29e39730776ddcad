using HouseEscape.Engine.Rendering;

namespace HouseEscape.Engine.Objects;

/// <summary>A loaded scene: its root objects and its components in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    public World World { get; }

    public string Name { get; }

    /// <summary>Build index, or -1 for the scene that holds objects kept across loads.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>Ambient light, fog and sky of the scene, read by the renderer.</summary>
    public RenderEnvironment Environment { get; } = new();

    internal List<Component> ComponentList { get; } = new();

    /// <summary>The components of <see cref="ComponentList"/> that take every-frame calls, in the same order.</summary>
    internal List<Component> FrameList { get; } = new();

    /// <summary>Creates a shown scene object at the scene root, or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(World, this, name);
        roots.Add(obj);
        if (parent is not null)
        {
            obj.SetParent(parent, keepWorldPlacement: false);
        }

        return obj;
    }

    public SceneObject? Find(string name)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";

    internal void AddComponent(Component c)
    {
        ComponentList.Add(c);
        if ((c.Callbacks & ComponentCallbacks.Frame) != 0)
        {
            FrameList.Add(c);
        }
    }

    internal void RemoveComponent(Component c)
    {
        ComponentList.Remove(c);
        if ((c.Callbacks & ComponentCallbacks.Frame) != 0)
        {
            FrameList.Remove(c);
        }
    }

    /// <summary>Back to creation order after components moved in from another scene.</summary>
    internal void SortComponents()
    {
        ComponentList.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        FrameList.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
    }

    internal void DropDestroyedComponents()
    {
        ComponentList.RemoveAll(static c => c.IsDestroyed);
        FrameList.RemoveAll(static c => c.IsDestroyed);
    }

    internal void ClearComponents()
    {
        ComponentList.Clear();
        FrameList.Clear();
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (obj.Name == name)
        {
            return obj;
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i], name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
