namespace HouseEscape.Engine.Time;

/// <summary>When a wait, a delayed call, a timed destroy or a tween's end counts as reached.</summary>
public static class Deadline
{
    // Sums of float frame steps drift below the exact total: 900 steps of 1/60 s make
    // 14.99999 s. Within this margin a deadline counts as met, so that wait ends on frame 900.
    public const double Tolerance = 1e-5;

    public static bool Reached(double now, double deadline) => now + Tolerance >= deadline;
}
