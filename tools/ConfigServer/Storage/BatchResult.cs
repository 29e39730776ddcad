namespace HouseEscape.ConfigServer.Storage;

/// <summary>What became of a posted batch: lines stored, lines already stored under the same "_id".</summary>
public readonly record struct BatchResult(int Accepted, int Duplicates);
