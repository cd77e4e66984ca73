/*
 * Checks that request files survive awkward content and timing: a text that contains the record
 * mark, a refusal that arrives late, and writes left half done. Some tests lay the files out by
 * hand and call the controller's result methods directly, while others let a loopback peer answer
 * the polls. Both rely on the pairing of a pending copy in the data folder with a record of the
 * same name in white/. The remaining tests cover the profile line, the age and the form of request
 * ids.
 */
using Tarot.Game.App;
using Tarot.Game.Pro;
using Tarot.Game.Tests.TestSupport;
using static Tarot.Game.Tests.Pro.ProHarness;

namespace Tarot.Game.Tests.Pro;

/// <summary>The request record and the request files around the send, the merge and the polls.</summary>
public class RequestRecordTests
{
    /// <summary>
    /// A sent request with two positions, so a merge needs two texts: card 1 upright at place 0 and
    /// card 2 inverted at place 1.
    /// </summary>
    private const string Waiting =
        "##&&**x;2026;12;22;12;00\nВопрос: q\nВыбранный расклад: t@ft_three_cards\n1.А<1,0,0<(a, Прямое):\n2.Б<2,1,1<(b, Перевернутое):\nСтатус:W##&&**";

    private static string[] Lines(TestApp app, string name) => File.ReadAllText(app.PathOf(name)).Split('\n');

    [Fact]
    public void A_professional_text_holding_the_record_mark_does_not_cut_the_record()
    {
        using var app = Start();
        var god = app.God;
        var name = $"MTFT_{god.vendorID}_9.txt";
        File.WriteAllText(app.PathOf(name), Waiting);
        File.WriteAllText(app.PathOf("white/" + name), Waiting);

        god.MTFResultReady("9", "до ##&&** после@второй");

        var record = ProRequest.ReadRecord(File.ReadAllText(app.PathOf("white/" + name)))!;
        Assert.Equal("R", ProRequest.StatusLetter(record));
        // Taking the mark out leaves the spaces that stood on both sides of it, hence the two in
        // "до  после".
        Assert.Equal([(1, 0, "до  после"), (2, 1, "второй")],
            record.Cards.Select(c => (c.cardNumber, c.cardInversion, c.masterTelling)));
        // The mark opens and closes a record, so the text must split into three pieces; a further
        // mark would end the record early.
        Assert.Equal(2, File.ReadAllText(app.PathOf("white/" + name)).Split(ProRequest.Mark).Length - 1);
    }

    [Fact]
    public void A_late_refusal_removes_the_request_it_refused_and_not_the_one_started_since()
    {
        using var app = Start();
        var god = app.God;
        RequestCycleTests.PrepareRequest(app);
        var sent = $"MTFT_{god.vendorID}_{god.currentFTID}.txt";
        god.UploadTempMTF();
        Assert.True(File.Exists(app.PathOf(sent)));

        // the user has started another request before the refusal of the first arrives
        app.Host.RunFrames(7);
        // From here currentFTID names the new request, so a refusal that relied on it would delete
        // the wrong pair of files.
        god.currentFTID = god.CreateFTID();
        var other = $"MTFT_{god.vendorID}_{god.currentFTID}.txt";
        Assert.NotEqual(sent, other);
        File.WriteAllText(app.PathOf(other), Waiting);
        File.WriteAllText(app.PathOf("white/" + other), Waiting);

        // Called directly in place of the server's answer; it has to act on the request that was
        // uploaded.
        god.UploadResult(false);

        Assert.False(File.Exists(app.PathOf(sent)));
        Assert.False(File.Exists(app.PathOf("white/" + sent)));
        Assert.Equal(Waiting, File.ReadAllText(app.PathOf(other)));
        Assert.Equal(Waiting, File.ReadAllText(app.PathOf("white/" + other)));
    }

    [Theory]
    [InlineData("M", "Мужчина")]
    [InlineData("F", "Женщина")]
    public void The_profile_names_the_account_sex(string sex, string word)
    {
        using var app = Start();
        RequestCycleTests.PrepareRequest(app, sex);
        Assert.Equal($"##&&**Анна, 36 лет(1990/05/03), {word};2026;12;22;12;00", Lines(app, ProRequest.TempFile)[0]);
    }

