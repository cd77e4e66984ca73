using System.Globalization;
using Tarot.Engine.Platform;
using Tarot.Game.Menu;
using Tarot.Game.Reading;

namespace Tarot.Game.Journal;

/// <summary>One reading of the journal: its record, where it lies, and what the user wrote about it.</summary>
public sealed class JournalEntry
{
    public int Number { get; init; }
    /// <summary>True when the record has left the menu's history for the archive.</summary>
    public bool Archived { get; set; }
    public string SpreadName { get; init; } = "";
    public string DateText { get; init; } = "";
    public DateTime? Date { get; init; }
    public List<DealItem.MFTResult> Cards { get; init; } = new();
    public JournalNotes Notes { get; set; } = new();
    /// <summary>The record's file, as found.</summary>
    public string FilePath { get; set; } = "";

    // filled by the journal from the packaged content
    public string SpreadTitle { get; set; } = "";
    public string CardNameFile { get; set; } = "";
    public List<string> CardNames { get; set; } = new();
    /// <summary>The lower-case text a word search looks in: question, notes, spread title and card names.</summary>
    internal string Haystack { get; set; } = "";
    internal string NotesHaystack { get; set; } = "";
}

/// <summary>A journal search: every given part must match.</summary>
public sealed class JournalQuery
{
    /// <summary>Words that must each appear in the question, the notes, the spread's title or a card's name.</summary>
    public string Text { get; set; } = "";
    /// <summary>Words that must each appear in the question or the notes.</summary>
    public string Words { get; set; } = "";
    public string? Spread { get; set; }
    /// <summary>A card number that must be among the reading's cards, upright or reversed.</summary>
    public int? Card { get; set; }
    public DateTime? From { get; set; }
    /// <summary>The last day included.</summary>
    public DateTime? To { get; set; }

    public bool IsEmpty => Text.Trim().Length == 0 && Words.Trim().Length == 0 && Spread == null && Card == null && From == null && To == null;
}

/// <summary>
/// The journal: every reading ever saved, the newest 51 in the menu's history folder and the older ones in
/// "journal/archive", with the user's notes in "journal". Readings deleted by the user wait in "journal/trash"
/// until the next start, so a deletion can be undone.
/// </summary>
public static class JournalStore
{
    public const string Folder = "journal";
    public const string ArchiveFolder = "journal/archive";
    public const string TrashFolder = "journal/trash";
    public const string NotesSuffix = ".notes.json";

    public static string NotesPath(DataFolder data, int number) => data.PathOf(Folder + "/HS_" + N(number) + NotesSuffix);
    public static string ArchivePath(DataFolder data, int number) => data.PathOf(ArchiveFolder + "/HS_" + N(number) + ".txt");
    private static string TrashPath(DataFolder data, int number) => data.PathOf(TrashFolder + "/HS_" + N(number) + ".txt");
    private static string TrashNotesPath(DataFolder data, int number) => data.PathOf(TrashFolder + "/HS_" + N(number) + NotesSuffix);
    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- numbers ----

    /// <summary>The numbers of a folder's files named exactly prefix + number (no leading zeros) + suffix.</summary>
    public static List<int> NumbersIn(string dir, string suffix = ".txt") => NumbersIn(dir, "HS_", suffix);

