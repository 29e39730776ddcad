using System.Numerics;
using HouseEscape.Engine.Geometry;

namespace HouseEscape.Game.Scenes.Level.Props;

/// <summary>A breaker box on a wall: a grey case, its face toward -X with a row of switches, a label strip and the slot the main lever stands out of.</summary>
public static class BreakerModel
{
    public static readonly Vector3 Size = new(0.06f, 0.22f, 0.3f);

    private static readonly Color Case = new(0.36f, 0.37f, 0.38f);
    private static readonly Color Face = new(0.22f, 0.23f, 0.24f);
    private static readonly Color SwitchUp = new(0.85f, 0.84f, 0.8f);
    private static readonly Color Label = new(0.8f, 0.75f, 0.55f);
    private static readonly Color Slot = new(0.05f, 0.05f, 0.05f);

    public static readonly Engine.Rendering.MeshData Mesh = Build();

    private static Engine.Rendering.MeshData Build()
    {
        var m = new PropMesh();
        var face = -Size.X / 2f;
        m.Box(Vector3.Zero, Size, Case);
        m.Box(new Vector3(face - 0.002f, 0.005f, 0f), new Vector3(0.004f, 0.19f, 0.27f), Face);
        m.Box(new Vector3(face - 0.005f, 0.093f, 0f), new Vector3(0.004f, 0.014f, 0.24f), Label);
        // Eight small breakers in a row, each a dark well with a pale toggle.
        for (var i = 0; i < 8; i++)
        {
            var z = -0.105f + (i * 0.03f);
            m.Box(new Vector3(face - 0.005f, -0.05f, z), new Vector3(0.004f, 0.05f, 0.022f), Slot);
            m.Box(new Vector3(face - 0.012f, -0.04f, z), new Vector3(0.014f, 0.02f, 0.012f), SwitchUp);
        }

        // The main lever's slot, above the row, where its handle stands out.
        m.Box(new Vector3(face - 0.005f, 0.045f, 0f), new Vector3(0.004f, 0.07f, 0.05f), Slot);
        // Screws at the corners.
        foreach (var (y, z) in new[] { (0.1f, 0.135f), (0.1f, -0.135f), (-0.1f, 0.135f), (-0.1f, -0.135f) })
        {
            m.Cylinder(new Vector3(face - 0.003f, y, z), 0.006f, 0.004f, Vector3.UnitX, SwitchUp, 8);
        }

        return m.Build(Size);
    }
}
