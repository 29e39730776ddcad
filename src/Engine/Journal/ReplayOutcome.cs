namespace HouseEscape.Engine.Journal;

/// <summary>How a replay ended.</summary>
public enum ReplayOutcome
{
    /// <summary>Still playing.</summary>
    Running,

    /// <summary>Every frame played and every hash matched.</summary>
    Finished,

    /// <summary>Stopped at the frame asked for.</summary>
    ReachedUntil,

    /// <summary>A state hash differed from the recorded one.</summary>
    Diverged,
}
