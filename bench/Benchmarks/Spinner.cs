using System.Numerics;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Benchmarks;

/// <summary>A component with a little per-frame work, like the game's ghost and probes.</summary>
public sealed class Spinner : Component
{
    private static readonly Quaternion Step = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);

    protected override void OnFrame()
    {
        Transform.LocalRotation = Transform.LocalRotation * Step;
        Transform.LocalPosition += new Vector3(0f, 0f, Time.DeltaTime);
    }
}
