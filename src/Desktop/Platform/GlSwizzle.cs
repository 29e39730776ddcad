using System.Runtime.InteropServices;

namespace HouseEscape.Desktop.Platform;

/// <summary>
/// The one texture setting Raylib does not wrap: which channel a texture's red, green, blue and
/// alpha read from. A one-channel texture read as white with its channel for alpha samples
/// exactly like a grey-and-alpha one at half the memory. Looked up once from the system's GL
/// library; where it is not found, callers keep the two-channel texture.
/// </summary>
internal static unsafe class GlSwizzle
{
    private const int Texture2D = 0x0DE1;
    private const int TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly delegate* unmanaged<int, int, int*, void> TexParameteriv = Find();

    public static bool Available => TexParameteriv != null;

    /// <summary>Makes the texture read as (1, 1, 1, red); only when <see cref="Available"/>, with the window's GL context.</summary>
    public static void AlphaFromRed(uint texture)
    {
        var mask = stackalloc int[] { One, One, One, Red };
        Raylib_cs.Rlgl.EnableTexture(texture);
        TexParameteriv(Texture2D, TextureSwizzleRgba, mask);
        Raylib_cs.Rlgl.DisableTexture();
    }

    private static delegate* unmanaged<int, int, int*, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            // Kept loaded for the process: the GL context lives in it anyway.
            if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glTexParameteriv", out var entry))
            {
                return (delegate* unmanaged<int, int, int*, void>)entry;
            }
        }

        return null;
    }
}
