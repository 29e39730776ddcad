namespace HouseEscape.Services.Settings;

/// <summary>How the in-process house-ads network behaves: fill, latency, failures, start-up.</summary>
public sealed class HouseAdSettings
{
    /// <summary>Share of load requests that get an ad, 0..1.</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Share of load requests that fail with a network error (before fill is decided), 0..1.</summary>
    public double LoadFailureRate { get; set; }

    /// <summary>Share of show requests that fail to display, 0..1.</summary>
    public double DisplayFailureRate { get; set; }

    public double MinLoadLatencySeconds { get; set; } = 0.3;

    public double MaxLoadLatencySeconds { get; set; } = 1.2;

    /// <summary>Real seconds the network takes to report that it initialised.</summary>
    public double InitDelaySeconds { get; set; } = 0.5;

    /// <summary>The network never reports that it initialised (a stuck SDK).</summary>
    public bool InitNeverReports { get; set; }

    /// <summary>Seconds a rewarded ad must play before it pays the reward.</summary>
    public double RewardedSeconds { get; set; } = 15;

    /// <summary>Seconds before an interstitial or app-open ad can be closed.</summary>
    public double CloseDelaySeconds { get; set; } = 2;

    /// <summary>Seconds between two banner or medium-rectangle refreshes while shown; 0 turns refresh off.</summary>
    public double ViewRefreshSeconds { get; set; } = 30;

    /// <summary>Seed of the network's dice; 0 takes one from the clock.</summary>
    public int Seed { get; set; }
}
