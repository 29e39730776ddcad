using System.Numerics;

namespace HouseEscape.Game.Story;

/// <summary>
/// Where the autoplay bot goes for a beat: to <see cref="Stand"/> through the waypoint
/// <see cref="Via"/>, then, when <see cref="UsesProp"/>, faces the beat's prop and presses
/// interact once the prop is in play. Until then it waits where it is, or walks to the stand
/// under <see cref="WaitLabel"/> when one is given.
/// </summary>
public readonly record struct BotGoal(string Label, Vector3 Stand, string Via, bool UsesProp = false, string? WaitLabel = null);
