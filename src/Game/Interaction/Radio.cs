using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.Interaction;

/// <summary>The radio: its music stops, the dialogue opens and the main door slams shut and locks.</summary>
public sealed class Radio : Component, IInteractable
{
    public string GetInteractText() => "Music Player";

    public void Interact()
    {
        LevelLinks.Play("MusicPlayer");
        GetComponent<AudioSource>()?.Stop();
        LevelLinks.Tasks?.ShowConversation();
        var door = LevelLinks.MainDoor;
        if (door is not null)
        {
            door.locked = true;
            door.SnapShut();
        }
    }
}
