namespace HouseEscape.Game.Ads;

/// <summary>A component whose offer timer starts over whenever a full-screen ad is about to show.</summary>
public interface IAdsTimerReset
{
    void AdsTimerReset();
}
