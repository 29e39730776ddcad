namespace HouseEscape.Engine.Platform;

/// <summary>The window's drawable size in pixels. Screen points have their origin bottom-left, y up.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;
}
