using System.Numerics;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.UI;

/// <summary>
/// A UI rectangle placed against its parent rectangle: anchors (0..1 of the parent), pivot
/// (0..1 of itself), anchored position (pivot from the anchor point, UI units, y up) and size delta
/// (size beyond the anchors' span).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Size in UI units once laid out in the parent.</summary>
    public Vector2 Size => throw new NotImplementedException();

    /// <summary>The rectangle on the screen in pixels: X, Y of the bottom-left corner, Z width, W height.</summary>
    public Vector4 ScreenRect => throw new NotImplementedException();

    /// <summary>Centre of the rectangle on the screen in pixels (origin bottom-left).</summary>
    public Vector2 ScreenCenter => throw new NotImplementedException();

    /// <summary>Fills the parent.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }
}
