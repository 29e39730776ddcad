/*
 * Stores placement relative to the parent and derives world values by going up the parent chain.
 * Setters end in Touch, which raises Version here and on the descendants; LocalToWorld rebuilds
 * its matrix when its remembered version differs, and BoxCollider checks its cached box the same
 * way. The parent is not stored but read from the scene object, so a change of parent needs a
 * Touch as well.
 */
using System.Numerics;

namespace HouseEscape.Engine.Objects;

/// <summary>A scene object's placement: local position, rotation and scale under its parent.</summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world;
    // Versions count up from 0: -1 means the world matrix was never worked out.
    private int worldVersion = -1;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Bumped on every change here or above, so renderers and physics can cache.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalised so that LocalMatrix gets a pure rotation, with no scale slipping in from a
        // quaternion that is not of unit length.
        set { localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Objects.EulerAngles.FromQuaternion(localRotation);
        set => LocalRotation = Objects.EulerAngles.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get => Parent is { } p ? Vector3.Transform(localPosition, p.LocalToWorld) : localPosition;
        set
        {
            // With an unscaled, unrotated parent at x = 10, a world x of 12 is stored as 2. A
            // parent flattened to zero scale has no inverse, and then the world value is stored as
            // the local one.
            if (Parent is { } p && Matrix4x4.Invert(p.LocalToWorld, out var inv))
            {
                LocalPosition = Vector3.Transform(value, inv);
            }
            else
            {
                LocalPosition = value;
            }
        }
    }

    public Quaternion Rotation
    {
        // Concatenate applies its first argument first: the local turn, then the parent's.
        get => Parent is { } p ? Quaternion.Normalize(Quaternion.Concatenate(localRotation, p.Rotation)) : localRotation;
        set
        {
            // Takes the parent's turn off again, so that the getter's concatenation gives back the
            // value set.
            LocalRotation = Parent is { } p
                ? Quaternion.Concatenate(value, Quaternion.Inverse(p.Rotation))
                : value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Objects.EulerAngles.FromQuaternion(Rotation);
        set => Rotation = Objects.EulerAngles.ToQuaternion(value);
    }

    /// <summary>Scale composed with the parents' (ignores shear from rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * localScale : localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// With row vectors the leftmost matrix acts first: scale, turn, move. At scale 2, unrotated
    /// and at x = 5, the local point x = 1 lands on 7.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Row-vector matrix: Vector3.Transform(local, LocalToWorld) gives the world point.</summary>
    /// <remarks>Kept until <see cref="Version"/> moves: the renderer asks for it several times a frame for every piece.</remarks>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldVersion != Version)
            {
                // Asking the parent refreshes stale ancestors on the way. Comparing the own
                // version is enough, since a Touch above raises it too.
                world = Parent is { } p ? LocalMatrix * p.LocalToWorld : LocalMatrix;
                worldVersion = Version;
            }

            return world;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>
    /// Rotation only: scale and position are left out, so the length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>
    /// The two are independent, so their order is free; each assignment touches the whole subtree.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 worldTarget) =>
        Rotation = Objects.EulerAngles.LookRotation(worldTarget - Position, Vector3.UnitY);

    internal void Touch()
    {
        // Raised before physics is told, so a box asked for from then on is seen as outdated.
        Version++;
        if (SceneObject.ColliderCount != 0)
        {
            SceneObject.World.Physics.MarkMoved(SceneObject);
        }

        var children = SceneObject.ChildList;
        // Descendants' world placement includes this one, so their versions must rise too; each
        // also reports its own colliders.
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Transform.Touch();
        }
    }
}
