namespace HouseEscape.Services.Review;

/// <summary>One line of the review log: when a sheet was launched and what came of it.</summary>
public sealed class ReviewRecord
{
    public DateTimeOffset Time { get; set; }

    /// <summary>"rated", "dismissed" or "declined" (the quota was used up, no sheet shown).</summary>
    public string Outcome { get; set; } = "";

    /// <summary>1 to 5 when rated, else 0.</summary>
    public int Stars { get; set; }
}
