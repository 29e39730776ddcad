using System.Diagnostics;
using HouseEscape.Desktop.Input;
using HouseEscape.Desktop.Platform;
using HouseEscape.Desktop.Rendering;
using HouseEscape.Engine;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Journal;
using HouseEscape.Engine.Time;
using HouseEscape.Desktop.Journal;
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Settings;
using Raylib_cs;

namespace HouseEscape.Desktop.Hosting;

/// <summary>
/// The window's part of the engine's frame: the paced (or fast) clock, the devices' input, the 3D
/// and the UI, the wait for the frame rate; each frame's work is measured without the wait.
/// </summary>
internal sealed class WindowFrames : FrameHost, IDisposable
{
    private readonly HostOptions options;
    private readonly FixedStepClock? steps;
    private readonly ManualClock clock;
    private readonly JournalPlayer? replay;
    private readonly ProblemReports? reports;
    private bool replaying;
    private bool replayPaused;
    private bool stepOnce;
    private int replaySpeed = 1;
    private int speedCount;
    private readonly SceneRenderer renderer;
    private readonly UiRenderer ui;
    private readonly SettingsApplier settings;
    private readonly RaylibInputDevice device = new();
    private readonly InputMapper input;
    private readonly WindowForeground foreground;
    private readonly FramePacer pacer = new();
    private readonly FrameStats? stats;
    private readonly Action pollEvents;
    private int width;
    private int height;
    private long frameBytes;
    private long frameStart;
    private long shotTicks;
    private long shotBytes;
    private bool sceneActivated;

    /// <param name="steps">The fast clock, or null to run in real time at the game's frame rate.</param>
    /// <param name="clock">The world's real clock, moved here once a frame.</param>
    /// <param name="replay">A journal to play in place of the devices, or null to play live.</param>
    public WindowFrames(World world, HostOptions options, FixedStepClock? steps, ManualClock clock, IFrameDriver? driver, SceneRenderer renderer, UiRenderer ui, SettingsApplier settings, JournalPlayer? replay = null)
        : base(world)
    {
        this.options = options;
        this.steps = steps;
        this.clock = clock;
        this.replay = replay;
        replaying = replay is not null;
        reports = world.Services.Find<IProblemReports>() as ProblemReports;
        if (replaying)
        {
            World.State.Get<OutsideAnswers>().Replaying = true;
        }

        this.renderer = renderer;
        this.ui = ui;
        this.settings = settings;
        Driver = driver;
        input = new InputMapper(world, device);
        // Events are polled between sleeps too, so presses and releases keep their order.
        pollEvents = () =>
        {
            Raylib.PollInputEvents();
            input.Poll();
        };
        foreground = new WindowForeground(world);
        stats = options.Frames > 0 ? new FrameStats(options.Frames) : null;

        // A scene that was loaded before the first frame counts as activated on it.
        sceneActivated = world.Scenes.ActiveScene is not null;
        world.Scenes.SceneActivated += OnSceneActivated;
    }

    /// <summary>The frame's number, counted from 0.</summary>
    public int Frame { get; private set; } = -1;

    /// <summary>Whether the frame just run was the last: the driver is done, the game quit or the frame count was reached.</summary>
    public bool Last { get; private set; }

    /// <summary>False when the screenshot asked for could not be written.</summary>
    public bool ScreenshotOk { get; private set; } = true;

    public string? Summary => stats?.Summary();

    public void Dispose()
    {
        World.Scenes.SceneActivated -= OnSceneActivated;
        foreground.Dispose();
        device.Dispose();
    }

    /// <summary>
    /// The replay's keys (Space pauses and resumes, the right arrow steps one frame while paused,
    /// 1 to 4 play at 1x, 2x, 4x, 8x); while paused, draws the frame again without stepping and
    /// returns true.
    /// </summary>
    public bool HoldReplay()
    {
        if (!replaying)
        {
            return false;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Space))
        {
            replayPaused = !replayPaused;
        }

