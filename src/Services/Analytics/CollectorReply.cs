namespace HouseEscape.Services.Analytics;

/// <summary>The collector's answer to one batch and, on a failure, how long it asked to be left alone.</summary>
internal readonly record struct CollectorReply(CollectorAnswer Answer, TimeSpan? RetryAfter);
