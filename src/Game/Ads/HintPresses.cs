using HouseEscape.Engine;

namespace HouseEscape.Game.Ads;

/// <summary>The hint buttons' rule: every third press asks for an interstitial.</summary>
internal static class HintPresses
{
    public static void Press(World world, ref int count)
    {
        count++;
        if (count % 3 == 0)
        {
            AdsManager.Of(world)?.ShowInterstitial("Hint_Btn");
        }
    }
}
