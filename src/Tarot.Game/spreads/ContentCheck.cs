/*
 * Audits the game's text content and returns disagreements as readable strings grouped by rule.
 * Run loads the spreads of two catalogues once and hands that same list to the checks on layouts,
 * position themes, yes/no answers and painted names, while the completeness check walks the theme
 * table of PositionKinds instead. The yes/no check first reduces both orientations of its theme to
 * one answer per card through Answers, then holds each spread's description to those answers. No
 * state is kept between calls, so each check can also run alone and in any order.
 */
using Tarot.Engine.Platform;
using Tarot.Game.App;
using static Tarot.Game.Spreads.YesNoAnswers;

namespace Tarot.Game.Spreads;

/// <summary>
/// Checks that the packaged content reads right where content meets structure: every position reads a theme that
/// fits it, every theme is complete, the yes/no texts agree with each other and with what their spreads promise,
/// every layout can be played, and every deck paints the names its readings show. Each rule lists its faults.
/// </summary>
public static class ContentCheck
{
    /// <summary>
    /// The rule holds when Faults is empty.
    /// </summary>
    public sealed record Rule(string Name, List<string> Faults);

    /// <summary>
    /// Pairs a catalogue entry with the definition it names. Two entries may name the same
    /// definition, so checks on the definition alone deduplicate by DefinitionName, while checks on
    /// the description must not.
    /// </summary>
    public sealed record Spread(SpreadCatalogue.Entry Entry, SpreadDefinition.Result Definition);

    /// <summary>
    /// Serves both as the name of the text file to load and as the resFile value that marks a
    /// position as an answering one, so it has to stay equal to the key in PositionKinds.Themes.
    /// </summary>
    public const string YesNoTheme = "m_yesno";

    /// <summary>The themes a deck of positions may read, with at least this many texts per card and orientation.</summary>
    public const int MinVariants = 2;

    public static List<Spread> Spreads(Services services, params string[] catalogues)
    {
        var result = new List<Spread>();
        foreach (var catalogue in catalogues)
        {
            var text = services.Text.Load(catalogue);
            // A catalogue that does not load contributes no spreads and no fault.
            if (text == null) continue;
            foreach (var e in SpreadCatalogue.Entries(text.Split('\n')))
                result.Add(new Spread(e, SpreadDefinition.Parse(e.DefinitionName, services)));
        }
        return result;
    }

    /// <param name="paintedTitle">the title the deck painter puts on a face (deck prefix, card)</param>
    public static List<Rule> Run(Services services, Func<string, int, string> paintedTitle)
    {
        var spreads = Spreads(services, SpreadCatalogue.ResourceName, "ftlist_pro");
        return
        [
            new("layouts", LayoutFaults(spreads)),
            new("themes fit their positions", FitFaults(spreads)),
            new("themes are complete", ThemeFaults(services)),
            new("yes/no answers agree", YesNoFaults(services, spreads)),
            new("painted names match the name files", NameFaults(services, spreads, paintedTitle)),
        ];
    }

    public static List<string> LayoutFaults(IEnumerable<Spread> spreads) =>
        spreads.DistinctBy(s => s.Entry.DefinitionName)
            .SelectMany(s =>
            {
                // Only position and name are passed on; the theme a place reads is judged in
                // FitFaults.
                var f = SpreadRules.LayoutFaults(s.Definition.Places.Select(p => (p.rawPos, p.name)).ToList());
                if (s.Definition.Places.Count == 0) f.Add("has no positions");
                return f.Select(x => $"{s.Entry.DefinitionName}: {x}");
            })
            .ToList();

    public static List<string> FitFaults(IEnumerable<Spread> spreads)
    {
        var faults = new List<string>();
        foreach (var s in spreads.DistinctBy(s => s.Entry.DefinitionName))
        {
            foreach (var p in s.Definition.Places)
            {
                // Of always returns a kind, falling back to the general one, so no null check is
                // needed. «Итог», for example, is of the outcome kind and may read m_outcome or
                // m_future; m_advice there is a fault.
                var kind = PositionKinds.Of(p.name);
                // The table lookup has to come first: the message of the next branch indexes
                // Themes by resFile, which would throw for an unknown theme.
                if (!PositionKinds.Themes.ContainsKey(p.resFile))
                    faults.Add($"{s.Entry.DefinitionName}: «{p.name}» reads {p.resFile}, which is no theme of the table");
                else if (!kind.Fit.Contains(p.resFile, StringComparer.Ordinal))
                    faults.Add($"{s.Entry.DefinitionName}: «{p.name}» ({kind.Label}) reads {p.resFile} ({PositionKinds.Themes[p.resFile]}); it fits {string.Join(", ", kind.Fit)}");
            }
        }
        return faults;
    }

