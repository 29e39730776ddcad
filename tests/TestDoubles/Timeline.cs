namespace HouseEscape.TestDoubles;

/// <summary>One ordered record of what the fakes were asked, shared between them so a test can check the order across services.</summary>
public sealed class Timeline
{
    private readonly List<string> entries = new();

    public IReadOnlyList<string> Entries => entries;

    public void Add(string entry) => entries.Add(entry);

    public int Count(string entry) => entries.Count(e => e == entry);

    public int IndexOf(string entry) => entries.IndexOf(entry);
}
