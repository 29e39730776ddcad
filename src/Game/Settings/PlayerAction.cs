namespace HouseEscape.Game.Settings;

/// <summary>What a key can be bound to.</summary>
public enum PlayerAction
{
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    Sprint,
    Interact,
    Next,
    Torch,
    Objective,
    Pause,
}
