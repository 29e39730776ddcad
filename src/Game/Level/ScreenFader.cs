using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Tweens;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Ads;
using HouseEscape.Game.Profile;

namespace HouseEscape.Game.Level;

/// <summary>The escape ending: fade to black, the message bounces in, continue wipes the store.</summary>
public sealed class ScreenFader : Component, IAdBreakBlocker
{
    public Image? fadeImage;

    public TextLabel? messageText;

    public Button? continueButton;

    public float fadeDuration = 1.0f;

    public float textAnimationDuration = 0.5f;

    /// <summary>The ending is fading in or on screen.</summary>
    public bool BlocksAdBreak => ending;

    private bool ending;

    public void SetImageAlpha(float alpha)
    {
        if (fadeImage is not null)
        {
            fadeImage.Color = fadeImage.Color.WithAlpha(alpha);
        }
    }

    public void StartFadeAndShowText(string message)
    {
        ending = true;
        if (fadeImage is null)
        {
            ShowText(message);
            return;
        }

        fadeImage.SceneObject.SetActive(true);
        fadeImage.TweenAlpha(1f, fadeDuration).OnComplete(() => ShowText(message));
    }

    public void ShowText(string message)
    {
        ending = true;
        if (messageText is null)
        {
            ShowContinueButton();
            return;
        }

        messageText.Text = message ?? "";
        messageText.SceneObject.SetActive(true);
        var transform = messageText.Transform;
        transform.LocalScale = Vector3.Zero;
        transform.TweenScale(Vector3.One, textAnimationDuration)
            .SetEase(Ease.OutBounce)
            .OnComplete(ShowContinueButton);
    }

    public void OnContinueButtonPressed()
    {
        Log.Info("Continue button pressed!");
        ending = false;
        fadeImage?.SceneObject.SetActive(false);
        messageText?.SceneObject.SetActive(false);
        continueButton?.SceneObject.SetActive(false);

        // Written at once, so the wipe holds even if the game is killed before it quits. A new
        // game is not a new install: the bought "Remove Ads" and the install's identity stay.
        var prefs = World.Preferences;
        var kept = InstallKeys.Capture(prefs);
        prefs.DeleteAll();
        kept.Restore(prefs);
        prefs.Save();

        // The level stays loaded: its wallet label must not go on showing the wiped balance.
        CoinsHandler.Of(World)?.UpdateUI();
    }

    protected override void OnEnabled() => AdBreaks.Of(World).Add(this);

    protected override void OnDisabled() => AdBreaks.Of(World).Remove(this);

    protected override void OnFirstFrame()
    {
        SetImageAlpha(0f);
        messageText?.SceneObject.SetActive(false);
        continueButton?.SceneObject.SetActive(false);
    }

    private void ShowContinueButton() => continueButton?.SceneObject.SetActive(true);
}
