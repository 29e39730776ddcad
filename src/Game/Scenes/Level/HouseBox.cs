using System.Numerics;
using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Rendering;

namespace HouseEscape.Game.Scenes.Level;

/// <summary>
/// A static box of the house by centre and size: a floor, a fence, a piece of furniture. Solid
/// unless told otherwise; an undrawn one is only a collider (round a table drawn from its parts).
/// </summary>
public readonly record struct HouseBox(string Name, Vector3 Center, Vector3 Size, Color Color, SurfaceKind Surface, bool Solid = true, bool Drawn = true);