    /// <summary>Every theme of the table: both orientations, every card, at least two texts per card.</summary>
    public static List<string> ThemeFaults(Services services)
    {
        var faults = new List<string>();
        foreach (var theme in PositionKinds.Themes.Keys)
        {
            // The reversed texts live in a file of their own, named after the theme with "_rev"
            // added.
            foreach (var name in new[] { theme, theme + "_rev" })
            {
                var text = services.Text.Load(name);
                if (text == null) { faults.Add($"{name} is missing"); continue; }
                var lines = text.Split('\n');
                faults.AddRange(SpreadRules.VariantLayoutFaults(lines).Select(x => $"{name}: {x}"));
                var groups = SpreadRules.Groups(lines);
                for (int k = 0; k < groups.Length; k++)
                {
                    // With MinVariants at 2 this reports a card with exactly one text; a card with
                    // none passes this test.
                    if (groups[k].Count is > 0 and < MinVariants) faults.Add($"{name}: card {k} has {groups[k].Count} text, not {MinVariants} or more");
                    // Texts are compared exactly, so two that differ only in case or punctuation
                    // count as different.
                    if (groups[k].Distinct(StringComparer.Ordinal).Count() != groups[k].Count) faults.Add($"{name}: card {k} repeats a text");
                }
            }
        }
        return faults;
    }

    /// <summary>The answer of each card (index k) in one orientation's file, or Unknown where its texts disagree.</summary>
    public static (Answer[] Answers, List<string> Faults) Answers(string name, string? text)
    {
        // Indexed by group below, so it relies on Groups returning no more than CardCount groups.
        var answers = new Answer[SpreadRules.CardCount];
        var faults = new List<string>();
        if (text == null) return (answers, [$"{name} is missing"]);
        var groups = SpreadRules.Groups(text.Split('\n'));
        for (int k = 0; k < groups.Length; k++)
        {
            var seen = groups[k].Select(Of).ToList();
            for (int v = 0; v < seen.Count; v++)
                if (seen[v] == Answer.Unknown) faults.Add($"{name}: card {k}, text {v + 1} opens with no clear answer: «{Opening(groups[k][v])}»");
            // Unknown is left out so that an unclear text, already reported above, is not reported
            // again as a contradiction.
            var kinds = seen.Where(a => a != Answer.Unknown).Distinct().ToList();
            if (kinds.Count > 1)
                faults.Add($"{name}: card {k} answers {string.Join(" and ", kinds.Select(Word))}: " +
                           string.Join(" / ", groups[k].Select(t => "«" + Opening(t) + "»")));
            // One unclear text is enough to withhold the card's answer: Yes, Yes, Unknown gives
            // Unknown although only one kind was seen. Yes with No gives Unknown too, and so does
            // a card without texts.
            answers[k] = kinds.Count == 1 && seen.All(a => a != Answer.Unknown) ? kinds[0] : Answer.Unknown;
        }
        return (answers, faults);
    }

