using System.Numerics;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// The engine's world is left-handed (+X right, +Y up, +Z forward); Raylib's is right-handed.
/// Mirroring X maps one onto the other, so +X still lands on the right of the screen.
/// </summary>
internal static class RaylibSpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 Point(Vector3 engine) => new(-engine.X, engine.Y, engine.Z);

    /// <summary>Scale along each local axis of a row-vector world matrix.</summary>
    public static Vector3 ScaleOf(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());

    /// <summary>The matrix with its scale taken out: rotation and translation only.</summary>
    public static Matrix4x4 Rigid(in Matrix4x4 m, Vector3 scale)
    {
        var r = m;
        var sx = scale.X > 1e-8f ? 1f / scale.X : 0f;
        var sy = scale.Y > 1e-8f ? 1f / scale.Y : 0f;
        var sz = scale.Z > 1e-8f ? 1f / scale.Z : 0f;
        r.M11 *= sx;
        r.M12 *= sx;
        r.M13 *= sx;
        r.M21 *= sy;
        r.M22 *= sy;
        r.M23 *= sy;
        r.M31 *= sz;
        r.M32 *= sz;
        r.M33 *= sz;
        return r;
    }

    /// <summary>An engine world matrix as a Raylib model matrix (mirrored, and in Raylib's column order).</summary>
    public static Matrix4x4 Model(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(engineWorld * Mirror);

    public static Raylib_cs.Color ToColor(Engine.Geometry.Color c) => new(
        ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector3 ToVector(Engine.Geometry.Color c) => new(
        float.IsFinite(c.R) ? Math.Max(0f, c.R) : 0f,
        float.IsFinite(c.G) ? Math.Max(0f, c.G) : 0f,
        float.IsFinite(c.B) ? Math.Max(0f, c.B) : 0f);

    private static byte ToByte(float v) => float.IsFinite(v) ? (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255) : (byte)0;
}
