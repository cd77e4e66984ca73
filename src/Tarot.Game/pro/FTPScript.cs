using System.Collections.Concurrent;
using System.Globalization;
using FluentFTP;
using FluentFTP.Client.BaseClient;
using FluentFTP.Exceptions;
using Tarot.Engine.Core;
using Tarot.Game.App;

namespace Tarot.Game.Pro;

/// <summary>
/// Moves files between the data folder and the card of the day's folder on the FTP server: an asynchronous
/// download with progress and completion, and a blocking listing, upload and deletion. The server, port, folder,
/// user and password come from the installation settings; with "FtpTls" set (true, 1 or explicit) the connection
/// is FTPS with explicit TLS and never falls back to plain text; the server's certificate must chain to a trusted
/// authority, or be the one whose SHA-256 fingerprint "FtpCertificate" names (a service's self-signed certificate,
/// which "--service" learns from the service). An empty host means offline: no connection is
/// made, a download completes at once as failed, the listing is empty. The password never reaches the log.
/// </summary>
public sealed class FTPScript : Component
{
    /// <summary>The address of the server folder, ending with "/", for diagnostics (no credentials in it).</summary>
    public string FTPHost = "";
    public string FTPUserName = "";
    public string FTPPassword = "";

    private string _host = "";
    private int _port = 21;
    private string _folder = "/";
    private bool _tls;
    private string _pin = "";
    private MainController? _god;
    private Tarot.Engine.Platform.ILog _log = null!;

    /// <summary>Downloads that have ended, handed from the transfer's thread to the frame step.</summary>
    private readonly ConcurrentQueue<(string token, bool ok)> _finished = new();
    private int _running;

    /// <summary>A download longer than this (bytes) is given up: no file of this folder is that large.</summary>
    public const long MaxDownloadBytes = 16 * 1024 * 1024;

    /// <summary>Milliseconds before a connection or a read is given up.</summary>
    public int TimeoutMs = 5000;

    public bool IsConfigured
    {
        get
        {
            Configure();
            return _host.Length > 0;
        }
    }

    /// <summary>Downloads started whose completion has not been handled yet.</summary>
    public int DownloadsRunning => Volatile.Read(ref _running);

    /// <summary>Raised on the main thread when a download's completion has been handled (token, success).</summary>
    public event Action<string, bool>? DownloadFinished;

    public MainController? god =>
        _god != null && !_god.GameObject.IsDestroyed ? _god
            : _god = GetComponent<MainController>() ?? World.FindWithTag(MainController.GodTag)?.GetComponent<MainController>();

    private bool _configured;

    protected override void Awake() => _log = World.Services.Log;

    // the settings are taken on first use: a copy of the controller's object that removes itself never reads them
    protected override void Start() => Configure();

    private void Configure()
    {
        if (_configured) return;
        _configured = true;
        var s = World.Services.Settings;
        FTPUserName = s.FtpUser;
        FTPPassword = s.FtpPassword;
        _port = s.FtpPort is > 0 and < 65536 ? s.FtpPort : 21;
        _tls = s.Get("FtpTls").Trim().ToLowerInvariant() is "true" or "1" or "explicit" or "yes";
        _pin = s.Get("FtpCertificate").Replace(":", "").Trim().ToUpperInvariant();
        var host = s.FtpHost.Trim();
        var folder = s.FtpFolder.Trim();
        // the host may also be given as an address: ftp://host:port/folder/
        if (Uri.TryCreate(host, UriKind.Absolute, out var u) && (u.Scheme == "ftp" || u.Scheme == "ftps"))
        {
            host = u.Host;
            if (!u.IsDefaultPort) _port = u.Port;
            if (u.Scheme == "ftps") _tls = true;
            if (folder.Length == 0) folder = Uri.UnescapeDataString(u.AbsolutePath);
        }
        if (host.Contains('/') || host.Contains('@'))
        {
            World.Services.Log.Error("FTP host is not a host name; working offline");
            host = "";
        }
        _host = host;
        _folder = "/" + folder.Trim('/');
        if (!_folder.EndsWith('/')) _folder += "/";
        FTPHost = _host.Length == 0 ? "" : (_tls ? "ftps://" : "ftp://") + _host + ":" + _port.ToString(CultureInfo.InvariantCulture) + _folder;
    }

    protected override void Update()
    {
        while (_finished.TryDequeue(out var done))
        {
            Interlocked.Decrement(ref _running);
            OnFileDownloadCompleted(done.token, done.ok);
        }
    }

    // ---- download ----