    public static List<int> NumbersIn(string dir, string prefix, string suffix)
    {
        var list = new List<int>();
        if (!Directory.Exists(dir)) return list;
        foreach (var path in Directory.EnumerateFiles(dir))
        {
            var name = Path.GetFileName(path);
            if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(suffix, StringComparison.Ordinal) ||
                name.Length <= prefix.Length + suffix.Length) continue;
            var digits = name[prefix.Length..^suffix.Length];
            if (digits.Length is > 0 and <= 9 && digits.All(char.IsAsciiDigit) && (digits.Length == 1 || digits[0] != '0'))
                list.Add(int.Parse(digits, CultureInfo.InvariantCulture));
        }
        list.Sort();
        return list;
    }

    /// <summary>The highest number the journal has ever kept outside the history folder (−1 for none), so that a new
    /// record never takes the number of an archived, deleted or annotated reading.</summary>
    public static int HighestNumber(DataFolder data)
    {
        int max = -1;
        foreach (var n in NumbersIn(data.PathOf(ArchiveFolder))) max = Math.Max(max, n);
        foreach (var n in NumbersIn(data.PathOf(Folder), NotesSuffix)) max = Math.Max(max, n);
        foreach (var n in NumbersIn(data.PathOf(TrashFolder))) max = Math.Max(max, n);
        return max;
    }

    // ---- the history's overflow ----

    /// <summary>Moves a record out of the menu's history into the archive (instead of deleting it).</summary>
    public static void Archive(DataFolder data, int number, string? from = null)
    {
        from ??= HistoryRecord.PathOf(data, number);
        if (!File.Exists(from)) return;
        data.CreateFolder(ArchiveFolder);
        File.Move(from, ArchivePath(data, number), overwrite: true);
    }

    // ---- notes ----

    public static JournalNotes ReadNotes(DataFolder data, int number) => JournalNotes.Read(NotesPath(data, number));

    /// <summary>Writes a reading's notes (atomically); empty notes remove the file.</summary>
    public static void WriteNotes(DataFolder data, int number, JournalNotes notes)
    {
        var path = NotesPath(data, number);
        if (notes.IsEmpty)
        {
            if (File.Exists(path)) File.Delete(path);
            return;
        }
        data.CreateFolder(Folder);
        DataFolder.WriteAllTextAtomic(path, notes.ToJson());
    }

    // ---- reading ----

    /// <summary>Every reading, newest first. The files are read and parsed on all cores: a journal of ten thousand
    /// readings opens in a fraction of a second.</summary>
    public static List<JournalEntry> Load(Services services)
    {
        var data = services.Data;
        var notesNumbers = NumbersIn(data.PathOf(Folder), NotesSuffix).ToHashSet();
        var files = new List<(int n, string path, bool archived)>();
        var seen = new HashSet<int>();
        foreach (var h in HistoryRecord.Entries(data))
            if (seen.Add(h.Number)) files.Add((h.Number, h.Path, false));
        foreach (var n in NumbersIn(data.PathOf(ArchiveFolder)))
            if (seen.Add(n)) files.Add((n, ArchivePath(data, n), true));
        var read = new JournalEntry?[files.Count];
        Parallel.For(0, files.Count, i =>
        {
            var (n, path, archived) = files[i];
            string text;
            try { text = DataFolder.ReadAllText(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
            var e = FromText(n, text, archived);
            if (e != null) e.FilePath = path;
            if (e != null && notesNumbers.Contains(n)) e.Notes = ReadNotes(data, n);
            read[i] = e;
        });
        var entries = read.OfType<JournalEntry>().ToList();
        entries.Sort((a, b) => b.Number.CompareTo(a.Number));
        Describe(entries, services);
        return entries;
    }

    public static JournalEntry? FromText(int number, string text, bool archived)
    {
        var record = HistoryRecord.Parse(number, text.Split('\n'));
        if (record == null || record.SpreadName.Length == 0) return null;
        return new JournalEntry
        {
            Number = number,
            Archived = archived,
            SpreadName = record.SpreadName,
            DateText = record.DateText,
            Date = MenuTexts.ParseDateText(record.DateText),
            Cards = record.Cards,
        };
    }

    /// <summary>Fills titles, card names and the search text from the packaged content (each spread parsed once).</summary>
    public static void Describe(IEnumerable<JournalEntry> entries, Services services)
    {
        var spreads = new Dictionary<string, (string title, string names, string prefix)>(StringComparer.Ordinal);
        var nameFiles = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            if (!spreads.TryGetValue(e.SpreadName, out var s))
            {
                var text = services.Text.Load(e.SpreadName);
                var lines = text?.Split('\n') ?? [];
                string At(int i) => i < lines.Length ? App.SpreadDefinition.Data(lines[i]) : "";
                s = (At(0).Length > 0 ? At(0) : e.SpreadName, At(4), At(1).Split(';')[0]);
                spreads[e.SpreadName] = s;
            }
            e.SpreadTitle = s.title;
            e.CardNameFile = s.names;
            if (!nameFiles.TryGetValue(s.names, out var names))
            {
                names = services.Text.Load(s.names)?.Split('\n').Select(n => n.Trim()).ToArray() ?? [];
                nameFiles[s.names] = names;
            }
            e.CardNames = e.Cards.Select(c => c.cardNumber >= 0 && c.cardNumber < names.Length ? names[c.cardNumber] : "").ToList();
            Index(e);
        }
    }

    internal static void Index(JournalEntry e)
    {
        e.NotesHaystack = (e.Notes.Question + "\n" + e.Notes.Notes).ToLowerInvariant().Replace('ё', 'е');
        e.Haystack = (e.NotesHaystack + "\n" + e.SpreadTitle + "\n" + string.Join("\n", e.CardNames)).ToLowerInvariant().Replace('ё', 'е');
    }

    // ---- search ----

    private static string[] WordsOf(string s) =>
        s.ToLowerInvariant().Replace('ё', 'е').Split([' ', '\t', ',', ';', '\n'], StringSplitOptions.RemoveEmptyEntries);

    public static List<JournalEntry> Search(IReadOnlyList<JournalEntry> entries, JournalQuery q)
    {
        var text = WordsOf(q.Text);
        var words = WordsOf(q.Words);
        var to = q.To?.Date.AddDays(1);
        var result = new List<JournalEntry>();
        foreach (var e in entries)
        {
            if (q.Spread != null && e.SpreadName != q.Spread) continue;
            if (q.Card != null && !e.Cards.Any(c => c.cardNumber == q.Card)) continue;
            if (q.From != null && (e.Date == null || e.Date < q.From.Value.Date)) continue;
            if (to != null && (e.Date == null || e.Date >= to)) continue;
            if (!words.All(w => e.NotesHaystack.Contains(w, StringComparison.Ordinal))) continue;
            if (!text.All(w => e.Haystack.Contains(w, StringComparison.Ordinal))) continue;
            result.Add(e);
        }
        return result;
    }

    /// <summary>A day typed as "д.м.гггг" (or "д.м.гг"); null when it is not a date.</summary>
    public static DateTime? ParseDay(string s)
    {
        s = s.Trim();
        if (s.Length == 0) return null;
        string[] formats = ["d.M.yyyy", "d.M.yy", "yyyy-M-d"];
        return DateTime.TryParseExact(s, formats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;
    }

    // ---- deleting with an undo ----

    /// <summary>Moves a reading (and its notes) to the trash; <see cref="Restore"/> brings it back.</summary>
    public static void Delete(DataFolder data, JournalEntry e)
    {
        data.CreateFolder(TrashFolder);
        var from = SourcePath(data, e);
        // the notes go first: a reading found in the trash at the next start is gone for good, notes and all
        var notes = NotesPath(data, e.Number);
        if (File.Exists(notes)) File.Move(notes, TrashNotesPath(data, e.Number), overwrite: true);
        if (File.Exists(from)) File.Move(from, TrashPath(data, e.Number), overwrite: true);
    }

    /// <summary>The file a reading was read from ("HS_007.txt" stays itself).</summary>
    public static string SourcePath(DataFolder data, JournalEntry e) =>
        e.FilePath.Length > 0 ? e.FilePath : e.Archived ? ArchivePath(data, e.Number) : HistoryRecord.PathOf(data, e.Number);

    public static void Restore(DataFolder data, JournalEntry e)
    {
        var to = SourcePath(data, e);
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        var rec = TrashPath(data, e.Number);
        if (File.Exists(rec)) File.Move(rec, to, overwrite: true);
        var notes = TrashNotesPath(data, e.Number);
        if (File.Exists(notes)) File.Move(notes, NotesPath(data, e.Number), overwrite: true);
    }

    /// <summary>At start: empties the trash of the last run and removes notes whose reading is gone.</summary>
    public static void Tidy(DataFolder data)
    {
        try
        {
            var trash = data.PathOf(TrashFolder);
            if (Directory.Exists(trash))
                foreach (var f in Directory.EnumerateFiles(trash)) File.Delete(f);
            var history = HistoryRecord.Numbers(data).ToHashSet();
            var archive = NumbersIn(data.PathOf(ArchiveFolder)).ToHashSet();
            foreach (var n in NumbersIn(data.PathOf(Folder), NotesSuffix))
                if (!history.Contains(n) && !archive.Contains(n)) File.Delete(NotesPath(data, n));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a read-only data folder: the trash waits for a later start
        }
    }
}
