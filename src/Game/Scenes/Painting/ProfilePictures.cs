using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Scenes.Painting;

/// <summary>
/// The profile's pictures, painted in code once per process: six avatar faces (each with a ringed
/// "selected" version), eight flags of our own (plain tricolours and invented patterns), the stars
/// of the rate-us panel and a coin.
/// </summary>
public static class ProfilePictures
{
    public const int AvatarSize = 128;

    // Two clear pixels round the edge: a filtered picture scaled up blends its edge rows with the
    // opposite side's, which drew a seam across a ring that touched the border.
    private const float RingOuter = (AvatarSize / 2f) - 2f;
    private const float FaceRadius = RingOuter - 1f;
    public const int FlagWidth = 120;
    public const int FlagHeight = 80;
    public const int StarSize = 96;

    // Background, skin, hair, hair style (0 short, 1 long, 2 hood, 3 bun, 4 cap, 5 spiky).
    private static readonly (int Bg, int Skin, int Hair, int Style)[] Faces =
    [
        (0x2E4A62, 0xE8C39E, 0x3B2A1E, 0),
        (0x5A2E4F, 0xC68E64, 0x1C1410, 1),
        (0x2F5A3A, 0xF1D3B8, 0x6B6F78, 2),
        (0x6B3A22, 0x8D5A3B, 0x0F0B09, 3),
        (0x3D3D6B, 0xD9A77F, 0xB03A2E, 4),
        (0x4F5A2E, 0xF0CDAE, 0xD8B45A, 5),
    ];

    private static readonly Lazy<Picture[]> AvatarPictures = new(() => PaintAvatars(selected: false));
    private static readonly Lazy<Picture[]> SelectedAvatarPictures = new(() => PaintAvatars(selected: true));
    private static readonly Lazy<Picture[]> FlagPictures = new(PaintFlags);
    private static readonly Lazy<Picture> FilledStarPicture = new(() => PaintStar(filled: true));
    private static readonly Lazy<Picture> EmptyStarPicture = new(() => PaintStar(filled: false));
    private static readonly Lazy<Picture> CoinPicture = new(PaintCoin);
    private static readonly Lazy<Picture> AvatarHighlightPicture = new(PaintAvatarHighlight);
    private static readonly Lazy<Picture> FlagHighlightPicture = new(PaintFlagHighlight);
    private static readonly Lazy<Picture> LightEmptyStarPicture = new(PaintLightEmptyStar);

    public static int AvatarCount => Faces.Length;

    public static int FlagCount => 8;

    /// <summary>The avatars in panel order (a new array; the pictures are shared).</summary>
    public static Picture[] Avatars() => (Picture[])AvatarPictures.Value.Clone();

    public static Picture[] SelectedAvatars() => (Picture[])SelectedAvatarPictures.Value.Clone();

    public static Picture[] Flags() => (Picture[])FlagPictures.Value.Clone();

    public static Picture FilledStar => FilledStarPicture.Value;

    public static Picture EmptyStar => EmptyStarPicture.Value;

    public static Picture Coin => CoinPicture.Value;

    /// <summary>The gold ring around a chosen avatar; shown by tinting it opaque white, hidden at alpha 0.</summary>
    public static Picture AvatarHighlight => AvatarHighlightPicture.Value;

    /// <summary>The gold frame around a chosen flag; shown and hidden like the avatar's ring.</summary>
    public static Picture FlagHighlight => FlagHighlightPicture.Value;

    /// <summary>An empty star for light backgrounds.</summary>
    public static Picture LightEmptyStar => LightEmptyStarPicture.Value;

    private static Picture[] PaintAvatars(bool selected)
    {
        var all = new Picture[Faces.Length];
        for (var i = 0; i < Faces.Length; i++)
        {
            all[i] = PaintAvatar(i, selected);
        }

        return all;
    }

