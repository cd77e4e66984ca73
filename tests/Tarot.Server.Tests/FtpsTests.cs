/*
 * Starts the real service with one published day card and fetches that card's two files through
 * the application's FTP client under different TLS settings. Most of the tests go through
 * ServiceWithCard for the server side and Fetch for the client side, then compare the listing, the
 * download and the log. Where the application's client cannot show which reply refused it, a bare
 * FluentFTP client is used instead. The certificate's fingerprint links both ends: the service
 * exposes it in its options and the client is given it as a setting.
 */
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using FluentFTP;
using FluentFTP.Exceptions;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Tarot.Game.Tests.TestSupport;
using Tarot.Server.DayCard;
using Tarot.Server.Storage;
using static Tarot.Server.Tests.ServiceApp;

namespace Tarot.Server.Tests;

/// <summary>
/// Explicit TLS on the day card's FTP folder, through the application's own FTP client against the real service:
/// offered beside plain FTP by default, or required; the certificate made once and kept, or named by the settings.
/// </summary>
public class FtpsTests
{
    /// <summary>
    /// Publishing into a fresh store gives the card number 1, which is why the tests look for
    /// dcfc_1.jpg and dcfc_1.txt. The adjust action changes the options for the start, and the
    /// caller disposes the returned service.
    /// </summary>
    private static async Task<RunningService> ServiceWithCard(Action<ServiceOptions>? adjust = null)
    {
        var svc = await RunningService.StartAsync(adjust: adjust);
        var pictures = svc.Services.GetRequiredService<CardPictures>();
        await svc.Store.PublishDayCardAsync(new NewDayCard("crd_nc2", 17, "Звезда", "Надежда тиха", "Текст дня", pictures.Jpeg("crd_nc2", 17)),
            DateTimeOffset.UtcNow);
        return svc;
    }

    /// <summary>
    /// Read from the options of the running service, so it is the fingerprint in use, whether the
    /// certificate was made at the start or loaded from a file.
    /// </summary>
    private static string Fingerprint(RunningService svc) => svc.Services.GetRequiredService<ServiceOptions>().FtpCertificateFingerprint;

    /// <summary>The card's pair as the application lists and downloads it, with these FTP settings; nothing when refused.</summary>
    private static (List<string> Listed, bool Downloaded, List<string> Log) Fetch(RunningService svc, string tls, string pin)
    {
        // Both settings are put in place by the prepare step and not after Start has returned. An
        // empty "FtpTls" stands for plain FTP, and the second setting is the fingerprint to
        // accept.
        using var app = Start(svc, prepare: a =>
        {
            a.Services.Settings.Set("FtpTls", tls);
            a.Services.Settings.Set("FtpCertificate", pin);
        });
        var ftp = app.God.ftp!;
        // Keeps the refused cases short: each attempt gives up after three seconds.
        ftp.TimeoutMs = 3000;
        var listed = ftp.GetListOfFiles().Order(StringComparer.Ordinal).ToList();
        ftp.DownloadFile("dcfc_1.txt");
        // The download runs in the background, and its count falls to zero on success and on
        // failure alike. Whether it worked is therefore read from the file and not from the count.
        Assert.True(Pump(app, () => ftp.DownloadsRunning == 0, 15), "the download did not end");
        // The file check and the copy of the log are made here, before the application is disposed
        // on return.
        return (listed, File.Exists(app.PathOf("dcfc_1.txt")), app.Log.Lines.ToList());
    }

