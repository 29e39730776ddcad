namespace HouseEscape.FrameHarness;

/// <summary>What one run of a program gave: its frame figures (when it printed them), wall time and peak resident memory.</summary>
internal sealed record Measured(double MedianMs, double P99Ms, double WallSeconds, double PeakMiB);
