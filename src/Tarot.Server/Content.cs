namespace Tarot.Server;

/// <summary>
/// The packaged content the console needs to show a request as the user saw it: the spreads offered for
/// professional readings (by the title the application sends), each spread's deck and position names, and each
/// deck's card names. Read once from the content folder beside the program.
/// </summary>
public sealed class Content
{
    public sealed record Spread(string Title, string Definition, string Deck, string DeckName, IReadOnlyList<string> Positions);

    private readonly Dictionary<string, Spread> _byTitle = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> _cardNames = new(StringComparer.Ordinal);

    public Content(string? folder = null)
    {
        Folder = folder ?? Locate();
        var catalogue = Path.Combine(Folder, "catalogue", "ftlist_pro");
        if (!File.Exists(catalogue)) return;
        foreach (var line in File.ReadAllText(catalogue).Split('\n'))
        {
            var f = line.Split(';');
            if (f.Length < 3 || f[0].Length == 0) continue;
            var spread = ReadSpread(f[0], f[2].Trim());
            if (spread != null) _byTitle.TryAdd(f[0], spread);
        }
    }

    public string Folder { get; }

    private Dictionary<string, string>? _titles;

    /// <summary>A spread's title by its definition name (from both catalogues), or the name itself.</summary>
    public string Title(string definition)
    {
        if (_titles == null)
        {
            var titles = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var file in new[] { "ftlist", "ftlist_pro" })
            {
                var path = Path.Combine(Folder, "catalogue", file);
                if (!File.Exists(path)) continue;
                foreach (var line in File.ReadAllText(path).Split('\n'))
                {
                    var f = line.Split(';');
                    if (f.Length >= 3 && !line.StartsWith('$')) titles.TryAdd(f[2].Trim(), f[0]);
                }
            }
            _titles = titles;
        }
        return _titles.GetValueOrDefault(definition, definition);
    }

    public IEnumerable<Spread> Spreads => _byTitle.Values;

    /// <summary>The spread the application names by its title (sent with a leading blank).</summary>
    public Spread? SpreadByTitle(string title) => _byTitle.GetValueOrDefault(title.Trim());

    /// <summary>The card names of a deck, by card number; empty for an unknown deck.</summary>
    public IReadOnlyList<string> CardNames(string deck)
    {
        lock (_cardNames)
        {
            if (_cardNames.TryGetValue(deck, out var names)) return names;
            names = [];
            if (Tarot.Protocol.SafeNames.IsRelativeDataPath(deck) && !deck.Contains('/'))
            {
                var path = Path.Combine(Folder, "decks", deck, "cn_" + deck);
                if (File.Exists(path)) names = File.ReadAllText(path).Split('\n').Select(n => n.Replace('\r', ' ')).ToArray();
            }
            _cardNames[deck] = names;
            return names;
        }
    }

    /// <summary>The number of the card of that name in the deck (as the application writes it), or −1.</summary>
    public int CardNumber(string deck, string cardName)
    {
        var names = CardNames(deck);
        for (int i = 0; i < names.Count; i++)
            if (names[i] == cardName) return i;
        return -1;
    }

    private Spread? ReadSpread(string title, string definition)
    {
        if (!Tarot.Protocol.SafeNames.IsRelativeDataPath(definition) || definition.Contains('/')) return null;
        var path = Path.Combine(Folder, "spreads", definition);
        if (!File.Exists(path)) return null;
        var lines = File.ReadAllText(path).Split('\n');
        static string Data(string line)
        {
            var p = line.Split(':');
            return p.Length > 1 ? p[1] : "";
        }
        var deck = lines.Length > 1 ? Data(lines[1]).Split(';') : [""];
        var positions = new List<string>();
        for (int i = 7; i < lines.Length; i++)
        {
            var fields = Data(lines[i]).Split(';');
            if (fields.Length > 1) positions.Add(fields[1]);
        }
        return new Spread(title, definition, deck[0], deck.Length > 2 ? deck[2] : deck[0], positions);
    }

    private static string Locate()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(Path.Combine(beside, "catalogue"))) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "catalogue"))) return candidate;
        }
        return beside;
    }
}
