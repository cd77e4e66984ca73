using System.Globalization;
using System.Text;
using Tarot.Engine.Platform;
using Tarot.Game.Menu;

namespace Tarot.Game.Reading;

/// <summary>
/// History records "history/HS_n.txt": line 0 the spread definition name ";" the date, then one line
/// "card[@line],orientation,position" per laid card, every line ending with "\n". At most 51 records are kept.
/// </summary>
public static class HistoryRecord
{
    public const string Folder = "history";
    public const int KeepBeforeWrite = 50;

    public sealed record Record(int Number, string SpreadName, string DateText, List<DealItem.MFTResult> Cards);

    /// <summary>A record file of the history folder and the number its name gives it.</summary>
    public sealed record Entry(int Number, string Path);

    /// <summary>
    /// The record files in the history folder (names containing "HS_" with a number before the next "."), by number.
    /// Each keeps its own path: "HS_007.txt" is record 7 read from that very file, not from "HS_7.txt".
    /// </summary>
    public static List<Entry> Entries(DataFolder data)
    {
        var dir = data.PathOf(Folder);
        var list = new List<Entry>();
        if (!Directory.Exists(dir)) return list;
        foreach (var path in Directory.EnumerateFiles(dir))
        {
            var name = Path.GetFileName(path);
            if (name.StartsWith('.')) continue; // a write in progress
            int at = name.IndexOf("HS_", StringComparison.Ordinal);
            if (at < 0) continue;
            var rest = name[(at + 3)..];
            int dot = rest.IndexOf('.');
            var digits = dot < 0 ? rest : rest[..dot];
            if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) list.Add(new Entry(n, path));
        }
        list.Sort((a, b) => a.Number != b.Number ? a.Number.CompareTo(b.Number) : string.CompareOrdinal(a.Path, b.Path));
        return list;
    }

    /// <summary>The record numbers present in the history folder, each once, lowest first.</summary>
    public static List<int> Numbers(DataFolder data) => Entries(data).Select(e => e.Number).Distinct().ToList();

    public static string PathOf(DataFolder data, int number) => data.PathOf(Folder + "/HS_" + number + ".txt");

    /// <summary>One card line: "12,0,3" or "5@17,1,1"; null when it is not one.</summary>
    public static DealItem.MFTResult? ParseCardLine(string line)
    {
        var f = line.Split(',');
        if (f.Length < 3) return null;
        var card = f[0];
        int rnd = -1;
        int at = card.IndexOf('@');
        if (at >= 0)
        {
            if (!int.TryParse(card[(at + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out rnd)) return null;
            card = card[..at];
        }
        if (!int.TryParse(card, NumberStyles.Integer, CultureInfo.InvariantCulture, out var num) ||
            !int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var inv) ||
            !int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var place))
            return null;
        return new DealItem.MFTResult { cardNumber = num, rndIndex = rnd, cardInversion = inv, cardPlace = place, masterTelling = " " };
    }

    /// <summary>
    /// Reads a record from its lines (the text split at "\n"). A card is a line that ended with "\n": the piece after
    /// the last line break is not one, so a record cut short loses its unfinished last line rather than reading a
    /// number cut in two ("2,1,12" cut to "2,1,1") as another position. Lines that are not card lines are skipped.
    /// </summary>
    public static Record? Parse(int number, string[] lines)
    {
        if (lines.Length == 0) return null;
        var head = lines[0].Split(';');
        var cards = new List<DealItem.MFTResult>();
        for (int i = 1; i < lines.Length - 1; i++)
        {
            var r = ParseCardLine(lines[i]);
            if (r != null) cards.Add(r);
        }
        return new Record(number, head[0], head.Length > 1 ? head[1] : "", cards);
    }

    /// <summary>
    /// The cards of a layout to rebuild that can be laid, in their order: a card of the deck at a position of the
    /// spread, each card once and each position once. A line for a position already filled, or for a card already
    /// laid, is skipped, as is one naming a card or position that does not exist; so every card that is laid
    /// shows only what belongs to it. Both views rebuild a layout from this list.
    /// </summary>
    public static List<DealItem.MFTResult> Playable(IEnumerable<DealItem.MFTResult> records, int placeCount, int cardCount)
    {
        var list = new List<DealItem.MFTResult>();
        var places = new HashSet<int>();
        var cards = new HashSet<int>();
        foreach (var r in records)
        {
            if (r.cardPlace < 0 || r.cardPlace >= placeCount || r.cardNumber < 0 || r.cardNumber >= cardCount) continue;
            if (!places.Add(r.cardPlace)) continue;
            if (!cards.Add(r.cardNumber))
            {
                places.Remove(r.cardPlace);
                continue;
            }
            list.Add(r);
        }
        return list;
    }

    public static Record? Read(DataFolder data, int number)
    {
        var path = PathOf(data, number);
        if (!File.Exists(path)) return null;
        return Parse(number, DataFolder.ReadAllText(path).Split('\n'));
    }

    /// <summary>The text of a record.</summary>
    public static string Format(string spreadName, string dateText, IEnumerable<(int card, int rndIndex, bool reversed, int place)> cards)
    {
        var sb = new StringBuilder();
        sb.Append(spreadName).Append(';').Append(dateText).Append('\n');
        foreach (var c in cards)
        {
            sb.Append(c.card.ToString(CultureInfo.InvariantCulture));
            if (c.rndIndex != -1) sb.Append('@').Append(c.rndIndex.ToString(CultureInfo.InvariantCulture));
            sb.Append(',').Append(c.reversed ? '1' : '0').Append(',').Append(c.place.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The preference that holds the number of the newest record whose use has been counted.</summary>
    public const string CountedKey = "history_counted";

    /// <summary>
    /// Writes the record of a finished reading, numbered after the newest, then counts the use (use count + 1 and
    /// last use in the preferences) and applies the cap. The record comes first: a kill before the count leaves a
    /// record that <see cref="RepairCounts"/> counts at the next start. Returns the record's number, or -1 when the
    /// record could not be written (logged; nothing is counted).
    /// </summary>
    public static int Save(Services services, string spreadName, IEnumerable<(int card, int rndIndex, bool reversed, int place)> cards)
    {
        var data = services.Data;
        var date = MenuTexts.DateText(services.Clock.Now);
        int number;
        try
        {
            var numbers = Numbers(data);
            // numbered after every reading the journal keeps too, so an archived reading's number is never reused
            number = Math.Max(numbers.Count == 0 ? -1 : numbers[^1], Journal.JournalStore.HighestNumber(data)) + 1;
            data.CreateFolder(Folder);
            DataFolder.WriteAllTextAtomic(PathOf(data, number), Format(spreadName, date, cards));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            data.NoteWriteFailure(e);
            services.Log.Error("history record not written: " + e.Message);
            return -1;
        }
        CrashPoints.Reach("history.counted");
        var prefs = services.Preferences;
        Count(prefs, spreadName, date);
        prefs.SetInt(CountedKey, number);
        prefs.Save();
        ApplyCap(services);
        App.MainController.instance?.KeepReadingNotes(number);
        return number;
    }

    private static void Count(Preferences prefs, string spreadName, string date)
    {
        prefs.SetInt(spreadName + "_usecount", prefs.GetInt(spreadName + "_usecount", 0) + 1);
        prefs.SetString(spreadName + "_lastuse", date);
    }

    /// <summary>
    /// At start: counts the records written after the last counted one (a save cut short between its record and its
    /// count). A data folder from before this mark is taken as counted.
    /// </summary>
    public static void RepairCounts(Services services)
    {
        var numbers = Numbers(services.Data);
        if (numbers.Count == 0) return;
        var prefs = services.Preferences;
        if (prefs.HasKey(CountedKey))
        {
            int counted = prefs.GetInt(CountedKey, int.MaxValue);
            if (numbers[^1] <= counted) return;
            foreach (var n in numbers.Where(n => n > counted))
            {
                Record? r;
                try { r = Read(services.Data, n); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
                if (r == null || r.SpreadName.Length == 0) continue;
                Count(prefs, r.SpreadName, r.DateText);
                services.Log.Info("counted history record " + n + " whose count was not saved");
            }
        }
        prefs.SetInt(CountedKey, numbers[^1]);
        prefs.Save();
    }

    /// <summary>The most records kept.</summary>
    public const int Cap = KeepBeforeWrite + 1;

    /// <summary>
    /// The history cap, in one place: the oldest records beyond <see cref="Cap"/> move to the journal's archive, however many there
    /// are. Returns how many went.
    /// </summary>
    public static int ApplyCap(Services services)
    {
        var byNumber = Entries(services.Data).GroupBy(e => e.Number).ToList();
        int removed = 0;
        for (int i = 0; i < byNumber.Count - Cap; i++)
        {
            try
            {
                // the oldest records leave the menu's history for the journal's archive, each from its own file
                foreach (var e in byNumber[i]) Journal.JournalStore.Archive(services.Data, e.Number, e.Path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                services.Log.Error("old history record not removed: " + e.Message);
                break;
            }
        }
        return removed;
    }
}
