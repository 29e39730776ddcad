/*
 * Gives the store tests an empty database of either kind and cleans up after them. FreshAsync
 * makes the place and returns a string that OpenAsync and FirstRowAsync take together with the
 * same kind. The instance remembers the schemas it created, and DisposeAsync drops them, so stores
 * should be closed before it is disposed.
 */
using HouseEscape.ConfigServer.Storage;
using Npgsql;

namespace HouseEscape.ConfigServer.Tests;

/// <summary>
/// A fresh store of each kind. PostgreSQL comes from HOUSEESCAPE_TEST_POSTGRES (a connection
/// string; .ci/run starts a server and sets it); each store gets a schema of its own, dropped after.
/// </summary>
internal sealed class Databases : IAsyncDisposable
{
    public const string PostgresVariable = "HOUSEESCAPE_TEST_POSTGRES";

    private readonly TempFolder temp = new();
    private readonly List<string> schemas = [];

    public static TheoryData<StoreKind> Kinds => [StoreKind.Sqlite, StoreKind.Postgres];

    /// <summary>
    /// The same path for the life of the instance, so a test that needs two separate SQLite files
    /// needs two instances.
    /// </summary>
    public string SqlitePath => temp.File("events.db");

    /// <summary>
    /// Assert.Skip throws, so a caller gets a non-empty string or the test ends here as skipped.
    /// </summary>
    public static string RequirePostgres()
    {
        var connection = Environment.GetEnvironmentVariable(PostgresVariable);
        if (string.IsNullOrEmpty(connection))
        {
            Assert.Skip($"no PostgreSQL: set {PostgresVariable} to a connection string (.ci/run starts one)");
        }

        return connection!;
    }

    /// <summary>A connection string to an empty schema of its own (SQLite: a path to a new file).</summary>
    public async Task<string> FreshAsync(StoreKind kind)
    {
        if (kind == StoreKind.Sqlite)
        {
            return SqlitePath;
        }

        // The prefix makes the name start with a letter, and the rest is 32 hex digits, so it is a
        // valid SQL identifier without quotes.
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(RequirePostgres()))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await command.ExecuteNonQueryAsync();
        }

        // Added only after CREATE SCHEMA succeeded, so DisposeAsync never drops one that was not
        // made.
        schemas.Add(schema);
        // The search path makes unqualified table names resolve to this schema, so the same SQL
        // works for both kinds.
        return new NpgsqlConnectionStringBuilder(RequirePostgres()) { SearchPath = schema }.ToString();
    }

    /// <summary>
    /// A negative version means the latest; 1, for example, opens the store at its first schema so
    /// that a later open has something to migrate.
    /// </summary>
    public static async Task<EventStore> OpenAsync(StoreKind kind, string where, int upToVersion = -1)
    {
        var version = upToVersion < 0 ? SchemaMigrations.Latest : upToVersion;
        return kind == StoreKind.Sqlite
            ? await EventStore.OpenSqliteAsync(where, version, CancellationToken.None)
            : await EventStore.OpenPostgresAsync(where, version, CancellationToken.None);
    }

    /// <summary>The first row a query reads, each column as invariant text.</summary>
    public static async Task<string[]> FirstRowAsync(StoreKind kind, string where, string sql)
    {
        await using System.Data.Common.DbConnection connection = kind == StoreKind.Sqlite
            ? new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={where}")
            : new NpgsqlConnection(where);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync();
        Assert.True(await reader.ReadAsync(), "no row");
        var row = new string[reader.FieldCount];
        for (var i = 0; i < row.Length; i++)
        {
            // Invariant text keeps 0.0025 from turning into "0,0025" on some machines; a database
            // null becomes "".
            row[i] = Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        }

        return row;
    }

    public async ValueTask DisposeAsync()
    {
        // SQLite-only tests add no schema, so they get past here without a PostgreSQL connection.
        if (schemas.Count > 0)
        {
            await using var connection = new NpgsqlConnection(RequirePostgres());
            await connection.OpenAsync();
            foreach (var schema in schemas)
            {
                await using var command = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
                await command.ExecuteNonQueryAsync();
            }
        }

        temp.Dispose();
    }
}
