/*
 * Builds the small scenes the physics tests run in. Build creates a headless host and passes a new
 * scene to the caller's callback, which fills it through AddBox and AddWall. The caller owns the
 * returned host and has to dispose it.
 */
using System.Numerics;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;

namespace HouseEscape.Engine.Tests.Physics;

/// <summary>Small helpers to put boxes into a test scene.</summary>
internal static class PhysicsScene
{
    public static BoxCollider AddBox(
        this Scene scene,
        string name,
        Vector3 position,
        Vector3 size,
        bool trigger = false,
        Vector3? euler = null,
        Vector3? scale = null)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        if (euler is { } e)
        {
            o.Transform.EulerAngles = e;
        }

        if (scale is { } s)
        {
            o.Transform.LocalScale = s;
        }

        var box = o.AddComponent<BoxCollider>();
        // Size is in the object's local units, so a scale multiplies it: size 1 with scale 2 is 2
        // long in the world.
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A 4 wide, 3 high, 0.1 thick wall across the +Z axis whose near face is at <paramref name="nearFaceZ"/>.</summary>
    public static BoxCollider AddWall(this Scene scene, string name, float nearFaceZ, float thickness = 0.1f) =>
        scene.AddBox(name, new Vector3(0f, 1.5f, nearFaceZ + (thickness / 2f)), new Vector3(4f, 3f, thickness));

    public static HeadlessHost Build(Action<Scene> build)
    {
        var host = new HeadlessHost();
        // The callback runs inside this call, which lets tests capture the colliders they create
        // and use them straight afterwards.
        host.World.Scenes.BuildAdditive("test", build);
        return host;
    }
}
