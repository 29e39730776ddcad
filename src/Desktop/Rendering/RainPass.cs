using System.Numerics;
using HouseEscape.Engine.Rendering;
using Raylib_cs;

namespace HouseEscape.Desktop.Rendering;

/// <summary>Rain as short falling streaks in each effect's box; every drop keeps its column and phase, so nothing is stored.</summary>
internal static class RainPass
{
    public const int MaxDrops = 4000;

    private static readonly Raylib_cs.Color StreakColor = new((byte)170, (byte)185, (byte)210, (byte)90);

    /// <summary>Draws the live effects at <paramref name="time"/> seconds; call inside the 3D mode.</summary>
    /// <param name="view">Drops outside it are skipped: most of the rain is out of sight from indoors.</param>
    public static void Draw(IReadOnlyList<RainEffect> rain, float time, in ViewFrustum view)
    {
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
            var half = streak * 0.5f;
            // Drops fall within the box; a streak reaches its own length above it.
            if (!view.Sees(centre, (area * 0.5f).Length() + streak.Y))
            {
                continue;
            }

            var drops = Math.Clamp(effect.Drops, 0, MaxDrops);
            for (var d = 0; d < drops; d++)
            {
                var hx = Hash01(d, 1);
                var hz = Hash01(d, 2);
                var phase = Hash01(d, 3);
                var fall = (phase + (time * speed / area.Y)) % 1f;
                var p = centre + new Vector3((hx - 0.5f) * area.X, (0.5f - fall) * area.Y, (hz - 0.5f) * area.Z);
                if (!view.Sees(p + half, half.Y))
                {
                    continue;
                }

                Raylib.DrawLine3D(RaylibSpace.Point(p), RaylibSpace.Point(p + streak), StreakColor);
            }
        }
    }

    internal static float Hash01(int i, int salt)
    {
        var h = (uint)((i * 374761393) + (salt * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
