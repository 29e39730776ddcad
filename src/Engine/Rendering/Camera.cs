using System.Numerics;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Rendering;

/// <summary>A perspective view from its object along its forward. Screen points are pixels, origin bottom-left.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 100f;

    public Vector3 Forward => Transform.Forward;

    public float Aspect => World.Screen.Height > 0 ? World.Screen.Width / (float)World.Screen.Height : 16f / 9f;

    /// <summary>The world point at screen (x, y) pixels and depth z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => throw new NotImplementedException();

    /// <summary>Screen (x, y) pixels and depth in front of the camera of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => throw new NotImplementedException();
}
