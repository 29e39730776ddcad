namespace HouseEscape.Game.Story;

/// <summary>
/// The story's tasks by name: each one's index in the level's task list. The task manager's
/// index rules, the level controller's timed checks, the main door, the level scene with its
/// resume rules and the autoplay bot all read these, so the story's order is written once.
/// </summary>
public static class StoryTasks
{
    /// <summary>Walking in slams the front door behind the player; closing the line completes it.</summary>
    public const int Entrance = 0;

    /// <summary>The living room; the first timed check completes it.</summary>
    public const int LivingRoom = 1;

    /// <summary>The short circuit and the torch it brings out; no banner is shown while it is on show.</summary>
    public const int Torch = 2;

    /// <summary>The breaker box; closing its line completes it.</summary>
    public const int Breaker = 3;

    /// <summary>After the lights are back; the second timed check completes it.</summary>
    public const int AfterBreaker = 4;

    /// <summary>The radio; closing its line completes it, and the main door waits for that completion.</summary>
    public const int Radio = 5;

    /// <summary>The front door, tried and found locked: the main door completes it.</summary>
    public const int MainDoor = 6;

    /// <summary>The key to the front door; taking it completes the task.</summary>
    public const int Key = 7;

    /// <summary>The way out; closing its line starts the escape ending.</summary>
    public const int WayOut = 8;

    /// <summary>How many tasks the story has.</summary>
    public const int Count = 9;

    /// <summary>Scaled seconds after the level loads before the first timed check can complete <see cref="LivingRoom"/>.</summary>
    public const float LivingRoomSeconds = 15f;

    /// <summary>The same for <see cref="AfterBreaker"/>.</summary>
    public const float AfterBreakerSeconds = 20f;
}