    private static Picture PaintAvatar(int index, bool selected)
    {
        var (bg, skin, hair, style) = Faces[index];
        const float c = AvatarSize / 2f;
        var p = new PicturePainter(AvatarSize, AvatarSize);
        p.FillCircle(c, c, FaceRadius, R(bg), G(bg), B(bg));

        // Shoulders, then the neck and head.
        p.FillEllipse(c, 128f, 46f, 30f, R(bg) / 2, G(bg) / 2, B(bg) / 2 + 30);
        p.FillRect(c - 9f, 78f, c + 9f, 100f, R(skin) - 25, G(skin) - 25, B(skin) - 25);
        if (style == 1)
        {
            p.FillEllipse(c, 66f, 34f, 40f, R(hair), G(hair), B(hair));
        }

        if (style == 2)
        {
            p.FillEllipse(c, 58f, 36f, 40f, R(hair), G(hair), B(hair));
        }

        p.FillEllipse(c, 58f, 25f, 30f, R(skin), G(skin), B(skin));

        switch (style)
        {
            case 0:
                p.FillEllipse(c, 36f, 26f, 12f, R(hair), G(hair), B(hair));
                break;
            case 1:
                p.FillEllipse(c, 34f, 27f, 13f, R(hair), G(hair), B(hair));
                break;
            case 3:
                p.FillCircle(c, 22f, 12f, R(hair), G(hair), B(hair));
                p.FillEllipse(c, 36f, 25f, 11f, R(hair), G(hair), B(hair));
                break;
            case 4:
                p.FillEllipse(c, 34f, 28f, 13f, R(hair), G(hair), B(hair));
                p.FillRect(c - 6f, 36f, c + 36f, 43f, R(hair) - 30, G(hair) - 10, B(hair) - 10);
                break;
            case 5:
                for (var k = -2; k <= 2; k++)
                {
                    var x = c + (k * 10f);
                    p.FillPolygon([x - 7f, 40f, x, 18f - (Math.Abs(k) * -3f), x + 7f, 40f], R(hair), G(hair), B(hair));
                }

                break;
        }

        // Eyes and a small smile.
        p.FillCircle(c - 9f, 58f, 3.2f, 25, 22, 30);
        p.FillCircle(c + 9f, 58f, 3.2f, 25, 22, 30);
        p.FillEllipse(c, 72f, 8f, 3f, 150, 70, 60);
        p.FillEllipse(c, 70.5f, 8f, 2.5f, R(skin), G(skin), B(skin));

        // The shoulders run on below the circle: cut them to it, as the picture's own square would not.
        p.ClipToCircle(c, c, FaceRadius);
        if (selected)
        {
            p.Ring(c, c, RingOuter - 7f, RingOuter, 240, 196, 70);
        }

        return p.ToPicture((selected ? "AvatarSelected" : "Avatar") + index);
    }

    private static Picture[] PaintFlags()
    {
        var all = new Picture[FlagCount];
        for (var i = 0; i < all.Length; i++)
        {
            all[i] = PaintFlag(i);
        }

        return all;
    }

    private static Picture PaintFlag(int index)
    {
        const float w = FlagWidth, h = FlagHeight;
        var p = new PicturePainter(FlagWidth, FlagHeight);
        switch (index)
        {
            case 0: // Vertical tricolour: teal, ivory, plum.
                p.FillRect(0, 0, w / 3f, h, 28, 120, 120);
                p.FillRect(w / 3f, 0, 2f * w / 3f, h, 236, 230, 210);
                p.FillRect(2f * w / 3f, 0, w, h, 110, 40, 90);
                break;
            case 1: // Horizontal tricolour: slate, amber, slate.
                p.FillRect(0, 0, w, h / 3f, 60, 70, 90);
                p.FillRect(0, h / 3f, w, 2f * h / 3f, 230, 160, 40);
                p.FillRect(0, 2f * h / 3f, w, h, 60, 70, 90);
                break;
            case 2: // Night sky: a moon over a dark field, a band of grass.
                p.FillRect(0, 0, w, h, 20, 28, 60);
                p.FillRect(0, h * 0.75f, w, h, 40, 90, 50);
                p.FillCircle(w * 0.68f, h * 0.36f, 15f, 235, 230, 200);
                p.FillCircle(w * 0.74f, h * 0.3f, 13f, 20, 28, 60);
                break;
            case 3: // Diagonal: moss below, sand above, a white seam.
                p.FillRect(0, 0, w, h, 214, 190, 140);
                p.FillPolygon([0, h, w, 0, w, h], 70, 100, 50);
                p.FillPolygon([0, h - 5f, w - 7f, 0, w, 0, 7f, h, 0, h], 245, 245, 240);
                break;
            case 4: // Offset cross, rust on grey.
                p.FillRect(0, 0, w, h, 150, 156, 162);
                p.FillRect(w * 0.3f, 0, (w * 0.3f) + 14f, h, 170, 70, 40);
                p.FillRect(0, (h / 2f) - 7f, w, (h / 2f) + 7f, 170, 70, 40);
                break;
            case 5: // A key-shaped emblem on wine red, for the house's locked door.
                p.FillRect(0, 0, w, h, 120, 30, 45);
                p.Ring(w * 0.34f, h / 2f, 7f, 15f, 240, 200, 90);
                p.FillRect(w * 0.34f + 14f, (h / 2f) - 3.5f, w * 0.8f, (h / 2f) + 3.5f, 240, 200, 90);
                p.FillRect(w * 0.72f, h / 2f, w * 0.77f, (h / 2f) + 14f, 240, 200, 90);
                p.FillRect(w * 0.62f, h / 2f, w * 0.67f, (h / 2f) + 10f, 240, 200, 90);
                break;
            case 6: // Chevron: violet point into bands of mint and cream.
                p.FillRect(0, 0, w, h / 2f, 150, 210, 180);
                p.FillRect(0, h / 2f, w, h, 240, 232, 205);
                p.FillPolygon([0, 0, w * 0.42f, h / 2f, 0, h], 90, 50, 140);
                break;
            default: // Candle: a flame on charcoal with an orange border.
                p.FillRect(0, 0, w, h, 230, 120, 30);
                p.FillRect(5f, 5f, w - 5f, h - 5f, 35, 35, 40);
                p.FillRect((w / 2f) - 7f, h * 0.45f, (w / 2f) + 7f, h - 14f, 235, 225, 200);
                p.FillEllipse(w / 2f, h * 0.33f, 6f, 11f, 250, 180, 60);
                break;
        }

        return p.ToPicture("Flag" + index);
    }

