/*
 * Puts the day card screen through damaged pictures, odd names, oversized downloads and
 * interruptions, and checks that the store then holds one whole card: the old pair of picture and
 * text or the new one. Most tests follow one path: Publish puts a newer card on a local FTP
 * server, StoreCard lays card 12 in the store, Open shows the screen and waits for the fetch, and
 * then the files and labels are compared. Without a server the application is offline and can show
 * only what is stored. The stored card must be in place before Open, and CrashPoints.Hook is
 * static, so it has to be cleared after use.
 */
using Tarot.Engine.Input;
using Tarot.Engine.Platform;
using Tarot.Game.App;
using Tarot.Game.Daycard;
using Tarot.Game.Tests.Pro;
using Tarot.Game.Tests.TestSupport;
using static Tarot.Game.Tests.Pro.ProHarness;

namespace Tarot.Game.Tests.Daycard;

/// <summary>The card of the day against damaged pictures, hostile names and texts, and kills in the middle.</summary>
public sealed class DaycardFaultTests : IDisposable
{
    /// <summary>
    /// Ends with a slash because file names are appended to it directly.
    /// </summary>
    private const string Store = "daycard/DC_1/";

    /// <summary>
    /// The hook outlives the test instance; one left behind by a failed test would go on throwing
    /// in the tests that follow.
    /// </summary>
    public void Dispose() => CrashPoints.Hook = null;

    private static byte[] Jpeg(int width, int height) => TestPictures.Jpeg(width, height);

    /// <summary>
    /// Begins with the JPEG start marker FF D8 and then breaks off, so looking at the first bytes
    /// alone would not expose it.
    /// </summary>
    private static readonly byte[] SixBytes = [0xFF, 0xD8, 0xFF, 0xE8, 0x00, 0x10];

    /// <summary>
    /// Builds the "@"-separated text of a card. Without a name, card 12 is called «Карта 12», which
    /// is how the tests tell from the label which card is shown.
    /// </summary>
    private static string CardText(int n, string name = "") =>
        $"x@{(name.Length > 0 ? name : "Карта " + n)}@{n}.12.2026@y@Эпиграф {n}@Текст карты {n}.";

    /// <summary>
    /// Writes the pair straight into the store, past the download and its checks, so a damaged
    /// picture can be placed there too.
    /// </summary>
    private static void StoreCard(TestApp app, int n, byte[]? picture = null)
    {
        Directory.CreateDirectory(app.PathOf(Store));
        File.WriteAllBytes(app.PathOf(Store + $"dcfc_{n}.jpg"), picture ?? Jpeg(70, 120));
        File.WriteAllText(app.PathOf(Store + $"dcfc_{n}.txt"), CardText(n));
    }

    /// <summary>
    /// Puts the service status and one card on the server. The text is that of card 13 unless
    /// another is given, whatever number the stem holds.
    /// </summary>
    private static void Publish(FtpPeer server, string stem, byte[] picture, string? text = null)
    {
        File.WriteAllText(server.PathOf("DC_Status.txt"), "TRUE\nСервис работает");
        File.WriteAllBytes(server.PathOf(stem + ".jpg"), picture);
        File.WriteAllText(server.PathOf(stem + ".txt"), text ?? CardText(13));
    }

    /// <summary>
    /// A missing folder gives an empty list, and the names are sorted, so a test can compare with a
    /// fixed list straight away.
    /// </summary>
    private static List<string> Files(TestApp app, string folder) =>
        Directory.Exists(app.PathOf(folder))
            ? Directory.GetFiles(app.PathOf(folder)).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList()
            : [];

    /// <summary>
    /// Finds card files outside the store: in the data folder itself and in the folder for incoming
    /// files. Subfolders are not searched, so the stored pair does not count as loose.
    /// </summary>
    private static List<string> LooseCardFiles(TestApp app) =>
        Files(app, "").Concat(Files(app, DCUIController.IncomingFolder)).Where(n => n.Contains("dcfc_", StringComparison.Ordinal)).ToList();

