using System.Globalization;

namespace Tarot.Game.Menu;

/// <summary>The texts of the details panel and the history list: counts, relative times and record dates.</summary>
public static class MenuTexts
{
    public const string NeverRead = "Ещё не гадали";
    public const string EmptyHistory = "Здесь будут ваши расклады.\nРазложите карты — и расклад сохранится в истории, его можно будет открыть снова.";
    public const string LastTimePrefix = "Последний раз:\n";
    public const string BadDate = "Последний раз:\n дата не верна";

    /// <summary>
    /// The Russian form of a noun after a number: one (1, 21, 31, 101 …), few (2–4, 22–24 …) or many
    /// (0, 5–20, 25–30 …, and 11–14 always).
    /// </summary>
    public static string Plural(long n, string one, string few, string many)
    {
        n = Math.Abs(n);
        long lastTwo = n % 100, last = n % 10;
        if (lastTwo is >= 11 and <= 14) return many;
        if (last == 1) return one;
        if (last is >= 2 and <= 4) return few;
        return many;
    }

    /// <summary>"Ещё не гадали", or "Гадали N раз" / "Гадали N раза" by the Russian plural rule.</summary>
    public static string UseCountText(int count) =>
        count == 0 ? NeverRead : "Гадали " + count + " " + Plural(count, "раз", "раза", "раз");

    /// <summary>The day.month.year.hour.minute text of a moment, without leading zeros.</summary>
    public static string DateText(DateTime t) => $"{t.Day}.{t.Month}.{t.Year}.{t.Hour}.{t.Minute}";

    /// <summary>Reads a day.month.year.hour.minute text; null when it is not one.</summary>
    public static DateTime? ParseDateText(string text)
    {
        var p = text.Split('.');
        if (p.Length < 5) return null;
        var n = new int[5];
        for (int i = 0; i < 5; i++)
            if (!int.TryParse(p[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i])) return null;
        try { return new DateTime(n[2], n[1], n[0], n[3], n[4], 0, DateTimeKind.Local); }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    /// <summary>"Последний раз:\n" and how long ago the last use was, from its stored date text.</summary>
    public static string RelativeTimeText(string lastUse, DateTime now)
    {
        var then = ParseDateText(lastUse);
        if (then == null) return BadDate;
        var span = now - then.Value;
        if (span.TotalSeconds <= 0) return BadDate;
        if (span.TotalDays >= 365) return LastTimePrefix + "больше года назад";
        double m = span.TotalMinutes;
        string phrase;
        if (m < 5) phrase = "только что";
        else if (m < 60) phrase = "менее часа назад";
        else if (m < 1440)
        {
            int h = (int)span.TotalHours;
            phrase = h == 1 ? "час назад" : h + " " + Plural(h, "час", "часа", "часов") + " назад";
        }
        else
        {
            int d = (int)span.TotalDays;
            phrase = d == 1 ? "вчера" : d + " " + Plural(d, "день", "дня", "дней") + " назад";
        }
        return LastTimePrefix + phrase;
    }

    /// <summary>A record's date as the history list shows it: "7 / 3 / 2019 - 14:5".</summary>
    public static string HistoryDateText(string stored)
    {
        var p = stored.Split('.');
        string At(int i) => i < p.Length ? p[i] : "";
        // minutes in two digits: "14:05", not "14:5"
        string minutes = At(4).Length == 1 && char.IsAsciiDigit(At(4)[0]) ? "0" + At(4) : At(4);
        return At(0) + " / " + At(1) + " / " + At(2) + " - " + At(3) + ":" + minutes;
    }
}
