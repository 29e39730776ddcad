using HouseEscape.Engine.Rendering;
using Raylib_cs;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// Procedural, seamlessly tiling textures, one per surface kind. They are mostly neutral in hue
/// because the mesh colour tints them; the pattern carries the material.
/// </summary>
internal static unsafe class SurfaceTextures
{
    private const int Size = 256;
    private const int MipLevels = 9;

    // 256² + 128² + ... + 1² texels, four bytes each.
    private const int MipChainBytes = ((Size * Size * 4) - 1) / 3 * 4;

    /// <summary>Texture repeats per metre of surface.</summary>
    public static float TilingPerMetre(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Floorboards => 0.5f,
        SurfaceKind.Wallpaper => 1.0f,
        SurfaceKind.Plaster => 0.35f,
        SurfaceKind.Wood => 0.8f,
        SurfaceKind.Tiles => 1.0f,
        SurfaceKind.Brick => 0.6f,
        SurfaceKind.Carpet => 0.8f,
        _ => 0.5f,
    };

    /// <summary>Specular strength and shininess.</summary>
    public static (float Specular, float Shininess) Finish(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Floorboards => (0.35f, 24f),
        SurfaceKind.Wood => (0.45f, 32f),
        SurfaceKind.Tiles => (0.7f, 64f),
        SurfaceKind.Metal => (0.9f, 48f),
        SurfaceKind.Glass => (1.0f, 96f),
        SurfaceKind.Plain => (0.3f, 24f),
        _ => (0.08f, 8f),
    };

    /// <summary>
    /// Starts working out every surface's pixels on worker threads, so the work overlaps the
    /// window opening; the result is in the order of Enum.GetValues.
    /// </summary>
    public static Task<byte[][]> StartGenerating()
    {
        // A task a surface rather than a parallel loop: the same spread over the cores without
        // loading the parallel library for it.
        var kinds = Enum.GetValues<SurfaceKind>();
        var work = new Task<byte[]>[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            var kind = kinds[i];
            work[i] = Task.Run(() => Pixels(kind));
        }

        return Task.WhenAll(work);
    }

