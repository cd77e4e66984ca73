/*
 * Walks the packaged content from the two catalogues to the spread definitions and on to the
 * meaning and deck files they name. Entries splits a catalogue, Parse runs one definition through
 * the main controller, and AllSpreads joins both catalogues without duplicates. The content tests
 * collect their faults in a list and assert at the end that it is empty, so one run can report
 * many broken lines. The closing tests feed the layout and meaning rules with broken fixtures, to
 * show that a silent rule really means sound content.
 */
using System.Numerics;
using System.Text;
using Tarot.Game.App;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.Content;

/// <summary>
/// Reads the packaged catalogue, every spread it names, the meaning files of their positions and the deck files
/// through the application's own readers, and checks them against the formats the readers rely on.
/// </summary>
public sealed class ContentTests : IDisposable
{
    /// <summary>
    /// Must be running before the helpers below are used, because Parse works through its God
    /// controller.
    /// </summary>
    private readonly TestApp _app = TestApp.Start();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Keeps the raw lines beside the parsed values, because a fault of format, such as a second
    /// ":", may leave no trace in what was parsed.
    /// </summary>
    private sealed record Spread(string Name, MainController.FTInfo Info, List<MainController.CardPlace> Places, string[] Lines);

    private static IEnumerable<string> Catalogues => ["ftlist", "ftlist_pro"];

    private List<SpreadCatalogue.Entry> Entries(string catalogue) =>
        SpreadCatalogue.Entries(GameUtility.LoadTextFromFile(catalogue));

    /// <summary>
    /// ParseFT leaves its result in fields of the controller, so they are read straight after the
    /// call. AllSpreads holds on to earlier results while it parses further definitions, and so
    /// relies on a new parse leaving the old objects alone.
    /// </summary>
    private Spread Parse(string name)
    {
        var god = _app.God;
        god.ParseFT(name);
        return new Spread(name, god.ftinfo, god.ftplaces, GameUtility.LoadTextFromFile(name));
    }

    /// <summary>
    /// A definition named in both catalogues is parsed once. ToList does the parsing here and now,
    /// so walking the result twice does not parse again.
    /// </summary>
    private List<Spread> AllSpreads() =>
        Catalogues.SelectMany(Entries).Select(e => e.DefinitionName).Distinct().Select(Parse).ToList();

