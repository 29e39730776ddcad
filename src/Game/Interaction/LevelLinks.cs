using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Level;

namespace HouseEscape.Game.Interaction;

/// <summary>The props' null-safe way into the level controller and the sound board.</summary>
internal static class LevelLinks
{
    public static GameManager? Manager => Component.Alive(GameManager.instance) ? GameManager.instance : null;

    public static TaskManager? Tasks => Manager?.taskManager is { } t && Component.Alive(t) ? t : null;

    public static Door? MainDoor => Manager?.mainDoor?.GetComponent<Door>();

    public static void Play(string clipName)
    {
        if (Component.Alive(AudioManager.Instance))
        {
            AudioManager.Instance!.Play(clipName);
        }
    }

    /// <summary>Plays a clip heard from a place in the house.</summary>
    public static void PlayAt(string clipName, Vector3 position)
    {
        if (Component.Alive(AudioManager.Instance))
        {
            AudioManager.Instance!.PlayAt(clipName, position);
        }
    }

    public static void ShowNotification(string message, float displayTime)
    {
        var banner = Manager?.notificationManager;
        if (banner is not null && Component.Alive(banner))
        {
            banner.ShowNotification(message, displayTime);
        }
    }
}
