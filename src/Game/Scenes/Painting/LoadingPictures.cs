/*
 * Paints three 320x180 RGBA pictures pixel by pixel, each held in a Lazy that runs its painter on
 * first read and then hands out the same Picture. A painter fills the whole background first, lays
 * shapes over it from back to front, darkens the result with Vignette and wraps the bytes in a
 * Picture. The order matters, because Set and FillRect replace what lies beneath, while Blend and
 * Vignette work from the colours already there.
 */
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Scenes.Painting;

/// <summary>
/// The loading screen's slide show, painted in code so the game ships no image files: a house
/// under the moon, a corridor ending in a door, a candle. Painted once per process.
/// </summary>
public static class LoadingPictures
{
    /// <summary>
    /// The buffers and the index arithmetic follow these two sizes, but most shapes sit at absolute
    /// pixel positions, so a new size would not rescale the scenes.
    /// </summary>
    public const int Width = 320;
    public const int Height = 180;

    /// <summary>
    /// Lazy's default mode lets one thread run the painter while others wait for its result, so
    /// simultaneous first reads still share one Picture.
    /// </summary>
    private static readonly Lazy<Picture> HousePicture = new(PaintHouse);
    private static readonly Lazy<Picture> CorridorPicture = new(PaintCorridor);
    private static readonly Lazy<Picture> CandlePicture = new(PaintCandle);

    public static Picture House => HousePicture.Value;

    public static Picture Corridor => CorridorPicture.Value;

    public static Picture Candle => CandlePicture.Value;

    /// <summary>The three pictures in slide-show order (a new array; the pictures are shared).</summary>
    public static Picture?[] All() => [House, Corridor, Candle];

    private static Picture PaintHouse()
    {
        var px = new byte[Width * Height * 4];
        const int horizon = 140;

        for (var y = 0; y < Height; y++)
        {
            // The cast avoids integer division, which would give 0 for the whole sky. Row 70 gives
            // t = 0.5, so red is Lerp(8, 34, 0.5) = 21.
            var t = y / (float)horizon;
            for (var x = 0; x < Width; x++)
            {
                if (y < horizon)
                {
                    Set(px, x, y, Lerp(8, 34, t), Lerp(10, 26, t), Lerp(28, 52, t));
                }
                else
                {
                    Set(px, x, y, 10, 16, 12);
                }
            }
        }

        // Stars from a fixed hash, so every run paints the same sky.
        for (var i = 0; i < 90; i++)
        {
            var h = Hash(i);
            // Separate bit ranges of one hash give x in 0..319, y in 0..119 (clear of the horizon)
            // and brightness in 120..239. Index 0 hashes to 0, which puts a star in the top left
            // corner.
            var sx = (int)(h % Width);
            var sy = (int)((h >> 9) % (horizon - 20));
            var b = 120 + (int)((h >> 17) % 120);
            Set(px, sx, sy, b, b, b + 10 > 255 ? 255 : b + 10);
        }

        // Moon with a soft halo.
        const float mx = 250f, my = 38f, mr = 16f;
        // The halo ends 48 pixels from the centre, at columns 202 to 298 and above row 86, so
        // these bounds contain it and stay inside the picture, as Blend requires.
        for (var y = 0; y < horizon; y++)
        {
            for (var x = 170; x < Width; x++)
            {
                var d = MathF.Sqrt(((x - mx) * (x - mx)) + ((y - my) * (y - my)));
                if (d <= mr)
                {
                    // Falls from 215 at the centre to 183 at the rim.
                    var shade = 215 - (int)(d * 2f);
                    Set(px, x, y, shade, shade, shade - 15);
                }
                else if (d < mr * 3f)
                {
                    // The weight fades from 0.35 at the rim (d = 16) through 0.175 at d = 32 to 0
                    // at d = 48, so the halo has no visible outer edge. Stars beneath it are
                    // tinted, not erased.
                    Blend(px, x, y, 190, 190, 170, 0.35f * (1f - ((d - mr) / (mr * 2f))));
                }
            }
        }

        // House silhouette: body, roof, chimney.
        FillRect(px, 70, 92, 190, horizon + 4, 4, 4, 6);
        for (var y = 52; y < 92; y++)
        {
            // The roof widens by 1.7 pixels a side per row: nothing at row 52, 66 at row 91. It
            // then spans columns 64 to 195, overhanging the body by six pixels each side.
            var half = (int)((y - 52) * 1.7f);
            FillRect(px, 130 - half, y, 130 + half, y + 1, 4, 4, 6);
        }

        FillRect(px, 160, 58, 170, 80, 4, 4, 6);

        // One window lit, the rest dark: someone is home.
        FillRect(px, 90, 104, 104, 120, 200, 150, 60);
        // The glazing bars must follow the lit pane, since the later rectangle wins.
        FillRect(px, 96, 104, 98, 120, 60, 40, 20);
        FillRect(px, 90, 111, 104, 113, 60, 40, 20);
        FillRect(px, 150, 104, 164, 120, 14, 14, 20);
        FillRect(px, 122, 118, 138, horizon + 4, 20, 14, 10);

        Vignette(px, 0.65f);
        return new Picture("Loading House", Width, Height, px);
    }

