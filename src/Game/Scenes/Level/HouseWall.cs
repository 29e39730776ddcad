using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Game.Scenes.Level;

/// <summary>
/// A straight wall: along X at z = <see cref="At"/> (or along Z at x = <see cref="At"/>) from
/// <see cref="From"/> to <see cref="To"/>, with its door and window openings.
/// </summary>
public sealed record HouseWall(string Name, bool AlongX, float At, float From, float To, Color Color, SurfaceKind Surface, params WallOpening[] Openings);
