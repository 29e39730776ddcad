namespace HouseEscape.Services.Analytics;

/// <summary>What the collector made of one batch.</summary>
internal enum CollectorAnswer
{
    /// <summary>Taken (stored, or known already): the lines are done with.</summary>
    Taken,

    /// <summary>The body is over its limit: send fewer lines at a time.</summary>
    TooLarge,

    /// <summary>Refused as it stands (a 4xx other than the ones below): sending it again unchanged cannot help.</summary>
    Refused,

    /// <summary>It wants a token, or another one: kept and tried again later.</summary>
    Unauthorized,

    /// <summary>No answer, or a server error: kept and tried again later.</summary>
    Failed,
}
