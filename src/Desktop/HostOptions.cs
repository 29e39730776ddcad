using System.Globalization;
using HouseEscape.Desktop.Rendering;

namespace HouseEscape.Desktop;

/// <summary>Command-line options of the desktop host. Players need none; people testing use them.</summary>
public sealed class HostOptions
{
    public const string Usage =
        "usage: HouseEscape [--headless] [--fast-clock] [--frames N] [--screenshot PATH] [--data-dir DIR] [--autoplay] [--demo] [--scene N] [--render-scale 0.25..1] [--offline] [--audio-out FILE.wav] [--ad banner|mrec|interstitial|rewarded|appopen|debugger] [--replay FILE [--until FRAME] [--force]]";

    /// <summary>No window: fixed 1/60 s steps as fast as the machine goes.</summary>
    public bool Headless { get; private init; }

    /// <summary>
    /// Window on a fast clock: fixed 1/60 s steps of game and real time, with no wait between
    /// frames, so a run takes as long as its drawing and not a second more.
    /// </summary>
    public bool FastClock { get; private init; }

    /// <summary>Frames to run before quitting and printing frame statistics; 0 runs until quit.</summary>
    public int Frames { get; private init; }

    /// <summary>Where to write a PNG of the last frame (window mode).</summary>
    public string? ScreenshotPath { get; private init; }

    public string DataDirectory { get; private init; } = DefaultDataDirectory();

    public bool Autoplay { get; private init; }

    public bool Demo { get; private init; }

    /// <summary>Reads the network as not reachable, so the connectivity popup can be seen without pulling a cable.</summary>
    public bool Offline { get; private init; }

    /// <summary>Build index of the scene to open (0, the boot scene, for players).</summary>
    public int Scene { get; private init; }

    /// <summary>Share of the window's size the 3D is drawn at.</summary>
    public float RenderScale { get; private init; } = SceneRenderer.DefaultRenderScale;

    /// <summary>Where to write the game's sound as a WAV file, mixed in software instead of played on a device.</summary>
    public string? AudioOutPath { get; private init; }

    /// <summary>The command line named a render scale: it wins over the settings, "Auto" included.</summary>
    public bool RenderScaleGiven { get; private init; }

    public bool ShowHelp { get; private init; }

    /// <summary>Formats to show as soon as they are loaded (for looking at the house ads), in order.</summary>
    public IReadOnlyList<string> Ads { get; private init; } = [];

    /// <summary>A session journal to play instead of a new game.</summary>
    public string? ReplayPath { get; private init; }

    /// <summary>The replay's last frame (counted from 1); 0 plays it all.</summary>
    public long Until { get; private init; }

    /// <summary>Replays a journal of another game version all the same.</summary>
    public bool Force { get; private init; }

    /// <summary>The arguments as given, for the session journal's header.</summary>
    public IReadOnlyList<string> Arguments { get; private init; } = [];

    public static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "HouseEscape");

    /// <summary>Reads the arguments; on a mistake returns null and says what was wrong in <paramref name="error"/>.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        bool headless = false, fastClock = false, autoplay = false, demo = false, help = false, offline = false;
        var frames = 0;
        var sceneIndex = 0;
        string? screenshot = null;
        string? dataDir = null;
        string? audioOut = null;
        var scale = SceneRenderer.DefaultRenderScale;
        var scaleGiven = false;
        var ads = new List<string>();
        string? replay = null;
        long until = 0;
        var force = false;

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    headless = true;
                    break;
                case "--fast-clock":
                    fastClock = true;
                    break;
                case "--autoplay":
                    autoplay = true;
                    break;
                case "--demo":
                    demo = true;
                    break;
                case "--offline":
                    offline = true;
                    break;
                case "-h" or "--help":
                    help = true;
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, out var f) || !int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1{Got(f)}";
                        return null;
                    }

                    break;
                case "--scene":
                    if (!TryValue(args, ref i, out var n) || !int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out sceneIndex))
                    {
                        error = $"--scene needs a scene's build index{Got(n)}";
                        return null;
                    }

                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out screenshot) || string.IsNullOrWhiteSpace(screenshot))
                    {
                        error = "--screenshot needs a file path";
                        return null;
                    }

                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, out dataDir) || string.IsNullOrWhiteSpace(dataDir))
                    {
                        error = "--data-dir needs a folder path";
                        return null;
                    }

                    break;
                case "--audio-out":
                    if (!TryValue(args, ref i, out audioOut) || string.IsNullOrWhiteSpace(audioOut))
                    {
                        error = "--audio-out needs a file path";
                        return null;
                    }

                    break;
                case "--render-scale":
                    if (!TryValue(args, ref i, out var s) || !float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out scale) || !float.IsFinite(scale) || scale < 0.25f || scale > 1f)
                    {
                        error = $"--render-scale needs a number from 0.25 to 1{Got(s)}";
                        return null;
                    }

                    scaleGiven = true;

                    break;
                case "--ad":
                    if (!TryValue(args, ref i, out var ad) || !AdShowcase.Formats.Contains(ad!))
                    {
                        error = $"--ad needs one of {string.Join(", ", AdShowcase.Formats)}{Got(ad)}";
                        return null;
                    }

                    ads.Add(ad!);
                    break;
                case "--replay":
                    if (!TryValue(args, ref i, out replay))
                    {
                        error = "--replay needs a journal file";
                        return null;
                    }

                    break;
                case "--until":
                    if (!TryValue(args, ref i, out var u) || !long.TryParse(u, NumberStyles.None, CultureInfo.InvariantCulture, out until) || until < 1)
                    {
                        error = $"--until needs a frame number of 1 or more{Got(u)}";
                        return null;
                    }

                    break;
                case "--force":
                    force = true;
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }

        if (replay is null && (until > 0 || force))
        {
            error = "--until and --force go with --replay FILE";
            return null;
        }

        return new HostOptions
        {
            Headless = headless,
            FastClock = fastClock,
            Autoplay = autoplay,
            Demo = demo,
            Offline = offline,
            ShowHelp = help,
            Frames = frames,
            Scene = sceneIndex,
            ScreenshotPath = screenshot is null ? null : Path.GetFullPath(screenshot),
            AudioOutPath = audioOut is null ? null : Path.GetFullPath(audioOut),
            DataDirectory = dataDir is null ? DefaultDataDirectory() : Path.GetFullPath(dataDir),
            RenderScale = scale,
            RenderScaleGiven = scaleGiven,
            Ads = ads,
            ReplayPath = replay is null ? null : Path.GetFullPath(replay),
            Until = until,
            Force = force,
            Arguments = args.ToArray(),
        };
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string? value)
    {
        // An option name where the value should be counts as missing, so "--frames --headless" fails.
        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = args[++i];
            return true;
        }

        value = null;
        return false;
    }

    private static string Got(string? value) => value is null ? "" : $" (got '{value}')";
}
