namespace HouseEscape.ConfigServer.Storage;

/// <summary>
/// The schema, step by step. A database records the steps it has had; the server applies the rest
/// when it opens it. Steps are only ever added at the end: a released step never changes.
/// </summary>
internal static class SchemaMigrations
{
    public static readonly (int Version, string Sqlite, string Postgres)[] Steps =
    [
        (1,
            """
            CREATE TABLE events (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                event_id TEXT NULL,
                stream TEXT NOT NULL,
                name TEXT NOT NULL,
                event_time TEXT NOT NULL,
                day TEXT NOT NULL,
                install_id TEXT NULL,
                format TEXT NULL,
                placement TEXT NULL,
                network TEXT NULL,
                revenue REAL NULL,
                ecpm REAL NULL,
                country TEXT NULL,
                game_version TEXT NULL,
                filled INTEGER NULL,
                source_address TEXT NULL,
                received_at TEXT NOT NULL,
                raw TEXT NOT NULL);
            CREATE UNIQUE INDEX events_event_id ON events (event_id);
            CREATE INDEX events_name_day ON events (name, day);
            """,
            """
            CREATE TABLE events (
                id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                event_id TEXT NULL,
                stream TEXT NOT NULL,
                name TEXT NOT NULL,
                event_time TEXT NOT NULL,
                day TEXT NOT NULL,
                install_id TEXT NULL,
                format TEXT NULL,
                placement TEXT NULL,
                network TEXT NULL,
                revenue DOUBLE PRECISION NULL,
                ecpm DOUBLE PRECISION NULL,
                country TEXT NULL,
                game_version TEXT NULL,
                filled INTEGER NULL,
                source_address TEXT NULL,
                received_at TEXT NOT NULL,
                raw TEXT NOT NULL);
            CREATE UNIQUE INDEX events_event_id ON events (event_id);
            CREATE INDEX events_name_day ON events (name, day);
            """),
        (2,
            """
            CREATE TABLE value_changes (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                changed_at TEXT NOT NULL,
                address TEXT NOT NULL,
                value_key TEXT NOT NULL,
                old_value TEXT NULL,
                new_value TEXT NOT NULL,
                reverts_id INTEGER NULL);
            """,
            """
            CREATE TABLE value_changes (
                id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                changed_at TEXT NOT NULL,
                address TEXT NOT NULL,
                value_key TEXT NOT NULL,
                old_value TEXT NULL,
                new_value TEXT NOT NULL,
                reverts_id BIGINT NULL);
            """),
    ];

    public static int Latest => Steps[^1].Version;
}
