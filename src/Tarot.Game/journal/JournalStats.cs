namespace Tarot.Game.Journal;

/// <summary>Counts over the journal's readings: which cards come up, the arcana and suits against chance, readings
/// per month and the spreads used most.</summary>
public sealed class JournalStats
{
    public const int DeckSize = 78;
    public const int MajorCount = 22;
    public const int SuitSize = 14;
    /// <summary>The suits in deck order after the Major Arcana (cards 22–35, 36–49, 50–63, 64–77).</summary>
    public static readonly string[] SuitNames = ["Жезлы", "Кубки", "Мечи", "Пентакли"];

    public int Readings { get; private set; }
    public int Cards { get; private set; }
    public int[] Upright { get; } = new int[DeckSize];
    public int[] Reversed { get; } = new int[DeckSize];
    public int Major { get; private set; }
    public int[] Suits { get; } = new int[4];
    /// <summary>Readings per month, oldest month first.</summary>
    public SortedDictionary<(int Year, int Month), int> PerMonth { get; } = new();
    public Dictionary<string, int> Spreads { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> SpreadTitles { get; } = new(StringComparer.Ordinal);

    public static double MajorChance => MajorCount / (double)DeckSize;
    public static double SuitChance => SuitSize / (double)DeckSize;

    public static JournalStats Of(IEnumerable<JournalEntry> entries)
    {
        var s = new JournalStats();
        foreach (var e in entries)
        {
            s.Readings++;
            foreach (var c in e.Cards)
            {
                if (c.cardNumber is < 0 or >= DeckSize) continue;
                s.Cards++;
                if (c.cardInversion == 1) s.Reversed[c.cardNumber]++;
                else s.Upright[c.cardNumber]++;
                if (c.cardNumber < MajorCount) s.Major++;
                else s.Suits[(c.cardNumber - MajorCount) / SuitSize]++;
            }
            if (e.Date is { } d)
            {
                var key = (d.Year, d.Month);
                s.PerMonth[key] = s.PerMonth.GetValueOrDefault(key) + 1;
            }
            s.Spreads[e.SpreadName] = s.Spreads.GetValueOrDefault(e.SpreadName) + 1;
            s.SpreadTitles[e.SpreadName] = e.SpreadTitle;
        }
        return s;
    }

    /// <summary>The cards that came up most often, upright and reversed together, most first (ties by number).</summary>
    public List<(int Card, int Upright, int Reversed)> TopCards(int n) =>
        Enumerable.Range(0, DeckSize).Where(i => Upright[i] + Reversed[i] > 0)
            .OrderByDescending(i => Upright[i] + Reversed[i]).ThenBy(i => i)
            .Take(n).Select(i => (i, Upright[i], Reversed[i])).ToList();

    public List<(string Spread, int Count)> TopSpreads(int n) =>
        Spreads.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal).Take(n).Select(kv => (kv.Key, kv.Value)).ToList();

    public double MajorShare => Cards == 0 ? 0 : Major / (double)Cards;
    public double SuitShare(int suit) => Cards == 0 ? 0 : Suits[suit] / (double)Cards;
}
