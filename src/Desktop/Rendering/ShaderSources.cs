namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// Our GLSL 330 sources. Attribute and uniform names match what Raylib binds by itself
/// (mvp, matModel, matNormal, colDiffuse, texture0); the rest are looked up once at load.
/// </summary>
internal static class ShaderSources
{
    public const int MaxPointLights = 6;

    public const string LitVertex = """
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;

out vec3 fragPos;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;

void main()
{
    fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord;
    fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
""";

    // LIGHT_SLOTS is set at load: a constant loop count unrolls with direct uniform indexing,
    // which the software rasteriser runs far faster than a dynamic loop. SPOT 0 leaves out the
    // torch's terms, which add nothing while no spotlight is live, from every pixel.
    public const string LitFragment = """
#version 330
in vec3 fragPos;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform vec3 viewPos;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec3 surface;          // x specular strength, y shininess, z 1 = unlit

#define LIGHT_SLOTS 6
#define SPOT 1
uniform vec3 lightPos[LIGHT_SLOTS];
uniform vec3 lightColor[LIGHT_SLOTS];   // colour * intensity; black = slot unused
uniform float lightInvRange2[LIGHT_SLOTS]; // 1 / range squared

uniform vec3 spotPos;
uniform vec3 spotDir;
uniform vec3 spotColor;
uniform vec3 spotCone;         // x cos(inner half angle), y cos(outer half angle), z range

uniform vec3 fogColor;
uniform float fogDensity;

uniform vec3 skyLight;         // colour * intensity; black = none
uniform vec3 skyDir;           // the way it travels
uniform vec3 shelterMin;       // surfaces inside this box are under the roof
uniform vec3 shelterMax;

out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    // Squaring stands in for a gamma decode; the sqrt below re-encodes. Cheap and close enough.
    vec3 albedo = base.rgb * base.rgb;

    vec3 n = normalize(fragNormal);
    vec3 toEye = viewPos - fragPos;
    float eyeDist = length(toEye);
    vec3 v = toEye / max(eyeDist, 1e-4);

    vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
    for (int i = 0; i < LIGHT_SLOTS; i++)
    {
        vec3 L = lightPos[i] - fragPos;
        float d2 = max(dot(L, L), 1e-6);
        float x = clamp(1.0 - d2 * lightInvRange2[i], 0.0, 1.0);
        // Inverse square windowed to reach exactly zero at the range.
        float att = x * x / (1.0 + d2);
        light += lightColor[i] * (max(dot(n, L), 0.0) * inversesqrt(d2) * att);
    }

    vec3 under = step(shelterMin, fragPos) * step(fragPos, shelterMax);
    light += skyLight * (max(dot(n, -skyDir), 0.0) * (1.0 - under.x * under.y * under.z));

    vec3 specular = vec3(0.0);
#if SPOT
    {
        vec3 L = spotPos - fragPos;
        float d = max(length(L), 1e-4);
        vec3 l = L / d;
        float cone = smoothstep(spotCone.y, spotCone.x, dot(-l, spotDir));
        float r = max(spotCone.z, 0.01);
        float x = clamp(1.0 - (d * d) / (r * r), 0.0, 1.0);
        float att = x * x / (1.0 + 0.1 * d * d) * cone;
        float ndl = max(dot(n, l), 0.0);
        light += spotColor * (ndl * att);
        // Only the torch gets a highlight: it is the light the player looks along.
        vec3 h = normalize(l + v);
        specular = spotColor * (pow(max(dot(n, h), 0.0), max(surface.y, 1.0)) * att * ndl);
    }
#endif

    vec3 lit = albedo * light + specular * surface.x;
    lit = mix(lit, albedo, surface.z);
    float fog = 1.0 - exp(-fogDensity * eyeDist);
    finalColor = vec4(mix(sqrt(lit), fogColor, fog), base.a);
}
""";

    public const string GlowVertex = """
#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
""";

    public const string GlowFragment = """
#version 330
uniform vec4 glowColor;
out vec4 finalColor;
void main()
{
    finalColor = glowColor;
}
""";
}
