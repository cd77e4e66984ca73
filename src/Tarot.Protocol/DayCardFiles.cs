using System.Globalization;

namespace Tarot.Protocol;

/// <summary>
/// The card of the day's content folder: the status file and exactly one pair "dcfc_N.jpg" (the picture) and
/// "dcfc_N.txt" (the text), a larger N being a newer card.
/// </summary>
public static class DayCardFiles
{
    public const string StatusFile = "DC_Status.txt";
    public const string Prefix = "dcfc_";

    public static string Picture(int number) => Prefix + number.ToString(CultureInfo.InvariantCulture) + ".jpg";

    public static string Text(int number) => Prefix + number.ToString(CultureInfo.InvariantCulture) + ".txt";

    /// <summary>The status file: line 0 "TRUE" or "FALSE", line 1 the text the day card screen shows.</summary>
    public static string StatusText(bool open, string text) => (open ? Wire.Open : Wire.Closed) + "\n" + text;

    public const char FieldSeparator = '@';

    /// <summary>
    /// A card's text file: fields cut at "@": 1 the card's name, 2 the date, 4 the epigraph, 5 the main text; 0 and
    /// 3 are not shown (here the number and the deck).
    /// </summary>
    public static string CardText(int number, string cardName, string date, string deck, string epigraph, string text)
    {
        string[] fields = [number.ToString(CultureInfo.InvariantCulture), cardName, date, deck, epigraph, text];
        foreach (var f in fields)
            if (f.Contains(FieldSeparator)) throw new ArgumentException("a day card field holds '@'", nameof(text));
        return string.Join(FieldSeparator, fields);
    }
}