    private static Picture PaintStar(bool filled)
    {
        var p = new PicturePainter(StarSize, StarSize);
        const float c = StarSize / 2f;
        if (filled)
        {
            p.FillPolygon(PicturePainter.StarPoints(c, c + 3f, 45f, 19f), 200, 130, 20);
            p.FillPolygon(PicturePainter.StarPoints(c, c + 3f, 38f, 16f), 250, 200, 60);
        }
        else
        {
            p.FillPolygon(PicturePainter.StarPoints(c, c + 3f, 45f, 19f), 120, 120, 130);
            p.FillPolygon(PicturePainter.StarPoints(c, c + 3f, 37f, 15.5f), 40, 40, 48);
        }

        return p.ToPicture(filled ? "StarFilled" : "StarEmpty");
    }

    private static Picture PaintCoin()
    {
        var p = new PicturePainter(64, 64);
        p.FillCircle(32f, 32f, 30f, 180, 120, 20);
        p.FillCircle(32f, 32f, 25f, 240, 190, 60);
        p.Ring(32f, 32f, 17f, 20f, 200, 140, 30);
        p.FillRect(29f, 20f, 35f, 44f, 200, 140, 30);
        return p.ToPicture("Coin");
    }

    private static Picture PaintAvatarHighlight()
    {
        var p = new PicturePainter(AvatarSize, AvatarSize);
        p.Ring(AvatarSize / 2f, AvatarSize / 2f, RingOuter - 11f, RingOuter, 242, 196, 70);
        return p.ToPicture("AvatarHighlight");
    }

    private static Picture PaintFlagHighlight()
    {
        // Half the flag cell's size: a gold frame whose middle, where the flag sits, is left clear.
        var p = new PicturePainter(125, 90);
        p.FillRect(0, 0, 125, 90, 242, 196, 70);
        var frame = p.ToPicture("FlagHighlight");
        for (var y = 9; y < 81; y++)
        {
            for (var x = 9; x < 116; x++)
            {
                frame.Rgba[(((y * 125) + x) * 4) + 3] = 0;
            }
        }

        return frame;
    }

    private static Picture PaintLightEmptyStar()
    {
        var p = new PicturePainter(StarSize, StarSize);
        const float c = StarSize / 2f;
        p.FillPolygon(PicturePainter.StarPoints(c, c + 3f, 45f, 19f), 150, 150, 160);
        p.FillPolygon(PicturePainter.StarPoints(c, c + 3f, 38f, 16f), 225, 225, 232);
        return p.ToPicture("StarEmptyLight");
    }

    private static int R(int rgb) => Math.Clamp((rgb >> 16) & 0xFF, 0, 255);

    private static int G(int rgb) => (rgb >> 8) & 0xFF;

    private static int B(int rgb) => rgb & 0xFF;
}
