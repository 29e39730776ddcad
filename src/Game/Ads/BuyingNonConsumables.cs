using HouseEscape.Engine.Objects;

namespace HouseEscape.Game.Ads;

/// <summary>The store's non-consumable purchases; the one the game sells is "Remove Ads".</summary>
public sealed class BuyingNonConsumables : Component
{
}
