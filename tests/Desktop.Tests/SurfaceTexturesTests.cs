using HouseEscape.Desktop.Rendering;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Desktop.Tests;

public class SurfaceTexturesTests
{
    [Fact]
    public async Task EveryKindComesWithAWholeMipChainEachLevelFilteredFromTheOneAbove()
    {
        var pixels = await SurfaceTextures.StartGenerating();
        var kinds = Enum.GetValues<SurfaceKind>();
        Assert.Equal(kinds.Length, pixels.Length);

        for (var k = 0; k < kinds.Length; k++)
        {
            var rgba = pixels[k];
            var offset = 0;
            var size = 256;
            for (; size > 1; size /= 2)
            {
                var next = offset + (size * size * 4);
                var half = size / 2;
                for (var y = 0; y < half; y++)
                {
                    for (var x = 0; x < half; x++)
                    {
                        for (var c = 0; c < 4; c++)
                        {
                            // A texel of a level lies within the 2x2 texels it was filtered from.
                            var top = offset + ((((2 * y * size) + (2 * x)) * 4) + c);
                            var bottom = top + (size * 4);
                            int a = rgba[top], b = rgba[top + 4], d = rgba[bottom], e = rgba[bottom + 4];
                            var value = rgba[next + ((((y * half) + x) * 4) + c)];
                            if (value < Math.Min(Math.Min(a, b), Math.Min(d, e)) || value > Math.Max(Math.Max(a, b), Math.Max(d, e)))
                            {
                                Assert.Fail($"{kinds[k]} level {size / 2}: texel ({x}, {y}) channel {c} = {value} is outside {a} {b} {d} {e}");
                            }
                        }
                    }
                }

                offset = next;
            }

            Assert.Equal(offset + 4, rgba.Length);
        }
    }

    // Grey surfaces go up as one channel: it must be their red channel exactly, and any tinted or
    // translucent texel anywhere in the chain keeps the four channels.
    [Theory]
    [InlineData(SurfaceKind.Floorboards, true)]
    [InlineData(SurfaceKind.Carpet, true)]
    [InlineData(SurfaceKind.Brick, false)]
    [InlineData(SurfaceKind.Wallpaper, false)]
    public void OnlyAWhollyOpaqueGreyChainGoesUpAsOneChannel(SurfaceKind kind, bool grey)
    {
        var rgba = SurfaceTextures.Pixels(kind);
        var channel = SurfaceTextures.GreyChannel(rgba);
        Assert.Equal(grey, channel is not null);
        if (channel is null)
        {
            return;
        }

        Assert.Equal(rgba.Length / 4, channel.Length);
        for (var i = 0; i < channel.Length; i++)
        {
            Assert.Equal(rgba[i * 4], channel[i]);
        }

        // The last 1x1 level tinted, or one texel short of opaque: four channels again.
        var tinted = (byte[])rgba.Clone();
        tinted[^3] ^= 1;
        Assert.Null(SurfaceTextures.GreyChannel(tinted));
        var translucent = (byte[])rgba.Clone();
        translucent[3] = 254;
        Assert.Null(SurfaceTextures.GreyChannel(translucent));
    }
}
