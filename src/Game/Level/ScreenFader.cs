using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Level;

/// <summary>The escape ending: fade to black, the message bounces in, continue wipes the store.</summary>
public sealed class ScreenFader : Component
{
    public Image? fadeImage;

    public TextLabel? messageText;

    public Button? continueButton;

    public float fadeDuration = 1.0f;

    public float textAnimationDuration = 0.5f;

    public void SetImageAlpha(float alpha) => throw new NotImplementedException();

    public void StartFadeAndShowText(string message) => throw new NotImplementedException();

    public void ShowText(string message) => throw new NotImplementedException();

    public void OnContinueButtonPressed() => throw new NotImplementedException();
}
