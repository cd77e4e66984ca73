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
}
