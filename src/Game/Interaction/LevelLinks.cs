/*
 * Looks up the level controller and sound board afresh from the world on each call and stores
 * neither, so props follow a controller that has been replaced. A missing link yields null or no
 * action.
 */
using HouseEscape.Engine;
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Level;

namespace HouseEscape.Game.Interaction;

/// <summary>The props' null-safe way into their world's level controller and sound board.</summary>
internal static class LevelLinks
{
    public static GameManager? Manager(World world) => GameManager.Of(world);

    public static TaskManager? Tasks(World world) => Manager(world)?.taskManager is { } t && Component.Alive(t) ? t : null;

    /// <summary>
    /// Null too when the mainDoor object carries no Door component.
    /// </summary>
    public static Door? MainDoor(World world) => Manager(world)?.mainDoor?.GetComponent<Door>();

    public static void Play(World world, string clipName) => AudioManager.Of(world)?.Play(clipName);

    public static void ShowNotification(World world, string message, float displayTime)
    {
        var banner = Manager(world)?.notificationManager;
        if (banner is not null && Component.Alive(banner))
        {
            banner.ShowNotification(message, displayTime);
        }
    }
}
