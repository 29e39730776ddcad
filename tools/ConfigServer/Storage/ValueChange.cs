namespace HouseEscape.ConfigServer.Storage;

/// <summary>One saved edit of a remote value: what it was, what it became, when and from which address.</summary>
public sealed record ValueChange(long Id, string ChangedAt, string Address, string Key, string? OldValue, string NewValue, long? RevertsId);
