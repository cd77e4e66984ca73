/*
 * Checks the conversation with the two form servers: which commands go out, in what order, and how
 * replies in expected and unexpected shapes change the application. Replies are fields separated
 * by *, the first repeating the command. Most tests start the application against a loopback peer,
 * wait for a command to arrive, let Settle finish the replies, then compare the recorded forms
 * with the visible state. The last one gives no usable address and expects the same actions to
 * pass quietly.
 */
using Tarot.Engine.Core;
using Tarot.Game.App;
using Tarot.Game.Pro;
using Tarot.Game.Tests.TestSupport;
using static Tarot.Game.Tests.Pro.ProHarness;

namespace Tarot.Game.Tests.Pro;

public class ServerProtocolTests
{
    /// <summary>
    /// The columns are the reply to user_exist, the login count, the expected commands and the
    /// rating prompt. YES goes straight to the login; another answer, even a lower-case yes,
    /// creates the user first. A reply without a second field ends the chain. Six logins do not
    /// prompt, seven do.
    /// </summary>
    [Theory]
    [InlineData("user_exist*YES", 7, "user_exist user_login", true)]
    [InlineData("user_exist*NO", 7, "user_exist create_user user_login", true)]
    [InlineData("user_exist*yes", 6, "user_exist create_user user_login", false)]
    [InlineData("user_exist", 7, "user_exist", false)]
    public void Registration_runs_the_chain_and_a_login_count_above_six_asks_for_a_rating_once(
        string existReply, int logins, string chain, bool prompt)
    {
        using var main = new FormPeer();
        main.Reply = f => f[0].Value switch
        {
            "user_exist" => existReply,
            "create_user" => "create_user",
            "user_login" => $"user_login* {logins} ",
            "get_dcnum" => "get_dcnum*0",
            _ => "",
        };
        using var app = Start(main);
        // Waiting for the chain's last command keeps Settle from being satisfied between two
        // links.
        var last = chain.Split(' ')[^1];
        Assert.True(Pump(app, () => main.Commands.Contains(last)));
        Settle(app);

        // The day card number is requested as well when the application starts, so it is filtered
        // out of the chain.
        Assert.Equal(chain, string.Join(" ", main.Commands.Where(c => c != "get_dcnum")));
        foreach (var form in main.Forms.Where(f => f[0].Value != "get_dcnum"))
            Assert.Equal(["command", "userid"], form.Select(kv => kv.Key));
        Assert.All(main.Forms.Where(f => f[0].Value != "get_dcnum"), f => Assert.Equal(app.God.vendorID, Field(f, "userid")));
        Assert.Equal(chain.Contains("create_user"), app.Log.Contains("created"));
        Assert.Equal(chain.EndsWith("user_login"), app.Log.Contains("login success: " + logins));
        var ui = MenuOf(app);
        Assert.Equal(prompt, ui.RatePromptOpen);
        if (!prompt) return;

        // an answer ends the prompts for good
        ui.LaterRateClick();
        // The stored setting is what keeps the prompt closed at the next login, although the peer
        // reports the same count again.
        Assert.Equal("1", MainController.GetSettingForKey("SHOWRATE", "settings.txt"));
        app.God.server!.UserLogin(app.God.vendorID);
        Settle(app);
        Assert.False(ui.RatePromptOpen);
        Assert.Equal(2, main.Commands.Count(c => c == "user_login"));
    }

    /// <summary>
    /// The stored column is the number in the name of the card file on disk, -1 for no file. The
    /// button glows when the server's number is higher, so 12 against 11 glows and 12 against 12
    /// does not. "twelve" cannot be read as a number and leaves the button dark, while a trailing
    /// line break is tolerated.
    /// </summary>
    [Theory]
    [InlineData(-1, "get_dcnum*12", true)]
    [InlineData(11, "get_dcnum*12", true)]
    [InlineData(12, "get_dcnum*12", false)]
    [InlineData(-1, "get_dcnum*twelve", false)]
    [InlineData(-1, "get_dcnum*12\n", true)]
    public void The_day_card_button_glows_when_the_server_numbers_a_newer_card(int stored, string reply, bool glow)
    {
        using var main = new FormPeer();
        main.Reply = f => f[0].Value == "get_dcnum" ? reply : "";
        using var app = Start(main, prepare: a =>
        {
            if (stored < 0) return;
            Directory.CreateDirectory(a.PathOf("daycard/DC_1"));
            File.WriteAllBytes(a.PathOf($"daycard/DC_1/dcfc_{stored}.jpg"), [1, 2, 3]);
        });
        Assert.True(Pump(app, () => main.Commands.Contains("get_dcnum")));
        Settle(app);
        Assert.Equal([new("command", "get_dcnum"), new("appname", "korvex")], main.Last("get_dcnum")!);
        Assert.Equal(glow, MenuOf(app).dcHighliter!.isOn);
    }

    [Fact]
    public void Starting_a_spread_a_history_record_and_the_wish_game_are_reported_and_their_replies_ignored()
    {
        using var reading = new FormPeer();
        reading.Reply = f => f[0].Value + "*OK";
        using var app = Start(reading: reading);
        var god = app.God;
        god.ParseFT("ft_three_cards");
        god.PlayFT();
        app.Host.RunFrames(3);
        Assert.True(Pump(app, () => reading.Forms.Count(f => f[0].Value != "check_ft") >= 1));
        god.GoBack();
        app.Host.RunFrames(2);
        MenuOf(app).HistoryClicked();
        // The spread parsed earlier is still current, but coming through the history button makes
        // the same call report hist_launched instead of ft_launched.
        god.PlayFT();
        app.Host.RunFrames(3);
        // the reports travel on their own connections: each is waited for, so they arrive in the order sent
        Assert.True(Pump(app, () => reading.Forms.Count(f => f[0].Value != "check_ft") >= 2));
        god.GoWish();
        Assert.True(Pump(app, () => reading.Forms.Count >= 3));
        Settle(app);

        var forms = reading.Forms.Where(f => f[0].Value != "check_ft").Select(f => string.Join("&", f.Select(kv => kv.Key + "=" + kv.Value)));
        // three posts in flight at once reach the server in any order: each is reported once
        Assert.Equal(["command=ft_launched&ftnum=ft_three_cards", "command=hist_launched&ftnum=ft_three_cards", "command=wish_use"],
            forms.Order(StringComparer.Ordinal));
        Assert.Equal(MainController.GameMode.WISH, god.curGameMode);
        Assert.False(god.goBackFromMTF);
    }

