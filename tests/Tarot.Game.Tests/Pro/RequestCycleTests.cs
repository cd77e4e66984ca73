/*
 * Follows a request for a professional reading from its temporary file through status check,
 * upload, polling and merge, and checks the ways it can be refused or dropped. PrepareRequest sets
 * up the account, the filled spread and a fake table; CheckTPStatus then asks the server, and an
 * open status makes the table upload. A sent request lives in two files of the same name: a
 * pending copy in the data folder, which keeps the polls going, and a record in white/, which
 * receives the texts. The last tests check ages, the first lines of a record, ids and path rules
 * without a server.
 */
using Tarot.Engine.Core;
using Tarot.Game.App;
using Tarot.Game.Pro;
using Tarot.Game.Reading;
using Tarot.Game.Tests.TestSupport;
using static Tarot.Game.Tests.Pro.ProHarness;

namespace Tarot.Game.Tests.Pro;

public class RequestCycleTests
{
    private const string Question = "Что меня ждёт?";

    /// <summary>An account, a started and completed request for "ft_three_cards" whose positions were filled 2, 3, 1.</summary>
    internal static FakeProReading PrepareRequest(TestApp app, string sex = "F")
    {
        var god = app.God;
        SettingsStore.WritePlain(SettingsStore.AccountFile, $"NAME:Анна\nUID:{god.vendorID}\nSEX:{sex}\nBYEAR:1990\nBMONTH:05\nBDAY:03");
        god.ParseFT("ft_three_cards");
        ProRequest.CreateTempFile(Question, "Три карты", "ft_three_cards");
        // The tuples hold card number, inverted flag and zero-based position, in the order the
        // cards were laid: (10, false, 1) becomes the line that starts "2.Настоящее<10,0,1<",
        // numbered position plus one.
        ProRequest.CompleteTPFile([(10, false, 1), (20, true, 2), (5, false, 0)]);
        god.currentFTID = god.CreateFTID();
        god.curGameMode = MainController.GameMode.TPFT;
        // The tag is how the status answer finds the reading on the table.
        return new GameObject("ft", app.World) { Tag = "ft_controller" }.AddComponent<FakeProReading>();
    }

    private static string[] Lines(TestApp app, string name) => File.ReadAllText(app.PathOf(name)).Split('\n');

