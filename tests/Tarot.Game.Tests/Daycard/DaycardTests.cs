/*
 * Drives the day-card screen through the started application against a local FTP peer, then checks
 * the store folder, the labels and the log. A test publishes a card on the peer, puts another in
 * the store, and only then calls OpenDaycard, which clicks its way in from the menu and returns
 * once fetching has ended. Card files come in pairs, a picture and a text with the same number,
 * and that number decides which card is newer. What was downloaded is judged by log lines, what
 * was kept by the folder's contents.
 */
using Tarot.Engine.Core;
using Tarot.Engine.Input;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Daycard;
using Tarot.Game.Menu;
using Tarot.Game.Pro;
using Tarot.Game.Tests.Pro;
using Tarot.Game.Tests.TestSupport;
using static Tarot.Game.Tests.Pro.ProHarness;

namespace Tarot.Game.Tests.Daycard;

public class DaycardTests
{
    /// <summary>
    /// Relative to the application's data folder; the closing slash lets a file name be appended
    /// directly.
    /// </summary>
    private const string Store = "daycard/DC_1/";

    private static byte[] Jpeg(int width, int height) => TestPictures.Jpeg(width, height);

    /// <summary>
    /// Fields are parted by @. For n = 7 the screen is expected to show field 1 as the name (Карта
    /// 7), field 2 as the date (7.12.2026), field 4 as the epigraph and field 5 as the text; x and
    /// y fill the two fields between that no assertion expects on a label.
    /// </summary>
    private static string CardText(int n) => $"x@Карта {n}@{n}.12.2026@y@Эпиграф {n}@Текст карты {n}, длинный и подробный.";

    /// <summary>
    /// The picture is 70 x 120 where Publish uses 84 x 144, so the size of the loaded sprite tells
    /// which of the two sources is on screen.
    /// </summary>
    private static void StoreCard(TestApp app, int n)
    {
        File.WriteAllBytes(app.PathOf(Store + $"dcfc_{n}.jpg"), Jpeg(70, 120));
        File.WriteAllText(app.PathOf(Store + $"dcfc_{n}.txt"), CardText(n));
    }

    /// <summary>
    /// The first line of the status file is the on/off flag and the second is the message for the
    /// user. Files are overwritten in place, so a test may rewrite or delete the status afterwards.
    /// </summary>
    private static void Publish(FtpPeer server, int n, string status = "TRUE\nСервис работает")
    {
        File.WriteAllText(server.PathOf("DC_Status.txt"), status);
        File.WriteAllBytes(server.PathOf($"dcfc_{n}.jpg"), Jpeg(84, 144));
        File.WriteAllText(server.PathOf($"dcfc_{n}.txt"), CardText(n));
    }

    /// <summary>
    /// Aims at the centre of the object's world bounds, so the object needs a RectTransform. The
    /// click is only queued until RunScript plays it.
    /// </summary>
    private static void Click(TestApp app, GameObject go)
    {
        var b = go.GetComponent<RectTransform>()!.WorldBounds;
        app.Host.Script.Click(b.X + b.Width / 2, b.Y + b.Height / 2);
        app.Host.RunScript(2);
    }

    /// <summary>Opens the screen with the menu's day-card button and waits until its fetching is over.</summary>
    private static DCUIController OpenDaycard(TestApp app)
    {
        var menu = MenuOf(app);
        // A panel standing open over the menu is dismissed with its ok button before the day-card
        // button is clicked.
        if (menu.PPView.ActiveSelf) Click(app, menu.PPView.Find("panel/ok")!);
        // The highlighter is a child of the day-card button, so its parent is the object to click.
        Click(app, menu.dcHighliter!.GameObject.Transform.Parent!.GameObject);
        var dc = app.World.FindWithTag("uicontroller")!.GetComponent<DCUIController>();
        Assert.NotNull(dc);
        Assert.True(Pump(app, () => !dc.IsFetching, 15), "the day card fetch did not end");
        app.Host.RunFrames(3); // the texts are laid out two frames after they are set
        return dc;
    }

    /// <summary>
    /// Lists the whole folder, so a leftover file breaks the comparison too. The ordinal sort is
    /// needed because GetFiles promises no order; it puts .jpg before .txt for the same number.
    /// </summary>
    private static List<string> Stored(TestApp app) =>
        Directory.GetFiles(app.PathOf(Store)).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// Counts requests from the log, one per file: a full card gives 2, a text alone gives 1. The
    /// status file does not match the dcfc_ prefix and is not counted.
    /// </summary>
    private static int Fetches(TestApp app) =>
        app.Log.Lines.Count(l => l.StartsWith("Download Path: " + DCUIController.IncomingFolder + "/dcfc_", StringComparison.Ordinal));

