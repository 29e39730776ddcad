using System.Numerics;
using Raylib_cs;

namespace HouseEscape.Desktop.Rendering;

/// <summary>The lit surface shader compiled for a fixed number of point-light slots, with its uniform locations.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int viewPos, ambientSky, ambientGround, surface, lightPos, lightColor, lightInvRange2;
    private readonly int spotPos, spotDir, spotColor, spotCone, fogColor, fogDensity;
    private readonly int skyLight, skyDir, shelterMin, shelterMax;

    private LitShader(Shader shader, int slots, bool spot)
    {
        Shader = shader;
        Slots = slots;
        HasSpot = spot;
        // Looked up once: the string lookups marshal and allocate.
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        ambientSky = Raylib.GetShaderLocation(shader, "ambientSky");
        ambientGround = Raylib.GetShaderLocation(shader, "ambientGround");
        surface = Raylib.GetShaderLocation(shader, "surface");
        lightPos = Raylib.GetShaderLocation(shader, "lightPos");
        lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        lightInvRange2 = Raylib.GetShaderLocation(shader, "lightInvRange2");
        spotPos = Raylib.GetShaderLocation(shader, "spotPos");
        spotDir = Raylib.GetShaderLocation(shader, "spotDir");
        spotColor = Raylib.GetShaderLocation(shader, "spotColor");
        spotCone = Raylib.GetShaderLocation(shader, "spotCone");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        skyLight = Raylib.GetShaderLocation(shader, "skyLight");
        skyDir = Raylib.GetShaderLocation(shader, "skyDir");
        shelterMin = Raylib.GetShaderLocation(shader, "shelterMin");
        shelterMax = Raylib.GetShaderLocation(shader, "shelterMax");
    }

    public Shader Shader { get; }

    public int Slots { get; }

    /// <summary>Whether the torch's spotlight terms are compiled in.</summary>
    public bool HasSpot { get; }

    /// <summary>Compiles the shader; null when the driver rejects it (Raylib then hands back its default shader).</summary>
    public static LitShader? Load(int slots, bool spot = true)
    {
        slots = Math.Clamp(slots, 1, ShaderSources.MaxPointLights);
        var fragment = ShaderSources.LitFragment
            .Replace("#define LIGHT_SLOTS 6", $"#define LIGHT_SLOTS {slots}", StringComparison.Ordinal)
            .Replace("#define SPOT 1", spot ? "#define SPOT 1" : "#define SPOT 0", StringComparison.Ordinal);
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return null;
        }

        return new LitShader(shader, slots, spot);
    }

    public void SetFrame(Vector3 eye, Vector3 ambient, Vector3 fog, float density)
    {
        SetVec3(viewPos, eye);
        SetVec3(ambientSky, ambient);
        SetVec3(ambientGround, ambient * 0.45f);
        SetVec3(fogColor, fog);
        Raylib.SetShaderValue(Shader, fogDensity, &density, ShaderUniformDataType.Float);
    }

    /// <summary>The light from the sky and the box it does not reach, all in Raylib space; an empty box (min above max) shelters nothing.</summary>
    public void SetSky(Vector3 color, Vector3 direction, Vector3 min, Vector3 max)
    {
        SetVec3(skyLight, color);
        SetVec3(skyDir, direction);
        SetVec3(shelterMin, min);
        SetVec3(shelterMax, max);
    }

    /// <param name="inverseRangesSquared">1 / range² a slot: the shader multiplies rather than divides.</param>
    public void SetLights(Vector3* positions, Vector3* colors, float* inverseRangesSquared)
    {
        Raylib.SetShaderValueV(Shader, lightPos, positions, ShaderUniformDataType.Vec3, Slots);
        Raylib.SetShaderValueV(Shader, lightColor, colors, ShaderUniformDataType.Vec3, Slots);
        Raylib.SetShaderValueV(Shader, lightInvRange2, inverseRangesSquared, ShaderUniformDataType.Float, Slots);
    }

    public void SetSpot(Vector3 position, Vector3 direction, Vector3 color, Vector3 cone)
    {
        SetVec3(spotPos, position);
        SetVec3(spotDir, direction);
        SetVec3(spotColor, color);
        SetVec3(spotCone, cone);
    }

    public void SetSurface(float specular, float shininess, bool unlit) =>
        SetVec3(surface, new Vector3(specular, shininess, unlit ? 1f : 0f));

    public void Dispose() => Raylib.UnloadShader(Shader);

    private void SetVec3(int location, Vector3 v) => Raylib.SetShaderValue(Shader, location, &v, ShaderUniformDataType.Vec3);
}
