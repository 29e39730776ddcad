namespace HouseEscape.Game.Story;

/// <summary>What moves the story on from a beat.</summary>
public enum BeatCompletion
{
    /// <summary>The beat's line is typed (by its trigger or its prop) and closing it completes the beat.</summary>
    LineClosed,

    /// <summary>A timed check after the level loads completes the beat if it is still on show.</summary>
    TimedCheck,

    /// <summary>Using the beat's prop completes it.</summary>
    PropUsed,

    /// <summary>Closing the beat's line starts the escape ending.</summary>
    Escape,
}
