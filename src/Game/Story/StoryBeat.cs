namespace HouseEscape.Game.Story;

/// <summary>
/// One beat of the story: its task's objective and line, how it completes, what its task holds,
/// the bot's goal, and how a game resumed at this beat finds the house.
/// </summary>
public sealed record StoryBeat
{
    public required int Index { get; init; }

    /// <summary>The banner's text.</summary>
    public required string Objective { get; init; }

    /// <summary>What the dialogue box types.</summary>
    public required string Line { get; init; }

    public required BeatCompletion Completes { get; init; }

    /// <summary>Scaled seconds after the level loads before a <see cref="BeatCompletion.TimedCheck"/> can complete the beat.</summary>
    public float CheckSeconds { get; init; }

    public BeatTrigger? Trigger { get; init; }

    public BeatProp Prop { get; init; }

    public required BotGoal Bot { get; init; }

    /// <summary>No banner while this beat is shown (the short circuit carries it).</summary>
    public bool QuietBanner { get; init; }

    /// <summary>The beat's task leaves play once its line is closed.</summary>
    public bool PutAwayAfterLine { get; init; }

    /// <summary>A game at this beat starts on the porch with the main door standing open.</summary>
    public bool StartsOnPorch { get; init; }

    /// <summary>A game resumed at this beat finds the main door locked.</summary>
    public bool MainDoorLocked { get; init; }

    /// <summary>A game resumed at this beat finds the lights already dead.</summary>
    public bool LightsOut { get; init; }
}
