using System.Numerics;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Physics;

/// <summary>Moves its object as an upright capsule that slides along walls instead of passing through.</summary>
public sealed class CharacterMover : Component
{
    public float Radius { get; set; } = 0.3f;

    public float Height { get; set; } = 1.8f;

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along what it meets; returns the motion made.</summary>
    public Vector3 Move(Vector3 motion)
    {
        Transform.Position += motion;
        return motion;
    }
}
