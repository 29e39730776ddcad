namespace HouseEscape.Engine.UI;

/// <summary>
/// While its object is shown, names <see cref="Target"/> as the button a freed pointer is put over
/// (see <see cref="UiSystem.PointerHome"/>): a menu opened from play leaves the cursor on its harmless choice.
/// </summary>
public sealed class PointerHomeButton : Objects.Component
{
    public Button? Target { get; set; }

    protected override void OnEnabled() => World.Ui.PointerHome = Target;

    protected override void OnDisabled()
    {
        if (ReferenceEquals(World.Ui.PointerHome, Target))
        {
            World.Ui.PointerHome = null;
        }
    }
}