    /// <summary>
    /// Starts the download of <paramref name="FilePath"/>'s file name from the server folder into the data folder
    /// under <paramref name="FilePath"/>, and returns at once. The file is written under a temporary name and moved
    /// into place when complete; a failed download leaves no file there.
    /// </summary>
    public void DownloadFile(string FilePath)
    {
        var log = _log;
        log.Info("Download Path: " + FilePath);
        Interlocked.Increment(ref _running);
        if (!SafeNames.IsRelativeDataPath(FilePath))
        {
            log.Error("download refused: not a data folder path");
            _finished.Enqueue((FilePath, false));
            return;
        }
        var target = World.Services.Data.PathOf(FilePath);
        if (!IsConfigured)
        {
            DeleteQuietly(target);
            _finished.Enqueue((FilePath, false));
            return;
        }
        var remote = _folder + FilePath.Split('/')[^1];
        var config = Config();
        string host = _host, user = FTPUserName, password = FTPPassword;
        int port = _port;
        Task.Run(async () =>
        {
            bool ok = false;
            var part = Path.Combine(Path.GetDirectoryName(target)!, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N")[..8] + ".part");
            int lastShown = -1;
            var progress = new Progress(p =>
            {
                int pct = (int)Math.Clamp(p.Progress, 0, 100);
                if (pct != Interlocked.Exchange(ref lastShown, pct)) OnFileDownloadProgressChanged(pct);
            });
            try
            {
                await using var client = Trusting(new AsyncFtpClient(host, user, password, port, config));
                await client.Connect().ConfigureAwait(false);
                long size = await client.GetFileSize(remote, -1).ConfigureAwait(false);
                if (size > MaxDownloadBytes) throw new IOException("the file is larger than any this folder holds");
                bool done;
                // the bound holds however much the server sends, whatever size it announced; the client library
                // takes the stream's refusal for a transfer that ended, so the stream's own word decides
                await using (var file = new CappedStream(new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None), MaxDownloadBytes))
                {
                    done = await client.DownloadStream(file, remote, 0, progress).ConfigureAwait(false);
                    if (file.Refused) throw new IOException(CappedStream.TooLarge);
                }
                if (done && File.Exists(part))
                {
                    File.Move(part, target, overwrite: true);
                    ok = true;
                }
            }
            catch (Exception e)
            {
                // the transfer's own thread: whatever went wrong, the completion below still reports the failure
                log.Error("download failed: " + Scrub(e.Message, password));
            }
            finally
            {
                DeleteQuietly(part);
                if (!ok) DeleteQuietly(target);
                _finished.Enqueue((FilePath, ok));
            }
        });
    }

    /// <summary>Progress of a download (0 to 100); called on the transfer's thread.</summary>
    public void OnFileDownloadProgressChanged(int percentage) =>
        _log.Info("Download Progreess: " + percentage.ToString(CultureInfo.InvariantCulture));

    /// <summary>The end of a download, successful or not, handled on the main thread: the day card screen is told.</summary>
    public void OnFileDownloadCompleted(string token, bool ok)
    {
        World.Services.Log.Info("File Downloaded");
        var screen = World.FindWithTag("uicontroller")?.GetComponents<IDayCardHandoff>().FirstOrDefault();
        if (screen != null)
        {
            if (token == "DC_Status.txt") screen.checkStatus = true;
            if (token.Contains("dcfc_", StringComparison.Ordinal) && token.Contains("txt", StringComparison.Ordinal)) screen.textToCheck = token;
            if (token.Contains("dcfc_", StringComparison.Ordinal) && token.Contains("jpg", StringComparison.Ordinal)) screen.imgToCheck = token;
        }
        DownloadFinished?.Invoke(token, ok);
    }

    // ---- listing, upload, deletion (blocking) ----

    /// <summary>
    /// The card of the day's file names in the server folder, in the server's order. A name that is not a card of
    /// the day's file name ("dcfc_" + number + ".jpg" or ".txt") is left out; a failed listing gives none.
    /// </summary>
    public List<string> GetListOfFiles()
    {
        var names = new List<string>();
        if (!IsConfigured) return names;
        try
        {
            using var client = Connect();
            foreach (var item in client.GetListing(_folder))
            {
                int at = item.Name.IndexOf("dcfc", StringComparison.Ordinal);
                if (at < 0) continue;
                var name = item.Name[at..];
                if (SafeNames.IsDayCardFileName(name)) names.Add(name);
                else World.Services.Log.Error("listing: a name that is not a day card file was left out");
            }
        }
        catch (Exception e) when (IsTransferError(e))
        {
            World.Services.Log.Error("listing failed: " + Scrub(e.Message, FTPPassword));
            names.Clear();
        }
        return names;
    }

