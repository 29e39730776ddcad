using System.Numerics;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Rendering;

/// <summary>
/// A perspective view from its object along its forward (+Z of its rotation; +X right, +Y up).
/// Screen points are pixels, origin bottom-left, y up; depth is world units along the forward.
/// </summary>
public sealed class Camera : Component
{
    private const float DefaultFieldOfView = 60f;
    private const int FallbackWidth = 1280;
    private const int FallbackHeight = 720;

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = DefaultFieldOfView;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 100f;

    public Vector3 Position => Transform.Position;

    public Vector3 Forward => Transform.Forward;

    public Vector3 Right => Transform.Right;

    public Vector3 Up => Transform.Up;

    /// <summary>Width over height of the screen; a window with no size counts as 16:9.</summary>
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>The field of view actually used: a value outside (0, 180) degrees falls back to 60.</summary>
    public float EffectiveFieldOfView => float.IsFinite(FieldOfView) && FieldOfView > 0.01f && FieldOfView < 179.9f ? FieldOfView : DefaultFieldOfView;

    private bool HasScreenSize => World.Screen.Width > 0 && World.Screen.Height > 0;

    private int PixelWidth => HasScreenSize ? World.Screen.Width : FallbackWidth;

    private int PixelHeight => HasScreenSize ? World.Screen.Height : FallbackHeight;

    private float TanHalfFov => MathF.Tan(EffectiveFieldOfView * (MathF.PI / 360f));

    /// <summary>The world point at screen (x, y) pixels and depth z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var rotation = Transform.Rotation;
        var tan = TanHalfFov;
        var ndcX = (2f * screen.X / PixelWidth) - 1f;
        var ndcY = (2f * screen.Y / PixelHeight) - 1f;
        var local = new Vector3(ndcX * tan * Aspect * screen.Z, ndcY * tan * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, rotation);
    }

    /// <summary>
    /// Screen (x, y) pixels and depth in front of the camera of a world point. A point behind the
    /// camera has a negative depth; a point in the camera's own plane is treated as just in front.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        var depth = local.Z;
        var divisor = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var tan = TanHalfFov;
        var ndcX = local.X / (divisor * tan * Aspect);
        var ndcY = local.Y / (divisor * tan);
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, depth);
    }

    /// <summary>The unit direction from the camera's position through a screen point.</summary>
    public Vector3 ScreenPointToRayDirection(Vector2 screen)
    {
        var through = ScreenToWorldPoint(new Vector3(screen, 1f)) - Transform.Position;
        var length = through.Length();
        return length > 1e-12f && float.IsFinite(length) ? through / length : Forward;
    }
}
