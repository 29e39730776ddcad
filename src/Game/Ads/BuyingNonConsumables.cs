using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.Ads;

/// <summary>The store's component on the scene; it holds nothing of its own.</summary>
public sealed class BuyingNonConsumables : Component
{
}