    [Fact]
    public async Task Tls_is_offered_beside_plain_ftp_and_the_application_trusts_only_the_certificate_it_was_told()
    {
        await using var svc = await ServiceWithCard();
        var pin = Fingerprint(svc);
        // A SHA-256 hash is 32 bytes, so 64 hexadecimal digits, here in upper case. The colon form
        // below cuts it into 32 pairs, so that "AB12" becomes "ab:12".
        Assert.Matches("^[0-9A-F]{64}$", pin);
        string[] pair = ["dcfc_1.jpg", "dcfc_1.txt"];

        // over TLS with the certificate's fingerprint (in the form people copy it, with colons, in lower case)
        var colons = string.Join(':', Enumerable.Range(0, 32).Select(i => pin.Substring(2 * i, 2))).ToLowerInvariant();
        // an installation that still speaks plain FTP keeps working
        foreach (var (tls, given) in new[] { ("explicit", pin), ("explicit", colons), ("", "") })
        {
            var fetched = Fetch(svc, tls, given);
            Assert.Equal(pair, fetched.Listed);
            Assert.True(fetched.Downloaded);
        }
        // TLS without the fingerprint, or with another one: a self-signed certificate is not taken, nothing is fetched
        foreach (var other in new[] { "", new string('A', 64) })
        {
            // Covers a missing pin and one that is well formed but belongs to no certificate here;
            // both have to end in an empty listing and not in an exception.
            var refused = Fetch(svc, "explicit", other);
            Assert.Empty(refused.Listed);
            Assert.False(refused.Downloaded);
            Assert.Contains(refused.Log, l => l.StartsWith("error: listing failed", StringComparison.Ordinal));
            // A failed attempt writes to the log, and the FTP password must not appear in any of
            // its lines.
            Assert.All(refused.Log, l => Assert.DoesNotContain(RunningService.FtpPassword, l));
        }
    }

    [Fact]
    public async Task With_tls_required_nothing_is_taken_before_the_connection_is_encrypted()
    {
        await using var svc = await ServiceWithCard(o => o.FtpTls = FtpTlsMode.Require);
        var pin = Fingerprint(svc);
        Assert.Equal(["dcfc_1.jpg", "dcfc_1.txt"], Fetch(svc, "explicit", pin).Listed);
        // The same service that just served the pair over TLS gives a plain client neither the
        // listing nor the file.
        var plain = Fetch(svc, "", "");
        Assert.Empty(plain.Listed);
        Assert.False(plain.Downloaded);

        // at the protocol level: the user name is refused in plain text, and a transfer over an unprotected data connection
        using (var client = new FtpClient("127.0.0.1", RunningService.FtpUser, RunningService.FtpPassword, svc.FtpPort,
                   new FtpConfig { ConnectTimeout = 3000, ReadTimeout = 3000, EncryptionMode = FtpEncryptionMode.None }))
        {
            // Connect also logs in, so the refusal of the user name surfaces here. The code is
            // taken from the command exception when there is one, otherwise it is looked for in
            // the message and the inner message.
            var e = Assert.ThrowsAny<FtpException>(() => client.Connect());
            Assert.Contains("534", (e as FtpCommandException)?.CompletionCode ?? e.Message + e.InnerException?.Message);
        }
        // The control connection is encrypted but the data connection is left plain, which
        // isolates the second rule. The client accepts any certificate so that the self-signed one
        // does not end the attempt earlier.
        using (var client = new FtpClient("127.0.0.1", RunningService.FtpUser, RunningService.FtpPassword, svc.FtpPort,
                   new FtpConfig
                   {
                       ConnectTimeout = 3000, ReadTimeout = 3000, DataConnectionConnectTimeout = 3000, DataConnectionReadTimeout = 3000,
                       EncryptionMode = FtpEncryptionMode.Explicit, DataConnectionEncryption = false, ValidateAnyCertificate = true,
                   }))
        {
            client.Connect();
            // GetListing throws on the refusal, while Execute hands back the reply, so the code
            // 521 can be read from the second command.
            Assert.Throws<FtpCommandException>(() => client.GetListing("/"));
            Assert.StartsWith("521", client.Execute("RETR dcfc_1.txt").Code);
        }
    }

