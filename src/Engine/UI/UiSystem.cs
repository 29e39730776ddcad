using System.Numerics;

namespace HouseEscape.Engine.UI;

/// <summary>Lays UI out against the screen and routes the pointer and hotkeys to buttons and fields.</summary>
public sealed class UiSystem
{
    private readonly World world;

    internal UiSystem(World world)
    {
        this.world = world;
    }

    /// <summary>The topmost interactable button under a screen point, if any (what a click there would press).</summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        _ = world;
        return null;
    }

    internal void ProcessInput()
    {
    }
}
