using System.Globalization;
using Tarot.Engine.Platform;
using Tarot.Game.App;
using Tarot.Game.Menu;
using Tarot.Game.Reading;

namespace Tarot.Game.Pro;

/// <summary>
/// The professional reading request file. It is started with the profile, the question and the spread
/// ("temp_mtf.txt"), completed with the drawn cards when the last card is face up, copied on sending into a
/// pending copy "MTFT_uid_ftid.txt" and a record of the same name in "white/", and the record receives the
/// professional's texts. Lines are joined by a single LF, with no line break after the last one:
/// <code>
/// ##&amp;&amp;**profile;year;month;day;hh;mm
/// Вопрос: question
/// Выбранный расклад: title@spread
/// 1.position&lt;card,inversion,spot&lt;(card name, orientation):professional's text
/// ...
/// Статус:W##&amp;&amp;**
/// </code>
/// The status letter is W while waiting, R when the texts have arrived, N once the user has opened them.
/// </summary>
public static class ProRequest
{
    public const string TempFile = "temp_mtf.txt";
    public const string RecordFolder = "white";
    public const string Mark = "##&&**";
    public const string StatusKey = "Статус";
    public const string QuestionPrefix = "Вопрос: ";
    public const string SpreadPrefix = "Выбранный расклад: ";
    public const string Male = "Мужчина";
    public const string Female = "Женщина";

    /// <summary>A request's pending copy and record name.</summary>
    public static string FileName(string uid, string ftid) => "MTFT_" + uid + "_" + ftid + ".txt";

    public static string RecordPath(string fileName) => RecordFolder + "/" + fileName;

    /// <summary>The request id inside a request file name: after the second "_", up to the ".".</summary>
    public static string IdOfFileName(string fileName)
    {
        var pieces = fileName.Split('_');
        if (pieces.Length < 3) return "";
        var id = pieces[2];
        int dot = id.IndexOf('.');
        return dot >= 0 ? id[..dot] : id;
    }

    // ---- starting ----

