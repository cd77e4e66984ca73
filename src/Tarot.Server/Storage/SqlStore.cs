using System.Data.Common;
using System.Globalization;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tarot.Server.Storage;

/// <summary>
/// The store over SQL, with the few differences of SQLite and PostgreSQL in <see cref="Dialect"/>. The schema is
/// created and migrated when the store opens; with PostgreSQL, processes starting together take turns under an
/// advisory lock.
/// </summary>
public sealed class SqlStore : IStore
{
    public enum Dialect { Sqlite, Postgres }

    private readonly Dialect _dialect;
    private readonly string _connectionString;
    private readonly NpgsqlDataSource? _pg;

    // SQLite takes one writer at a time. Left to themselves, writers that collide are refused SQLITE_BUSY and
    // Microsoft.Data.Sqlite retries them after sleeping 150 ms each time, which stalls a request for up to a second
    // under load; so this process's writes are queued to one writer thread that runs them back to back, and the
    // busy timeout only covers other processes (add-reader) touching the same file.
    private readonly System.Collections.Concurrent.BlockingCollection<Action> _writes = new();
    private Thread? _writer;
    private readonly CancellationTokenSource _stopping = new();
    private Task? _checkpoints;

    /// <summary>How long a SQLite connection waits inside SQLite for another process's write to end.</summary>
    private const int BusyTimeoutMs = 5000;

    private SqlStore(Dialect dialect, string connectionString)
    {
        _dialect = dialect;
        _connectionString = connectionString;
        if (dialect == Dialect.Postgres) _pg = NpgsqlDataSource.Create(Tuned(connectionString));
    }

