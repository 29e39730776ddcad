/*
 * Keeps events and value edits behind one interface over two databases. The Open methods build a
 * store and run MigrateAsync before handing it out, so callers meet an up-to-date schema. Writes
 * go through WriteAsync and InTransactionAsync: SQLite shares one long-lived connection guarded by
 * writeLock, while PostgreSQL takes a connection per write and leaves concurrency to the server.
 * Reads open their own connection through OpenReaderAsync and do not wait for the lock. Which of
 * the private connection fields is set decides the branch, and the store must be disposed only
 * after its last operation has ended.
 */
using System.Data.Common;
using System.Globalization;
using HouseEscape.ConfigServer.Collect;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace HouseEscape.ConfigServer.Storage;

/// <summary>
/// The server's database: collected events and the history of value edits, in SQLite (one file,
/// WAL, one writer) or PostgreSQL (a shared server). Both run the same parameterised statements;
/// only the schema's column types differ. A posted batch goes in one transaction, so it is stored
/// whole or not at all, and its acknowledgement means it is on disk.
/// </summary>
public sealed class EventStore : IAsyncDisposable
{
    /// <summary>
    /// LoadTest finds the server's database by this name, and Program spells the same name out in
    /// its serving line, so a change has to reach both.
    /// </summary>
    public const string SqliteFileName = "events.db";

    /// <summary>
    /// The conflict clause turns a repeated event_id into zero affected rows instead of an error,
    /// and InsertAsync counts on that to tell duplicates from stored events. It needs a unique key
    /// on event_id in the schema.
    /// </summary>
    private const string InsertSql =
        """
        INSERT INTO events (event_id, stream, name, event_time, day, install_id, format, placement, network,
            revenue, ecpm, country, game_version, filled, source_address, received_at, raw)
        VALUES (@event_id, @stream, @name, @event_time, @day, @install_id, @format, @placement, @network,
            @revenue, @ecpm, @country, @game_version, @filled, @source_address, @received_at, @raw)
        ON CONFLICT (event_id) DO NOTHING
        """;

    /// <summary>
    /// The order is a contract with the values array in InsertAsync, which fills the parameters by
    /// index. A new column has to be added to the statement, to this list and to that array, at the
    /// same position in the last two.
    /// </summary>
    private static readonly string[] InsertParameters =
    [
        "event_id", "stream", "name", "event_time", "day", "install_id", "format", "placement", "network",
        "revenue", "ecpm", "country", "game_version", "filled", "source_address", "received_at", "raw",
    ];

    /// <summary>
    /// Set for SQLite only; each read opens a connection from it.
    /// </summary>
    private readonly string? sqliteConnectionString;
    /// <summary>
    /// The one connection that writes to SQLite, open for the life of the store and used under
    /// writeLock once the store is handed out.
    /// </summary>
    private readonly SqliteConnection? sqliteWriter;
    /// <summary>
    /// Set for PostgreSQL only; null means that the store runs on SQLite.
    /// </summary>
    private readonly NpgsqlDataSource? postgres;
    /// <summary>
    /// Lets one SQLite write through at a time, since a connection can carry neither two
    /// transactions nor concurrent commands. PostgreSQL writes do not take it.
    /// </summary>
    private readonly SemaphoreSlim writeLock = new(1, 1);

    private EventStore(StoreKind kind, string? sqliteConnectionString, SqliteConnection? sqliteWriter, NpgsqlDataSource? postgres)
    {
        Kind = kind;
        this.sqliteConnectionString = sqliteConnectionString;
        this.sqliteWriter = sqliteWriter;
        this.postgres = postgres;
    }

    public StoreKind Kind { get; }

    /// <summary>
    /// The highest schema version applied, set by MigrateAsync while the store is being opened.
    /// </summary>
    public int SchemaVersion { get; private set; }

    /// <summary>Opens (creating when new) the SQLite file and brings its schema up to date.</summary>
    public static Task<EventStore> OpenSqliteAsync(string path, CancellationToken cancel = default) =>
        OpenSqliteAsync(path, SchemaMigrations.Latest, cancel);

