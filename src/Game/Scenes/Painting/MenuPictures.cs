/*
 * Paints a 64x64 padlock icon on first read and shares that one Picture afterwards. Each pixel is
 * tested against the shapes and written at most once, so pixels outside them, and in the keyhole,
 * keep the new array's zero alpha and stay transparent.
 */
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Scenes.Painting;

/// <summary>The menu's small icons, painted in code once per process.</summary>
public static class MenuPictures
{
    public const int LockSize = 64;

    private static readonly Lazy<Picture> LockPicture = new(PaintLock);

    /// <summary>A padlock: a shackle over a body with a keyhole, on a clear ground.</summary>
    public static Picture Lock => LockPicture.Value;

    private static Picture PaintLock()
    {
        var px = new byte[LockSize * LockSize * 4];

        // Rows run top to bottom in the picture.
        for (var y = 0; y < LockSize; y++)
        {
            for (var x = 0; x < LockSize; x++)
            {
                // Pixel columns run 0 to 63, so 31.5 is the exact middle and the lock comes out
                // symmetrical.
                var dx = x - 31.5f;
                var dy = y - 26f;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                // The ring runs on to row 30, past the body's top at row 28, so no gap opens
                // between them; the body wins where they overlap.
                var shackle = y <= 30 && r >= 12f && r <= 18f;
                var body = x >= 10 && x <= 53 && y >= 28 && y <= 58;
                var keyhole = (MathF.Abs(x - 31.5f) <= 3f && y >= 40 && y <= 50) || (((x - 31.5f) * (x - 31.5f)) + ((y - 40f) * (y - 40f)) <= 25f);
                if (body && !keyhole)
                {
                    // Darkens from 200 at row 28 to 140 at row 58, so the cast cannot wrap.
                    var shade = (byte)(200 - ((y - 28) * 2));
                    Set(px, x, y, shade, (byte)(shade * 0.82f), (byte)(shade * 0.35f), 255);
                }
                else if (shackle)
                {
                    Set(px, x, y, 190, 190, 200, 255);
                }
            }
        }

        return new Picture("Lock", LockSize, LockSize, px);
    }

    private static void Set(byte[] px, int x, int y, byte r, byte g, byte b, byte a)
    {
        var i = ((y * LockSize) + x) * 4;
        px[i] = r;
        px[i + 1] = g;
        px[i + 2] = b;
        px[i + 3] = a;
    }
}