        stepOnce |= replayPaused && (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressed(KeyboardKey.Period));
        for (var k = 0; k < 4; k++)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.One + k))
            {
                replaySpeed = 1 << k;
            }
        }

        if (!replayPaused || stepOnce)
        {
            stepOnce = false;
            return false;
        }

        _ = pacer.BeginFrame(settings.FrameRate);
        Raylib.BeginDrawing();
        renderer.DrawWorld(width, height);
        renderer.Present(width, height);
        ui.Draw(width, height);
        Raylib.EndDrawing();
        pacer.Wait(settings.FrameRate, pollEvents);
        return true;
    }

    protected override float TakeFrameTime()
    {
        Frame++;
        float delta;
        if (replaying && replay!.TryBegin(out var ticks, out delta))
        {
            _ = pacer.BeginFrame(settings.FrameRate);
            clock.Advance(TimeSpan.FromTicks(ticks));
        }
        else if (steps is null)
        {
            if (replaying)
            {
                // The journal is played out: the player looks around from here, live.
                replaying = false;
                World.State.Get<OutsideAnswers>().Replaying = false;
                World.Log.Info(replay!.Summary());
                World.Log.Info("The replay is over; the game plays live from here.");
            }

            delta = pacer.BeginFrame(settings.FrameRate);
            clock.Advance(TimeSpan.FromTicks((long)Math.Round(delta * (double)TimeSpan.TicksPerSecond)));
        }
        else
        {
            steps.Advance();
            delta = steps.Step;
        }

        frameBytes = GC.GetAllocatedBytesForCurrentThread();
        frameStart = Stopwatch.GetTimestamp();
        shotTicks = 0;
        shotBytes = 0;
        return delta;
    }

    protected override void ReadInput()
    {
        width = Math.Max(1, Raylib.GetScreenWidth());
        height = Math.Max(1, Raylib.GetScreenHeight());
        if (replaying)
        {
            replay!.Apply(World);
        }
        else
        {
            input.Apply(width, height);
        }

        settings.Apply(World.App.IsFocused && !World.App.IsPaused);
    }

    protected override void AfterStep(float delta)
    {
        foreground.Update(delta);

        // What start-up and building a scene leave behind (the surfaces' pixels, now on the GPU,
        // the scene's makings) would stay resident all session: frames allocate too little for
        // a collection ever to come. A new scene's first frame, a loading frame anyway, collects
        // it and gives the memory back before the scene is first drawn.
        if (sceneActivated)
        {
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }

        var replayEnds = false;
        if (replaying)
        {
            replay!.AfterStep(World);
            // A replay that diverged stops there; asked for a picture, the last replayed frame is it.
            replayEnds = replay.Outcome == ReplayOutcome.Diverged || (options.ScreenshotPath is not null && replay.AtLastFrame);
        }

        Last = replayEnds || DriverFinished || World.App.QuitRequested || (options.Frames > 0 && Frame == options.Frames - 1);
    }

    protected override void Draw()
    {
        Raylib.BeginDrawing();
        // No clear of the window: the scaled 3D covers all of it, opaque, and a clear costs a full-size pass.
        renderer.DrawWorld(width, height);
        renderer.Present(width, height);
        ui.Draw(width, height);

        // The screenshot is not part of a normal frame: leave its cost out of the figures.
        if (Last && options.ScreenshotPath is { } path)
        {
            var shotStart = Stopwatch.GetTimestamp();
            var shotAlloc = GC.GetAllocatedBytesForCurrentThread();
            ScreenshotOk = WindowHost.SaveScreenshot(World, path);
            shotBytes = GC.GetAllocatedBytesForCurrentThread() - shotAlloc;
            shotTicks = Stopwatch.GetTimestamp() - shotStart;
        }

        reports?.AfterDraw();
        Raylib.EndDrawing();

        // Once the new scene is drawn (its shaders compiled), the C heap's free pages go back too.
        if (sceneActivated)
        {
            sceneActivated = false;
            NativeHeap.GiveBack();
        }

        input.Poll();
    }

    protected override void Pace()
    {
        var work = Stopwatch.GetTimestamp() - frameStart - shotTicks;
        stats?.Add(work * 1000.0 / Stopwatch.Frequency, GC.GetAllocatedBytesForCurrentThread() - frameBytes - shotBytes);
        // Faster replays draw every frame but wait after only one in so many.
        var skipWait = replaying && ++speedCount % replaySpeed != 0;
        if (!Last && steps is null && !skipWait)
        {
            pacer.Wait(settings.FrameRate, pollEvents);
        }
    }

    private void OnSceneActivated(Scene scene) => sceneActivated = true;
}