    /// <summary>Opens the PostgreSQL database the connection string names and brings its schema up to date.</summary>
    public static Task<EventStore> OpenPostgresAsync(string connectionString, CancellationToken cancel = default) =>
        OpenPostgresAsync(connectionString, SchemaMigrations.Latest, cancel);

    /// <summary>
    /// upToVersion lets a caller stop at an older schema; the public overload passes the latest.
    /// </summary>
    internal static async Task<EventStore> OpenSqliteAsync(string path, int upToVersion, CancellationToken cancel)
    {
        // SQLite creates a missing file but not a missing folder. GetFullPath makes a bare file
        // name resolve to the current directory, and GetDirectoryName gives null for a root, hence
        // the check.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // The timeout is in seconds and bounds how long a command keeps trying while another
        // connection holds the database locked. Pooling keeps the short-lived read connections
        // cheap.
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        // The synchronous setting belongs to a connection and not to the file, so it has to be
        // made on this one, which does the writing.
        var writer = new SqliteConnection(connectionString);
        await writer.OpenAsync(cancel).ConfigureAwait(false);

        // WAL lets the dashboard read while the collector writes; FULL makes each commit durable
        // before its batch is acknowledged.
        await ExecuteAsync(writer, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL;", cancel).ConfigureAwait(false);
        var store = new EventStore(StoreKind.Sqlite, connectionString, writer, null);
        await store.MigrateAsync(writer, upToVersion, cancel).ConfigureAwait(false);
        return store;
    }

    internal static async Task<EventStore> OpenPostgresAsync(string connectionString, int upToVersion, CancellationToken cancel)
    {
        // Creating the data source does not connect yet. The first connection is opened inside the
        // try, so a wrong address or a failed migration disposes the store and its pool before the
        // exception goes on.
        var source = NpgsqlDataSource.Create(connectionString);
        var store = new EventStore(StoreKind.Postgres, null, null, source);
        try
        {
            await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
            await store.MigrateAsync(connection, upToVersion, cancel).ConfigureAwait(false);
        }
        catch
        {
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        return store;
    }

    /// <summary>Stores a batch in one transaction; a line whose "_id" is already stored counts as a duplicate.</summary>
    public async Task<BatchResult> InsertAsync(IReadOnlyList<CollectedEvent> events, string? sourceAddress, DateTimeOffset receivedAt, CancellationToken cancel = default)
    {
        // An empty batch gives zero accepted and zero duplicates without taking the lock or
        // opening a transaction.
        if (events.Count == 0)
        {
            return default;
        }

        // The round-trip format in UTC has a fixed width, such as 2026-01-01T20:00:05.0000000Z, so
        // the stored text sorts in time order.
        var received = receivedAt.UtcDateTime.ToString("o", CultureInfo.InvariantCulture);
        return await WriteAsync(
            async (connection, transaction) =>
            {
                await using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = InsertSql;
                // The parameters are created once and only their values change per event, so the
                // whole batch reuses one command.
                foreach (var name in InsertParameters)
                {
                    var parameter = command.CreateParameter();
                    parameter.ParameterName = name;
                    command.Parameters.Add(parameter);
                }

                var accepted = 0;
                foreach (var e in events)
                {
                    // Same order as InsertParameters. Filled has three states: true is stored as
                    // 1, false as 0 and unknown as NULL, which the dashboard's filled = 1 test
                    // does not count.
                    object?[] values =
                    [
                        e.EventId, e.Stream, e.Name, e.Time, e.Day, e.InstallId, e.Format, e.Placement, e.Network,
                        e.Revenue, e.Ecpm, e.Country, e.GameVersion, e.Filled is { } f ? (f ? 1 : 0) : null,
                        sourceAddress, received, e.Raw,
                    ];
                    for (var i = 0; i < values.Length; i++)
                    {
                        command.Parameters[i].Value = values[i] ?? DBNull.Value;
                    }

                    // Each run reports 1 for a stored row and 0 for a known event_id, also when
                    // the first copy came earlier in this same batch. Of 20 events with 3 already
                    // stored, accepted ends at 17 and duplicates at 3.
                    accepted += await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
                }

                return new BatchResult(accepted, events.Count - accepted);
            },
            cancel).ConfigureAwait(false);
    }

    public async Task<long> CountEventsAsync(CancellationToken cancel = default) =>
        await ScalarAsync("SELECT COUNT(*) FROM events", cancel).ConfigureAwait(false);

    public async Task<DashboardData> ReadDashboardAsync(CancellationToken cancel = default)
    {
        // The queries share this connection but no transaction, so each one sees the events
        // committed by the time it runs.
        await using var connection = await OpenReaderAsync(cancel).ConfigureAwait(false);
        var total = Convert.ToInt64(await ScalarOnAsync(connection, "SELECT COUNT(*) FROM events", cancel).ConfigureAwait(false), CultureInfo.InvariantCulture);
        var byFormat = await GroupAsync(connection, "format", cancel).ConfigureAwait(false);
        var byPlacement = await GroupAsync(connection, "placement", cancel).ConfigureAwait(false);
        var byDay = await GroupAsync(connection, "day", cancel).ConfigureAwait(false);

        var sessions = new Dictionary<string, long[]>(StringComparer.Ordinal);
        await using (var command = connection.CreateCommand())
        {
            // Each SUM counts the rows that meet its condition, so one pass gives all four figures
            // of a day. A day with 2 attribution starts, 5 ad impressions from other streams and 6
            // attribution impressions, 4 of them filled, yields 2, 5, 6, 4. The column order has
            // to match the SessionRow arguments below. A day with none of the three event names
            // gets no row.
            command.CommandText =
                """
                SELECT day,
                    SUM(CASE WHEN stream = 'attribution' AND name = 'start' THEN 1 ELSE 0 END),
                    SUM(CASE WHEN stream <> 'attribution' AND name = 'ad_impression' THEN 1 ELSE 0 END),
                    SUM(CASE WHEN stream = 'attribution' AND name = 'impression' THEN 1 ELSE 0 END),
                    SUM(CASE WHEN stream = 'attribution' AND name = 'impression' AND filled = 1 THEN 1 ELSE 0 END)
                FROM events
                WHERE name IN ('start', 'ad_impression', 'impression')
                GROUP BY day ORDER BY day
                """;
            await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
            while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            {
                sessions[reader.GetString(0)] = [reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4)];
            }
        }

        var sessionRows = sessions.Select(s => new SessionRow(s.Key, s.Value[0], s.Value[1], s.Value[2], s.Value[3])).ToList();
        return new DashboardData(total, byFormat, byPlacement, byDay, sessionRows);
    }

    /// <summary>
    /// Writes one history row and returns it with the id the database gave it. The record is built
    /// from the arguments and the same changedAt text that was stored, so nothing is read back
    /// except the id. A null oldValue or revertsId is stored as NULL.
    /// </summary>
    public async Task<ValueChange> RecordValueChangeAsync(DateTimeOffset at, string address, string key, string? oldValue, string newValue, long? revertsId, CancellationToken cancel = default)
    {
        var changedAt = at.UtcDateTime.ToString("o", CultureInfo.InvariantCulture);
        var id = await WriteAsync(
            async (connection, transaction) =>
            {
                await using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText =
                    """
                    INSERT INTO value_changes (changed_at, address, value_key, old_value, new_value, reverts_id)
                    VALUES (@changed_at, @address, @value_key, @old_value, @new_value, @reverts_id)
                    RETURNING id
                    """;
                Add(command, "changed_at", changedAt);
                Add(command, "address", address);
                Add(command, "value_key", key);
                Add(command, "old_value", oldValue);
                Add(command, "new_value", newValue);
                Add(command, "reverts_id", revertsId);
                return Convert.ToInt64(await command.ExecuteScalarAsync(cancel).ConfigureAwait(false), CultureInfo.InvariantCulture);
            },
            cancel).ConfigureAwait(false);
        return new ValueChange(id, changedAt, address, key, oldValue, newValue, revertsId);
    }

    /// <summary>The latest changes first.</summary>
    public async Task<IReadOnlyList<ValueChange>> ReadHistoryAsync(int limit, CancellationToken cancel = default) =>
        await ReadChangesAsync("ORDER BY id DESC LIMIT @limit", "limit", limit, cancel).ConfigureAwait(false);

    /// <summary>
    /// The id matches one row at most; the list pattern takes it, and an empty list gives null.
    /// </summary>
    public async Task<ValueChange?> FindChangeAsync(long id, CancellationToken cancel = default) =>
        await ReadChangesAsync("WHERE id = @id", "id", id, cancel).ConfigureAwait(false) is [var found, ..] ? found : null;

    /// <summary>
    /// The factories set one of the two backends, so one branch runs. The lock goes last, and a
    /// write still under way would lose its connection and its lock, so callers must let the writes
    /// finish first.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (sqliteWriter is not null)
        {
            await sqliteWriter.DisposeAsync().ConfigureAwait(false);
        }

        if (postgres is not null)
        {
            await postgres.DisposeAsync().ConfigureAwait(false);
        }

        writeLock.Dispose();
    }

