/*
 * Assembles the web application from the options, the store and an optional FTP server, and
 * returns it unstarted. A post to a form endpoint passes through ReadFormFirst, which bounds and
 * parses the body, then the rate limiters, which look into the parsed form, then Answer, which
 * turns the handler's result or a storage failure into a status code. One ServiceOptions object is
 * shared throughout: Build writes the FTP certificate's fingerprint into it and AppSettings later
 * hands it to the application. Address and FtpPort are meant for after the start, when the
 * listening ports are known.
 */
using System.Net;
using System.Threading.RateLimiting;
using FubarDev.FtpServer;
using FubarDev.FtpServer.AccountManagement;
using FubarDev.FtpServer.FileSystem;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Tarot.Protocol;
using Tarot.Server.DayCard;
using Tarot.Server.Forms;
using Tarot.Server.Storage;

namespace Tarot.Server;

/// <summary>Builds the one process that serves the two form endpoints, the reader's console and the FTP folder.</summary>
public static class ServiceHost
{
    /// <summary>
    /// Settles the options first, since the store, the FTP services and the rate limits are all
    /// built from them; a change made through adjust therefore has to happen before anything is
    /// registered.
    /// </summary>
    public static WebApplication Build(string[] args, Action<ServiceOptions>? adjust = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        var options = ServiceOptions.From(builder.Configuration);
        adjust?.Invoke(options);
        // Comes after adjust, so the default applies only when neither the configuration nor the
        // caller named a URL.
        if (options.Urls.Count == 0) options.Urls.Add(ServiceOptions.DefaultUrl);
        builder.WebHost.UseUrls(options.Urls.ToArray());
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        builder.Logging.AddFilter("FubarDev", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // the keys live in the service's own database, which is as guarded as the data they protect
        builder.Logging.AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
        if (options.Quiet) builder.Logging.SetMinimumLevel(LogLevel.Warning).AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Warning);

        // Has to exist before SQLite opens its file in it. It is made for PostgreSQL too, because
        // the card cache and the FTP folder also have their paths below it.
        Directory.CreateDirectory(options.DataDir);
        IStore store = options.UsesPostgres
            ? SqlStore.OpenPostgres(options.PostgresConnection)
            : SqlStore.OpenSqlite(Path.Combine(options.DataDir, "tarot.db"));
        var s = builder.Services;
        s.AddSingleton(options);
        s.AddSingleton<IStore>(_ => store); // made by the host, so disposed with it
        s.AddSingleton(options.Time);
        s.AddSingleton(new Content());
        s.AddSingleton(new CardPictures(Path.Combine(options.DataDir, "cache", "cards")));
        s.AddSingleton(sp => new DayCardFolder(Path.Combine(options.DataDir, "daycard-ftp"), store, sp.GetService<ILogger<DayCardFolder>>()));

        if (options.FtpEnabled)
        {
            var password = options.ResolveFtpPassword();
            s.Configure<FtpServerOptions>(o =>
            {
                o.ServerAddress = options.FtpAddress;
                o.Port = options.FtpPort;
            });
            s.AddFtpServer(_ => { });
            if (options.FtpTls != FtpTlsMode.Off)
            {
                var certificate = FtpCertificate.Resolve(options);
                // Kept in the shared options so that AppSettings can report the fingerprint of the
                // very certificate the FTP server presents.
                options.FtpCertificateFingerprint = FtpCertificate.Fingerprint(certificate);
                s.Configure<AuthTlsOptions>(o => o.ServerCertificate = certificate);
                s.AddSingleton<FubarDev.FtpServer.Authentication.ISslStreamWrapperFactory, QuietTlsStreams>();
                if (options.FtpTls == FtpTlsMode.Require) s.AddSingleton<FubarDev.FtpServer.Commands.IFtpCommandMiddleware, RequireTls>();
            }
            s.AddSingleton<IFileSystemClassFactory, SnapshotFileSystems>();
            s.AddSingleton<IMembershipProvider>(new AppAccount(options.FtpUser, password));
            // Registered under its own type and then forwarded as a hosted service, so the
            // instance the host starts is the same one FtpPort and AppSettings ask for the port.
            s.AddSingleton<FtpHostedService>();
            s.AddHostedService(sp => sp.GetRequiredService<FtpHostedService>());
        }

        AddRateLimits(s, options);
        ReaderConsole.ConsoleSite.AddServices(s, store);

        var app = builder.Build();
        // The order matters: the limiter reads the form synchronously, so the body must be parsed
        // by then, and anti-forgery checks follow authentication and authorization because a token
        // can be bound to the signed-in user.
        app.Use(ReadFormFirst);
        app.UseRateLimiter();
        app.UseAuthentication();
        app.UseAuthorization();
        app.UseAntiforgery();

        // The handler takes the form from the context rather than as a bound parameter, which
        // would make the endpoint demand an anti-forgery token. It runs inside the lambda, so that
        // Answer catches what it throws.
        app.MapPost(ServiceSettings.MainPath, (HttpContext ctx, IStore st, TimeProvider time) =>
            Answer(ctx, () => FormEndpoints.MainAsync(ctx.Request.Form, st, time)));
        app.MapPost(ServiceSettings.ReadingPath, (HttpContext ctx, IStore st, TimeProvider time) =>
            Answer(ctx, () => FormEndpoints.ReadingAsync(ctx.Request.Form, st, time)));
        // The FTP service is looked up by hand because it is registered only when FTP is enabled;
        // null then stands for no FTP.
        app.MapGet(ServiceSettings.Path, (HttpContext ctx, ServiceOptions o) => AppSettings(ctx, o, ctx.RequestServices.GetService<FtpHostedService>()));
        app.MapGet("/", () => Results.Redirect("/console/"));
        ReaderConsole.ConsoleSite.Map(app);
        return app;
    }