    [Fact]
    public void A_request_is_sent_polled_and_merged_into_its_record_which_then_lights_the_star()
    {
        using var reading = new FormPeer();
        string result = "WAITING";
        // The first form field is the command, so the reply is chosen by command. The lambda
        // captures the variable result, so assigning it later changes the answer to the next poll.
        reading.Reply = f => f[0].Value switch
        {
            "status" => "status*TRUE*Открыто",
            "upload_mtf" => "upload_mtf*OK",
            "check_ft" => "check_ft*" + Field(f, "ftid") + "*" + result,
            _ => "",
        };
        using var app = Start(reading: reading);
        var god = app.God;
        var table = PrepareRequest(app);
        string name0 = CardTexts.CardName("cn_crd_nc2", 5), name10 = CardTexts.CardName("cn_crd_nc2", 10), name20 = CardTexts.CardName("cn_crd_nc2", 20);
        var id = god.currentFTID;
        Assert.Matches("^[0-9]+$", id);
        // Card lines stay in the order the positions were filled (2, 3, 1). The age is 36 because
        // the test clock stands at 22 December 2026, after the birthday on 3 May.
        Assert.Equal(
        [
            "##&&**Анна, 36 лет(1990/05/03), Женщина;2026;12;22;12;00",
            "Вопрос: " + Question,
            "Выбранный расклад: Три карты@ft_three_cards",
            $"2.Настоящее<10,0,1<({name10}, Прямое):",
            $"3.Будущее<20,1,2<({name20}, Перевернутое):",
            $"1.Прошлое<5,0,0<({name0}, Прямое):",
            "Статус:W##&&**",
        ], Lines(app, "temp_mtf.txt"));

        // send: the status is asked, the reading uploads, the accepted request returns to the menu
        god.CheckTPStatus();
        Assert.True(Pump(app, () => god.curGameMode == MainController.GameMode.MENU));
        Assert.Equal([true], table.Statuses);
        var upload = reading.Last("upload_mtf")!;
        // The form mirrors the record: question and title keep the space after their colon, the
        // spread name behind @ is left out, and crd1 to crd3 count lines and not positions, so
        // crd1 carries position 2.
        Assert.Equal(
        [
            new("command", "upload_mtf"), new("userid", god.vendorID), new("ftid", id),
            new("NAS", "Анна, 36 лет(1990/05/03), Женщина"), new("Q", " " + Question), new("FT", " Три карты"),
            new("crd1", $"Настоящее ({name10}, Прямое)"), new("crd2", $"Будущее ({name20}, Перевернутое)"),
            new("crd3", $"Прошлое ({name0}, Прямое)"),
        ], upload);
        var file = $"MTFT_{god.vendorID}_{id}.txt";
        Assert.Equal(Lines(app, "temp_mtf.txt"), Lines(app, file));
        Assert.Equal(Lines(app, "temp_mtf.txt"), Lines(app, "white/" + file));

        // a waiting answer changes nothing
        god.RefreshMTF();
        Assert.True(Pump(app, () => reading.Commands.Contains("check_ft")));
        // Seeing the command at the peer proves just that the question arrived; Settle waits until
        // the answer has been handled too.
        Settle(app);
        Assert.Equal([new("command", "check_ft"), new("userid", god.vendorID), new("ftid", id)], reading.Last("check_ft")!);
        Assert.True(File.Exists(app.PathOf(file)));
        Assert.Equal("Статус:W##&&**", Lines(app, "white/" + file)[^1]);

        // the answer: texts in line order, a surplus text ignored, the record marked R, the pending copy gone
        result = "Прошлое держит вас@Сейчас решается многое@Впереди дорога@лишний";
        god.RefreshMTF();
        Assert.True(Pump(app, () => !File.Exists(app.PathOf(file))));
        var record = Lines(app, "white/" + file);
        Assert.EndsWith("):Прошлое держит вас", record[3]);
        Assert.EndsWith("):Впереди дорога", record[5]);
        Assert.Equal("Статус:R##&&**", record[^1]);
        var read = ProRequest.ReadRecord(File.ReadAllText(app.PathOf("white/" + file)))!;
        // Reading back turns 2026;12;22;12;00 into a date and a time text and splits the spread
        // line at its @ into title and name.
        Assert.Equal(("R", " " + Question, " Три карты", "ft_three_cards", "2026 / 12 / 22", "12:00"),
            (ProRequest.StatusLetter(read), read.Question, read.SpreadTitle, read.SpreadName, read.DateText, read.TimeText));
        // Inversion comes back as 0 or 1, the place stays zero-based, and rndIndex is -1 for these
        // cards.
        Assert.Equal([(10, 0, 1, -1, "Прошлое держит вас"), (20, 1, 2, -1, "Сейчас решается многое"), (5, 0, 0, -1, "Впереди дорога")],
            read.Cards.Select(c => (c.cardNumber, c.cardInversion, c.cardPlace, c.rndIndex, c.masterTelling)));

        // the star comes a second after the merge
        var star = MenuOf(app).notifStar!;
        Assert.False(star.ActiveSelf);
        app.Host.RunSeconds(1.1f);
        Assert.True(star.ActiveSelf);

        // merged once: a late second answer and later polls leave the record alone
        var before = File.ReadAllText(app.PathOf("white/" + file));
        // The pending copy is gone, so this answer matches no open request and the refresh below
        // has nothing to ask about.
        god.MTFResultReady(id, "другое@другое@другое");
        int polls = reading.Commands.Count(c => c == "check_ft");
        god.RefreshMTF();
        Settle(app);
        Assert.Equal(before, File.ReadAllText(app.PathOf("white/" + file)));
        Assert.Equal(polls, reading.Commands.Count(c => c == "check_ft"));
    }

    /// <summary>
    /// The columns are the server's reply (null is a failed transfer), whether both files survive,
    /// and the expected cancellations. NO removes the files, while OK and a missing answer keep
    /// them. A line break after OK or NO must not change the meaning, or a refusal ending in "\r\n"
    /// would pass unnoticed.
    /// </summary>
    [Theory]
    [InlineData("upload_mtf*NO", false, 1)]
    [InlineData("upload_mtf*OK", true, 0)]
    [InlineData(null, true, 0)]
    [InlineData("upload_mtf*OK\n", true, 0)]
    [InlineData("upload_mtf*OK\r\n", true, 0)]
    [InlineData("upload_mtf*NO\r\n", false, 1)]
    public void A_refused_request_is_undone_and_the_send_button_returns(string? reply, bool kept, int cancelled)
    {
        using var reading = new FormPeer();
        reading.Reply = f => f[0].Value switch
        {
            "status" => "status*TRUE*Открыто",
            "upload_mtf" => reply,
            _ => "",
        };
        using var app = Start(reading: reading);
        var god = app.God;
        var table = PrepareRequest(app);
        var file = $"MTFT_{god.vendorID}_{god.currentFTID}.txt";
        god.CheckTPStatus();
        // The upload follows the status reply, so waiting for its command first makes sure both
        // steps have begun before Settle counts outstanding replies.
        Assert.True(Pump(app, () => reading.Commands.Contains("upload_mtf")));
        Settle(app);
        Assert.Equal(kept, File.Exists(app.PathOf(file)));
        Assert.Equal(kept, File.Exists(app.PathOf("white/" + file)));
        if (reply == null) Assert.Equal(MainController.GameMode.TPFT, god.curGameMode); // no answer: the reading waits
        else if (cancelled == 1) Assert.Equal(1, table.Cancelled);
    }

