using System.Numerics;
using HouseEscape.Engine;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.UI;

namespace HouseEscape.Desktop.Demo;

/// <summary>Plays the demo room: opens the door, toggles the torch, clicks the lights button, then stops.</summary>
public sealed class DemoAutoplay : IFrameDriver
{
    private const int LastFrame = 150;
    private int frame;

    public bool IsFinished { get; private set; }

    public void BeforeFrame(World world)
    {
        frame++;
        var input = world.Input;
        switch (frame)
        {
            case 20:
                input.Press(InputAction.Interact);
                break;
            case 60:
                input.Press(InputAction.Torch);
                break;
            case 90:
            case 91:
                // Press on the button, release on the next frame: a click.
                var button = world.Scenes.ActiveScene?.Find("LightsButton")?.GetComponent<RectTransform>();
                if (button is not null)
                {
                    input.SetPointer(button.ScreenCenter, frame == 90);
                }

                break;
            case LastFrame:
                world.Log.Info("Autoplay finished.");
                IsFinished = true;
                break;
        }

        if (frame < LastFrame)
        {
            input.Move = new Vector2(0f, frame < 50 ? 0.5f : 0f);
        }
    }
}
