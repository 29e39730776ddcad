/*
 * Bundles the fakes for mediation, remote configuration, analytics and attribution. They share one
 * Timeline, so a test can check the order of calls across services.
 */
using HouseEscape.Engine;
using HouseEscape.Game.Ads;

namespace HouseEscape.TestDoubles;

/// <summary>The four fakes on one timeline, registered in a world the way the host registers the real ones.</summary>
public sealed class AdServices
{
    /// <summary>
    /// The Timeline initializer runs before this body, so the fakes receive a finished object.
    /// </summary>
    public AdServices()
    {
        Mediation = new FakeAdMediation(Timeline);
        RemoteConfig = new FakeRemoteConfig(Timeline);
        Analytics = new FakeAnalytics(Timeline);
        Attribution = new FakeAttribution(Timeline);
    }

    public Timeline Timeline { get; } = new();

    public FakeAdMediation Mediation { get; }

    public FakeRemoteConfig RemoteConfig { get; }

    public FakeAnalytics Analytics { get; }

    public FakeAttribution Attribution { get; }

    /// <summary>
    /// Registers each fake under its interface and returns the same object, so creation and
    /// registration fit in one expression.
    /// </summary>
    public AdServices RegisterIn(World world)
    {
        world.Services.Register<IAdMediation>(Mediation);
        world.Services.Register<IRemoteConfig>(RemoteConfig);
        world.Services.Register<IAnalytics>(Analytics);
        world.Services.Register<IAttribution>(Attribution);
        return this;
    }
}
