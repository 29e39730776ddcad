/*
 * Checks how the GL renderer's name decides the automatic 3D resolution, first by passing sample
 * names to GlRenderer, then by running the built program for three frames and reading its log.
 */
using HouseEscape.Desktop.Platform;

namespace HouseEscape.Desktop.Tests;

public class GlRendererTests
{
    /// <summary>
    /// The AMD row contains "LLVM" yet expects full size, so that word alone must not count as
    /// software. Null and empty names do count as software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 0.5f)]
    [InlineData("softpipe", 0.5f)]
    [InlineData("Mesa X11 swrast", 0.5f)]
    [InlineData("Software Rasterizer", 0.5f)]
    [InlineData("GDI Generic", 0.5f)]
    [InlineData(null, 0.5f)]
    [InlineData("", 0.5f)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 1f)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 1f)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", 1f)]
    public void AutoDrawsAtHalfSizeOnASoftwareRasteriserAndFullSizeOnHardware(string? renderer, float scale)
    {
        Assert.Equal(scale, GlRenderer.AutoScale(renderer));
        Assert.Contains(scale < 1f ? "half size" : "full size", GlRenderer.Describe(renderer), StringComparison.Ordinal);
    }

    [Fact]
    public void TheWindowLogsTheRendererItFoundUnderXvfbAsSoftware()
    {
        HostProcess.RequireDisplay();
        using var data = new TempFolder();

        var result = HostProcess.Run("--scene", "2", "--frames", "3", "--data-dir", data.Path);

        Assert.True(result.ExitCode == 0, result.Stderr);
        // The log is read once the process has ended, from the folder given as --data-dir.
        var log = File.ReadAllText(data.File("game.log"));
        // Xvfb has no GPU: Mesa's software driver answers.
        Assert.Matches("GL renderer '[^']*(llvmpipe|softpipe|swrast)[^']*' is a software rasteriser; the 3D resolution \"Auto\" draws at half size", log);
    }
}
