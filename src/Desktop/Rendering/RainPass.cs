using System.Numerics;
using System.Runtime.CompilerServices;
using HouseEscape.Engine.Rendering;
using Raylib_cs;

namespace HouseEscape.Desktop.Rendering;

/// <summary>
/// Rain as short falling streaks in each effect's box; every drop keeps its place and phase, so
/// nothing about a drop is stored. Drops are grouped by column, and a column hidden behind a wall is
/// skipped: from the porch most of the drops in view are behind the house, and each one drawn costs
/// the software rasteriser more than the test.
/// </summary>
internal sealed class RainPass
{
    public const int MaxDrops = 4000;

    private const int MaxNearLights = 16;

    private static readonly Vector3 StreakColor = new(170f, 185f, 210f);
    private const float StreakAlpha = 90f;

    private readonly Dictionary<RainEffect, RainColumns> columns = new(ReferenceEqualityComparer.Instance);

    /// <summary>Draws the live effects at <paramref name="time"/> seconds; call inside the 3D mode.</summary>
    /// <param name="view">Drops outside it are skipped: most of the rain is out of sight from indoors.</param>
    /// <param name="lights">Drops near a lamp or in the torch's beam catch its light.</param>
    /// <param name="occluders">Walls, floors and shut doors: a column wholly behind one is not drawn.</param>
    /// <param name="eye">Where the view is from, engine space.</param>
    /// <param name="clearance">As for <see cref="Occluders.HidesBox"/>.</param>
    public void Draw(IReadOnlyList<RainEffect> rain, float time, in ViewFrustum view, IReadOnlyList<Light> lights, Occluders occluders, Vector3 eye, float clearance)
    {
        // Effects come and go with scenes; the layouts are cheap to make again.
        if (columns.Count > rain.Count + 8)
        {
            columns.Clear();
        }

        Span<int> near = stackalloc int[MaxNearLights];
        Span<bool> shown = stackalloc bool[RainColumns.MaxBands];
        for (var i = 0; i < rain.Count; i++)
        {
            var effect = rain[i];
            if (!effect.IsLive)
            {
                continue;
            }

            var area = effect.Area;
            if (!float.IsFinite(area.X + area.Y + area.Z) || area.Y <= 0.01f)
            {
                continue;
            }

            var centre = effect.Transform.Position;
            var speed = float.IsFinite(effect.FallSpeed) ? Math.Max(0.1f, effect.FallSpeed) : 9f;
            var streak = new Vector3(0f, Math.Min(area.Y * 0.5f, speed * 0.04f), 0f);
            // Drops fall within the box; a streak reaches its own length above it.
            if (!view.Sees(centre, (area * 0.5f).Length() + streak.Y))
            {
                continue;
            }

            // Only the lamps whose reach touches this box can light its drops; usually none or one.
            var nearCount = LightsReaching(centre, (area * 0.5f) + new Vector3(0f, streak.Y, 0f), lights, near);
            var drops = Math.Clamp(effect.Drops, 0, MaxDrops);
            if (!columns.TryGetValue(effect, out var layout) || !layout.Fits(drops, area))
            {
                columns[effect] = layout = RainColumns.For(drops, area);
            }

            for (var c = 0; c < layout.Count; c++)
            {
                // A whole column out of view or behind one wall, as most are from the porch, takes
                // one test instead of one a band.
                layout.ColumnBounds(c, centre, streak.Y, out var low, out var high);
                if (!Shows(low, high, view, occluders, eye, clearance, ref layout.HiderOfColumn(c)))
                {
                    continue;
                }

                var any = false;
                for (var b = 0; b < layout.Bands; b++)
                {
                    layout.Bounds(c, b, centre, streak.Y, out var min, out var max);
                    shown[b] = Shows(min, max, view, occluders, eye, clearance, ref layout.HiderOf(c, b));
                    any |= shown[b];
                }

                if (any)
                {
                    DrawColumn(layout, c, shown, centre, area, streak, speed, time, view, lights, near[..Math.Max(0, nearCount)], nearCount < 0);
                }
            }
        }
    }

