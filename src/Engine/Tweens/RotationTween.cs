using System.Numerics;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Tweens;

/// <summary>Turns a world or local rotation to a target, the shorter way round.</summary>
internal sealed class RotationTween : Tween
{
    private readonly Transform transform;
    private readonly bool local;
    private readonly Quaternion to;
    private Quaternion from;
    private Quaternion toShort;

    public RotationTween(Transform transform, Vector3 eulerDegrees, bool local, float duration)
        : base(transform.SceneObject.World.Tweens, transform.SceneObject, duration)
    {
        this.transform = transform;
        this.local = local;
        to = EulerAngles.ToQuaternion(eulerDegrees);
    }

    protected internal override void Begin()
    {
        from = local ? transform.LocalRotation : transform.Rotation;

        // q and -q are the same rotation; pick the one on the near side so the turn is under 180 degrees.
        toShort = Quaternion.Dot(from, to) < 0f ? Quaternion.Negate(to) : to;
    }

    protected internal override void Apply(float easedProgress)
    {
        var q = easedProgress >= 1f ? to : easedProgress <= 0f ? from : Quaternion.Slerp(from, toShort, easedProgress);
        if (local)
        {
            transform.LocalRotation = q;
        }
        else
        {
            transform.Rotation = q;
        }
    }
}
