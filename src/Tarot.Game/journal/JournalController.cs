/*
 * Runs the journal screen over JournalStore, which reads and writes the entries, and
 * JournalExport, which makes and reads the files. Start wires the fields and calls Reload, which
 * fills All; ApplySearch then derives Shown and the selection from it and refreshes the rows and
 * the detail panel. Selected is an index into Shown, so whatever changes either list has to go
 * through ApplySearch again. A small pool of JournalRow objects is moved over the entries in view,
 * and a click on a row comes back to the controller. Failed file operations end as a status
 * message, not as an exception, for the error types each method catches.
 */
using System.Globalization;
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Input;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Menu;

namespace Tarot.Game.Journal;

/// <summary>
/// The journal screen: every reading newest first, searched as the user types; the chosen reading's cards, question
/// and notes beside the list, with replay, export and delete (with an undo); the statistics view; the whole journal
/// saved to or loaded from one archive file. Only the rows in view exist, so ten thousand readings scroll as one.
/// </summary>
public sealed class JournalController : Component
{
    public const float RowHeight = 96;
    public const string EmptyJournal = "Здесь появятся ваши гадания: разложите первый расклад, и он сохранится в дневнике.";
    public const string NothingFound = "Ничего не нашлось. Попробуйте другое слово или другие даты.";
    public const string DeletedText = "Гадание удалено.";

    // set by the screen builder
    public ScrollView? list;
    public RectTransform? listContent;
    public readonly List<JournalRow> rows = new();
    public Label? countLabel, emptyLabel, statusLabel;
    public InputField? searchField, fromField, toField, notesField, importField;
    public GameObject? entriesView, statsView, detailPanel, undoBar, importPanel, noSelection;
    public Label? titleLabel, dateLabel, questionLabel, cardsLabel, summaryLabel;
    public Image? entriesTab, statsTab;
    public readonly List<Image> charts = new();
    public string? fontFolder;

    public List<JournalEntry> All { get; private set; } = new();
    /// <summary>
    /// With an empty query this is the same list object as All, not a copy, so removing from All
    /// then shortens Shown at once.
    /// </summary>
    public List<JournalEntry> Shown { get; private set; } = new();
    /// <summary>
    /// Index into Shown, or -1 when nothing is shown.
    /// </summary>
    public int Selected { get; private set; } = -1;
    public JournalEntry? SelectedEntry => Selected >= 0 && Selected < Shown.Count ? Shown[Selected] : null;
    public bool StatsShown { get; private set; }
    /// <summary>
    /// Set to null whenever All changes and built anew each time ShowStats opens the view.
    /// </summary>
    public JournalStats? Stats { get; private set; }
    public string ExportFolder { get; set; } = "";
    public JournalQuery Query { get; } = new();

    private static readonly CultureInfo Ru = CultureInfo.GetCultureInfo("ru-RU");
    /// <summary>
    /// The one reading that Undo can bring back. A second deletion takes its place, and the timer
    /// in Update clears it.
    /// </summary>
    private JournalEntry? _deleted;
    private float _undoTimer;
    private int _chartVersion;

    private MainController? God => MainController.instance;

    protected override void Start()
    {
        // Set before anything can export, since every export path and the import suggestion start
        // from this folder.
        ExportFolder = JournalExport.DefaultFolder(World.Services.Data);
        if (searchField != null) searchField.ValueChanged += _ => ApplySearch();
        if (fromField != null) fromField.ValueChanged += _ => ApplySearch();
        if (toField != null) toField.ValueChanged += _ => ApplySearch();
        if (notesField != null) notesField.EndEdit += _ => SaveNotes();
        if (list != null) list.ValueChanged += _ => SyncRows();
        // The entries are loaded before ShowStats picks the view; ShowStats(false) only switches
        // panels and tabs and counts nothing.
        Reload();
        ShowStats(false);
        undoBar?.SetActive(false);
        importPanel?.SetActive(false);
    }

    /// <summary>Reads the journal from the data folder again and keeps the search.</summary>
    public void Reload()
    {
        All = JournalStore.Load(World.Services);
        Stats = null;
        ApplySearch();
    }

    // ---- search ----

