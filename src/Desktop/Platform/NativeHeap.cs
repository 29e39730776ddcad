using System.Runtime.InteropServices;

namespace HouseEscape.Desktop.Platform;

/// <summary>
/// Hands the C heap's free pages back to the system. The driver and the libraries below it
/// free much of what a scene's first frame makes (shader compiles above all), but the C
/// library keeps the pages for reuse, resident for the rest of the session. Only where the
/// C library offers it (glibc's malloc_trim); elsewhere it does nothing.
/// </summary>
internal static unsafe class NativeHeap
{
    private static readonly delegate* unmanaged<nuint, int> Trim = Find();

    /// <summary>True when some memory went back.</summary>
    public static bool GiveBack() => Trim != null && Trim(0) != 0;

    private static delegate* unmanaged<nuint, int> Find()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        // Kept loaded for the process: every program here has the C library loaded anyway.
        return NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)
            ? (delegate* unmanaged<nuint, int>)trim
            : null;
    }
}
