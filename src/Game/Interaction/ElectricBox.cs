using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.Interaction;

/// <summary>The breaker box: brings the house lights back and opens the dialogue box; usable every time.</summary>
public sealed class ElectricBox : Component, IInteractable
{
    public const string LightsKey = "Lights";

    public string GetInteractText() => "Electric Box";

    public void Interact()
    {
        LevelLinks.Play(World, "Braker");
        LevelLinks.Manager(World)?.lights?.SetActive(true);
        World.Preferences.SetInt(LightsKey, 1);

        // Deferred so the dialogue opens after this action has returned.
        Invoke(nameof(ShowCoversation), 0f);
    }

    public void ShowCoversation() => LevelLinks.Tasks(World)?.ShowConversation();
}
