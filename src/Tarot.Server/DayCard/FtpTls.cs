using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using FubarDev.FtpServer;
using FubarDev.FtpServer.Authentication;
using FubarDev.FtpServer.Commands;
using FubarDev.FtpServer.ServerCommands;

namespace Tarot.Server.DayCard;

/// <summary>How the FTP folder speaks TLS: not at all, offered (AUTH TLS, plain FTP still taken) or required.</summary>
public enum FtpTlsMode { Off, Offer, Require }

/// <summary>
/// The FTP folder's certificate: the one the settings name (a PKCS#12 file and its password), else a self-signed
/// one made on the first start and kept in the data folder, readable by the service's user only. The application
/// is told its SHA-256 fingerprint and trusts that certificate alone.
/// </summary>
public static class FtpCertificate
{
    public const string FileName = "ftp-certificate.pfx";

    /// <summary>The years a certificate made here is valid.</summary>
    public const int MadeForYears = 10;

    public static X509Certificate2 Resolve(ServiceOptions o)
    {
        if (o.FtpCertificatePath.Trim().Length > 0)
        {
            var path = Path.GetFullPath(o.FtpCertificatePath.Trim());
            try
            {
                return Usable(X509CertificateLoader.LoadPkcs12FromFile(path, o.FtpCertificatePassword), path);
            }
            catch (CryptographicException)
            {
                // the password is not part of the message, whatever the loader says
                throw new InvalidOperationException($"the FTP certificate {path} could not be read: wrong password, or not a PKCS#12 file with its key");
            }
        }
        var kept = Path.Combine(o.DataDir, FileName);
        if (File.Exists(kept))
        {
            try
            {
                return Usable(X509CertificateLoader.LoadPkcs12FromFile(kept, null), kept);
            }
            catch (CryptographicException)
            {
                // a damaged file is replaced below: the application learns the new fingerprint from /app-settings
            }
        }
        return Make(kept, o.FtpAddress);
    }

    /// <summary>The fingerprint the application compares with what the server shows: SHA-256 of the certificate, hex.</summary>
    public static string Fingerprint(X509Certificate2 cert) => cert.GetCertHashString(HashAlgorithmName.SHA256);

    private static X509Certificate2 Usable(X509Certificate2 cert, string path)
    {
        if (!cert.HasPrivateKey) throw new InvalidOperationException($"the FTP certificate {path} holds no private key");
        return cert;
    }

    private static X509Certificate2 Make(string path, string address)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Tarot service FTP", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        if (System.Net.IPAddress.TryParse(address, out var ip) && !System.Net.IPAddress.IsLoopback(ip)) names.AddIpAddress(ip);
        else if (Uri.CheckHostName(address) == UriHostNameType.Dns && address != "localhost") names.AddDnsName(address);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, critical: true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], critical: false));
        var now = DateTimeOffset.UtcNow;
        using var made = request.CreateSelfSigned(now.AddDays(-1), now.AddYears(MadeForYears));
        var pfx = made.Export(X509ContentType.Pfx);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".part";
        // made readable by the owner before the key is in it
        var create = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(temp, create)) f.Write(pfx);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
        return X509CertificateLoader.LoadPkcs12(pfx, null);
    }
}

/// <summary>
/// With TLS required: before AUTH TLS a session may only negotiate it (and ask what the server offers); the user
/// name and password, and every transfer, wait for the encrypted control connection, and transfers also for a
/// protected data connection (PROT P).
/// </summary>
public sealed class RequireTls : IFtpCommandMiddleware
{
    private static readonly HashSet<string> BeforeTls = new(StringComparer.OrdinalIgnoreCase)
    {
        "AUTH", "FEAT", "SYST", "NOOP", "QUIT", "HELP", "OPTS", "PBSZ", "PROT", "HOST", "LANG",
    };

    private static readonly HashSet<string> Transfers = new(StringComparer.OrdinalIgnoreCase)
    {
        "RETR", "LIST", "NLST", "MLSD", "STOR", "STOU", "APPE",
    };

    public async Task InvokeAsync(FtpExecutionContext context, FtpCommandExecutionDelegate next)
    {
        var features = context.Connection.Features;
        var name = context.Command.Name;
        var argument = context.Command.Argument.Trim();
        if (features.Get<Secured>() == null && !BeforeTls.Contains(name))
        {
            await Refuse(context, 534, "TLS is required: send AUTH TLS first.");
            return;
        }
        if (Transfers.Contains(name) && features.Get<DataProtection>() is not { Private: true })
        {
            await Refuse(context, 521, "Protected data connections are required: send PBSZ 0 and PROT P.");
            return;
        }
        await next(context);
        // the server always has a certificate here, and a handshake that fails closes the connection: once AUTH TLS
        // is through, every later command of this session came over TLS
        if (name.Equals("AUTH", StringComparison.OrdinalIgnoreCase) &&
            (argument.Equals("TLS", StringComparison.OrdinalIgnoreCase) || argument.Equals("SSL", StringComparison.OrdinalIgnoreCase)))
            features.Set(new Secured());
        if (name.Equals("PROT", StringComparison.OrdinalIgnoreCase))
            features.Set(new DataProtection(argument.Equals("P", StringComparison.OrdinalIgnoreCase)));
    }

    /// <summary>The session's control connection is encrypted.</summary>
    private sealed class Secured;

    /// <summary>The data protection level a session asked for last (PROT P or C).</summary>
    private sealed record DataProtection(bool Private);

    private static Task Refuse(FtpExecutionContext context, int code, string message) =>
        context.ServerCommandWriter.WriteAsync(new SendResponseServerCommand(new FtpResponse(code, message)), context.CommandAborted).AsTask();
}

/// <summary>
/// The library's TLS streams, closed quietly when the client has already ended TLS (FluentFTP does on
/// disconnecting): that is how a session normally ends, not an error for the service's log.
/// </summary>
public sealed class QuietTlsStreams(ILogger<DefaultSslStreamWrapperFactory> logger) : ISslStreamWrapperFactory
{
    private readonly DefaultSslStreamWrapperFactory _inner = new(logger);

    public Task<Stream> WrapStreamAsync(Stream unencryptedStream, bool keepOpen, X509Certificate certificate, CancellationToken cancellationToken) =>
        _inner.WrapStreamAsync(unencryptedStream, keepOpen, certificate, cancellationToken);

    public async Task CloseStreamAsync(Stream sslStream, CancellationToken cancellationToken)
    {
        try
        {
            await _inner.CloseStreamAsync(sslStream, cancellationToken);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ObjectDisposedException)
        {
            await sslStream.DisposeAsync();
        }
    }
}
