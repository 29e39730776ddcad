/*
 * The bindings load libX11 at the first call, so where it is missing XOpenDisplay throws
 * DllNotFoundException, which its callers catch.
 */
using System.Runtime.InteropServices;

namespace HouseEscape.Desktop;

/// <summary>The few libX11 calls the host makes itself, declared once.</summary>
internal static partial class Xlib
{
    public const string Library = "libX11.so.6";

    [LibraryImport(Library)]
    public static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    /// <summary>
    /// Xlib buffers requests, so one without a reply, such as XResetScreenSaver, may wait unsent
    /// until this.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XFlush(nint display);

    [LibraryImport(Library)]
    public static partial int XResetScreenSaver(nint display);
}
