using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.UI;

/// <summary>Something drawn in a UI rectangle on the same object.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Takes the pointer: a raycast target on top hides what is below it from clicks.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Where it is drawn, in screen pixels (X, Y bottom-left corner, Z width, W height).</summary>
    public Vector4 ScreenRect => RectTransform.ScreenRectOf(SceneObject);

    internal static bool Contains(Vector4 rect, Vector2 point)
    {
        // Negative sizes (size delta bigger than the span) still name a rectangle.
        var x0 = Math.Min(rect.X, rect.X + rect.Z);
        var x1 = Math.Max(rect.X, rect.X + rect.Z);
        var y0 = Math.Min(rect.Y, rect.Y + rect.W);
        var y1 = Math.Max(rect.Y, rect.Y + rect.W);
        return point.X >= x0 && point.X <= x1 && point.Y >= y0 && point.Y <= y1;
    }
}
