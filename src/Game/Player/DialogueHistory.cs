using HouseEscape.Engine;

namespace HouseEscape.Game.Player;

/// <summary>The dialogue lines seen so far in this run, oldest first, for the story log.</summary>
public sealed class DialogueHistory
{
    /// <summary>Lines kept; older ones drop off.</summary>
    public const int Capacity = 40;

    private readonly List<string> lines = new();

    public IReadOnlyList<string> Lines => lines;

    public static DialogueHistory Of(World world) => world.State.Get<DialogueHistory>();

    /// <summary>Adds a line; the same line shown again in a row (a trigger walked into twice) is kept once.</summary>
    public void Add(string line)
    {
        if (string.IsNullOrWhiteSpace(line) || (lines.Count > 0 && lines[^1] == line))
        {
            return;
        }

        if (lines.Count == Capacity)
        {
            lines.RemoveAt(0);
        }

        lines.Add(line);
    }

    /// <summary>The latest lines, newest last, as one text.</summary>
    public string Latest(int count)
    {
        var from = Math.Max(0, lines.Count - count);
        return lines.Count == 0 ? "Nothing yet." : string.Join("\n\n", lines.Skip(from));
    }
}
