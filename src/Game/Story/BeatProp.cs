namespace HouseEscape.Game.Story;

/// <summary>The thing a beat's task holds: what the player uses, or the door the beat is about.</summary>
public enum BeatProp
{
    None,
    Torch,
    BreakerLever,
    Radio,
    MainDoor,
    Key,
}
