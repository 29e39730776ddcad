/*
 * Holds a straight-alpha RGBA canvas that starts fully transparent and is built up by layering
 * shapes. Each shape method works out how much of a pixel it covers and passes that to Blend,
 * which does the bounds check and the mixing, so later shapes lie over earlier ones. ClipToCircle
 * affects only what has been painted before it. ToPicture takes a snapshot at the end.
 */
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Scenes.Painting;

/// <summary>A small RGBA canvas for pictures painted in code: shapes with soft (anti-aliased) edges.</summary>
internal sealed class PicturePainter
{
    private readonly byte[] px;

    public PicturePainter(int width, int height)
    {
        Width = width;
        Height = height;
        px = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// The clone keeps the canvas and the picture apart: painting on, or editing the picture's
    /// bytes, does not change the other.
    /// </summary>
    public Picture ToPicture(string name) => new(name, Width, Height, (byte[])px.Clone());

    /// <summary>
    /// Overwrites colour and alpha instead of blending. Values should be 0..255, since the casts
    /// keep only the low byte.
    /// </summary>
    public void Clear(int r, int g, int b, int a = 255)
    {
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = (byte)r;
            px[i + 1] = (byte)g;
            px[i + 2] = (byte)b;
            px[i + 3] = (byte)a;
        }
    }

    /// <summary>Blends a colour over the pixel with coverage <paramref name="cover"/> (0..1).</summary>
    public void Blend(int x, int y, int r, int g, int b, float cover)
    {
        // Shapes may run over the canvas edge because of this check; their loops do not clip.
        if (x < 0 || y < 0 || x >= Width || y >= Height || cover <= 0f)
        {
            return;
        }

        cover = MathF.Min(cover, 1f);
        r = Math.Clamp(r, 0, 255);
        g = Math.Clamp(g, 0, 255);
        b = Math.Clamp(b, 0, 255);
        var i = ((y * Width) + x) * 4;
        var a0 = px[i + 3] / 255f;
        // Combined alpha of the new colour over the old. Colours are stored unmultiplied, hence
        // the division by a below: half coverage on a clear pixel keeps the full colour at alpha
        // 127, while 200 at coverage 0.25 over an opaque 100 gives 125.
        var a = cover + (a0 * (1f - cover));
        if (a <= 0f)
        {
            return;
        }

        px[i] = (byte)(((r * cover) + (px[i] * a0 * (1f - cover))) / a);
        px[i + 1] = (byte)(((g * cover) + (px[i + 1] * a0 * (1f - cover))) / a);
        px[i + 2] = (byte)(((b * cover) + (px[i + 2] * a0 * (1f - cover))) / a);
        px[i + 3] = (byte)(a * 255f);
    }

    /// <summary>
    /// Edges may fall between pixels. The product of the horizontal and vertical coverage is the
    /// share of the pixel's area inside the rectangle.
    /// </summary>
    public void FillRect(float x0, float y0, float x1, float y1, int r, int g, int b)
    {
        for (var y = (int)MathF.Floor(y0); y < (int)MathF.Ceiling(y1); y++)
        {
            var cy = Coverage(y, y0, y1);
            for (var x = (int)MathF.Floor(x0); x < (int)MathF.Ceiling(x1); x++)
            {
                Blend(x, y, r, g, b, cy * Coverage(x, x0, x1));
            }
        }
    }

    /// <summary>An ellipse centred on (cx, cy) with radii rx, ry.</summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, int r, int g, int b)
    {
        // One extra pixel on each side leaves room for the soft edge.
        for (var y = (int)(cy - ry - 1); y <= (int)(cy + ry + 1); y++)
        {
            for (var x = (int)(cx - rx - 1); x <= (int)(cx + rx + 1); x++)
            {
                var dx = (x + 0.5f - cx) / rx;
                var dy = (y + 0.5f - cy) / ry;
                // Turns the scaled distance into roughly pixels from the edge, negative inside. It
                // is exact for circles; on an ellipse the soft edge is wider at the ends of the
                // long axis. Both radii must be non-zero.
                var d = (MathF.Sqrt((dx * dx) + (dy * dy)) - 1f) * MathF.Min(rx, ry);
                // Coverage is full half a pixel inside the edge and zero half a pixel outside; a
                // pixel centre 0.25 outside gets 0.25.
                Blend(x, y, r, g, b, 0.5f - d);
            }
        }
    }

