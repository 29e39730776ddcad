using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace HouseEscape.Desktop.Audio;

/// <summary>
/// On Linux, probing for a sound device through ALSA prints dozens of library error lines on
/// stderr when there is no card. The host reports a missing device itself in one line, so the
/// library's own handler is swapped for a quiet one during the probe.
/// </summary>
internal static unsafe partial class AlsaErrorSilencer
{
    private const string Library = "libasound.so.2";

    /// <summary>Quiets ALSA's error output; false where there is no ALSA (nothing to quiet).</summary>
    public static bool Begin()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return SetHandler(&Quiet) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Puts ALSA's default handler back.</summary>
    public static void End()
    {
        try
        {
            _ = SetHandler(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Begin would have failed as well: nothing was changed.
        }
    }

    // The C handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Quiet(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
