namespace HouseEscape.Services.HouseAds;

/// <summary>Where one full-screen ad unit stands.</summary>
public enum AdSlotState
{
    Empty,
    Loading,
    Ready,
    Showing,
}
