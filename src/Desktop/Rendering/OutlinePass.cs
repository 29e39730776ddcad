/*
 * Each live outline passes from Draw to DrawUnder, which walks its scene object's tree, and on to
 * DrawGlow, which draws every primitive renderer found there as nested glowing shells. Draw owns
 * the blend, depth and culling state around that walk, so the other two rely on it being set. The
 * mesh cache is borrowed: Dispose releases only the shader and the material's maps.
 */
using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;
using Raylib_cs;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// The highlight around what the player can use: enlarged copies of its meshes with their front
/// faces culled, added over the scene with depth writes off, leave only a rim around the silhouette.
/// </summary>
internal sealed unsafe class OutlinePass : IDisposable
{
    private const int Shells = 3;

    private readonly Shader glowShader;
    private readonly int glowColorLocation;
    private readonly PrimitiveMeshCache meshes;
    private Material glowMaterial;

    public OutlinePass(PrimitiveMeshCache meshes)
    {
        this.meshes = meshes;
        glowShader = Raylib.LoadShaderFromMemory(ShaderSources.GlowVertex, ShaderSources.GlowFragment);
        glowColorLocation = Raylib.GetShaderLocation(glowShader, "glowColor");
        glowMaterial = Raylib.LoadMaterialDefault();
        glowMaterial.Shader = glowShader;
    }

    /// <summary>Draws every live outline; call inside the 3D mode, after the opaque pieces.</summary>
    public void Draw(IReadOnlyList<Outline> outlines)
    {
        // Render state is changed only once a live outline turns up, so a frame without one costs
        // no flush or state switch.
        var any = false;
        for (var i = 0; i < outlines.Count; i++)
        {
            if (!outlines[i].IsLive)
            {
                continue;
            }

            if (!any)
            {
                any = true;
                // Raylib's batched shapes must go out first, or they would be drawn later under
                // the glow's state.
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Additive);
                Rlgl.DisableDepthMask();
                Rlgl.SetCullFace(0);
            }

            DrawUnder(outlines[i].SceneObject, outlines[i]);
        }

        // Puts back back-face culling, depth writes and alpha blending for whatever is drawn next.
        if (any)
        {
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

    private void DrawUnder(SceneObject obj, Outline outline)
    {
        // An inactive object ends the walk here, so its children get no glow either.
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Renderers with a mesh of their own are passed over, as MeshFor is asked by shape.
            if (comps[i] is MeshRenderer { IsLive: true, Mesh: null } r)
            {
                DrawGlow(r, outline);
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawUnder(children[i], outline);
        }
    }

    private void DrawGlow(MeshRenderer r, Outline outline)
    {
        var width = float.IsFinite(outline.Width) ? Math.Clamp(outline.Width, 0.001f, 0.5f) : 0.03f;
        var world = r.Transform.LocalToWorld;
        var c = outline.Color;
        for (var shell = 0; shell < Shells; shell++)
        {
            // A width of 0.03 gives shells of 0.01, 0.02 and 0.03, with alpha factors 0.7, 0.5 and
            // 0.3; added together they are brightest near the silhouette and fade outwards.
            var grow = width * (shell + 1) / Shells;
            var mesh = meshes.MeshFor(r.Shape, r.Surface, world, out var model, grow);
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
