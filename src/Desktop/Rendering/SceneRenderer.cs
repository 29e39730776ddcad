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

    // Our light units: intensity 1 lights a wall a couple of metres away to a clear read.
    private const float PointLightGain = 3f;
    private const float SpotLightGain = 2.5f;
    private const int MaxRainDrops = 4000;
    private const int MeshCacheLimit = 512;
    private const float FlatDrawnAfter = 1e4f;

    // Static geometry is merged per material and per cell of this size, so off-screen cells are skipped.
    private const float CellSize = 8f;

    private static readonly SurfaceKind[] Surfaces = Enum.GetValues<SurfaceKind>();
    private static readonly RenderEnvironment FallbackEnvironment = new();

    private readonly World world;
    private readonly SceneContents contents;
    private readonly LitShader?[] litShaders = new LitShader?[ShaderSources.MaxPointLights + 1];
    private readonly Texture2D[] textures = new Texture2D[Surfaces.Length];
    private readonly Material[] materials = new Material[Surfaces.Length];
    private readonly List<StaticBatch> batches = new();
    private readonly Dictionary<MeshKey, Mesh> meshCache = new();
    private readonly Mesh[] unitMeshes = new Mesh[4];
    private readonly MeshBuilder builder = new();
    private readonly Shader glowShader;
    private readonly int glowColorLocation;
    private Material glowMaterial;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "Borrowed: one of the shaders this renderer disposes.")]
    private LitShader? current;
    private ViewCone cone;
    private RenderTexture2D target;

    // This frame's draw order: >= 0 a static batch, < 0 the complement of an index into Moving.
    private int[] order = new int[128];
    private float[] orderKeys = new float[128];
    private int orderCount;

    private float renderScale;

    public SceneRenderer(World world, float renderScale = DefaultRenderScale)
    {
        this.world = world;
        RenderScale = renderScale;
        contents = new SceneContents(world);
        glowShader = Raylib.LoadShaderFromMemory(ShaderSources.GlowVertex, ShaderSources.GlowFragment);
        glowColorLocation = Raylib.GetShaderLocation(glowShader, "glowColor");
        glowMaterial = Raylib.LoadMaterialDefault();
        glowMaterial.Shader = glowShader;

        var fallback = LitShader.Load(ShaderSources.MaxPointLights);
        if (fallback is null)
        {
            world.Log.Error("The lit shader did not compile; the scene is drawn unlit.");
        }

        litShaders[ShaderSources.MaxPointLights] = fallback;
        for (var i = 0; i < Surfaces.Length; i++)
        {
            textures[i] = SurfaceTextures.Generate(Surfaces[i]);
            var m = Raylib.LoadMaterialDefault();
            if (fallback is not null)
            {
                m.Shader = fallback.Shader;
            }

            m.Maps[(int)MaterialMapIndex.Albedo].Texture = textures[i];
            materials[i] = m;
        }

        for (var s = 0; s < unitMeshes.Length; s++)
        {
            builder.Clear();
            builder.Add((PrimitiveShape)s, Vector3.One, Matrix4x4.Identity, Raylib_cs.Color.White, 1f);
            unitMeshes[s] = builder.Upload();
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

    public int StaticDrawCalls => batches.Count;

    internal SceneContents Contents => contents;

    /// <summary>Draws the scene into the internal target; call between BeginDrawing and the UI.</summary>
    public void DrawWorld(int screenWidth, int screenHeight)
    {
        contents.Refresh();
        if (contents.StaticsChanged)
        {
            MergeStatics();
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
        Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
        // Flush while blending is off: the quad waits in Raylib's batch until then.
        Rlgl.DrawRenderBatchActive();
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
        FreeBatches();
        foreach (var mesh in meshCache.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        foreach (var mesh in unitMeshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        // Not UnloadMaterial: it would unload the shared shader and textures once per material.
        foreach (var m in materials)
        {
            Raylib.MemFree(m.Maps);
        }

        Raylib.MemFree(glowMaterial.Maps);
        foreach (var t in textures)
        {
            Raylib.UnloadTexture(t);
        }

        foreach (var s in litShaders)
        {
            s?.Dispose();
        }

        Raylib.UnloadShader(glowShader);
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
        cone = new ViewCone(camera.Position, camera.Forward, camera.EffectiveFieldOfView, camera.Aspect, far);
        Raylib.BeginMode3D(view);

        SelectShader();
        if (current is not null)
        {
            UploadLights(camera.Position, eye, env);
        }

        // Opaque first with blending off: it saves a framebuffer read per pixel on software GL.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Collect(translucent: false, camera.Position);
        DrawCollected();
        Rlgl.EnableColorBlend();

        DrawOutlines();

        Rlgl.DisableDepthMask();
        Collect(translucent: true, camera.Position);
        DrawCollected();
        DrawRain();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
    }

    private void SelectShader()
    {
        // Compile only as many light slots as the scene has: each costs on every pixel.
        var slots = Math.Clamp(contents.LivePointLightCount(), 1, ShaderSources.MaxPointLights);
        var shader = litShaders[slots] ??= LitShader.Load(slots) ?? litShaders[ShaderSources.MaxPointLights];
        if (ReferenceEquals(shader, current) || shader is null)
        {
            return;
        }

        current = shader;
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i].Shader = shader.Shader;
        }
    }

    private void UploadLights(Vector3 cameraEngine, Vector3 eye, RenderEnvironment env)
    {
        var shader = current!;
        var density = float.IsFinite(env.FogDensity) ? Math.Max(0f, env.FogDensity) : 0f;
        shader.SetFrame(eye, RaylibSpace.ToVector(env.Ambient), RaylibSpace.ToVector(env.FogColor), density);

        Span<int> picked = stackalloc int[ShaderSources.MaxPointLights];
        Span<float> distances = stackalloc float[ShaderSources.MaxPointLights];
        var n = contents.NearestPointLights(cameraEngine, picked[..shader.Slots], distances[..shader.Slots]);
        var positions = stackalloc Vector3[ShaderSources.MaxPointLights];
        var colors = stackalloc Vector3[ShaderSources.MaxPointLights];
        var ranges = stackalloc float[ShaderSources.MaxPointLights];
        for (var i = 0; i < shader.Slots; i++)
        {
            if (i < n)
            {
                var light = contents.Lights[picked[i]];
                positions[i] = RaylibSpace.Point(light.Transform.Position);
                colors[i] = RaylibSpace.ToVector(light.Color) * (SafeIntensity(light.Intensity) * PointLightGain);
                ranges[i] = float.IsFinite(light.Range) && light.Range > 0.01f ? light.Range : 0.01f;
            }
            else
            {
                // Unused slots: black, with a range that keeps the shader's division finite.
                positions[i] = default;
                colors[i] = default;
                ranges[i] = 1f;
            }
        }

        shader.SetLights(positions, colors, ranges);

        var spot = contents.FirstLiveSpot();
        if (spot is null)
        {
            shader.SetSpot(eye, Vector3.UnitZ, Vector3.Zero, new Vector3(1f, 0.9f, 1f));
            return;
        }

        var outer = Math.Clamp(float.IsFinite(spot.SpotAngle) ? spot.SpotAngle : 45f, 1f, 179f);
        var inner = Math.Clamp(float.IsFinite(spot.InnerSpotAngle) ? spot.InnerSpotAngle : outer * 0.5f, 0f, outer - 0.5f);
        var cone = new Vector3(MathF.Cos(inner * MathF.PI / 360f), MathF.Cos(outer * MathF.PI / 360f), float.IsFinite(spot.Range) && spot.Range > 0.01f ? spot.Range : 0.01f);
        var dir = spot.Transform.Forward;
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vector3.UnitZ;
        shader.SetSpot(
            RaylibSpace.Point(spot.Transform.Position),
            RaylibSpace.Point(dir),
            RaylibSpace.ToVector(spot.Color) * (SafeIntensity(spot.Intensity) * SpotLightGain),
            cone);
    }

    private static float SafeIntensity(float v) => float.IsFinite(v) ? Math.Max(0f, v) : 0f;

    /// <summary>
    /// Fills the draw order with what the view may see: opaque nearest first, so the depth test
    /// turns away hidden pixels before they are shaded; translucent farthest first, so they blend right.
    /// </summary>
    private void Collect(bool translucent, Vector3 eye)
    {
        orderCount = 0;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Translucent == translucent && cone.Sees(b.Centre, b.Radius))
            {
                var near = Vector3.Distance(eye, Vector3.Clamp(eye, b.Min, b.Max));
                Push(i, translucent ? -Vector3.Distance(eye, b.Centre) : near + (b.Flat ? FlatDrawnAfter : 0f));
            }
        }

        var list = contents.Moving;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsLive || (r.Color.A < 0.999f) != translucent || r.Color.A <= 0f)
            {
                continue;
            }

            var world = r.Transform.LocalToWorld;
            var radius = 0.5f * RaylibSpace.ScaleOf(world).Length();
            if (cone.Sees(world.Translation, radius))
            {
                var d = Vector3.Distance(eye, world.Translation);
                Push(~i, translucent ? -d : Math.Max(0f, d - radius));
            }
        }

        orderKeys.AsSpan(0, orderCount).Sort(order.AsSpan(0, orderCount));
    }

    private void Push(int item, float key)
    {
        if (orderCount == order.Length)
        {
            // Grows with the scene, not per frame.
            Array.Resize(ref order, order.Length * 2);
            Array.Resize(ref orderKeys, orderKeys.Length * 2);
        }

        order[orderCount] = item;
        orderKeys[orderCount] = float.IsFinite(key) ? key : float.MaxValue;
        orderCount++;
    }

    private void DrawCollected()
    {
        if (current is not null)
        {
            DrawCollectedLean();
            return;
        }

        // No lit shader: Raylib's own path with its default shader.
        for (var k = 0; k < orderCount; k++)
        {
            var item = order[k];
            if (item >= 0)
            {
                var b = batches[item];
                var material = materials[(int)b.Surface];
                material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
                SetSurface(b.Surface, b.Unlit);
                Raylib.DrawMesh(b.Mesh, material, Matrix4x4.Identity);
            }
            else
            {
                var r = contents.Moving[~item];
                var mesh = MeshFor(r.Shape, r.Surface, r.Transform.LocalToWorld, out var model);
                var material = materials[(int)r.Surface];
                material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.ToColor(r.Color);
                SetSurface(r.Surface, r.Unlit);
                Raylib.DrawMesh(mesh, material, model);
            }
        }
    }

    // Same uniforms as Raylib.DrawMesh, but the shader stays bound and a texture is rebound only
    // when it changes: the unbinding after every DrawMesh costs the software driver a re-validation.
    private void DrawCollectedLean()
    {
        var shader = current!.Shader;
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
        for (var k = 0; k < orderCount; k++)
        {
            var item = order[k];
            Mesh mesh;
            Matrix4x4 model;
            SurfaceKind surface;
            bool unlit;
            Vector4 tint;
            if (item >= 0)
            {
                var b = batches[item];
                mesh = b.Mesh;
                model = Matrix4x4.Identity;
                surface = b.Surface;
                unlit = b.Unlit;
                tint = Vector4.One;
            }
            else
            {
                var r = contents.Moving[~item];
                mesh = MeshFor(r.Shape, r.Surface, r.Transform.LocalToWorld, out model);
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

            Rlgl.SetUniform(locColor, &tint, (int)ShaderUniformDataType.Vec4, 1);
            SetSurface(surface, unlit);
            Rlgl.SetUniformMatrix(locModel, model);
            if (locNormal >= 0)
            {
                Rlgl.SetUniformMatrix(locNormal, Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity);
            }

            Rlgl.SetUniformMatrix(locMvp, viewProjection * model);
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

    private void SetSurface(SurfaceKind surface, bool unlit)
    {
        var (specular, shine) = SurfaceTextures.Finish(surface);
        current?.SetSurface(specular, shine, unlit);
    }

    /// <summary>
    /// A mesh for a primitive at an object's scale, built at a scale rounded to the centimetre so
    /// the texture keeps its size in metres; the model matrix makes up the rounding.
    /// </summary>
    private Mesh MeshFor(PrimitiveShape shape, SurfaceKind surface, in Matrix4x4 engineWorld, out Matrix4x4 model, float grow = 0f)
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

        if (!meshCache.TryGetValue(key, out var mesh))
        {
            if (meshCache.Count >= MeshCacheLimit)
            {
                // Something keeps changing its scale: fall back to a stretched unit mesh.
                model = RaylibSpace.Model(Matrix4x4.CreateScale(grown) * rigid);
                return unitMeshes[(int)shape];
            }

            builder.Clear();
            var size = Vector3.Max(built, new Vector3(0.01f));
            builder.Add(shape, size, Matrix4x4.Identity, Raylib_cs.Color.White, SurfaceTextures.TilingPerMetre(surface));
            mesh = builder.Upload();
            meshCache[key] = mesh;
        }

        var builtSize = Vector3.Max(built, new Vector3(0.01f));
        model = RaylibSpace.Model(Matrix4x4.CreateScale(grown / builtSize) * rigid);
        return mesh;
    }

    private static int Quantise(float v) => float.IsFinite(v) ? Math.Clamp((int)MathF.Round(v * 100f), 1, 100_000) : 100;

    // Enlarged copies with their front faces culled, added over the scene with depth writes off,
    // leave only a rim around the silhouette.
    private void DrawOutlines()
    {
        var outlines = contents.Outlines;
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
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Additive);
                Rlgl.DisableDepthMask();
                Rlgl.SetCullFace(0);
            }

            DrawGlowUnder(outlines[i].SceneObject, outlines[i]);
        }

        if (any)
        {
            Rlgl.SetCullFace(1);
            Rlgl.EnableDepthMask();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
    }

    private void DrawGlowUnder(SceneObject obj, Outline outline)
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
                DrawGlow(r, outline);
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawGlowUnder(children[i], outline);
        }
    }

    private void DrawGlow(MeshRenderer r, Outline outline)
    {
        var width = float.IsFinite(outline.Width) ? Math.Clamp(outline.Width, 0.001f, 0.5f) : 0.03f;
        var world = r.Transform.LocalToWorld;
        var c = outline.Color;
        for (var shell = 0; shell < 3; shell++)
        {
            var grow = width * (shell + 1) / 3f;
            var mesh = MeshFor(r.Shape, r.Surface, world, out var model, grow);
            var glow = new Vector4(
                Math.Clamp(c.R, 0f, 1f),
                Math.Clamp(c.G, 0f, 1f),
                Math.Clamp(c.B, 0f, 1f),
                Math.Clamp(c.A, 0f, 1f) * (0.7f - (shell * 0.2f)));
            Raylib.SetShaderValue(glowShader, glowColorLocation, &glow, ShaderUniformDataType.Vec4);
            Raylib.DrawMesh(mesh, glowMaterial, model);
        }
    }

    private void DrawRain()
    {
        var rain = contents.Rain;
        var time = (float)world.Time.Time;
        var color = new Raylib_cs.Color((byte)170, (byte)185, (byte)210, (byte)90);
        for (var i = 0; i < rain.Count; i++)
        {
            var effect = rain[i];
            if (!effect.IsLive)
            {
                continue;
            }

            var area = effect.Area;
            if (!float.IsFinite(area.X + area.Y + area.Z) || area.Y <= 0.01f)
            {
                continue;
            }

            var centre = effect.Transform.Position;
            var speed = float.IsFinite(effect.FallSpeed) ? Math.Max(0.1f, effect.FallSpeed) : 9f;
            var streak = new Vector3(0f, Math.Min(area.Y * 0.5f, speed * 0.04f), 0f);
            var drops = Math.Clamp(effect.Drops, 0, MaxRainDrops);
            for (var d = 0; d < drops; d++)
            {
                // Each drop keeps its column and phase; only its height moves with time.
                var hx = Hash01(d, 1);
                var hz = Hash01(d, 2);
                var phase = Hash01(d, 3);
                var fall = (phase + (time * speed / area.Y)) % 1f;
                var p = centre + new Vector3((hx - 0.5f) * area.X, (0.5f - fall) * area.Y, (hz - 0.5f) * area.Z);
                Raylib.DrawLine3D(RaylibSpace.Point(p), RaylibSpace.Point(p + streak), color);
            }
        }
    }

    private static float Hash01(int i, int salt)
    {
        var h = (uint)((i * 374761393) + (salt * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }

    private void MergeStatics()
    {
        contents.StaticsChanged = false;
        FreeBatches();
        var groups = new Dictionary<(SurfaceKind, bool, bool, bool, int, int), List<MeshRenderer>>();
        foreach (var r in contents.Statics)
        {
            var at = r.Transform.Position;
            var key = (r.Surface, r.Unlit, r.Color.A < 0.999f, IsFlat(r), Cell(at.X), Cell(at.Z));
            if (r.Color.A <= 0f)
            {
                continue;
            }

            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<MeshRenderer>();
            }

            list.Add(r);
        }

        foreach (var ((surface, unlit, translucent, flat, _, _), list) in groups)
        {
            builder.Clear();
            var tiling = SurfaceTextures.TilingPerMetre(surface);
            foreach (var r in list)
            {
                if (builder.VertexCount + MeshBuilder.VerticesFor(r.Shape) > MeshBuilder.MaxVertices)
                {
                    batches.Add(Batch(surface, unlit, translucent, flat));
                    builder.Clear();
                }

                var m = r.Transform.LocalToWorld;
                var scale = RaylibSpace.ScaleOf(m);
                builder.Add(r.Shape, scale, RaylibSpace.Rigid(m, scale) * RaylibSpace.Mirror, RaylibSpace.ToColor(r.Color), tiling);
            }

            if (builder.VertexCount > 0)
            {
                batches.Add(Batch(surface, unlit, translucent, flat));
            }
        }

        builder.Clear();
    }

    /// <summary>
    /// Floors, ceilings and the ground: thin level slabs that seldom hide anything, so they are
    /// batched apart and drawn after what stands on them.
    /// </summary>
    private static bool IsFlat(MeshRenderer r)
    {
        if (r.Shape != PrimitiveShape.Box && r.Shape != PrimitiveShape.Plane)
        {
            return false;
        }

        var m = r.Transform.LocalToWorld;
        var size = RaylibSpace.ScaleOf(m);
        // Level only: the local Y axis points up.
        var up = new Vector3(m.M21, m.M22, m.M23);
        var level = size.Y > 1e-6f && up.Y / size.Y > 0.99f;
        return level && (r.Shape == PrimitiveShape.Plane || size.Y * 8f < MathF.Min(size.X, size.Z));
    }

    private static int Cell(float v) => float.IsFinite(v) ? (int)MathF.Floor(v / CellSize) : 0;

    /// <summary>Uploads the builder's contents as a batch, with a bounding sphere in engine space for culling.</summary>
    private StaticBatch Batch(SurfaceKind surface, bool unlit, bool translucent, bool flat)
    {
        var positions = builder.Positions;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < positions.Count; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }

        // The builder's vertices are in Raylib space; the mirror is its own inverse.
        var centre = RaylibSpace.Point((min + max) * 0.5f);
        var radius = (max - min).Length() * 0.5f;
        var engineMin = new Vector3(-max.X, min.Y, min.Z);
        var engineMax = new Vector3(-min.X, max.Y, max.Z);
        return new StaticBatch(builder.Upload(), surface, unlit, translucent, flat, centre, radius, engineMin, engineMax);
    }

    private void FreeBatches()
    {
        foreach (var b in batches)
        {
            Raylib.UnloadMesh(b.Mesh);
        }

        batches.Clear();
    }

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

    private readonly record struct MeshKey(PrimitiveShape Shape, SurfaceKind Surface, int X, int Y, int Z);

    private readonly record struct StaticBatch(Mesh Mesh, SurfaceKind Surface, bool Unlit, bool Translucent, bool Flat, Vector3 Centre, float Radius, Vector3 Min, Vector3 Max);
}
