using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.UI;

/// <summary>Something drawn in a UI rectangle on the same object.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Takes the pointer: a raycast target on top hides what is below it from clicks.</summary>
    public bool RaycastTarget { get; set; } = true;
}
