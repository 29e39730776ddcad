using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Tests.Core;

/// <summary>Game code may give its own methods the lifecycle names with other parameters.</summary>
public sealed class OverloadedCallbacks : Component
{
    public int Frames { get; private set; }

    public void OnFrame(int times) => Frames += times;

    public void OnAppPaused(string reason) => Frames += reason.Length;

    protected override void OnFrame() => Frames++;
}
