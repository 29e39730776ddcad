using System.Numerics;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// Picks the lit shader sized to the scene's point lights and hands it this frame's lights: the
/// nearest point lights to the camera, the torch's spotlight, ambient and fog. While no
/// spotlight is live the shader without the torch's terms is used: same picture, less work a pixel.
/// </summary>
internal sealed unsafe class LightBinder : IDisposable
{
    // Our light units: intensity 1 lights a wall a couple of metres away to a clear read.
    private const float PointLightGain = 3f;
    private const float SpotLightGain = 2.5f;

    private readonly LitShader?[] withSpot = new LitShader?[ShaderSources.MaxPointLights + 1];
    private readonly LitShader?[] withoutSpot = new LitShader?[ShaderSources.MaxPointLights + 1];
    // Which variants have been compiled, or tried: one the driver rejects is not tried again every frame.
    private readonly bool[] triedWithSpot = new bool[ShaderSources.MaxPointLights + 1];
    private readonly bool[] triedWithoutSpot = new bool[ShaderSources.MaxPointLights + 1];
    private readonly Log log;
    private bool fallbackTried;
    private LitShader? fallback;

    /// <param name="log">Told once if no lit shader compiles at all.</param>
    public LightBinder(Log log) => this.log = log;

    /// <summary>The shader in use; null when there is no lit shader at all.</summary>
    public LitShader? Current { get; private set; }

    /// <summary>Chooses the shader for the scene's light count; true when it changed.</summary>
    public bool Select(SceneContents contents)
    {
        // Compile only as many light slots as the scene has: each costs on every pixel.
        var slots = Math.Clamp(contents.LivePointLightCount(), 1, ShaderSources.MaxPointLights);
        var spot = contents.FirstLiveSpot() is not null;
        var shader = Variant(slots, spot);
        if (shader is null || ReferenceEquals(shader, Current))
        {
            return false;
        }

        Current = shader;
        return true;
    }

    /// <summary>Sets the current shader's per-frame uniforms; the camera is given in engine space and its eye in Raylib space.</summary>
    public void Upload(SceneContents contents, Vector3 cameraEngine, Vector3 eye, RenderEnvironment env)
    {
        var shader = Current;
        if (shader is null)
        {
            return;
        }

        var density = float.IsFinite(env.FogDensity) ? Math.Max(0f, env.FogDensity) : 0f;
        shader.SetFrame(eye, RaylibSpace.ToVector(env.Ambient), RaylibSpace.ToVector(env.FogColor), density);
        SkyLights.Upload(shader, env);

        Span<int> picked = stackalloc int[ShaderSources.MaxPointLights];
        Span<float> distances = stackalloc float[ShaderSources.MaxPointLights];
        var n = contents.NearestPointLights(cameraEngine, picked[..shader.Slots], distances[..shader.Slots]);
        var positions = stackalloc Vector3[ShaderSources.MaxPointLights];
        var colors = stackalloc Vector3[ShaderSources.MaxPointLights];
        var invRanges2 = stackalloc float[ShaderSources.MaxPointLights];
        for (var i = 0; i < shader.Slots; i++)
        {
            if (i < n)
            {
                var light = contents.Lights[picked[i]];
                positions[i] = RaylibSpace.Point(light.Transform.Position);
                colors[i] = RaylibSpace.ToVector(light.Color) * (SafeIntensity(light.Intensity) * PointLightGain);
                var range = float.IsFinite(light.Range) && light.Range > 0.01f ? light.Range : 0.01f;
                invRanges2[i] = 1f / (range * range);
            }
            else
            {
                // Unused slots: black, so whatever their falloff they add nothing.
                positions[i] = default;
                colors[i] = default;
                invRanges2[i] = 1f;
            }
        }

        shader.SetLights(positions, colors, invRanges2);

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

    /// <summary>A piece's finish on the current shader.</summary>
    public void SetSurface(SurfaceKind surface, bool unlit)
    {
        var (specular, shine) = SurfaceTextures.Finish(surface);
        Current?.SetSurface(specular, shine, unlit);
    }

    public void Dispose()
    {
        // A variant that did not compile shares the fallback: unload each shader once.
        var distinct = new HashSet<LitShader>(ReferenceEqualityComparer.Instance);
        foreach (var s in withSpot.Concat(withoutSpot))
        {
            if (s is not null && distinct.Add(s))
            {
                s.Dispose();
            }
        }
    }

    /// <summary>The variant for <paramref name="slots"/> lights, with or without the torch; compiled on first use.</summary>
    private LitShader? Variant(int slots, bool spot)
    {
        var cache = spot ? withSpot : withoutSpot;
        var tried = spot ? triedWithSpot : triedWithoutSpot;
        if (!tried[slots])
        {
            tried[slots] = true;
            cache[slots] = LitShader.Load(slots, spot) ?? Fallback();
        }

        return cache[slots];
    }

    /// <summary>
    /// The shader with every light slot and the torch, for a variant the driver would not compile;
    /// compiled only then: a program the scene never draws with still holds its compiled form.
    /// </summary>
    private LitShader? Fallback()
    {
        if (!fallbackTried)
        {
            fallbackTried = true;
            fallback = withSpot[ShaderSources.MaxPointLights] ?? LitShader.Load(ShaderSources.MaxPointLights);
            if (fallback is null)
            {
                log.Error("The lit shader did not compile; the scene is drawn unlit.");
            }
        }

        return fallback;
    }

    private static float SafeIntensity(float v) => float.IsFinite(v) ? Math.Max(0f, v) : 0f;
}