    /// <summary>
    /// Sends the data folder's file <paramref name="FilePath"/> to the server folder and returns when done; true when
    /// it arrived. A request handed over this way counts as sent.
    /// </summary>
    public bool UploadFile(string FilePath)
    {
        var log = World.Services.Log;
        if (!SafeNames.IsRelativeDataPath(FilePath))
        {
            log.Error("upload refused: not a data folder path");
            return false;
        }
        var local = World.Services.Data.PathOf(FilePath);
        log.Info("Upload Path: " + local);
        if (!IsConfigured || !File.Exists(local)) return OnFileUploadCompleted(IsConfigured ? "no such file" : "offline");
        int lastShown = -1;
        try
        {
            using var client = Connect();
            var status = client.UploadFile(local, _folder + Path.GetFileName(local), FtpRemoteExists.Overwrite, false, FtpVerify.None, p =>
            {
                int pct = (int)Math.Clamp(p.Progress, 0, 100);
                if (pct != lastShown) OnFileUploadProgressChanged(lastShown = pct);
            });
            return OnFileUploadCompleted(status == FtpStatus.Success ? null : "the server did not take the file");
        }
        catch (Exception e) when (IsTransferError(e))
        {
            return OnFileUploadCompleted(Scrub(e.Message, FTPPassword));
        }
    }

    public void OnFileUploadProgressChanged(int percentage) =>
        World.Services.Log.Info("Uploading Progreess: " + percentage.ToString(CultureInfo.InvariantCulture));

    /// <summary>The end of an upload; only a successful one marks the request as handed over.</summary>
    public bool OnFileUploadCompleted(string? error)
    {
        var log = World.Services.Log;
        log.Info("File Uploaded");
        if (error != null)
        {
            log.Error("UPLOAD ERROR: " + error);
            return false;
        }
        god?.MTFUploaded();
        return true;
    }

    /// <summary>Deletes a file of the server folder and returns the server's answer ("250 ..." when deleted).</summary>
    public string DeleteFile(string fileName)
    {
        if (!SafeNames.IsRelativeDataPath(fileName) || fileName.Contains('/')) return "refused: not a file name";
        if (!IsConfigured) return "offline";
        try
        {
            using var client = Connect();
            var reply = client.Execute("DELE " + _folder + fileName);
            return reply.Code + " " + reply.Message;
        }
        catch (Exception e) when (IsTransferError(e))
        {
            return Scrub(e.Message, FTPPassword);
        }
    }

    // ---- connection ----

    /// <summary>The client settings: short timeouts, and explicit TLS when the installation asks for it.</summary>
    public FtpConfig Config()
    {
        Configure();
        return new FtpConfig
        {
        ConnectTimeout = TimeoutMs,
        ReadTimeout = TimeoutMs,
        DataConnectionConnectTimeout = TimeoutMs,
        DataConnectionReadTimeout = TimeoutMs,
        EncryptionMode = _tls ? FtpEncryptionMode.Explicit : FtpEncryptionMode.None,
        RetryAttempts = 1,
        };
    }

    private FtpClient Connect()
    {
        var client = Trusting(new FtpClient(_host, FTPUserName, FTPPassword, _port, Config()));
        try
        {
            client.Connect();
            return client;
        }
        catch
        {
            client.Dispose();
            throw;
        }
    }

    /// <summary>The client accepts a certificate that validates, or the one the installation names by fingerprint.</summary>
    private T Trusting<T>(T client) where T : BaseFtpClient
    {
        var pin = _pin;
        client.ValidateCertificate += (_, e) => e.Accept = e.PolicyErrors == System.Net.Security.SslPolicyErrors.None ||
            (pin.Length > 0 && e.Certificate != null &&
             string.Equals(e.Certificate.GetCertHashString(System.Security.Cryptography.HashAlgorithmName.SHA256), pin, StringComparison.Ordinal));
        return client;
    }

    private static bool IsTransferError(Exception e) =>
        e is FtpException or IOException or TimeoutException or System.Net.Sockets.SocketException or
            System.Security.Authentication.AuthenticationException or UnauthorizedAccessException or OperationCanceledException;

    /// <summary>An error message as it may be logged: the password, should it appear, is masked.</summary>
    public static string Scrub(string message, string password) =>
        password.Length > 0 ? message.Replace(password, "***", StringComparison.Ordinal) : message;

    private static void DeleteQuietly(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private sealed class Progress(Action<FtpProgress> report) : IProgress<FtpProgress>
    {
        public void Report(FtpProgress value) => report(value);
    }

    /// <summary>A file being written that refuses to grow past a bound.</summary>
    private sealed class CappedStream(Stream inner, long cap) : Stream
    {
        public const string TooLarge = "the download is larger than any file this folder holds";

        private long _written;

        /// <summary>True once a write would have gone past the bound (nothing past it was written).</summary>
        public bool Refused { get; private set; }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _written;
        public override long Position { get => _written; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        private void Count(int n)
        {
            if (Refused || _written + n > cap)
            {
                Refused = true;
                throw new IOException(TooLarge);
            }
            _written += n;
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            Count(count);
            inner.Write(buffer, offset, count);
        }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken token = default)
        {
            Count(buffer.Length);
            await inner.WriteAsync(buffer, token).ConfigureAwait(false);
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken token) =>
            WriteAsync(buffer.AsMemory(offset, count), token).AsTask();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }

        public override async ValueTask DisposeAsync()
        {
            await inner.DisposeAsync().ConfigureAwait(false);
            await base.DisposeAsync().ConfigureAwait(false);
        }
    }
}
