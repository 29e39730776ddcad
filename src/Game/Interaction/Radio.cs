using HouseEscape.Engine.Audio;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.Interaction;

/// <summary>The radio: its music stops, the dialogue opens and the main door slams shut and locks.</summary>
public sealed class Radio : Component, IInteractable
{
    public string GetInteractText() => "Music Player";

    public void Interact()
    {
        LevelLinks.Play(World, "MusicPlayer");
        GetComponent<AudioSource>()?.Stop();
        LevelLinks.Tasks(World)?.ShowConversation();
        var door = LevelLinks.MainDoor(World);
        if (door is not null)
        {
            door.locked = true;
            door.SnapShut();
        }
    }
}
