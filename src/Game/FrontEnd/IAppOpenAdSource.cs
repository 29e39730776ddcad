namespace HouseEscape.Game.FrontEnd;

/// <summary>
/// Whatever can show an app-open ad. The ad service implements it on a live component; the
/// loading screen looks it up when it asks, and with none present nothing is shown.
/// </summary>
public interface IAppOpenAdSource
{
    /// <summary>Shows an app-open ad if one is loaded, otherwise starts loading one.</summary>
    void ShowAppOpen();
}