    // A box of rain that may show: in view and not wholly behind one wall.
    private static bool Shows(Vector3 min, Vector3 max, in ViewFrustum view, Occluders occluders, Vector3 eye, float clearance, ref int hider) =>
        view.Sees((min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f) && !occluders.HidesBox(eye, min, max, clearance, ref hider);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawColumn(RainColumns layout, int column, ReadOnlySpan<bool> shown, Vector3 centre, Vector3 area, Vector3 streak, float speed, float time, in ViewFrustum view, IReadOnlyList<Light> lights, ReadOnlySpan<int> near, bool allLights)
    {
        var half = streak * 0.5f;
        foreach (var d in layout.DropsIn(column))
        {
            var p = DropAt(d, centre, area, speed, time);
            if (!shown[layout.BandOf(p.Y, centre)] || !view.Sees(p + half, half.Y))
            {
                continue;
            }

            var (c, a) = Streak(allLights ? Glow(p + half, lights) : Glow(p + half, lights, near));
            Raylib.DrawLine3D(RaylibSpace.Point(p), RaylibSpace.Point(p + streak), new Raylib_cs.Color((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)a));
        }
    }

    /// <summary>The foot of drop <paramref name="drop"/>'s streak at <paramref name="time"/>: its place across the box is its own for good, its height falls and wraps.</summary>
    internal static Vector3 DropAt(int drop, Vector3 centre, Vector3 area, float speed, float time)
    {
        var hx = Hash01(drop, 1);
        var hz = Hash01(drop, 2);
        var phase = Hash01(drop, 3);
        var fall = (phase + (time * speed / area.Y)) % 1f;
        return centre + new Vector3((hx - 0.5f) * area.X, (0.5f - fall) * area.Y, (hz - 0.5f) * area.Z);
    }

    /// <summary>
    /// A streak's colour and opacity (0 to 255) under <paramref name="glow"/>: it takes on the
    /// light's hue as well as brightening, so drops by a warm lamp read as lit by it; added to the
    /// pale streak, the light would only have made it whiter.
    /// </summary>
    internal static (Vector3 Color, float Alpha) Streak(Vector3 glow)
    {
        var peak = Math.Max(glow.X, Math.Max(glow.Y, glow.Z));
        if (!(peak > 1e-3f) || !float.IsFinite(peak))
        {
            return (StreakColor, StreakAlpha);
        }

        var strength = Math.Min(1f, peak);
        var hue = Vector3.Clamp(glow / peak, Vector3.Zero, Vector3.One) * 255f;
        var color = Vector3.Lerp(StreakColor, hue, Math.Min(1f, strength * 1.6f));
        return (color, Math.Min(255f, StreakAlpha + (strength * 160f)));
    }

    /// <summary>The light the lit point lights and spotlights throw on a drop at <paramref name="p"/>, 0 to about 1 a channel.</summary>
    internal static Vector3 Glow(Vector3 p, IReadOnlyList<Light> lights)
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < lights.Count; i++)
        {
            sum += Catch(p, lights[i]);
        }

        return Vector3.Min(sum, Vector3.One);
    }

    /// <summary>As <see cref="Glow(Vector3, IReadOnlyList{Light})"/> from only the lights at <paramref name="which"/>.</summary>
    internal static Vector3 Glow(Vector3 p, IReadOnlyList<Light> lights, ReadOnlySpan<int> which)
    {
        var sum = Vector3.Zero;
        foreach (var i in which)
        {
            sum += Catch(p, lights[i]);
        }

        return Vector3.Min(sum, Vector3.One);
    }

    /// <summary>
    /// Fills <paramref name="near"/> with the indices of the lights whose range reaches the box
    /// round <paramref name="centre"/>; -1 when more reach than it holds (then every light counts).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static int LightsReaching(Vector3 centre, Vector3 halfSize, IReadOnlyList<Light> lights, Span<int> near)
    {
        var count = 0;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsLive || !(light.Intensity > 0f) || !(light.Range > 0f))
            {
                continue;
            }

            var at = light.Transform.Position;
            var closest = Vector3.Clamp(at, centre - halfSize, centre + halfSize);
            if (!(Vector3.DistanceSquared(at, closest) < light.Range * light.Range))
            {
                continue;
            }

            if (count == near.Length)
            {
                return -1;
            }

            near[count++] = i;
        }

        return count;
    }

    private static Vector3 Catch(Vector3 p, Light light)
    {
        if (!light.IsLive || !(light.Intensity > 0f) || !(light.Range > 0f))
        {
            return Vector3.Zero;
        }

        var to = p - light.Transform.Position;
        var d2 = to.LengthSquared();
        var r2 = light.Range * light.Range;
        if (d2 >= r2)
        {
            return Vector3.Zero;
        }

        // The same soft falloff as the surfaces get, a little stronger: a drop is a tiny mirror.
        var fall = 1f - (d2 / r2);
        fall *= fall;
        if (light.Kind == LightKind.Spot)
        {
            var cos = Vector3.Dot(to / MathF.Max(1e-4f, MathF.Sqrt(d2)), light.Transform.Forward);
            var outer = MathF.Cos(float.DegreesToRadians(Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f));
            if (cos <= outer)
            {
                return Vector3.Zero;
            }

            fall *= Math.Min(1f, (cos - outer) / MathF.Max(1e-3f, 1f - outer) * 3f);
        }

        return RaylibSpace.ToVector(light.Color) * (Math.Min(light.Intensity, 3f) * fall * 0.6f);
    }

    internal static float Hash01(int i, int salt)
    {
        var h = (uint)((i * 374761393) + (salt * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
