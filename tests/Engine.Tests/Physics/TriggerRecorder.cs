using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Physics;

namespace HouseEscape.Engine.Tests.Physics;

/// <summary>Remembers every collider that entered (or was entered by) its object.</summary>
public sealed class TriggerRecorder : Component
{
    public List<Collider> Entries { get; } = new();

    protected override void OnTriggerEntered(Collider other) => Entries.Add(other);
}
