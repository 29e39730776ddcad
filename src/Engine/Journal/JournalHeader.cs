namespace HouseEscape.Engine.Journal;

/// <summary>What a journal says about the run it holds, and the files the run read at its start.</summary>
public sealed class JournalHeader
{
    public string GameVersion { get; set; } = "";

    public string Commit { get; set; } = "";

    /// <summary>The command line the run was started with.</summary>
    public IReadOnlyList<string> Options { get; set; } = [];

    public int Seed { get; set; }

    public string Platform { get; set; } = "";

    /// <summary>"headless" or "window".</summary>
    public string Host { get; set; } = "";

    /// <summary>The real clock's reading when the world was made, in UTC ticks.</summary>
    public long StartUtcTicks { get; set; }

    /// <summary>Frames between state hashes.</summary>
    public int HashInterval { get; set; } = 60;

    /// <summary>Data-folder files as they were when the run began (the store, the position, the settings, the deployment settings).</summary>
    public Dictionary<string, byte[]> StartFiles { get; set; } = new(StringComparer.Ordinal);
}
