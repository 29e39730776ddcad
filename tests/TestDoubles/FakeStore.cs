using HouseEscape.Game.Ads;

namespace HouseEscape.TestDoubles;

/// <summary>A scripted store: each purchase waits until the test answers it.</summary>
public sealed class FakeStore : IStorePurchases
{
    private readonly Queue<Action<bool>> pending = new();

    public List<string> Requests { get; } = new();

    public int Pending => pending.Count;

    public void Purchase(string productId, Action<bool> completed)
    {
        Requests.Add(productId);
        pending.Enqueue(completed);
    }

    /// <summary>Answers the oldest open purchase: bought or backed out.</summary>
    public void Answer(bool bought) => pending.Dequeue()(bought);
}
