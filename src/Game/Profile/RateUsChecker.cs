using System.Globalization;
using HouseEscape.Engine;
using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.Profile;

/// <summary>Opens the rate-us panel on every second enabling of any checker in one run of the app.</summary>
public sealed class RateUsChecker : Component
{
    /// <summary>This run's count of checker enablings.</summary>
    public static int rateUsCount => World.Current?.State.Get<RateUsCount>().rateUsCount ?? 0;

    protected override void OnEnabled()
    {
        var count = ++World.State.Get<RateUsCount>().rateUsCount;
        if (count % 2 == 0)
        {
            var manager = RateUsManager.Of(World);
            if (Alive(manager))
            {
                manager!.OpenPopUp();
            }
            else
            {
                Log.Warning($"Rate Us Count Is {count}: no rate-us panel in this scene to open.");
            }

            return;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "Rate Us Count Is {0} And rateUsCount % 2 == {1}", count, count % 2));
    }
}
