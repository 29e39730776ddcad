using System.Numerics;
using System.Runtime.CompilerServices;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.UI;

/// <summary>
/// A UI rectangle placed against its parent rectangle: anchors (0..1 of the parent), pivot
/// (0..1 of itself), anchored position (pivot from the anchor point, UI units, y up) and size delta
/// (size beyond the anchors' span). The parent rectangle is the nearest ancestor's rectangle; on
/// the canvas's own object it is the canvas, so a rect there is the whole canvas.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = Finite(value, anchorMin);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = Finite(value, anchorMax);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = Finite(value, pivot);
    }

    /// <summary>Tweened by the game; a non-finite value is ignored so one bad step cannot lose the rect.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = Finite(value, anchoredPosition);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = Finite(value, sizeDelta);
    }

    /// <summary>Size in UI units once laid out in the parent.</summary>
    public Vector2 Size
    {
        get
        {
            LayoutObject(SceneObject, out _, out var size, out _);
            return size;
        }
    }

    /// <summary>The rectangle on the screen in pixels: X, Y of the bottom-left corner, Z width, W height.</summary>
    public Vector4 ScreenRect => ScreenRectOf(SceneObject);

    /// <summary>Centre of the rectangle on the screen in pixels (origin bottom-left).</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var r = ScreenRect;
            return new Vector2(r.X + (r.Z * 0.5f), r.Y + (r.W * 0.5f));
        }
    }

    /// <summary>Fills the parent.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>The pixel rectangle of any UI object; one without a rect fills its parent's.</summary>
    internal static Vector2 ScreenRectCenter(SceneObject obj)
    {
        var r = ScreenRectOf(obj);
        return new Vector2(r.X + (r.Z * 0.5f), r.Y + (r.W * 0.5f));
    }

    internal static Vector4 ScreenRectOf(SceneObject obj)
    {
        LayoutObject(obj, out var min, out var size, out var scale);
        return new Vector4(min.X * scale, min.Y * scale, size.X * scale, size.Y * scale);
    }

    /// <summary>Lays an object out in UI units of its canvas (origin at the canvas's bottom-left) and gives that canvas's scale.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void LayoutObject(SceneObject obj, out Vector2 min, out Vector2 size, out float scale)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is not null)
        {
            min = Vector2.Zero;
            scale = canvas.ScaleFactor;
            size = canvas.Size;
            return;
        }

        if (obj.Parent is { } parent)
        {
            LayoutObject(parent, out min, out size, out scale);
        }
        else
        {
            // Outside any canvas: screen pixels, unscaled.
            min = Vector2.Zero;
            size = new Vector2(Math.Max(1, obj.World.Screen.Width), Math.Max(1, obj.World.Screen.Height));
            scale = 1f;
        }

        var rect = obj.GetComponent<RectTransform>();
        rect?.Place(min, size, out min, out size);
    }

    private void Place(Vector2 parentMin, Vector2 parentSize, out Vector2 min, out Vector2 size)
    {
        var lowAnchor = parentMin + (anchorMin * parentSize);
        var highAnchor = parentMin + (anchorMax * parentSize);
        size = ((anchorMax - anchorMin) * parentSize) + sizeDelta;
        var reference = lowAnchor + ((highAnchor - lowAnchor) * pivot);
        min = reference + anchoredPosition - (pivot * size);
    }

    private static Vector2 Finite(Vector2 value, Vector2 previous) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : previous;
}