    /// <summary>
    /// Unusable dates give 0 and no exception: missing or non-numeric parts, month 13, 30 February,
    /// and a date after the reference day. "5" and "3" are refused too, because month and day must
    /// have two digits.
    /// </summary>
    [Theory]
    [InlineData("", "", "")]
    [InlineData("none", "none", "none")]
    [InlineData("1990", "", "")]
    [InlineData("1990", "05", "")]
    [InlineData("19x0", "05", "03")]
    [InlineData("1990", "13", "01")]
    [InlineData("1990", "02", "30")]
    [InlineData("1990", "5", "3")]
    [InlineData("2030", "01", "01")]
    public void A_birth_date_that_is_not_a_past_date_gives_no_age(string year, string month, string day) =>
        Assert.Equal(0, ProRequest.Age(new DateTime(2026, 12, 22), year, month, day));

    [Fact]
    public void Opening_the_main_menu_asks_for_pending_results_at_once()
    {
        using var reading = new FormPeer();
        reading.Reply = f => f[0].Value == "check_ft" ? "check_ft*" + Field(f, "ftid") + "*WAITING" : "";
        // The pair is written before the menu opens, so the opening itself finds it and asks.
        using var app = Start(reading: reading, prepare: a => WritePending(a, "MTFT_u1_55.txt"));

        Assert.True(Pump(app, () => reading.Commands.Contains("check_ft")));
        // well before the first 30-second poll
        Assert.InRange(app.World.Time.SinceStart, 0, 5);
        Assert.Equal("55", Field(reading.Last("check_ft")!, "ftid"));
    }

    [Fact]
    public void Request_ids_made_at_a_whole_second_still_hold_the_random_part()
    {
        using var app = TestApp.Start(open: false);
        // Set before any frame runs, so four frames of 0.5 s land exactly on 2.0 s, a time whose
        // text has no decimals. ProHarness.Start would already have run a frame of its own.
        app.Host.FrameTime = 0.5f;
        app.World.OpenScreen(Tarot.Game.TarotApp.FirstScreen);
        app.Host.RunFrames(4);
        Assert.Equal(2.0, app.World.Time.SinceStart);
        var ids = Enumerable.Range(0, 10).Select(_ => app.God.CreateFTID()).ToList();
        // The id begins with the elapsed second, 2, and the four to six digits behind it must come
        // from the random part.
        Assert.All(ids, id => Assert.Matches("^2[0-9]{4,6}$", id));
        Assert.True(ids.Distinct().Count() > 1);
    }

    /// <summary>A sent request as a send leaves it: the pending copy and its waiting record.</summary>
    private static void WritePending(TestApp app, string name)
    {
        File.WriteAllText(app.PathOf(name), Waiting);
        Directory.CreateDirectory(app.PathOf("white"));
        File.WriteAllText(app.PathOf("white/" + name), Waiting);
    }

    [Fact]
    public void Writes_left_unfinished_are_neither_polled_nor_light_the_star()
    {
        using var reading = new FormPeer();
        reading.Reply = f => f[0].Value == "check_ft" ? "check_ft*" + Field(f, "ftid") + "*WAITING" : "";
        var ready = Waiting.Replace("Статус:W", "Статус:R");
        using var app = Start(reading: reading, prepare: a =>
        {
            WritePending(a, "MTFT_u1_55.txt");
            File.WriteAllText(a.PathOf(".MTFT_u1_66.txt.1a2b3c4d.tmp"), Waiting);
            Directory.CreateDirectory(a.PathOf("white"));
            // This leftover holds status R, so reading it as a record would light the star; the
            // dot in front and the .tmp ending set it apart.
            File.WriteAllText(a.PathOf("white/.MTFT_u1_66.txt.1a2b3c4d.tmp"), ready);
        });

        Assert.Equal(["MTFT_u1_55.txt"], app.God.PendingRequestFiles());
        Assert.True(Pump(app, () => reading.Commands.Contains("check_ft")));
        // Long enough to pass the one-second delay, so a dark star afterwards means no ready
        // record was found.
        app.Host.RunSeconds(1.5f);
        Settle(app);
        Assert.Equal(["55"], reading.Forms.Where(f => f[0].Value == "check_ft").Select(f => Field(f, "ftid")).Distinct());
        Assert.False(MenuOf(app).notifStar!.ActiveSelf);
    }
}
