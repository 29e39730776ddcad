using System.Runtime.InteropServices;

namespace HouseEscape.Desktop.Hosting;

/// <summary>
/// Looks for a display before the window library does: on Linux it crashes the process, with no
/// message, when there is none to open.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Why no window can open here, or null when one may.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
        {
            return "neither DISPLAY nor WAYLAND_DISPLAY is set";
        }

        // Under Wayland the compositor is asked by the window library itself.
        if (!string.IsNullOrEmpty(wayland))
        {
            return null;
        }

        return X11Opens(x11!) ? null : $"the X display '{x11}' cannot be opened";
    }

    /// <summary>Opens and closes a connection to the X server; true when Xlib is not there to ask.</summary>
    private static bool X11Opens(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var xlib))
        {
            return true;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out var close))
            {
                return true;
            }

            return Probe(open, close, display);
        }
        finally
        {
            NativeLibrary.Free(xlib);
        }
    }

    private static unsafe bool Probe(IntPtr open, IntPtr close, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
            if (connection == IntPtr.Zero)
            {
                return false;
            }

            ((delegate* unmanaged<IntPtr, int>)close)(connection);
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