    /// <summary>The address the service listens on, once started (the first one given).</summary>
    public static string Address(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');

    /// <summary>The FTP port once started, or 0 without FTP.</summary>
    public static int FtpPort(WebApplication app) =>
        app.Services.GetService<FtpHostedService>() is { } ftp && ftp.Port.IsCompletedSuccessfully ? ftp.Port.Result : 0;

    /// <summary>
    /// Looks at the path alone, not the method, so ReadFormFirst also sees a GET to these paths and
    /// answers it with 400.
    /// </summary>
    private static bool IsFormPath(HttpContext ctx) =>
        ctx.Request.Path.Equals(ServiceSettings.MainPath, StringComparison.Ordinal) ||
        ctx.Request.Path.Equals(ServiceSettings.ReadingPath, StringComparison.Ordinal);

    /// <summary>
    /// The form endpoints' bodies are read before the rate limiter, which partitions by the device id in them; a post
    /// that is not a small url-encoded form goes no further.
    /// </summary>
    private static async Task ReadFormFirst(HttpContext ctx, RequestDelegate next)
    {
        if (!IsFormPath(ctx))
        {
            await next(ctx);
            return;
        }
        // HasFormContentType is true for multipart forms as well, so these are turned away
        // separately.
        if (!HttpMethods.IsPost(ctx.Request.Method) || !ctx.Request.HasFormContentType ||
            ctx.Request.ContentType?.Contains("multipart", StringComparison.OrdinalIgnoreCase) == true)
        {
            ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        // The limit can be changed only until reading of the body begins, hence before
        // ReadFormAsync.
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = FormEndpoints.MaxBodyBytes;
        // Replaces the request's form feature, so these limits hold for the read below, and its
        // parsed result is what the limiter and the handlers later get from Request.Form.
        ctx.Features.Set<IFormFeature>(new FormFeature(ctx.Request, new FormOptions
        {
            ValueCountLimit = FormEndpoints.MaxPositions + 10,
            KeyLengthLimit = 16,
            ValueLengthLimit = 16 * 1024,
        }));
        try
        {
            await ctx.Request.ReadFormAsync(ctx.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
        {
            // A body over the size limit keeps its 413; a broken form, or one beyond the count or
            // length limits, raises InvalidDataException and becomes 400.
            ctx.Response.StatusCode = e is BadHttpRequestException { StatusCode: 413 } ? 413 : 400;
            return;
        }
        await next(ctx);
    }

    /// <summary>
    /// Only the listed exceptions become 503; others pass on up the pipeline. The log gets the
    /// exception's type and SQL state, not its message.
    /// </summary>
    private static async Task<IResult> Answer(HttpContext ctx, Func<Task<FormEndpoints.Answer>> handle)
    {
        FormEndpoints.Answer answer;
        try
        {
            answer = await handle();
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or TimeoutException or InvalidOperationException)
        {
            // nothing of it reaches the client: an empty reply, which the application drops and asks again later
            ctx.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Tarot.Forms")
                .LogError("a form could not be answered: {Kind} {State}", e.GetType().Name, (e as System.Data.Common.DbException)?.SqlState);
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
        // Only a null reply means a bad request; an empty string is still sent with status 200.
        return answer.Reply == null ? Results.StatusCode(StatusCodes.Status400BadRequest) : Results.Text(answer.Reply, "text/plain; charset=utf-8");
    }

    /// <summary>What "--service URL" on the application reads: the endpoints and the read-only FTP account.</summary>
    private static IResult AppSettings(HttpContext ctx, ServiceOptions o, FtpHostedService? ftp)
    {
        // The endpoint URLs repeat the scheme, host and port the client itself used; FTP gets the
        // bare host name, as it has its own port.
        var origin = ctx.Request.Scheme + "://" + ctx.Request.Host.Value;
        var host = ctx.Request.Host.Host;
        // Stays 0 without FTP or until its port is known, and 0 blanks the FTP host, user,
        // password and fingerprint below.
        int port = ftp != null && ftp.Port.IsCompletedSuccessfully ? ftp.Port.Result : 0;
        return Results.Json(new ServiceSettings(origin + ServiceSettings.MainPath, origin + ServiceSettings.ReadingPath,
            port > 0 ? host : "", port, port > 0 ? o.FtpUser : "", port > 0 ? o.FtpPassword : "", "/",
            port > 0 && o.FtpTls != FtpTlsMode.Off, port > 0 ? o.FtpCertificateFingerprint : ""));
    }

    private static void AddRateLimits(IServiceCollection s, ServiceOptions o)
    {
        // The bucket size is the permitted burst, and the refill per second is rounded up to whole
        // tokens: 120 a minute gives a bucket of 120 and (120 + 59) / 60 = 2 tokens a second.
        static TokenBucketRateLimiterOptions PerMinute(int n) => new()
        {
            TokenLimit = Math.Max(1, n),
            TokensPerPeriod = Math.Max(1, (n + 59) / 60),
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        };
        // Requests without a remote address share one partition, that of IPAddress.None.
        string Address(HttpContext ctx) => (ctx.Connection.RemoteIpAddress ?? IPAddress.None).ToString();
        s.AddRateLimiter(r =>
        {
            // The limiter's default is 503, which Answer uses for storage failures; 429 keeps the
            // two apart.
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // A request needs a permit from all three limiters: per address and per device for the
            // form paths, per address for sign-in posts. A setting of 0 switches its limiter off.
            // The device limiter counts only a form with exactly one well-formed id; otherwise the
            // address limit alone applies. Tokens are not given back, so a post refused for its
            // device has still used one of its address.
            r.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(ctx => IsFormPath(ctx) && o.PerAddressPerMinute > 0
                    ? RateLimitPartition.GetTokenBucketLimiter("a:" + Address(ctx), _ => PerMinute(o.PerAddressPerMinute))
                    : RateLimitPartition.GetNoLimiter("")),
                PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                    IsFormPath(ctx) && o.PerDevicePerMinute > 0 && ctx.Request.HasFormContentType &&
                    ctx.Request.Form.TryGetValue(Wire.UserId, out var device) && device.Count == 1 && SafeNames.IsId(device[0])
                        ? RateLimitPartition.GetTokenBucketLimiter("d:" + device[0], _ => PerMinute(o.PerDevicePerMinute))
                        : RateLimitPartition.GetNoLimiter("")),
                PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                    HttpMethods.IsPost(ctx.Request.Method) && ctx.Request.Path.StartsWithSegments(ReaderConsole.ConsoleSite.SignInPath) && o.SignInsPerMinute > 0
                        ? RateLimitPartition.GetFixedWindowLimiter("s:" + Address(ctx), _ => new FixedWindowRateLimiterOptions
                        {
                            PermitLimit = o.SignInsPerMinute,
                            Window = TimeSpan.FromMinutes(1),
                            QueueLimit = 0,
                        })
                        : RateLimitPartition.GetNoLimiter("")));
        });
    }
}