    [Fact]
    public void A_closed_service_uploads_nothing()
    {
        using var reading = new FormPeer();
        // An upload would be answered with OK here, so its absence is the application's decision
        // and not the server's.
        reading.Reply = f => f[0].Value == "status" ? "status*FALSE*Таролог отдыхает" : "upload_mtf*OK";
        using var app = Start(reading: reading);
        var table = PrepareRequest(app);
        app.God.CheckTPStatus();
        Assert.True(Pump(app, () => table.Statuses.Count > 0));
        Settle(app);
        // The fake table answers a false status with CancelTP, hence one cancellation.
        Assert.Equal((1, false), (table.Cancelled, app.God.tpStatus));
        Assert.DoesNotContain("upload_mtf", reading.Commands);
        Assert.Empty(Directory.GetFiles(app.PathOf("white")));
    }

    [Theory]
    [InlineData("W", false)]
    [InlineData("N", false)]
    [InlineData("R", true)]
    public void Only_a_ready_record_lights_the_star_when_the_menu_opens(string letter, bool star)
    {
        using var app = Start();
        File.WriteAllText(app.PathOf("white/MTFT_u1_77.txt"), $"##&&**x;2026;12;22;12;00\nВопрос: q\nВыбранный расклад: t@ft_three_cards\n1.Прошлое<1,0,0<(a, Прямое):text\nСтатус:{letter}##&&**");
        app.God.GoBack();
        // The two runs bracket the one-second delay of the star: after 0.8 s it is dark whatever
        // the letter, after 1.2 s it is lit for R and dark for W and N.
        app.Host.RunSeconds(0.8f);
        Assert.False(MenuOf(app).notifStar!.ActiveSelf);
        app.Host.RunSeconds(0.4f);
        Assert.Equal(star, MenuOf(app).notifStar!.ActiveSelf);
    }

    [Theory]
    [InlineData("../../../outside")]
    [InlineData("1/../../x")]
    [InlineData("12 34")]
    [InlineData("")]
    public void A_result_for_a_request_id_that_is_not_plain_is_dropped(string ftid)
    {
        using var reading = new FormPeer();
        // The peer gives this reply to whatever command it receives, with the id under test in
        // place of the one asked about, so the application has to judge the id in the answer
        // itself.
        reading.Reply = _ => $"check_ft*{ftid}*a@b@c";
        using var app = Start(reading: reading);
        var god = app.God;
        // a pending request whose own name is valid keeps the poll going
        var text = "##&&**x;2026;12;22;12;00\nВопрос: q\nВыбранный расклад: t@ft_three_cards\n1.Прошлое<1,0,0<(a, Прямое):\nСтатус:W##&&**";
        File.WriteAllText(app.PathOf($"MTFT_{god.vendorID}_55.txt"), text);
        File.WriteAllText(app.PathOf($"white/MTFT_{god.vendorID}_55.txt"), text);
        File.WriteAllText(app.PathOf($"MTFT_{god.vendorID}_5-5.txt"), text); // not a request id: never polled
        // the places a path built from the id would reach (other processes use the same temporary folder, so
        // these names are checked rather than a count of its files)
        var parent = Path.GetDirectoryName(app.DataDir)!;
        string[] escapes = [Path.Combine(parent, "outside"), Path.Combine(parent, "..", "outside"), Path.Combine(parent, "x")];
        // Taken before the poll and compared after it, so a file that another process had already
        // put there does not fail the test.
        var before = escapes.Select(File.Exists).ToArray();

        god.RefreshMTF();
        Assert.True(Pump(app, () => reading.Commands.Contains("check_ft")));
        Settle(app);
        Assert.Equal(["55"], reading.Forms.Where(f => f[0].Value == "check_ft").Select(f => Field(f, "ftid")).Distinct());
        // The poll asked about 55, but the texts must not be merged into that record when the
        // reply names another id.
        Assert.Equal(text, File.ReadAllText(app.PathOf($"white/MTFT_{god.vendorID}_55.txt")));
        Assert.Equal(before, escapes.Select(File.Exists).ToArray());
        Assert.Empty(Directory.GetFiles(parent, "*outside*"));
        // The empty id is dropped as well, but no log line is demanded for it.
        if (ftid.Length > 0) Assert.Contains("error: result dropped: the request id is not valid", app.Log.Lines);
    }