    /// <summary>
    /// Whole years between the birth date and today, from the dates written as yyyyMMdd numbers. The birth date must
    /// be a real date written as four, two and two digits and not after today; anything else (an empty or damaged
    /// field, which would glue into a small number and give an age near the current year) gives 0.
    /// </summary>
    public static int Age(DateTime today, string byear, string bmonth, string bday)
    {
        int now = int.Parse(today.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        var text = byear + bmonth + bday;
        if (byear.Length != 4 || bmonth.Length != 2 || bday.Length != 2 ||
            !DateTime.TryParseExact(text, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            return 0;
        int born = int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
        return born <= now ? (now - born) / 10000 : 0;
    }

    /// <summary>"Имя, 34 лет(1990/05/03), Мужчина".</summary>
    public static string Profile(string name, int age, string byear, string bmonth, string bday, string sex) =>
        Clean(name).Replace(";", ",") + ", " + age.ToString(CultureInfo.InvariantCulture) + " лет(" + byear + "/" + bmonth + "/" + bday + "), " +
        (sex == "M" ? Male : Female);

    /// <summary>The text of a request as started: every position waits for its card.</summary>
    public static string StartText(string profile, DateTime now, string question, string spreadTitle, string spreadName,
        IEnumerable<string> positionNames)
    {
        var c = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            Mark + profile + ";" + now.Year.ToString(c) + ";" + now.Month.ToString(c) + ";" + now.Day.ToString(c) + ";" +
            now.Hour.ToString("00", c) + ";" + now.Minute.ToString("00", c),
            QuestionPrefix + Clean(question).Replace(":", ""),
            SpreadPrefix + Clean(spreadTitle) + "@" + spreadName,
        };
        int k = 1;
        foreach (var name in positionNames) lines.Add(k++.ToString(c) + "." + name + "<>():");
        lines.Add(StatusKey + ":W" + Mark);
        return string.Join("\n", lines);
    }

    /// <summary>The position names of a spread definition (lines from 7 on: "p:x,y;name;meanings").</summary>
    public static List<string> PositionNames(string spreadName)
    {
        var lines = GameUtility.LoadTextFromFile(spreadName);
        var names = new List<string>();
        for (int i = 7; i < lines.Length; i++)
        {
            var fields = SpreadDefinition.Data(lines[i]).Split(';');
            names.Add(fields.Length > 1 ? fields[1] : "");
        }
        return names;
    }

    /// <summary>
    /// Starts "temp_mtf.txt" (replacing an earlier one) from the account file, the question and the chosen spread.
    /// </summary>
    public static void CreateTempFile(string question, string spreadTitle, string spreadName)
    {
        var services = GameContext.Services;
        string Account(string key) => SettingsStore.Get(key, SettingsStore.AccountFile);
        var now = services.Clock.Now;
        string byear = Account("BYEAR"), bmonth = Account("BMONTH"), bday = Account("BDAY");
        var profile = Profile(Account("NAME"), Age(now.Date, byear, bmonth, bday), byear, bmonth, bday, Account("SEX"));
        var text = StartText(profile, now, question, spreadTitle, spreadName, PositionNames(spreadName));
        DataFolder.WriteAllTextAtomic(services.Data.PathOf(TempFile), text);
    }

    // ---- completing ----

    /// <summary>A started position line with its card filled in.</summary>
    public static string CompletedLine(string template, int cardNumber, bool reversed, int spot, string cardName)
    {
        var c = CultureInfo.InvariantCulture;
        var name = cardName.Replace('\n', ' ').Replace('\r', ' ');
        var line = ReplaceFirst(template, "()", "(" + name + ", " + (reversed ? CardTexts.Reversed : CardTexts.Upright) + ")");
        return ReplaceFirst(line, "<>", "<" + cardNumber.ToString(c) + "," + (reversed ? "1" : "0") + "," + spot.ToString(c) + "<");
    }

    /// <summary>
    /// Fills the placed cards into the started lines, in the order the cards were placed: the card placed k-th
    /// (from 0) takes line k + 3 and keeps its own position's number, so the lines follow the placing order.
    /// </summary>
    public static string[] Complete(string[] lines, IReadOnlyList<(string title, int cardNumber, bool reversed, int spot, string cardName)> cards)
    {
        var result = (string[])lines.Clone();
        int lastPosition = lines.Length - 2;
        for (int k = 0; k < cards.Count; k++)
        {
            var card = cards[k];
            int found = -1;
            for (int i = 3; i <= Math.Min(lastPosition, cards.Count + 2) && found < 0; i++)
                if (PositionName(lines[i]) == card.title) found = i;
            for (int i = 3; i <= Math.Min(lastPosition, cards.Count + 2) && found < 0; i++)
                if (lines[i].Contains(card.title, StringComparison.Ordinal)) found = i;
            if (found < 0 || k + 3 > lastPosition)
            {
                GameContext.Log.Error("request file: no position line for " + card.title);
                continue;
            }
            result[k + 3] = CompletedLine(lines[found], card.cardNumber, card.reversed, card.spot, card.cardName);
        }
        return result;
    }

    /// <summary>
    /// Fills the drawn cards of the professional reading on the table into "temp_mtf.txt". The readings call it
    /// when the last card has been turned face up, with the cards in the order they were placed: the card's number,
    /// whether it lies reversed, and the index of the position where it lies. The position titles and card names
    /// come from the current spread.
    /// </summary>
    public static void CompleteTPFile(IEnumerable<(int cardNumber, bool reversed, int spot)> placedCards)
    {
        var god = MainController.instance;
        var path = GameContext.Data.PathOf(TempFile);
        var lines = GameUtility.LoadTextFromFileDynamic(path);
        if (god == null || lines == null) return;
        var cards = placedCards.Select(p => (
            title: p.spot >= 0 && p.spot < god.ftplaces.Count ? god.ftplaces[p.spot].name : "",
            p.cardNumber, p.reversed, p.spot,
            cardName: CardTexts.CardName(god.ftinfo.cardNameFile, p.cardNumber))).ToList();
        DataFolder.WriteAllTextAtomic(path, string.Join("\n", Complete(lines, cards)));
    }

    // ---- sending ----

    /// <summary>The fields of an "upload_mtf" form after "command", taken from the pending copy's lines.</summary>
    public static List<(string Name, string Value)> UploadFields(string userid, string fileName, string[] lines)
    {
        string Line(int i) => i < lines.Length ? lines[i] : "";
        static string Piece(string s, char sep, int i)
        {
            var p = s.Split(sep);
            return i < p.Length ? p[i] : "";
        }
        var first = Line(0);
        int semi = first.IndexOf(';');
        var nas = semi >= 0 ? first[..semi] : first;
        var fields = new List<(string, string)>
        {
            ("userid", userid),
            ("ftid", IdOfFileName(fileName)),
            ("NAS", nas.Length >= Mark.Length ? nas[Mark.Length..] : ""),
            ("Q", Piece(Line(1), ':', 1)),
            ("FT", Piece(Piece(Line(2), ':', 1), '@', 0)),
        };
        for (int i = 3; i <= lines.Length - 2; i++)
        {
            // the text after the number: "position<card,inversion,spot<(card name, orientation):"
            var line = lines[i];
            int dot = line.IndexOf('.');
            var rest = dot >= 0 ? line[(dot + 1)..] : line;
            var parts = rest.Split('<');
            var card = parts.Length > 2 ? parts[2].Trim(':') : "";
            fields.Add(("crd" + (i - 2).ToString(CultureInfo.InvariantCulture), parts[0] + " " + card));
        }
        return fields;
    }

    // ---- the result ----

    /// <summary>
    /// The record with the professional's texts (cut at "@") appended to its position lines in line order and the
    /// status turned from W to R; null when there are fewer texts than positions. Surplus texts are ignored.
    /// </summary>
    /// <summary>The most of one position's text from the professional that a record keeps.</summary>
    public const int MaxResultChars = 4000;

    public static string[]? Merge(string[] lines, string results)
    {
        if (lines.Length < 4) return null;
        var texts = results.Split('@');
        int positions = lines.Length - 4;
        if (texts.Length < positions) return null;
        var merged = (string[])lines.Clone();
        for (int i = 3; i <= lines.Length - 2; i++) merged[i] += App.ServerText.Bound(texts[i - 3], MaxResultChars, singleLine: true).Replace(Mark, "");
        merged[^1] = merged[^1].Replace('W', 'R');
        return merged;
    }

    /// <summary>True for a record still waiting for its result (status W); a merged one is R, an opened one N.</summary>
    public static bool IsWaiting(string[] lines) =>
        lines.Length > 0 && lines[^1].StartsWith(StatusKey + ":W", StringComparison.Ordinal);

    /// <summary>What the professional reading screen shows of a request record.</summary>
    public sealed record Record(string Year, string Month, string Day, string Hour, string Minute, string Question,
        string SpreadTitle, string SpreadName, List<DealItem.MFTResult> Cards, string Status)
    {
        public string DateText => Year + " / " + Month + " / " + Day;
        public string TimeText => Hour + ":" + Minute;
    }

    /// <summary>Reads a request record; null when the text has no marked record in it.</summary>
    public static Record? ReadRecord(string text)
    {
        var marked = text.Split(Mark);
        if (marked.Length < 2) return null;
        var m = marked[1].Split('\n');
        if (m.Length < 3) return null;
        string Piece(string s, char sep, int i)
        {
            var p = s.Split(sep);
            return i < p.Length ? p[i] : "";
        }
        var head = m[0].Split(';');
        string H(int i) => i < head.Length ? head[i] : "";
        var spread = Piece(m[2], ':', 1).Split('@');
        var cards = new List<DealItem.MFTResult>();
        string status = "";
        for (int i = 3; i < m.Length; i++)
        {
            var line = m[i];
            int colon = line.IndexOf(':');
            var key = colon >= 0 ? line[..colon] : line;
            var value = colon >= 0 ? line[(colon + 1)..] : "";
            if (key.Contains(StatusKey, StringComparison.Ordinal))
            {
                status = value;
                break;
            }
            var group = Piece(line, '<', 1).Split(',');
            int Num(int j) => j < group.Length && int.TryParse(group[j], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
            cards.Add(new DealItem.MFTResult
            {
                cardNumber = Num(0),
                cardInversion = Num(1),
                cardPlace = Num(2),
                rndIndex = -1,
                masterTelling = value,
            });
        }
        return new Record(H(1), H(2), H(3), H(4), H(5), Piece(m[1], ':', 1), spread[0], spread.Length > 1 ? spread[1] : "",
            cards, status);
    }

    /// <summary>The state letter of a record's status: "R" ready, "W" waiting, "N" opened.</summary>
    public static string StatusLetter(Record r) => r.Status.Length > 0 ? r.Status[..1] : "";

    // ---- helpers ----

    /// <summary>A value that must stay on one line.</summary>
    private static string Clean(string s) => s.Replace('\r', ' ').Replace('\n', ' ');

    private static string ReplaceFirst(string s, string what, string with)
    {
        int at = s.IndexOf(what, StringComparison.Ordinal);
        return at < 0 ? s : s[..at] + with + s[(at + what.Length)..];
    }

    internal static string PositionName(string line)
    {
        int dot = line.IndexOf('.');
        int lt = line.IndexOf('<');
        return dot >= 0 && lt > dot ? line[(dot + 1)..lt] : "";
    }
}
