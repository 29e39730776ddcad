namespace HouseEscape.Services.Review;

/// <summary>How the desktop review sheet behaves: like the store's, it shows only so often.</summary>
public sealed class InAppReviewSettings
{
    /// <summary>Sheets shown at most per period; further launches complete without showing one. 0 never shows.</summary>
    public int SheetsPerPeriod { get; set; } = 3;

    public double PeriodDays { get; set; } = 30;

    /// <summary>Makes every review request fail, as on a device without the store.</summary>
    public bool FailRequests { get; set; }
}
