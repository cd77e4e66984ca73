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

    /// <summary>The record numbers present in the history folder (names containing "HS_" with a number before the next ".").</summary>
    public static List<int> Numbers(DataFolder data)
    {
        var dir = data.PathOf(Folder);
        var list = new List<int>();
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
            if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) list.Add(n);
        }
        list = list.Distinct().ToList();
        list.Sort();
        return list;
    }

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
    /// Reads a record from its lines. Every line after line 0 that ended with "\n" is a card; a last line
    /// without its "\n" still counts when it is a complete card line, so a record whose final line break was lost
    /// keeps its last card.
    /// </summary>
    public static Record? Parse(int number, string[] lines)
    {
        if (lines.Length == 0) return null;
        var head = lines[0].Split(';');
        var cards = new List<DealItem.MFTResult>();
        for (int i = 1; i < lines.Length; i++)
        {
            if (i == lines.Length - 1 && lines[i].Length == 0) break;
            var r = ParseCardLine(lines[i]);
            if (r != null) cards.Add(r);
        }
        return new Record(number, head[0], head.Length > 1 ? head[1] : "", cards);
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

    /// <summary>
    /// Counts a finished reading of a spread and writes its record: use count + 1 and last use in the
    /// preferences, the oldest record dropped when more than 50 exist, the new one numbered after the newest.
    /// </summary>
    public static int Save(Services services, string spreadName, IEnumerable<(int card, int rndIndex, bool reversed, int place)> cards)
    {
        var prefs = services.Preferences;
        int uses = prefs.GetInt(spreadName + "_usecount", 0);
        var date = MenuTexts.DateText(services.Clock.Now);
        prefs.SetInt(spreadName + "_usecount", uses + 1);
        prefs.SetString(spreadName + "_lastuse", date);
        prefs.Save();

        var numbers = Numbers(services.Data);
        int max = numbers.Count == 0 ? -1 : numbers[^1];
        if (numbers.Count > KeepBeforeWrite) File.Delete(PathOf(services.Data, numbers[0]));
        int number = max + 1;
        DataFolder.WriteAllTextAtomic(PathOf(services.Data, number), Format(spreadName, date, cards));
        return number;
    }
}