    /// <summary>
    /// The store's few statements run thousands of times a second: prepared once per connection, and a connection
    /// handed back to the pool is not reset (the store sets no session state). An installation's own choice wins.
    /// </summary>
    internal static string Tuned(string connectionString)
    {
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString };
        bool Given(string key) => given.ContainsKey(key) || given.ContainsKey(key.Replace(" ", ""));
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        if (!Given("Max Auto Prepare")) b.MaxAutoPrepare = 64;
        if (!Given("No Reset On Close")) b.NoResetOnClose = true;
        return b.ConnectionString;
    }

    public string Kind => _dialect == Dialect.Sqlite ? "SQLite" : "PostgreSQL";

    /// <summary>An embedded SQLite database in one file.</summary>
    public static SqlStore OpenSqlite(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true, DefaultTimeout = 30 }.ToString();
        var store = new SqlStore(Dialect.Sqlite, cs);
        using (var c = store.Open())
        {
            // write-ahead logging: readers never wait for the writer
            c.Execute("PRAGMA journal_mode=WAL;");
        }
        store.Migrate();
        store._writer = new Thread(store.WriterLoop) { IsBackground = true, Name = "SQLite writer" };
        store._writer.Start();
        store._checkpoints = Task.Run(store.CheckpointLoop);
        return store;
    }

    public static SqlStore OpenPostgres(string connectionString)
    {
        var store = new SqlStore(Dialect.Postgres, connectionString);
        store.Migrate();
        return store;
    }

    private DbConnection Open()
    {
        if (_pg != null) return _pg.OpenConnection();
        var c = new SqliteConnection(_connectionString);
        c.Open();
        // a connection from the pool keeps its settings: they are set once per database handle
        if (c.Handle is not { } handle || _setUp.TryGetValue(handle, out _)) return c;
        using var cmd = c.CreateCommand();
        // with write-ahead logging, NORMAL loses nothing on a crash of the process, only the last commits on power
        // loss; the log is checkpointed by CheckpointLoop, not by whichever
        // writer happens to cross the limit (that writer would hold up every other one while the database file is
        // written and synced); a log that has started over is cut back to 32 MB on disk
        cmd.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=" + BusyTimeoutMs.ToString(CultureInfo.InvariantCulture) +
                          "; PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit=33554432;";
        cmd.ExecuteNonQuery();
        _setUp.AddOrUpdate(handle, this);
        return c;
    }

    /// <summary>The SQLite handles whose connection settings are made.</summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<SQLitePCL.sqlite3, SqlStore> _setUp = new();

    /// <summary>A connection for reading: SQLite's readers never wait in write-ahead mode.</summary>
    private async Task<DbConnection> OpenAsync()
    {
        if (_pg != null) return await _pg.OpenConnectionAsync().ConfigureAwait(false);
        return Open();
    }

    /// <summary>
    /// Runs a write. With SQLite it is queued to the writer thread; <paramref name="atomic"/> puts its statements in
    /// one transaction (on both databases).
    /// </summary>
    private async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work, bool atomic = false)
    {
        if (_pg != null)
        {
            await using var pc = await _pg.OpenConnectionAsync().ConfigureAwait(false);
            return await Run(pc).ConfigureAwait(false);
        }
        return await OnWriter(() =>
        {
            using var c = Open();
            // Microsoft.Data.Sqlite's asynchronous calls complete synchronously; the writer thread waits for them
            return Run(c).GetAwaiter().GetResult();
        }).ConfigureAwait(false);

        async Task<T> Run(DbConnection c)
        {
            if (!atomic) return await work(c, null).ConfigureAwait(false);
            await using var tx = await c.BeginTransactionAsync().ConfigureAwait(false);
            var result = await work(c, tx).ConfigureAwait(false);
            await tx.CommitAsync().ConfigureAwait(false);
            return result;
        }
    }

    /// <summary>Runs <paramref name="job"/> on the writer thread; the caller goes on on the thread pool when it is done.</summary>
    private Task<T> OnWriter<T>(Func<T> job)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            _writes.Add(() =>
            {
                try
                {
                    done.SetResult(job());
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            });
        }
        catch (InvalidOperationException)
        {
            done.SetException(new ObjectDisposedException(nameof(SqlStore), "the store is closed"));
        }
        return done.Task;
    }

    private void WriterLoop()
    {
        foreach (var job in _writes.GetConsumingEnumerable()) job();
    }

    private Task WriteAsync(Func<DbConnection, DbTransaction?, Task> work, bool atomic = false) =>
        WriteAsync<bool>(async (c, tx) => { await work(c, tx).ConfigureAwait(false); return true; }, atomic);

    /// <summary>
    /// Keeps the write-ahead log small. Twice a second its pages are copied into the database file beside the
    /// writers (a passive checkpoint takes no write lock). That alone never lets the log start over while readers
    /// keep arriving (each holds a snapshot that is in the log), so it would grow without end; once it holds
    /// <see cref="RestartFrames"/> pages, the rest is copied and the log restarted on the writer thread, which holds
    /// the writes up for the moment of copying the few pages left. The last connection to close checkpoints
    /// what is left.
    /// </summary>
    private async Task CheckpointLoop()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(500));
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token).ConfigureAwait(false))
            {
                try
                {
                    if (Checkpoint("PASSIVE").LogFrames < RestartFrames) continue;
                    await OnWriter(() => Checkpoint("RESTART")).ConfigureAwait(false);
                }
                catch (SqliteException)
                {
                    // the disk may be full or the file busy for a moment: the log keeps everything and the next tick tries again
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Pages in the write-ahead log past which it is restarted (about 16 MB).</summary>
    internal const int RestartFrames = 4096;

    /// <summary>A checkpoint of that mode: the pages the log holds and those of them now in the database file.</summary>
    internal (int LogFrames, int Copied) Checkpoint(string mode)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = mode switch
        {
            "PASSIVE" => "PRAGMA wal_checkpoint(PASSIVE);",
            "RESTART" => "PRAGMA wal_checkpoint(RESTART);",
            _ => throw new ArgumentOutOfRangeException(nameof(mode)),
        };
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt32(1), r.GetInt32(2)) : (0, 0);
    }

    public void Dispose()
    {
        _stopping.Cancel();
        try { _checkpoints?.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        // the writes queued so far are done before the store closes
        _writes.CompleteAdding();
        _writer?.Join(TimeSpan.FromSeconds(10));
        _pg?.Dispose();
        if (_dialect == Dialect.Sqlite) SqliteConnection.ClearAllPools();
        _stopping.Dispose();
    }

    // ---- schema ----

    /// <summary>The steps of the schema, in order; a database records how many it has taken.</summary>
    private static readonly string[][] Steps =
    [
        [
            "CREATE TABLE devices (id TEXT PRIMARY KEY, created BIGINT NOT NULL, logins BIGINT NOT NULL DEFAULT 0, last_login BIGINT)",
            "CREATE TABLE settings (name TEXT PRIMARY KEY, value TEXT NOT NULL)",
            "CREATE TABLE requests (id {id}, device TEXT NOT NULL, ftid TEXT NOT NULL, profile TEXT NOT NULL, " +
            "question TEXT NOT NULL, spread_title TEXT NOT NULL, positions TEXT NOT NULL, received BIGINT NOT NULL, " +
            "state TEXT NOT NULL, draft TEXT, answer TEXT, answered_at BIGINT, answered_by TEXT, UNIQUE (device, ftid))",
            "CREATE INDEX requests_queue ON requests (state, received, id)",
            "CREATE TABLE usage_counts (day INTEGER NOT NULL, kind TEXT NOT NULL, spread TEXT NOT NULL, count BIGINT NOT NULL, " +
            "PRIMARY KEY (day, kind, spread))",
            "CREATE TABLE readers (name TEXT PRIMARY KEY, hash TEXT NOT NULL, created BIGINT NOT NULL)",
            "CREATE TABLE daycards (number {id}, deck TEXT NOT NULL, card INTEGER NOT NULL, card_name TEXT NOT NULL, " +
            "epigraph TEXT NOT NULL, body TEXT NOT NULL, picture {blob} NOT NULL, created BIGINT NOT NULL)",
            "CREATE TABLE protection_keys (name TEXT PRIMARY KEY, xml TEXT NOT NULL)",
        ],
        [
            // each figure spread over a few rows: every launch of a day adding to one row made writers queue on
            // that row's lock (PostgreSQL holds it until the commit is on disk); the figures add the rows up
            "CREATE TABLE usage_shards (day INTEGER NOT NULL, kind TEXT NOT NULL, spread TEXT NOT NULL, shard INTEGER NOT NULL, " +
            "count BIGINT NOT NULL, PRIMARY KEY (day, kind, spread, shard))",
            "INSERT INTO usage_shards (day, kind, spread, shard, count) SELECT day, kind, spread, 0, count FROM usage_counts",
            "DROP TABLE usage_counts",
            "ALTER TABLE usage_shards RENAME TO usage_counts",
        ],
    ];

    /// <summary>The rows a figure of one day is spread over.</summary>
    internal const int UsageShards = 16;

    public int SchemaVersion { get; private set; }

    private void Migrate()
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        if (_dialect == Dialect.Postgres) c.Execute("SELECT pg_advisory_xact_lock(720190)", transaction: tx);
        c.Execute("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", transaction: tx);
        var version = c.ExecuteScalar<int?>("SELECT MAX(version) FROM schema_version", transaction: tx) ?? 0;
        for (int step = version; step < Steps.Length; step++)
        {
            foreach (var sql in Steps[step]) c.Execute(Ddl(sql), transaction: tx);
            c.Execute("INSERT INTO schema_version (version) VALUES (@v)", new { v = step + 1 }, tx);
        }
        tx.Commit();
        SchemaVersion = Steps.Length;
    }

    private string Ddl(string sql) => _dialect == Dialect.Sqlite
        ? sql.Replace("{id}", "INTEGER PRIMARY KEY AUTOINCREMENT").Replace("{blob}", "BLOB")
        : sql.Replace("{id}", "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY").Replace("{blob}", "BYTEA");

    private static long Ms(DateTimeOffset t) => t.ToUnixTimeMilliseconds();

    private static int Day(DateTimeOffset t) => DateOnly.FromDateTime(t.UtcDateTime).DayNumber;

    // ---- devices ----

    public async Task<bool> DeviceExistsAsync(string device)
    {
        await using var c = await OpenAsync();
        return await c.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM devices WHERE id = @device", new { device }) > 0;
    }

    public Task CreateDeviceAsync(string device, DateTimeOffset now) => WriteAsync((c, tx) =>
        c.ExecuteAsync("INSERT INTO devices (id, created, logins) VALUES (@device, @now, 0) ON CONFLICT (id) DO NOTHING",
            new { device, now = Ms(now) }, tx));

    public Task<int> LoginAsync(string device, DateTimeOffset now) => WriteAsync(async (c, tx) =>
    {
        var count = await c.ExecuteScalarAsync<long>(
            "INSERT INTO devices (id, created, logins, last_login) VALUES (@device, @now, 1, @now) " +
            "ON CONFLICT (id) DO UPDATE SET logins = devices.logins + 1, last_login = @now RETURNING logins",
            new { device, now = Ms(now) }, tx);
        await CountUsageAsync(c, tx, "login", "", now);
        return (int)Math.Min(count, int.MaxValue);
    }, atomic: true);

    // ---- settings ----

    private const string ServiceOpenKey = "service.open", ServiceTextKey = "service.text";
    private const string DayCardOpenKey = "daycard.open", DayCardTextKey = "daycard.text";

    public const string DefaultOpenText = "Таролог на связи и ответит на ваш вопрос.";
    public const string DefaultClosedText = "Таролог сейчас не принимает вопросы. Загляните позже.";
    public const string DefaultDayCardText = "Карта дня обновляется каждое утро.";

    /// <summary>A switch and its text, read together (one question for every status poll); null where never set.</summary>
    private async Task<(string? Switch, string? Text)> SwitchAsync(string switchKey, string textKey)
    {
        await using var c = await OpenAsync();
        var rows = (await c.QueryAsync<(string Name, string Value)>(
            "SELECT name, value FROM settings WHERE name IN (@switchKey, @textKey)", new { switchKey, textKey })).AsList();
        string? Of(string key) => rows.FirstOrDefault(r => r.Name == key).Value;
        return (Of(switchKey), Of(textKey));
    }

    private static Task SetSetting(DbConnection c, DbTransaction? tx, string name, string value) =>
        c.ExecuteAsync("INSERT INTO settings (name, value) VALUES (@name, @value) ON CONFLICT (name) DO UPDATE SET value = @value",
            new { name, value }, tx);

    public async Task<ServiceState> GetServiceStateAsync()
    {
        var (switched, text) = await SwitchAsync(ServiceOpenKey, ServiceTextKey);
        bool open = switched == "1";
        return new ServiceState(open, text ?? (open ? DefaultOpenText : DefaultClosedText));
    }

    public Task SetServiceStateAsync(ServiceState state) => WriteAsync(async (c, tx) =>
    {
        await SetSetting(c, tx, ServiceOpenKey, state.Open ? "1" : "0");
        await SetSetting(c, tx, ServiceTextKey, state.Text);
    }, atomic: true);

    public async Task<ServiceState> GetDayCardStateAsync()
    {
        var (switched, text) = await SwitchAsync(DayCardOpenKey, DayCardTextKey);
        return new ServiceState(switched != "0", text ?? DefaultDayCardText);
    }

    public Task SetDayCardStateAsync(ServiceState state) => WriteAsync(async (c, tx) =>
    {
        await SetSetting(c, tx, DayCardOpenKey, state.Open ? "1" : "0");
        await SetSetting(c, tx, DayCardTextKey, state.Text);
    }, atomic: true);

    // ---- requests ----

    private const string RequestColumns =
        "id AS Id, device AS Device, ftid AS Ftid, profile AS Profile, question AS Question, spread_title AS SpreadTitle, " +
        "positions AS Positions, received AS Received, state AS State, draft AS Draft, answer AS Answer, " +
        "answered_at AS AnsweredAt, answered_by AS AnsweredBy";

    public Task<bool> AddRequestAsync(NewRequest r) => WriteAsync(async (c, tx) => await c.ExecuteAsync(
        "INSERT INTO requests (device, ftid, profile, question, spread_title, positions, received, state) " +
        "VALUES (@Device, @Ftid, @Profile, @Question, @SpreadTitle, @positions, @received, 'W') ON CONFLICT (device, ftid) DO NOTHING",
        new { r.Device, r.Ftid, r.Profile, r.Question, r.SpreadTitle, positions = string.Join('\n', r.Positions), received = Ms(r.Received) }, tx) > 0);

    public async Task<string?> GetAnswerAsync(string device, string ftid)
    {
        await using var c = await OpenAsync();
        var row = await c.QueryFirstOrDefaultAsync<(string State, string? Answer)>(
            "SELECT state, answer FROM requests WHERE device = @device AND ftid = @ftid", new { device, ftid });
        if (row.State == null) return null;
        return row.State == "A" ? row.Answer ?? "" : "";
    }

    public async Task<int> CountRequestsAsync(bool answered)
    {
        await using var c = await OpenAsync();
        return (int)await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM requests WHERE state = @state", new { state = answered ? "A" : "W" });
    }

    public async Task<IReadOnlyList<RequestRow>> ListRequestsAsync(bool answered, int offset, int limit)
    {
        await using var c = await OpenAsync();
        var order = answered ? "answered_at DESC, id DESC" : "received, id";
        var rows = await c.QueryAsync<RequestRow>(
            $"SELECT {RequestColumns} FROM requests WHERE state = @state ORDER BY {order} LIMIT @limit OFFSET @offset",
            new { state = answered ? "A" : "W", limit, offset });
        return rows.AsList();
    }

    public async Task<RequestRow?> GetRequestAsync(long id)
    {
        await using var c = await OpenAsync();
        return await c.QueryFirstOrDefaultAsync<RequestRow>($"SELECT {RequestColumns} FROM requests WHERE id = @id", new { id });
    }

    public Task SaveDraftAsync(long id, string draft) => WriteAsync((c, tx) =>
        c.ExecuteAsync("UPDATE requests SET draft = @draft WHERE id = @id AND state = 'W'", new { id, draft }, tx));

    public Task<bool> AnswerAsync(long id, string answer, string reader, DateTimeOffset now) => WriteAsync(async (c, tx) =>
        await c.ExecuteAsync(
            "UPDATE requests SET state = 'A', answer = @answer, draft = NULL, answered_at = @now, answered_by = @reader WHERE id = @id AND state = 'W'",
            new { id, answer, reader, now = Ms(now) }, tx) > 0);

    // ---- usage ----

    public Task CountUsageAsync(string kind, string spread, DateTimeOffset now) =>
        WriteAsync((c, tx) => CountUsageAsync(c, tx, kind, spread, now));

    private static Task CountUsageAsync(DbConnection c, DbTransaction? tx, string kind, string spread, DateTimeOffset now) =>
        c.ExecuteAsync("INSERT INTO usage_counts (day, kind, spread, shard, count) VALUES (@day, @kind, @spread, @shard, 1) " +
                       "ON CONFLICT (day, kind, spread, shard) DO UPDATE SET count = usage_counts.count + 1",
            new { day = Day(now), kind, spread, shard = Random.Shared.Next(UsageShards) }, tx);

    public async Task<Figures> GetFiguresAsync(DateTimeOffset now, int days)
    {
        await using var c = await OpenAsync();
        var devices = (int)await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM devices");
        var logins = await c.ExecuteScalarAsync<long?>("SELECT SUM(logins) FROM devices") ?? 0;
        var waiting = (int)await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM requests WHERE state = 'W'");
        var answered = (int)await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM requests WHERE state = 'A'");
        async Task<List<(string, long)>> BySpread(string kind) => (await c.QueryAsync<(string, long)>(
            "SELECT spread, CAST(SUM(count) AS BIGINT) AS total FROM usage_counts WHERE kind = @kind GROUP BY spread ORDER BY total DESC, spread",
            new { kind })).AsList();
        var spreads = await BySpread("ft");
        var history = await BySpread("hist");
        var wishes = await c.ExecuteScalarAsync<long?>("SELECT SUM(count) FROM usage_counts WHERE kind = 'wish'") ?? 0;
        int today = Day(now), first = today - days + 1;
        var rows = (await c.QueryAsync<(long Day, string Kind, long Total)>(
            "SELECT CAST(day AS BIGINT), kind, CAST(SUM(count) AS BIGINT) FROM usage_counts WHERE day >= @first GROUP BY day, kind", new { first })).AsList();
        var perDay = new List<(DateOnly, long, long, long)>();
        for (int d = first; d <= today; d++)
        {
            long Of(string kind) => rows.Where(r => r.Day == d && r.Kind == kind).Sum(r => r.Total);
            perDay.Add((DateOnly.FromDayNumber(d), Of("login"), Of("ft") + Of("hist"), Of("wish")));
        }
        return new Figures(devices, logins, waiting, answered, spreads, history, wishes, perDay);
    }

    // ---- readers ----

    public async Task<string?> GetReaderHashAsync(string name)
    {
        await using var c = await OpenAsync();
        return await c.ExecuteScalarAsync<string?>("SELECT hash FROM readers WHERE name = @name", new { name });
    }

    public Task SetReaderAsync(string name, string hash, DateTimeOffset now) => WriteAsync((c, tx) =>
        c.ExecuteAsync("INSERT INTO readers (name, hash, created) VALUES (@name, @hash, @now) ON CONFLICT (name) DO UPDATE SET hash = @hash",
            new { name, hash, now = Ms(now) }, tx));

    // ---- the card of the day ----

    public async Task<DayCard?> GetCurrentDayCardAsync()
    {
        await using var c = await OpenAsync();
        return await c.QueryFirstOrDefaultAsync<DayCard>(
            "SELECT number AS Number, deck AS Deck, card AS Card, card_name AS CardName, epigraph AS Epigraph, body AS Text, " +
            "picture AS Picture, created AS Created FROM daycards ORDER BY number DESC LIMIT 1");
    }

    public Task<int> PublishDayCardAsync(NewDayCard card, DateTimeOffset now) => WriteAsync(async (c, tx) => (int)await c.ExecuteScalarAsync<long>(
        "INSERT INTO daycards (deck, card, card_name, epigraph, body, picture, created) " +
        "VALUES (@Deck, @Card, @CardName, @Epigraph, @Text, @Picture, @now) RETURNING number",
        new { card.Deck, card.Card, card.CardName, card.Epigraph, card.Text, card.Picture, now = Ms(now) }, tx));

    // ---- keys ----

    public async Task<IReadOnlyList<string>> GetKeysAsync()
    {
        await using var c = await OpenAsync();
        return (await c.QueryAsync<string>("SELECT xml FROM protection_keys ORDER BY name")).AsList();
    }

    public Task AddKeyAsync(string name, string xml) => WriteAsync((c, tx) =>
        c.ExecuteAsync("INSERT INTO protection_keys (name, xml) VALUES (@name, @xml) ON CONFLICT (name) DO NOTHING", new { name, xml }, tx));

    public override string ToString() => Kind + " store, schema " + SchemaVersion.ToString(CultureInfo.InvariantCulture);
}
