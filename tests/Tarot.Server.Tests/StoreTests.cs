using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tarot.Server.Storage;

namespace Tarot.Server.Tests;

public class StoreTests
{
    /// <summary>
    /// Many writers at once, some through a second store on the same database (another process of the installation,
    /// or add-reader beside the running service): nothing is refused, no login is lost or counted twice, and each
    /// login's count and its day figure are written together.
    /// </summary>
    [SkippableTheory]
    [InlineData(Backend.Sqlite)]
    [InlineData(Backend.Postgres)]
    public async Task Concurrent_writers_lose_no_login(Backend backend)
    {
        await using var svc = await RunningService.StartAsync(backend);
        using var other = backend == Backend.Sqlite
            ? SqlStore.OpenSqlite(Path.Combine(svc.DataDir, "tarot.db"))
            : SqlStore.OpenPostgres(svc.Connection);
        const string device = "d0123456789";
        var now = DateTimeOffset.UtcNow;
        var counts = new System.Collections.Concurrent.ConcurrentBag<int>();
        await Parallel.ForAsync(0, 400, new ParallelOptions { MaxDegreeOfParallelism = 24 }, async (i, _) =>
        {
            var store = i % 4 == 0 ? other : svc.Store;
            counts.Add(await store.LoginAsync(device, now));
            if (i % 10 == 0) await store.CountUsageAsync("ft", "ft_three_cards", now);
        });
        Assert.Equal(Enumerable.Range(1, 400), counts.Order());
        var figures = await svc.Store.GetFiguresAsync(now, 1);
        Assert.Equal((1, 400L, 400L), (figures.Devices, figures.Logins, figures.PerDay[^1].Logins));
        Assert.Equal([("ft_three_cards", 40L)], figures.SpreadLaunches);
    }

    /// <summary>A database made before the figures were spread over rows keeps every count through the upgrade.</summary>
    [SkippableTheory]
    [InlineData(Backend.Sqlite)]
    [InlineData(Backend.Postgres)]
    public async Task Usage_figures_of_an_older_database_survive_the_upgrade(Backend backend)
    {
        await using var svc = await RunningService.StartAsync(backend);
        var now = DateTimeOffset.UtcNow;
        int today = DateOnly.FromDateTime(now.UtcDateTime).DayNumber;
        var path = Path.Combine(svc.DataDir, "tarot.db");
        await using (DbConnection c = backend == Backend.Sqlite ? new SqliteConnection("Data Source=" + path) : new NpgsqlConnection(svc.Connection))
        {
            await c.OpenAsync();
            // the first schema's table, as an installation of the first version has it
            await c.ExecuteAsync("DROP TABLE usage_counts");
            await c.ExecuteAsync("CREATE TABLE usage_counts (day INTEGER NOT NULL, kind TEXT NOT NULL, spread TEXT NOT NULL, " +
                                 "count BIGINT NOT NULL, PRIMARY KEY (day, kind, spread))");
            await c.ExecuteAsync("INSERT INTO usage_counts VALUES (@today, 'ft', 'ft_three_cards', 41), (@today, 'wish', '', 5), (@before, 'ft', 'ft_three_cards', 2)",
                new { today, before = today - 1 });
            await c.ExecuteAsync("DELETE FROM schema_version WHERE version > 1");
        }
        using var upgraded = backend == Backend.Sqlite ? SqlStore.OpenSqlite(path) : SqlStore.OpenPostgres(svc.Connection);
        await upgraded.CountUsageAsync("ft", "ft_three_cards", now);
        var figures = await upgraded.GetFiguresAsync(now, 2);
        Assert.Equal([("ft_three_cards", 44L)], figures.SpreadLaunches);
        Assert.Equal(5, figures.WishGames);
        Assert.Equal([2L, 42L], figures.PerDay.Select(d => d.Launches));
    }

    [Theory]
    [InlineData("Host=db;Username=t", 64, true)]
    [InlineData("Host=db;Max Auto Prepare=0", 0, true)]
    [InlineData("Host=db;MaxAutoPrepare=5;No Reset On Close=false", 5, false)]
    public void PostgreSQL_statements_are_prepared_unless_the_installation_says_otherwise(string given, int prepared, bool noReset)
    {
        var b = new NpgsqlConnectionStringBuilder(SqlStore.Tuned(given));
        Assert.Equal((prepared, noReset, "db"), (b.MaxAutoPrepare, b.NoResetOnClose, b.Host));
    }
}
