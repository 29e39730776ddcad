namespace HouseEscape.Game.Ads;

/// <summary>A failed load or show: the code (whose name is logged) and the network's message.</summary>
public sealed record AdErrorInfo(AdErrorCode Code, string Message)
{
    public override string ToString() => $"[ErrorInfo code: {Code}, message: {Message}]";
}
