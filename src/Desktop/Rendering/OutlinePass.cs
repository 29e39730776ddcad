using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;
using Raylib_cs;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// The highlight around what the player can use: enlarged copies of its meshes with their front
/// faces culled, added over the scene with depth writes off, leave only a rim around the silhouette.
/// The rim of a door sits behind its frame and the wall around it, so the object and its shells are
/// drawn pulled toward the eye (scaled about it, which leaves them where they were on screen): the
/// object first into depth only, so its inside stays dark, then the shells over it.
/// </summary>
internal sealed unsafe class OutlinePass : IDisposable
{
    private const int Shells = 3;

    // How far toward the eye the highlight is drawn: more than a wall's thickness around an opening.
    private const float Pull = 0.3f;

    private readonly Shader glowShader;
    private readonly int glowColorLocation;
    private readonly PrimitiveMeshCache meshes;
    private readonly OwnMeshCache ownMeshes;
    private Material glowMaterial;
    private Matrix4x4 pull = Matrix4x4.Identity;

    public OutlinePass(PrimitiveMeshCache meshes, OwnMeshCache ownMeshes)
    {
        this.meshes = meshes;
        this.ownMeshes = ownMeshes;
        glowShader = Raylib.LoadShaderFromMemory(ShaderSources.GlowVertex, ShaderSources.GlowFragment);
        glowColorLocation = Raylib.GetShaderLocation(glowShader, "glowColor");
        glowMaterial = Raylib.LoadMaterialDefault();
        glowMaterial.Shader = glowShader;
    }

    /// <summary>
    /// The factor that scales a point at <paramref name="distance"/> from the eye so it comes
    /// <see cref="Pull"/> nearer, never past half the way.
    /// </summary>
    public static float PullFactor(float distance) =>
        float.IsFinite(distance) && distance > 1e-4f ? 1f - (MathF.Min(Pull, distance * 0.5f) / distance) : 1f;

    /// <summary>
    /// The engine world matrix of a shell of an own mesh grown by <paramref name="grow"/> world units
    /// on every side, about the mesh's own centre.
    /// </summary>
    public static Matrix4x4 GrownOwn(MeshData data, in Matrix4x4 engineWorld, float grow)
    {
        var b = data.LocalBounds;
        var size = b.Extents * RaylibSpace.ScaleOf(engineWorld);
        var f = new Vector3(
            size.X > 1e-5f ? (size.X + grow) / size.X : 1f,
            size.Y > 1e-5f ? (size.Y + grow) / size.Y : 1f,
            size.Z > 1e-5f ? (size.Z + grow) / size.Z : 1f);
        return Matrix4x4.CreateScale(f, b.Center) * engineWorld;
    }

    /// <summary>Draws every live outline; call inside the 3D mode, after the opaque pieces.</summary>
    public void Draw(IReadOnlyList<Outline> outlines, Vector3 eye)
    {
        for (var i = 0; i < outlines.Count; i++)
        {
            var outline = outlines[i];
            if (!outline.IsLive || !outline.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var centre = outline.Transform.Position;
            pull = Matrix4x4.CreateScale(PullFactor(Vector3.Distance(centre, eye)), eye);

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.ColorMask(false, false, false, false);
            DrawUnder(outline.SceneObject, outline, depthOnly: true);
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(true, true, true, true);

            Rlgl.SetBlendMode(BlendMode.Additive);
            Rlgl.DisableDepthMask();
            Rlgl.SetCullFace(0);
            DrawUnder(outline.SceneObject, outline, depthOnly: false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Rlgl.EnableDepthMask();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
    }

    public void Dispose()
    {
        // Not UnloadMaterial: it would unload the default texture with it.
        Raylib.MemFree(glowMaterial.Maps);
        Raylib.UnloadShader(glowShader);
    }

    private void DrawUnder(SceneObject obj, Outline outline, bool depthOnly)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is MeshRenderer { IsLive: true } r)
            {
                if (depthOnly)
                {
                    DrawDepth(r);
                }
                else
                {
                    DrawGlow(r, outline);
                }
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawUnder(children[i], outline, depthOnly);
        }
    }

    private void DrawDepth(MeshRenderer r)
    {
        var world = r.Transform.LocalToWorld * pull;
        var mesh = r.Mesh is { } own && OwnMeshCache.Fits(own)
            ? ownMeshes.MeshFor(own, r.Surface, world, out var model)
            : meshes.MeshFor(r.Shape, r.Surface, world, out model);
        Raylib.DrawMesh(mesh, glowMaterial, model);
    }

    private void DrawGlow(MeshRenderer r, Outline outline)
    {
        var width = float.IsFinite(outline.Width) ? Math.Clamp(outline.Width, 0.001f, 0.5f) : 0.03f;
        var world = r.Transform.LocalToWorld;
        var c = outline.Color;
        var own = r.Mesh;
        if (own is not null && !OwnMeshCache.Fits(own))
        {
            own = null;
        }

        for (var shell = 0; shell < Shells; shell++)
        {
            var grow = width * (shell + 1) / Shells;
            Mesh mesh;
            Matrix4x4 model;
            if (own is not null)
            {
                mesh = ownMeshes.MeshFor(own, r.Surface, GrownOwn(own, world, grow) * pull, out model);
            }
            else
            {
                mesh = meshes.MeshFor(r.Shape, r.Surface, world, out model, grow);
                // The cache's model is the engine matrix mirrored and transposed: put the pull in between.
                model = Matrix4x4.Transpose(pull * RaylibSpace.Mirror) * RaylibSpace.Mirror * model;
            }

            var glow = new Vector4(
                Math.Clamp(c.R, 0f, 1f),
                Math.Clamp(c.G, 0f, 1f),
                Math.Clamp(c.B, 0f, 1f),
                Math.Clamp(c.A, 0f, 1f) * (0.7f - (shell * 0.2f)));
            Raylib.SetShaderValue(glowShader, glowColorLocation, &glow, ShaderUniformDataType.Vec4);
            Raylib.DrawMesh(mesh, glowMaterial, model);
        }
    }
}
