/*
 * Provides two loopback servers that run inside the test process, one for posted forms and one for
 * FTP. FormPeer starts a background loop that records each form, asks the test's Reply handler for
 * an answer and sends it, one request at a time. FtpPeer builds an FTP host in a service
 * container, waits until it knows its port and serves a temporary folder. Both are ready when
 * their constructor returns and must be disposed to release the port, and for FtpPeer the folder
 * as well.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Claims;
using System.Text;
using FubarDev.FtpServer;
using FubarDev.FtpServer.AccountManagement;
using FubarDev.FtpServer.FileSystem.DotNet;
using Microsoft.Extensions.DependencyInjection;

namespace Tarot.Game.Tests.Pro;

/// <summary>
/// A form server on loopback: records every posted form (fields in the order sent) and answers with what the test's
/// handler returns for it (null: a failed transfer, answered with status 500).
/// </summary>
public sealed class FormPeer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Filled by the serving task while the test thread reads it, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<List<KeyValuePair<string, string>>> _forms = new();

    public FormPeer()
    {
        // Another process can take the port between FreePort releasing it and Start binding it, so
        // a new port is tried up to five more times; the sixth failure leaves the constructor.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/form/");
            try
            {
                _listener.Start();
                Url = $"http://127.0.0.1:{port}/form/";
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        // Must follow a successful Start, because the loop in Serve ends as soon as the listener
        // is not listening.
        _ = Task.Run(Serve);
    }

    public string Url { get; } = "";

    /// <summary>The reply for a form; null makes the transfer fail.</summary>
    public Func<IReadOnlyList<KeyValuePair<string, string>>, string?> Reply { get; set; } = _ => "";

    /// <summary>
    /// Returns a snapshot, so a test can enumerate it while more forms arrive.
    /// </summary>
    public List<List<KeyValuePair<string, string>>> Forms => _forms.ToList();

    /// <summary>
    /// The command is the value of the first field sent, so field order matters and a form needs at
    /// least one field.
    /// </summary>
    public List<string> Commands => Forms.Select(f => f[0].Value).ToList();

    public List<KeyValuePair<string, string>>? Last(string command) => Forms.LastOrDefault(f => f[0].Value == command);

    /// <summary>
    /// Port 0 lets the system choose; the port is released again before returning, so it is only
    /// likely to be free.
    /// </summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        // The next request is accepted after the current reply is written, so a Reply that blocks
        // also holds up those behind it.
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes this pending wait throw, which is the normal way out of
            // the loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            try
            {
                string body;
                using (var r = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await r.ReadToEndAsync();
                var form = body.Split('&', StringSplitOptions.RemoveEmptyEntries).Select(p =>
                {
                    // Splits at the first '=' only: "a=b=c" gives "a" with "b=c", and a bare "a"
                    // gets an empty value.
                    var kv = p.Split('=', 2);
                    return new KeyValuePair<string, string>(Decode(kv[0]), kv.Length > 1 ? Decode(kv[1]) : "");
                }).ToList();
                bool isForm = ctx.Request.HttpMethod == "POST" &&
                              (ctx.Request.ContentType ?? "").StartsWith("application/x-www-form-urlencoded", StringComparison.Ordinal);
                // Recorded before the reply is sent, so a client that has its answer can rely on
                // the form being in Forms.
                if (isForm) _forms.Enqueue(form);
                var reply = isForm ? Reply(form) : null;
                ctx.Response.StatusCode = reply == null ? 500 : 200;
                var bytes = Encoding.UTF8.GetBytes(reply ?? "");
                ctx.Response.ContentType = "text/plain; charset=utf-8";
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
        }
    }

    /// <summary>
    /// Plus signs are replaced before unescaping, so "a+b%2Bc" becomes "a b+c" and an encoded plus
    /// survives.
    /// </summary>
    private static string Decode(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
    }
}

/// <summary>An FTP server on loopback over a temporary folder, with one user.</summary>
public sealed class FtpPeer : IDisposable
{
    public const string User = "daycard";
    public const string Password = "s3cret-Pa55";

    private readonly ServiceProvider _services;
    private readonly IFtpServerHost _host;

    public FtpPeer()
    {
        Root = Directory.CreateTempSubdirectory("tarot-ftp-").FullName;
        var services = new ServiceCollection();
        services.Configure<DotNetFileSystemOptions>(o => o.RootPath = Root);
        services.Configure<FtpServerOptions>(o =>
        {
            o.ServerAddress = "127.0.0.1";
            // The system picks the port; the real number arrives through ListenerStarted.
            o.Port = 0;
        });
        // Shares one log between the membership check and the test that reads it.
        services.AddSingleton(Logins);
        services.AddFtpServer(b => b.UseDotNetFileSystem());
        services.AddSingleton<IMembershipProvider, Membership>();
        _services = services.BuildServiceProvider();
        var server = _services.GetRequiredService<IFtpServer>();
        var started = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Subscribed before the host starts, otherwise the event could pass unseen and the wait
        // below would time out.
        server.ListenerStarted += (_, e) => started.TrySetResult(e.Port);
        _host = _services.GetRequiredService<IFtpServerHost>();
        _host.StartAsync(CancellationToken.None).GetAwaiter().GetResult();
        if (!started.Task.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("the FTP server did not start");
        Port = started.Task.Result;
    }

    public string Root { get; }
    public int Port { get; }

    /// <summary>Every user name the server was asked to log in.</summary>
    public LoginLog Logins { get; } = new();

    public string PathOf(string name) => Path.Combine(Root, name);

    public sealed class LoginLog
    {
        public ConcurrentQueue<string> Users { get; } = new();
    }

    private sealed class Membership(LoginLog log) : IMembershipProvider
    {
        public Task<MemberValidationResult> ValidateUserAsync(string username, string password)
        {
            // Logged before the password is checked, so rejected logins are recorded as well.
            log.Users.Enqueue(username);
            if (username == User && password == Password)
            {
                var identity = new ClaimsIdentity([new Claim(ClaimTypes.Name, username)], "test");
                return Task.FromResult(new MemberValidationResult(MemberValidationStatus.AuthenticatedUser, new ClaimsPrincipal(identity)));
            }
            return Task.FromResult(new MemberValidationResult(MemberValidationStatus.InvalidLogin));
        }
    }

    public void Dispose()
    {
        // The host is stopped before its services are disposed and the folder it serves is
        // deleted.
        try { _host.StopAsync(CancellationToken.None).Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _services.Dispose();
        // A file still in use leaves the temporary folder behind rather than failing the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
