using System.Numerics;
using HouseEscape.Engine.Geometry;

namespace HouseEscape.Game.Scenes.Level.Props;

/// <summary>An old door key lying flat: a round bow, a shank and a toothed bit. Its length runs along X.</summary>
public static class KeyModel
{
    public static readonly Vector3 Size = new(0.16f, 0.03f, 0.06f);

    private static readonly Color Brass = new(0.85f, 0.7f, 0.32f);

    public static readonly Engine.Rendering.MeshData Mesh = Build();

    private static Engine.Rendering.MeshData Build()
    {
        var m = new PropMesh();
        const float thick = 0.008f;
        var y = -Size.Y / 2f + (thick / 2f);

        // The bow: a ring of short bars, open in the middle.
        const int bars = 12;
        var bowCenter = new Vector3(-0.052f, y, 0f);
        for (var i = 0; i < bars; i++)
        {
            var angle = MathF.Tau * i / bars;
            var at = bowCenter + new Vector3(MathF.Cos(angle) * 0.021f, 0f, MathF.Sin(angle) * 0.021f);
            m.Box(at, new Vector3(0.008f, thick, 0.0125f), Brass, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle));
        }

        // Shank, a collar where it meets the bow, and the bit's teeth hanging off the far end.
        m.Box(new Vector3(0.022f, y, 0f), new Vector3(0.106f, thick, 0.008f), Brass);
        m.Box(new Vector3(-0.026f, y, 0f), new Vector3(0.008f, thick, 0.016f), Brass);
        m.Box(new Vector3(0.062f, y, 0.012f), new Vector3(0.022f, thick, 0.018f), Brass);
        m.Box(new Vector3(0.043f, y, 0.01f), new Vector3(0.008f, thick, 0.014f), Brass);
        return m.Build(Size);
    }
}
