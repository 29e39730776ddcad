namespace HouseEscape.Game.FrontEnd;

/// <summary>Whether this run of the app still has its one app-open request to make; shared by every loading screen.</summary>
public sealed class AppOpenRequestState
{
    /// <summary>True until the request is taken; never set back.</summary>
    public bool once { get; private set; } = true;

    /// <summary>True for the one caller that takes the request.</summary>
    public bool Take()
    {
        if (!once)
        {
            return false;
        }

        once = false;
        return true;
    }
}
