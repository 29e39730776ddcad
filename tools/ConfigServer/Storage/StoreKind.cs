namespace HouseEscape.ConfigServer.Storage;

public enum StoreKind
{
    Sqlite,
    Postgres,
}
