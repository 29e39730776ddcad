namespace HouseEscape.Game.Interaction;

/// <summary>A prop the player can act on: a caption for the interact button and an action.</summary>
public interface IInteractable
{
    string GetInteractText();

    void Interact();
}
