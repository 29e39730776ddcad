using System.Numerics;

namespace HouseEscape.Game.Scenes.Level;

/// <summary>A ceiling lamp: where its bulb hangs and how far its light reaches.</summary>
public readonly record struct HouseLamp(string Name, Vector3 Position, float Range);
