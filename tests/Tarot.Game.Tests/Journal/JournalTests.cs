/*
 * Runs the reading journal inside a started app and checks what reaches the screen, the disk and
 * the exported files. Records get in either by laying a spread through the 2D driver or by writing
 * HS files directly, which lets a test pick numbers and dates; the journal is then read through
 * its controller or straight from the store. Tests about restarts share one data folder between
 * successive apps, disposing each before the next starts, so that only what was saved can carry
 * over. Expected lists hold reading numbers, while selection works by position in the shown list.
 */
using SkiaSharp;
using Tarot.Engine.Input;
using Tarot.Game.App;
using Tarot.Game.Journal;
using Tarot.Game.Reading;
using Tarot.Game.Tests.Reading;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.Journal;

public class JournalTests
{
    /// <summary>
    /// Looks the controller up by tag in the current world, so it gives a result only while a
    /// screen with a journal controller is open. Use it through OpenJournal, which first makes sure
    /// of that.
    /// </summary>
    private static JournalController Journal(TestApp app) =>
        app.World.FindWithTag("uicontroller")!.GetComponent<JournalController>()!;

    /// <summary>
    /// Goes to the journal as the app does, gives the screen two frames to open, and fails here
    /// rather than in a later assertion if another screen is showing.
    /// </summary>
    private static JournalController OpenJournal(TestApp app)
    {
        app.God.GoJournal();
        app.Host.RunFrames(2);
        Assert.Equal(Screens.Journal, app.World.CurrentScreen);
        return Journal(app);
    }

