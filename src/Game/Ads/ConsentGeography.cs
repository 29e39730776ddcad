namespace HouseEscape.Game.Ads;

/// <summary>What the mediation network's consent flow knows of where the user is.</summary>
public enum ConsentGeography
{
    Unknown,
    Gdpr,
    Other,
}
