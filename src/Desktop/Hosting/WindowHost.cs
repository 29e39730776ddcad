using HouseEscape.Desktop.Audio;
using HouseEscape.Desktop.Input;
using HouseEscape.Desktop.Platform;
using HouseEscape.Desktop.Journal;
using HouseEscape.Desktop.Rendering;
using HouseEscape.Engine;
using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Journal;
using HouseEscape.Engine.Time;
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Settings;
using Raylib_cs;

namespace HouseEscape.Desktop.Hosting;

/// <summary>The game in a window: input, one world step, the 3D, the UI, then a precise wait for the frame rate.</summary>
internal static class WindowHost
{
    private const int StartWidth = 1280;
    private const int StartHeight = 720;

    /// <param name="replay">A journal to play instead of the devices, with the recorded run's <paramref name="recorded"/> options.</param>
    public static int Run(HostOptions options, JournalPlayer? replay = null, HostOptions? recorded = null)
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

        var steps = options.FastClock && replay is null ? new FixedStepClock(HeadlessHost.DefaultStep) : null;

        // The real clock moves once a frame by the frame's measured time, so the services' timers
        // fire between frames, where a journal can say exactly which frame saw them.
        var clock = steps?.Provider ?? new ManualClock(replay is null ? DateTimeOffset.UtcNow : new DateTimeOffset(replay.Header.StartUtcTicks, TimeSpan.Zero));
        var startFiles = replay is null ? StartFiles.Read(options.DataDirectory) : null;
        var replayFolder = replay is null ? null : ReplayRunner.MakeFolder(replay.Header);
        var seed = replay?.Header.Seed ?? Environment.TickCount;
        var world = new World(new WorldOptions
        {
            RealClock = clock,
            DataFolder = replayFolder ?? options.DataDirectory,
            LogToConsole = true,
            RandomSeed = seed,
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
            var driver = GameSetup.Start(world, recorded ?? options, services);
            var settings = new SettingsApplier(world, renderer, ui, keepRenderScale: options.RenderScaleGiven, GlRenderer.AutoScale(glRenderer));
            using var journal = startFiles is null ? null : SessionJournal.Start(world, options, "window", seed, startFiles);
            if (world.Services.Find<IProblemReports>() is ProblemReports reports)
            {
                reports.Journal = journal;
                reports.ScreenReader = ReadScreenPng;
            }
            exit = Loop(world, options, steps, clock, replay is null ? driver : null, renderer, ui, settings, signals, journal, replay);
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
            if (replayFolder is not null)
            {
                ReplayRunner.RemoveFolder(replayFolder);
            }
        }

        return exit;
    }

    /// <param name="steps">The fast clock, or null to run in real time at the game's frame rate.</param>
    private static int Loop(World world, HostOptions options, FixedStepClock? steps, ManualClock clock, IFrameDriver? driver, SceneRenderer renderer, UiRenderer ui, SettingsApplier settings, QuitSignals signals, JournalRecorder? journal, JournalPlayer? replay)
    {
        using var frames = new WindowFrames(world, options, steps, clock, driver, renderer, ui, settings, replay) { Recorder = journal };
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

            if (frames.HoldReplay())
            {
                continue;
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

        if (replay is not null)
        {
            Console.Out.WriteLine(replay.Summary());
            if (replay.Outcome == ReplayOutcome.Diverged)
            {
                return ReplayRunner.Diverged;
            }
        }

        return frames.ScreenshotOk ? 0 : 1;
    }

    private static string NoWindow(string why) => $"HouseEscape: could not open a window ({why}). Try --headless.";

    /// <summary>The picture just drawn, as PNG bytes; call before EndDrawing swaps it away.</summary>
    internal static byte[]? ReadScreenPng()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var temp = Path.Combine(Path.GetTempPath(), "HouseEscape-shot-" + Environment.ProcessId + ".png");
        try
        {
            return Raylib.ExportImage(image, temp) ? File.ReadAllBytes(temp) : null;
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(temp);
        }
    }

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
