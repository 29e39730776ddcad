namespace HouseEscape.Engine.Journal;

/// <summary>The journal file's fixed parts: its magic, its format version, its record kinds.</summary>
public static class JournalFormat
{
    /// <summary>"HEJRNL" then a format version byte, uncompressed; the records follow, deflated.</summary>
    public static ReadOnlySpan<byte> Magic => "HEJRNL"u8;

    public const byte Version = 1;

    public const string Extension = ".hej";

    internal const byte HeaderRecord = 1;
    internal const byte FrameRecord = 2;
    internal const byte HashRecord = 3;
    internal const byte EndRecord = 4;

    /// <summary>A named answer of an outside service, after the frame it came in.</summary>
    internal const byte AnswerRecord = 5;

    /// <summary>The files of the data folder a run reads at its start, kept in its journal.</summary>
    public static readonly string[] StartFileNames = ["preferences.json", "player_position.json", "settings.json", "deployment.json", "store-reviews.jsonl"];
}
