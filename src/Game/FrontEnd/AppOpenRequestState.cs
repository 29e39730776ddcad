namespace HouseEscape.Game.FrontEnd;

/// <summary>Whether this run of the app still has its one app-open request to make; shared by every loading screen.</summary>
public sealed class AppOpenRequestState
{
    public bool once = true;
}
