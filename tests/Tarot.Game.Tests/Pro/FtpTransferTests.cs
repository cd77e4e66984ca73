/*
 * Drives the app's FTPScript against an FTP server on loopback and checks what reaches the disk,
 * the log and the day card screen. Downloads finish later than the call that starts them, so the
 * tests pump frames until DownloadsRunning is zero before reading results. Listing, upload and
 * delete hand their result straight back. The server's PathOf names the remote folder, while the
 * app's PathOf names the local data folder.
 */
using Tarot.Engine.Core;
using Tarot.Game.Pro;
using Tarot.Game.Tests.TestSupport;
using static Tarot.Game.Tests.Pro.ProHarness;

namespace Tarot.Game.Tests.Pro;

public class FtpTransferTests
{
    /// <summary>The day card screen stand-in, open as the current screen.</summary>
    private static FakeDayCardScreen OpenDayCardScreen(TestApp app)
    {
        // The factory fills this variable when the world builds the screen, so the null-forgiving
        // return relies on that having happened by the end of the one frame.
        FakeDayCardScreen? screen = null;
        app.World.RegisterScreen("daycard_probe", w =>
            screen = new GameObject("dc", w) { Tag = "uicontroller" }.AddComponent<FakeDayCardScreen>());
        app.World.OpenScreen("daycard_probe");
        app.Host.RunFrames(1);
        return screen!;
    }

    /// <summary>
    /// A download that hangs fails here with its own message instead of showing up later as a
    /// missing file.
    /// </summary>
    private static void WaitForDownloads(TestApp app, FTPScript ftp) =>
        Assert.True(Pump(app, () => ftp.DownloadsRunning == 0, 10), "downloads did not finish");

    [Fact]
    public void Day_card_files_are_listed_downloaded_with_progress_uploaded_and_deleted()
    {
        using var server = new FtpPeer();
        var picture = new byte[600_000];
        // The fixed seed makes the bytes repeatable, and arbitrary bytes let the later comparison
        // expose a text-mode transfer that rewrites line endings.
        new Random(5).NextBytes(picture);
        File.WriteAllBytes(server.PathOf("dcfc_12.jpg"), picture);
        File.WriteAllText(server.PathOf("dcfc_12.txt"), "0@Звезда@22.12.2026@3@Эпиграф@Текст");
        File.WriteAllText(server.PathOf("DC_Status.txt"), "TRUE\nРаботаем");
        // Contains a valid day card name but has an extra suffix, so the listing has to match
        // whole names to leave it out.
        File.WriteAllText(server.PathOf("dcfc_12.jpg.bak"), "old");
        using var app = Start(ftp: server);
        var ftp = app.God.ftp!;
        var screen = OpenDayCardScreen(app);

        Assert.Equal(["dcfc_12.jpg", "dcfc_12.txt"], ftp.GetListOfFiles().Order());
        Assert.Contains("error: listing: a name that is not a day card file was left out", app.Log.Lines);

        var finished = new List<(string, bool)>();
        ftp.DownloadFinished += (t, ok) => finished.Add((t, ok));
        ftp.DownloadFile("DC_Status.txt");
        WaitForDownloads(app, ftp);
        // The status file raises checkStatus alone; the text and picture names stay empty until
        // files of those kinds arrive.
        Assert.Equal((true, "", ""), (screen.checkStatus, screen.textToCheck, screen.imgToCheck));
        ftp.DownloadFile("dcfc_12.jpg");
        ftp.DownloadFile("dcfc_12.txt");
        WaitForDownloads(app, ftp);

        Assert.Equal((true, "dcfc_12.txt", "dcfc_12.jpg"), (screen.checkStatus, screen.textToCheck, screen.imgToCheck));
        // Two downloads ran together and may end in either order, so the results are sorted.
        // Ordinal order puts "DC_" before "dcfc_" because capitals come first.
        Assert.Equal([("DC_Status.txt", true), ("dcfc_12.jpg", true), ("dcfc_12.txt", true)], finished.OrderBy(f => f.Item1, StringComparer.Ordinal));
        Assert.Equal(picture, File.ReadAllBytes(app.PathOf("dcfc_12.jpg")));
        Assert.Equal("TRUE\nРаботаем", File.ReadAllText(app.PathOf("DC_Status.txt")));
        Assert.Contains("Download Path: dcfc_12.jpg", app.Log.Lines);
        var progress = app.Log.Lines.Where(l => l.StartsWith("Download Progreess: ", StringComparison.Ordinal)).ToList();
        Assert.Contains("Download Progreess: 100", progress);
        Assert.True(progress.Count >= 2, "progress was reported along the way");
        Assert.Equal(3, app.Log.Lines.Count(l => l == "File Downloaded"));
        // No partial file may remain in the data folder once its download has ended.
        Assert.Empty(Directory.GetFiles(app.DataDir, "*.part"));

        // a download into a folder keeps the file name on the server side
        ftp.DownloadFile("daycard/DC_1/dcfc_12.txt");
        WaitForDownloads(app, ftp);
        Assert.True(File.Exists(app.PathOf("daycard/DC_1/dcfc_12.txt")));

        // upload: the request counts as handed over
        File.WriteAllText(app.PathOf("MTFT_u1_42.txt"), "запрос");
        Assert.True(ftp.UploadFile("MTFT_u1_42.txt"));
        Assert.Equal("запрос", File.ReadAllText(server.PathOf("MTFT_u1_42.txt")));
        Assert.True(app.God.goBackFromMTF);
        app.God.goBackFromMTF = false;
        Assert.Contains("Upload Path: " + app.PathOf("MTFT_u1_42.txt"), app.Log.Lines);

        // DeleteFile returns the server's reply text: 250 means the file was removed, and a code
        // starting with 5 is a permanent refusal, here for a file that was never there.
        Assert.StartsWith("250", ftp.DeleteFile("dcfc_12.txt"));
        Assert.False(File.Exists(server.PathOf("dcfc_12.txt")));
        Assert.StartsWith("5", ftp.DeleteFile("dcfc_99.txt"));
        Assert.All(app.Log.Lines, l => Assert.DoesNotContain(FtpPeer.Password, l));
    }

