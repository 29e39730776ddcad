using System.Numerics;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.UI;

/// <summary>
/// A touch area for on-screen move pads and look areas. It takes the pointer like a raycast
/// target (a button drawn on top of it wins) and, while the press that began in it is held,
/// reports how far the pointer moved.
/// </summary>
public sealed class PointerArea : Component
{
    private Vector2 lastPosition;

    public bool IsHeld { get; private set; }

    /// <summary>Pointer movement this frame in pixels, while held.</summary>
    public Vector2 DragDelta { get; private set; }

    /// <summary>Pointer position minus the press point in pixels, while held.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Where the press began, in screen pixels.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Its rectangle in screen pixels (X, Y bottom-left corner, Z width, W height).</summary>
    public Vector4 ScreenRect => RectTransform.ScreenRectOf(SceneObject);

    protected override void OnDisabled()
    {
        Release();
    }

    internal void Press(Vector2 position)
    {
        IsHeld = true;
        PressPosition = position;
        lastPosition = position;
        DragDelta = Vector2.Zero;
        Offset = Vector2.Zero;
    }

    internal void Drag(Vector2 position)
    {
        DragDelta = position - lastPosition;
        Offset = position - PressPosition;
        lastPosition = position;
    }

    internal void Release()
    {
        IsHeld = false;
        DragDelta = Vector2.Zero;
        Offset = Vector2.Zero;
    }
}
