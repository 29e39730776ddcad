/*
 * Paints a fixed inventory of five adverts pixel by pixel, with no image files and no random
 * source. The constructor does all the work: each entry's style number picks the icon's shape and
 * shifts the sun, hills and stars of its landscape, while its two colours tint both pictures.
 * HouseAdNetwork runs this on a worker task, which works because painting touches only local
 * buffers. It then serves the list in turn by index modulo count, so the list must not be empty.
 */
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.UI;

namespace HouseEscape.Services.HouseAds;

/// <summary>The house network's inventory: a few games of our own, their icons and art painted once.</summary>
public sealed class HouseCreatives
{
    private const int IconSize = 96;
    private const int ArtWidth = 256;
    private const int ArtHeight = 144;

    public HouseCreatives()
    {
        // List order is serving order. A sixth entry with style 5 would repeat the icon shape of
        // style 4, and style 6 would centre the sun at x = 270, outside the 256-pixel art.
        All =
        [
            Make(0, "Lantern Keep", "Light the lighthouse, puzzle by puzzle.", "House Ads Bidding", new Color(0.09f, 0.13f, 0.33f), new Color(0.98f, 0.78f, 0.25f)),
            Make(1, "Mossy Moles", "Dig tunnels, grow a garden.", "House Ads Direct", new Color(0.16f, 0.42f, 0.18f), new Color(0.74f, 0.9f, 0.4f)),
            Make(2, "Pocket Bakery", "Bake, decorate, open a shop!", "House Ads Bidding", new Color(0.62f, 0.18f, 0.4f), new Color(1f, 0.8f, 0.86f)),
            Make(3, "Star Courier", "Parcels across the galaxy.", "House Ads Exchange", new Color(0.2f, 0.1f, 0.38f), new Color(0.35f, 0.9f, 0.95f)),
            Make(4, "Tidy Tugboats", "Bring the big ships home.", "House Ads Direct", new Color(0.05f, 0.3f, 0.5f), new Color(1f, 0.55f, 0.15f)),
        ];
    }

    public IReadOnlyList<HouseCreative> All { get; }

    private static HouseCreative Make(int style, string title, string tagline, string network, Color primary, Color secondary) =>
        new(title, tagline, network, primary, secondary, PaintIcon(style, title, primary, secondary), PaintArt(style, title, primary, secondary));

    private static Picture PaintIcon(int style, string title, Color a, Color b)
    {
        var px = new byte[IconSize * IconSize * 4];
        // The centre falls between pixels 47 and 48, so offsets run symmetrically from -47.5 to
        // 47.5.
        const float c = (IconSize - 1) / 2f;
        for (var y = 0; y < IconSize; y++)
        {
            for (var x = 0; x < IconSize; x++)
            {
                var t = y / (float)(IconSize - 1);
                var color = Mix(a, Darker(a), t);
                var dx = x - c;
                var dy = y - c;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                // Positive dy points down. Style 3 is a diamond whose product limit pinches its
                // sides into a four-pointed star: offsets (17.5, 17.5) pass the sum test but fail
                // at 306. The last shape's lower part narrows from half-width 36 to 24 over 20
                // rows.
                var inside = style switch
                {
                    0 => r < 30f && dy < 10f || (MathF.Abs(dx) < 9f && dy >= 0f && dy < 34f),
                    1 => r < 32f && dy > -6f,
                    2 => r < 34f && r > 16f,
                    3 => MathF.Abs(dx) + MathF.Abs(dy) < 36f && MathF.Abs(dx * dy) < 180f,
                    _ => dy > 4f && dy < 24f && MathF.Abs(dx) < 36f - ((dy - 4f) * 0.6f) || (MathF.Abs(dx + 6f) < 8f && dy > -22f && dy <= 4f),
                };
                if (inside)
                {
                    color = b;
                }

                // Rounded corners: transparent outside a squircle.
                var qx = MathF.Abs(dx) / c;
                var qy = MathF.Abs(dy) / c;
                // A corner pixel sums to 2 and is cut; offsets (40.5, 40.5) sum to about 0.90 and
                // stay opaque.
                var alpha = MathF.Pow(qx, 5f) + MathF.Pow(qy, 5f) <= 1f ? 1f : 0f;
                Put(px, (((y * IconSize) + x) * 4), color, alpha);
            }
        }

        return new Picture($"house-ad-icon:{title}", IconSize, IconSize, px);
    }

    private static Picture PaintArt(int style, string title, Color a, Color b)
    {
        var px = new byte[ArtWidth * ArtHeight * 4];
        var sunX = 60f + (style * 35f);
        const float SunY = 40f;
        for (var y = 0; y < ArtHeight; y++)
        {
            for (var x = 0; x < ArtWidth; x++)
            {
                var t = y / (float)(ArtHeight - 1);
                var color = Mix(Darker(a), a, t);
                // This ridge stays within rows 82 to 102 and the nearer one within 104 to 120, so
                // they never cross, and both lie below the sun's lowest edge at 58.
                var far = 92f + (10f * MathF.Sin((x * 0.035f) + style));
                var near = 112f + (8f * MathF.Sin((x * 0.06f) + (style * 2f)));

                // A few stars or sparkles in the sky, behind the sun.
                if (y < far && Hash(x, y, style) % 173 == 0)
                {
                    color = new Color(1f, 1f, 0.95f);
                }

                var sx = x - sunX;
                var sy = y - SunY;
                if ((sx * sx) + (sy * sy) < 18f * 18f)
                {
                    color = b;
                }

                // Later tests overwrite earlier colours, so the order runs from back to front.
                if (y > far)
                {
                    color = Mix(Darker(a), b, 0.25f);
                }

                if (y > near)
                {
                    color = Mix(Darker(Darker(a)), b, 0.45f);
                }

                Put(px, ((y * ArtWidth) + x) * 4, color, 1f);
            }
        }

        return new Picture($"house-ad-art:{title}", ArtWidth, ArtHeight, px);
    }

    private static uint Hash(int x, int y, int seed)
    {
        // The products overflow int from x = 6 and rely on unchecked wrapping; checked arithmetic
        // would throw.
        var h = (uint)((x * 374761393) + (y * 668265263) + (seed * 144665));
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }

    private static void Put(byte[] px, int i, Color c, float alpha)
    {
        px[i] = ToByte(c.R);
        px[i + 1] = ToByte(c.G);
        px[i + 2] = ToByte(c.B);
        px[i + 3] = ToByte(alpha);
    }

    /// <summary>
    /// Clamping comes before the cast because a byte cast wraps: 1.2 rounds to 306, which would
    /// become 50 instead of 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Color Mix(Color x, Color y, float t) =>
        new(x.R + ((y.R - x.R) * t), x.G + ((y.G - x.G) * t), x.B + ((y.B - x.B) * t));

    private static Color Darker(Color c) => new(c.R * 0.55f, c.G * 0.55f, c.B * 0.55f);
}
