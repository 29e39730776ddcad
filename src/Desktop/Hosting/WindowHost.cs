using HouseEscape.Desktop.Audio;
using HouseEscape.Desktop.Input;
using HouseEscape.Desktop.Platform;
using HouseEscape.Desktop.Rendering;
using HouseEscape.Engine;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Objects;
using Raylib_cs;

namespace HouseEscape.Desktop.Hosting;

/// <summary>The game in a window: input, one world step, the 3D, the UI, then a precise wait for the frame rate.</summary>
internal static class WindowHost
{
    private const int StartWidth = 1280;
    private const int StartHeight = 720;

    public static int Run(HostOptions options)
    {
        // Without a display the window library crashes the process before it can report anything.
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(NoWindow(problem));
            return 1;
        }

        // From here a Ctrl+C or a logout waits for the main loop, which quits as the window's close does.
        using var signals = new QuitSignals();

        // Disposing the world finishes the file too; the mixer's second dispose does nothing.
        string? outProblem = null;
        using var mixer = options.AudioOutPath is null ? null : AudioOut.Open(options.AudioOutPath, out outProblem);
        if (outProblem is not null)
        {
            Console.Error.WriteLine($"HouseEscape: {outProblem}");
            return 1;
        }

        // Opening the window keeps this thread waiting on the driver for longer than anything else
        // at start-up: work that needs neither the window nor the world runs beside it.
        var surfacePixels = SurfaceTextures.StartGenerating();
        const string Fonts = "/usr/share/fonts/truetype/dejavu/";
        var regularGlyphs = UiFont.StartRasterizing(Fonts + "DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", @"C:\Windows\Fonts\segoeui.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf");
        var boldGlyphs = UiFont.StartRasterizing(Fonts + "DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", @"C:\Windows\Fonts\segoeuib.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf");
        var services = GameSetup.BeginServices(options);

        // Raylib prints its log on stdout, which carries the stats line; only its errors go there.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(StartWidth, StartHeight, "House Escape");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoWindow("is there a display?"));
            return 1;
        }

        Raylib.SetWindowMinSize(320, 180);
        // Escape is the game's pause key, not Raylib's quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        // We pace frames ourselves so the measured work never includes the wait.
        Raylib.SetTargetFPS(0);

        IAudioBackend? audio;
        string? audioProblem = null;
        if (mixer is not null)
        {
            audio = mixer;
        }
        else
        {
            audio = RaylibAudioBackend.TryOpen(out audioProblem);
        }

        var steps = options.FastClock ? new FixedStepClock(HeadlessHost.DefaultStep) : null;
        var world = new World(new WorldOptions
        {
            RealClock = steps is null ? TimeProvider.System : steps.Provider,
            DataFolder = options.DataDirectory,
            LogToConsole = true,
            RandomSeed = Environment.TickCount,
            AudioBackend = audio ?? new SilentAudioBackend(),
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
        });

        // Everything the window runs (set-up, frames, drawing, shutdown) is this world's.
        using var scope = world.Enter();
        if (mixer is not null)
        {
            mixer.Log = world.Log;
            world.Log.Info($"Writing the sound to {options.AudioOutPath} (mixed in software, {mixer.SampleRate} Hz) instead of playing it.");
        }
        else if (audio is null)
        {
            world.Log.Warning($"No sound device ({audioProblem}); the game runs silent.");
        }

        var regular = UiFont.Upload(regularGlyphs);
        var bold = UiFont.Upload(boldGlyphs);
        if (regular.IsBuiltIn)
        {
            world.Log.Info("No TrueType font found; using the built-in font.");
        }

        var glRenderer = GlRenderer.Name();
        world.Log.Info(GlRenderer.Describe(glRenderer));
        var software = GlRenderer.IsSoftware(glRenderer);

        var exit = 0;
        var renderer = new SceneRenderer(world, options.RenderScale, surfacePixels, sharpTextures: !software);
        world.Ui.TextMetrics = regular.Metrics();
        world.Ui.BoldTextMetrics = bold.Metrics();
        var ui = new UiRenderer(world, regular, bold);
        try
        {
            var driver = GameSetup.Start(world, options, services);
            var settings = new SettingsApplier(world, renderer, ui, keepRenderScale: options.RenderScaleGiven, GlRenderer.AutoScale(glRenderer));
            exit = Loop(world, options, steps, driver, renderer, ui, settings, signals);
            if (signals.Received > 0)
            {
                exit = signals.ExitStatus;
            }
        }
        finally
        {
            world.Shutdown();
            ui.Dispose();
            renderer.Dispose();
            world.Dispose();
            // GPU resources go before the window (and its GL context) does.
            bold.Dispose();
            regular.Dispose();
            Raylib.CloseWindow();
        }

        return exit;
    }

    /// <param name="steps">The fast clock, or null to run in real time at the game's frame rate.</param>
    private static int Loop(World world, HostOptions options, FixedStepClock? steps, IFrameDriver? driver, SceneRenderer renderer, UiRenderer ui, SettingsApplier settings, QuitSignals signals)
    {
        using var frames = new WindowFrames(world, options, steps, driver, renderer, ui, settings);
        for (var frame = 0; options.Frames == 0 || frame < options.Frames; frame++)
        {
            if (Raylib.WindowShouldClose() || world.App.QuitRequested)
            {
                break;
            }

            if (signals.Received > 0)
            {
                world.Log.Info($"{signals.Name} received: quitting.");
                break;
            }

            frames.RunFrame();
            if (frames.Last)
            {
                break;
            }
        }

        if (frames.Summary is { } summary)
        {
            Console.Out.WriteLine(summary);
        }

        return frames.ScreenshotOk ? 0 : 1;
    }

    private static string NoWindow(string why) => $"HouseEscape: could not open a window ({why}). Try --headless.";

    internal static bool SaveScreenshot(World world, string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // Read the back buffer before EndDrawing swaps it away.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok)
            {
                world.Log.Info($"Screenshot written to {path}");
                return true;
            }

            world.Log.Error($"Could not write the screenshot to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error($"Could not write the screenshot to {path}: {e.Message}");
        }

        return false;
    }
}
