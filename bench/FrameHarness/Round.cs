/*
 * Holds the measurements of one harness round and turns them into ratios, a table row and a
 * verdict. Median folds several rounds into a Round of the same shape, so Line and Verdict serve
 * both kinds. They differ in Ratios: null on a plain round, which computes ratios from its own
 * runs, and set on a median row. NaN stands for a missing figure; comparisons with it are false,
 * so a missing ratio reads as "not met".
 */
using System.Globalization;

namespace HouseEscape.FrameHarness;

/// <summary>One round's runs, and how it reads as ratios to the baseline.</summary>
internal sealed record Round(Measured BaseFrames, Measured Level, Measured BaseStart, Measured GameStart, Measured Autoplay, Measured Headless, Measured HeadlessSteady)
{
    /// <summary>
    /// The columns follow the interpolated string in Line, so change the two together.
    /// </summary>
    public const string Header =
        "round  | base med/p99 ms | level med/p99 ms | ratio med/p99 | autoplay med/p99 ms (ratio) | start base/game s (ratio) | peak base/game MiB (ratio) | headless frames/s 1,800 / 30,000 frames";

    /// <summary>
    /// Dividing doubles by zero gives infinity or NaN instead of throwing, and MedianOf drops both.
    /// </summary>
    public double MedianRatio => Level.MedianMs / BaseFrames.MedianMs;

    public double P99Ratio => Level.P99Ms / BaseFrames.P99Ms;

    public double StartRatio => GameStart.WallSeconds / BaseStart.WallSeconds;

    public double MemoryRatio => Level.PeakMiB / BaseFrames.PeakMiB;

    /// <summary>
    /// Work time only: a median of 0.010 ms gives 100,000 frames a second.
    /// </summary>
    public double HeadlessFramesPerSecond => 1000.0 / Headless.MedianMs;

    /// <summary>Past the JIT's warm-up: a short run's frames are mostly still in unoptimised code.</summary>
    public double HeadlessSteadyFramesPerSecond => 1000.0 / HeadlessSteady.MedianMs;

    /// <summary>Each figure's median over the rounds (ratios are taken per round first where they are printed).</summary>
    public static Round Median(IReadOnlyList<Round> rounds)
    {
        // The four medians are taken separately, so one result may combine figures from different
        // rounds.
        Measured Of(Func<Round, Measured> pick) => new(
            MedianOf(rounds.Select(r => pick(r).MedianMs)),
            MedianOf(rounds.Select(r => pick(r).P99Ms)),
            MedianOf(rounds.Select(r => pick(r).WallSeconds)),
            MedianOf(rounds.Select(r => pick(r).PeakMiB)));

        // A median of ratios is not the ratio of medians. Baselines of 1, 2, 3 ms with levels of
        // 3, 2, 6 ms give ratios 3, 1, 2 and a median of 2, while the medians alone give 3 / 2 =
        // 1.5.
        return new Round(Of(r => r.BaseFrames), Of(r => r.Level), Of(r => r.BaseStart), Of(r => r.GameStart), Of(r => r.Autoplay), Of(r => r.Headless), Of(r => r.HeadlessSteady))
        {
            Ratios = (
                MedianOf(rounds.Select(r => r.MedianRatio)),
                MedianOf(rounds.Select(r => r.P99Ratio)),
                MedianOf(rounds.Select(r => r.StartRatio)),
                MedianOf(rounds.Select(r => r.MemoryRatio))),
        };
    }

    /// <summary>Medians of the per-round ratios, set on a median row only.</summary>
    private (double Median, double P99, double Start, double Memory)? Ratios { get; init; }

    /// <summary>
    /// The autoplay ratios are not part of Ratios, so on a median row they are ratios of the
    /// medians shown.
    /// </summary>
    public string Line(string name)
    {
        var (median, p99, start, memory) = Ratios ?? (MedianRatio, P99Ratio, StartRatio, MemoryRatio);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{name,-6} | {BaseFrames.MedianMs,6:F3} / {BaseFrames.P99Ms,6:F3} | {Level.MedianMs,6:F3} / {Level.P99Ms,6:F3}  | {median,5:F2}x / {p99,5:F2}x | {Autoplay.MedianMs,6:F3} / {Autoplay.P99Ms,6:F3} ({Autoplay.MedianMs / BaseFrames.MedianMs:F2}x / {Autoplay.P99Ms / BaseFrames.P99Ms:F2}x) | {BaseStart.WallSeconds,5:F3} / {GameStart.WallSeconds,5:F3} ({start:F2}x) | {BaseFrames.PeakMiB,5:F0} / {Level.PeakMiB,5:F0} ({memory:F2}x) | {HeadlessFramesPerSecond,9:F0} / {HeadlessSteadyFramesPerSecond,9:F0}");
    }

    /// <summary>
    /// The headless goal is judged on the 1,800-frame run alone; the 30,000-frame figure is only
    /// printed.
    /// </summary>
    public string Verdict()
    {
        var (median, p99, start, memory) = Ratios ?? (MedianRatio, P99Ratio, StartRatio, MemoryRatio);
        return string.Join(
            Environment.NewLine,
            Goal("level median", median, 3.0, "x"),
            Goal("level p99", p99, 4.0, "x"),
            Goal("start to first frame", start, 2.0, "x"),
            Goal("peak memory", memory, 1.3, "x"),
            string.Create(CultureInfo.InvariantCulture, $"headless level: {HeadlessFramesPerSecond:F0} frames/s over 1,800 frames, {HeadlessSteadyFramesPerSecond:F0} over 30,000 (goal >= 100000) {(HeadlessFramesPerSecond >= 100_000 ? "met" : "not met")}"));
    }

    /// <summary>
    /// The limit is inclusive and tested before rounding: 3.004 against 3.0 prints as 3.00x but is
    /// not met.
    /// </summary>
    private static string Goal(string what, double ratio, double goal, string unit) =>
        string.Create(CultureInfo.InvariantCulture, $"{what}: {ratio:F2}{unit} the baseline (goal <= {goal:F1}{unit}) {(ratio <= goal ? "met" : "not met")}");

    /// <summary>
    /// Drops NaN and infinities first, so one missing figure does not spoil the rest. An even count
    /// averages the middle pair: 1, 2, 4, 9 gives 3. With nothing left the result is NaN.
    /// </summary>
    private static double MedianOf(IEnumerable<double> values)
    {
        var sorted = values.Where(double.IsFinite).Order().ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }

        var n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2.0;
    }
}
