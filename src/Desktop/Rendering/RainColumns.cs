using System.Numerics;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// The drops of one rain box grouped by the column they fall in. A drop keeps its place across
/// the box for good and only falls, so a column's box holds its drops at every moment: a column
/// wholly behind a wall is skipped with all its drops, without testing each one. Columns are cut
/// into bands of height too, as the rain reaches higher than a wall: a drop is skipped when the
/// band it is falling through is hidden.
/// </summary>
internal sealed class RainColumns
{
    /// <summary>About how wide a column is, metres: narrow enough to hide behind a wall, wide enough to be few.</summary>
    public const float Width = 2f;

    /// <summary>About how tall a band of a column is, metres.</summary>
    public const float BandHeight = 2f;

    /// <summary>The most bands a column is cut into.</summary>
    public const int MaxBands = 8;

    // A hair wider than the cells so rounding never leaves a drop outside its cell.
    private const float Pad = 1e-3f;

    // Drop indices column after column; column c's run is order[start[c]..start[c + 1]].
    private readonly int[] order;
    private readonly int[] start;
    // For each band of each column, and for each whole column, the occluder that hid it last frame, or -1.
    private readonly int[] hiders;
    private readonly int[] columnHiders;

    private RainColumns(int drops, Vector3 area, int across, int deep, int bands)
    {
        Drops = drops;
        Area = area;
        Across = across;
        Deep = deep;
        Bands = bands;
        var count = across * deep;
        start = new int[count + 1];
        order = new int[drops];
        var column = new int[drops];
        for (var d = 0; d < drops; d++)
        {
            column[d] = ColumnOf(d);
            start[column[d] + 1]++;
        }

        for (var c = 0; c < count; c++)
        {
            start[c + 1] += start[c];
        }

        hiders = new int[count * bands];
        Array.Fill(hiders, -1);
        columnHiders = new int[count];
        Array.Fill(columnHiders, -1);
        var next = (int[])start.Clone();
        for (var d = 0; d < drops; d++)
        {
            order[next[column[d]]++] = d;
        }
    }

    public int Drops { get; }

    public Vector3 Area { get; }

    /// <summary>Columns along x.</summary>
    public int Across { get; }

    /// <summary>Columns along z.</summary>
    public int Deep { get; }

    public int Count => Across * Deep;

    /// <summary>Bands each column is cut into, bottom to top.</summary>
    public int Bands { get; }

    /// <summary>Columns for <paramref name="drops"/> drops in a box of <paramref name="area"/> (finite, positive height).</summary>
    public static RainColumns For(int drops, Vector3 area)
    {
        static int Split(float size) => Math.Clamp((int)MathF.Ceiling(MathF.Abs(size) / Width), 1, 64);

        var bands = Math.Clamp((int)MathF.Ceiling(MathF.Abs(area.Y) / BandHeight), 1, MaxBands);
        return new RainColumns(Math.Max(0, drops), area, Split(area.X), Split(area.Z), bands);
    }

    public bool Fits(int drops, Vector3 area) => drops == Drops && area == Area;

    /// <summary>Where the occluder that last hid a band is kept, for the next frame's test to try first.</summary>
    public ref int HiderOf(int column, int band) => ref hiders[(column * Bands) + band];

    /// <summary>As <see cref="HiderOf"/>, for the whole column.</summary>
    public ref int HiderOfColumn(int column) => ref columnHiders[column];

    /// <summary>The world box the whole of column <paramref name="column"/> keeps its drops in: all its bands together.</summary>
    public void ColumnBounds(int column, Vector3 centre, float streakLength, out Vector3 min, out Vector3 max)
    {
        Bounds(column, 0, centre, streakLength, out min, out _);
        Bounds(column, Bands - 1, centre, streakLength, out _, out max);
    }

    /// <summary>The drops that fall in column <paramref name="column"/>.</summary>
    public ReadOnlySpan<int> DropsIn(int column) => order.AsSpan(start[column], start[column + 1] - start[column]);

    /// <summary>
    /// The world box band <paramref name="band"/> of column <paramref name="column"/> of the box
    /// round <paramref name="centre"/> keeps its drops in while they fall through it, streaks
    /// <paramref name="streakLength"/> long above each drop included.
    /// </summary>
    public void Bounds(int column, int band, Vector3 centre, float streakLength, out Vector3 min, out Vector3 max)
    {
        var cx = column % Across;
        var cz = column / Across;
        var x0 = centre.X + (((cx / (float)Across) - 0.5f) * Area.X);
        var x1 = centre.X + ((((cx + 1) / (float)Across) - 0.5f) * Area.X);
        var z0 = centre.Z + (((cz / (float)Deep) - 0.5f) * Area.Z);
        var z1 = centre.Z + ((((cz + 1) / (float)Deep) - 0.5f) * Area.Z);
        var bottom = centre.Y - (Area.Y * 0.5f);
        var y0 = bottom + (Area.Y * band / Bands);
        var y1 = bottom + (Area.Y * (band + 1) / Bands);
        min = new Vector3(MathF.Min(x0, x1) - Pad, y0 - Pad, MathF.Min(z0, z1) - Pad);
        max = new Vector3(MathF.Max(x0, x1) + Pad, y1 + streakLength + Pad, MathF.Max(z0, z1) + Pad);
    }

    /// <summary>The band a drop whose streak starts at height <paramref name="y"/> is falling through.</summary>
    public int BandOf(float y, Vector3 centre)
    {
        var t = (y - (centre.Y - (Area.Y * 0.5f))) / Area.Y;
        return float.IsFinite(t) ? Math.Clamp((int)(t * Bands), 0, Bands - 1) : 0;
    }

    private int ColumnOf(int drop)
    {
        var cx = Math.Min(Across - 1, (int)(RainPass.Hash01(drop, 1) * Across));
        var cz = Math.Min(Deep - 1, (int)(RainPass.Hash01(drop, 2) * Deep));
        return (cz * Across) + cx;
    }
}
