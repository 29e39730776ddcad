using HouseEscape.Engine.Platform;

namespace HouseEscape.Game.FrontEnd;

/// <summary>
/// The device's network reachability as the operating system reports it. Only the device's own
/// state is read: nothing is sent anywhere. The host registers one in the world's services.
/// </summary>
public interface INetworkReachabilitySource
{
    NetworkReachability Reachability { get; }
}
