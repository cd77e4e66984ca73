/*
 * Exercises the reader's console, the form limits and the game's service option against a real
 * service that each test starts for itself and disposes at the end. Console tests go through
 * Browser, which carries the cookies from one request to the next and fetches a page for its
 * anti-forgery token before posting. StartWithReader puts the account in the store, and SignIn
 * must follow before the other console pages open. Outcomes are read both from the HTTP answer and
 * straight from the store, so a refusal is also shown to have changed nothing.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Tarot.Server.ReaderConsole;
using Tarot.Server.Storage;

namespace Tarot.Server.Tests;

/// <summary>The reader's console over plain HTTP: access, anti-forgery, text shown as text, drafts and sending.</summary>
public partial class ConsoleTests
{
    /// <summary>
    /// The one account StartWithReader creates; the sign-in test relies on "boris" not being in the
    /// store.
    /// </summary>
    public const string Reader = "anna";
    public const string Password = "Luna-Stella-7";

    /// <summary>A browser-like client: cookies kept, redirects not followed.</summary>
    private sealed class Browser : IDisposable
    {
        private readonly HttpClient _http;
        /// <summary>
        /// Joined to paths as it stands, so a path passed to Get or Post must begin with a slash.
        /// </summary>
        private readonly string _base;

        public Browser(RunningService svc)
        {
            _base = svc.Url;
            // With redirects followed, a refused page would come back as the sign-in form with its
            // own status, and the tests could no longer see the redirect or its Location. The
            // cookie container belongs to this instance, so two browsers never share a sign-in.
            _http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false });
        }

        public async Task<(HttpStatusCode Status, string Body, string? Location)> Get(string path)
        {
            using var r = await _http.GetAsync(_base + path);
            return (r.StatusCode, await r.Content.ReadAsStringAsync(), r.Headers.Location?.ToString());
        }

        /// <summary>Posts a form; the anti-forgery token is taken from the page at <paramref name="from"/> unless told not to.</summary>
        public async Task<(HttpStatusCode Status, string Body, string? Location)> Post(string path, string? from, params (string, string)[] fields)
        {
            var list = fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)).ToList();
            // The page is fetched with the same client, so a cookie set along with the token goes
            // back with the post. The browser must be able to open that page at this moment: if it
            // is redirected instead, no token is found and an empty one is posted. A null page
            // leaves the field out altogether.
            if (from != null) list.Add(new("__af", TokenOf((await Get(from)).Body)));
            using var r = await _http.PostAsync(_base + path, new FormUrlEncodedContent(list));
            return (r.StatusCode, await r.Content.ReadAsStringAsync(), r.Headers.Location?.ToString());
        }

        /// <summary>
        /// Returned as a plain Task, so the status is dropped; a failed sign-in shows only in the
        /// caller's next request.
        /// </summary>
        public Task SignIn() => Post("/console/signin", "/console/signin", ("name", Reader), ("password", Password));

        public void Dispose() => _http.Dispose();
    }

    /// <summary>
    /// Gives an empty string, not an exception, when the page holds no token field.
    /// </summary>
    private static string TokenOf(string html) => TokenPattern().Match(html).Groups[1].Value;

    /// <summary>
    /// Depends on the markup: name directly before value, one space between, double quotes. If the
    /// form is written otherwise, posts carry an empty token.
    /// </summary>
    [GeneratedRegex("name=\"__af\" value=\"([^\"]+)\"")]
    private static partial Regex TokenPattern();

    /// <summary>
    /// The account goes directly into the store before any request is made. The caller owns the
    /// returned service and must dispose it.
    /// </summary>
    private static async Task<RunningService> StartWithReader()
    {
        var svc = await RunningService.StartAsync();
        await ConsoleSite.AddReaderAsync(svc.Store, Reader, Password, DateTimeOffset.UtcNow);
        return svc;
    }

    /// <summary>
    /// The user details hold an img tag on purpose, so that the page's escaping is tested there as
    /// well as in the question. The device together with "1001" is what GetAnswerAsync later looks
    /// the answer up by.
    /// </summary>
    private static NewRequest Request(string device, string question, params string[] positions) =>
        new(device, "1001", "Анна <img src=x onerror=alert(1)>, 36 лет(1990/05/03), Женщина", question, " Три карты", positions, DateTimeOffset.UtcNow);

    [Theory]
    [InlineData("/console/")]
    [InlineData("/console/answered")]
    [InlineData("/console/service")]
    [InlineData("/console/daycard")]
    [InlineData("/console/figures")]
    [InlineData("/console/card/crd_nc2/5.png")]
    public async Task No_page_or_picture_is_reachable_without_signing_in(string path)
    {
        await using var svc = await StartWithReader();
        using var b = new Browser(svc);
        var (status, _, location) = await b.Get(path);
        Assert.Equal(HttpStatusCode.Redirect, status);
        // Only the start is compared, which leaves room for a query after the sign-in path.
        Assert.StartsWith(svc.Url + "/console/signin", location);
        await b.SignIn();
        // The same path opening now proves that it exists and that the missing sign-in alone
        // caused the redirect.
        Assert.Equal(HttpStatusCode.OK, (await b.Get(path)).Status);
    }

    [Fact]
    public async Task Sign_in_takes_the_right_password_only_and_every_form_needs_its_token()
    {
        await using var svc = await StartWithReader();
        using var b = new Browser(svc);
        Assert.Equal(HttpStatusCode.Unauthorized, (await b.Post("/console/signin", "/console/signin", ("name", Reader), ("password", "wrong-password"))).Status);
        // An unknown name gets the same status as a wrong password.
        Assert.Equal(HttpStatusCode.Unauthorized, (await b.Post("/console/signin", "/console/signin", ("name", "boris"), ("password", Password))).Status);
        // without the token nothing is even checked
        Assert.Equal(HttpStatusCode.BadRequest, (await b.Post("/console/signin", null, ("name", Reader), ("password", Password))).Status);
        // The foreign returnUrl must be ignored: the redirect goes to /console/. This post also
        // signs the browser in, which the service form below needs.
        var ok = await b.Post("/console/signin", "/console/signin", ("name", Reader), ("password", Password), ("returnUrl", "https://elsewhere.example/"));
        Assert.Equal((HttpStatusCode.Redirect, "/console/"), (ok.Status, ok.Location));

        // Starts from closed, so that a post wrongly accepted without a token would show as a
        // change to open.
        await svc.Store.SetServiceStateAsync(new ServiceState(false, "закрыто"));
        Assert.Equal(HttpStatusCode.BadRequest, (await b.Post("/console/service", null, ("open", "1"), ("text", "открыто"))).Status);
        Assert.False((await svc.Store.GetServiceStateAsync()).Open);
        Assert.Equal(HttpStatusCode.Redirect, (await b.Post("/console/service", "/console/service", ("open", "1"), ("text", "Анна на связи"))).Status);
        Assert.Equal(new ServiceState(true, "Анна на связи"), await svc.Store.GetServiceStateAsync());
        // The asterisk makes the whole form fail: "open" was 0, yet the state below is still open
        // with the earlier text.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await b.Post("/console/service", "/console/service", ("open", "0"), ("text", "звёздочка * здесь"))).Status);
        Assert.Equal(new ServiceState(true, "Анна на связи"), await svc.Store.GetServiceStateAsync());

        // the hash is a standard one, never the password
        var hash = await svc.Store.GetReaderHashAsync(Reader);
        Assert.DoesNotContain(Password, hash);
        Assert.StartsWith("AQAAAA", hash);
    }

    [Fact]
    public async Task A_users_text_is_shown_as_text_and_a_reader_cannot_send_what_the_format_forbids()
    {
        await using var svc = await StartWithReader();
        var store = svc.Store;
        // One upright and one reversed card: the page must show them as pictures 0 and 1, with the
        // reversed style present.
        await store.AddRequestAsync(Request("dev1", " <script>alert('q')</script> что будет?", "Прошлое (Шут, Прямое)", "Настоящее (Маг, Перевернутое)"));
        // The store is new, so the first unanswered request is the one just added.
        var id = (await store.ListRequestsAsync(false, 0, 1))[0].Id;
        using var b = new Browser(svc);
        await b.SignIn();
        var page = (await b.Get("/console/")).Body;
        Assert.DoesNotContain("<script>alert", page);
        Assert.DoesNotContain("<img src=x", page);
        Assert.Contains("&lt;script&gt;", page);
        Assert.Contains("/console/card/crd_nc2/0.png", page);
        Assert.Contains("/console/card/crd_nc2/1.png", page);
        Assert.Contains("pic reversed", page);
        var png = await b.Get("/console/card/crd_nc2/1.png");
        Assert.Equal(HttpStatusCode.OK, png.Status);

        string path = "/console/request/" + id;
        // a draft is kept, whatever it holds
        await b.Post(path, "/console/", ("text1", "Начало: пути"), ("text2", "две\r\nстроки"), ("action", "draft"));
        Assert.Contains("Начало: пути", (await b.Get("/console/?id=" + id)).Body);

        // refused: nothing sent, the typed texts kept
        foreach (var (t1, t2) in new[] { ("ответ @ раз", "два"), ("раз", "две\nстроки"), ("раз", "   "), ("звезда *", "два") })
        {
            var r = await b.Post(path, "/console/", ("text1", t1), ("text2", t2), ("action", "send"));
            Assert.Equal(HttpStatusCode.UnprocessableEntity, r.Status);
            Assert.Contains("Ничего не отправлено", r.Body);
            // An empty string means no answer is stored yet.
            Assert.Equal("", await store.GetAnswerAsync("dev1", "1001"));
        }

        var sent = await b.Post(path, "/console/", ("text1", "Старое отпускает вас"), ("text2", "Сила в ваших руках"), ("action", "send"));
        Assert.Equal(HttpStatusCode.Redirect, sent.Status);
        Assert.Equal("Старое отпускает вас@Сила в ваших руках", await store.GetAnswerAsync("dev1", "1001"));
        var answered = (await b.Get("/console/answered")).Body;
        Assert.Contains("Сила в ваших руках", answered);
        // Sending takes the request off the unanswered list, which false selects.
        Assert.Equal(0, await store.CountRequestsAsync(false));
    }

    [Fact]
    public async Task A_card_published_from_the_console_moves_the_day_card_number()
    {
        await using var svc = await StartWithReader();
        using var b = new Browser(svc);
        await b.SignIn();
        var r = await b.Post("/console/daycard", "/console/daycard", ("deck", "crd_nc3"), ("card", "17"), ("epigraph", "Свет после бури"), ("text", "День для надежды."));
        Assert.Equal((HttpStatusCode.Redirect, "/console/daycard?published=1"), (r.Status, r.Location));
        var card = (await svc.Store.GetCurrentDayCardAsync())!;
        // Number 1 because this is the first card in a new store.
        Assert.Equal((1, "crd_nc3", 17, "Свет после бури"), (card.Number, card.Deck, card.Card, card.Epigraph));
        // The form posted only deck, card and texts, so the service itself has to supply the
        // picture.
        Assert.True(CardPictures.IsJpeg(card.Picture, out var w, out _) && w > 100);
        var refused = await b.Post("/console/daycard", "/console/daycard", ("deck", "crd_nc3"), ("card", "3"), ("epigraph", "a@b"), ("text", "текст"));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.Status);
        // A refused card must not use up a number; the page returned still holds the typed
        // epigraph.
        Assert.Equal(1, (await svc.Store.GetCurrentDayCardAsync())!.Number);
        Assert.Contains("a@b", refused.Body);
    }

    [Fact]
    public async Task Form_posts_are_limited_per_device_and_per_address()
    {
        // The limits are set low and apart so that both can be reached: 5 for a device, 8 for the
        // address they share.
        await using var svc = await RunningService.StartAsync(adjust: o =>
        {
            o.PerDevicePerMinute = 5;
            o.PerAddressPerMinute = 8;
        });
        using var http = new HttpClient();
        async Task<HttpStatusCode> Exist(string device)
        {
            using var r = await http.PostAsync(svc.Url + "/main", new FormUrlEncodedContent([new("command", "user_exist"), new("userid", device)]));
            return r.StatusCode;
        }
        var first = new List<HttpStatusCode>();
        for (int i = 0; i < 6; i++) first.Add(await Exist("devA"));
        // The sixth post from devA exceeds the device limit of 5.
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 5), HttpStatusCode.TooManyRequests], first);
        // other devices behind the same address go on until the address has used its share
        var others = new List<HttpStatusCode>();
        for (int i = 0; i < 6; i++) others.Add(await Exist("dev" + i));
        Assert.Equal(HttpStatusCode.OK, others[0]);
        Assert.Equal(HttpStatusCode.TooManyRequests, others[^1]);
        // After devA's 5 served posts at most 3 of these six may pass, for example dev0 to dev2.
        // The check is an upper bound, so it holds whether or not devA's refused post counts
        // towards the address.
        Assert.True(5 + others.Count(s => s == HttpStatusCode.OK) <= 8, "more posts from one address than its limit were served");
    }
}

public class ServiceOptionTests
{
    [Fact]
    public async Task The_service_option_points_the_application_at_the_forms_and_the_day_card_folder_in_one_step()
    {
        await using var svc = await RunningService.StartAsync();
        var log = new Tarot.Engine.Platform.MemoryLog();
        var s = new Tarot.Engine.Platform.InstallationSettings();
        // Set beforehand to show that Apply replaces an installed password with the service's own.
        s.Set("FtpPassword", "installed");
        // The trailing slash must not be doubled: the expected address ends in /main, not //main.
        Assert.True(Tarot.Game.App.ServiceAddress.Apply(s, svc.Url + "/", log));
        Assert.Equal((svc.Url + "/main", svc.Url + "/reading", "127.0.0.1", svc.FtpPort, RunningService.FtpUser, RunningService.FtpPassword),
            (s.MainServerUrl, s.ReadingServerUrl, s.FtpHost, s.FtpPort, s.FtpUser, s.FtpPassword));
        // The password reaches the settings but must stay out of the log.
        Assert.DoesNotContain(log.Lines, l => l.Contains(RunningService.FtpPassword));
        // the folder takes TLS: the application speaks it, trusting the service's own certificate
        var fingerprint = svc.Services.GetRequiredService<ServiceOptions>().FtpCertificateFingerprint;
        Assert.Equal(("explicit", fingerprint), (s.Get("FtpTls"), s.Get("FtpCertificate")));

        // a service that does not answer: the forms go to it, the day card stays as installed
        var quiet = new Tarot.Engine.Platform.InstallationSettings();
        quiet.Set("FtpHost", "ftp.example.org");
        // True here means the address was accepted, not that the service replied; the two seconds
        // limit the wait.
        Assert.True(Tarot.Game.App.ServiceAddress.Apply(quiet, "http://127.0.0.1:9", log, TimeSpan.FromSeconds(2)));
        Assert.Equal(("http://127.0.0.1:9/main", "ftp.example.org"), (quiet.MainServerUrl, quiet.FtpHost));

        var bad = new Tarot.Engine.Platform.InstallationSettings();
        // An address with the ftp scheme is rejected and leaves the settings unfilled.
        Assert.False(Tarot.Game.App.ServiceAddress.Apply(bad, "ftp://127.0.0.1/", log));
        Assert.Equal("", bad.MainServerUrl);
    }
}
