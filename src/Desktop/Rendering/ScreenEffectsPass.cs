using System.Numerics;
using HouseEscape.Engine.Rendering;
using Raylib_cs;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// Vignette and film grain, applied while the 3D is scaled onto the window: the same one
/// full-screen draw, only with a fragment shader that does a little more. Scenes without either
/// effect keep the plain draw.
/// </summary>
internal sealed unsafe class ScreenEffectsPass : IDisposable
{
    private const string Fragment = """
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 effect;           // x vignette, y grain, z frame seed, w width / height
uniform vec2 screenSize;
uniform vec3 edgeColor;
out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb;
    vec2 p = gl_FragCoord.xy / screenSize - 0.5;
    p.x *= effect.w;
    float inner = mix(0.75, 0.1, effect.x);
    float edge = effect.x * smoothstep(inner, inner + 0.65, length(p));
    c = mix(c, edgeColor, edge);
    // Grain: a hash of the pixel and the frame, strongest in the shadows like film.
    // A hash without sin: the software rasteriser spends far less on a few multiplies.
    vec3 h = fract(vec3(gl_FragCoord.xyx + vec3(effect.z, effect.z * 1.7, effect.z)) * 0.1031);
    h += dot(h, h.yzx + 33.33);
    float n = fract((h.x + h.y) * h.z) - 0.5;
    c += n * effect.y * (0.22 - 0.12 * dot(c, vec3(0.333)));
    finalColor = vec4(c, 1.0);
}
""";

    private readonly Shader shader;
    private readonly int effectLoc;
    private readonly int sizeLoc;
    private readonly int edgeLoc;
    private int frame;

    public ScreenEffectsPass()
    {
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        Available = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        effectLoc = Raylib.GetShaderLocation(shader, "effect");
        sizeLoc = Raylib.GetShaderLocation(shader, "screenSize");
        edgeLoc = Raylib.GetShaderLocation(shader, "edgeColor");
    }

    /// <summary>False when the driver would not compile the shader: the picture is drawn plain.</summary>
    public bool Available { get; }

    /// <summary>Whether the environment asks for anything; values are clamped to 0..1.</summary>
    public static (float Vignette, float Grain) Strengths(RenderEnvironment? env)
    {
        if (env is null)
        {
            return (0f, 0f);
        }

        return (Unit(env.Vignette), Unit(env.Grain));
    }

    /// <summary>Starts the shader for the next draw if the scene wants effects; true when it did (call <see cref="End"/>).</summary>
    public bool Begin(RenderEnvironment? env, int screenWidth, int screenHeight)
    {
        var (vignette, grain) = Strengths(env);
        if (!Available || (vignette <= 0.001f && grain <= 0.001f))
        {
            return false;
        }

        // Grain changes every frame but repeats after a while, which nobody can see.
        frame = (frame + 1) % 997;
        var effect = new Vector4(vignette, grain, frame * 3.1f, screenWidth / (float)Math.Max(1, screenHeight));
        var size = new Vector2(Math.Max(1, screenWidth), Math.Max(1, screenHeight));
        var edge = RaylibSpace.ToVector(env!.VignetteColor);
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, effectLoc, &effect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, sizeLoc, &size, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, edgeLoc, &edge, ShaderUniformDataType.Vec3);
        return true;
    }

    public static void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (Available)
        {
            Raylib.UnloadShader(shader);
        }
    }

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
