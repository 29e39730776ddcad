namespace HouseEscape.Engine.Journal;

/// <summary>A file that is not a journal this game can replay; the message says why, for the player.</summary>
public sealed class JournalException : Exception
{
    public JournalException()
    {
    }

    public JournalException(string message)
        : base(message)
    {
    }

    public JournalException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
