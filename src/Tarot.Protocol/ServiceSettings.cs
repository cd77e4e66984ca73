namespace Tarot.Protocol;

/// <summary>
/// What a service tells an application pointed at it ("--service URL"): the two form endpoints and the day card's
/// FTP folder with the application's read-only account. Served as JSON at <see cref="Path"/>.
/// </summary>
public sealed record ServiceSettings(string MainServerUrl, string ReadingServerUrl, string FtpHost, int FtpPort,
    string FtpUser, string FtpPassword, string FtpFolder)
{
    public const string Path = "/app-settings";
    public const string MainPath = "/main";
    public const string ReadingPath = "/reading";
}
