using HouseEscape.Desktop.Rendering;
using Raylib_cs;

namespace HouseEscape.Desktop.Tests;

public unsafe class UiFontTests
{
    private const string Regular = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    // The atlas made aside must be the one Raylib's own loader makes: same glyphs, same places,
    // same pixels (the loader keeps each glyph's part of its atlas, so no GL context is needed).
    [Fact]
    public void TheGlyphsRasterizedAsideAreTheOnesRaylibsLoaderMakes()
    {
        Assert.SkipUnless(File.Exists(Regular), "DejaVu Sans is not installed");

        // The first path does not exist, so this also checks that the next candidate is tried and
        // that Path names the one used.
        var raster = UiFont.Rasterize("/no/such/font.ttf", Regular);
        Assert.NotNull(raster);
        Assert.Equal(Regular, raster.Path);
        // Raylib is asked for exactly the characters the raster holds, in the same order, so index
        // i means the same glyph on both sides. Which characters are included is therefore not
        // tested here.
        var codepoints = new int[raster.GlyphCount];
        for (var i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = raster.Glyphs[i].Value;
        }

        var reference = Raylib.LoadFontEx(Regular, 64, codepoints, codepoints.Length);
        try
        {
            Assert.Equal(reference.GlyphCount, raster.GlyphCount);
            Assert.Equal(4, reference.GlyphPadding);
            Assert.Equal(64, reference.BaseSize);
            var atlas = (byte*)raster.Atlas.Data;
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, raster.Atlas.Format);
            // Only the rows down to the lowest glyph's padding are kept: fewer than Raylib allots.
            var lowest = 0;
            for (var i = 0; i < raster.GlyphCount; i++)
            {
                // The 4 is the glyph padding asserted above: a glyph at Y 100 with height 50 needs
                // 154 rows.
                lowest = Math.Max(lowest, (int)(raster.Recs[i].Y + raster.Recs[i].Height) + 4);
            }

            Assert.Equal(lowest, raster.Atlas.Height);
            // Its grey is white throughout, so the alpha alone (read as white) samples the same.
            Assert.Equal(raster.Atlas.Width * raster.Atlas.Height, raster.Alpha.Length);
            for (var i = 0; i < raster.Alpha.Length; i++)
            {
                // Each texel is two bytes, grey then alpha, so texel i starts at byte i * 2.
                Assert.True(atlas[i * 2] == 255 && atlas[(i * 2) + 1] == raster.Alpha[i], $"atlas texel {i}");
            }

            Assert.True(raster.Atlas.Height < 1024, $"atlas height {raster.Atlas.Height}");
            for (var i = 0; i < raster.GlyphCount; i++)
            {
                var mine = raster.Glyphs[i];
                var theirs = reference.Glyphs[i];
                Assert.Equal((theirs.Value, theirs.OffsetX, theirs.OffsetY, theirs.AdvanceX), (mine.Value, mine.OffsetX, mine.OffsetY, mine.AdvanceX));
                var rec = raster.Recs[i];
                Assert.Equal(reference.Recs[i], rec);

                var image = theirs.Image;
                // Equal sizes are needed before the rows are compared, because the image's width
                // also sets how much is read from the atlas.
                Assert.Equal(((int)rec.Width, (int)rec.Height), (image.Width, image.Height));
                var pixels = (byte*)image.Data;
                for (var y = 0; y < image.Height; y++)
                {
                    // Rows are found by texel and then doubled into bytes: in an atlas 512 wide,
                    // row 1 of a glyph at (10, 4) starts at (5 * 512 + 10) * 2 = 5140.
                    var row = new ReadOnlySpan<byte>(atlas + ((((int)rec.Y + y) * raster.Atlas.Width) + (int)rec.X) * 2, image.Width * 2);
                    Assert.True(row.SequenceEqual(new ReadOnlySpan<byte>(pixels + (y * image.Width * 2), image.Width * 2)), $"glyph {mine.Value} row {y}");
                }
            }
        }
        finally
        {
            // This memory is not garbage collected, so it is released in the finally block, where
            // a failed assertion cannot skip it.
            Raylib.UnloadFontData(reference.Glyphs, reference.GlyphCount);
            Raylib.MemFree(reference.Recs);
            raster.Release();
        }
    }

    // The UI lays text out with the font's advances, and headless with a stand-in: the first must
    // be what Raylib measures, the second never narrower, so a layout that fits headless fits here.
    [Theory]
    [InlineData(Regular)]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf")]
    public void TheUisTextWidthsAreRaylibsAndTheHeadlessStandInIsNeverNarrower(string path)
    {
        Assert.SkipUnless(File.Exists(path), "DejaVu Sans is not installed");
        var codepoints = new int[95];
        for (var i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = 32 + i;
        }

        var font = Raylib.LoadFontEx(path, 64, codepoints, codepoints.Length);
        try
        {
            var metrics = UiFont.MetricsOf(font, trueType: true);
            string[] texts =
            [
                new string(codepoints.Select(c => (char)c).ToArray()),
                "The lights are dying! I can't see a thing... Every house keeps a torch somewhere.",
                "Keep the objective on screen",
                "WWWWWWWWWW mmmmmmmmmm",
            ];
            foreach (var text in texts)
            {
                foreach (var size in new[] { 12f, 30f, 64f, 97.5f })
                {
                    var raylib = Raylib.MeasureTextEx(font, text, size, 0f).X;
                    Assert.Equal(raylib, metrics.Measure(text, size), 0.05f);
                    Assert.True(Engine.UI.TextMetrics.StandIn.Measure(text, size) >= raylib - 0.05f, $"the stand-in is narrower for \"{text}\" at {size}");
                }
            }
        }
        finally
        {
            Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib.MemFree(font.Recs);
        }
    }

    [Fact]
    public void NoCandidateOnDiskMeansNoAtlasSoTheBuiltInFontIsUsed() =>
        Assert.Null(UiFont.Rasterize("/no/such/font.ttf", Path.Combine(Path.GetTempPath(), $"no-font-{Guid.NewGuid():N}.ttf")));
}
