namespace HouseEscape.Game.Profile;

/// <summary>The handle a successful review request hands back; only the service that made it reads it.</summary>
public sealed class ReviewInfo
{
    public ReviewInfo(string id)
    {
        Id = id;
    }

    public string Id { get; }
}
