using System.Numerics;

namespace HouseEscape.Game.Scenes.Ui;

/// <summary>Where a UI rectangle sits in its parent: anchors, pivot, anchored position, size delta.</summary>
public readonly record struct UiLayout(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>Anchored at one point of the parent (0..1 each way), pivot at the same point.</summary>
    public static UiLayout At(float anchorX, float anchorY, float x, float y, float width, float height) =>
        new(new(anchorX, anchorY), new(anchorX, anchorY), new(anchorX, anchorY), new(x, y), new(width, height));

    public static UiLayout Center(float x, float y, float width, float height) => At(0.5f, 0.5f, x, y, width, height);

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public static UiLayout Fill(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new((left - right) / 2f, (bottom - top) / 2f), new(-(left + right), -(bottom + top)));

    /// <summary>Spans the anchors' box (fractions of the parent).</summary>
    public static UiLayout Span(float minX, float minY, float maxX, float maxY) =>
        new(new(minX, minY), new(maxX, maxY), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
}
