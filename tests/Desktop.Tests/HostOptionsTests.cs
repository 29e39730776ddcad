/*
 * Checks HostOptions.Parse on its own, without a world or window: bad arguments give null and a
 * non-blank error, a full command line fills the properties asserted, and an empty one gives the
 * defaults.
 */
namespace HouseEscape.Desktop.Tests;

public class HostOptionsTests
{
    /// <summary>
    /// The row "--frames", "--headless" wants an option name refused as a value, and the last row
    /// wants a word without dashes refused. An explicit 0 frames is an error, although 0 is the
    /// value when the option is absent.
    /// </summary>
    [Theory]
    [InlineData("--frames", "x")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "1.5")]
    [InlineData("--frames")]
    [InlineData("--frames", "--headless")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    [InlineData("--render-scale", "2")]
    [InlineData("--render-scale", "NaN")]
    [InlineData("--audio-out")]
    [InlineData("--audio-out", " ")]
    [InlineData("--scene", "x")]
    [InlineData("--scene", "-2")]
    [InlineData("--fullscreen")]
    [InlineData("headless")]
    public void RejectsBadArguments(params string[] args)
    {
        Assert.Null(HostOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void ReadsEveryOption()
    {
        // The test does not create this folder; only the resolved path is compared.
        var dir = Path.Combine(Path.GetTempPath(), "he-data");
        var options = HostOptions.Parse(
            ["--headless", "--fast-clock", "--frames", "30", "--screenshot", "shot.png", "--data-dir", dir, "--autoplay", "--demo", "--scene", "2", "--render-scale", "0.75", "--offline", "--audio-out", "mix.wav"],
            out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.True(options.Headless && options.FastClock && options.Autoplay && options.Demo && options.Offline);
        Assert.Equal(30, options.Frames);
        Assert.Equal(2, options.Scene);
        Assert.Equal(Path.GetFullPath("shot.png"), options.ScreenshotPath);
        Assert.Equal(Path.GetFullPath(dir), options.DataDirectory);
        Assert.Equal(0.75f, options.RenderScale);
        Assert.Equal(Path.GetFullPath("mix.wav"), options.AudioOutPath);
        // Tells a scale given on the command line from a default one; the next test wants it false
        // without arguments.
        Assert.True(options.RenderScaleGiven);
    }

    [Fact]
    public void DefaultsNeedNoArguments()
    {
        var options = HostOptions.Parse([], out _);

        Assert.NotNull(options);
        Assert.False(options.Headless || options.FastClock || options.Offline || options.RenderScaleGiven);
        Assert.Equal(0, options.Frames);
        Assert.Null(options.ScreenshotPath);
        Assert.EndsWith("HouseEscape", options.DataDirectory, StringComparison.Ordinal);
    }
}