    public void FillCircle(float cx, float cy, float radius, int r, int g, int b) => FillEllipse(cx, cy, radius, radius, r, g, b);

    /// <summary>Keeps only what lies inside the circle, its edge soft like the shapes'.</summary>
    public void ClipToCircle(float cx, float cy, float radius)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var d = MathF.Sqrt(((x + 0.5f - cx) * (x + 0.5f - cx)) + ((y + 0.5f - cy) * (y + 0.5f - cy)));
                var keep = Math.Clamp(0.5f - (d - radius), 0f, 1f);
                var i = ((y * Width) + x) * 4;
                // Only alpha is scaled, so a cut pixel keeps its colour bytes. A ring meant to lie
                // outside the circle has to be drawn after this.
                px[i + 3] = (byte)(px[i + 3] * keep);
            }
        }
    }

    /// <summary>A ring between two radii.</summary>
    public void Ring(float cx, float cy, float inner, float outer, int r, int g, int b)
    {
        for (var y = (int)(cy - outer - 1); y <= (int)(cy + outer + 1); y++)
        {
            for (var x = (int)(cx - outer - 1); x <= (int)(cx + outer + 1); x++)
            {
                var d = MathF.Sqrt(((x + 0.5f - cx) * (x + 0.5f - cx)) + ((y + 0.5f - cy) * (y + 0.5f - cy)));
                // The smaller of the outer and inner ramps wins. With radii 17 and 20, a distance
                // of 16.75 gives min(3.75, 0.25) = 0.25.
                Blend(x, y, r, g, b, MathF.Min(0.5f - (d - outer), 0.5f + (d - inner)));
            }
        }
    }

    /// <summary>A polygon (even-odd rule), sampled four times a pixel for soft edges.</summary>
    public void FillPolygon(ReadOnlySpan<float> xy, int r, int g, int b)
    {
        // The points come as x, y pairs; their bounding box limits the pixels tested.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < xy.Length; i += 2)
        {
            minX = MathF.Min(minX, xy[i]);
            maxX = MathF.Max(maxX, xy[i]);
            minY = MathF.Min(minY, xy[i + 1]);
            maxY = MathF.Max(maxY, xy[i + 1]);
        }

        for (var y = (int)minY; y <= (int)maxY; y++)
        {
            for (var x = (int)minX; x <= (int)maxX; x++)
            {
                var hits = 0;
                for (var s = 0; s < 4; s++)
                {
                    // The low bit of s picks the column and the high bit the row, giving samples
                    // at 0.25 and 0.75 each way. Coverage thus moves in quarters.
                    if (Inside(xy, x + 0.25f + (0.5f * (s & 1)), y + 0.25f + (0.5f * (s >> 1))))
                    {
                        hits++;
                    }
                }

                Blend(x, y, r, g, b, hits / 4f);
            }
        }
    }

    /// <summary>A five-pointed star's outline points around (cx, cy).</summary>
    public static float[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var points = new float[20];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up, since y grows downwards, and steps 36 degrees. Even points are
            // tips and odd ones notches, so the first is (cx, cy - outer).
            var angle = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            var radius = i % 2 == 0 ? outer : inner;
            points[i * 2] = cx + (radius * MathF.Cos(angle));
            points[(i * 2) + 1] = cy + (radius * MathF.Sin(angle));
        }

        return points;
    }

    /// <summary>
    /// Length of the overlap between the pixel and the span: from 2.25 to 4, pixel 2 gets 0.75 and
    /// pixel 3 gets 1. The clamp turns a miss into 0.
    /// </summary>
    private static float Coverage(int pixel, float from, float to) =>
        Math.Clamp(MathF.Min(pixel + 1, to) - MathF.Max(pixel, from), 0f, 1f);

    private static bool Inside(ReadOnlySpan<float> xy, float x, float y)
    {
        var inside = false;
        var n = xy.Length / 2;
        // j trails i and starts at the last point, so the outline closes itself without repeating
        // the first point.
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float xi = xy[i * 2], yi = xy[(i * 2) + 1], xj = xy[j * 2], yj = xy[(j * 2) + 1];
            // Counts edges crossed to the right of the point; an odd count means inside. A
            // horizontal edge fails the first test, so yj - yi is never zero in the division. The
            // edge (10, 0) to (20, 10) crosses y = 5 at x = 15, so a point at x = 12 flips the
            // result.
            if ((yi > y) != (yj > y) && x < ((xj - xi) * (y - yi) / (yj - yi)) + xi)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
