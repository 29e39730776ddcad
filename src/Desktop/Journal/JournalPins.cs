using HouseEscape.Engine;
using HouseEscape.Engine.Journal;
using HouseEscape.Game.Ads;
using HouseEscape.Services;

namespace HouseEscape.Desktop.Journal;

/// <summary>
/// Registers the services whose answers come from outside the machine behind the journal's
/// stand-ins. The review and purchase sheets are drawn in the world and answered by the player's
/// own recorded clicks, so they replay as they are.
/// </summary>
internal sealed class JournalPins(World world) : IServiceWrapper
{
    private OutsideAnswers Answers => world.State.Get<OutsideAnswers>();

    public IRemoteConfig Wrap(IRemoteConfig service) => new JournaledRemoteConfig(service, Answers);

    public IAnalytics Wrap(IAnalytics service) => new JournaledAnalytics(service, Answers);
}
