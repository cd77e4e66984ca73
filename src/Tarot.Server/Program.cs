/*
 * Runs the tarot service and prints where it can be reached, or, when the first argument is
 * add-reader, stores a reader's account and exits. In service mode the host is started first, its
 * options and ports are then read for the printed summary, and the process waits for shutdown.
 * AddReader builds its own configuration and store without a host, so it needs no running service.
 * It returns 2 for a refused name or password and 0 once the account is stored.
 */
using Tarot.Server;
using Tarot.Server.ReaderConsole;
using Tarot.Server.Storage;

// The tarot service: the main and reading form endpoints, the reader's console and the day card's FTP folder.
//   dotnet run --project src/Tarot.Server [-- --urls URL] [--data DIR] [--ftp-port N]
//   dotnet run --project src/Tarot.Server -- add-reader NAME     (asks for the password)
if (args.Length > 0 && args[0] == "add-reader")
    return await AddReader(args);

var app = ServiceHost.Build(args);
// StartAsync returns once the host is up, unlike Run, so the address and FTP port below are asked
// of a running host. WaitForShutdownAsync at the end is what keeps the process alive.
await app.StartAsync();
var options = app.Services.GetRequiredService<ServiceOptions>();
var store = app.Services.GetRequiredService<IStore>();
var address = ServiceHost.Address(app);
var ftpPort = ServiceHost.FtpPort(app);
Console.WriteLine($"Tarot service on {address}");
Console.WriteLine($"  forms:    {address}/main, {address}/reading");
Console.WriteLine($"  console:  {address}/console/  (readers: dotnet run --project src/Tarot.Server -- add-reader NAME)");
Console.WriteLine(ftpPort > 0 ? $"  day card: ftp://{options.FtpAddress}:{ftpPort}/  (user {options.FtpUser}, read-only)" : "  day card: FTP off");
if (ftpPort > 0)
    Console.WriteLine(options.FtpTls == Tarot.Server.DayCard.FtpTlsMode.Off ? "  FTP TLS:  off (Ftp:Tls)"
        : $"  FTP TLS:  explicit (AUTH TLS), {(options.FtpTls == Tarot.Server.DayCard.FtpTlsMode.Require ? "required" : "offered beside plain FTP")}; " +
          $"certificate SHA-256 {options.FtpCertificateFingerprint}");
Console.WriteLine($"  storage:  {(options.UsesPostgres ? "PostgreSQL" : "SQLite in " + Path.Combine(options.DataDir, "tarot.db"))}");
Console.WriteLine($"Point the application at it:  dotnet run --project src/Tarot -- --service {address}");
Console.WriteLine("Press Ctrl+C to stop.");
await app.WaitForShutdownAsync();
return 0;

static async Task<int> AddReader(string[] args)
{
    if (args.Length < 2 || !ConsoleSite.IsReaderName(args[1]))
    {
        Console.Error.WriteLine("usage: add-reader NAME   (2 to 40 letters, digits, '.', '_' or '-')");
        return 2;
    }
    var name = args[1];
    // Whatever follows the name becomes configuration, so settings that choose the store can be
    // given on this command line too.
    var rest = args.Skip(2).ToArray();
    var password = ReadPassword("Password for " + name + ": ");
    if (password.Length < ConsoleSite.MinPasswordLength)
    {
        Console.Error.WriteLine($"a password has at least {ConsoleSite.MinPasswordLength} characters; nothing was changed");
        return 2;
    }
    // Redirected input supplies a single line, so the second prompt is left out there; at a
    // keyboard it catches a mistyped password that could not be seen.
    if (!Console.IsInputRedirected && ReadPassword("Again: ") != password)
    {
        Console.Error.WriteLine("the two passwords differ; nothing was changed");
        return 2;
    }
    // Later sources override earlier ones: the command line beats the environment, which beats
    // appsettings.json. The file is looked for beside the program, not in the current directory.
    var config = new ConfigurationBuilder()
        .SetBasePath(AppContext.BaseDirectory)
        .AddJsonFile("appsettings.json", optional: true)
        .AddEnvironmentVariables()
        .AddCommandLine(rest)
        .Build();
    var options = ServiceOptions.From(config);
    using IStore store = options.UsesPostgres
        ? SqlStore.OpenPostgres(options.PostgresConnection)
        : SqlStore.OpenSqlite(Path.Combine(options.DataDir, "tarot.db"));
    // Asked before the write, because afterwards a new reader and a changed password look the
    // same; it affects only the message.
    bool existed = await store.GetReaderHashAsync(name) != null;
    await ConsoleSite.AddReaderAsync(store, name, password, DateTimeOffset.UtcNow);
    Console.WriteLine(existed ? $"reader {name}: password changed" : $"reader {name} added; sign in at /console/");
    return 0;
}

// Reads a password without echoing it. ReadKey throws when input is redirected, so that case takes
// one line instead; end of input gives "", which the caller's length check refuses.
static string ReadPassword(string prompt)
{
    if (Console.IsInputRedirected) return Console.ReadLine() ?? "";
    Console.Write(prompt);
    var chars = new List<char>();
    while (true)
    {
        var key = Console.ReadKey(intercept: true);
        if (key.Key == ConsoleKey.Enter) break;
        if (key.Key == ConsoleKey.Backspace)
        {
            if (chars.Count > 0) chars.RemoveAt(chars.Count - 1);
            continue;
        }
        // Arrow and function keys arrive with the character '\0', which counts as a control
        // character and so stays out of the password.
        if (!char.IsControl(key.KeyChar)) chars.Add(key.KeyChar);
    }
    Console.WriteLine();
    return new string(chars.ToArray());
}
