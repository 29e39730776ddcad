using HouseEscape.Engine;

namespace HouseEscape.Game;

/// <summary>
/// Who holds the game still, and why: the one place where the game's "set the time scale" steps
/// become holds on the world's time. Each holder freezes under its own name and lifts only its
/// own, so no one's "back to 1" ends a freeze someone else is in:
/// <list type="bullet">
/// <item>the pause menu: 0 on pause holds; 1 on resume, restart or home lifts its hold;</item>
/// <item>the connectivity check: 0 while offline holds; 1 on every successful check lifts its own
/// hold only, so coming back online never ends the player's pause;</item>
/// <item>a full-screen ad holds while it is on screen (the ad network's, not the game's);</item>
/// <item>the ad placements' "1" steps at fixed points of their cycles map to nothing: the
/// placements never freeze the game, so they have no hold to lift, and lifting another's would
/// end a pause or the offline freeze under them.</item>
/// </list>
/// Game code asks <c>World.Time.IsHeld</c> whether the game is still; nothing pauses by writing the scale.
/// </summary>
public static class GameHolds
{
    public static void PauseMenu(World world, object menu, bool paused) => Set(world, menu, paused);

    public static void Offline(World world, object check, bool offline) => Set(world, check, offline);

    public static void FullScreenAd(World world, object network, bool shown) => Set(world, network, shown);

    private static void Set(World world, object owner, bool held)
    {
        if (held)
        {
            world.Time.Hold(owner);
        }
        else
        {
            world.Time.Release(owner);
        }
    }
}
