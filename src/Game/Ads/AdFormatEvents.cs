namespace HouseEscape.Game.Ads;

/// <summary>
/// The events of one ad format. The network raises them, on the main thread; the game registers
/// its handlers. Every show ends in exactly one hidden or display-failed event.
/// </summary>
public sealed class AdFormatEvents
{
    public AdFormatEvents(AdFormat format)
    {
        Format = format;
    }

    public AdFormat Format { get; }

    public event Action<string, AdInfo>? Loaded;

    public event Action<string, AdErrorInfo>? LoadFailed;

    public event Action<string, AdInfo>? Displayed;

    public event Action<string, AdErrorInfo, AdInfo>? DisplayFailed;

    public event Action<string, AdInfo>? Clicked;

    public event Action<string, AdInfo>? Hidden;

    public event Action<string, AdInfo>? RevenuePaid;

    public event Action<string, AdReward, AdInfo>? ReceivedReward;

    /// <summary>Handlers registered for the revenue-paid event; lets a caller see a double registration.</summary>
    public int RevenuePaidHandlerCount => RevenuePaid?.GetInvocationList().Length ?? 0;

    /// <summary>Handlers registered for the loaded event.</summary>
    public int LoadedHandlerCount => Loaded?.GetInvocationList().Length ?? 0;

    public void RaiseLoaded(string adUnitId, AdInfo info) => Loaded?.Invoke(adUnitId, info);

    public void RaiseLoadFailed(string adUnitId, AdErrorInfo error) => LoadFailed?.Invoke(adUnitId, error);

    public void RaiseDisplayed(string adUnitId, AdInfo info) => Displayed?.Invoke(adUnitId, info);

    public void RaiseDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo info) => DisplayFailed?.Invoke(adUnitId, error, info);

    public void RaiseClicked(string adUnitId, AdInfo info) => Clicked?.Invoke(adUnitId, info);

    public void RaiseHidden(string adUnitId, AdInfo info) => Hidden?.Invoke(adUnitId, info);

    public void RaiseRevenuePaid(string adUnitId, AdInfo info) => RevenuePaid?.Invoke(adUnitId, info);

    public void RaiseReceivedReward(string adUnitId, AdReward reward, AdInfo info) => ReceivedReward?.Invoke(adUnitId, reward, info);
}
