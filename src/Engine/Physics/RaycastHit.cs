/*
 * Holds one ray hit by value and finds its scene object through the collider.
 */
using System.Numerics;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Physics;

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
}