    /// <summary>Writes a record straight into the history (or the archive) with optional notes.</summary>
    private static void Record(TestApp app, int n, string spread, string date, string cards, string question = "", string notes = "", bool archived = false)
    {
        // Bypasses HistoryRecord.Save, so the caller decides the number and date and nothing gets
        // moved to the archive. The text is one line of spread and date, then one line per card:
        // card number, 1 if reversed, place. "16,1,0" is card 16 reversed on place 0.
        var dir = app.PathOf(archived ? "journal/archive" : "history");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, $"HS_{n}.txt"), spread + ";" + date + "\n" + cards);
        // Notes are stored apart from the record under the same number. With both texts empty
        // nothing is written, which gives a reading that has no notes.
        if (question.Length + notes.Length > 0)
            JournalStore.WriteNotes(app.Services.Data, n, new JournalNotes { Question = question, Notes = notes });
    }

    /// <summary>
    /// Four readings whose dates rise with their numbers, so newest first is 3, 2, 1, 0. Together
    /// they hold 3 + 10 + 3 + 7 = 23 cards. The search, statistics and selection tests count on
    /// these exact cards, dates and texts; changing one here shifts their expected values.
    /// </summary>
    private static void Fixture(TestApp app)
    {
        Record(app, 0, "ft_three_cards", "3.7.2026.20.10", "16,0,0\n18,1,1\n19,0,2\n", "Что ждёт летом?", "", archived: true);
        Record(app, 1, "ft_celtic_cross", "14.8.2026.22.5", "16,1,0\n55,1,1\n2,0,2\n33,0,3\n77,1,4\n19,0,5\n40,0,6\n13,1,7\n62,0,8\n21,0,9\n",
            "Стоит ли переезжать?", "Переехала в октябре, всё сложилось.");
        // The one reading without question or notes; the export test relies on that.
        Record(app, 2, "ft_three_cards", "2.9.2026.9.30", "1,0,0\n44,1,1\n7,0,2\n");
        Record(app, 3, "ft_horseshoe", "21.9.2026.18.45", "11,0,0\n25,0,1\n66,1,2\n9,0,3\n38,0,4\n70,1,5\n17,0,6\n", "Новая работа", "Тяжело, потом легче.");
    }

    /// <summary>
    /// Passes one reading through four app runs: laid with a question, annotated and exported, read
    /// again, then imported into a second folder that already holds a reading numbered 0.
    /// </summary>
    [Fact]
    public void A_question_typed_before_laying_and_notes_written_later_survive_a_restart_and_an_export_import()
    {
        var dir = TestApp.NewDataFolder();
        var other = TestApp.NewDataFolder();
        try
        {
            using (var app = TestApp.Start(dir))
            {
                var d = new Reading2DDriver(app);
                d.Menu.PPOK();
                d.Menu.FTModeClicked(1);
                var entry = d.Menu.ShownEntries().First(e => e.info.infoName == "ft_three_cards");
                d.Click(entry.GameObject);
                // The field has to take the focus by a click before the scripted typing can land
                // in it.
                d.Click(d.Menu.questionField!.GameObject);
                app.Host.Script.Type("Что меня ждёт?");
                app.Host.RunScript(2);
                d.PressPlay();
                d.LayAndTurnAll();
                Assert.Equal(2, d.Boss.phase);
            }
            string archive;
            // A new app on the same folder: the question can be found now only if the first run
            // put it on disk.
            using (var app = TestApp.Start(dir))
            {
                var j = OpenJournal(app);
                var e = Assert.Single(j.All);
                Assert.Equal(("ft_three_cards", "Что меня ждёт?", 3), (e.SpreadName, e.Notes.Question, e.Cards.Count));
                j.notesField!.Text = "Сбылось через неделю.\nВторая строка.";
                j.SaveNotes();
                // Points the export into the temporary folder, so the archive is removed with it
                // at the end.
                j.ExportFolder = Path.Combine(dir, "out");
                archive = j.ExportAll()!;
                Assert.True(File.Exists(archive));
            }
            // the record itself is exactly what the readings write
            Assert.Matches("^ft_three_cards;22\\.12\\.2026\\.12\\.0\\n([0-9]+(@[0-9]+)?,[01],[0-2]\\n){3}$", File.ReadAllText(Path.Combine(dir, "history", "HS_0.txt")));
            using (var app = TestApp.Start(dir))
            {
                Assert.Equal("Сбылось через неделю.\nВторая строка.", OpenJournal(app).All[0].Notes.Notes);
            }
            using (var app = TestApp.Start(other))
            {
                // Occupies number 0, the number the archived reading has too, so the import has to
                // deal with a collision.
                Record(app, 0, "ft_horseshoe", "1.1.2026.10.0", "11,0,0\n25,0,1\n66,1,2\n9,0,3\n38,0,4\n70,1,5\n17,0,6\n");
                var j = OpenJournal(app);
                // Import returns how many readings it added: 1 at first, 0 when the same archive
                // comes again, and -1 for a file that does not exist.
                Assert.Equal(1, j.Import(archive));
                Assert.Equal(0, j.Import(archive)); // nothing doubled
                Assert.Equal(2, j.All.Count);
                var imported = j.All.Single(x => x.SpreadName == "ft_three_cards");
                Assert.Equal(("Что меня ждёт?", "Сбылось через неделю.\nВторая строка."), (imported.Notes.Question, imported.Notes.Notes));
                Assert.NotEqual(0, imported.Number); // a number of its own, after the reading already here
                Assert.Equal(-1, j.Import(Path.Combine(other, "missing.zip")));
            }
        }
        finally
        {
            // Runs after the apps are disposed, because their using blocks end inside the try, and
            // also when an assertion fails.
            Directory.Delete(dir, true);
            Directory.Delete(other, true);
        }
    }

    /// <summary>
    /// Fills the history with numbers 0 to 50 and saves one more. The new reading gets 51, the
    /// history keeps 1 to 51, and 0 goes to the archive together with its notes.
    /// </summary>
    [Fact]
    public void The_52nd_reading_moves_the_oldest_into_the_archive_and_the_journal_still_lists_it()
    {
        using var app = TestApp.Start();
        for (int n = 0; n < 51; n++) Record(app, n, "ft_three_cards", $"1.{n % 12 + 1}.2025.10.{n}", "1,0,0\n2,0,1\n3,0,2\n");
        JournalStore.WriteNotes(app.Services.Data, 0, new JournalNotes { Question = "самый первый" });
        // the oldest named with leading zeros, as a hand-copied file may be: it still leaves from its own file
        File.Move(app.PathOf("history/HS_0.txt"), app.PathOf("history/HS_000.txt"));

        // Each tuple is card, random index (-1 for none), reversed, place. The returned value is
        // the number given to the new reading.
        Assert.Equal(51, HistoryRecord.Save(app.Services, "ft_three_cards", [(5, -1, false, 0), (6, -1, false, 1), (7, -1, true, 2)]));

        var history = HistoryRecord.Numbers(app.Services.Data);
        Assert.Equal(51, history.Count);
        Assert.Equal((1, 51), (history[0], history[^1]));
        // The archived file takes the plain name for its number, although the source file was
        // named with leading zeros.
        Assert.True(File.Exists(app.PathOf("journal/archive/HS_0.txt")));
        Assert.False(File.Exists(app.PathOf("history/HS_000.txt")));
        var all = JournalStore.Load(app.Services);
        // Loading joins history and archive: 51 readings still in the history plus the archived
        // one, which comes last as the oldest.
        Assert.Equal(52, all.Count);
        Assert.Equal((51, 0), (all[0].Number, all[^1].Number));
        Assert.True(all[^1].Archived);
        Assert.Equal("самый первый", all[^1].Notes.Question);
    }

    /// <summary>
    /// The cases show the rules of the search. Case is ignored, and the text is looked for in
    /// questions, notes, card names and spread titles. Several words must all occur but may lie in
    /// different fields: one word of "работа легче" is in the question of number 3, the other in
    /// its notes. Filters combine, so a matching text with the wrong spread finds nothing. Both
    /// date limits include their day: 21.9 to 21.9 finds a reading made at 18:45.
    /// </summary>
    [Theory]
    [InlineData("переезжать", null, null, null, null, new[] { 1 })]
    [InlineData("ОКТЯБРЕ", null, null, null, null, new[] { 1 })]
    [InlineData("", "ft_three_cards", null, null, null, new[] { 2, 0 })]
    [InlineData("", null, 16, null, null, new[] { 1, 0 })] // the Tower upright in one, reversed in the other
    [InlineData("", null, null, "1.9.2026", "30.9.2026", new[] { 3, 2 })]
    [InlineData("", null, null, "21.9.2026", "21.9.2026", new[] { 3 })]
    [InlineData("башня", null, null, null, null, new[] { 1, 0 })]
    [InlineData("подкова", null, null, null, null, new[] { 3 })]
    [InlineData("работа легче", null, null, null, null, new[] { 3 })]
    [InlineData("работа", "ft_three_cards", null, null, null, new int[0])]
    public void Search_finds_by_word_spread_card_and_dates(string text, string? spread, int? card, string? from, string? to, int[] expected)
    {
        using var app = TestApp.Start();
        Fixture(app);
        var all = JournalStore.Load(app.Services);
        // A null spread, card or date leaves that filter out, so each case sets only what it is
        // about.
        var q = new JournalQuery { Text = text, Spread = spread, Card = card, From = from == null ? null : JournalStore.ParseDay(from), To = to == null ? null : JournalStore.ParseDay(to) };
        // The comparison includes order: results keep the newest-first order of the loaded list.
        Assert.Equal(expected, JournalStore.Search(all, q).Select(e => e.Number));
    }

    [Fact]
    public void The_screen_searches_as_the_user_types_and_the_keyboard_moves_opens_and_leaves()
    {
        using var app = TestApp.Start();
        Fixture(app);
        var j = OpenJournal(app);
        // The archived reading 0 is listed among the others, without any switch.
        Assert.Equal([3, 2, 1, 0], j.Shown.Select(e => e.Number));
        Assert.Equal("4 гадания", j.countLabel!.Text);

        app.Host.Script.HoldKey(Key.LeftControl).KeyPress(Key.F).ReleaseKey(Key.LeftControl);
        app.Host.RunScript(2);
        Assert.True(j.searchField!.IsFocused);
        app.Host.Script.Type("башня");
        app.Host.RunScript(2);
        Assert.Equal([1, 0], j.Shown.Select(e => e.Number));
        Assert.Equal("Найдено: 2 из 4", j.countLabel.Text);
        // Setting the text filters at once, with no frame run in between. Number 1 is from 14.8
        // and stays; number 0 is from 3.7 and drops out.
        j.fromField!.Text = "1.8.2026";
        Assert.Equal([1], j.Shown.Select(e => e.Number));
        j.searchField.Text = "";
        j.fromField.Text = "";
        // Takes the focus off any field, so the arrow keys that follow are tried on the list and
        // not on a text being edited.
        app.World.FindFirst<Tarot.Engine.UI.UIEventSystem>()!.Focus(null);
        Assert.Equal(2, j.Selected); // the reading chosen while searching stays chosen

        app.Host.Script.KeyPress(Key.Up);
        app.Host.RunScript(1);
        // Positions, not numbers: in 3, 2, 1, 0 position 1 is reading 2, and Down returns to
        // position 2, which is reading 1, the one with the question checked below.
        Assert.Equal(1, j.Selected);
        app.Host.Script.KeyPress(Key.Down);
        app.Host.RunScript(1);
        Assert.Equal(2, j.Selected);
        Assert.Equal("«Стоит ли переезжать?»", j.questionLabel!.Text);

        // Enter replays the reading exactly; closing it comes back to the journal
        app.God.is2D = true;
        app.Host.Script.KeyPress(Key.Enter);
        app.Host.RunScript(1);
        // The reading does not open in the same frame, so frames run until it does, for at most
        // three seconds.
        Assert.True(app.Host.RunUntil(() => app.World.CurrentScreen == Screens.Reading2D, 3f));
        Assert.Equal(MainController.GameMode.HISTORY, app.God.curGameMode);
        Assert.Equal(("ft_celtic_cross", 10), (app.God.ftname, app.God.curMFTResults.Count));
        Assert.Equal([16, 55, 2, 33, 77, 19, 40, 13, 62, 21], app.God.curMFTResults.Select(c => c.cardNumber));
        app.God.GoBack();
        app.Host.RunFrames(2);
        Assert.Equal(Screens.Journal, app.World.CurrentScreen);

        app.Host.Script.KeyPress(Key.Escape);
        app.Host.RunScript(2);
        Assert.Equal(Screens.MainMenu, app.World.CurrentScreen);
    }

    /// <summary>
    /// Deletes twice: once with undo, which must restore file, notes and selection, and once
    /// letting the time for undo run out. A second start then shows what is left on disk.
    /// </summary>
    [Fact]
    public void A_deleted_reading_comes_back_with_undo_and_is_gone_for_good_at_the_next_start()
    {
        var dir = TestApp.NewDataFolder();
        try
        {
            using (var app = TestApp.Start(dir))
            {
                Fixture(app);
                var j = OpenJournal(app);
                j.Select(2); // number 1, with notes
                // Kept to compare the restored file with the original text, not just to see that a
                // file exists.
                var before = File.ReadAllText(app.PathOf("history/HS_1.txt"));
                j.DeleteSelected();
                Assert.Equal([3, 2, 0], j.Shown.Select(e => e.Number));
                Assert.False(File.Exists(app.PathOf("history/HS_1.txt")));
                Assert.DoesNotContain(1, HistoryRecord.Numbers(app.Services.Data));
                Assert.True(j.undoBar!.ActiveSelf);

                j.Undo();
                Assert.Equal([3, 2, 1, 0], j.Shown.Select(e => e.Number));
                Assert.Equal(before, File.ReadAllText(app.PathOf("history/HS_1.txt")));
                Assert.Equal("Стоит ли переезжать?", JournalStore.ReadNotes(app.Services.Data, 1).Question);
                Assert.Equal(2, j.Selected);

                j.Select(3); // the archived one, deleted for good this time
                j.DeleteSelected();
                // Long enough for the undo offer to lapse; the bar must be gone by then.
                app.Host.RunSeconds(13);
                Assert.False(j.undoBar.ActiveSelf);
            }
            using (var app = TestApp.Start(dir))
            {
                // Number 0 is missing for good, while number 1, deleted and restored, is still
                // there.
                Assert.Equal([3, 2, 1], JournalStore.Load(app.Services).Select(e => e.Number));
                Assert.Empty(Directory.GetFiles(app.PathOf("journal/trash")));
                // a new reading never takes the number of one the journal has kept
                Assert.Equal(4, HistoryRecord.Save(app.Services, "ft_three_cards", [(1, -1, false, 0)]));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Works on the loaded readings without opening the journal screen. Readings in the archive
    /// count as well: July 2026 comes only from the archived one.
    /// </summary>
    [Fact]
    public void Statistics_count_cards_arcana_suits_months_and_spreads()
    {
        using var app = TestApp.Start();
        Fixture(app);
        var s = JournalStats.Of(JournalStore.Load(app.Services));
        Assert.Equal((4, 23), (s.Readings, s.Cards));
        Assert.Equal((1, 1), (s.Upright[16], s.Reversed[16]));
        // Cards 16 and 19 both occur twice in the fixture, so this also pins down the tie: 16
        // comes first.
        Assert.Equal((16, 2), (s.TopCards(1)[0].Card, s.TopCards(1)[0].Upright + s.TopCards(1)[0].Reversed));
        // majors: 16,18,19 | 16,2,13,21,19 | 1,7 | 11,9,17 = 13
        Assert.Equal(13, s.Major);
        // wands 22–35: 33, 25 | cups 36–49: 40, 44, 38 | swords 50–63: 55, 62 | pentacles 64–77: 77, 66, 70
        Assert.Equal([2, 3, 2, 3], s.Suits);
        Assert.Equal([((2026, 7), 1), ((2026, 8), 1), ((2026, 9), 2)], s.PerMonth.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal(("ft_three_cards", 2), s.TopSpreads(1)[0]);
        // The share is taken of the cards drawn, 13 of 23, and compared to six decimals.
        Assert.Equal(13 / 23.0, s.MajorShare, 6);
    }

    [Fact]
    public void A_reading_exports_as_a_picture_a_pdf_and_markdown_that_hold_its_texts()
    {
        using var app = TestApp.Start();
        Fixture(app);
        var j = OpenJournal(app);
        j.ExportFolder = app.PathOf("out");
        j.Select(1); // number 2, three cards without notes
        var e = j.SelectedEntry!;
        var lines = JournalExport.Lines(e, app.Services);
        // One line per card in the order of places, with position names taken from the spread.
        Assert.Equal(["Прошлое", "Настоящее", "Будущее"], lines.Select(l => l.PositionName));
        Assert.All(lines, l => Assert.False(string.IsNullOrWhiteSpace(l.Text)));

        var md = File.ReadAllText(j.Export("md")!);
        foreach (var l in lines) Assert.Contains(l.Text, md);
        // The second card of this reading, 44, lies reversed, and the text has to say so right
        // after the card's name.
        Assert.Contains(lines[1].CardName + "** (Перевернутое)", md);

        j.Select(2); // with a question and notes
        var png = j.Export("png")!;
        using (var bmp = SKBitmap.Decode(png))
        {
            Assert.Equal(1400, bmp.Width);
            Assert.True(bmp.Height > 1000);
            // the card faces were painted onto the table: many colours, not a flat page
            var colours = new HashSet<SKColor>();
            // Samples every seventh pixel of the region where the cards lie, 72 rows of 172
            // points, which is plenty to tell painted faces from a plain background.
            for (int y = 200; y < 700; y += 7) for (int x = 100; x < 1300; x += 7) colours.Add(bmp.GetPixel(x, y));
            Assert.True(colours.Count > 200, colours.Count.ToString());
        }
        var pdf = File.ReadAllBytes(j.Export("pdf")!);
        // A PDF starts with this signature, so the check shows the format without parsing the
        // document.
        Assert.Equal("%PDF", System.Text.Encoding.ASCII.GetString(pdf, 0, 4));
        Assert.Contains("Сохранено: " + j.ExportFolder, j.statusLabel!.Text);
        Assert.Contains("Переехала в октябре", JournalExport.Markdown(j.SelectedEntry!, app.Services));
    }

    /// <summary>
    /// Deck and reversals chosen in the menu override the spread's own settings for one reading.
    /// They are kept in its notes, since the record has no room for them, and the replay takes the
    /// deck from there.
    /// </summary>
    [Fact]
    public void A_reading_laid_with_another_deck_and_no_reversals_is_recorded_and_replayed_with_them()
    {
        using var app = TestApp.Start();
        var d = new Reading2DDriver(app);
        d.Menu.PPOK();
        d.Menu.FTModeClicked(1);
        d.Click(d.Menu.ShownEntries().First(e => e.info.infoName == "ft_three_cards").GameObject);
        // The deck the spread itself names, read before switching, so the test can prove that
        // another one was picked.
        var own = app.God.ftinfo.crdPrefix;
        d.Menu.NextDeck(1);
        d.Menu.ToggleReversals();
        var chosen = app.God.nextReading.Deck;
        Assert.NotEqual("", chosen);
        Assert.NotEqual(own, chosen);
        d.PressPlay();
        Assert.Equal(chosen, app.God.ftinfo.crdPrefix);
        Assert.False(app.God.ftinfo.canInverse);
        d.LayAndTurnAll();
        Assert.All(d.Boss.cardsArray, c => Assert.False(c.isInversed));

        var notes = JournalStore.ReadNotes(app.Services.Data, 0);
        // The cast makes the literal nullable, to match the type of the stored value: false means
        // reversals were turned off.
        Assert.Equal((chosen, (bool?)false), (notes.Deck, notes.Reversals));
        app.God.GoBack();
        app.Host.RunFrames(2);
        var j = OpenJournal(app);
        // The data folder holds a single reading, so the selected one is the one just laid.
        j.OpenSelected();
        Assert.True(app.Host.RunUntil(() => app.World.CurrentScreen == Screens.Reading2D, 3f));
        Assert.Equal(chosen, app.God.ftinfo.crdPrefix);
    }
}
