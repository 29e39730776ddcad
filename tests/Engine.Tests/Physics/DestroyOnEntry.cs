using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;

namespace HouseEscape.Engine.Tests.Physics;

/// <summary>Destroys whatever enters its trigger, at once.</summary>
public sealed class DestroyOnEntry : Component
{
    protected override void OnTriggerEntered(Collider other) => World.DestroyNow(other.SceneObject);
}
