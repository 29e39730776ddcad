using System.Runtime.InteropServices;
using HouseEscape.Desktop;

namespace HouseEscape.Desktop.Input;

/// <summary>
/// The pointer as the X server has it, on a connection of our own. The window library keeps only
/// the button's state at each poll, so a press and release that arrive together (a touchpad tap,
/// a quick click) would leave no trace: the raw input events keep each one. And the library
/// drops a real move onto the spot it last warped the cursor to, so after a capture its idea of
/// the position can be stale: asking the server is always right.
/// </summary>
internal sealed unsafe class X11Pointer : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly IntPtr display;
    private readonly IntPtr root;
    private readonly int opcode;
    private readonly long[] xevent = new long[24];

    private X11Pointer(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        root = XDefaultRootWindow(display);
    }

    /// <summary>Opens the watcher, or returns null (with the reason) where it cannot work.</summary>
    public static X11Pointer? TryOpen(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            problem = "no X display";
            return null;
        }

        try
        {
            var display = Xlib.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                problem = "cannot connect to the X display";
                return null;
            }

            int opcode;
            fixed (byte* name = "XInputExtension\0"u8)
            {
                if (XQueryExtension(display, name, out opcode, out _, out _) == 0)
                {
                    opcode = -1;
                }
            }

            if (opcode < 0)
            {
                _ = Xlib.XCloseDisplay(display);
                problem = "no XInput extension";
                return null;
            }

            // 2.2: raw events come whatever grab is active (the captured mouse is a grab).
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                _ = Xlib.XCloseDisplay(display);
                problem = "XInput 2.1 or later is not available";
                return null;
            }

            var mask = stackalloc byte[4];
            for (var i = 0; i < 4; i++)
            {
                mask[i] = 0;
            }

            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var eventMask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1);
            _ = Xlib.XFlush(display);
            return new X11Pointer(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Reads every waiting event into <paramref name="edges"/> (true a press, false a release); returns how many.</summary>
    public int Drain(Span<bool> edges)
    {
        var count = 0;
        fixed (long* ev = xevent)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, ev);
                var cookie = (EventCookie*)ev;
                if (cookie->Type != GenericEvent || cookie->Extension != opcode)
                {
                    continue;
                }

                if (XGetEventData(display, cookie) == 0)
                {
                    continue;
                }

                var raw = (RawEvent*)cookie->Data;
                if (raw->Detail == LeftButton && cookie->EvType is RawButtonPress or RawButtonRelease)
                {
                    if (count < edges.Length)
                    {
                        edges[count++] = cookie->EvType == RawButtonPress;
                    }
                }

                XFreeEventData(display, cookie);
            }
        }

        return count;
    }

    /// <summary>Where the pointer is on the whole screen, in pixels from its top-left corner.</summary>
    public bool TryQuery(out int x, out int y)
    {
        x = y = 0;
        if (XQueryPointer(display, root, out _, out _, out var rootX, out var rootY, out _, out _, out _) == 0)
        {
            return false;
        }

        x = rootX;
        y = rootY;
        return true;
    }

    public void Dispose() => _ = Xlib.XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryExtension(IntPtr display, byte* name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    private static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern void XNextEvent(IntPtr display, long* xevent);

    [DllImport("libX11.so.6")]
    private static extern int XGetEventData(IntPtr display, EventCookie* cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(IntPtr display, EventCookie* cookie);

    [DllImport("libX11.so.6")]
    private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr rootReturn, out IntPtr childReturn, out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [DllImport("libXi.so.6")]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport("libXi.so.6")]
    private static extern void XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);
}
