/*
 * Walks the spread catalogue once, opens the text named in each line's third field and keeps the
 * first deck found for each prefix. The finished list is cached, so later calls and Find do no
 * file reading.
 */
using Tarot.Game.App;

namespace Tarot.Game.Journal;

/// <summary>The decks a reading can be laid with: one per deck the catalogue's spreads use, in catalogue order.</summary>
public static class JournalDecks
{
    public sealed record Deck(string Prefix, string Name, string NameFile, string MbkFile);

    private static List<Deck>? _all;

    public static IReadOnlyList<Deck> All()
    {
        if (_all != null) return _all;
        var decks = new List<Deck>();
        var services = GameContext.Services;
        foreach (var line in GameUtility.LoadTextFromFile(SpreadCatalogue.ResourceName))
        {
            if (SpreadCatalogue.IsCategoryLine(line) || line.Length == 0) continue;
            var fields = line.Split(';');
            if (fields.Length < 3) continue;
            var text = services.Text.Load(fields[2]);
            if (text == null) continue;
            var lines = text.Split('\n');
            // Lines past the end read as empty, so a two-line text still gives a deck, with empty
            // file names. A deck line of fewer than three fields is named by its prefix.
            string At(int i) => i < lines.Length ? SpreadDefinition.Data(lines[i]) : "";
            var deck = At(1).Split(';');
            var prefix = deck[0];
            if (prefix.Length == 0 || decks.Any(d => d.Prefix == prefix)) continue;
            decks.Add(new Deck(prefix, deck.Length > 2 ? deck[2] : prefix, At(4), At(5)));
        }
        return _all = decks;
    }

    public static Deck? Find(string prefix) => All().FirstOrDefault(d => d.Prefix == prefix);
}
