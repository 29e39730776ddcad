namespace HouseEscape.Game.Ads;

/// <summary>Something on screen that a timed ad break must not cover or steal a click from.</summary>
public interface IAdBreakBlocker
{
    /// <summary>True while it is up (a dialogue line, the banner, the ending, a loading screen, a placement's panel).</summary>
    bool BlocksAdBreak { get; }
}