    /// <summary>
    /// A recognised reply needs the exact command and both further fields. TRUE or FALSE sets the
    /// status; another word, as in MAYBE, keeps the old status but still passes its text on. A
    /// reply without the text, with a capital S, or for another command is dropped. The menu has no
    /// listener, so nothing is told there.
    /// </summary>
    public static TheoryData<MainController.GameMode, bool, string?, bool, string> StatusCases => new()
    {
        // mode, status before, reply (null: failed transfer), status after, what the screens were told; a reply
        // that is dropped changes no status, but the screen waiting for it hears that none is coming
        { MainController.GameMode.MENU, false, "status*TRUE*Открыто", true, "" },
        { MainController.GameMode.PRO, false, "status*TRUE*Открыто", true, "screen True Открыто" },
        { MainController.GameMode.PRO, true, "status*MAYBE*Пауза", true, "screen True Пауза" },
        { MainController.GameMode.TPFT, true, "status*FALSE*Закрыто", false, "reading False|reading cancelled" },
        { MainController.GameMode.TPFT, false, "status*TRUE", false, "reading cancelled" },
        { MainController.GameMode.PRO, true, "Status*FALSE*x", true, "screen unanswered" },
        { MainController.GameMode.PRO, true, null, true, "screen unanswered" },
        { MainController.GameMode.PRO, false, "check_ft*1*WAITING", false, "screen unanswered" },
        { MainController.GameMode.MENU, true, null, true, "" },
    };

    [Theory]
    [MemberData(nameof(StatusCases))]
    public void The_service_status_reaches_the_screen_that_is_open(MainController.GameMode mode, bool before, string? reply,
        bool after, string told)
    {
        using var reading = new FormPeer();
        reading.Reply = f => f[0].Value == "status" ? reply : "";
        using var app = Start(reading: reading);
        // Both listeners exist in all cases, so a message that went to the wrong one for the
        // current mode would show up in the comparison.
        var screen = new GameObject("tp", app.World) { Tag = "tpcontroller" }.AddComponent<FakeProScreen>();
        var table = new GameObject("ft", app.World) { Tag = "ft_controller" }.AddComponent<FakeProReading>();
        var god = app.God;
        god.curGameMode = mode;
        god.tpStatus = before;
        god.CheckTPStatus();
        Assert.True(Pump(app, () => reading.Commands.Contains("status")));
        Settle(app);

        Assert.Equal(["command"], reading.Last("status")!.Select(kv => kv.Key));
        Assert.Equal(after, god.tpStatus);
        // The calls are joined in a fixed order by kind, not in the order they happened, so the
        // expected text lists reading statuses before cancellations.
        var calls = screen.Updates.Select(u => $"screen {u.Item1} {u.Item2}").Concat(Enumerable.Repeat("screen unanswered", screen.Unanswered))
            .Concat(table.Statuses.Select(s => $"reading {s}")).Concat(Enumerable.Repeat("reading cancelled", table.Cancelled));
        Assert.Equal(told, string.Join("|", calls));
    }

    [Fact]
    public void Offline_nothing_is_sent_and_nothing_fails()
    {
        using var peer = new FormPeer();
        // A file address is well formed but not http or https, so the client must refuse it and
        // work offline.
        using var app = Start(prepare: a => a.Services.Settings.Set("ReadingServerUrl", "file:///etc/passwd"));
        var god = app.God;
        god.CheckTPStatus();
        god.ParseFT("ft_three_cards");
        god.PlayFT();
        app.Host.RunSeconds(1);
        god.GoBack();
        app.Host.RunFrames(2);
        god.RefreshMTF();
        god.CheckDaycard();
        app.Host.RunSeconds(31); // the poll timer fires as well

        var clients = god.GameObject.GetComponents<FormServerClient>().ToList();
        // One client for the main server, which has no peer here, and one for the reading server,
        // whose address was refused.
        Assert.Equal(2, clients.Count);
        Assert.All(clients, c => Assert.False(c.IsOnline));
        Assert.All(clients, c => Assert.Equal(0, c.Outstanding));
        Assert.Empty(peer.Forms);
        Assert.Contains("error: reading server address is not an http or https address; working offline", app.Log.Lines);
        // The address is reported once, although several actions and the poll timer have tried to
        // use the server since.
        Assert.Single(app.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));

        var ftp = god.ftp!;
        Assert.False(ftp.IsConfigured);
        var finished = new List<(string, bool)>();
        // Subscribed before the call, so the failure is caught whether it is raised at once or on
        // the next frame.
        ftp.DownloadFinished += (t, ok) => finished.Add((t, ok));
        ftp.DownloadFile("DC_Status.txt");
        app.Host.RunFrames(1);
        Assert.Equal([("DC_Status.txt", false)], finished);
        Assert.Empty(ftp.GetListOfFiles());
        Assert.False(ftp.UploadFile("history/HS_1.txt"));
        Assert.False(god.goBackFromMTF);
    }
}
