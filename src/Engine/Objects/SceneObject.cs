/*
 * Keeps one node of a scene tree: the links to parent and children, the list of components, and a
 * cached activity flag. SetParent and DetachFromParentForDestroy change both ends of a link
 * together and keep the scene's root list in step, since an object without a parent counts as a
 * root. Transform reads its parent and children from here, so relinking must be followed by
 * Transform.Touch. Activity is stored in activeSelf first and then spread down the tree by
 * RecomputeActivity, whose result the searches through children read.
 */
using System.Numerics;

namespace HouseEscape.Engine.Objects;

/// <summary>
/// An object in a scene: shown or hidden, tagged, placed, parented, carrying components.
/// Its own active flag is its own; it is live only while it and every parent are active.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>
    /// Builds the object unlinked: Parent is null, yet nothing here enters it in the scene's root
    /// list.
    /// </summary>
    internal SceneObject(World world, Scene scene, string name)
    {
        World = world;
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        Id = world.NextObjectId();
    }

    public World World { get; }

    /// <summary>How many registered colliders the object has: a move then tells the physics world.</summary>
    internal int ColliderCount { get; set; }

    public Scene Scene { get; internal set; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public long Id { get; }

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    /// <summary>
    /// A view of the live list, not a copy, so reparenting a child while looping over this changes
    /// what the loop sees.
    /// </summary>
    public IReadOnlyList<SceneObject> Children => children;

    /// <summary>
    /// The same list in its concrete type, walked by Transform.Touch. Adding to it directly would
    /// leave the child's Parent unset.
    /// </summary>
    internal List<SceneObject> ChildList => children;

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Written by RecomputeActivity alone, so it can lag behind activeSelf and Parent until that
    /// has run.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destruction requested; carried out at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (IsDestroyed || activeSelf == active)
        {
            return;
        }

        // Stored before the refresh because RecomputeActivity reads it.
        activeSelf = active;
        World.Lifecycle.RefreshActivity(this);
    }

    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        if (ReferenceEquals(parent, Parent) || ReferenceEquals(parent, this))
        {
            return;
        }

        // Climbs from the new parent to its root. With A over B over C, putting A under C visits
        // C, B, then A and is refused; such a loop would make recursive walks like CollectSubtree
        // run without end.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                World.Log.Error($"'{Name}' cannot be parented under its own child '{parent!.Name}'; left where it is.");
                return;
            }
        }

        if (IsDestroyed || parent is { IsDestroyed: true })
        {
            World.Log.Warning($"'{Name}' cannot be parented: {(IsDestroyed ? "it is" : $"'{parent!.Name}' is")} destroyed.");
            return;
        }

        // World values are worked out through Parent, so they must be read before the link
        // changes.
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;
        Parent?.children.Remove(this);
        // Still tests the old parent: null means the object was listed as a root and has to leave
        // that list.
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }

        Parent = parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent.children.Add(this);
            // A child shares its parent's scene. With a null parent the object becomes a root of
            // the scene it is already in.
            if (!ReferenceEquals(parent.Scene, Scene))
            {
                World.Scenes.MoveToScene(this, parent.Scene);
            }
        }

        // The setters convert through the new Parent, so this has to follow the relinking. When
        // false, the local values stay and the object shifts with its new parent.
        if (keepWorldPlacement)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            var parentScale = parent?.Transform.LossyScale ?? Vector3.One;
            // Divides per axis: a world scale of 2 under a parent scale of 4 gives a local scale
            // of 0.5. Rotated parents with uneven scale are only approximated, as LossyScale
            // leaves out shear.
            Transform.LocalScale = new Vector3(
                KeepScale(worldScale.X, parentScale.X, Transform.LocalScale.X),
                KeepScale(worldScale.Y, parentScale.Y, Transform.LocalScale.Y),
                KeepScale(worldScale.Z, parentScale.Z, Transform.LocalScale.Z));
        }

        // Needed when no setter ran above: without a new version, LocalToWorld would go on
        // returning the matrix made under the old parent.
        Transform.Touch();
        World.Lifecycle.RefreshActivity(this);
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component built by the caller (for components that take constructor values).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed.");
        }

        if (component.Attached)
        {
            throw new InvalidOperationException("A component belongs to one scene object.");
        }

        // Attached and listed before the lifecycle hears of it, so that GetComponent already finds
        // the component at that point.
        component.Attach(this);
        components.Add(component);
        World.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>The first component of this object only (not parents or children) that is a <typeparamref name="T"/>; works for interfaces.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            // A destroyed component can still be in the list until RemoveComponent takes it out,
            // hence the second test. Among several matches, the one added first wins.
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // The null-forgiving mark hides that the value is null when the method returns false.
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends in the order the components were added and does not clear the list, so a caller
    /// reusing one must empty it first.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Inactivity passes down the tree, so an inactive object ends the search for its whole
        // branch.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // Depth first: the first child's entire branch is searched before the second child is
        // looked at.
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends without clearing, this object's matches before those of its children.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Looks at direct children only, by exact, case-sensitive name; the first of several namesakes
    /// is returned.
    /// </summary>
    public SceneObject? FindChild(string name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Name == name)
            {
                return children[i];
            }
        }

        return null;
    }

    public override string ToString() => Name;

    // A zero-scaled parent has no inverse: keep the local value rather than make infinities.
    private static float KeepScale(float world, float parent, float current) =>
        MathF.Abs(parent) > 1e-6f ? world / parent : current;

    internal void RemoveComponent(Component component) => components.Remove(component);

    /// <summary>Adds this object and every descendant, parents before children.</summary>
    internal void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        for (var i = 0; i < children.Count; i++)
        {
            children[i].CollectSubtree(into);
        }
    }

    /// <summary>
    /// Only unlinks: local values stay as they are, so world placement may change, and activity is
    /// not recomputed here.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent = null;
            // A root now: its placement no longer includes the old parent's.
            Transform.Touch();
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    /// <summary>Recomputes the active-in-hierarchy flag of this subtree; collects objects whose flag changed.</summary>
    internal void RecomputeActivity(List<SceneObject> changed)
    {
        // Uses the parent's cached flag instead of climbing to the root, so the parent must be up
        // to date first. Going from parent to child meets that within the subtree.
        var now = activeSelf && !IsDestroyed && (Parent is null || Parent.ActiveInHierarchy);
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            changed.Add(this);
        }

        // Goes on even if this object's flag stayed the same, as one further down may differ;
        // changed objects are listed parents first.
        for (var i = 0; i < children.Count; i++)
        {
            children[i].RecomputeActivity(changed);
        }
    }
}