    /// <summary>
    /// The tail is joined to the statement as plain SQL, so it must be a fixed text from this
    /// class; what the caller supplies goes in through the parameter.
    /// </summary>
    private async Task<IReadOnlyList<ValueChange>> ReadChangesAsync(string tail, string parameter, long value, CancellationToken cancel)
    {
        await using var connection = await OpenReaderAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, changed_at, address, value_key, old_value, new_value, reverts_id FROM value_changes " + tail;
        Add(command, parameter, value);
        var list = new List<ValueChange>();
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            // The ordinals follow the column list of the SELECT above. The old value and the
            // reverted id may be NULL and are tested first, because the typed getters cannot
            // return null.
            list.Add(new ValueChange(
                reader.GetInt64(0),
                reader.GetString(1),
                reader.GetString(2),
                reader.GetString(3),
                reader.IsDBNull(4) ? null : reader.GetString(4),
                reader.GetString(5),
                reader.IsDBNull(6) ? null : reader.GetInt64(6)));
        }

        return list;
    }

    // The column is one of ours, never a caller's text. Impressions come from the analytics stream only: the attribution stream reports the same ads again.
    private static async Task<IReadOnlyList<DashboardRow>> GroupAsync(DbConnection connection, string column, CancellationToken cancel)
    {
        await using var command = connection.CreateCommand();
        // Rows without a value in the column are gathered under '(none)', and the GROUP BY repeats
        // the same expression so that they form one group. A group whose revenues are all NULL
        // sums to NULL, which becomes 0. ORDER BY 1 sorts by the label.
        command.CommandText =
            $"SELECT COALESCE({column}, '(none)'), COUNT(*), COALESCE(SUM(revenue), 0) FROM events " +
            $"WHERE name = 'ad_impression' AND stream <> 'attribution' GROUP BY COALESCE({column}, '(none)') ORDER BY 1";
        var rows = new List<DashboardRow>();
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            rows.Add(new DashboardRow(reader.GetString(0), reader.GetInt64(1), reader.GetDouble(2)));
        }

        return rows;
    }

    /// <summary>
    /// Every write of events or value changes passes here; the work gets a connection and an open
    /// transaction, and must not commit by itself.
    /// </summary>
    private async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancel)
    {
        if (sqliteWriter is not null)
        {
            // The wait stands outside the try: if it is cancelled, the lock was not taken and must
            // not be released.
            await writeLock.WaitAsync(cancel).ConfigureAwait(false);
            try
            {
                return await InTransactionAsync(sqliteWriter, work, cancel).ConfigureAwait(false);
            }
            finally
            {
                writeLock.Release();
            }
        }

        // With no SQLite writer the data source is set, which the ! relies on. The connection goes
        // back to the pool when the write ends.
        await using var connection = await postgres!.OpenConnectionAsync(cancel).ConfigureAwait(false);
        return await InTransactionAsync(connection, work, cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// When the work throws, the commit is not reached and disposing the transaction rolls
    /// everything back, so a batch that fails at its tenth event leaves none of the first nine
    /// behind.
    /// </summary>
    private static async Task<T> InTransactionAsync<T>(DbConnection connection, Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancel)
    {
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        var result = await work(connection, transaction).ConfigureAwait(false);

        // Not cancellable: once the rows are in, the commit must not be torn off half-way.
        await transaction.CommitAsync(CancellationToken.None).ConfigureAwait(false);
        return result;
    }

    /// <summary>
    /// The caller owns the connection and must dispose it, which returns it to its pool. On SQLite
    /// it is a different connection from the writer's, so a read sees committed rows only and not a
    /// batch in progress.
    /// </summary>
    private async Task<DbConnection> OpenReaderAsync(CancellationToken cancel)
    {
        if (postgres is not null)
        {
            return await postgres.OpenConnectionAsync(cancel).ConfigureAwait(false);
        }

        var connection = new SqliteConnection(sqliteConnectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        return connection;
    }

    /// <summary>
    /// For a single count on a connection of its own; ScalarOnAsync serves callers that already
    /// hold one. The conversion accepts whichever integer type the provider returns.
    /// </summary>
    private async Task<long> ScalarAsync(string sql, CancellationToken cancel)
    {
        await using var connection = await OpenReaderAsync(cancel).ConfigureAwait(false);
        return Convert.ToInt64(await ScalarOnAsync(connection, sql, cancel).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    private static async Task<object?> ScalarOnAsync(DbConnection connection, string sql, CancellationToken cancel)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        return await command.ExecuteScalarAsync(cancel).ConfigureAwait(false);
    }

    private static async Task ExecuteAsync(DbConnection connection, string sql, CancellationToken cancel, DbTransaction? transaction = null)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Turns null into DBNull.Value, the form in which ADO.NET passes a SQL NULL.
    /// </summary>
    private static void Add(DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
    }

    /// <summary>
    /// Applies the missing steps and their version marks in one transaction, so a step that fails
    /// leaves the previous schema in place and the opening method throws. With version 2 stored,
    /// steps 1 to 4 and upToVersion 3, only step 3 runs; a database already at that version or
    /// beyond is left as it is.
    /// </summary>
    private async Task MigrateAsync(DbConnection connection, int upToVersion, CancellationToken cancel)
    {
        // Runs before the transaction because the version query needs the table to exist, even in
        // a new database.
        await ExecuteAsync(connection, "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at TEXT NOT NULL)", cancel).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        if (Kind == StoreKind.Postgres)
        {
            // Two servers starting on one database take turns at the schema.
            await ExecuteAsync(connection, "SELECT pg_advisory_xact_lock(52199)", cancel, transaction).ConfigureAwait(false);
        }

        // Read after the lock is taken and not before: a server that had to wait then sees the
        // versions the other one has just committed and skips those steps. An empty table counts
        // as version 0.
        await using (var read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "SELECT COALESCE(MAX(version), 0) FROM schema_migrations";
            SchemaVersion = Convert.ToInt32(await read.ExecuteScalarAsync(cancel).ConfigureAwait(false), CultureInfo.InvariantCulture);
        }

        // Steps are taken in the order listed. SchemaVersion rises with each one applied, so a
        // step placed after a higher version would be skipped; new steps belong at the end.
        foreach (var (version, sqlite, postgresSql) in SchemaMigrations.Steps)
        {
            if (version <= SchemaVersion || version > upToVersion)
            {
                continue;
            }

            await ExecuteAsync(connection, Kind == StoreKind.Sqlite ? sqlite : postgresSql, cancel, transaction).ConfigureAwait(false);
            // The mark shares the transaction with the step it records, so a version is not marked
            // without its schema change, nor the change kept without its mark.
            await using var mark = connection.CreateCommand();
            mark.Transaction = transaction;
            mark.CommandText = "INSERT INTO schema_migrations (version, applied_at) VALUES (@version, @at)";
            Add(mark, "version", version);
            Add(mark, "at", DateTimeOffset.UtcNow.UtcDateTime.ToString("o", CultureInfo.InvariantCulture));
            await mark.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            SchemaVersion = version;
        }

        // The commit also ends the PostgreSQL advisory lock, which is tied to the transaction, and
        // lets a waiting server go on.
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }
}