    [Fact]
    public void The_catalogues_are_well_formed_and_name_existing_definitions()
    {
        var faults = new List<string>();
        foreach (var catalogue in Catalogues)
        {
            var lines = GameUtility.LoadTextFromFile(catalogue);
            // Asserted at once and not collected, because the next check reads lines[0].
            Assert.True(lines.Length > 1, $"{catalogue} is missing or empty");
            bool pro = catalogue == "ftlist_pro";
            // The two lists have opposite rules: ftlist must open with a category, while
            // ftlist_pro may hold none.
            if (!pro && !SpreadCatalogue.IsCategoryLine(lines[0])) faults.Add($"{catalogue} does not begin with a category");
            for (int i = 0; i < lines.Length; i++)
            {
                var line = lines[i];
                // The line is dropped after this fault; otherwise an empty line would be reported
                // a second time as a bad entry.
                if (line.Length == 0 || line.Contains('\r')) { faults.Add($"{catalogue} line {i} is empty or holds a carriage return"); continue; }
                if (SpreadCatalogue.IsCategoryLine(line))
                {
                    if (pro) faults.Add($"{catalogue} line {i}: the professional list has no categories");
                    var name = SpreadCatalogue.CategoryName(line);
                    if (string.IsNullOrWhiteSpace(name) || line.Count(c => c == '=') != 1) faults.Add($"{catalogue} line {i}: bad category line");
                    continue;
                }
                var fields = line.Split(';');
                // A stray ";" in a description makes four fields and is caught here. The continue
                // also keeps fields[2] from being read when it does not exist.
                if (fields.Length != 3 || fields.Any(string.IsNullOrWhiteSpace))
                {
                    faults.Add($"{catalogue} line {i}: an entry needs a name, a description and a definition");
                    continue;
                }
                // The display name also travels in a professional request line, which is cut at ":" and "@".
                if (fields[0].IndexOfAny([':', '@']) >= 0) faults.Add($"{catalogue} line {i}: «{fields[0]}» holds \":\" or \"@\"");
                if (!_app.Services.Text.Exists(fields[2])) faults.Add($"{catalogue} line {i}: no definition {fields[2]}");
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Every_definition_keeps_the_line_format_and_names_its_deck_files()
    {
        var faults = new List<string>();
        foreach (var s in AllSpreads())
        {
            var f = new List<string>();
            if (s.Lines.Length < 8) f.Add("has no positions");
            for (int i = 0; i < s.Lines.Length; i++)
                if (ContentRules.LineFault(s.Lines[i], i) is { } fault) f.Add(fault);
            // The length guards here and below let a definition that is too short be reported and
            // not end the test with an index exception.
            if (s.Lines.Length > 1 && SpreadDefinition.Data(s.Lines[1]).Split(';').Length != 3) f.Add("line 1 is not prefix;text;deck name");
            for (int i = 7; i < s.Lines.Length; i++)
                if (SpreadDefinition.Data(s.Lines[i]).Split(';').Length != 3) f.Add($"line {i} is not x,y;title;meaning file");

            var info = s.Info;
            if (string.IsNullOrWhiteSpace(info.ftname) || string.IsNullOrWhiteSpace(info.tutorial)) f.Add("has no title or no short text");
            if (!ContentRules.Decks.TryGetValue(info.crdPrefix, out var deckName)) f.Add($"unknown deck {info.crdPrefix}");
            else if (info.deckName != deckName) f.Add($"deck {info.crdPrefix} is called «{info.deckName}», not «{deckName}»");
            if (info.cardsCount != ContentRules.CardCount) f.Add($"card count {info.cardsCount}");
            // Read from the raw line and compared exactly, so a misspelt word or a capital letter
            // is reported.
            if (s.Lines.Length > 3 && SpreadDefinition.Data(s.Lines[3]) is not ("yes" or "no")) f.Add("line 3 is neither yes nor no");
            // Both file names derive from the prefix: crd_nc7 needs cn_crd_nc7 and mbk_crd_nc7.
            if (info.cardNameFile != "cn_" + info.crdPrefix || info.mbkFile != "mbk_" + info.crdPrefix)
                f.Add($"deck files {info.cardNameFile}, {info.mbkFile} do not belong to {info.crdPrefix}");

            // A professional request finds a position's line by its title, and its lines are cut at ".", "<" and ":".
            var titles = s.Places.Select(p => p.name).ToList();
            foreach (var t in titles)
            {
                if (string.IsNullOrWhiteSpace(t) || t.IndexOfAny(['.', '<']) >= 0) f.Add($"bad position title «{t}»");
                // A title is skipped by reference and not by value, so two positions with equal
                // titles in separate strings are still found. «Совет» beside «Совет дня» is a
                // fault too, because a search for the shorter one would also hit the longer.
                if (titles.Any(o => !ReferenceEquals(o, t) && o.Contains(t, StringComparison.Ordinal))) f.Add($"position title «{t}» is part of another");
            }
            faults.AddRange(f.Select(x => $"{s.Name}: {x}"));
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Every_position_meaning_file_exists_with_its_reversed_twin_and_covers_every_card()
    {
        var faults = new List<string>();
        // Positions share meaning files, so each name is kept once; the ordinal sort gives the
        // faults a stable order.
        var files = AllSpreads().SelectMany(s => s.Places).Select(p => p.resFile).Distinct().Order(StringComparer.Ordinal);
        foreach (var file in files)
        {
            // Each theme is read twice, for example m_love for the upright card and m_love_rev for
            // the reversed one.
            foreach (var name in new[] { file, file + "_rev" })
            {
                if (!_app.Services.Text.Exists(name)) { faults.Add($"{name} is missing"); continue; }
                var lines = GameUtility.LoadTextFromFile(name);
                // In the variant layout a line starts with its card number, so the first line
                // starts with 0. A file that does not is reported once and kept from the line
                // rules, which would add further faults.
                if (!lines[0].StartsWith('0')) { faults.Add($"{name} is not in the variant layout"); continue; }
                faults.AddRange(ContentRules.VariantLayoutFaults(lines).Select(x => $"{name}: {x}"));
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Every_deck_has_78_card_names_and_78_descriptions()
    {
        var faults = new List<string>();
        // One spread per deck is enough, because the definition test above ties both file names to
        // the prefix.
        foreach (var deck in AllSpreads().Select(s => s.Info).DistinctBy(i => i.crdPrefix))
        {
            var names = GameUtility.LoadTextFromFile(deck.cardNameFile);
            if (names.Length != ContentRules.CardCount) faults.Add($"{deck.cardNameFile} has {names.Length} lines");
            if (names.Any(n => n.Trim().Length == 0 || n.Contains('\r'))) faults.Add($"{deck.cardNameFile} has an empty name or a carriage return");
            // Descriptions are split at "@" and not at line ends, so a line break inside one does
            // not change the count.
            var entries = GameUtility.LoadTextFromFileUsingSeparator(deck.mbkFile, '@');
            if (entries.Length != ContentRules.CardCount) faults.Add($"{deck.mbkFile} has {entries.Length} entries");
            for (int k = 0; k < entries.Length; k++)
                if (entries[k].Trim().Length == 0) faults.Add($"{deck.mbkFile} entry {k} is empty");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void Every_layout_fits_the_table_and_every_card_can_be_picked()
    {
        // Uses the raw positions from the definition and puts the spread's name before each fault,
        // since the rule knows only places.
        var faults = AllSpreads()
            .SelectMany(s => ContentRules.LayoutFaults(s.Places.Select(p => (p.rawPos, p.name)).ToList()).Select(x => $"{s.Name}: {x}"))
            .ToList();
        Assert.Empty(faults);
    }

    [Fact]
    public void The_catalogue_uses_all_eleven_decks_with_their_fixed_names()
    {
        // The gallery lists the decks of the spreads in "ftlist", so every deck must be used there.
        var used = Entries("ftlist").Select(e => Parse(e.DefinitionName).Info).DistinctBy(i => i.crdPrefix)
            .ToDictionary(i => i.crdPrefix, i => i.deckName);
        // Both sides are sorted because the sequences are compared in order. A missing deck, an
        // extra one or a different display name each fail the comparison.
        Assert.Equal(ContentRules.Decks.OrderBy(d => d.Key), used.OrderBy(d => d.Key));
    }

    [Fact]
    public void Every_text_resource_is_utf8_without_byte_order_mark_carriage_returns_or_final_break()
    {
        var root = _app.Services.Text.ContentRoot;
        Assert.NotNull(root);
        // The second argument makes invalid bytes throw. With the default, the decoder would put
        // replacement characters in their place and the fault would go unseen.
        var strict = new UTF8Encoding(false, true);
        var faults = new List<string>();
        foreach (var path in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(path);
            // Text resources carry no extension, as in "ftlist", so a name with a dot is taken for
            // another kind of file and passed over.
            if (name.Contains('.')) continue;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length == 0) { faults.Add($"{name} is empty"); continue; }
            // Looked for in the bytes, because the mark is itself valid UTF-8 and the strict
            // decoding below would accept it.
            if (bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) faults.Add($"{name} begins with a byte-order mark");
            string text;
            try { text = strict.GetString(bytes); }
            catch (DecoderFallbackException) { faults.Add($"{name} is not UTF-8"); continue; }
            if (text.Contains('\r')) faults.Add($"{name} holds a carriage return");
            if (text.EndsWith('\n')) faults.Add($"{name} ends with a line break");
        }
        foreach (var screen in new[] { "slide_0", "slide_1", "slide_2", "privacy_notice", "tp_about" })
        {
            var lines = GameUtility.LoadTextFromFile(screen);
            if (lines.Length < 2 || lines.Any(l => l.Trim().Length == 0)) faults.Add($"{screen} needs a title line and a body without empty lines");
        }
        Assert.Empty(faults);
    }

    /// <summary>
    /// Each row breaks the layout in one way. The first is a near miss: its cards stand 100 apart,
    /// while the 105 at the end of the test is accepted.
    /// </summary>
    public static TheoryData<string, (float X, float Y)[]> BrokenLayouts => new()
    {
        { "a crossing card a little too far over the card it crosses", [(500, 616), (600, 616)] },
        { "a card laid on another card's centre", [(700, 616), (760, 700)] },
        { "a card hanging over the top edge", [(700, 200)] },
        { "a card hanging over the right edge", [(1340, 616)] },
    };

    [Theory]
    [MemberData(nameof(BrokenLayouts))]
    public void The_layout_check_finds_cards_that_cannot_be_picked_or_leave_the_table(string _, (float X, float Y)[] cards)
    {
        var places = cards.Select((c, i) => (new Vector2(c.X, c.Y), "позиция " + i)).ToList();
        // The bad layout must give faults and the allowed one none; together they hold the limit
        // from both sides.
        Assert.NotEmpty(ContentRules.LayoutFaults(places));
        // The crossing card of a Celtic cross overlapping by exactly a quarter is allowed.
        Assert.Empty(ContentRules.LayoutFaults([(new Vector2(500, 616), "суть"), (new Vector2(605, 616), "крест")]));
    }

    [Theory]
    [InlineData("a card missing", 5)]
    [InlineData("an empty line", -1)]
    [InlineData("a text that begins with a digit", -2)]
    [InlineData("a carriage return", -3)]
    [InlineData("groups out of order", -4)]
    public void The_meaning_check_finds_broken_variant_files(string _, int fault)
    {
        // One text for each card makes a sound file. It is checked before the damage, so a fault
        // found afterwards comes from the damage alone.
        var lines = Enumerable.Range(0, ContentRules.CardCount).Select(k => k + "Толкование карты").ToList();
        Assert.Empty(ContentRules.VariantLayoutFaults(lines));
        // Zero or more is the index of the line to remove; the negative codes choose one of the
        // other kinds of damage.
        switch (fault)
        {
            case >= 0: lines.RemoveAt(fault); break;
            case -1: lines.Insert(20, ""); break;
            // Gives "123 совета", where the card number 12 runs into the digit that begins the
            // text.
            case -2: lines[12] = "12" + "3 совета"; break;
            case -3: lines[30] += "\r"; break;
            // Swaps two neighbours, so all the cards are present but 41 comes before 40.
            case -4: (lines[40], lines[41]) = (lines[41], lines[40]); break;
        }
        Assert.NotEmpty(ContentRules.VariantLayoutFaults(lines));
    }
}
