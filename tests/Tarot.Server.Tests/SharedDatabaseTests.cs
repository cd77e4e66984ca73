/*
 * Checks that two service processes sharing one PostgreSQL schema act as one installation. A
 * single scenario writes through one process and reads through the other: service status, a
 * reading request and its answer, a console sign-in, and a published day card. The steps build on
 * each other, so their order matters: the reader must exist before the sign-in, and the request
 * before the queue is read.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Tarot.Server.ReaderConsole;
using Tarot.Server.Storage;

namespace Tarot.Server.Tests;

/// <summary>Two service processes behind one load balancer share a PostgreSQL database and nothing else.</summary>
public partial class SharedDatabaseTests
{
    /// <summary>
    /// Group 1 is the form token; the pattern needs the name attribute directly before value, in
    /// double quotes.
    /// </summary>
    [GeneratedRegex("name=\"__af\" value=\"([^\"]+)\"")]
    private static partial Regex TokenPattern();

    [SkippableFact]
    public async Task A_request_sent_to_one_process_is_answered_through_the_other_and_a_sign_in_holds_on_both()
    {
        // Process a creates the schema and b only borrows its connection. Locals are disposed in
        // reverse order, so b has stopped before a drops the schema.
        await using var a = await RunningService.StartAsync(Backend.Postgres);
        await using var b = await RunningService.StartAsync(Backend.Postgres, sharing: a);
        await ConsoleSite.AddReaderAsync(a.Store, "anna", "Luna-Stella-7", DateTimeOffset.UtcNow);
        // Written through b and read through a below, so a status remembered only inside one
        // process would fail the test.
        await b.Store.SetServiceStateAsync(new ServiceState(true, "открыто"));
        using var http = new HttpClient();
        async Task<string> Post(RunningService svc, string path, params (string, string)[] f)
        {
            using var r = await http.PostAsync(svc.Url + path, new FormUrlEncodedContent(f.Select(x => new KeyValuePair<string, string>(x.Item1, x.Item2))));
            return await r.Content.ReadAsStringAsync();
        }
        Assert.Equal("status*TRUE*открыто", await Post(a, "/reading", ("command", "status")));
        Assert.Equal("upload_mtf*OK", await Post(a, "/reading", ("command", "upload_mtf"), ("userid", "dev1"), ("ftid", "77"),
            ("NAS", "Анна, 36 лет(1990/05/03), Женщина"), ("Q", " вопрос"), ("FT", " Три карты"), ("crd1", "Прошлое (Шут, Прямое)")));

        // signed in on one process, the cookie and the form tokens work on the other
        var cookies = new CookieContainer();
        // Redirects are not followed, so the asserts see the redirect status itself rather than
        // the page it leads to.
        using var browser = new HttpClient(new HttpClientHandler { CookieContainer = cookies, AllowAutoRedirect = false });
        var signin = await browser.GetStringAsync(a.Url + "/console/signin");
        var token = TokenPattern().Match(signin).Groups[1].Value;
        using (var r = await browser.PostAsync(a.Url + "/console/signin",
                   new FormUrlEncodedContent([new("name", "anna"), new("password", "Luna-Stella-7"), new("__af", token)])))
            Assert.Equal(HttpStatusCode.Redirect, r.StatusCode);
        // Copies the cookies a issued to b's address. GetCookies returns a separate collection, so
        // adding to the container inside the loop does not disturb the enumeration.
        foreach (var c in cookies.GetCookies(new Uri(a.Url + "/console/")).Cast<Cookie>())
            cookies.Add(new Uri(b.Url + "/console/"), new Cookie(c.Name, c.Value, c.Path));
        var queue = await browser.GetStringAsync(b.Url + "/console/");
        Assert.Contains("вопрос", queue);
        var id = (await b.Store.ListRequestsAsync(false, 0, 1))[0].Id;
        // This token comes from the queue page b served to the session opened on a, so the post
        // exercises both the cookie and the token on b.
        using (var r = await browser.PostAsync(b.Url + "/console/request/" + id,
                   new FormUrlEncodedContent([new("text1", "ответ"), new("action", "send"), new("__af", TokenPattern().Match(queue).Groups[1].Value)])))
            Assert.Equal(HttpStatusCode.Redirect, r.StatusCode);
        Assert.Equal("check_ft*77*ответ", await Post(a, "/reading", ("command", "check_ft"), ("userid", "dev1"), ("ftid", "77")));

        // a card published through one process is in the other's FTP folder too
        var pictures = a.Services.GetRequiredService<CardPictures>();
        await a.Store.PublishDayCardAsync(new NewDayCard("crd_nc2", 3, "Императрица", "эпиграф", "текст", pictures.Jpeg("crd_nc2", 3)), DateTimeOffset.UtcNow);
        Assert.Equal("get_dcnum*1", await Post(b, "/main", ("command", "get_dcnum"), ("appname", "korvex")));
        var folder = await b.Services.GetRequiredService<Tarot.Server.DayCard.DayCardFolder>().CurrentAsync();
        // Ordinal order puts the capital D (68) before the small d (100), hence DC_Status.txt
        // first.
        Assert.Equal(["DC_Status.txt", "dcfc_1.jpg", "dcfc_1.txt"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
