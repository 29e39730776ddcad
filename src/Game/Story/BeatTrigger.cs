using System.Numerics;

namespace HouseEscape.Game.Story;

/// <summary>
/// The volume under a beat's task that types its line when the player walks in; the entrance's
/// slams the main door first.
/// </summary>
public readonly record struct BeatTrigger(string Name, Vector3 Center, Vector3 Size, bool SlamsMainDoor = false);
