namespace HouseEscape.ConfigServer.Values;

public enum RemoteValueKind
{
    Boolean,
    Seconds,
}