    [Fact]
    public async Task The_certificate_made_on_the_first_start_is_kept_readable_by_the_owner_only_and_told_to_the_application()
    {
        string first;
        // The folder belongs to the test and not to a service, because it has to outlive the first
        // one and be found by the second.
        var dir = Directory.CreateTempSubdirectory("tarot-kept-").FullName;
        try
        {
            // The block disposes the first service before the folder is examined and used again.
            await using (var svc = await RunningService.StartAsync(adjust: o => o.DataDir = dir))
            {
                first = Fingerprint(svc);
                // The settings address tells an application both that TLS is on and which
                // fingerprint to accept, so the pin need not be typed in.
                var told = await new HttpClient().GetFromJsonAsync<Tarot.Protocol.ServiceSettings>(svc.Url + Tarot.Protocol.ServiceSettings.Path);
                Assert.Equal((true, first), (told!.FtpTls, told.FtpCertificate));
            }
            var kept = Path.Combine(dir, FtpCertificate.FileName);
            // Read and write for the owner, nothing for group or others. Unix modes cannot be read
            // on Windows, so the check is left out there.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(kept));
            // Computing the fingerprint from the file shows that what was kept is the certificate
            // the service used.
            Assert.Equal(first, FtpCertificate.Fingerprint(X509CertificateLoader.LoadPkcs12FromFile(kept, null)));
            // A new certificate at each start would shut out applications that hold the old
            // fingerprint. This service is disposed when the try block ends, before the folder is
            // deleted.
            await using var again = await RunningService.StartAsync(adjust: o => o.DataDir = dir);
            Assert.Equal(first, Fingerprint(again));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
        // With TLS off the application is told so, with an empty fingerprint, and no certificate
        // file is made.
        await using var off = await RunningService.StartAsync(adjust: o => o.FtpTls = FtpTlsMode.Off);
        var none = await new HttpClient().GetFromJsonAsync<Tarot.Protocol.ServiceSettings>(off.Url + Tarot.Protocol.ServiceSettings.Path);
        Assert.Equal((false, ""), (none!.FtpTls, none.FtpCertificate));
        Assert.False(File.Exists(Path.Combine(off.DataDir, FtpCertificate.FileName)));
    }

    [Fact]
    public async Task A_certificate_from_the_settings_is_used_and_a_wrong_password_stops_the_start_without_showing_it()
    {
        var folder = Directory.CreateTempSubdirectory("tarot-cert-").FullName;
        try
        {
            using var key = RSA.Create(2048);
            var request = new CertificateRequest("CN=ftp.example.org", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            // The validity begins a day back, so the certificate already counts as valid when the
            // service loads it.
            using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddYears(1));
            var path = Path.Combine(folder, "ftp.pfx");
            const string password = "pfx-Secret-42";
            File.WriteAllBytes(path, cert.Export(X509ContentType.Pfx, password));
            // Taken from the certificate by the platform's own method, so the expected value does
            // not depend on the service's fingerprint code.
            var expected = cert.GetCertHashString(HashAlgorithmName.SHA256);

            await using (var svc = await ServiceWithCard(o => (o.FtpCertificatePath, o.FtpCertificatePassword) = (path, password)))
            {
                Assert.Equal(expected, Fingerprint(svc));
                Assert.Equal(["dcfc_1.jpg", "dcfc_1.txt"], Fetch(svc, "explicit", expected).Listed);
                // A certificate named by the settings takes the place of the generated one, so
                // none may appear in the data folder.
                Assert.False(File.Exists(Path.Combine(svc.DataDir, FtpCertificate.FileName)));
            }
            // A certificate that cannot be opened has to stop the start, not make the service fall
            // back to one of its own. The message names the path, so the operator knows which file
            // is meant.
            var e = await Assert.ThrowsAsync<InvalidOperationException>(() =>
                RunningService.StartAsync(adjust: o => (o.FtpCertificatePath, o.FtpCertificatePassword) = (path, "wrong-" + password)));
            Assert.Contains(path, e.Message);
            // The wrong password is the right one with "wrong-" in front, so this single check
            // finds either of them in the message.
            Assert.DoesNotContain(password, e.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Case and surrounding spaces are ignored, so " Off " reads as Off, and an empty value means
    /// Offer. Any other word, such as "yes please", throws instead of falling back to a default.
    /// </summary>
    [Theory]
    [InlineData("require", FtpTlsMode.Require)]
    [InlineData(" Off ", FtpTlsMode.Off)]
    [InlineData("", FtpTlsMode.Offer)]
    [InlineData("yes please", null)]
    public void The_tls_setting_is_read_strictly(string value, FtpTlsMode? expected)
    {
        var config = new ConfigurationBuilder().AddInMemoryCollection([new("Ftp:Tls", value)]).Build();
        if (expected is { } mode) Assert.Equal(mode, ServiceOptions.From(config).FtpTls);
        else Assert.Throws<InvalidOperationException>(() => ServiceOptions.From(config));
    }
}