    /// <summary>
    /// The surface's pattern as RGBA bytes, rows from the top, followed by its mipmap chain down
    /// to 1x1 (each level a 2x2 filter of the one above it); the same on every run.
    /// </summary>
    public static byte[] Pixels(SurfaceKind kind)
    {
        var rgba = new byte[MipChainBytes];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var (r, g, b) = Shade(kind, x / (float)Size, y / (float)Size, x, y);
                var i = ((y * Size) + x) * 4;
                rgba[i] = ToByte(r);
                rgba[i + 1] = ToByte(g);
                rgba[i + 2] = ToByte(b);
                rgba[i + 3] = 255;
            }
        }

        // Worked out here rather than by the driver (GenTextureMipmaps): on a software driver that
        // costs the main thread several milliseconds a texture at start-up. Filtered as the driver's
        // bilinear blit does it, so the result is the same to the bit.
        var from = 0;
        var size = Size;
        while (size > 1)
        {
            var to = from + (size * size * 4);
            var half = size / 2;
            for (var y = 0; y < half; y++)
            {
                for (var x = 0; x < half; x++)
                {
                    var a = from + ((((2 * y) * size) + (2 * x)) * 4);
                    var b = a + (size * 4);
                    var o = to + (((y * half) + x) * 4);
                    for (var c = 0; c < 4; c++)
                    {
                        var top = Half(rgba[a + c], rgba[a + 4 + c]);
                        var bottom = Half(rgba[b + c], rgba[b + 4 + c]);
                        rgba[o + c] = (byte)Half(top, bottom);
                    }
                }
            }

            from = to;
            size = half;
        }

        return rgba;
    }

    /// <summary>Uploads a surface's pixels and mipmaps as a tiling texture; needs the window's GL context.</summary>
    /// <param name="anisotropic">Also filters along the slant (costly on a software rasteriser, free on hardware).</param>
    public static Texture2D Upload(byte[] rgba, bool anisotropic = false)
    {
        // A grey surface goes up as one channel that the driver repeats into red, green and blue
        // (alpha one): the same texels as a quarter of the memory.
        var grey = GreyChannel(rgba);
        var pixels = grey ?? rgba;
        Texture2D tex;
        fixed (byte* data = pixels)
        {
            // The image borrows the pixels for the upload only.
            var img = new Image
            {
                Data = data,
                Width = Size,
                Height = Size,
                Mipmaps = MipLevels,
                Format = grey is null ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedGrayscale,
            };
            tex = Raylib.LoadTextureFromImage(img);
        }

        // Mipmaps keep minified lookups cheap on the software rasteriser as well as smooth.
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        if (anisotropic)
        {
            // On top of the trilinear filter: this call sets the anisotropy.
            Raylib.SetTextureFilter(tex, TextureFilter.Anisotropic8X);
        }

        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    /// <summary>The red channel of the whole chain when every texel is opaque grey; null otherwise.</summary>
    internal static byte[]? GreyChannel(byte[] rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            if (rgba[i] != rgba[i + 1] || rgba[i] != rgba[i + 2] || rgba[i + 3] != 255)
            {
                return null;
            }
        }

        var grey = new byte[rgba.Length / 4];
        for (var i = 0; i < grey.Length; i++)
        {
            grey[i] = rgba[i * 4];
        }

        return grey;
    }

    private static (float, float, float) Shade(SurfaceKind kind, float u, float v, int x, int y)
    {
        switch (kind)
        {
            case SurfaceKind.Floorboards:
                return Grey(Planks(u, v, 11, 8) * Wear(u, v, 61));
            case SurfaceKind.Wood:
            {
                var (r, g, b) = Boards(u, v);
                var w = Wear(u, v, 67);
                return (r * w, g * w, b * w);
            }
            case SurfaceKind.Wallpaper:
            {
                var stripe = (x % 64) < 22 ? 1.0f : 0.86f;
                float cx = (x % 32) - 16, cy = (y % 32) - 16;
                var diamond = MathF.Abs(cx) + MathF.Abs(cy) < 5 && ((x / 32) + (y / 32)) % 2 == 0;
                var n = Fbm(u, v, 4, 4, 17, 4);
                var damp = MathF.Max(0, n - 0.5f) * 1.4f * (0.4f + (0.6f * v));
                var k = (0.85f + (0.15f * Fbm(u, v, 32, 32, 3, 2))) * (1 - damp) * stripe;
                return diamond ? (k * 1.15f, k * 1.05f, k * 0.8f) : Grey(k);
            }

            case SurfaceKind.Plaster:
            {
                var n = Fbm(u, v, 8, 8, 5, 5);
                var stain = MathF.Max(0, Fbm(u, v, 2, 2, 9) - 0.55f) * 1.2f;
                var k = 0.8f + (0.18f * n) - stain;
                return (k, k * 0.98f, k * 0.93f);
            }

            case SurfaceKind.Tiles:
            {
                var tx = x % 64;
                var ty = y % 64;
                var grout = tx < 3 || ty < 3;
                var k = grout ? 0.45f : 0.88f + (0.1f * Rand(x / 64, y / 64, 7)) + (0.04f * Fbm(u, v, 16, 16, 8, 2));
                return Grey(k * Wear(u, v, 71));
            }

            case SurfaceKind.Brick:
            {
                const int rowH = 32;
                var row = y / rowH;
                var shift = row % 2 == 0 ? 0 : 32;
                var bx = (x + shift) % 64;
                var by = y % rowH;
                var mortar = bx < 4 || by < 4;
                var k = mortar ? 0.55f : 0.7f + (0.25f * Rand((x + shift) / 64, row, 13)) + (0.1f * Fbm(u, v, 32, 32, 4, 2));
                return mortar ? Grey(k) : (k, k * 0.82f, k * 0.75f);
            }

            case SurfaceKind.Carpet:
            {
                var k = 0.7f + (0.18f * Fbm(u, v, 64, 64, 21, 2)) + (0.12f * (Rand(x, y, 5) - 0.5f));
                return Grey(k);
            }

            case SurfaceKind.Metal:
            {
                var brushed = Fbm(u, v, 2, 64, 31, 3);
                var k = 0.72f + (0.2f * brushed) + (0.05f * (Rand(x, y, 9) - 0.5f));
                return Grey(k);
            }

            case SurfaceKind.Fabric:
            {
                var weave = ((x / 2) + (y / 2)) % 2 == 0 ? 1.0f : 0.88f;
                var k = weave * (0.8f + (0.15f * Fbm(u, v, 8, 8, 41, 3)));
                return Grey(k);
            }

            case SurfaceKind.Glass:
                return Grey(0.92f + (0.08f * Fbm(u, v, 4, 4, 51, 2)));
            default:
                return Grey(0.88f + (0.1f * Fbm(u, v, 16, 16, 41, 3)));
        }
    }

    // Dirt and wear over the whole tile: broad dark stains and fine pale scuffs, so the eye finds
    // no one spot that repeats. Wraps at the edge like the rest of the pattern.
    private static float Wear(float u, float v, int seed)
    {
        var stain = MathF.Max(0f, Fbm(u, v, 3, 3, seed, 3) - 0.56f) * 1.6f;
        var scuff = MathF.Max(0f, Fbm(u, v, 24, 6, seed + 5, 2) - 0.7f) * 0.6f;
        return Math.Clamp(1f - stain + scuff, 0.55f, 1.1f);
    }

    // The midpoint in 8-bit fixed point, rounded: a bilinear lookup halfway between two texels.
    private static int Half(int a, int b) => a + ((((b - a) * 128) + 128) >> 8);

    private static (float, float, float) Grey(float k) => (k, k, k);

    // Boards standing along v, each one length from end to end, with long streaks of grain that
    // bend round a knot here and there: joinery, not the staggered joints of masonry.
    private static (float, float, float) Boards(float u, float v)
    {
        const int boards = 4;
        const int seed = 23;
        var pu = u * boards;
        var board = (int)pu;
        var across = pu - board;
        var tone = 0.78f + (0.22f * Rand(board, 1, seed));

        // A knot per board, somewhere along it; the grain swerves round it.
        var knotV = Rand(board, 2, seed);
        var knotU = 0.3f + (0.4f * Rand(board, 3, seed));
        var dv = v - knotV;
        dv -= MathF.Round(dv);
        var du = across - knotU;
        var knotDist = MathF.Sqrt((du * du * 4f) + (dv * dv * 36f));
        var swirl = 0.12f * MathF.Exp(-knotDist * 6f) * MathF.Sign(du);

        var wobble = 0.16f * (Fbm(u, v, 4, 2, seed + board, 3) - 0.5f);
        var lines = (across + wobble + swirl) * 6f;
        var streak = 0.5f + (0.5f * MathF.Sin((lines + (3f * Rand(board, 4, seed))) * MathF.Tau));
        var fine = Fbm(u, v, 64, 4, seed + 7, 3);
        var k = tone * (0.56f + (0.34f * streak * streak * streak) + (0.2f * fine));
        k *= 1f - (0.45f * MathF.Exp(-knotDist * 18f));

        // A dark gap between boards, with a lighter worn edge beside it.
        var gap = MathF.Min(across, 1f - across) * Size / boards;
        if (gap < 1.5f)
        {
            k *= 0.3f;
        }
        else if (gap < 4f)
        {
            k *= 1.08f;
        }

        // Warm, so the tint reads as timber.
        return (k * 1.08f, k * 0.96f, k * 0.82f);
    }

    private static float Planks(float u, float v, int seed, int planks)
    {
        var pv = v * planks;
        var plank = (int)pv;
        var across = pv - plank;
        var joint = Rand(plank, 7, seed);
        var along = u + joint;
        var segment = (int)MathF.Floor(along * 2);
        var tint = 0.8f + (0.3f * Rand(plank, segment, seed + 3));
        var grain = Fbm(along - MathF.Floor(along), v, 4, 64, seed + plank, 3);
        var rings = 0.5f + (0.5f * MathF.Sin(((across * 3) + (grain * 6) + (Rand(plank, segment, seed) * 10)) * 3.1f));
        var k = tint * (0.72f + (0.18f * rings) + (0.22f * grain));
        var seam = MathF.Min(across, 1 - across) * Size / planks;
        if (seam < 1.2f)
        {
            k *= 0.35f;
        }

        var endSeam = MathF.Abs((along * 2) - MathF.Round(along * 2)) * Size / 2;
        if (endSeam < 1.0f)
        {
            k *= 0.45f;
        }

        return k;
    }

    private static uint Hash(int x, int y, int seed)
    {
        var h = (uint)((x * 374761393) + (y * 668265263) + (seed * 144665));
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }

    private static float Rand(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / 16777215f;

    // Value noise on a lattice that wraps at the texture edge, so the texture tiles.
    private static float Noise(float x, float y, int periodX, int periodY, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - (2 * fx));
        fy = fy * fy * (3 - (2 * fy));
        int xa = Mod(x0, periodX), xb = Mod(x0 + 1, periodX), ya = Mod(y0, periodY), yb = Mod(y0 + 1, periodY);
        float a = Rand(xa, ya, seed), b = Rand(xb, ya, seed), c = Rand(xa, yb, seed), d = Rand(xb, yb, seed);
        return a + ((b - a) * fx) + ((c - a) * fy) + ((a - b - c + d) * fx * fy);
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;

    private static float Fbm(float u, float v, int px, int py, int seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            sum += Noise(u * px, v * py, px, py, seed + (o * 31)) * amp;
            norm += amp;
            amp *= 0.5f;
            px *= 2;
            py *= 2;
        }

        return sum / norm;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f), 0, 255);
}
