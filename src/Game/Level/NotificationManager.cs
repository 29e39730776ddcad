/*
 * Runs a one-line message banner by tweening a panel between two anchored positions worked out
 * from its height. ShowNotification plays a sound, sets the text and slides the panel in; when
 * that tween completes, a delayed Invoke calls HideNotification to slide it back. While enabled,
 * the component is registered with AdBreaks, where its blocking state is read from the panel's
 * position.
 */
using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Game.Ads;
using HouseEscape.Engine.Tweens;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Level;

/// <summary>The banner that slides up with a one-line message and slides back after a while.</summary>
public sealed class NotificationManager : Component, IAdBreakBlocker
{
    public RectTransform? notificationPanel;

    public TextLabel? notificationText;

    public float animationDuration = 0.5f;

    public Button? showNotificationButton;

    public Vector2 hiddenPosition;

    public Vector2 visiblePosition;

    public string currentNotificationMessage = "Default Notification";

    /// <summary>What the replay button brings back, when set and it has one; else the last message.</summary>
    public Func<string?>? replayMessage;

    private bool positionsKnown;

    /// <summary>The banner is anywhere but tucked away: sliding in, shown, or sliding back.</summary>
    public bool BlocksAdBreak => positionsKnown && notificationPanel is { SceneObject.ActiveInHierarchy: true } panel && panel.AnchoredPosition != hiddenPosition;

    public void ShowNotification(string message, float displayTime)
    {
        message ??= "";
        // NaN needs its own test because NaN < 0 is false; zero is accepted.
        if (float.IsNaN(displayTime) || displayTime < 0f)
        {
            Log.Warning($"Notification display time {displayTime} is not valid; hiding it right after the slide-in.");
            displayTime = 0f;
        }

        // Another component may show a message on its first frame before ours has run.
        EnsurePositions();

        AudioManager.Of(World)?.Play("Notification");
        currentNotificationMessage = message;
        if (notificationText is not null)
        {
            notificationText.Text = message;
        }

        // Without a panel the sound, text and remembered message still take effect, but nothing
        // slides and no hide is scheduled.
        if (notificationPanel is null)
        {
            return;
        }

        notificationPanel.TweenAnchoredPosition(visiblePosition, animationDuration)
            .OnComplete(() =>
            {
                if (!IsDestroyed)
                {
                    // The wait starts once the slide-in ends: with a 0.5 s animation and
                    // displayTime 3, the slide back begins about 3.5 s after the call.
                    Invoke(nameof(HideNotification), displayTime);
                }
            });
    }

    public void HideNotification()
    {
        if (notificationPanel is null)
        {
            return;
        }

        EnsurePositions();
        notificationPanel.TweenAnchoredPosition(hiddenPosition, animationDuration);
    }

    protected override void OnEnabled() => AdBreaks.Of(World).Add(this);

    protected override void OnDisabled() => AdBreaks.Of(World).Remove(this);

    protected override void OnFirstFrame()
    {
        // Forces the positions to be measured again, even if an earlier ShowNotification already
        // did so.
        positionsKnown = false;
        EnsurePositions();
        if (notificationPanel is not null)
        {
            notificationPanel.AnchoredPosition = hiddenPosition;
        }

        showNotificationButton?.OnClick.AddListener(ReplayLastMessage);
    }

    /// <summary>
    /// Only null falls back to the last message; an empty string is shown as it is.
    /// </summary>
    private void ReplayLastMessage() => ShowNotification(replayMessage?.Invoke() ?? currentNotificationMessage, 3f);

    private void EnsurePositions()
    {
        if (positionsKnown)
        {
            return;
        }

        positionsKnown = true;
        var height = notificationPanel?.SizeDelta.Y ?? 0f;
        // A panel 120 high hides at y = -120; without a panel the height counts as 0.
        hiddenPosition = new Vector2(0f, -height);
        visiblePosition = new Vector2(0f, 300f);
    }
}
