using System.Numerics;
using HouseEscape.Engine;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;
using Raylib_cs;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene into a render target at an internal resolution and scales it onto the
/// window. Owns every GPU resource it makes; reads the scene and never changes it.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Default share of the window's size the 3D is drawn at.</summary>
    public const float DefaultRenderScale = 0.5f;

    private static readonly SurfaceKind[] Surfaces = Enum.GetValues<SurfaceKind>();
    private static readonly RenderEnvironment FallbackEnvironment = new();

    private readonly World world;
    private readonly SceneContents contents;
    private readonly StaticBatcher statics = new();
    private readonly PrimitiveMeshCache meshes = new();
    private readonly OwnMeshCache ownMeshes = new();
    private readonly ScreenEffectsPass screenEffects = new();
    private readonly SkyPass sky = new();
    private readonly RainPass rain = new();
    private readonly LightBinder lights;
    private readonly OutlinePass outlines;
    private readonly DrawList drawList = new();
    private readonly Occluders occluders = new();
    private readonly Texture2D[] textures = new Texture2D[Surfaces.Length];
    private readonly Material[] materials = new Material[Surfaces.Length];
    private ViewFrustum frustum;
    private float nearClip;
    private RenderTexture2D target;
    private float renderScale;
    // Where the frame is drawn from, in engine space: picks the distant stand-ins of meshes.
    private Vector3 viewer;
    // For each static batch, the occluder that hid it last frame, or -1.
    private int[] batchHiders = [];

    /// <param name="surfacePixels">Texture pixels already being worked out (see <see cref="SurfaceTextures.StartGenerating"/>); null works them out here.</param>
    /// <param name="sharpTextures">Anisotropic filtering on the surfaces, for a hardware renderer: floors seen at a slant stay crisp without shimmering.</param>
    public SceneRenderer(World world, float renderScale = DefaultRenderScale, Task<byte[][]>? surfacePixels = null, bool sharpTextures = false)
    {
        this.world = world;
        RenderScale = renderScale;
        contents = new SceneContents(world);
        outlines = new OutlinePass(meshes, ownMeshes);
        lights = new LightBinder(world.Log);

        var pixels = (surfacePixels ?? SurfaceTextures.StartGenerating()).GetAwaiter().GetResult();
        for (var i = 0; i < Surfaces.Length; i++)
        {
            textures[i] = SurfaceTextures.Upload(pixels[i], sharpTextures);
            // The lit shader goes on when the first frame picks the one sized to the scene.
            var m = Raylib.LoadMaterialDefault();
            m.Maps[(int)MaterialMapIndex.Albedo].Texture = textures[i];
            materials[i] = m;
        }
    }

    /// <summary>Share of the window the 3D is drawn at; the settings can change it while playing.</summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = Math.Clamp(float.IsFinite(value) ? value : DefaultRenderScale, 0.1f, 1f);
    }

    public int TargetWidth => target.Texture.Width;

    public int TargetHeight => target.Texture.Height;

    public int StaticDrawCalls => statics.Batches.Count;

    internal SceneContents Contents => contents;

    /// <summary>Draws the scene into the internal target; call between BeginDrawing and the UI.</summary>
    public void DrawWorld(int screenWidth, int screenHeight)
    {
        contents.Refresh();
        if (contents.StaticsChanged)
        {
            contents.StaticsChanged = false;
            statics.Merge(contents.Statics);
            occluders.Rebuild(contents.Statics);
            batchHiders = new int[statics.Batches.Count];
            Array.Fill(batchHiders, -1);
        }

        if (contents.MovingChanged)
        {
            contents.MovingChanged = false;
            PrepareOwnMeshes();
        }

        EnsureTarget(Math.Max(1, (int)(screenWidth * RenderScale)), Math.Max(1, (int)(screenHeight * RenderScale)));
        var env = world.Scenes.ActiveScene?.Environment ?? FallbackEnvironment;
        var sky = RaylibSpace.ToColor(env.Sky with { A = 1f });

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(sky);
        var camera = contents.FirstLiveCamera();
        if (camera is not null)
        {
            DrawFrom(camera, env);
        }

        Raylib.EndTextureMode();
    }

    /// <summary>Scales the internal target onto the whole window.</summary>
    public void Present(int screenWidth, int screenHeight)
    {
        // Render textures are stored bottom-up: a negative source height flips them.
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        var dst = new Rectangle(0, 0, screenWidth, screenHeight);
        Rlgl.DisableColorBlend();
        var effects = screenEffects.Begin(world.Scenes.ActiveScene?.Environment, screenWidth, screenHeight);
        Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
        // Flush while blending is off: the quad waits in Raylib's batch until then.
        Rlgl.DrawRenderBatchActive();
        if (effects)
        {
            ScreenEffectsPass.End();
        }

        Rlgl.EnableColorBlend();

        // The player's brightness: the picture added to itself to lift it, or darkened under black.
        if (Brightness > 1.005f)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, (int)(Math.Min(1f, Brightness - 1f) * 255f)));
            Raylib.EndBlendMode();
        }
        else if (Brightness < 0.995f)
        {
            Raylib.DrawRectangle(0, 0, screenWidth, screenHeight, new Raylib_cs.Color(0, 0, 0, (int)(Math.Min(1f, 1f - Brightness) * 255f)));
        }
    }

    /// <summary>1 leaves the 3D as drawn; above lifts it, below darkens it (0.5 to 1.5).</summary>
    public float Brightness { get; set; } = 1f;

    public void Dispose()
    {
        contents.Dispose();
        statics.Dispose();
        outlines.Dispose();
        meshes.Dispose();
        ownMeshes.Dispose();
        screenEffects.Dispose();
        sky.Dispose();

        // Not UnloadMaterial: it would unload the shared shader and textures once per material.
        foreach (var m in materials)
        {
            Raylib.MemFree(m.Maps);
        }

        foreach (var t in textures)
        {
            Raylib.UnloadTexture(t);
        }

        lights.Dispose();
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    private void DrawFrom(Camera camera, RenderEnvironment env)
    {
        var eye = RaylibSpace.Point(camera.Position);
        var view = new Camera3D
        {
            Position = eye,
            Target = RaylibSpace.Point(camera.Position + camera.Forward),
            Up = RaylibSpace.Point(camera.Up),
            FovY = camera.EffectiveFieldOfView,
            Projection = CameraProjection.Perspective,
        };
        var near = float.IsFinite(camera.NearClip) && camera.NearClip > 0.001f ? camera.NearClip : 0.3f;
        var far = float.IsFinite(camera.FarClip) && camera.FarClip > near ? camera.FarClip : 100f;
        Rlgl.SetClipPlanes(near, far);
        nearClip = near;
        viewer = camera.Position;
        frustum = new ViewFrustum(camera.Position, camera.Forward, camera.Up, camera.EffectiveFieldOfView, target.Texture.Width / (float)Math.Max(1, target.Texture.Height), far);
        Raylib.BeginMode3D(view);

        if (lights.Select(contents))
        {
            for (var i = 0; i < materials.Length; i++)
            {
                materials[i].Shader = lights.Current!.Shader;
            }
        }

        lights.Upload(contents, camera.Position, eye, env);
        Collect(camera.Position);

        // Opaque first with blending off: it saves a framebuffer read per pixel on software GL.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Draw(0, drawList.OpaqueCount);
        Rlgl.EnableColorBlend();

        sky.Draw(env, eye, (float)world.Time.Time);
        outlines.Draw(contents.Outlines, camera.Position);

        Rlgl.DisableDepthMask();
        Draw(drawList.OpaqueCount, drawList.Count);
        rain.Draw(contents.Rain, (float)world.Time.Time, frustum, contents.Lights, occluders, viewer, frustum.NearClearance(nearClip));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
    }

    /// <summary>Fills the draw list with what the view may see. Items: >= 0 a static batch, &lt; 0 the complement of an index into the moving list.</summary>
    private void Collect(Vector3 eye)
    {
        drawList.Clear();
        var moving = contents.Moving;
        occluders.SetMoving(moving);
        var clearance = frustum.NearClearance(nearClip);
        occluders.Focus(frustum, eye, clearance);
        var batches = statics.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            // A room's furniture behind a wall or a shut door: every triangle would still cost the
            // software rasteriser its setup, though no pixel of it shows.
            if (!frustum.Sees(b.Centre, b.Radius) || occluders.HidesBox(eye, b.Min, b.Max, clearance, ref batchHiders[i]))
            {
                continue;
            }

            if (b.Translucent)
            {
                drawList.AddTranslucent(i, Vector3.Distance(eye, b.Centre));
            }
            else
            {
                drawList.AddOpaque(i, Vector3.Distance(eye, Vector3.Clamp(eye, b.Min, b.Max)), b.Flat);
            }
        }

        for (var i = 0; i < moving.Count; i++)
        {
            var r = moving[i];
            if (!r.IsLive || r.Color.A <= 0f)
            {
                continue;
            }

            var world = r.Transform.LocalToWorld;
            var (centre, radius) = r.Mesh is { } own ? OwnMeshCache.Sphere(own, world) : (world.Translation, 0.5f * RaylibSpace.ScaleOf(world).Length());
            if (!frustum.Sees(centre, radius) || occluders.Hides(eye, centre, radius, clearance))
            {
                continue;
            }

            var d = Vector3.Distance(eye, centre);
            if (r.Color.A < 0.999f)
            {
                drawList.AddTranslucent(~i, d);
            }
            else
            {
                drawList.AddOpaque(~i, Math.Max(0f, d - radius));
            }
        }

        drawList.Sort();
    }

    private void Draw(int from, int to)
    {
        if (lights.Current is not null)
        {
            DrawLean(from, to);
            return;
        }

        // No lit shader: Raylib's own path with its default shader.
        for (var k = from; k < to; k++)
        {
            var item = drawList[k];
            if (item >= 0)
            {
                var b = statics.Batches[item];
                var material = materials[(int)b.Surface];
                material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
                Raylib.DrawMesh(b.Mesh, material, Matrix4x4.Identity);
            }
            else
            {
                var r = contents.Moving[~item];
                var mesh = MeshOf(r, out var model);
                var material = materials[(int)r.Surface];
                material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.ToColor(r.Color);
                Raylib.DrawMesh(mesh, material, model);
            }
        }
    }

    // Same uniforms as Raylib.DrawMesh, but the shader stays bound and a texture is rebound only
    // when it changes: the unbinding after every DrawMesh costs the software driver a re-validation.
    private void DrawLean(int from, int to)
    {
        if (from >= to)
        {
            return;
        }

        var shader = lights.Current!.Shader;
        var locs = shader.Locs;
        var locMvp = locs[(int)ShaderLocationIndex.MatrixMvp];
        var locModel = locs[(int)ShaderLocationIndex.MatrixModel];
        var locNormal = locs[(int)ShaderLocationIndex.MatrixNormal];
        var locColor = locs[(int)ShaderLocationIndex.ColorDiffuse];
        var locMap = locs[(int)ShaderLocationIndex.MapAlbedo];
        // Raylib's matrices in its column-vector sense, as the shader multiplies them.
        var viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Id);
        var slot = 0;
        Rlgl.SetUniform(locMap, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        uint bound = 0;
        // Uniforms are set only when they change: each change costs the driver a validation at the next draw.
        var lastTint = new Vector4(float.NaN);
        var lastSurface = (SurfaceKind)(-1);
        var lastUnlit = false;
        var lastModel = new Matrix4x4(float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        for (var k = from; k < to; k++)
        {
            var item = drawList[k];
            Mesh mesh;
            Matrix4x4 model;
            SurfaceKind surface;
            bool unlit;
            Vector4 tint;
            if (item >= 0)
            {
                var b = statics.Batches[item];
                mesh = b.Mesh;
                model = Matrix4x4.Identity;
                surface = b.Surface;
                unlit = b.Unlit;
                tint = Vector4.One;
            }
            else
            {
                var r = contents.Moving[~item];
                mesh = MeshOf(r, out model);
                surface = r.Surface;
                unlit = r.Unlit;
                var c = RaylibSpace.ToColor(r.Color);
                tint = new Vector4(c.R, c.G, c.B, c.A) / 255f;
            }

            var tex = textures[(int)surface].Id;
            if (tex != bound)
            {
                Rlgl.EnableTexture(tex);
                bound = tex;
            }

            if (tint != lastTint)
            {
                Rlgl.SetUniform(locColor, &tint, (int)ShaderUniformDataType.Vec4, 1);
                lastTint = tint;
            }

            if (surface != lastSurface || unlit != lastUnlit)
            {
                lights.SetSurface(surface, unlit);
                lastSurface = surface;
                lastUnlit = unlit;
            }

            if (model != lastModel)
            {
                Rlgl.SetUniformMatrix(locModel, model);
                if (locNormal >= 0)
                {
                    Rlgl.SetUniformMatrix(locNormal, Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity);
                }

                Rlgl.SetUniformMatrix(locMvp, viewProjection * model);
                lastModel = model;
            }

            if (Rlgl.EnableVertexArray(mesh.VaoId))
            {
                if (mesh.Indices != null)
                {
                    Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
                }
                else
                {
                    Rlgl.DrawVertexArray(0, mesh.VertexCount);
                }
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void PrepareOwnMeshes()
    {
        var moving = contents.Moving;
        for (var i = 0; i < moving.Count; i++)
        {
            var r = moving[i];
            if (r.Mesh is { } near && OwnMeshCache.Fits(near))
            {
                ownMeshes.Prepare(near, r.Surface);
            }

            if (r.DistantMesh is { } far && OwnMeshCache.Fits(far))
            {
                ownMeshes.Prepare(far, r.Surface);
            }
        }
    }

    // A mesh of its own that Raylib cannot take is drawn as its primitive instead.
    private Mesh MeshOf(MeshRenderer r, out Matrix4x4 model) => r.MeshSeenFrom(viewer) is { } own && OwnMeshCache.Fits(own)
        ? ownMeshes.MeshFor(own, r.Surface, r.Transform.LocalToWorld, out model)
        : meshes.MeshFor(r.Shape, r.Surface, r.Transform.LocalToWorld, out model);

    private void EnsureTarget(int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height)
        {
            return;
        }

        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }

        target = Raylib.LoadRenderTexture(width, height);
        // Bilinear keeps the scaled-up image soft rather than blocky.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }
}
