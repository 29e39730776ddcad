using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Rendering;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Interaction;

/// <summary>Casts a ray through the crosshair every frame and offers the prop it finds on the interact button.</summary>
public sealed class PlayerInteraction : Component
{
    public float interactionRange = 3.0f;

    public RectTransform? uiImage;

    public Camera? playerCamera;

    public SceneObject? interactButtonUI;

    public TextLabel? interactButtonText;

    public Button? interactButton;

    public IInteractable? currentInteractable;

    public SceneObject? currentInteractableObject;

    public void CheckForInteractable() => throw new NotImplementedException();

    public void OnInteractButtonPressed() => throw new NotImplementedException();
}
