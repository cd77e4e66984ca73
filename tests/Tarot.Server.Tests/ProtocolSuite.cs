/*
 * Exercises the service's two post addresses and its FTP folder, first through the application's
 * clients and then with hand-made posts for input the application would not send. Each test starts
 * its own service on the backend that the subclass names, sets up state through the store, acts as
 * a client, and checks the reply together with what was stored. PrepareRequest builds a finished
 * request on the application side. Post, GoodUpload and With build raw ones, where With changes a
 * single field of a valid upload. The two sealed classes at the end supply the backend and inherit
 * the tests.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Tarot.Art;
using Tarot.Engine.Core;
using Tarot.Game.App;
using Tarot.Game.Daycard;
using Tarot.Game.Pro;
using Tarot.Game.Reading;
using Tarot.Game.Tests.Pro;
using Tarot.Game.Tests.TestSupport;
using Tarot.Server.Storage;
using static Tarot.Server.Tests.ServiceApp;

namespace Tarot.Server.Tests;

/// <summary>
/// The protocol as the application's own clients speak it (MainServer, MasterServer, FTPScript), against the real
/// service on loopback; run once over SQLite and once over PostgreSQL.
/// </summary>
public abstract class ProtocolSuite
{
    /// <summary>
    /// The one point in which the concrete classes differ. xUnit does not run tests on an abstract
    /// class, so the inherited tests run once for each subclass.
    /// </summary>
    protected abstract Backend Backend { get; }

    private Task<RunningService> StartService(Action<ServiceOptions>? adjust = null) => RunningService.StartAsync(Backend, adjust);

    [SkippableFact]
    public async Task Registration_makes_the_device_once_counts_every_login_and_the_seventh_asks_for_a_rating()
    {
        await using var svc = await StartService();
        // The same folder is handed to all three starts, so the application keeps its device id
        // and the service sees one device coming back.
        var dir = TestApp.NewDataFolder();
        try
        {
            string device;
            // Each application is closed before the next one opens the same folder.
            using (var app = Start(svc, dir))
            {
                Assert.True(Pump(app, () => app.Log.Contains("login success: 1")), "the first login was not counted");
                Assert.True(app.Log.Contains("created"));
                // Remembered so that the logins added through the store below count for the same
                // device.
                device = app.God.vendorID;
            }
            Assert.True(await svc.Store.DeviceExistsAsync(device));
            using (var app = Start(svc, dir))
            {
                Assert.True(Pump(app, () => app.Log.Contains("login success: 2")));
                // The device is known by now, so the second start must log in without creating it
                // again.
                Assert.False(app.Log.Contains("created"));
                ProHarness.Settle(app);
                Assert.False(ProHarness.MenuOf(app).RatePromptOpen);
            }
            // Two logins came from the application and four are added here, which makes six; the
            // next start is the seventh.
            for (int i = 0; i < 4; i++) await svc.Store.LoginAsync(device, DateTimeOffset.UtcNow);
            using (var app = Start(svc, dir))
            {
                Assert.True(Pump(app, () => app.Log.Contains("login success: 7")));
                ProHarness.Settle(app);
                Assert.True(ProHarness.MenuOf(app).RatePromptOpen);
            }
            // The figures have to show one device and seven logins, so those added directly and
            // those of the application land in the same count.
            var figures = await svc.Store.GetFiguresAsync(DateTimeOffset.UtcNow, 1);
            Assert.Equal((1, 7L), (figures.Devices, figures.Logins));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public async Task A_published_day_card_makes_the_button_glow_and_the_day_card_screen_fetches_the_pair_over_ftp()
    {
        await using var svc = await StartService();
        var pictures = svc.Services.GetRequiredService<CardPictures>();
        // Sets the day card's own status; its flag and message reappear in DC_Status.txt at the
        // end of the test.
        await svc.Store.SetDayCardStateAsync(new ServiceState(true, "Новая карта каждое утро"));
        using (var app = Start(svc))
        {
            // With no card published yet the menu has to stay dark. This application is closed
            // before the card goes out.
            ProHarness.Settle(app);
            Assert.False(ProHarness.MenuOf(app).dcHighliter!.isOn);
        }
        var number = await svc.Store.PublishDayCardAsync(
            new NewDayCard("crd_nc2", 17, "Звезда", "Надежда тиха", "Текст дня", pictures.Jpeg("crd_nc2", 17)), DateTimeOffset.UtcNow);
        // Numbering starts at 1, and the number becomes part of the file names and of the local
        // folder DC_1.
        Assert.Equal(1, number);
        // A new application is started after publishing, and its menu is checked once its start
        // has settled.
        using var app2 = Start(svc);
        ProHarness.Settle(app2);
        var menu = ProHarness.MenuOf(app2);
        Assert.True(menu.dcHighliter!.isOn);

        var ftp = app2.God.ftp!;
        // Sorted before comparing, since the order of a listing is no part of what is promised.
        Assert.Equal(["dcfc_1.jpg", "dcfc_1.txt"], ftp.GetListOfFiles().Order(StringComparer.Ordinal));

        // When this panel is open it is confirmed first, so that the click below goes to the menu.
        if (menu.PPView.ActiveSelf) Click(app2, menu.PPView.Find("panel/ok")!);
        // The highlight is a child of the day card button, so the click is aimed at its parent.
        Click(app2, menu.dcHighliter.GameObject.Transform.Parent!.GameObject);
        var dc = app2.World.FindWithTag("uicontroller")!.GetComponent<DCUIController>()!;
        // The fetch runs while the application is pumped; the files are looked at once it has
        // ended and a few more frames have run.
        Assert.True(Pump(app2, () => !dc.IsFetching, 15), "the day card fetch did not end");
        app2.Host.RunFrames(3);
        var fetched = Directory.GetFiles(app2.PathOf("daycard/DC_1")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        // what the application logged says why, should the pair be missing
        Assert.True(fetched.SequenceEqual(["dcfc_1.jpg", "dcfc_1.txt"]), string.Join(", ", fetched) + "\n" + string.Join("\n", app2.Log.Lines));
        // The text file is one string with fields separated by @. Counting from zero, field 1 is
        // the card's name, 4 the epigraph and 5 the text.
        var text = File.ReadAllText(app2.PathOf("daycard/DC_1/dcfc_1.txt")).Split('@');
        Assert.Equal(("Звезда", "Надежда тиха", "Текст дня"), (text[1], text[4], text[5]));
        // Compared byte by byte with the stored picture, so any conversion of line ends during the
        // transfer would show up here.
        Assert.Equal(File.ReadAllBytes(app2.PathOf("daycard/DC_1/dcfc_1.jpg")), (await svc.Store.GetCurrentDayCardAsync())!.Picture);
        Assert.Equal("TRUE\nНовая карта каждое утро", File.ReadAllText(app2.PathOf("DC_Status.txt")));
    }

    [SkippableFact]
    public async Task The_application_account_can_list_and_download_only()
    {
        await using var svc = await StartService();
        using var app = Start(svc);
        var ftp = app.God.ftp!;
        // The local file has to exist, so that the failed upload shows the server's refusal and
        // not a missing source.
        File.WriteAllText(app.PathOf("dcfc_9.txt"), "подделка");
        Assert.False(ftp.UploadFile("dcfc_9.txt"));
        Assert.DoesNotContain("dcfc_9.txt", ftp.GetListOfFiles());
        // DeleteFile returns the server's reply. In FTP, 250 means that the file action was
        // completed, so any other start means the file was not deleted.
        Assert.False(ftp.DeleteFile(DayCardFiles.StatusFile).StartsWith("250", StringComparison.Ordinal));
        ftp.FTPPassword = "wrong";
        // A failed login shows up as an empty list, not as an exception that reaches the caller.
        Assert.Empty(ftp.GetListOfFiles());
    }

    /// <summary>An account, a started and completed request for "ft_three_cards" whose positions were filled 2, 3, 1.</summary>
    private static FakeProReading PrepareRequest(TestApp app)
    {
        var god = app.God;
        // The account file holds one KEY:value pair per line. The markup in the name is deliberate
        // input: the test that sends this request expects it unchanged in the stored profile.
        SettingsStore.WritePlain(SettingsStore.AccountFile, $"NAME:Анна <b>\nUID:{god.vendorID}\nSEX:F\nBYEAR:1990\nBMONTH:05\nBDAY:03");
        god.ParseFT("ft_three_cards");
        ProRequest.CreateTempFile("Что меня ждёт?", "Три карты", "ft_three_cards");
        // Each entry is card number, reversed or not, and position. Card 10 goes to position 1,
        // card 20 to position 2 and card 5 to position 0, so the filling order differs from the
        // position order.
        ProRequest.CompleteTPFile([(10, false, 1), (20, true, 2), (5, false, 0)]);
        // The id and the mode have to be set before CheckTPStatus is called: the id names the
        // request and its file, and the mode makes the status check go on to the sending.
        god.currentFTID = god.CreateFTID();
        god.curGameMode = MainController.GameMode.TPFT;
        return new GameObject("ft", app.World) { Tag = "ft_controller" }.AddComponent<FakeProReading>();
    }

    [SkippableFact]
    public async Task A_request_is_told_the_status_uploaded_polled_answered_and_merged_and_then_lights_the_star()
    {
        await using var svc = await StartService();
        await svc.Store.SetServiceStateAsync(new ServiceState(true, "Анна отвечает в течение дня"));
        using var app = Start(svc);
        var god = app.God;
        ProHarness.Settle(app);

        // the professional screen shows the status the reader set
        var screen = new GameObject("tp", app.World) { Tag = "tpcontroller" }.AddComponent<FakeProScreen>();
        // The mode decides what a status check does. In PRO mode the result goes to the
        // professional screen; in TPFT mode, further down, an open status leads to the upload.
        god.curGameMode = MainController.GameMode.PRO;
        god.CheckTPStatus();
        ProHarness.Settle(app);
        Assert.Equal([(true, "Анна отвечает в течение дня")], screen.Updates);
        // Removed so that the next check has the reading as its receiver and not this screen too.
        GameObject.Destroy(screen.GameObject);

        var table = PrepareRequest(app);
        var id = god.currentFTID;
        // One call covers the whole send: ask for the status, upload if open, and return to the
        // menu once the service has accepted.
        god.CheckTPStatus();
        Assert.True(Pump(app, () => god.curGameMode == MainController.GameMode.MENU), "the accepted request did not return to the menu");
        Assert.Equal([true], table.Statuses);
        var row = Assert.Single(await svc.Store.ListRequestsAsync(false, 0, 10));
        // The names follow the positions and cards of the prepared request: name0 is card 5, which
        // lies at position 0.
        string name0 = CardTexts.CardName("cn_crd_nc2", 5), name10 = CardTexts.CardName("cn_crd_nc2", 10), name20 = CardTexts.CardName("cn_crd_nc2", 20);
        Assert.Equal((god.vendorID, id, "Анна <b>, 36 лет(1990/05/03), Женщина", " Что меня ждёт?", " Три карты"),
            (row.Device, row.Ftid, row.Profile, row.Question, row.SpreadTitle));
        // The fields arrive in the order of filling and not by position: position 1 first, then 2,
        // then 0. The answers below are matched against this same order.
        Assert.Equal([$"Настоящее ({name10}, Прямое)", $"Будущее ({name20}, Перевернутое)", $"Прошлое ({name0}, Прямое)"], row.PositionList);

        // waiting: the poll changes nothing
        var file = $"MTFT_{god.vendorID}_{id}.txt";
        god.RefreshMTF();
        ProHarness.Settle(app);
        // The request's file is what marks it as open on the device, so it has to survive a poll
        // that finds no answer.
        Assert.True(File.Exists(app.PathOf(file)));

        // answered: the next poll merges the texts in the order of the position fields
        Assert.True(await svc.Store.AnswerAsync(row.Id, RequestText.JoinAnswers(["Сейчас решается многое", "Впереди дорога", "Прошлое держит вас"]),
            "anna", DateTimeOffset.UtcNow));
        god.RefreshMTF();
        Assert.True(Pump(app, () => !File.Exists(app.PathOf(file))), "the answer was not merged");
        var record = ProRequest.ReadRecord(File.ReadAllText(app.PathOf("white/" + file)))!;
        Assert.Equal("R", ProRequest.StatusLetter(record));
        // The first answer belongs to the first position field, so it lands on card 10, the second
        // on card 20 and the third on card 5.
        Assert.Equal([(10, "Сейчас решается многое"), (20, "Впереди дорога"), (5, "Прошлое держит вас")],
            record.Cards.Select(c => (c.cardNumber, c.masterTelling)));
        var star = ProHarness.MenuOf(app).notifStar!;
        // The star is looked at after a little more than a second of running time, not in the same
        // frame as the merge.
        app.Host.RunSeconds(1.1f);
        Assert.True(star.ActiveSelf);
    }

    [SkippableFact]
    public async Task A_closed_service_refuses_new_requests_and_the_reading_gives_the_send_button_back()
    {
        await using var svc = await StartService();
        await svc.Store.SetServiceStateAsync(new ServiceState(false, "Перерыв до понедельника"));
        using var app = Start(svc);
        var table = PrepareRequest(app);
        app.God.CheckTPStatus();
        Assert.True(Pump(app, () => table.Statuses.Count > 0));
        // The reading is told about the closed status exactly once, cancels its sending once, and
        // the store stays empty.
        Assert.Equal([false], table.Statuses);
        Assert.Equal(1, table.Cancelled);
        Assert.Equal(0, await svc.Store.CountRequestsAsync(false));
    }

    // ---- refused inputs, through plain posts ----

    private static readonly HttpClient Http = new();

    /// <summary>
    /// The fields are an array of pairs and not a dictionary, so that a name can be sent twice, as
    /// one of the refused posts does. Status and body are returned without judging them.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> Post(RunningService svc, string path, params (string, string)[] fields)
    {
        using var reply = await Http.PostAsync(svc.Url + path, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// A valid upload with two positions, the starting point of the upload tests. The question and
    /// the title begin with a space, just as the application's own upload is stored.
    /// </summary>
    private static readonly (string, string)[] GoodUpload =
    [
        ("command", "upload_mtf"), ("userid", "dev1"), ("ftid", "12345"), ("NAS", "Анна, 36 лет(1990/05/03), Женщина"),
        ("Q", " Что меня ждёт?"), ("FT", " Три карты"), ("crd1", "Прошлое (Шут, Прямое)"), ("crd2", "Настоящее (Маг, Перевернутое)"),
    ];

    /// <summary>
    /// Returns a new array and leaves GoodUpload as it is. Null removes the field, a known name is
    /// replaced in its place, and an unknown one is added at the end: from eight fields, "userid"
    /// with null gives seven and "extra" gives nine.
    /// </summary>
    private static (string, string)[] With(string name, string? value) =>
        value == null ? GoodUpload.Where(f => f.Item1 != name).ToArray()
            : GoodUpload.Any(f => f.Item1 == name) ? GoodUpload.Select(f => f.Item1 == name ? (name, value) : f).ToArray()
            : [.. GoodUpload, (name, value)];

    /// <summary>
    /// Each row breaks one rule: a missing, repeated, extra or badly formed field, an unknown
    /// command, or a command sent to the other address. For example, "status" is answered at
    /// /reading but refused at /main, and refused at /reading too when a userid comes along.
    /// </summary>
    public static TheoryData<string, string, string[]> RefusedPosts() => new()
    {
        // path, expected reply ("" = an empty 400 the application drops), fields as name=value
        { "/main", "", ["command=user_exist"] },
        { "/main", "", ["command=user_exist", "userid=../etc"] },
        { "/main", "", ["command=user_exist", "userid=" + new string('a', 65)] },
        { "/main", "", ["command=user_exist", "userid=abc", "extra=1"] },
        { "/main", "", ["command=user_login", "userid=abc", "userid=abd"] },
        { "/main", "", ["command=get_dcnum", "appname=other"] },
        { "/main", "", ["command=status"] },
        { "/main", "", ["command=drop_table", "userid=abc"] },
        { "/reading", "", ["command=user_exist", "userid=abc"] },
        { "/reading", "", ["command=check_ft", "userid=abc"] },
        { "/reading", "", ["command=check_ft", "userid=abc", "ftid=1.5"] },
        { "/reading", "", ["command=ft_launched", "ftnum=../../x"] },
        { "/reading", "", ["command=ft_launched"] },
        { "/reading", "", ["command=status", "userid=abc"] },
        { "/reading", "", [] },
    };

    [SkippableTheory]
    [MemberData(nameof(RefusedPosts))]
    public async Task A_post_that_is_not_a_command_of_that_server_with_exactly_its_fields_gets_nothing(string path, string expected, string[] fields)
    {
        await using var svc = await StartService();
        // Each field is split at the first = sign, so a value could itself contain one.
        var (status, body) = await Post(svc, path, fields.Select(f => (f.Split('=', 2)[0], f.Split('=', 2)[1])).ToArray());
        Assert.Equal((HttpStatusCode.BadRequest, expected), (status, body));
    }

    /// <summary>
    /// Each row changes one field of GoodUpload; null means left out. The numbered cards must run
    /// without gaps: leaving out crd1, or adding crd4 after crd2, is refused. The long values are
    /// 201 letters for NAS and a space with 352 letters for Q.
    /// </summary>
    public static TheoryData<string, string?> RefusedUploads() => new()
    {
        { "userid", null }, { "userid", "dev/1" }, { "ftid", "" }, { "ftid", "12 345" }, { "NAS", null }, { "NAS", "Анна;1" },
        { "NAS", new string('я', 201) }, { "Q", "   " }, { "Q", " вопрос: с двоеточием" }, { "Q", " две\nстроки" },
        { "Q", " " + new string('в', 352) }, { "FT", " Три*карты" }, { "crd1", null }, { "crd2", "Настоящее" },
        { "crd2", "Настоящее (Маг, Боком)" }, { "crd2", "Настоящее<1,0,1< (Маг, Прямое)" }, { "crd2", "Настоящее (Маг, Прямое)\r" },
        { "crd4", "Будущее (Маг, Прямое)" }, { "crd3", "" },
        { "extra", "1" },
    };

    [SkippableTheory]
    [MemberData(nameof(RefusedUploads))]
    public async Task A_malformed_upload_is_refused_whole_and_nothing_is_stored(string field, string? value)
    {
        await using var svc = await StartService();
        // The service is opened first, so the refusal can come from the changed field and not from
        // a closed service.
        await svc.Store.SetServiceStateAsync(new ServiceState(true, "открыто"));
        // Unlike the posts above, a malformed upload gets status 200 and a spoken refusal, which
        // the application can tell apart from OK and CLOSED.
        Assert.Equal((HttpStatusCode.OK, "upload_mtf*REFUSED"), await Post(svc, "/reading", With(field, value)));
        Assert.Equal(0, await svc.Store.CountRequestsAsync(false));
    }

    [SkippableFact]
    public async Task The_same_request_twice_is_one_request_answered_ok_again_and_no_reply_carries_a_line_break()
    {
        await using var svc = await StartService();
        await svc.Store.SetServiceStateAsync(new ServiceState(true, "открыто"));
        var replies = new List<string>();
        // Posts, insists on status 200 and keeps the body, so that a single check near the end
        // covers the replies gathered on the way.
        async Task<string> P(string path, params (string, string)[] f)
        {
            var (status, body) = await Post(svc, path, f);
            Assert.Equal(HttpStatusCode.OK, status);
            replies.Add(body);
            return body;
        }
        Assert.Equal("upload_mtf*OK", await P("/reading", GoodUpload));
        // A request is identified by device and ftid together. The repeat with another question is
        // answered OK but the first text stays, while the same ftid from dev2 makes a second row.
        Assert.Equal("upload_mtf*OK", await P("/reading", With("Q", " другой вопрос")));
        Assert.Equal("upload_mtf*OK", await P("/reading", With("userid", "dev2")));
        var rows = await svc.Store.ListRequestsAsync(false, 0, 10);
        Assert.Equal([("dev1", " Что меня ждёт?"), ("dev2", " Что меня ждёт?")], rows.Select(r => (r.Device, r.Question)));

        // closed: a request already stored still reads OK, a new one does not
        await svc.Store.SetServiceStateAsync(new ServiceState(false, "закрыто"));
        // The stored request is recognised even though the service is closed, so an application
        // that repeats an upload still learns that it arrived.
        Assert.Equal("upload_mtf*OK", await P("/reading", GoodUpload));
        Assert.Equal("upload_mtf*CLOSED", await P("/reading", With("ftid", "999")));

        // The reply carries the command, the ftid and then either WAITING or the joined answers,
        // separated by *. A device that did not send this ftid gets UNKNOWN.
        Assert.Equal("check_ft*12345*WAITING", await P("/reading", ("command", "check_ft"), ("userid", "dev1"), ("ftid", "12345")));
        Assert.Equal("check_ft*UNKNOWN", await P("/reading", ("command", "check_ft"), ("userid", "dev3"), ("ftid", "12345")));
        await svc.Store.AnswerAsync(rows[0].Id, RequestText.JoinAnswers(["раз", "два"]), "anna", DateTimeOffset.UtcNow);
        Assert.Equal("check_ft*12345*раз@два", await P("/reading", ("command", "check_ft"), ("userid", "dev1"), ("ftid", "12345")));
        // The first answer stands: a second one is turned down with false, even from another
        // reader.
        Assert.False(await svc.Store.AnswerAsync(rows[0].Id, "три@четыре", "boris", DateTimeOffset.UtcNow));

        Assert.Equal("status*FALSE*закрыто", await P("/reading", ("command", "status")));
        Assert.Equal("ft_launched*OK", await P("/reading", ("command", "ft_launched"), ("ftnum", "ft_three_cards")));
        Assert.Equal("hist_launched*OK", await P("/reading", ("command", "hist_launched"), ("ftnum", "ft_three_cards")));
        Assert.Equal("wish_use*OK", await P("/reading", ("command", "wish_use")));
        Assert.Equal("user_exist*NO", await P("/main", ("command", "user_exist"), ("userid", "dev9")));
        Assert.Equal("create_user", await P("/main", ("command", "create_user"), ("userid", "dev9")));
        Assert.Equal("user_exist*YES", await P("/main", ("command", "user_exist"), ("userid", "dev9")));
        // With no day card published the number is -1.
        Assert.Equal("get_dcnum*-1", await P("/main", ("command", "get_dcnum"), ("appname", Wire.AppName)));
        // Covers replies with free text too, such as the status message and the answers.
        Assert.All(replies, r => Assert.DoesNotMatch("[\r\n]", r));

        var f = await svc.Store.GetFiguresAsync(DateTimeOffset.UtcNow, 2);
        // Launches from a spread and from the history carry the same ftnum but are counted apart,
        // so each list shows one.
        Assert.Equal([("ft_three_cards", 1L)], f.SpreadLaunches);
        Assert.Equal([("ft_three_cards", 1L)], f.HistoryLaunches);
        Assert.Equal(1, f.WishGames);
    }

    [SkippableFact]
    public async Task An_oversized_or_non_form_post_is_turned_away_unread()
    {
        await using var svc = await StartService();
        // Each of these letters becomes six characters in a form post (two UTF-8 bytes,
        // percent-encoded), so the body is about 240,000 characters long.
        var big = With("Q", " " + new string('я', 40_000));
        var (status, body) = await Post(svc, "/reading", big);
        // Either status is accepted, since both mean that the post was turned away; the body has
        // to be empty in both cases.
        Assert.Contains(status, new[] { HttpStatusCode.RequestEntityTooLarge, HttpStatusCode.BadRequest });
        Assert.Equal("", body);
        // The command is a known one, but it comes as JSON, so the refusal is about the content
        // type.
        using var json = await Http.PostAsync(svc.Url + "/main", new StringContent("{\"command\":\"user_exist\"}", System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, json.StatusCode);
        using var get = await Http.GetAsync(svc.Url + "/main?command=user_exist&userid=abc");
        // The query names a complete command, yet commands are answered when posted as a form and
        // not when asked for with GET.
        Assert.NotEqual(HttpStatusCode.OK, get.StatusCode);
        Assert.Equal(0, await svc.Store.CountRequestsAsync(false));
    }
}

/// <summary>
/// Adds no tests of its own; it makes the inherited ones run with SQLite as the store.
/// </summary>
public sealed class SqliteProtocolTests : ProtocolSuite
{
    protected override Backend Backend => Backend.Sqlite;
}

/// <summary>
/// The PostgreSQL run of the same tests, so a difference in how the two stores behave shows up as a
/// failure in one class.
/// </summary>
public sealed class PostgresProtocolTests : ProtocolSuite
{
    protected override Backend Backend => Backend.Postgres;
}
