/*
 * Names the network states AppServices.Reachability reports, with NotReachable also covering a
 * provider that throws.
 */
namespace HouseEscape.Engine.Platform;

public enum NetworkReachability
{
    NotReachable = 0,
    ViaCarrierDataNetwork = 1,
    ViaLocalAreaNetwork = 2,
}
