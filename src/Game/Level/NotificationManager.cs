using System.Numerics;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;

namespace HouseEscape.Game.Level;

/// <summary>The banner that slides up with a one-line message and slides back after a while.</summary>
public sealed class NotificationManager : Component
{
    public RectTransform? notificationPanel;

    public TextLabel? notificationText;

    public float animationDuration = 0.5f;

    public Button? showNotificationButton;

    public Vector2 hiddenPosition;

    public Vector2 visiblePosition;

    public string currentNotificationMessage = "Default Notification";

    public void ShowNotification(string message, float displayTime) => throw new NotImplementedException();

    public void HideNotification() => throw new NotImplementedException();
}
