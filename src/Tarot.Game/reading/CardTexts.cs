using Tarot.Engine.Platform;
using Tarot.Game.App;

namespace Tarot.Game.Reading;

/// <summary>
/// The names and meanings of cards. A position meaning file (with "_rev" for a reversed card) is in one of three
/// layouts, told apart by its content: variant lines "&lt;card number&gt;&lt;text&gt;" grouped by card, several
/// alternatives per card (the first character of the file is "0"); entries divided by "@" (an "@" on line 0 or
/// 1); or one line per card.
/// </summary>
public static class CardTexts
{
    public const string None = "none";
    public const string Upright = RequestText.Upright;
    public const string Reversed = RequestText.Reversed;
    /// <summary>The reversed orientation as the screen shows it, with its ё (the request file keeps its own word).</summary>
    public const string ReversedShown = "Перевёрнутое";

    /// <summary>A line of a text resource, or "none" when the resource (or the line) does not exist.</summary>
    public static string GetLineFromFile(string name, int line)
    {
        var text = GameContext.Services.Text.Load(name);
        if (text == null) return None;
        var lines = text.Split('\n');
        return line >= 0 && line < lines.Length ? lines[line] : None;
    }

    /// <summary>Line k of the card name file is the name of card k.</summary>
    public static string CardName(string cardNameFile, int cardNum) => GetLineFromFile(cardNameFile, cardNum);

    /// <summary>
    /// The interpretation of a card at a position. In the variant layout the first lookup for a position draws one
    /// of the card's alternatives and stores its line index in <paramref name="randomAnswerIndex"/>; later lookups
    /// (and a stored index from a saved reading) return that line again.
    /// </summary>
    public static string Interpretation(int cardNum, int mySpot, bool isInversed, IReadOnlyList<MainController.CardPlace> places,
        int[] randomAnswerIndex, IRandom random)
    {
        if (mySpot < 0 || mySpot >= places.Count) return None;
        var name = places[mySpot].resFile + (isInversed ? "_rev" : "");
        var text = GameContext.Services.Text.Load(name);
        if (text == null) return None;
        var lines = text.Split('\n');
        if (lines[0].Length > 0 && lines[0][0] == '0')
        {
            int s = cardNum < 10 ? 1 : 2;
            int stored = mySpot < randomAnswerIndex.Length ? randomAnswerIndex[mySpot] : -1;
            // a stored line is used only when it is one of this card's lines: an index from a damaged record that
            // points past the file or at another card's line falls back to the card's first line, and is stored,
            // so the card shows its own text, the same each time
            bool fallBack = false;
            if (stored != -1)
            {
                if (stored >= 0 && stored < lines.Length && LineCardNumber(lines[stored]) == cardNum)
                    return lines[stored].Length < s ? "" : lines[stored][s..];
                fallBack = true;
            }
            var collected = new List<string>();
            int j = 0;
            for (; j < lines.Length; j++)
            {
                int num = LineCardNumber(lines[j]);
                if (num == cardNum) collected.Add(lines[j].Length >= s ? lines[j][s..] : "");
                else if (collected.Count > 0) break;
            }
            if (collected.Count == 0) return None;
            int k = fallBack ? 0 : random.Range(0, collected.Count);
            if (mySpot < randomAnswerIndex.Length) randomAnswerIndex[mySpot] = j - collected.Count + k;
            return collected[k];
        }
        if (lines[0].Contains('@') || (lines.Length > 1 && lines[1].Contains('@')))
        {
            var entries = text.Split('@');
            return cardNum >= 0 && cardNum < entries.Length ? entries[cardNum] : None;
        }
        return GetLineFromFile(name, cardNum);
    }

    /// <summary>The card number of a variant line: its first two characters as a number (blanks allowed), else its first digit.</summary>
    public static int LineCardNumber(string line)
    {
        if (line.Length >= 2 && int.TryParse(line.AsSpan(0, 2), System.Globalization.NumberStyles.AllowLeadingWhite | System.Globalization.NumberStyles.AllowTrailingWhite,
                System.Globalization.CultureInfo.InvariantCulture, out var two))
            return two;
        return line.Length >= 1 && char.IsAsciiDigit(line[0]) ? line[0] - '0' : -1;
    }
}
