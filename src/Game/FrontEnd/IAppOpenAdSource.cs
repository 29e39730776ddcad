namespace HouseEscape.Game.FrontEnd;

/// <summary>
/// Whatever can show an app-open ad. The ad service joins the run's live
/// <c>Instances&lt;IAppOpenAdSource&gt;</c>; the loading screen asks the newest, and with none
/// live nothing is shown.
/// </summary>
public interface IAppOpenAdSource
{
    /// <summary>Shows an app-open ad if one is loaded, otherwise starts loading one.</summary>
    void ShowAppOpen();
}
