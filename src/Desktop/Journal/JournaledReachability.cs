using HouseEscape.Engine.Journal;
using HouseEscape.Engine.Platform;
using HouseEscape.Game.FrontEnd;

namespace HouseEscape.Desktop.Journal;

/// <summary>The network state as the journal pins it: read from the system once a frame, or answered from a journal.</summary>
internal sealed class JournaledReachability : INetworkReachabilitySource
{
    private readonly OutsideAnswers answers;
    private readonly int channel;

    public JournaledReachability(INetworkReachabilitySource live, OutsideAnswers answers)
    {
        Live = live;
        this.answers = answers;
        channel = answers.Add(() => (int)live.Reachability);
    }

    public INetworkReachabilitySource Live { get; }

    public NetworkReachability Reachability => (NetworkReachability)answers.Value(channel);
}
