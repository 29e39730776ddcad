using System.Numerics;
using HouseEscape.Engine.Rendering;
using Raylib_cs;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// The night sky: a coarse sphere round the eye drawn after the opaque geometry, so the depth test
/// leaves its shader only the pixels where the sky shows (through a window, over the yard). The
/// moon stands where the sky's light comes from; clouds drift across it; towards the horizon the
/// sky melts into the fog, so the garden's edge is lost in it.
/// </summary>
internal sealed unsafe class SkyPass : IDisposable
{
    /// <summary>Inside the level's far clip, so the dome is never cut away.</summary>
    public const float Radius = 45f;

    private const string Vertex = """
#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
out vec3 dir;
void main()
{
    dir = vertexPosition;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
""";

    private const string Fragment = """
#version 330
in vec3 dir;
uniform vec3 skyColor;
uniform vec3 hazeColor;
uniform vec4 moon;          // xyz towards the moon, w the time in seconds
out vec4 finalColor;

// A hash without sin: far cheaper on a software rasteriser.
float hash(vec2 p)
{
    vec3 h = fract(vec3(p.xyx) * 0.1031);
    h += dot(h, h.yzx + 33.33);
    return fract((h.x + h.y) * h.z);
}

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x),
               mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
}

void main()
{
    vec3 d = normalize(dir);
    float up = max(d.y, 0.0);
    vec3 col = mix(hazeColor, skyColor, smoothstep(0.0, 0.4, up));

    float m = max(dot(d, moon.xyz), 0.0);
    vec3 moonLight = vec3(0.92, 0.94, 1.0);
    col += moonLight * (pow(m, 24.0) * 0.10 + pow(m, 300.0) * 0.25);
    float disk = smoothstep(0.99925, 0.99950, m);
    col = mix(col, moonLight, disk);

    // Clouds on a plane above the house, two octaves, drifting with the time.
    vec2 uv = d.xz / (up + 0.12) * 0.9 + vec2(moon.w * 0.035, moon.w * 0.012);
    float c = noise(uv) * 0.65 + noise(uv * 2.3 + 4.7) * 0.35;
    c = smoothstep(0.42, 0.78, c) * smoothstep(0.02, 0.18, up);
    // Lit from behind near the moon, dark grey elsewhere.
    vec3 cloud = mix(skyColor * 1.6 + vec3(0.02), vec3(0.34, 0.36, 0.42), clamp(pow(m, 12.0) * 1.5, 0.0, 1.0));
    col = mix(col, cloud, c * 0.9);
    finalColor = vec4(col, 1.0);
}
""";

    private readonly Shader shader;
    private readonly int skyLoc;
    private readonly int hazeLoc;
    private readonly int moonLoc;
    private readonly Mesh dome;
    private Material material;

    public SkyPass()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Available = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        if (!Available)
        {
            return;
        }

        skyLoc = Raylib.GetShaderLocation(shader, "skyColor");
        hazeLoc = Raylib.GetShaderLocation(shader, "hazeColor");
        moonLoc = Raylib.GetShaderLocation(shader, "moon");
        // A couple of hundred triangles: the shader does the detail.
        dome = Raylib.GenMeshSphere(Radius, 10, 14);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>False when the driver would not compile the shader: the clear colour stays the sky.</summary>
    public bool Available { get; }

    /// <summary>Draws the sky round <paramref name="eye"/> (Raylib space); call inside the 3D mode after the opaque draws.</summary>
    public void Draw(RenderEnvironment env, Vector3 eye, float time)
    {
        if (!Available || !env.NightSky)
        {
            return;
        }

        var sky = RaylibSpace.ToVector(env.Sky);
        var haze = RaylibSpace.ToVector(env.FogColor);
        var toMoon = MoonDirection(env.SkyLightDirection);
        // Kept small so the clouds' coordinates stay precise over a long session.
        var moon = new Vector4(toMoon, time % 10000f);
        Raylib.SetShaderValue(shader, skyLoc, &sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, hazeLoc, &haze, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, moonLoc, &moon, ShaderUniformDataType.Vec4);

        // Seen from inside, and never in front of anything: depth is tested, not written.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(dome, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(eye)));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Towards the moon in Raylib space: against the way its light travels, and above the horizon.</summary>
    internal static Vector3 MoonDirection(Vector3 lightTravels)
    {
        if (!float.IsFinite(lightTravels.X + lightTravels.Y + lightTravels.Z) || lightTravels.LengthSquared() < 1e-8f)
        {
            lightTravels = new Vector3(0.45f, -0.75f, 0.5f);
        }

        var to = -Vector3.Normalize(lightTravels);
        to.Y = Math.Max(to.Y, 0.15f);
        return RaylibSpace.Point(Vector3.Normalize(to));
    }

    public void Dispose()
    {
        if (!Available)
        {
            return;
        }

        Raylib.UnloadMesh(dome);
        // Not UnloadMaterial: it would unload the default texture with it.
        Raylib.MemFree(material.Maps);
        Raylib.UnloadShader(shader);
    }
}