    private static Picture PaintCorridor()
    {
        var px = new byte[Width * Height * 4];
        const float cx = Width / 2f, cy = Height / 2f + 6f;
        const float farW = 34f, farH = 48f;

        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // Offsets from the vanishing point (160, 96), scaled so that 1 is half the
                // picture. That point lies six rows below the middle, so dy reaches about -1.07 in
                // the top row.
                var dx = (x - cx) / (Width / 2f);
                var dy = (y - cy) / (Height / 2f);

                // Which surface of the box the pixel sees, and how deep it is.
                var depth = MathF.Max(MathF.Abs(dx), MathF.Abs(dy) * (Width / (float)Height) * 0.56f);
                // Zero at the vanishing point and 1 at the picture's edge, so surfaces brighten
                // towards the viewer. The clamp catches the top row, where depth slightly exceeds
                // 1.
                var light = Math.Clamp(depth, 0f, 1f);
                int r, g, b;
                // The sloping lines |dy| * 1.6 = |dx| are where floor and ceiling meet the walls.
                // Pixel (240, 141) has dx = dy = 0.5, and 0.8 > 0.5 makes it floor; its light is
                // 0.5, its stripe 0.8 and its red 46 * 0.5 * 0.8, cut to 18.
                if (MathF.Abs(dy) * 1.6f > MathF.Abs(dx))
                {
                    // Floor boards below, ceiling above.
                    var stripe = ((int)(x / (8f + (light * 20f)))) % 2 == 0 ? 1f : 0.8f;
                    r = (int)((dy > 0 ? 46 : 22) * light * stripe);
                    g = (int)((dy > 0 ? 30 : 20) * light * stripe);
                    b = (int)((dy > 0 ? 20 : 24) * light * stripe);
                }
                else
                {
                    // Walls with a dado rail.
                    var rail = MathF.Abs(dy - 0.15f * light) < 0.03f ? 0.6f : 1f;
                    r = (int)(38 * light * rail);
                    g = (int)(40 * light * rail);
                    b = (int)(44 * light * rail);
                }

                Set(px, x, y, r, g, b);
            }
        }

        // The far wall and its door, light leaking beneath it.
        FillRect(px, (int)(cx - farW), (int)(cy - farH / 2f), (int)(cx + farW), (int)(cy + farH / 2f), 10, 10, 14);
        FillRect(px, (int)(cx - 12), (int)(cy - 20), (int)(cx + 12), (int)(cy + 22), 40, 24, 14);
        FillRect(px, (int)(cx - 10), (int)(cy - 18), (int)(cx + 10), (int)(cy + 20), 52, 32, 18);
        FillRect(px, (int)(cx + 5), (int)cy, (int)(cx + 8), (int)(cy + 3), 170, 140, 60);
        FillRect(px, (int)(cx - 12), (int)(cy + 22), (int)(cx + 12), (int)(cy + 24), 190, 150, 80);

        Vignette(px, 0.8f);
        return new Picture("Loading Corridor", Width, Height, px);
    }

    private static Picture PaintCandle()
    {
        var px = new byte[Width * Height * 4];
        const float fx = Width / 2f, fy = 70f;

        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // The factor 1.4 makes vertical distance count for more, so the glow is wider than
                // it is tall.
                var d = MathF.Sqrt(((x - fx) * (x - fx)) + ((y - fy) * (y - fy) * 1.4f));
                var glow = MathF.Max(0f, 1f - (d / 150f));
                // Squaring makes the light fall off faster: 75 pixels to the side of the flame,
                // 0.5 becomes 0.25.
                glow *= glow;
                if (y >= 130)
                {
                    // Table top, lit near the candle.
                    Set(px, x, y, 14 + (int)(80 * glow), 8 + (int)(46 * glow), 4 + (int)(20 * glow));
                }
                else
                {
                    Set(px, x, y, 6 + (int)(70 * glow), 4 + (int)(40 * glow), 6 + (int)(14 * glow));
                }
            }
        }

        // Wax, a drip, the wick.
        FillRect(px, (int)fx - 9, 88, (int)fx + 9, 132, 222, 206, 170);
        FillRect(px, (int)fx + 5, 88, (int)fx + 8, 102, 236, 224, 192);
        // Drawn after the wax so that it covers the wax's last two rows.
        FillRect(px, (int)fx - 12, 130, (int)fx + 12, 134, 90, 70, 40);
        FillRect(px, (int)fx - 1, 80, (int)fx + 1, 88, 30, 20, 10);

        // Flame: a teardrop, white at the core.
        for (var y = 56; y < 86; y++)
        {
            for (var x = (int)fx - 8; x <= (int)fx + 8; x++)
            {
                var t = (y - 56) / 30f;
                // Half-width is 0 at the tip, peaks at 6 near row 74 and is still about 3 at the
                // bottom, because the sine stops short of a full half-turn. The column range of 8
                // each way therefore holds the whole flame.
                var half = 6f * MathF.Sin(t * MathF.PI * 0.85f);
                var ax = MathF.Abs(x - fx);
                if (ax <= half)
                {
                    // The floor of 0.5 prevents 0 / 0 at the tip, where half and ax are both 0.
                    // Multiplying by t below keeps the tip orange and whitens the core further
                    // down.
                    var core = 1f - (ax / MathF.Max(half, 0.5f));
                    Set(px, x, y, 255, 150 + (int)(100 * core * t), 40 + (int)(180 * core * t));
                }
            }
        }

        Vignette(px, 0.7f);
        return new Picture("Loading Candle", Width, Height, px);
    }

    private static void Set(byte[] px, int x, int y, int r, int g, int b)
    {
        // A negative coordinate becomes a huge unsigned number, so one comparison rejects both
        // sides. Without the check, x = 320 would land on the next row.
        if ((uint)x >= Width || (uint)y >= Height)
        {
            return;
        }

        var i = ((y * Width) + x) * 4;
        px[i] = ToByte(r);
        px[i + 1] = ToByte(g);
        px[i + 2] = ToByte(b);
        px[i + 3] = 255;
    }

    /// <summary>
    /// Moves each channel the fraction a towards the new colour. It checks no bounds and leaves
    /// alpha alone, so the pixel must be inside the picture and already painted by Set.
    /// </summary>
    private static void Blend(byte[] px, int x, int y, int r, int g, int b, float a)
    {
        var i = ((y * Width) + x) * 4;
        px[i] = ToByte((int)(px[i] + ((r - px[i]) * a)));
        px[i + 1] = ToByte((int)(px[i + 1] + ((g - px[i + 1]) * a)));
        px[i + 2] = ToByte((int)(px[i + 2] + ((b - px[i + 2]) * a)));
    }

    /// <summary>
    /// The right and bottom bounds are exclusive, so equal bounds paint nothing. Parts outside the
    /// picture are dropped by Set.
    /// </summary>
    private static void FillRect(byte[] px, int x0, int y0, int x1, int y1, int r, int g, int b)
    {
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                Set(px, x, y, r, g, b);
            }
        }
    }

    // Darkens the corners so the centre draws the eye.
    private static void Vignette(byte[] px, float strength)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var dx = (x - (Width / 2f)) / (Width / 2f);
                var dy = (y - (Height / 2f)) / (Height / 2f);
                // At strength 0.65 a corner keeps 0.35 of its colour, the middle of a side 0.675
                // and the centre all of it. With strength in 0..1 the factor never leaves that
                // range, so the casts below need no clamp.
                var k = 1f - (strength * Math.Clamp(((dx * dx) + (dy * dy)) * 0.5f, 0f, 1f));
                var i = ((y * Width) + x) * 4;
                px[i] = (byte)(px[i] * k);
                px[i + 1] = (byte)(px[i + 1] * k);
                px[i + 2] = (byte)(px[i + 2] * k);
            }
        }
    }

    /// <summary>
    /// Clamps before the cast, which alone would wrap 300 to 44.
    /// </summary>
    private static byte ToByte(int v) => (byte)Math.Clamp(v, 0, 255);

    private static int Lerp(int a, int b, float t) => a + (int)((b - a) * t);

    /// <summary>
    /// Relies on unsigned multiplication wrapping around. The result depends on i alone.
    /// </summary>
    private static uint Hash(int i)
    {
        var h = (uint)i * 2654435761u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return h;
    }
}