    /// <summary>
    /// A stored value of -1 means an empty store, so any published card is new. Cards 12 and 13
    /// then cover newer, equal and older.
    /// </summary>
    [Theory]
    [InlineData(-1, 12, true)]
    [InlineData(12, 13, true)]
    [InlineData(12, 12, false)]
    [InlineData(14, 13, false)]
    public void A_newer_card_on_the_server_replaces_the_stored_one_and_an_older_or_equal_one_does_not(int stored, int published, bool fetched)
    {
        // Declared before the application, so it is disposed after it and outlives any connection
        // the application holds.
        using var server = new FtpPeer();
        Publish(server, published);
        using var app = Start(ftp: server);
        if (stored >= 0) StoreCard(app, stored);

        var dc = OpenDaycard(app);

        int shown = fetched ? published : stored;
        Assert.Equal(fetched ? 2 : 0, Fetches(app));
        // With 12 stored and 13 published only the pair of 13 may remain: a fetch also removes the
        // card it replaces.
        Assert.Equal([$"dcfc_{shown}.jpg", $"dcfc_{shown}.txt"], Stored(app));
        Assert.False(File.Exists(app.PathOf($"dcfc_{published}.jpg")), "the download was moved into the store");
        Assert.Equal("Сервис работает", dc.statusText!.Text);
        Assert.Equal(DCUIController.BulbOn, dc.bulbImage!.SpriteName);
        Assert.Equal(($"Карта {shown}", $"{shown}.12.2026", $"Эпиграф {shown}", $"Текст карты {shown}, длинный и подробный."),
            (dc.nameLabel!.Text, dc.dateLabel!.Text, dc.epiText!.Text, dc.mainText!.Text));

        // the picture keeps the screen's height and takes the file's proportions
        var sprite = app.Services.Sprites.Get(dc.cardImage!.SpriteName!)!;
        // Both sizes reduce to 7:12, so the width check below holds for either file; this size
        // check is the one that tells them apart.
        var (w, h) = fetched ? (84, 144) : (70, 120);
        Assert.Equal((w, h), (sprite.Width, sprite.Height));
        var rt = dc.cardImage.RectTransform;
        Assert.Equal(rt.Height * w / h, rt.Width, 2);

        // the epigraph sits at the top of the scrolling content and the text right below it
        float epiH = dc.epiTRect!.Height, mainH = dc.mainTRect!.Height;
        // Positions are those of centres, with Y upwards. For an epigraph 100 high and a text 300
        // high the content is 400: the epigraph's centre is at 150, its lower edge at 100, and the
        // text's centre at -50 puts its upper edge at 100 as well.
        Assert.Equal(epiH + mainH, dc.scrollContent!.Height, 2);
        Assert.Equal(dc.epiTRect.AnchoredPosition.Y - epiH / 2, dc.mainTRect.AnchoredPosition.Y + mainH / 2, 2);
        Assert.Equal(dc.scrollContent.Height / 2, dc.epiTRect.AnchoredPosition.Y + epiH / 2, 2);

        // Esc returns to the menu, which no longer glows for the card now stored
        app.Host.Script.KeyPress(Key.Escape);
        app.Host.RunScript(2);
        Assert.Equal(MainController.GameMode.MENU, app.God.curGameMode);
        // The callback is called by hand with a server number: one equal to the stored card puts
        // the highlight out, one higher lights it.
        app.God.DaycardCurNumCallback(shown);
        Assert.False(MenuOf(app).dcHighliter!.isOn);
        app.God.DaycardCurNumCallback(shown + 1);
        Assert.True(MenuOf(app).dcHighliter!.isOn);
    }