    /// <summary>Opens the day card screen and waits for its fetching to end; a screen that hangs fails the test.</summary>
    private static DCUIController Open(TestApp app)
    {
        DCUIController? dc = null;
        // The screen runs on another thread because a frame that never returns would also stop
        // Pump from noticing its 20 seconds. The test thread waits 40 seconds at most and can then
        // report the hang.
        var run = Task.Run(() =>
        {
            app.God.GoDaycard();
            app.Host.RunFrames(2);
            dc = app.World.FindWithTag("uicontroller")!.GetComponent<DCUIController>()!;
            Assert.True(Pump(app, () => !dc.IsFetching, 20), "the day card fetch did not end");
            app.Host.RunFrames(3);
        });
        // An exception from the task comes out of Wait wrapped in an AggregateException, so a
        // caller that expects a failure has to accept the wrapper.
        Assert.True(run.Wait(TimeSpan.FromSeconds(40)), "the day card screen hung");
        run.GetAwaiter().GetResult();
        return dc!;
    }

    /// <summary>
    /// The last value is the decoded size, or null for a refusal. The picture cut to 200 bytes
    /// still starts like a good one, and 4100 is just over the 4096 that the scaling test below
    /// sends through.
    /// </summary>
    public static TheoryData<string, byte[], string?> Pictures => new()
    {
        { "six bytes", SixBytes, null },
        { "empty", [], null },
        { "not a JPEG", [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10], null },
        { "cut short", Jpeg(40, 60)[..200], null },
        { "too wide", Jpeg(4100, 8), null },
        { "whole", Jpeg(40, 60), "40x60" },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Only_a_whole_jpeg_of_a_usable_size_is_decoded(string what, byte[] bytes, string? size)
    {
        var pic = DayCardPicture.Decode(bytes, out var why);
        Assert.Equal(size, pic == null ? null : $"{pic.Width}x{pic.Height}");
        // A refused picture must come with a reason; the label names the row when it does not.
        Assert.True(pic != null || why.Length > 0, what);
    }

    /// <summary>
    /// The largest picture the check lets through reaches the texture upload no larger than the card is ever drawn
    /// on that screen: scaled down on the decoding thread, its proportions kept.
    /// </summary>
    [Theory]
    [InlineData(4096, 4096, 1280, 720)]
    [InlineData(4096, 1024, 1920, 1080)]
    [InlineData(300, 500, 1280, 720)]
    public void A_picture_reaches_the_texture_upload_no_larger_than_the_screen_shows_it(int w, int h, int screenW, int screenH)
    {
        using var app = Start();
        // The size is set before the screen opens, because the picture is scaled for the display
        // it will be shown on.
        app.Display.NativeWidth = screenW;
        app.Display.NativeHeight = screenH;
        StoreCard(app, 12, Jpeg(w, h));
        var dc = Open(app);
        var sprite = app.Services.Sprites.Get(dc.cardImage!.SpriteName!)!;
        int side = DayCardPicture.ShownSide(screenW, screenH, Tarot.Game.ScreenBuilders.DaycardScreen.CardHeight);
        Assert.Equal(DCUIController.SpriteName(12), dc.cardImage.SpriteName);
        // Keeps the test from passing emptily: below 4096 the largest pictures really have to
        // shrink, and the lower bound grows with the screen, 600 at a height of 720 and 900 at
        // 1080.
        Assert.True(side < 4096 && side >= 600 * screenH / 720, $"{side}");
        // A picture already within the limit keeps its size, as 300 × 500 does. Otherwise the
        // longer side becomes the limit and the other follows, rounded down: 4096 × 1024 becomes
        // side × side / 4.
        int longer = Math.Min(Math.Max(w, h), side);
        Assert.Equal((w * longer / Math.Max(w, h), h * longer / Math.Max(w, h)), (sprite.Width, sprite.Height));
    }

    [Fact]
    public void A_picture_is_scaled_down_to_the_mean_of_what_each_pixel_covers()
    {
        // 4 x 2: a red and a blue column pair over a black and a white one, to 2 x 1
        byte[] px =
        [
            255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255, 255,
            0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 255, 255, 255, 255, 255, 255,
        ];
        var small = DayCardPicture.Shrink(new Tarot.Engine.Resources.PixelImage(4, 2, px), 2);
        Assert.Equal((2, 1), (small.Width, small.Height));
        // Each result pixel is the mean of a 2 × 2 block. On the left, red is (255 + 255 + 0 + 0)
        // / 4 = 127.5, rounded to 128; on the right, blue and white give 128, 128, 255.
        Assert.Equal([128, 0, 0, 255, 128, 128, 255, 255], small.Rgba);
        var fits = new Tarot.Engine.Resources.PixelImage(4, 2, px);
        // An image that fits comes back as the same object, without a copy.
        Assert.Same(fits, DayCardPicture.Shrink(fits, 4));
        // a thin strip keeps a row, its pixels still means of whole columns
        var strip = DayCardPicture.Shrink(new Tarot.Engine.Resources.PixelImage(4096, 1, Enumerable.Repeat((byte)200, 4096 * 4).ToArray()), 600);
        // Scaled in proportion the height would be 600 / 4096, less than one row, so it is held at
        // 1.
        Assert.Equal((600, 1), (strip.Width, strip.Height));
        // The mean of equal values is that value, so a wrong weight or a pixel read outside the
        // strip would show up here.
        Assert.All(strip.Rgba, b => Assert.Equal(200, b));
    }

    [Fact]
    public void A_stored_six_byte_picture_neither_freezes_the_screen_nor_stays_to_freeze_the_next_launch()
    {
        using var app = Start();
        StoreCard(app, 12, SixBytes);
        var dc = Open(app);
        Assert.Equal("Карта 12", dc.nameLabel!.Text); // the text still shows
        // The damaged picture is deleted, so the next launch does not meet it again.
        Assert.False(File.Exists(app.PathOf(Store + "dcfc_12.jpg")));
        Assert.Contains(app.Log.Lines, l => l.StartsWith("error: day card: the stored picture cannot be shown", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("six bytes")]
    [InlineData("cut short")]
    [InlineData("not a JPEG")]
    public void A_downloaded_picture_that_cannot_be_shown_never_replaces_the_stored_pair(string what)
    {
        using var server = new FtpPeer();
        // Three ways to be unusable: a bare start, a good picture cut at 300 bytes, and bytes of
        // another kind.
        byte[] bad = what switch
        {
            "six bytes" => SixBytes,
            "cut short" => Jpeg(84, 144)[..300],
            _ => "GIF89a not a picture"u8.ToArray(),
        };
        Publish(server, "dcfc_13", bad);
        using var app = Start(ftp: server);
        StoreCard(app, 12);
        var dc = Open(app);
        // The text of card 13 is sound, yet it is not stored either: the pair is accepted or
        // refused as one.
        Assert.Equal(["dcfc_12.jpg", "dcfc_12.txt"], Files(app, Store));
        Assert.Equal(("Карта 12", DCUIController.SpriteName(12)), (dc.nameLabel!.Text, dc.cardImage!.SpriteName));
        Assert.Empty(LooseCardFiles(app));
    }

    /// <summary>
    /// A download larger than any card: one whose size the server announces, and one that the server announces as
    /// empty and then sends past the bound (its file is a pipe, whose size reads 0, fed from here), which only the
    /// bound on the file being written can stop.
    /// </summary>
    [Theory]
    [InlineData("announced")]
    [InlineData("announced as empty")]
    public void A_download_larger_than_any_card_is_given_up(string what)
    {
        using var server = new FtpPeer();
        // One mebibyte over the limit, with a good JPEG at the front, so the refusal has to come
        // from the size and not from the content.
        var huge = new byte[(int)Tarot.Game.Pro.FTPScript.MaxDownloadBytes + 1024 * 1024];
        Jpeg(84, 144).CopyTo(huge, 0);
        Publish(server, "dcfc_13", huge);
        // Must follow Publish, which writes an ordinary file under this name; the pipe then takes
        // its place.
        using var pipe = what == "announced" ? null : new PipeFeed(server.PathOf("dcfc_13.jpg"), huge);
        using var app = Start(ftp: server);
        StoreCard(app, 12);
        var dc = Open(app);
        Assert.Equal(["dcfc_12.jpg", "dcfc_12.txt"], Files(app, Store));
        Assert.Equal("Карта 12", dc.nameLabel!.Text);
        Assert.Contains(app.Log.Lines, l => l.StartsWith("error: download failed: ", StringComparison.Ordinal) && l.Contains("larger"));
        Assert.Empty(LooseCardFiles(app));
    }

    /// <summary>A named pipe in place of a file, fed with the bytes once a reader opens it.</summary>
    private sealed class PipeFeed : IDisposable
    {
        /// <summary>
        /// Comes from the C library, so this row of the test needs a Unix-like system.
        /// </summary>
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        private static extern int mkfifo(string path, uint mode);

        private readonly string _path;
        private readonly Task _writer;

        public PipeFeed(string path, byte[] bytes)
        {
            _path = path;
            // mkfifo fails when the path already exists, so the published file has to go first.
            File.Delete(path);
            Assert.Equal(0, mkfifo(path, 0x1A4)); // rw-r--r--
            // Opening a pipe for writing blocks until someone opens it for reading. LongRunning
            // asks for a thread of its own, so the wait does not hold one from the pool.
            _writer = Task.Factory.StartNew(() =>
            {
                try
                {
                    using var w = new FileStream(path, FileMode.Open, FileAccess.Write);
                    w.Write(bytes);
                }
                catch (IOException) { } // the reader gave up first
            }, TaskCreationOptions.LongRunning);
        }

        /// <summary>
        /// When no download ever opened the pipe, the writer is still blocked. Opening it for
        /// reading lets the writer go on, closing it again breaks the write with the IOException
        /// caught above, and the wait is bounded in case that does not happen.
        /// </summary>
        public void Dispose()
        {
            if (_writer.IsCompleted) return;
            // a writer still waiting for its reader is let go
            try { using var r = new FileStream(_path, FileMode.Open, FileAccess.Read); }
            catch (IOException) { }
            _writer.Wait(TimeSpan.FromSeconds(5));
        }
    }

    [Fact]
    public void A_card_numbered_with_leading_zeros_is_refused()
    {
        using var server = new FtpPeer();
        // Read as a number, 0014 would be newer than the stored 12, so it is the spelling that has
        // it refused.
        Publish(server, "dcfc_0014", Jpeg(84, 144));
        using var app = Start(ftp: server);
        StoreCard(app, 12);
        var dc = Open(app);
        Assert.Equal(["dcfc_12.jpg", "dcfc_12.txt"], Files(app, Store));
        Assert.Equal("Карта 12", dc.nameLabel!.Text);
        Assert.Empty(LooseCardFiles(app));
    }

    [Fact]
    public void A_part_file_left_by_a_kill_is_not_the_current_card()
    {
        using var app = Start(); // offline
        StoreCard(app, 12);
        // If the number in this name counted, 14 would beat 12 and the screen would look for a
        // card that is not whole.
        File.WriteAllBytes(app.PathOf(Store + "dcfc_14.jpg.part"), Jpeg(70, 120)[..100]);
        Assert.Equal(12, DCUIController.GetCurrentCardNumber(app.Services.Data));
        var dc = Open(app);
        Assert.Equal(("Карта 12", DCUIController.SpriteName(12)), (dc.nameLabel!.Text, dc.cardImage!.SpriteName));
        // Opening the screen also removes the leftover part file.
        Assert.Equal(["dcfc_12.jpg", "dcfc_12.txt"], Files(app, Store));
    }

    [Fact]
    public void A_kill_between_the_text_and_the_picture_leaves_the_old_card_whole()
    {
        using var server = new FtpPeer();
        Publish(server, "dcfc_13", Jpeg(84, 144));
        // The folder is made here and not by the application, because it must survive the first
        // run and be handed to the second.
        var dir = TestApp.NewDataFolder();
        try
        {
            using (var app = Start(ftp: server, prepare: a => StoreCard(a, 12), dataDir: dir))
            {
                // Throws at the named point, once the text has been stored, which stands for the
                // process dying there.
                CrashPoints.Hook = p => { if (p == "daycard.text-stored") throw new OperationCanceledException("killed"); };
                Assert.ThrowsAny<Exception>(() => Open(app));
                // Cleared inside the block, so that neither closing this application nor the
                // second run meets the hook.
                CrashPoints.Hook = null;
            }
            // With no server the second run cannot fetch card 13 again, so what it shows comes
            // from the disk as the kill left it.
            using var again = Start(prepare: a => { }, dataDir: dir); // offline now
            var dc = Open(again);
            Assert.Equal(("Карта 12", DCUIController.SpriteName(12)), (dc.nameLabel!.Text, dc.cardImage!.SpriteName));
            Assert.Empty(LooseCardFiles(again));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Leaving_the_screen_during_the_download_leaves_the_stored_pair_matched_and_nothing_loose()
    {
        using var server = new FtpPeer();
        Publish(server, "dcfc_13", Jpeg(84, 144));
        using var app = Start(ftp: server);
        StoreCard(app, 12);
        app.God.GoDaycard();
        // The log line shows that a download into the incoming folder has begun, so the key press
        // falls in the middle of the fetch and not before it.
        Assert.True(Pump(app, () => app.Log.Lines.Any(l => l.Contains("Download Path: " + DCUIController.IncomingFolder, StringComparison.Ordinal))));
        app.Host.Script.KeyPress(Key.Escape);
        app.Host.RunScript(2);
        Assert.Equal(MainController.GameMode.MENU, app.God.curGameMode);
        // Downloads may still run after the screen has closed, so the files are examined once none
        // is left.
        Assert.True(Pump(app, () => app.God.ftp!.DownloadsRunning == 0, 15));
        app.Host.RunFrames(2);
        // the old pair, or the new one when both downloads were in before the screen closed: never a mix
        var stored = Files(app, Store);
        Assert.True(stored.SequenceEqual(["dcfc_12.jpg", "dcfc_12.txt"]) || stored.SequenceEqual(["dcfc_13.jpg", "dcfc_13.txt"]),
            string.Join(", ", stored));
        // Looks at the data folder alone: a file that arrived late may wait in the incoming folder
        // until the next visit.
        Assert.DoesNotContain(Files(app, ""), n => n.Contains("dcfc_", StringComparison.Ordinal));

        // the next visit clears what arrived too late and fetches the pair again
        var dc = Open(app);
        Assert.Equal(["dcfc_13.jpg", "dcfc_13.txt"], Files(app, Store));
        Assert.Equal("Карта 13", dc.nameLabel!.Text);
        Assert.Empty(LooseCardFiles(app));
    }

    [Fact]
    public void Card_texts_are_shown_as_text_and_bounded()
    {
        using var app = Start();
        StoreCard(app, 12);
        // The name carries markup with a huge size, and both texts go far past their limits: 5000
        // characters for the epigraph and 6 × 4000 = 24,000 for the main text.
        File.WriteAllText(app.PathOf(Store + "dcfc_12.txt"),
            "x@<size=100000>Башня</size>@12.12.2026@y@" + new string('э', 5000) + "@" + string.Concat(Enumerable.Repeat("слово ", 4000)));
        var dc = Open(app);
        // With rich text off the tags are shown as plain characters, so the size in the name has
        // no effect.
        Assert.False(dc.nameLabel!.RichText);
        Assert.Equal("<size=100000>Башня</size>", dc.nameLabel.Text);
        Assert.True(dc.epiText!.Text.Length <= 1000 && dc.mainText!.Text.Length <= 12000);
        // The ellipsis tells the reader that the text was cut.
        Assert.EndsWith("…", dc.mainText.Text);
    }
}
