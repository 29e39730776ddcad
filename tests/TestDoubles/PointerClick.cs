using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.UI;

namespace HouseEscape.TestDoubles;

/// <summary>A player's click: the pointer pressed on a button's centre for a frame, then released.</summary>
public static class PointerClick
{
    /// <summary>Clicks <paramref name="button"/>; true when it is the button a click there reaches (nothing drawn over it).</summary>
    public static bool On(HeadlessHost host, Button button)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(button);
        var at = button.SceneObject.GetComponent<RectTransform>()!.ScreenCenter;
        var reached = ReferenceEquals(host.World.Ui.ButtonAt(at), button);
        host.World.Input.SetPointer(at, held: true);
        host.RunFrame();
        host.World.Input.SetPointer(at, held: false);
        host.RunFrame();
        return reached;
    }
}
