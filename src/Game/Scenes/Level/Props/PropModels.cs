using System.Numerics;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;
using HouseEscape.Game.Atmosphere;

namespace HouseEscape.Game.Scenes.Level.Props;

/// <summary>Puts a prop's model on the object that already stands where the prop is: its placement, collider and scripts stay.</summary>
public static class PropModels
{
    /// <summary>Draws <paramref name="obj"/> as <paramref name="mesh"/>; the mesh's colours are its own.</summary>
    public static void Dress(SceneObject obj, MeshData mesh)
    {
        if (obj.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Mesh = mesh;
            renderer.Color = Color.White;
        }
    }

    /// <summary>
    /// Places a child of a prop scaled to <paramref name="parentSize"/> at <paramref name="center"/>
    /// (metres from the prop's centre) with <paramref name="size"/> in metres along the child's own axes.
    /// </summary>
    public static void Place(SceneObject child, Vector3 center, Vector3 size, Vector3 parentSize)
    {
        var t = child.Transform;
        t.LocalPosition = center / parentSize;
        // The parent's scale, seen along the child's axes (a turn by quarter turns permutes them).
        var q = Quaternion.Conjugate(t.LocalRotation);
        var seen = new Vector3(
            Seen(Vector3.Transform(Vector3.UnitX, Quaternion.Inverse(q)), parentSize),
            Seen(Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(q)), parentSize),
            Seen(Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(q)), parentSize));
        t.LocalScale = size / seen;
    }

    /// <summary>Lights <paramref name="dial"/> while <paramref name="music"/> plays.</summary>
    public static void Glow(SceneObject radio, SceneObject dial, AudioSource music)
    {
        var glow = radio.AddComponent<RadioGlow>();
        glow.music = music;
        glow.dial = dial.GetComponent<MeshRenderer>();
    }

    private static float Seen(Vector3 axis, Vector3 parentSize) =>
        MathF.Abs(axis.X) * parentSize.X + MathF.Abs(axis.Y) * parentSize.Y + MathF.Abs(axis.Z) * parentSize.Z;
}
