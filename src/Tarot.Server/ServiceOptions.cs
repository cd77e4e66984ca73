using System.Globalization;
using System.Security.Cryptography;

namespace Tarot.Server;

/// <summary>
/// The service's settings, from appsettings.json, the environment and the command line ("--data DIR",
/// "--ftp-port N", the usual "--urls"). Secrets (the connection string, the FTP password) are never printed.
/// </summary>
public sealed class ServiceOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5180";
    public const int DefaultFtpPort = 2121;

    public string DataDir { get; set; } = DefaultDataDir();
    /// <summary>A PostgreSQL connection string moves the service onto PostgreSQL; empty: SQLite in the data folder.</summary>
    public string PostgresConnection { get; set; } = "";
    public List<string> Urls { get; set; } = [];
    public string FtpAddress { get; set; } = "127.0.0.1";
    /// <summary>0 picks a free port.</summary>
    public int FtpPort { get; set; } = DefaultFtpPort;
    public bool FtpEnabled { get; set; } = true;
    public string FtpUser { get; set; } = "tarot";
    /// <summary>The application's FTP password; empty: one is made on the first start and kept in the data folder.</summary>
    public string FtpPassword { get; set; } = "";
    /// <summary>Explicit TLS on the FTP folder: offered by default, so that plain FTP clients keep working.</summary>
    public DayCard.FtpTlsMode FtpTls { get; set; } = DayCard.FtpTlsMode.Offer;
    /// <summary>A PKCS#12 file with the FTP folder's certificate and key; empty: one is made and kept in the data folder.</summary>
    public string FtpCertificatePath { get; set; } = "";
    public string FtpCertificatePassword { get; set; } = "";
    /// <summary>The SHA-256 fingerprint of the certificate in use, once the service is built; empty without TLS.</summary>
    public string FtpCertificateFingerprint { get; set; } = "";
    public int PerAddressPerMinute { get; set; } = 3000;
    public int PerDevicePerMinute { get; set; } = 120;
    public int SignInsPerMinute { get; set; } = 10;
    public TimeProvider Time { get; set; } = TimeProvider.System;
    public bool Quiet { get; set; }

    public bool UsesPostgres => PostgresConnection.Trim().Length > 0;

    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "TarotService");

    public static ServiceOptions From(IConfiguration config)
    {
        var o = new ServiceOptions();
        o.DataDir = First(config["data"], config["Service:Data"]) ?? o.DataDir;
        o.PostgresConnection = config.GetConnectionString("Postgres") ?? "";
        o.FtpAddress = config["Ftp:Address"] ?? o.FtpAddress;
        o.FtpPort = Int(First(config["ftp-port"], config["Ftp:Port"]), o.FtpPort);
        o.FtpUser = First(config["Ftp:AppUser"]) ?? o.FtpUser;
        o.FtpPassword = config["Ftp:AppPassword"] ?? "";
        o.FtpTls = TlsMode(config["Ftp:Tls"], o.FtpTls);
        o.FtpCertificatePath = config["Ftp:CertificatePath"] ?? "";
        o.FtpCertificatePassword = config["Ftp:CertificatePassword"] ?? "";
        o.PerAddressPerMinute = Int(config["RateLimits:PerAddressPerMinute"], o.PerAddressPerMinute);
        o.PerDevicePerMinute = Int(config["RateLimits:PerDevicePerMinute"], o.PerDevicePerMinute);
        o.SignInsPerMinute = Int(config["RateLimits:SignInsPerMinute"], o.SignInsPerMinute);
        var urls = config["urls"];
        if (!string.IsNullOrWhiteSpace(urls)) o.Urls = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        return o;
    }

    /// <summary>The FTP password as set, else the one kept in the data folder (made on first use).</summary>
    public string ResolveFtpPassword()
    {
        if (FtpPassword.Length > 0) return FtpPassword;
        var path = Path.Combine(DataDir, "ftp-app-password");
        if (File.Exists(path))
        {
            var kept = File.ReadAllText(path).Trim();
            if (kept.Length > 0) return FtpPassword = kept;
        }
        Directory.CreateDirectory(DataDir);
        var made = Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();
        var temp = path + ".part";
        File.WriteAllText(temp, made);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
        return FtpPassword = made;
    }

    /// <summary>"off", "offer" or "require"; anything else stops the start rather than leave the folder less guarded than meant.</summary>
    private static DayCard.FtpTlsMode TlsMode(string? s, DayCard.FtpTlsMode fallback)
    {
        if (string.IsNullOrWhiteSpace(s)) return fallback;
        return s.Trim().ToLowerInvariant() switch
        {
            "off" or "none" => DayCard.FtpTlsMode.Off,
            "offer" => DayCard.FtpTlsMode.Offer,
            "require" or "required" => DayCard.FtpTlsMode.Require,
            _ => throw new InvalidOperationException("Ftp:Tls is \"off\", \"offer\" or \"require\""),
        };
    }

    private static string? First(params string?[] values) => values.FirstOrDefault(v => !string.IsNullOrWhiteSpace(v));

    private static int Int(string? s, int fallback) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : fallback;
}