    [Fact]
    public void A_failed_or_refused_download_leaves_no_file_and_still_reports_its_end()
    {
        using var server = new FtpPeer();
        using var app = Start(ftp: server);
        var ftp = app.God.ftp!;
        var screen = OpenDayCardScreen(app);
        // An older local copy is put in place first, so the test can tell whether a failed
        // download removes it.
        File.WriteAllText(app.PathOf("DC_Status.txt"), "TRUE\nвчерашний");
        var finished = new List<(string, bool)>();
        ftp.DownloadFinished += (t, ok) => finished.Add((t, ok));

        ftp.DownloadFile("DC_Status.txt"); // not on the server
        ftp.DownloadFile("../escape_dcfc_1.txt");
        // Starts inside the data folder but climbs two levels, ending above it, so checking only
        // the beginning of the path would let it through.
        ftp.DownloadFile("daycard/../../dcfc_2.jpg");
        WaitForDownloads(app, ftp);

        // Refused paths also raise DownloadFinished, with false, so a listener gets one end per
        // request. Ordinal order here is '.', then 'D', then 'd'.
        Assert.Equal([("../escape_dcfc_1.txt", false), ("DC_Status.txt", false), ("daycard/../../dcfc_2.jpg", false)],
            finished.OrderBy(f => f.Item1, StringComparer.Ordinal));
        Assert.False(File.Exists(app.PathOf("DC_Status.txt")), "a stale status would read as a connection");
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(app.DataDir)!, "escape_dcfc_1.txt")));
        Assert.True(screen.checkStatus);
        // Just the two climbing paths log this line; the file missing on the server fails in
        // another way.
        Assert.Equal(2, app.Log.Lines.Count(l => l == "error: download refused: not a data folder path"));
        // Upload and delete apply the same path rule but report it through their return values,
        // false and a text beginning with "refused".
        Assert.False(ftp.UploadFile("../settings.txt"));
        Assert.StartsWith("refused", ftp.DeleteFile("../x"));
    }

    /// <summary>
    /// With the wrong password the login reaches the server, so the user name is recorded. With
    /// explicit TLS demanded from a server that offers none, the client stops before sending the
    /// user name, even though the password is right.
    /// </summary>
    [Theory]
    [InlineData("wrong-password", false, true)]
    [InlineData(FtpPeer.Password, true, false)]
    public void A_login_that_fails_or_a_server_without_tls_gives_nothing_and_never_logs_the_password(
        string password, bool tls, bool loginSeen)
    {
        using var server = new FtpPeer();
        File.WriteAllText(server.PathOf("dcfc_3.txt"), "x");
        using var app = Start(ftp: server, ftpPassword: password, prepare: a => a.Services.Settings.Set("FtpTls", tls ? "explicit" : ""));
        var ftp = app.God.ftp!;
        ftp.TimeoutMs = 2000;
        Assert.Empty(ftp.GetListOfFiles());
        ftp.DownloadFile("dcfc_3.txt");
        WaitForDownloads(app, ftp);
        Assert.False(File.Exists(app.PathOf("dcfc_3.txt")));
        Assert.False(ftp.UploadFile("device_id"));
        // The flag marks a request as handed over, so a failed upload must leave it unset.
        Assert.False(app.God.goBackFromMTF);
        Assert.Equal(loginSeen, server.Logins.Users.Contains(FtpPeer.User));
        Assert.Contains(app.Log.Lines, l => l.StartsWith("error: UPLOAD ERROR: ", StringComparison.Ordinal));
        Assert.All(app.Log.Lines, l => Assert.DoesNotContain(password, l));
    }
}
