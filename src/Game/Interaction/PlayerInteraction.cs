using System.Numerics;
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

    // Made once so registering the click handler allocates nothing later.
    private Action? pressHandler;
    private bool warnedNoCamera;

    protected override void OnFirstFrame()
    {
        pressHandler ??= OnInteractButtonPressed;
        interactButton?.OnClick.AddListener(pressHandler);
    }

    protected override void OnFrame() => CheckForInteractable();

    public void CheckForInteractable()
    {
        if (playerCamera is null || !Alive(playerCamera))
        {
            if (!warnedNoCamera)
            {
                warnedNoCamera = true;
                Log.Warning("PlayerInteraction has no camera; nothing can be aimed at.");
            }

            ClearInteractable();
            return;
        }

        // The crosshair's own position is its pivot; with no crosshair, aim through the middle of the screen.
        var aim = uiImage is not null && Alive(uiImage)
            ? PivotOnScreen(uiImage)
            : new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f);
        var origin = playerCamera.ScreenToWorldPoint(new Vector3(aim.X, aim.Y, playerCamera.NearClip));
        var direction = Vector3.Normalize(playerCamera.Forward);

        if (World.Physics.Raycast(origin, direction, interactionRange, out var hit))
        {
            var hitObject = hit.SceneObject;
            var prop = hitObject.GetComponent<IInteractable>();
            currentInteractableObject = hitObject;
            if (prop is not null)
            {
                currentInteractable = prop;
                interactButtonUI?.SetActive(true);
                if (interactButtonText is not null)
                {
                    interactButtonText.SceneObject.SetActive(true);

                    // The props hand back fixed strings, so this stays free of garbage.
                    interactButtonText.Text = prop.GetInteractText();
                }

                return;
            }
        }

        ClearInteractable();
    }

    public void OnInteractButtonPressed() => currentInteractable?.Interact();

    private static Vector2 PivotOnScreen(RectTransform rect)
    {
        var r = rect.ScreenRect;
        var pivot = rect.Pivot;
        return new Vector2(r.X + (r.Z * pivot.X), r.Y + (r.W * pivot.Y));
    }

    private void ClearInteractable()
    {
        currentInteractable = null;
        interactButtonUI?.SetActive(false);
        interactButtonText?.SceneObject.SetActive(false);
    }
}
