namespace Tarot.Art;

/// <summary>
/// The titles painted on the faces: each deck's own card name file ("decks/&lt;prefix&gt;/cn_&lt;prefix&gt;" in the
/// content folder, line k for card k), so that a card reads the same on its picture and in a reading. A deck whose
/// file is missing or short falls back to the standard names.
/// </summary>
public sealed class CardTitles
{
    private readonly string? _contentFolder;
    private readonly Dictionary<string, string[]> _byDeck = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <param name="contentFolder">the content folder that holds "decks/"; null for the standard names only</param>
    public CardTitles(string? contentFolder) => _contentFolder = contentFolder;

    /// <summary>The titles of the content folder that holds this fonts folder ("content/fonts" -> "content").</summary>
    public static CardTitles BesideFonts(string fontsFolder) =>
        new(Path.GetDirectoryName(Path.GetFullPath(fontsFolder).TrimEnd(Path.DirectorySeparatorChar)));

    /// <summary>The standard names, ignoring any name file.</summary>
    public static CardTitles Standard { get; } = new(null);

    public string? NameFile(string prefix) =>
        _contentFolder == null ? null : Path.Combine(_contentFolder, "decks", prefix, "cn_" + prefix);

    public string Title(string prefix, int card)
    {
        if (card < 0 || card >= Decks.CardCount) throw new ArgumentOutOfRangeException(nameof(card));
        var names = NamesOf(prefix);
        var name = card < names.Length ? names[card].Replace('\r', ' ').Trim() : "";
        return name.Length > 0 ? name : Decks.CardName(card);
    }

    private string[] NamesOf(string prefix)
    {
        lock (_gate)
        {
            if (_byDeck.TryGetValue(prefix, out var names)) return names;
            var file = NameFile(prefix);
            names = file != null && File.Exists(file) ? File.ReadAllText(file).Split('\n') : [];
            _byDeck[prefix] = names;
            return names;
        }
    }
}
