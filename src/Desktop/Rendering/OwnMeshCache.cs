using System.Numerics;
using HouseEscape.Engine.Rendering;
using Raylib_cs;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's own meshes, uploaded once per mesh. The game keeps its meshes for
/// the life of the process, so the cache stays small; past a limit it starts over.
/// </summary>
internal sealed class OwnMeshCache : IDisposable
{
    private const int Limit = 64;

    private readonly Dictionary<MeshData, Mesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly MeshBuilder builder = new();

    /// <summary>Whether the mesh can be drawn as one Raylib mesh (16-bit indices, at least one triangle).</summary>
    public static bool Fits(MeshData data) => data.TriangleCount > 0 && data.Positions.Length <= MeshBuilder.MaxVertices;

    /// <summary>The mesh and the Raylib model matrix for it at an engine world placement.</summary>
    public Mesh MeshFor(MeshData data, SurfaceKind surface, in Matrix4x4 engineWorld, out Matrix4x4 model)
    {
        model = RaylibSpace.Model(engineWorld);
        return Prepare(data, surface);
    }

    /// <summary>
    /// Uploads the mesh now if it is not up yet: done when a renderer joins the scene, so the first
    /// sight of it mid-play (the ghost coming near enough for its full figure) costs no upload.
    /// </summary>
    public Mesh Prepare(MeshData data, SurfaceKind surface)
    {
        if (!meshes.TryGetValue(data, out var mesh))
        {
            if (meshes.Count >= Limit)
            {
                Dispose();
            }

            builder.Clear();
            builder.AddOwn(data, SurfaceTextures.TilingPerMetre(surface));

            mesh = builder.Upload();
            builder.Clear();
            meshes[data] = mesh;
        }

        return mesh;
    }

    /// <summary>Centre and radius of the drawn mesh in world space, for culling.</summary>
    public static (Vector3 Centre, float Radius) Sphere(MeshData data, in Matrix4x4 engineWorld)
    {
        var b = data.LocalBounds;
        var scale = RaylibSpace.ScaleOf(engineWorld);
        return (Vector3.Transform(b.Center, engineWorld), (b.Extents * scale).Length());
    }

    public void Dispose()
    {
        foreach (var mesh in meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        meshes.Clear();
    }
}
