namespace HouseEscape.Game.Ads;

/// <summary>
/// The handlers one part of the ad service gives the network's events, written once: the same
/// rows subscribe and unsubscribe, in the order they were added. Subscribing twice changes
/// nothing, so every event is handled once however often a set-up step runs.
/// </summary>
internal sealed class AdEventTable
{
    private readonly List<Row> rows = [];
    private IAdMediation? subscribedTo;

    public bool IsSubscribed => subscribedTo is not null;

    public AdEventTable Loaded(AdFormat format, Action<string, AdInfo> handler) =>
        Add(format, e => e.Loaded += handler, e => e.Loaded -= handler);

    public AdEventTable LoadFailed(AdFormat format, Action<string, AdErrorInfo> handler) =>
        Add(format, e => e.LoadFailed += handler, e => e.LoadFailed -= handler);

    public AdEventTable Displayed(AdFormat format, Action<string, AdInfo> handler) =>
        Add(format, e => e.Displayed += handler, e => e.Displayed -= handler);

    public AdEventTable DisplayFailed(AdFormat format, Action<string, AdErrorInfo, AdInfo> handler) =>
        Add(format, e => e.DisplayFailed += handler, e => e.DisplayFailed -= handler);

    public AdEventTable Hidden(AdFormat format, Action<string, AdInfo> handler) =>
        Add(format, e => e.Hidden += handler, e => e.Hidden -= handler);

    public AdEventTable Clicked(AdFormat format, Action<string, AdInfo> handler) =>
        Add(format, e => e.Clicked += handler, e => e.Clicked -= handler);

    public AdEventTable ReceivedReward(AdFormat format, Action<string, AdReward, AdInfo> handler) =>
        Add(format, e => e.ReceivedReward += handler, e => e.ReceivedReward -= handler);

    public AdEventTable RevenuePaid(AdFormat format, Action<string, AdInfo> handler) =>
        Add(format, e => e.RevenuePaid += handler, e => e.RevenuePaid -= handler);

    public void Subscribe(IAdMediation mediation)
    {
        if (subscribedTo is not null)
        {
            return;
        }

        foreach (var row in rows)
        {
            row.Add(mediation.Events(row.Format));
        }

        subscribedTo = mediation;
    }

    // Leaves the network the table subscribed to, whatever is registered by then.
    public void Unsubscribe()
    {
        if (subscribedTo is not { } mediation)
        {
            return;
        }

        foreach (var row in rows)
        {
            row.Remove(mediation.Events(row.Format));
        }

        subscribedTo = null;
    }

    private AdEventTable Add(AdFormat format, Action<AdFormatEvents> add, Action<AdFormatEvents> remove)
    {
        rows.Add(new Row(format, add, remove));
        return this;
    }

    private readonly record struct Row(AdFormat Format, Action<AdFormatEvents> Add, Action<AdFormatEvents> Remove);
}