    public void ApplySearch()
    {
        // A field missing from the screen leaves its part of the query as it was, so a query set
        // from code still works without the search fields.
        Query.Text = searchField?.Text ?? Query.Text;
        Query.From = fromField == null ? Query.From : JournalStore.ParseDay(fromField.Text);
        Query.To = toField == null ? Query.To : JournalStore.ParseDay(toField.Text);
        // The entry itself is remembered before Shown is replaced, because the old index may point
        // to another reading in the new list.
        var keep = SelectedEntry;
        Shown = Query.IsEmpty ? All : JournalStore.Search(All, Query);
        // The extra 10 matches the rows' start 5 below the top, leaving 5 free at each end: three
        // entries give 3 * 96 + 10 = 298.
        if (listContent != null) listContent.SetHeight(Shown.Count * RowHeight + 10);
        int at = keep == null ? -1 : Shown.IndexOf(keep);
        // Follows the former selection to its new place; if the search dropped it, the first entry
        // is taken, or -1 when none is left. The scroll position is reset only in that second
        // case, so typing doesn't move the list while the chosen reading still matches.
        Selected = at >= 0 ? at : (Shown.Count > 0 ? 0 : -1);
        if (list != null && at < 0) list.VerticalNormalizedPosition = 1;
        if (countLabel != null)
            countLabel.Text = Query.IsEmpty
                ? All.Count + " " + MenuTexts.Plural(All.Count, "гадание", "гадания", "гаданий")
                : "Найдено: " + Shown.Count + " из " + All.Count;
        if (emptyLabel != null)
        {
            // An empty journal and a search without results get different texts, though both show
            // the same label.
            emptyLabel.Text = All.Count == 0 ? EmptyJournal : NothingFound;
            emptyLabel.GameObject.SetActive(Shown.Count == 0);
        }
        SyncRows();
        ShowDetail();
    }

    // ---- the list ----

    /// <summary>Puts the pooled rows at the entries in view.</summary>
    public void SyncRows()
    {
        if (listContent == null || rows.Count == 0) return;
        // The scroll offset gives the first visible entry: 250 / 96 cuts down to 2, so the first
        // pooled row takes entry 2 and is placed at -5 - 192 = -197. Rows left over past the end
        // of Shown are hidden, not destroyed. The pool must be tall enough to cover the viewport
        // plus a partly visible row.
        float offset = Math.Max(0, listContent.AnchoredPosition.Y);
        int first = (int)(offset / RowHeight);
        for (int k = 0; k < rows.Count; k++)
        {
            int index = first + k;
            var row = rows[k];
            if (index >= Shown.Count)
            {
                row.GameObject.SetActive(false);
                continue;
            }
            row.GameObject.SetActive(true);
            row.RectTransform.AnchoredPosition = new Vector2(0, -5 - index * RowHeight);
            row.Show(index, Shown[index], index == Selected);
        }
    }

    /// <summary>
    /// Out-of-range indexes are clamped, so the keyboard can ask for one step or one page too far
    /// and simply stop at the end.
    /// </summary>
    public void Select(int index)
    {
        if (Shown.Count == 0) return;
        Selected = Math.Clamp(index, 0, Shown.Count - 1);
        // Scrolling comes before SyncRows, which reads the content's offset to decide which
        // entries the rows show.
        ScrollIntoView(Selected);
        SyncRows();
        ShowDetail();
    }

    /// <summary>
    /// Moves the list only as far as needed. With a viewport 400 high at offset 0, entry 5 spans
    /// 480 to 586, so the offset becomes 186; an entry already in full view leaves it unchanged.
    /// StopMovement keeps leftover scrolling from carrying the list away again.
    /// </summary>
    private void ScrollIntoView(int index)
    {
        if (list?.Viewport == null || listContent == null) return;
        float view = list.Viewport.Height;
        float top = index * RowHeight, bottom = top + RowHeight + 10;
        float offset = listContent.AnchoredPosition.Y;
        if (top < offset) offset = top;
        else if (bottom > offset + view) offset = bottom - view;
        listContent.AnchoredPosition = new Vector2(listContent.AnchoredPosition.X, Math.Max(0, offset));
        list.StopMovement();
    }

    private void ShowDetail()
    {
        var e = SelectedEntry;
        detailPanel?.SetActive(e != null);
        noSelection?.SetActive(e == null);
        if (e == null) return;
        if (titleLabel != null) titleLabel.Text = e.SpreadTitle;
        if (dateLabel != null) dateLabel.Text = JournalExport.DateLine(e) + (e.Archived ? " · в архиве" : "");
        if (questionLabel != null) questionLabel.Text = e.Notes.Question.Length > 0 ? "«" + e.Notes.Question + "»" : "Вопрос не записан";
        if (cardsLabel != null)
            cardsLabel.Text = string.Join("\n", JournalExport.Lines(e, World.Services).Select(l =>
                $"{l.Position + 1}. {l.PositionName} — {l.CardName}{(l.Reversed ? " (перевёрнута)" : "")}"));
        // Filled without notifying, so showing another reading isn't taken for an edit by the
        // user.
        notesField?.SetTextWithoutNotify(e.Notes.Notes);
    }

