using System.Runtime.InteropServices;

namespace HouseEscape.Desktop.Platform;

/// <summary>
/// Which GL renderer the window got, read once from the system's GL library, and what that means
/// for the 3D resolution's "Auto": a software rasteriser pays for every pixel on the CPU, so it
/// draws the 3D at half size; a hardware renderer draws it at full size.
/// </summary>
internal static unsafe class GlRenderer
{
    private const int Renderer = 0x1F01;

    /// <summary>Share of the window "Auto" draws the 3D at on a software rasteriser (and when the renderer is unknown).</summary>
    public const float SoftwareScale = 0.5f;

    public const float HardwareScale = 1f;

    // Mesa's software drivers, the older Mesa name, and the fallbacks of other systems.
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "lavapipe", "swiftshader", "gdi generic", "microsoft basic render"];

    /// <summary>The GL_RENDERER string of the current context; null where it cannot be read. Needs the window's GL context.</summary>
    public static string? Name()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glGetString", out var entry))
            {
                var text = ((delegate* unmanaged<int, byte*>)entry)(Renderer);
                return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
            }
        }

        return null;
    }

    /// <summary>Whether <paramref name="renderer"/> names a software rasteriser; an unknown renderer counts as one, the cautious side.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer))
        {
            return true;
        }

        foreach (var soft in SoftwareNames)
        {
            if (renderer.Contains(soft, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>What "Auto" draws the 3D at on <paramref name="renderer"/>.</summary>
    public static float AutoScale(string? renderer) => IsSoftware(renderer) ? SoftwareScale : HardwareScale;

    /// <summary>The log's line about the renderer found and what "Auto" does on it.</summary>
    public static string Describe(string? renderer) => string.IsNullOrWhiteSpace(renderer)
        ? "GL renderer could not be read; the 3D resolution \"Auto\" draws at half size."
        : IsSoftware(renderer)
            ? $"GL renderer '{renderer}' is a software rasteriser; the 3D resolution \"Auto\" draws at half size."
            : $"GL renderer '{renderer}' is a hardware renderer; the 3D resolution \"Auto\" draws at full size.";
}
