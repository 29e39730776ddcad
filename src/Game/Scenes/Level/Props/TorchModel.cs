using System.Numerics;
using HouseEscape.Engine.Geometry;

namespace HouseEscape.Game.Scenes.Level.Props;

/// <summary>A handheld torch along its Y axis: a ribbed grip, a switch, a flared head at +Y and the lens in it.</summary>
public static class TorchModel
{
    public static readonly Vector3 Size = new(0.08f, 0.26f, 0.08f);

    /// <summary>Where the lens sits in the torch's own space, and its size; it glows there.</summary>
    public static readonly Vector3 LensCenter = new(0f, 0.126f, 0f);

    public static readonly Vector3 LensSize = new(0.056f, 0.006f, 0.056f);

    private static readonly Color Body = new(0.16f, 0.17f, 0.19f);
    private static readonly Color Rib = new(0.09f, 0.09f, 0.1f);
    private static readonly Color Chrome = new(0.65f, 0.66f, 0.68f);
    private static readonly Color Switch = new(0.75f, 0.15f, 0.1f);

    public static readonly Engine.Rendering.MeshData Mesh = Build();

    private static Engine.Rendering.MeshData Build()
    {
        var m = new PropMesh();
        m.Cylinder(new Vector3(0f, -0.03f, 0f), 0.019f, 0.2f, Vector3.UnitY, Body, 14);
        for (var i = 0; i < 5; i++)
        {
            m.Cylinder(new Vector3(0f, -0.11f + (i * 0.022f), 0f), 0.021f, 0.008f, Vector3.UnitY, Rib, 14);
        }

        m.Cylinder(new Vector3(0f, -0.127f, 0f), 0.017f, 0.006f, Vector3.UnitY, Chrome, 14);
        m.Box(new Vector3(0f, 0.02f, 0.02f), new Vector3(0.012f, 0.022f, 0.008f), Switch);
        // The head flares out in two steps to a chrome rim.
        m.Cylinder(new Vector3(0f, 0.08f, 0f), 0.025f, 0.02f, Vector3.UnitY, Body, 16);
        m.Cylinder(new Vector3(0f, 0.1f, 0f), 0.032f, 0.024f, Vector3.UnitY, Body, 16);
        m.Cylinder(new Vector3(0f, 0.12f, 0f), 0.036f, 0.014f, Vector3.UnitY, Chrome, 18);
        return m.Build(Size);
    }
}