    /// <summary>
    /// Each row holds a case name, the status file's content (null deletes the file) and the
    /// message expected. Only the name "offline" changes the setup; the others just label the case.
    /// </summary>
    public static TheoryData<string, string?, string> Unreachable => new()
    {
        // no FTP host in the installation: offline
        { "offline", null, DCUIController.NoConnection },
        // the server has no status file: the download fails and no stale status is read
        { "no status", null, DCUIController.NoConnection },
        // an empty first line counts as no connection too
        { "empty status", "\nwhatever", DCUIController.NoConnection },
        // the service is off: its own text, and nothing is fetched although a newer card is there
        { "service off", "FALSE\nКарта дня временно недоступна", "Карта дня временно недоступна" },
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void Without_a_connection_or_service_the_stored_card_stays_with_the_message(string why, string? status, string message)
    {
        using var server = new FtpPeer();
        // Card 20 is newer than the stored 7, so the zero fetches below come from the status and
        // not from the numbers.
        Publish(server, 20);
        if (status == null) File.Delete(server.PathOf("DC_Status.txt"));
        else File.WriteAllText(server.PathOf("DC_Status.txt"), status);
        using var app = Start(ftp: why == "offline" ? null : server);
        StoreCard(app, 7);
        // A leftover status saying TRUE lies in the data folder; if it were read after a failed
        // download, the bulb would be lit and this text shown.
        File.WriteAllText(app.PathOf("DC_Status.txt"), "TRUE\nвчерашний статус");
        // Must be written before the screen opens; the value 2 leads to the sizes 32 and 28
        // checked at the end.
        MainController.SetSettingForKey("FONTSIZE", "2", SettingsStore.SettingsFile);

        var dc = OpenDaycard(app);

        Assert.Equal(message, dc.statusText!.Text);
        Assert.Equal(DCUIController.BulbOff, dc.bulbImage!.SpriteName);
        Assert.Equal(0, Fetches(app));
        Assert.Equal(["dcfc_7.jpg", "dcfc_7.txt"], Stored(app));
        Assert.Equal("Карта 7", dc.nameLabel!.Text);
        Assert.Equal(DCUIController.SpriteName(7), dc.cardImage!.SpriteName);
        Assert.Equal((32f, 28f), (dc.epiText!.FontSize, dc.mainText!.FontSize));
    }

    [Fact]
    public void Offline_with_no_stored_card_the_text_says_so_instead_of_a_blank_frame()
    {
        using var app = Start(ftp: null);
        var dc = OpenDaycard(app);
        Assert.Equal(DCUIController.NoConnection, dc.statusText!.Text);
        Assert.DoesNotContain("\n ", dc.statusText.Text); // the second line starts with its word
        Assert.Equal(DCUIController.NoCardOffline, dc.mainText!.Text);
        Assert.True(dc.mainTRect!.Height > 40, "the message is laid out in the text's place");
    }

    [Fact]
    public void Names_from_outside_that_are_not_one_card_pair_are_refused()
    {
        using var server = new FtpPeer();
        using var app = Start(ftp: server);
        StoreCard(app, 3);
        var dc = OpenDaycard(app);
        // Lies one level above the data folder, exactly where the first two names in the loop
        // lead.
        var outside = Path.Combine(Path.GetDirectoryName(app.DataDir)!, "dcfc_9.jpg");
        File.WriteAllBytes(outside, Jpeg(8, 8));
        try
        {
            // hand-off names that would reach out of the data folder or are not card files
            foreach (var name in new[] { "../dcfc_9.jpg", "daycard/../../dcfc_9.jpg", "dcfc_9.jpg.exe", "dcfc_-1.jpg" })
            {
                // Setting this field hands the name to the controller, which looks at it during
                // the next frame.
                dc.imgToCheck = name;
                app.Host.RunFrames(1);
            }
            Assert.True(File.Exists(outside));
            Assert.Equal(["dcfc_3.jpg", "dcfc_3.txt"], Stored(app));
            Assert.Equal(DCUIController.SpriteName(3), dc.cardImage!.SpriteName);
            // Four names give four lines, so each is refused once and not again on later frames.
            Assert.Equal(4, app.Log.Lines.Count(l => l == "error: day card: a downloaded name that is not a card file was refused"));

            // listings that are not the picture and the text of one number fetch nothing
            foreach (var names in new List<string>[] { ["dcfc_5.jpg", "dcfc_6.txt"], ["dcfc_5.jpg", "dcfc_5.jpg"], ["../dcfc_5.jpg", "dcfc_5.txt"], ["dcfc_5.jpg"] })
                dc.FetchIfNewer(names);
            // 5 is higher than the stored 3, so it is the shape of the listings, not their age,
            // that stops the fetch.
            Assert.Equal(0, Fetches(app));
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void A_stored_picture_without_its_text_gets_the_text_when_the_server_still_holds_that_card()
    {
        using var server = new FtpPeer();
        Publish(server, 8);
        using var app = Start(ftp: server);
        StoreCard(app, 8);
        File.Delete(app.PathOf(Store + "dcfc_8.txt"));
        // A text without its picture does not count as a stored card, and it has to be gone once
        // card 8 is complete.
        File.WriteAllText(app.PathOf(Store + "dcfc_6.txt"), CardText(6)); // left behind by an older fetch cut short

        var dc = OpenDaycard(app);

        // The picture of card 8 is already there, so only the text is requested.
        Assert.Equal(1, Fetches(app));
        Assert.Equal(["dcfc_8.jpg", "dcfc_8.txt"], Stored(app));
        Assert.Equal("Карта 8", dc.nameLabel!.Text);
    }
}
