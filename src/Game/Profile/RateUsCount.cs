namespace HouseEscape.Game.Profile;

/// <summary>How many times a rate-us checker was enabled in this run of the app; shared by every checker, never stored.</summary>
public sealed class RateUsCount
{
    public int rateUsCount;
}
