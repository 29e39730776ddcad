using System.Runtime.InteropServices;
using HouseEscape.Engine;
using Raylib_cs;

namespace HouseEscape.Desktop;

/// <summary>
/// What the window's place on the desktop means for the app. Minimised is the app in the
/// background (paused), restored is the app back: a focus change is not, or every alt-tab would
/// count as leaving the app. And the screen is kept from sleeping while the game asks for it
/// (the ad service does, for the whole run) and the window is in the foreground, focused and not
/// minimised; in the background the system's own timeout applies again. X11: the screen saver's
/// timer is reset every half minute; Windows: the display is marked as required. Elsewhere, or
/// without the library, it says so once.
/// </summary>
internal sealed partial class WindowForeground : IDisposable
{
    private const double ResetPeriodSeconds = 30;
    private const uint EsContinuous = 0x80000000;
    private const uint EsDisplayRequired = 0x00000002;

    private readonly World world;
    private readonly Action resetScreenSaver;
    private nint display;
    private bool holding;
    private bool unavailable;
    private bool? wasMinimised;
    private double sinceReset = ResetPeriodSeconds;

    public WindowForeground(World world)
    {
        this.world = world;
        // Made once: a lambda at the call would be a new delegate every half minute of play.
        resetScreenSaver = ResetScreenSaver;
    }

    /// <summary>Once a frame, after the world has stepped.</summary>
    public void Update(float realDeltaSeconds)
    {
        // Only a change counts, so the first frame is no resume.
        var minimised = Raylib.IsWindowMinimized();
        if (wasMinimised is bool before && before != minimised)
        {
            world.App.SetPaused(minimised);
        }

        wasMinimised = minimised;
        var want = world.App.NeverSleep && Raylib.IsWindowFocused() && !minimised;
        if (unavailable)
        {
            return;
        }

        if (want != holding)
        {
            holding = want;
            sinceReset = ResetPeriodSeconds;
            if (OperatingSystem.IsWindows())
            {
                HoldDisplay(want);
            }
        }

        if (!holding || !OperatingSystem.IsLinux())
        {
            return;
        }

        sinceReset += realDeltaSeconds;
        if (sinceReset < ResetPeriodSeconds)
        {
            return;
        }

        sinceReset = 0;
        Try(resetScreenSaver);
    }

    private void ResetScreenSaver()
    {
        if (display == 0)
        {
            display = Xlib.XOpenDisplay(0);
            if (display == 0)
            {
                throw new InvalidOperationException("no X display");
            }
        }

        _ = Xlib.XResetScreenSaver(display);
        _ = Xlib.XFlush(display);
    }

    // Its own method: a lambda over a local of Update would make Update allocate a closure on every frame.
    private void HoldDisplay(bool want) =>
        Try(() => _ = SetThreadExecutionState(want ? EsContinuous | EsDisplayRequired : EsContinuous));

    public void Dispose()
    {
        if (OperatingSystem.IsWindows() && holding)
        {
            Try(() => _ = SetThreadExecutionState(EsContinuous));
        }

        if (display != 0)
        {
            _ = Xlib.XCloseDisplay(display);
            display = 0;
        }
    }

    private void Try(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            unavailable = true;
            world.Log.Info($"The screen may sleep during play: keeping it awake is not available here ({e.Message}).");
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);
}
