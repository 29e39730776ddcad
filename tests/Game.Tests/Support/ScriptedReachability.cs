using HouseEscape.Engine.Platform;
using HouseEscape.Game.FrontEnd;

namespace HouseEscape.Game.Tests.Support;

/// <summary>Reachability a test sets by hand; counts the reads, since each read is one check.</summary>
internal sealed class ScriptedReachability : INetworkReachabilitySource
{
    public NetworkReachability Value { get; set; } = NetworkReachability.ViaLocalAreaNetwork;

    public int Reads { get; private set; }

    public NetworkReachability Reachability
    {
        get
        {
            Reads++;
            return Value;
        }
    }
}
