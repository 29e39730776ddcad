using HouseEscape.Game.Ads;

namespace HouseEscape.Services;

/// <summary>Puts something between the game and a service as it is registered (the session journal, which keeps what the services answer).</summary>
public interface IServiceWrapper
{
    IRemoteConfig Wrap(IRemoteConfig service);

    IAnalytics Wrap(IAnalytics service);
}