    [Fact]
    public void A_result_with_fewer_texts_than_positions_is_dropped_and_asked_again()
    {
        using var app = Start();
        var god = app.God;
        var text = "##&&**x;2026;12;22;12;00\nВопрос: q\nВыбранный расклад: t@ft_three_cards\n1.А<1,0,0<(a, Прямое):\n2.Б<2,0,1<(b, Прямое):\nСтатус:W##&&**";
        File.WriteAllText(app.PathOf($"MTFT_{god.vendorID}_9.txt"), text);
        File.WriteAllText(app.PathOf($"white/MTFT_{god.vendorID}_9.txt"), text);
        // One text for two positions is refused as a whole: the record is not half filled, and the
        // pending copy stays, which is what makes a later poll ask again.
        god.MTFResultReady("9", "только один");
        Assert.Equal(text, File.ReadAllText(app.PathOf($"white/MTFT_{god.vendorID}_9.txt")));
        Assert.True(File.Exists(app.PathOf($"MTFT_{god.vendorID}_9.txt")));
        // a line break in a text would split the record: it is kept on its line
        god.MTFResultReady("9", "раз\nдва@три");
        // The range skips the three heading lines. The line break has become a space, giving "раз
        // два", so the card still occupies one line.
        Assert.Equal(["1.А<1,0,0<(a, Прямое):раз два", "2.Б<2,0,1<(b, Прямое):три", "Статус:R##&&**"],
            File.ReadAllText(app.PathOf($"white/MTFT_{god.vendorID}_9.txt")).Split('\n')[3..]);
    }

    /// <summary>
    /// The year difference counts in full from the birthday on: 2024 - 1990 gives 34 on 3 May but
    /// 33 the day before. Someone born on 29 February 2000 is still 0 on 28 February 2001.
    /// </summary>
    [Theory]
    [InlineData(1990, 5, 3, 2024, 5, 3, 34)]
    [InlineData(1990, 5, 3, 2024, 5, 2, 33)]
    [InlineData(2000, 2, 29, 2001, 2, 28, 0)]
    public void The_age_counts_whole_years(int by, int bm, int bd, int y, int m, int d, int age) =>
        Assert.Equal(age, ProRequest.Age(new DateTime(y, m, d), by.ToString(), bm.ToString("00"), bd.ToString("00")));

    [Fact]
    public void The_first_line_has_month_and_day_without_and_the_time_with_leading_zeros()
    {
        // The date 3 May 2024, 9:07 is written 2024;5;3;09;07. The colon inside "a:b" is removed,
        // as a colon ends the labels of the record, and a position without a card has empty
        // brackets.
        var text = ProRequest.StartText("p", new DateTime(2024, 5, 3, 9, 7, 0), "a:b", "Т", "ft_x", ["Одна"]);
        Assert.Equal(["##&&**p;2024;5;3;09;07", "Вопрос: ab", "Выбранный расклад: Т@ft_x", "1.Одна<>():", "Статус:W##&&**"], text.Split('\n'));
    }

    [Fact]
    public void Request_ids_hold_only_digits_and_the_random_part_however_long_the_run()
    {
        using var app = Start();
        // All twenty ids are made in the same frame, so the running time cannot tell them apart
        // and the random digits must.
        var ids = Enumerable.Range(0, 20).Select(_ => app.God.CreateFTID()).ToList();
        Assert.All(ids, id => Assert.Matches("^[0-9]{5,}$", id));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    /// <summary>
    /// The row with a trailing line break matters because $ in a .NET pattern also matches before a
    /// final newline, so a check anchored that way would accept it.
    /// </summary>
    [Theory]
    [InlineData("1234", true)]
    [InlineData("abcDEF09", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("12/3", false)]
    [InlineData("12\\3", false)]
    [InlineData("123\n", false)]
    [InlineData("12.3", false)]
    public void Ids_are_plain_letters_and_digits(string id, bool ok) => Assert.Equal(ok, SafeNames.IsId(id));

    /// <summary>
    /// Refused are paths that climb with "..", start at the root, name a drive, or hold an empty or
    /// single-dot segment. Plain names joined by forward slashes pass.
    /// </summary>
    [Theory]
    [InlineData("DC_Status.txt", true)]
    [InlineData("daycard/DC_1/dcfc_12.jpg", true)]
    [InlineData("../settings.txt", false)]
    [InlineData("daycard/../../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:\\x.txt", false)]
    [InlineData("a//b", false)]
    [InlineData("./x", false)]
    public void Download_targets_stay_inside_the_data_folder(string path, bool ok) => Assert.Equal(ok, SafeNames.IsRelativeDataPath(path));
}
