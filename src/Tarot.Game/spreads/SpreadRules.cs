using System.Globalization;
using System.Numerics;

namespace Tarot.Game.Spreads;

/// <summary>
/// The rules a spread and its meaning files keep, written as functions that list the faults they find, so that the
/// content check, the tests and the spread editor judge a layout the same way.
/// </summary>
public static class SpreadRules
{
    public const int CardCount = 78;

    // A card is a tenth of the table width and 7:12, and a layout divides both of its coordinates by the layout
    // width, so a card is 140 x 336 layout units; a card lies fully on both tables with its centre in these bounds.
    public const float CardWidth = 140, CardHeight = 336;
    public const float MinX = 70, MaxX = 1330, MinY = 232, MaxY = 1000;

    /// <summary>
    /// Faults of a spread layout: a card off the table, a card covering more than a quarter of another card, or a
    /// card covering another card's centre (that card could then not be picked by a tap).
    /// </summary>
    public static List<string> LayoutFaults(IReadOnlyList<(Vector2 Pos, string Title)> places)
    {
        var faults = new List<string>();
        foreach (var (p, t) in places)
        {
            if (OffTable(p))
                faults.Add($"«{t}» at {p.X},{p.Y} is off the table");
        }
        for (int i = 0; i < places.Count; i++)
        {
            for (int j = i + 1; j < places.Count; j++)
            {
                var a = places[i];
                var b = places[j];
                float overlap = Overlap(a.Pos, b.Pos);
                if (overlap > 0.25f)
                    faults.Add($"«{a.Title}» and «{b.Title}» overlap by {overlap:P0}");
                if (CoverCentres(a.Pos, b.Pos))
                    faults.Add($"«{a.Title}» and «{b.Title}» cover each other's centre");
            }
        }
        return faults;
    }

    /// <summary>True when a card centred there would not lie fully on the table.</summary>
    public static bool OffTable(Vector2 p) => p.X < MinX || p.X > MaxX || p.Y < MinY || p.Y > MaxY;

    /// <summary>The share of a card that a card centred at the other point covers.</summary>
    public static float Overlap(Vector2 a, Vector2 b) =>
        MathF.Max(0, CardWidth - MathF.Abs(a.X - b.X)) * MathF.Max(0, CardHeight - MathF.Abs(a.Y - b.Y)) / (CardWidth * CardHeight);

    /// <summary>True when either card covers the other's centre, so that it could not be picked by a tap.</summary>
    public static bool CoverCentres(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) < CardWidth / 2 && MathF.Abs(a.Y - b.Y) < CardHeight / 2;

    /// <summary>The layout rule for one pair: no more than a quarter covered, no centre covered.</summary>
    public static bool TooClose(Vector2 a, Vector2 b) => Overlap(a, b) > 0.25f || CoverCentres(a, b);

    /// <summary>
    /// Faults of a meaning file in the variant layout: every line is a card number (decimal, no leading zeros)
    /// followed at once by a text that does not begin with a digit; the lines of a card form one group; the
    /// groups run from card 0 to card 77 in order, none missing; no empty line, no carriage return.
    /// </summary>
    public static List<string> VariantLayoutFaults(IReadOnlyList<string> lines)
    {
        var faults = new List<string>();
        int expected = 0; // the card whose group may begin next
        int current = -1;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Contains('\r')) faults.Add($"line {i} holds a carriage return");
            int d = 0;
            while (d < line.Length && char.IsAsciiDigit(line[d])) d++;
            if (d == 0)
            {
                faults.Add(line.Length == 0 ? $"line {i} is empty" : $"line {i} has no card number");
                continue;
            }
            var digits = line[..d];
            int card = int.Parse(digits, CultureInfo.InvariantCulture);
            if (digits != card.ToString(CultureInfo.InvariantCulture) || d > 2)
            {
                faults.Add($"line {i}: the number {digits} is not a card number");
                continue;
            }
            if (line[d..].Trim().Length == 0) faults.Add($"line {i} (card {card}) has no text");
            if (card == current) continue;
            if (card != expected)
            {
                faults.Add($"line {i}: card {card} where card {expected} was due");
                if (card < expected) continue;
            }
            current = card;
            expected = card + 1;
        }
        if (expected != CardCount) faults.Add($"the file ends at card {expected - 1}, not {CardCount - 1}");
        return faults;
    }

    /// <summary>
    /// The texts of a variant-layout file by card: element k holds the texts of card k without their number.
    /// Lines that carry no card number are left out (<see cref="VariantLayoutFaults"/> reports them).
    /// </summary>
    public static List<string>[] Groups(IReadOnlyList<string> lines)
    {
        var groups = Enumerable.Range(0, CardCount).Select(_ => new List<string>()).ToArray();
        foreach (var line in lines)
        {
            int d = 0;
            while (d < line.Length && d < 2 && char.IsAsciiDigit(line[d])) d++;
            if (d == 0) continue;
            int card = int.Parse(line[..d], CultureInfo.InvariantCulture);
            if (card < CardCount) groups[card].Add(line[d..]);
        }
        return groups;
    }
}
