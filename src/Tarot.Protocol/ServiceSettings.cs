namespace Tarot.Protocol;

/// <summary>
/// What a service tells an application pointed at it ("--service URL"): the two form endpoints and the day card's
/// FTP folder with the application's read-only account. Served as JSON at <see cref="Path"/>. With
/// <paramref name="FtpTls"/> the folder takes explicit TLS, and <paramref name="FtpCertificate"/> is the SHA-256
/// fingerprint (hex) of the certificate it shows, which the application trusts even when it is self-signed.
/// </summary>
public sealed record ServiceSettings(string MainServerUrl, string ReadingServerUrl, string FtpHost, int FtpPort,
    string FtpUser, string FtpPassword, string FtpFolder, bool FtpTls = false, string FtpCertificate = "")
{
    public const string Path = "/app-settings";
    public const string MainPath = "/main";
    public const string ReadingPath = "/reading";
}