    // ---- notes ----

    public void SaveNotes()
    {
        var e = SelectedEntry;
        if (e == null || notesField == null) return;
        var text = JournalNotes.CleanNotes(notesField.Text);
        // Unchanged text writes nothing, which lets replay, delete, export and leaving all call
        // this first without a needless write.
        if (text == e.Notes.Notes) return;
        // The new text goes into a copy, and the entry receives it only after the write succeeds.
        // A failed write therefore leaves the entry with its former notes, and the next call still
        // sees a difference and tries again.
        var notes = e.Notes.Copy();
        notes.Notes = text;
        try
        {
            JournalStore.WriteNotes(World.Services.Data, e.Number, notes);
            e.Notes = notes;
            JournalStore.Index(e);
            Status("Заметки сохранены.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Status("Не удалось сохранить заметки: " + ex.Message);
        }
    }

    // ---- replay ----

    /// <summary>Replays the chosen reading exactly as the history does; closing it comes back here.</summary>
    public void OpenSelected()
    {
        var e = SelectedEntry;
        var god = God;
        if (e == null || god == null) return;
        SaveNotes();
        god.ReplayFromJournal(e);
    }

    // ---- deleting ----

    public void DeleteSelected()
    {
        var e = SelectedEntry;
        if (e == null) return;
        // Unsaved notes are stored first, so the entry kept for Undo carries them as well.
        SaveNotes();
        try
        {
            JournalStore.Delete(World.Services.Data, e);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Status("Не удалось удалить: " + ex.Message);
            return;
        }
        _deleted = e;
        // Seconds left for Undo, counted down in Update.
        _undoTimer = 12;
        All.Remove(e);
        Stats = null;
        // Read before ApplySearch, which may move the selection to the top once the deleted entry
        // is gone. Select then returns to the same place: after deleting index 4 of 10 the next
        // reading is chosen, after deleting index 9 the new last one, 8.
        int keep = Selected;
        ApplySearch();
        if (Shown.Count > 0) Select(Math.Min(keep, Shown.Count - 1));
        undoBar?.SetActive(true);
    }

    public void Undo()
    {
        var e = _deleted;
        if (e == null) return;
        try
        {
            JournalStore.Restore(World.Services.Data, e);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Status("Не удалось вернуть: " + ex.Message);
            return;
        }
        // Cleared only after Restore succeeds, so a failed attempt can be repeated while the time
        // lasts.
        _deleted = null;
        undoBar?.SetActive(false);
        All.Add(e);
        // Puts the restored reading back in its place, highest number first. The current search
        // may still hide it; then the selection stays as ApplySearch left it.
        All.Sort((a, b) => b.Number.CompareTo(a.Number));
        Stats = null;
        ApplySearch();
        int at = Shown.IndexOf(e);
        if (at >= 0) Select(at);
    }

    // ---- export and import ----

    public string? Export(string kind)
    {
        var e = SelectedEntry;
        if (e == null) return null;
        // Saves the notes field first, so the exported file includes what was just typed.
        SaveNotes();
        var path = Path.Combine(ExportFolder, JournalExport.FileName(e, kind));
        try
        {
            Directory.CreateDirectory(ExportFolder);
            switch (kind)
            {
                case "png": JournalExport.Png(e, World.Services, path); break;
                case "pdf": JournalExport.Pdf(e, World.Services, path); break;
                // Any kind other than "png" or "pdf" is written as Markdown.
                default: JournalExport.MarkdownFile(e, World.Services, path); break;
            }
            Status("Сохранено: " + path);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Status("Не удалось сохранить в " + ExportFolder + ": " + ex.Message);
            return null;
        }
    }

    public string? ExportAll()
    {
        // The time runs from year down to minute with fixed digits, so sorting these names as text
        // sorts them by time; ShowImport depends on that and on the "tarot-journal-" prefix.
        var name = "tarot-journal-" + World.Services.Clock.Now.ToString("yyyy-MM-dd-HHmm", CultureInfo.InvariantCulture) + ".zip";
        var path = Path.Combine(ExportFolder, name);
        try
        {
            Directory.CreateDirectory(ExportFolder);
            // Takes All, not Shown: the current search doesn't limit the archive.
            int n = JournalExport.ExportArchive(All, World.Services.Data, path);
            Status($"Дневник сохранён ({n} {MenuTexts.Plural(n, "гадание", "гадания", "гаданий")}): {path}");
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Status("Не удалось сохранить дневник в " + ExportFolder + ": " + ex.Message);
            return null;
        }
    }

    public void ShowImport()
    {
        importPanel?.SetActive(true);
        if (importField == null) return;
        string newest = "";
        // Looks for the newest archive only to prefill the field. If the folder can't be read, the
        // panel still opens, with the folder itself as the starting path.
        try
        {
            if (Directory.Exists(ExportFolder))
                newest = Directory.EnumerateFiles(ExportFolder, "tarot-journal-*.zip").Order(StringComparer.Ordinal).LastOrDefault() ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        importField.SetTextWithoutNotify(newest.Length > 0 ? newest : Path.Combine(ExportFolder, ""));
        importField.Focus();
    }

    public void HideImport() => importPanel?.SetActive(false);

    /// <summary>
    /// Returns the number of readings added, 0 when the journal already had them all, or -1 on
    /// failure. After a failure the panel stays open, so the path can be corrected.
    /// </summary>
    public int Import(string path)
    {
        path = path.Trim();
        try
        {
            int n = JournalExport.ImportArchive(path, World.Services);
            importPanel?.SetActive(false);
            Reload();
            Status(n == 0 ? "Все гадания из файла уже есть в дневнике." : $"Добавлено: {n} {MenuTexts.Plural(n, "гадание", "гадания", "гаданий")}.");
            return n;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            Status("Не удалось загрузить дневник: " + (e is FileNotFoundException or DirectoryNotFoundException ? "файл не найден" : e.Message));
            return -1;
        }
    }

    /// <summary>
    /// The message is logged even when the screen has no status label.
    /// </summary>
    private void Status(string text)
    {
        if (statusLabel != null) statusLabel.Text = text;
        World.Services.Log.Info("journal: " + text);
    }

    // ---- statistics ----

    public void ShowStats(bool on)
    {
        StatsShown = on;
        entriesView?.SetActive(!on);
        statsView?.SetActive(on);
        Tab(entriesTab, !on);
        Tab(statsTab, on);
        if (!on) return;
        // the statistics count what the search shows
        Stats = JournalStats.Of(Shown);
        // Card names come one per line from the name file of the first entry shown, or from a
        // default file when there is none. If the text can't be loaded the list is empty, and the
        // chart falls back to card numbers.
        var names = World.Services.Text.Load(Shown.FirstOrDefault()?.CardNameFile ?? "cn_crd_nc2")?.Split('\n').Select(n => n.Trim()).ToList() ?? new List<string>();
        var pictures = new[]
        {
            JournalCharts.TopCards(Stats, names, fontFolder), JournalCharts.Arcana(Stats, fontFolder),
            JournalCharts.PerMonth(Stats, fontFolder), JournalCharts.Spreads(Stats, fontFolder),
        };
        // Every rebuild registers its pictures under fresh names, journal_chart_0_1 and then
        // journal_chart_0_2, so an image never keeps showing a picture from an earlier count.
        _chartVersion++;
        // Pairs images and pictures by position, so the screen must add its charts in the order of
        // the array above. The shorter of the two ends the loop.
        for (int i = 0; i < charts.Count && i < pictures.Length; i++)
        {
            var name = "journal_chart_" + i + "_" + _chartVersion.ToString(CultureInfo.InvariantCulture);
            World.Services.Sprites.Register(name, pictures[i]);
            charts[i].SpriteName = name;
        }
        if (summaryLabel != null)
            summaryLabel.Text = Stats.Readings == 0 ? "Пока нечего считать."
                : $"{Stats.Readings} {MenuTexts.Plural(Stats.Readings, "гадание", "гадания", "гаданий")}, {Stats.Cards} {MenuTexts.Plural(Stats.Cards, "карта", "карты", "карт")}; " +
                  $"старших арканов {Stats.Major} — {(Stats.MajorShare * 100).ToString("0.#", Ru)}% (по случаю {(JournalStats.MajorChance * 100).ToString("0.#", Ru)}%)";
    }

    private static readonly Vector4 TabTop = UIColor.Rgb(0x3a, 0x2d, 0x44, 0.95f), TabBottom = UIColor.Rgb(0x24, 0x1b, 0x2b, 0.95f);
    private static readonly Vector4 ActiveTop = UIColor.Rgb(0x6a, 0x4c, 0x2a, 0.98f), ActiveBottom = UIColor.Rgb(0x45, 0x30, 0x1a, 0.98f);

    /// <summary>The tab of the view shown glows in bronze; the other keeps the plain button face.</summary>
    private static void Tab(Image? tab, bool active)
    {
        if (tab == null) return;
        tab.Color = active ? ActiveTop : TabTop;
        tab.BottomColor = active ? ActiveBottom : TabBottom;
    }

    // ---- leaving ----

    public void Back()
    {
        // Closes one layer per call: the import panel first, then the statistics, and only then
        // the journal itself, with the notes saved on the way out.
        if (importPanel != null && importPanel.ActiveSelf) { HideImport(); return; }
        if (StatsShown) { ShowStats(false); return; }
        SaveNotes();
        God?.GoBack();
    }

    // ---- keyboard ----

    protected override void Update()
    {
        // Once the time is up only the in-memory reference and the undo bar go; nothing more is
        // deleted here.
        if (_deleted != null)
        {
            _undoTimer -= World.Time.DeltaTime;
            if (_undoTimer <= 0)
            {
                _deleted = null;
                undoBar?.SetActive(false);
            }
        }
        var input = World.Services.Input;
        var focused = World.FindFirst<UIEventSystem>()?.Focused;
        // Checked before the guards below, so search can be reached from the statistics and from
        // inside a text field.
        if (input.ControlHeld && input.WasKeyPressed(Key.F))
        {
            if (StatsShown) ShowStats(false);
            searchField?.Focus();
            return;
        }
        // Needs no focused field, so the same keys pressed while typing don't bring a reading
        // back.
        if (input.ControlHeld && input.WasKeyPressed(Key.Z) && focused == null) { Undo(); return; }
        if (StatsShown || (importPanel != null && importPanel.ActiveSelf)) return;
        // A multi-line field needs the arrow keys for itself. A single-line field doesn't, so the
        // list can be walked while the search keeps focus; Enter and Delete still wait until no
        // field has it.
        if (focused != null && focused.MultiLine) return;
        if (input.WasKeyPressed(Key.Down)) Select(Selected + 1);
        else if (input.WasKeyPressed(Key.Up)) Select(Selected - 1);
        else if (input.WasKeyPressed(Key.PageDown)) Select(Selected + Page());
        else if (input.WasKeyPressed(Key.PageUp)) Select(Selected - Page());
        else if (input.WasKeyPressed(Key.Enter) && focused == null) OpenSelected();
        else if (input.WasKeyPressed(Key.Delete) && focused == null) DeleteSelected();
    }

    /// <summary>
    /// Whole rows that fit the viewport: 500 / 96 gives 5. It is at least 1, so paging moves even
    /// in a very low viewport.
    /// </summary>
    private int Page() => list?.Viewport == null ? 5 : Math.Max(1, (int)(list.Viewport.Height / RowHeight));
}

/// <summary>One pooled row of the journal list; shows whichever entry the list puts under it.</summary>
public sealed class JournalRow : Component
{
    public Label? date, title, line1, line2;
    public Image? face;
    public JournalController? owner;
    /// <summary>
    /// Stays -1 until the first Show, and Clicked ignores the row until then. Afterwards it changes
    /// as scrolling reuses the row for other entries.
    /// </summary>
    public int Index { get; private set; } = -1;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    public void Show(int index, JournalEntry e, bool selected)
    {
        Index = index;
        if (date != null) date.Text = JournalExport.DateLine(e);
        if (title != null) title.Text = e.SpreadTitle;
        // The first four names are taken before blank ones are dropped, so fewer than four may
        // appear. Five names with a blank second one give three names and "…".
        var cards = string.Join(", ", e.CardNames.Take(4).Where(n => n.Length > 0)) + (e.CardNames.Count > 4 ? "…" : "");
        // A question takes the first line and moves the cards to the second; without one the cards
        // move up and the second line is emptied, as the pooled row may still hold another entry's
        // text.
        if (line1 != null) line1.Text = e.Notes.Question.Length > 0 ? "«" + e.Notes.Question + "»" : cards;
        if (line2 != null) line2.Text = e.Notes.Question.Length > 0 ? cards : "";
        if (face != null) face.Color = selected ? new Vector4(1f, 0.86f, 0.55f, 1f) : new Vector4(1, 1, 1, 0.75f);
    }

    public void Clicked()
    {
        if (owner == null || Index < 0) return;
        // The first click selects a row, and a click on the row already selected opens its replay.
        if (owner.Selected == Index) owner.OpenSelected();
        else owner.Select(Index);
    }
}
