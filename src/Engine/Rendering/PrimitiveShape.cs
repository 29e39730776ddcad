namespace HouseEscape.Engine.Rendering;

/// <summary>Unit primitives, centred on the object: box 1x1x1, plane 1x1 facing +Y, cylinder and sphere of diameter 1 (cylinder 1 high).</summary>
public enum PrimitiveShape
{
    Box,
    Plane,
    Cylinder,
    Sphere,
}
