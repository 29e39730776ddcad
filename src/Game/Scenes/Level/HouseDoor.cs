using System.Numerics;
using HouseEscape.Engine.Geometry;

namespace HouseEscape.Game.Scenes.Level;

/// <summary>A door by its hinge on the floor, its width and the two angles it swings between (degrees about the vertical).</summary>
public readonly record struct HouseDoor(string Name, Vector3 Hinge, float Width, float CloseAngle, float OpenAngle, Color Color);
