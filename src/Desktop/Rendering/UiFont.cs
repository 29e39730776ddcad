using System.Numerics;
using TextMetrics = HouseEscape.Engine.UI.TextMetrics;
using Raylib_cs;

namespace HouseEscape.Desktop.Rendering;

/// <summary>A system TrueType font when one is found, Raylib's built-in font otherwise.</summary>
internal sealed unsafe class UiFont : IDisposable
{
    private const int BakeSize = 64;

    // Raylib's own padding around each glyph in the atlas of a TrueType font.
    private const int GlyphPadding = 4;

    private readonly bool owned;

    private UiFont(Font font, bool owned, string source)
    {
        Font = font;
        this.owned = owned;
        Source = source;
    }

    public Font Font { get; }

    public string Source { get; }

    public bool IsBuiltIn => !owned;

    /// <summary>
    /// Starts drawing the first candidate's glyphs into an atlas on a worker thread: it needs no
    /// GL context, so it overlaps the window opening. <see cref="Upload"/> finishes it.
    /// </summary>
    public static Task<Rasterized?> StartRasterizing(params string[] candidates) => Task.Run(() => Rasterize(candidates));

    /// <summary>Puts a rasterized atlas on the GPU (the window's thread); the built-in font when there was none.</summary>
    public static UiFont Upload(Task<Rasterized?> rasterizing) => Upload(rasterizing.GetAwaiter().GetResult());

    private static UiFont Upload(Rasterized? raster)
    {
        if (raster is null)
        {
            return new UiFont(Raylib.GetFontDefault(), false, "built-in");
        }

        var font = new Font
        {
            BaseSize = BakeSize,
            GlyphCount = raster.GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = LoadAtlas(raster),
            Recs = raster.Recs,
            Glyphs = raster.Glyphs,
        };
        Raylib.UnloadImage(raster.Atlas);

        // Text is drawn from the atlas alone; each glyph's own bitmap only served to build it.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }

        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib.MemFree(font.Recs);
            return new UiFont(Raylib.GetFontDefault(), false, "built-in");
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new UiFont(font, true, raster.Path);
    }

    // One channel read as white with it for alpha where the driver lets us say so: the same
    // samples as Raylib's grey-and-alpha atlas (its grey is always white) at half the memory.
    private static Texture2D LoadAtlas(Rasterized raster)
    {
        if (!Platform.GlSwizzle.Available)
        {
            return Raylib.LoadTextureFromImage(raster.Atlas);
        }

        var atlas = raster.Atlas;
        Texture2D texture;
        fixed (byte* data = raster.Alpha)
        {
            texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale });
        }

        // A texture that did not load leaves the built-in font in its place (see Upload).
        if (texture.Id != 0)
        {
            Platform.GlSwizzle.AlphaFromRed(texture.Id);
        }

        return texture;
    }

    // What LoadFontEx does before its upload: the glyphs at the bake size, packed as Raylib packs them.
    internal static Rasterized? Rasterize(params string[] candidates)
    {
        var codepoints = Codepoints();
        foreach (var path in candidates)
        {
            byte[] data;
            try
            {
                if (!File.Exists(path))
                {
                    continue;
                }

                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            GlyphInfo* glyphs;
            fixed (byte* bytes = data)
            fixed (int* points = codepoints)
            {
                glyphs = Raylib.LoadFontData(bytes, data.Length, BakeSize, points, codepoints.Length, FontType.Default);
            }

            if (glyphs == null)
            {
                continue;
            }

            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BakeSize, GlyphPadding, 0);
            if (atlas.Data == null)
            {
                Raylib.UnloadImage(atlas);
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                Raylib.MemFree(recs);
                continue;
            }

            // Raylib sizes the atlas generously (a power of two, a fifth spare); its rows start at
            // the top, so the rows below the last glyph's padding are never sampled. Uploading only
            // the rows in use keeps every glyph's texels and saves megabytes of texture.
            atlas.Height = UsedHeight(recs, codepoints.Length, atlas.Height);
            // Its alpha alone as well, worked out here off the window's thread.
            var alpha = new byte[atlas.Width * atlas.Height];
            var pixels = (byte*)atlas.Data;
            for (var i = 0; i < alpha.Length; i++)
            {
                alpha[i] = pixels[(i * 2) + 1];
            }

            return new Rasterized(path, glyphs, recs, codepoints.Length, atlas, alpha);
        }

        return null;
    }

    /// <summary>The atlas rows down to the lowest glyph's padding (the texture repeats, and the top rows are padding too).</summary>
    internal static int UsedHeight(Rectangle* recs, int count, int height)
    {
        var used = 0f;
        for (var i = 0; i < count; i++)
        {
            used = Math.Max(used, recs[i].Y + recs[i].Height + GlyphPadding);
        }

        return Math.Clamp((int)MathF.Ceiling(used), 1, height);
    }

    /// <summary>
    /// The font's own advances as a share of its size, as Raylib measures and draws them: a glyph's
    /// advance, or its box and offset where it has none; a codepoint the font lacks is drawn as '?'.
    /// </summary>
    public TextMetrics Metrics() => MetricsOf(Font, owned);

    internal static TextMetrics MetricsOf(Font font, bool trueType)
    {
        var baseSize = Math.Max(1, font.BaseSize);
        var map = new Dictionary<int, float>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var advance = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
            map[g.Value] = advance / (float)baseSize;
        }

        var fallback = map.TryGetValue('?', out var q) ? q : 0.6f;
        return new TextMetrics(map, fallback, trueType ? 0f : 0.1f);
    }

    /// <summary>Pixels between letters: the built-in bitmap font needs some, a TrueType font none.</summary>
    public float Spacing(float size) => owned ? 0f : size / 10f;

    public Vector2 Measure(sbyte* text, float size) => Raylib.MeasureTextEx(Font, text, size, Spacing(size));

    public void Draw(sbyte* text, Vector2 topLeft, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(Font, text, topLeft, size, Spacing(size), color);

    public void Dispose()
    {
        if (owned)
        {
            Raylib.UnloadFont(Font);
        }
    }

    // ASCII, Latin-1 and the typographic punctuation the game's texts use.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193]);
        return list.ToArray();
    }

    /// <summary>A font's glyphs and atlas in memory, not yet on the GPU.</summary>
    internal sealed class Rasterized(string path, GlyphInfo* glyphs, Rectangle* recs, int glyphCount, Image atlas, byte[] alpha)
    {
        /// <summary>The atlas's alpha channel alone, row by row.</summary>
        public byte[] Alpha { get; } = alpha;

        public string Path { get; } = path;

        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int GlyphCount { get; } = glyphCount;

        public Image Atlas { get; } = atlas;

        /// <summary>Lets go of it all when it will not be uploaded.</summary>
        public void Release()
        {
            Raylib.UnloadImage(Atlas);
            Raylib.UnloadFontData(Glyphs, GlyphCount);
            Raylib.MemFree(Recs);
        }
    }
}
