using System.Numerics;
using HouseEscape.Engine;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// What the renderer draws, kept in lists that follow the world: a full scan when the loaded
/// scenes change, then the components attached or destroyed since. Reads scene state only.
/// Static meshes live at load are merged; anything else (moving, added later, or a static that
/// turns out to be hidden) is drawn on its own.
/// </summary>
internal sealed class SceneContents : IDisposable
{
    private readonly World world;
    private readonly List<Component> attached = new();
    private readonly List<Component> scan = new();
    private Scene? activeScene;
    private int loadedCount = -1;
    private bool anyDestroyed;

    public SceneContents(World world)
    {
        this.world = world;
        world.ComponentAttached += OnAttached;
        world.ComponentDestroyed += OnDestroyed;
    }

    public List<MeshRenderer> Statics { get; } = new();

    public List<MeshRenderer> Moving { get; } = new();

    public List<Light> Lights { get; } = new();

    public List<Outline> Outlines { get; } = new();

    public List<RainEffect> Rain { get; } = new();

    public List<Camera> Cameras { get; } = new();

    /// <summary>Set when the merged static geometry no longer matches <see cref="Statics"/>; the renderer clears it after merging.</summary>
    public bool StaticsChanged { get; set; }

    /// <summary>Set when renderers joined <see cref="Moving"/>; the renderer clears it once it has their meshes ready.</summary>
    public bool MovingChanged { get; set; }

    /// <summary>Brings the lists up to date; call once per frame before drawing.</summary>
    public void Refresh()
    {
        var active = world.Scenes.ActiveScene;
        if (!ReferenceEquals(active, activeScene) || world.Scenes.Loaded.Count != loadedCount)
        {
            Rescan(active);
            return;
        }

        if (anyDestroyed)
        {
            anyDestroyed = false;
            var before = Statics.Count;
            Statics.RemoveAll(static c => c.IsDestroyed);
            StaticsChanged |= Statics.Count != before;
            Moving.RemoveAll(static c => c.IsDestroyed);
            Lights.RemoveAll(static c => c.IsDestroyed);
            Outlines.RemoveAll(static c => c.IsDestroyed);
            Rain.RemoveAll(static c => c.IsDestroyed);
            Cameras.RemoveAll(static c => c.IsDestroyed);
        }

        if (attached.Count > 0)
        {
            for (var i = 0; i < attached.Count; i++)
            {
                if (!attached[i].IsDestroyed)
                {
                    Add(attached[i], mergeStatics: false);
                }
            }

            attached.Clear();
        }

        // A static that is hidden after all would stay drawn inside the merged mesh: draw it on its own.
        for (var i = Statics.Count - 1; i >= 0; i--)
        {
            if (!Statics[i].IsLive)
            {
                Moving.Add(Statics[i]);
                Statics.RemoveAt(i);
                StaticsChanged = true;
                MovingChanged = true;
            }
        }
    }

    /// <summary>The first live camera, in scene order.</summary>
    public Camera? FirstLiveCamera()
    {
        for (var i = 0; i < Cameras.Count; i++)
        {
            if (Cameras[i].IsLive)
            {
                return Cameras[i];
            }
        }

        return null;
    }

    /// <summary>The first live spotlight: the torch.</summary>
    public Light? FirstLiveSpot()
    {
        for (var i = 0; i < Lights.Count; i++)
        {
            if (Lights[i].IsLive && Lights[i].Kind == LightKind.Spot)
            {
                return Lights[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Fills <paramref name="picked"/> with the indices (into <see cref="Lights"/>) of the live point
    /// lights nearest to <paramref name="viewer"/>, nearest first; returns how many.
    /// </summary>
    public int NearestPointLights(Vector3 viewer, Span<int> picked, Span<float> distances)
    {
        var count = 0;
        var capacity = Math.Min(picked.Length, distances.Length);
        for (var i = 0; i < Lights.Count; i++)
        {
            var light = Lights[i];
            if (!light.IsLive || light.Kind != LightKind.Point || light.Intensity <= 0f)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(light.Transform.Position, viewer);
            if (!float.IsFinite(d))
            {
                continue;
            }

            // Insertion into a short sorted list; drop the farthest when full.
            var at = count;
            while (at > 0 && distances[at - 1] > d)
            {
                at--;
            }

            if (at >= capacity)
            {
                continue;
            }

            var last = Math.Min(count, capacity - 1);
            for (var j = last; j > at; j--)
            {
                picked[j] = picked[j - 1];
                distances[j] = distances[j - 1];
            }

            picked[at] = i;
            distances[at] = d;
            count = Math.Min(count + 1, capacity);
        }

        return count;
    }

    /// <summary>How many live point lights there are (for sizing the shader's light slots).</summary>
    public int LivePointLightCount()
    {
        var n = 0;
        for (var i = 0; i < Lights.Count; i++)
        {
            if (Lights[i].IsLive && Lights[i].Kind == LightKind.Point)
            {
                n++;
            }
        }

        return n;
    }

    public void Dispose()
    {
        world.ComponentAttached -= OnAttached;
        world.ComponentDestroyed -= OnDestroyed;
    }

    private void Rescan(Scene? active)
    {
        activeScene = active;
        loadedCount = world.Scenes.Loaded.Count;
        attached.Clear();
        anyDestroyed = false;
        Statics.Clear();
        Moving.Clear();
        Lights.Clear();
        Outlines.Clear();
        Rain.Clear();
        Cameras.Clear();
        scan.Clear();
        world.FindAll(scan, includeInactive: true);
        for (var i = 0; i < scan.Count; i++)
        {
            Add(scan[i], mergeStatics: true);
        }

        scan.Clear();
        StaticsChanged = true;
    }

    private void Add(Component c, bool mergeStatics)
    {
        switch (c)
        {
            case MeshRenderer m:
                if (mergeStatics && m.IsStatic && m.IsLive && m.Mesh is null)
                {
                    Statics.Add(m);
                }
                else if (!Moving.Contains(m))
                {
                    Moving.Add(m);
                    MovingChanged = true;
                }

                break;
            case Light l when !Lights.Contains(l):
                Lights.Add(l);
                break;
            case Outline o when !Outlines.Contains(o):
                Outlines.Add(o);
                break;
            case RainEffect r when !Rain.Contains(r):
                Rain.Add(r);
                break;
            case Camera cam when !Cameras.Contains(cam):
                Cameras.Add(cam);
                break;
        }
    }

    private void OnAttached(Component c)
    {
        if (c is MeshRenderer or Light or Outline or RainEffect or Camera)
        {
            attached.Add(c);
        }
    }

    private void OnDestroyed(Component c) => anyDestroyed = true;
}
