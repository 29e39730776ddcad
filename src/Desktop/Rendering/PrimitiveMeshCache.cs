using System.Numerics;
using HouseEscape.Engine.Rendering;
using Raylib_cs;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// Meshes for primitives drawn one by one, built at the object's scale rounded to the centimetre
/// so the texture keeps its size in metres; the model matrix makes up the rounding.
/// </summary>
internal sealed class PrimitiveMeshCache : IDisposable
{
    private const int Limit = 512;

    private readonly Dictionary<MeshKey, Mesh> meshes = new();
    private readonly Mesh[] unitMeshes = new Mesh[4];
    private readonly MeshBuilder builder = new();

    public PrimitiveMeshCache()
    {
        for (var s = 0; s < unitMeshes.Length; s++)
        {
            builder.Clear();
            builder.Add((PrimitiveShape)s, Vector3.One, Matrix4x4.Identity, Raylib_cs.Color.White, 1f);
            unitMeshes[s] = builder.Upload();
        }
    }

    /// <summary>
    /// The mesh for a shape placed by an engine world matrix, and the Raylib model matrix to draw
    /// it with; <paramref name="grow"/> widens it by that many metres on every side (outlines).
    /// </summary>
    public Mesh MeshFor(PrimitiveShape shape, SurfaceKind surface, in Matrix4x4 engineWorld, out Matrix4x4 model, float grow = 0f)
    {
        var scale = RaylibSpace.ScaleOf(engineWorld);
        var rigid = RaylibSpace.Rigid(engineWorld, scale);
        var key = new MeshKey(shape, surface, Quantise(scale.X), Quantise(scale.Y), Quantise(scale.Z));
        var built = new Vector3(key.X, key.Y, key.Z) * 0.01f;
        var grown = scale + new Vector3(2f * grow);
        if (shape == PrimitiveShape.Plane)
        {
            grown.Y = scale.Y;
        }

        if (!meshes.TryGetValue(key, out var mesh))
        {
            if (meshes.Count >= Limit)
            {
                // Something keeps changing its scale: fall back to a stretched unit mesh.
                model = RaylibSpace.Model(Matrix4x4.CreateScale(grown) * rigid);
                return unitMeshes[(int)shape];
            }

            builder.Clear();
            var size = Vector3.Max(built, new Vector3(0.01f));
            builder.Add(shape, size, Matrix4x4.Identity, Raylib_cs.Color.White, SurfaceTextures.TilingPerMetre(surface));
            mesh = builder.Upload();
            meshes[key] = mesh;
        }

        var builtSize = Vector3.Max(built, new Vector3(0.01f));
        model = RaylibSpace.Model(Matrix4x4.CreateScale(grown / builtSize) * rigid);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        meshes.Clear();
        foreach (var mesh in unitMeshes)
        {
            Raylib.UnloadMesh(mesh);
        }
    }

    private static int Quantise(float v) => float.IsFinite(v) ? Math.Clamp((int)MathF.Round(v * 100f), 1, 100_000) : 100;

    private readonly record struct MeshKey(PrimitiveShape Shape, SurfaceKind Surface, int X, int Y, int Z);
}
