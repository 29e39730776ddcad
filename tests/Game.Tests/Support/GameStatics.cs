using HouseEscape.Game.FrontEnd;
using HouseEscape.Game.Level;

namespace HouseEscape.Game.Tests.Support;

/// <summary>The game's process-wide state, put back as a fresh launch has it.</summary>
internal static class GameStatics
{
    /// <summary>Accessors left over from an earlier test's world would block registration.</summary>
    public static void Reset()
    {
        GameManager.instance = null;
        AudioManager.Instance = null;
        LoadingScreen.once = true;
    }
}
