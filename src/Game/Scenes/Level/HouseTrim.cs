using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Game.Scenes.Level;

/// <summary>
/// The joinery that follows the walls: skirting boards along them, frames round the doorways
/// and windows with a sill inside, and a ceiling rose above each lamp. Worked out from the walls
/// and lamps so it moves with them; none of it is solid (it stands a few centimetres proud of a
/// wall the player already stops at).
/// </summary>
public static class HouseTrim
{
    public const float SkirtingHeight = 0.12f;
    private const float SkirtingDepth = 0.025f;
    private const float FrameWidth = 0.07f;
    private const float FrameDepth = 0.03f;
    private const float SillDepth = 0.12f;

    private static readonly Color Skirting = new(0.8f, 0.76f, 0.68f);
    private static readonly Color Frame = new(0.72f, 0.68f, 0.6f);
    private static readonly Color Rose = new(0.7f, 0.68f, 0.64f);

    public static IReadOnlyList<HouseBox> For(IReadOnlyList<HouseWall> walls, IReadOnlyList<HouseLamp> lamps)
    {
        var boxes = new List<HouseBox>();
        foreach (var w in walls)
        {
            foreach (var side in Sides(w))
            {
                AddSkirting(boxes, w, side);
                AddFrames(boxes, w, side);
            }
        }

        foreach (var lamp in lamps)
        {
            boxes.Add(new(lamp.Name + "Rose", new Vector3(lamp.Position.X, HouseBuilder.WallHeight - 0.015f, lamp.Position.Z), new Vector3(0.62f, 0.03f, 0.62f), Rose, SurfaceKind.Plaster, Solid: false));
        }

        return boxes;
    }

    /// <summary>Which faces of a wall are trimmed: +1 and -1 along its normal; outer walls only inside, bar a door's frame.</summary>
    private static int[] Sides(HouseWall w)
    {
        var centre = w.AlongX ? 6.5f : 0f;
        var outer = w.AlongX ? w.At is <= 0f or >= 13f : w.At is <= -8f or >= 8f;
        return outer ? [w.At < centre ? 1 : -1] : [1, -1];
    }

    private static void AddSkirting(List<HouseBox> boxes, HouseWall w, int side)
    {
        var cursor = w.From;
        var n = 0;
        foreach (var o in w.Openings.Where(o => !o.IsWindow).OrderBy(o => o.Start).Append(new WallOpening(w.To, w.To, 0f, 0f, false)))
        {
            if (o.Start - cursor > 0.05f)
            {
                boxes.Add(OnWall(w, side, $"Skirting{Tag(side)}{n++}", (cursor + o.Start) / 2f, SkirtingHeight / 2f, o.Start - cursor, SkirtingHeight, SkirtingDepth, Skirting, SurfaceKind.Wood));
            }

            cursor = o.End;
        }
    }

    private static void AddFrames(List<HouseBox> boxes, HouseWall w, int side)
    {
        var n = 0;
        foreach (var o in w.Openings)
        {
            var tag = $"Frame{Tag(side)}{n++}";
            var height = o.Top - o.Bottom;
            var mid = (o.Start + o.End) / 2f;
            var span = o.End - o.Start + (2f * FrameWidth);
            boxes.Add(OnWall(w, side, tag + "A", o.Start - (FrameWidth / 2f), o.Bottom + (height / 2f), FrameWidth, height, FrameDepth, Frame, SurfaceKind.Wood));
            boxes.Add(OnWall(w, side, tag + "B", o.End + (FrameWidth / 2f), o.Bottom + (height / 2f), FrameWidth, height, FrameDepth, Frame, SurfaceKind.Wood));
            boxes.Add(OnWall(w, side, tag + "Head", mid, o.Top + (FrameWidth / 2f), span, FrameWidth, FrameDepth, Frame, SurfaceKind.Wood));
            if (o.IsWindow)
            {
                boxes.Add(OnWall(w, side, tag + "Sill", mid, o.Bottom - 0.02f, span + 0.06f, 0.04f, SillDepth, Frame, SurfaceKind.Wood));
            }
        }

        // A door's frame shows on the outside of an outer wall too (the front door from the porch).
        if (Sides(w).Length == 1)
        {
            var outside = -side;
            foreach (var o in w.Openings.Where(o => !o.IsWindow))
            {
                var tag = $"Frame{Tag(outside)}{n++}";
                var mid = (o.Start + o.End) / 2f;
                boxes.Add(OnWall(w, outside, tag + "A", o.Start - (FrameWidth / 2f), o.Top / 2f, FrameWidth, o.Top, FrameDepth, Frame, SurfaceKind.Wood));
                boxes.Add(OnWall(w, outside, tag + "B", o.End + (FrameWidth / 2f), o.Top / 2f, FrameWidth, o.Top, FrameDepth, Frame, SurfaceKind.Wood));
                boxes.Add(OnWall(w, outside, tag + "Head", mid, o.Top + (FrameWidth / 2f), o.End - o.Start + (2f * FrameWidth), FrameWidth, FrameDepth, Frame, SurfaceKind.Wood));
            }
        }
    }

    private static string Tag(int side) => side > 0 ? "P" : "N";

    /// <summary>A box against one face of a wall: <paramref name="along"/> the wall, standing <paramref name="depth"/> proud of it.</summary>
    internal static HouseBox OnWall(HouseWall w, int side, string part, float along, float y, float length, float height, float depth, Color color, SurfaceKind surface)
    {
        var off = w.At + (side * ((HouseBuilder.WallThickness / 2f) + (depth / 2f)));
        var centre = w.AlongX ? new Vector3(along, y, off) : new Vector3(off, y, along);
        var size = w.AlongX ? new Vector3(length, height, depth) : new Vector3(depth, height, length);
        return new(w.Name + "_" + part, centre, size, color, surface, Solid: false);
    }
}
