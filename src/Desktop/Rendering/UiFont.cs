using System.Numerics;
using Raylib_cs;

namespace HouseEscape.Desktop.Rendering;

/// <summary>A system TrueType font when one is found, Raylib's built-in font otherwise.</summary>
internal sealed unsafe class UiFont : IDisposable
{
    private const int BakeSize = 64;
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

    public static UiFont Load(params string[] candidates)
    {
        var codepoints = Codepoints();
        foreach (var path in candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            var font = Raylib.LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new UiFont(font, true, path);
            }
        }

        return new UiFont(Raylib.GetFontDefault(), false, "built-in");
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
}
