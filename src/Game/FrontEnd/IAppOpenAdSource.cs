namespace HouseEscape.Game.FrontEnd;

/// <summary>
/// Whatever can show an app-open ad. The ad service registers itself for it in the world's
/// registry; the loading screen asks the registry, and with none registered nothing is shown.
/// </summary>
public interface IAppOpenAdSource
{
    /// <summary>Shows an app-open ad if one is loaded, otherwise starts loading one.</summary>
    void ShowAppOpen();
}
