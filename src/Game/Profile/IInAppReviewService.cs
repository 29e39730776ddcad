namespace HouseEscape.Game.Profile;

/// <summary>The store's in-app review: the game only makes clients; the service decides whether a sheet is shown.</summary>
public interface IInAppReviewService
{
    IReviewClient CreateClient();
}
