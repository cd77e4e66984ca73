using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Tarot.Server;
using Tarot.Server.Storage;

namespace Tarot.Server.Tests;

public enum Backend { Sqlite, Postgres }

/// <summary>
/// The real service in this process: Kestrel on a free loopback port, the FTP folder on another, a fresh data
/// folder, and SQLite or a fresh schema of the PostgreSQL named by <see cref="PostgresVariable"/>.
/// </summary>
public sealed class RunningService : IAsyncDisposable
{
    public const string PostgresVariable = "TAROT_TEST_POSTGRES";
    public const string FtpUser = "tarot";
    public const string FtpPassword = "app-Pa55word-9";

    private readonly WebApplication _app;
    private readonly string? _schema;

    private RunningService(WebApplication app, string dataDir, string? schema)
    {
        _app = app;
        DataDir = dataDir;
        _schema = schema;
        Url = ServiceHost.Address(app);
        FtpPort = ServiceHost.FtpPort(app);
    }

    public string Url { get; }
    public int FtpPort { get; }
    public string DataDir { get; }
    public IStore Store => _app.Services.GetRequiredService<IStore>();
    public IServiceProvider Services => _app.Services;

    public static string? PostgresConnection =>
        Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>Skips a PostgreSQL test where no database is given (CI always gives one).</summary>
    public static void SkipUnlessAvailable(Backend backend) =>
        Skip.If(backend == Backend.Postgres && PostgresConnection == null, "no PostgreSQL here: set " + PostgresVariable);

    /// <summary>The PostgreSQL connection this service uses; empty on SQLite.</summary>
    public string Connection { get; private set; } = "";

    /// <summary>
    /// Starts the service; with <paramref name="sharing"/>, a second process of the same installation: its own data
    /// folder and ports, the other's PostgreSQL database.
    /// </summary>
    public static async Task<RunningService> StartAsync(Backend backend = Backend.Sqlite, Action<ServiceOptions>? adjust = null,
        RunningService? sharing = null)
    {
        SkipUnlessAvailable(backend);
        var dir = Directory.CreateTempSubdirectory("tarot-service-").FullName;
        string connection = sharing?.Connection ?? "";
        string? schema = null;
        if (backend == Backend.Postgres && sharing == null)
        {
            schema = "t" + Guid.NewGuid().ToString("N")[..12];
            await using (var c = new NpgsqlConnection(PostgresConnection))
            {
                await c.OpenAsync();
                await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
                await cmd.ExecuteNonQueryAsync();
            }
            connection = new NpgsqlConnectionStringBuilder(PostgresConnection) { SearchPath = schema }.ToString();
        }
        var app = ServiceHost.Build([], o =>
        {
            o.DataDir = dir;
            o.Urls = ["http://127.0.0.1:0"];
            o.FtpPort = 0;
            o.FtpUser = FtpUser;
            o.FtpPassword = FtpPassword;
            o.PostgresConnection = connection;
            o.Quiet = true;
            adjust?.Invoke(o);
        });
        await app.StartAsync();
        return new RunningService(app, dir, schema) { Connection = connection };
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_schema != null)
        {
            await using var c = new NpgsqlConnection(PostgresConnection);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA {_schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        for (int attempt = 0; attempt < 3 && Directory.Exists(DataDir); attempt++)
        {
            try { Directory.Delete(DataDir, true); }
            catch (IOException) { await Task.Delay(100); }
        }
    }
}
