/*
 * Starts the service in this process on loopback, once per chosen database, and times HTTP
 * requests against it. Bench.Run owns one pass: a temporary data folder and, for PostgreSQL, a
 * schema of its own, then device setup, paced traffic, full-speed traffic, a burst and the
 * console's queue page, with clean-up in a finally block. Setup has to come first, since the later
 * polls ask for the users and readings it sent. Next turns a request number into a command, Post
 * sends and times it, and Flat and Paced decide when each number goes out.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Tarot.Server;
using Tarot.Server.ReaderConsole;
using Tarot.Server.Storage;

// Replays the application's traffic against the service on loopback, bounded in count and time, and prints figures:
//   dotnet run -c Release --project bench/Tarot.ServerBench [-- sqlite|postgres|all]
// PostgreSQL is taken from TAROT_BENCH_POSTGRES (or TAROT_TEST_POSTGRES); without it that part is left out.
var which = args.Length > 0 ? args[0] : "all";
// A variable that is set but empty counts as unset, so null is the one value that means there is
// no PostgreSQL to measure.
var pg = Environment.GetEnvironmentVariable("TAROT_BENCH_POSTGRES") is { Length: > 0 } p ? p
    : Environment.GetEnvironmentVariable("TAROT_TEST_POSTGRES") is { Length: > 0 } t ? t : null;
var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {load} (figures beside it say how busy it was); loopback only; 1,000 devices; goals: >= 5,000 req/s, p99 < 10 ms; queue page < 100 ms");
if (which is "sqlite" or "all") await Bench.Run("SQLite", null);
if (which is "postgres" or "all")
{
    if (pg == null) Console.WriteLine("PostgreSQL: left out (set TAROT_BENCH_POSTGRES)");
    else await Bench.Run("PostgreSQL", pg);
}
// The goals are printed, not checked: slow figures still exit with 0, and only an exception makes
// the run fail.
return 0;

static class Bench
{
    /// <summary>
    /// Also the modulus in Next and the base of the steady rate. The printed titles spell out 1,000
    /// by hand, so change them together.
    /// </summary>
    const int Devices = 1000;
    const int QueueRequests = 10_000;

    public static async Task Run(string name, string? pg)
    {
        var dir = Directory.CreateTempSubdirectory("tarot-bench-").FullName;
        string? schema = null;
        if (pg != null)
        {
            // Only letters and hex digits, so the name can stand unquoted in the CREATE and DROP
            // statements.
            schema = "bench" + Guid.NewGuid().ToString("N")[..10];
            await using var c = new Npgsql.NpgsqlConnection(pg);
            await c.OpenAsync();
            await new Npgsql.NpgsqlCommand($"CREATE SCHEMA {schema}", c).ExecuteNonQueryAsync();
            // The search path makes unqualified table names resolve to the new schema, which keeps
            // the bench's tables apart from others in that database.
            pg = new Npgsql.NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, MaxPoolSize = 60 }.ToString();
        }
        var app = ServiceHost.Build([], o =>
        {
            o.DataDir = dir;
            // Port 0 lets the system pick a free port, so the address can only be read after
            // StartAsync.
            o.Urls = ["http://127.0.0.1:0"];
            o.FtpEnabled = false;
            o.PostgresConnection = pg ?? "";
            o.PerAddressPerMinute = 0; // every device of the bench comes from 127.0.0.1
            o.PerDevicePerMinute = 0;
            o.SignInsPerMinute = 0;
            o.Quiet = true;
        });
        await app.StartAsync();
        try
        {
            var url = ServiceHost.Address(app);
            var store = app.Services.GetRequiredService<IStore>();
            await store.SetServiceStateAsync(new ServiceState(true, "открыто"));
            // The burst has 1,000 clients but at most 256 connections; the wait for a free one
            // falls inside Post's clock and counts as latency.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256, PooledConnectionLifetime = TimeSpan.FromMinutes(5) });
            Console.WriteLine($"== {name}");

            // every device registers, logs in and sends one request; a tenth of them are answered
            var setup = Stopwatch.StartNew();
            // The four calls of one device run in order, while up to 32 devices run side by side.
            // The ftid "5" + i is the one Next polls for later, so both must be built alike.
            await Parallel.ForAsync(0, Devices, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, _) =>
            {
                var d = Device(i);
                await Post(http, url + "/main", ("command", "user_exist"), ("userid", d));
                await Post(http, url + "/main", ("command", "create_user"), ("userid", d));
                await Post(http, url + "/main", ("command", "user_login"), ("userid", d));
                await Post(http, url + "/reading", ("command", "upload_mtf"), ("userid", d), ("ftid", "5" + i), ("NAS", "Анна, 36 лет(1990/05/03), Женщина"),
                    ("Q", " Что меня ждёт в новом году?"), ("FT", " Три карты"), ("crd1", "Прошлое (Шут, Прямое)"),
                    ("crd2", "Настоящее (Маг, Перевернутое)"), ("crd3", "Будущее (Звезда, Прямое)"));
            });
            foreach (var r in await store.ListRequestsAsync(false, 0, Devices / 10))
                await store.AnswerAsync(r.Id, "раз@два@три", "bench", DateTimeOffset.UtcNow);
            Console.WriteLine($"setup: {Devices} devices registered, logged in, one request each: {setup.Elapsed.TotalSeconds:F1} s");

            // the steady traffic: each device polls check_ft every 30 s, with logins and launches between, at the real pace
            await Paced(http, url, "steady (1,000 devices polling every 30 s), 10 s", rate: Devices / 30.0, seconds: 10);

            // the same mix as fast as the service takes it
            await Anchor(http, url, 16);
            await Flat(http, url, "throughput (the same mix, 16 clients), 40,000 requests", clients: 16, requests: 40_000);
            await Flat(http, url, "throughput (the same mix, 64 clients), 40,000 requests", clients: 64, requests: 40_000);

            // a burst: every device at once
            await Flat(http, url, "burst (1,000 devices at the same moment, twice)", clients: Devices, requests: 2 * Devices);

            // Kept for last because it adds 10,000 requests to the store, which would otherwise
            // weigh on the traffic figures.
            await QueuePage(app, store, url);

            // the write-ahead log is checkpointed beside the traffic, so it stays small however much was written
            var wal = Path.Combine(dir, "tarot.db-wal");
            // Read while the service still runs: SQLite normally removes this log when the last
            // connection closes.
            if (pg == null && File.Exists(wal)) Console.WriteLine($"SQLite write-ahead log after the run: {new FileInfo(wal).Length / 1024.0 / 1024.0:F1} MB");
        }
        finally
        {
            // The service goes down first, so it no longer uses the schema and folder removed
            // below.
            await app.StopAsync();
            await app.DisposeAsync();
            if (schema != null)
            {
                // pg now carries the bench's search path and pool size, so the plain connection
                // string is read again, in the same order of preference as at the start.
                await using var c = new Npgsql.NpgsqlConnection(Environment.GetEnvironmentVariable("TAROT_BENCH_POSTGRES") is { Length: > 0 } s ? s
                    : Environment.GetEnvironmentVariable("TAROT_TEST_POSTGRES"));
                await c.OpenAsync();
                await new Npgsql.NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c).ExecuteNonQueryAsync();
            }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static string Device(int i) => "bench" + i.ToString("D5", CultureInfo.InvariantCulture);

    /// <summary>The application's mix: mostly polls, then launches, logins and status questions.</summary>
    static (string Path, (string, string)[] Fields) Next(int n)
    {
        // Of every 20 numbers, 15 are polls. As 1,000 is a multiple of 20, a device keeps its
        // command: 7 and 1007 both poll for bench00007. Flat counts remainders 0 to 2 as writes,
        // so reordering the cases means changing its split too.
        var d = Device(n % Devices);
        return (n % 20) switch
        {
            0 => ("/main", [("command", "user_login"), ("userid", d)]),
            1 => ("/reading", [("command", "ft_launched"), ("ftnum", "ft_three_cards")]),
            2 => ("/reading", [("command", "hist_launched"), ("ftnum", "ft_celtic_cross")]),
            3 => ("/main", [("command", "get_dcnum"), ("appname", "korvex")]),
            4 => ("/reading", [("command", "status")]),
            _ => ("/reading", [("command", "check_ft"), ("userid", d), ("ftid", "5" + (n % Devices).ToString(CultureInfo.InvariantCulture))]),
        };
    }

    /// <summary>
    /// The clock runs until the whole body is read. The command must be the first field, because
    /// the error message names the request by it.
    /// </summary>
    static async Task<double> Post(HttpClient http, string url, params (string, string)[] fields)
    {
        var sw = Stopwatch.StartNew();
        using var reply = await http.PostAsync(url, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
        var body = await reply.Content.ReadAsStringAsync();
        if (reply.StatusCode != HttpStatusCode.OK || body.Length == 0) throw new InvalidOperationException($"{fields[0].Item2}: {(int)reply.StatusCode} {body}");
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// The tuple pattern always matches; it only unpacks path and fields inside the expression, so
    /// the default branch is not reached.
    /// </summary>
    static Task Flat(HttpClient http, string url, string title, int clients, int requests) =>
        Flat(title, clients, requests, n => Next(n) is var (path, fields) ? Post(http, url + path, fields) : default, split: true);

    /// <summary>
    /// The anchor beside the store's figures: the same clients asking for what needs no database (the application
    /// settings), through the same server and pipeline, so that the machine's own tail at the moment shows.
    /// </summary>
    static Task Anchor(HttpClient http, string url, int clients) =>
        Flat($"anchor (no database: GET /app-settings, {clients} clients), 40,000 requests", clients, 40_000, async _ =>
        {
            // The request number is ignored because all these requests are alike, which is also
            // why split is false here.
            var sw = Stopwatch.StartNew();
            using var reply = await http.GetAsync(url + "/app-settings");
            await reply.Content.ReadAsStringAsync();
            if (reply.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException("app-settings: " + (int)reply.StatusCode);
            return sw.Elapsed.TotalMilliseconds;
        }, split: false);

    /// <summary>
    /// Each client sends its next request as soon as its last is answered, so the service's own
    /// speed sets the rate.
    /// </summary>
    static async Task Flat(string title, int clients, int requests, Func<int, Task<double>> send, bool split)
    {
        var lat = new double[requests];
        // Starts at -1 so that the first increment yields 0. Each number goes to one worker, which
        // alone writes that slot of lat, so no lock is needed.
        int next = -1;
        var deadline = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, clients).Select(async _ =>
        {
            int n;
            // After 60 seconds no new request starts, but those under way are still awaited.
            while ((n = Interlocked.Increment(ref next)) < requests && deadline.Elapsed.TotalSeconds < 60)
            {
                lat[n] = await send(n);
            }
        }).ToArray();
        await Task.WhenAll(workers);
        // Each worker steps once past the end before it stops: 16 clients and 40,000 requests
        // leave next at 40,015, hence the cap.
        var done = Math.Min(requests, next);
        // ToArray makes a copy because Tail sorts in place; the split below needs lat still in
        // request order.
        Print(title, lat.Take(done).ToArray(), deadline.Elapsed.TotalSeconds);
        if (!split) return;
        // the commands that write (logins, launches) beside those that only read, to show where a tail comes from
        var writes = Enumerable.Range(0, done).Where(n => n % 20 < 3).Select(n => lat[n]).ToArray();
        // In a full run of 40,000 this gives 34,000 reads against 6,000 writes.
        var reads = Enumerable.Range(0, done).Where(n => n % 20 >= 3).Select(n => lat[n]).ToArray();
        Console.WriteLine($"    writes {Tail(writes)}; reads {Tail(reads)}");
    }

    /// <summary>
    /// Sends by the clock whether or not earlier replies have come, so a slow service does not
    /// lower the rate.
    /// </summary>
    static async Task Paced(HttpClient http, string url, string title, double rate, double seconds)
    {
        // 1,000 / 30 per second over 10 seconds is 333.3, cut to 333 requests about 30 ms apart.
        int total = (int)(rate * seconds);
        var lat = new double[total];
        var clock = Stopwatch.StartNew();
        var tasks = new List<Task>();
        for (int n = 0; n < total; n++)
        {
            // Counted from the start rather than from the previous send, so late wake-ups do not
            // add up; an overdue request goes out at once.
            var due = n / rate;
            var wait = due - clock.Elapsed.TotalSeconds;
            if (wait > 0) await Task.Delay(TimeSpan.FromSeconds(wait));
            // The lambda may run after n has moved on, so it needs its own copy to fill the right
            // slot.
            int k = n;
            var (path, fields) = Next(k);
            tasks.Add(Task.Run(async () => lat[k] = await Post(http, url + path, fields)));
        }
        await Task.WhenAll(tasks);
        Print(title, lat, clock.Elapsed.TotalSeconds);
    }

    static void Print(string title, double[] lat, double seconds) =>
        Console.WriteLine($"{title}: {lat.Length} requests in {seconds:F2} s = {lat.Length / seconds:F0} req/s; {Tail(lat)}");

    /// <summary>
    /// Sorts the caller's array. A percentile is the entry at q times the length, rounded down:
    /// with 333 values p50 is index 166 and p99 index 329.
    /// </summary>
    static string Tail(double[] lat)
    {
        if (lat.Length == 0) return "none";
        Array.Sort(lat);
        double P(double q) => lat[Math.Min(lat.Length - 1, (int)(q * lat.Length))];
        return $"p50 {P(0.50):F2} ms, p99 {P(0.99):F2} ms, max {lat[^1]:F1} ms";
    }

    static async Task QueuePage(WebApplication app, IStore store, string url)
    {
        var fill = Stopwatch.StartNew();
        var now = DateTimeOffset.UtcNow;
        // The times run from 10,000 seconds ago to 1 second ago by index, so the ages are distinct
        // whatever order the parallel inserts finish in.
        await Parallel.ForAsync(0, QueueRequests, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
            await store.AddRequestAsync(new NewRequest("queue" + i, "7" + i, "Гость " + i + ", 30 лет(1996/01/01), Мужчина", " Вопрос номер " + i,
                " Кельтский крест", Enumerable.Range(1, 10).Select(k => "Позиция " + k + " (Шут, Прямое)").ToList(), now.AddSeconds(-QueueRequests + i))));
        // Asked of the store, since setup left unanswered requests there besides these.
        var waiting = await store.CountRequestsAsync(false);
        await ConsoleSite.AddReaderAsync(store, "bench", "bench-password-1", now);
        // The cookie container carries the sign-in over to the page loads. With redirects off, a
        // redirected page load makes GetStringAsync throw instead of timing another page.
        using var browser = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false });
        var signin = await browser.GetStringAsync(url + "/console/signin");
        var token = Regex.Match(signin, "name=\"__af\" value=\"([^\"]+)\"").Groups[1].Value;
        await browser.PostAsync(url + "/console/signin", new FormUrlEncodedContent([new("name", "bench"), new("password", "bench-password-1"), new("__af", token)]));
        // the card pictures are painted once and then cached; the page itself is what is measured
        await browser.GetStringAsync(url + "/console/");
        var times = new List<double>();
        for (int i = 0; i < 30; i++)
        {
            var sw = Stopwatch.StartNew();
            var page = await browser.GetStringAsync(url + "/console/");
            times.Add(sw.Elapsed.TotalMilliseconds);
            // Checked after the time is taken, so the search is not part of the figure.
            if (!page.Contains("Ждут ответа")) throw new InvalidOperationException("not the queue page");
        }
        times.Sort();
        // With 30 sorted times, index 15 is the upper of the two middle values.
        Console.WriteLine($"console queue page with {waiting:N0} waiting requests (filled in {fill.Elapsed.TotalSeconds:F1} s): " +
                          $"p50 {times[15]:F1} ms, max {times[^1]:F1} ms over 30 loads");
    }
}