    public static List<string> YesNoFaults(Services services, IEnumerable<Spread> spreads)
    {
        var faults = new List<string>();
        var upright = Answers(YesNoTheme, services.Text.Load(YesNoTheme));
        var reversed = Answers(YesNoTheme + "_rev", services.Text.Load(YesNoTheme + "_rev"));
        faults.AddRange(upright.Faults);
        faults.AddRange(reversed.Faults);

        // Not deduplicated, because the promise under test stands in the entry's description, and
        // entries sharing a definition may word it differently.
        foreach (var s in spreads)
        {
            var places = s.Definition.Places;
            // Positions reading the yes/no theme are the voters; a spread without them promises no
            // such answer and is skipped.
            int voters = places.Count(p => p.resFile == YesNoTheme);
            if (voters == 0) continue;
            string where = $"{s.Entry.DefinitionName} («{s.Entry.DisplayName}»)";
            var description = s.Entry.Description;
            var claims = ClaimsOf(description);
            if (claims.Count == 0)
            {
                faults.Add($"{where}: the description does not say how the answer is made: {description}");
                continue;
            }
            bool canInverse = s.Definition.Info.canInverse;
            // Reversed answers count only where the spread can deal reversed cards; otherwise a
            // flaw in them could never show in its reading.
            var all = canInverse ? upright.Answers.Concat(reversed.Answers).ToList() : upright.Answers.ToList();
            foreach (var claim in claims)
            {
                // Each claim yields at most one fault. The "mostly" claims need a strict majority:
                // of 78 cards, 39 would fail and 40 pass. A majority vote needs an odd number of
                // voters, three or more, and then a plain yes or no from every card that can be
                // dealt. OwnAnswer is looser, rejecting only Unknown.
                string? fault = claim switch
                {
                    Claim.UprightYes => Count(upright.Answers, Answer.Yes) < SpreadRules.CardCount
                        ? $"says an upright card means «да», but {SpreadRules.CardCount - Count(upright.Answers, Answer.Yes)} upright cards do not" : null,
                    Claim.ReversedNo => Count(reversed.Answers, Answer.No) < SpreadRules.CardCount
                        ? $"says a reversed card means «нет», but {SpreadRules.CardCount - Count(reversed.Answers, Answer.No)} reversed cards do not" : null,
                    Claim.UprightMostlyYes => Count(upright.Answers, Answer.Yes) * 2 <= SpreadRules.CardCount
                        ? $"says upright cards mostly mean «да», but only {Count(upright.Answers, Answer.Yes)} of {SpreadRules.CardCount} do" : null,
                    Claim.ReversedMostlyNo => Count(reversed.Answers, Answer.No) * 2 <= SpreadRules.CardCount
                        ? $"says reversed cards mostly mean «нет», but only {Count(reversed.Answers, Answer.No)} of {SpreadRules.CardCount} do" : null,
                    Claim.Majority => voters % 2 == 0 || voters < 3
                        ? $"lets a majority decide among {voters} answering cards, which can tie"
                        : all.Any(a => a is not (Answer.Yes or Answer.No))
                            ? "lets a majority decide, but some cards answer neither «да» nor «нет»" : null,
                    Claim.OwnAnswer => all.Any(a => a == Answer.Unknown) ? "promises each card its own answer, but some cards give two" : null,
                    _ => null,
                };
                if (fault != null) faults.Add($"{where}: {fault}");
            }
        }
        return faults;
    }

    private static int Count(Answer[] answers, Answer a) => answers.Count(x => x == a);

    /// <summary>
    /// Shortens a text for a fault message: 40 characters stay whole, 41 become the first 40 and an
    /// ellipsis.
    /// </summary>
    private static string Opening(string text) => text.Length <= 40 ? text : text[..40] + "…";

    public static List<string> NameFaults(Services services, IEnumerable<Spread> spreads, Func<string, int, string> paintedTitle)
    {
        var faults = new List<string>();
        // Each deck prefix is checked once, with the name file of the first spread that uses it.
        foreach (var info in spreads.Select(s => s.Definition.Info).DistinctBy(i => i.crdPrefix))
        {
            var text = services.Text.Load(info.cardNameFile);
            if (text == null) { faults.Add($"{info.crdPrefix}: no name file {info.cardNameFile}"); continue; }
            var names = text.Split('\n');
            for (int k = 0; k < SpreadRules.CardCount; k++)
            {
                // Line k of the file names card k. The carriage return of a Windows line ending is
                // removed, and a file that is too short yields empty names, which then differ from
                // any painted title that is not empty.
                var name = k < names.Length ? names[k].Replace('\r', ' ').Trim() : "";
                var painted = paintedTitle(info.crdPrefix, k);
                if (painted != name) faults.Add($"{info.crdPrefix} card {k}: painted «{painted}», read «{name}»");
            }
        }
        return faults;
    }
}
