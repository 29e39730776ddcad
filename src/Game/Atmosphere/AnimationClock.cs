using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Tweens;

namespace HouseEscape.Game.Atmosphere;

/// <summary>Swings a clock hand between its rest rotation and -10 degrees about Z, for ever.</summary>
public sealed class AnimationClock : Component
{
    protected override void OnFirstFrame()
    {
        Transform.TweenLocalRotation(new Vector3(0f, 0f, -10f), 0.5f).SetLoops(-1, LoopMode.Yoyo);
    }
}
