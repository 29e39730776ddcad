namespace HouseEscape.Desktop.Tests;

/// <summary>The real window under a display (Xvfb in CI).</summary>
public class WindowTests
{
    [Fact]
    public void RunsFramesAndWritesAScreenshotThatIsNotBlank()
    {
        HostProcess.RequireDisplay();
        using var data = new TempFolder();
        var shot = data.File("shot.png");

        // Real-paced: the one window run on the real clock with the frame-rate wait.
        var result = HostProcess.Run("--frames", "120", "--screenshot", shot, "--data-dir", data.Path);

        Assert.True(result.ExitCode == 0, result.Stderr);
        var match = ProgramTests.StatsLine().Match(Assert.Single(result.StdoutLines));
        Assert.True(match.Success, result.StdoutLines[0]);
        Assert.Equal("120", match.Groups[1].Value);
        Assert.Contains("runs silent", File.ReadAllText(data.File("game.log")), StringComparison.Ordinal);
        // The missing sound device is reported once, without the sound library's own chatter.
        var errLines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(errLines, l => l.Contains("runs silent", StringComparison.Ordinal));
        Assert.DoesNotContain(errLines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));

        var png = PngImage.Load(shot);
        Assert.True(png.Width >= 320 && png.Height >= 180);
        var first = png.Pixel(0, 0);
        int sampled = 0, differing = 0;
        for (var y = 0; y < png.Height; y += 4)
        {
            for (var x = 0; x < png.Width; x += 4)
            {
                sampled++;
                differing += png.Pixel(x, y) != first ? 1 : 0;
            }
        }

        // The opening splash is mostly one background: ask only that something is drawn on it.
        Assert.True(differing * 200 > sampled, $"{differing} of {sampled} sampled pixels differ from {first}");
    }

    [Fact]
    public void AutoplayInTheWindowEscapesAndEndsOnALitScene()
    {
        HostProcess.RequireDisplay();
        using var data = new TempFolder();
        var shot = data.File("escape.png");

        var result = HostProcess.Run(TimeSpan.FromMinutes(6), "--autoplay", "--fast-clock", "--screenshot", shot, "--data-dir", data.Path);

        Assert.True(result.ExitCode == 0, result.Stderr);
        HostProcess.AssertEscaped(data.Path);

        // After Continue the fade is gone and the hall is drawn again: many distinct, not-black pixels.
        var png = PngImage.Load(shot);
        var colours = new HashSet<(byte, byte, byte)>();
        var lit = 0;
        var sampled = 0;
        for (var y = 0; y < png.Height; y += 3)
        {
            for (var x = 0; x < png.Width; x += 3)
            {
                var p = png.Pixel(x, y);
                colours.Add(p);
                sampled++;
                lit += p.R + p.G + p.B > 60 ? 1 : 0;
            }
        }

        Assert.True(colours.Count > 500, $"only {colours.Count} distinct colours: a flat image");
        Assert.True(lit * 10 > sampled, $"only {lit} of {sampled} sampled pixels are lit");
    }

    [Fact]
    public void OfflineTheLevelWaitsBehindTheNoInternetPopup()
    {
        HostProcess.RequireDisplay();
        using var data = new TempFolder();
        var shot = data.File("offline.png");

        // The first check comes 2 s in; 200 frames at 60 a second is past it.
        var result = HostProcess.Run("--offline", "--fast-clock", "--scene", "2", "--frames", "200", "--screenshot", shot, "--data-dir", data.Path);

        Assert.True(result.ExitCode == 0, result.Stderr);
        var png = PngImage.Load(shot);

        // The card's red title: a band of the accent colour across the middle of the screen.
        var red = 0;
        for (var y = png.Height * 28 / 100; y < png.Height * 38 / 100; y++)
        {
            for (var x = png.Width * 30 / 100; x < png.Width * 70 / 100; x++)
            {
                var (r, g, b) = png.Pixel(x, y);
                red += r > 170 && g < 90 && b < 80 ? 1 : 0;
            }
        }

        Assert.True(red > 300, $"only {red} title-red pixels where the popup's title should be");
    }

    [Fact]
    public void ObjectsAtPlusXAppearOnTheRight()
    {
        HostProcess.RequireDisplay();
        using var data = new TempFolder();
        var shot = data.File("demo.png");

        var result = HostProcess.Run("--demo", "--fast-clock", "--frames", "10", "--screenshot", shot, "--data-dir", data.Path);

        Assert.True(result.ExitCode == 0, result.Stderr);
        var png = PngImage.Load(shot);
        // The demo room puts an unlit red lamp at +X and a blue one at -X, in front of the player.
        var red = Centroid(png, p => p.R > 150 && p.G < 70 && p.B < 70);
        var blue = Centroid(png, p => p.B > 150 && p.R < 70 && p.G < 90);

        Assert.True(red.Count > 100 && blue.Count > 100, $"markers not found: red {red.Count}, blue {blue.Count} pixels");
        Assert.True(red.X > png.Width / 2f, $"red (+X) lamp at x={red.X} of {png.Width}");
        Assert.True(blue.X < png.Width / 2f, $"blue (-X) lamp at x={blue.X} of {png.Width}");
    }

    [Fact]
    public void TheLevelInTheWindowAllocatesNothingPerFrame()
    {
        HostProcess.RequireDisplay();

        // The level's opening (the first objective's banner, one autosave) allocates about 800 bytes
        // once, inside any run's figure; 1,200 frames keep the figure about what every frame costs.
        // About one run in twenty also counts a single one-off of ~24 KB (see the headless test):
        // a second run tells that apart from frames that allocate.
        var figures = new List<string>();
        for (var run = 0; run < 2 && !figures.Contains("0"); run++)
        {
            using var data = new TempFolder();
            var result = HostProcess.Run("--scene", "2", "--fast-clock", "--frames", "1200", "--data-dir", data.Path);
            Assert.True(result.ExitCode == 0, result.Stderr);
            var match = ProgramTests.StatsLine().Match(Assert.Single(result.StdoutLines));
            Assert.True(match.Success, result.StdoutLines[0]);
            figures.Add(match.Groups[2].Value);
        }

        Assert.Contains("0", figures);
    }

    private static (float X, int Count) Centroid(PngImage png, Func<(byte R, byte G, byte B), bool> match)
    {
        long sum = 0;
        var count = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                if (match(png.Pixel(x, y)))
                {
                    sum += x;
                    count++;
                }
            }
        }

        return (count == 0 ? 0 : sum / (float)count, count);
    }
}
