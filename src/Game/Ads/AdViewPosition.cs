namespace HouseEscape.Game.Ads;

/// <summary>Where an ad view (banner, medium rectangle) sits on the screen.</summary>
public enum AdViewPosition
{
    BottomCenter,
    TopRight,
}
