namespace HouseEscape.Engine.Rendering;

/// <summary>Procedural texture drawn on a surface, tinted by the renderer's colour.</summary>
public enum SurfaceKind
{
    Plain,
    Wood,
    Floorboards,
    Wallpaper,
    Plaster,
    Tiles,
    Brick,
    Carpet,
    Metal,
    Fabric,
    Glass,
}
