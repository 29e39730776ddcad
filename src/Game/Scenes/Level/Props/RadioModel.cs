using System.Numerics;
using HouseEscape.Engine.Geometry;

namespace HouseEscape.Game.Scenes.Level.Props;

/// <summary>An old table radio: a wooden cabinet with a cloth speaker grille, a round dial, two knobs and a handle. Its front faces -Z.</summary>
public static class RadioModel
{
    public static readonly Vector3 Size = new(0.42f, 0.24f, 0.22f);

    /// <summary>Where the dial's face sits in the radio's own space, and its size; the glowing face is drawn there.</summary>
    public static readonly Vector3 DialCenter = new(0.1f, 0.02f, -0.115f);

    public static readonly Vector3 DialSize = new(0.08f, 0.012f, 0.08f);

    private static readonly Color Cabinet = new(0.42f, 0.26f, 0.15f);
    private static readonly Color Trim = new(0.28f, 0.16f, 0.09f);
    private static readonly Color Cloth = new(0.16f, 0.13f, 0.1f);
    private static readonly Color Slat = new(0.55f, 0.38f, 0.22f);
    private static readonly Color Brass = new(0.75f, 0.6f, 0.3f);
    private static readonly Color Knob = new(0.12f, 0.1f, 0.08f);

    public static readonly Engine.Rendering.MeshData Mesh = Build();

    private static Engine.Rendering.MeshData Build()
    {
        var m = new PropMesh();
        var front = -Size.Z / 2f;
        m.Box(new Vector3(0f, 0.005f, 0.005f), new Vector3(0.42f, 0.23f, 0.21f), Cabinet);
        // A darker band round the top and base, so it reads as a cabinet, not a crate.
        m.Box(new Vector3(0f, 0.113f, 0f), new Vector3(0.43f, 0.014f, 0.22f), Trim);
        m.Box(new Vector3(0f, -0.107f, 0f), new Vector3(0.43f, 0.014f, 0.22f), Trim);

        // Speaker: cloth behind slats, on the left of the front.
        m.Box(new Vector3(-0.085f, 0.005f, front - 0.002f), new Vector3(0.2f, 0.16f, 0.008f), Cloth);
        for (var i = 0; i < 6; i++)
        {
            var y = -0.06f + (i * 0.024f);
            m.Box(new Vector3(-0.085f, y + 0.005f, front - 0.008f), new Vector3(0.2f, 0.006f, 0.006f), Slat);
        }

        m.Box(new Vector3(-0.085f, 0.005f, front - 0.009f), new Vector3(0.006f, 0.16f, 0.006f), Slat);

        // Dial: a brass bezel round the face that glows, a needle across it.
        m.Cylinder(new Vector3(DialCenter.X, DialCenter.Y, front - 0.002f), 0.05f, 0.008f, Vector3.UnitZ, Brass, 20);
        m.Box(new Vector3(DialCenter.X + 0.008f, DialCenter.Y + 0.01f, front - 0.013f), new Vector3(0.004f, 0.06f, 0.002f), new Color(0.6f, 0.08f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f));

        // Two knobs under the dial.
        m.Cylinder(new Vector3(0.07f, -0.075f, front - 0.01f), 0.016f, 0.02f, Vector3.UnitZ, Knob, 12);
        m.Cylinder(new Vector3(0.13f, -0.075f, front - 0.01f), 0.016f, 0.02f, Vector3.UnitZ, Knob, 12);

        // Handle on top.
        m.Box(new Vector3(-0.11f, 0.135f, 0f), new Vector3(0.016f, 0.03f, 0.02f), Trim);
        m.Box(new Vector3(0.11f, 0.135f, 0f), new Vector3(0.016f, 0.03f, 0.02f), Trim);
        m.Box(new Vector3(0f, 0.152f, 0f), new Vector3(0.236f, 0.012f, 0.024f), Trim);
        return m.Build(Size);
    }
}
