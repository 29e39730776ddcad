/*
 * Flips an open flag on each frame that reports an interact press and tweens the object's local
 * rotation to match, so children swing with it.
 */
using System.Numerics;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Tweens;

namespace HouseEscape.Desktop.Demo;

/// <summary>A door on its hinge that swings open or shut on the interact key.</summary>
internal sealed class DemoDoor : Component
{
    public float openAngle = -100f;
    public float duration = 0.8f;

    private bool open;
    private Tween? swing;

    public bool IsOpen => open;

    protected override void OnFrame()
    {
        if (!World.Input.WasPressed(InputAction.Interact))
        {
            return;
        }

        open = !open;
        // A press in mid-swing stops the running tween first, so the old one cannot fight the new
        // over the rotation.
        swing?.Kill();
        swing = Transform.TweenLocalRotation(new Vector3(0f, open ? openAngle : 0f, 0f), duration).SetEase(Ease.InOutQuad);
        World.Log.Info(open ? "Demo door opened." : "Demo door closed.");
    }
}
