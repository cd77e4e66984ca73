/*
 * Counts and checks the content of a card-reading program from the command line. The top-level
 * code picks the command and the content folder, then starts a headless host over that folder with
 * a throwaway data folder. The kinds command prints its listing and stops there; report prints its
 * figures and then goes on through the same rule run as check. Bad usage exits with 2, a missing
 * content folder with 1, and faults change the exit code only under check.
 */
using System.Text.RegularExpressions;
using Tarot.Engine.Hosting;
using Tarot.Engine.Platform;
using Tarot.Engine.Resources;
using Tarot.Art;
using Tarot.Game.App;
using Tarot.Game.Spreads;

// Content figures and checks.
//   report [--content DIR]   prints the counts and the faults of every content rule;
//   check [--content DIR]    prints the faults only and exits with 1 when there is any;
//   kinds [--content DIR]    prints every position with its kind and theme, and the table of kinds.
// DIR defaults to the content folder found from here.

var command = args.Length > 0 ? args[0] : "";
if (command is not ("report" or "check" or "kinds"))
{
    Console.Error.WriteLine("usage: Tarot.ContentTool report|check|kinds [--content DIR]");
    return 2;
}
string? root = null;
// The bound leaves out the last argument, so a trailing --content without a value is ignored; if
// the option is repeated, the last one wins.
for (int i = 1; i + 1 < args.Length; i++)
    if (args[i] == "--content") root = Path.GetFullPath(args[i + 1]);
// The working tree first, so that edits count without a rebuild; else the copy beside the program.
root ??= TextResources.FindContentRoot(Environment.CurrentDirectory) ?? TextResources.FindContentRoot();
if (root == null)
{
    Console.Error.WriteLine("no content folder found; pass --content DIR");
    return 1;
}

// The host gets a fresh data folder for each run, and the finally block deletes it on the early
// return too.
var data = Directory.CreateTempSubdirectory("tarot-content-");
try
{
    var host = new HeadlessHost(new HostOptions { DataFolder = data.FullName, ContentRoot = root, Log = new MemoryLog() });
    Console.WriteLine($"content: {root}");
    if (command == "kinds")
    {
        ContentReport.Kinds(host.Services);
        return 0;
    }
    if (command == "report")
        foreach (var (label, value) in ContentReport.Make(host.Services.Text, host.Services)) Console.WriteLine($"{label,-28}{value,8}");
    var painter = new DeckPainter(new FontLibrary(Path.Combine(root, "fonts")));
    var rules = ContentCheck.Run(host.Services, painter.TitleOf);
    foreach (var rule in rules)
    {
        Console.WriteLine($"{rule.Name,-40}{(rule.Faults.Count == 0 ? "ok" : rule.Faults.Count + " faults"),10}");
        foreach (var f in rule.Faults) Console.WriteLine("  " + f);
    }
    return command == "check" && rules.Any(r => r.Faults.Count > 0) ? 1 : 0;
}
finally
{
    // An IOException here, such as from a file still open, leaves the folder behind rather than
    // replacing the exit code already chosen.
    try { data.Delete(recursive: true); } catch (IOException) { }
}

static partial class ContentReport
{
    public static List<(string, int)> Make(TextResources text, Services services)
    {
        // A missing resource yields one empty line, not an empty array, so reading the first line
        // below can't go out of range.
        string[] Lines(string name) => (text.Load(name) ?? "").Split('\n');

        var catalogue = Lines(SpreadCatalogue.ResourceName);
        var categories = SpreadCatalogue.Read(catalogue.Where(l => l.Length > 0).ToList());
        var entries = categories.SelectMany(c => c.Entries).ToList();
        var pro = SpreadCatalogue.Entries(Lines("ftlist_pro"));

        var definitions = entries.Concat(pro).Select(e => e.DefinitionName).Distinct().ToList();
        var parsed = definitions.Select(d => SpreadDefinition.Parse(d, services)).ToList();
        // Summed per catalogue entry, not per distinct definition: a three-position spread listed
        // twice adds 6. Professional spreads are left out, though they do count towards decks and
        // meaning files.
        int positions = entries.Sum(e => SpreadDefinition.Parse(e.DefinitionName, services).Places.Count);
        var decks = parsed.Select(p => p.Info.crdPrefix).Distinct().Count();

        // Each distinct theme stands for two candidate names, itself and its _rev twin; only those
        // that exist are counted.
        var meaningFiles = parsed.SelectMany(p => p.Places).Select(p => p.resFile).Distinct()
            .SelectMany(f => new[] { f, f + "_rev" }).Where(text.Exists).ToList();
        // Only files whose first line starts with 0 count, and that line is included: "0a", "",
        // "b" gives 2.
        int interpretations = meaningFiles.Select(Lines).Where(l => l[0].StartsWith('0')).Sum(l => l.Count(x => x.Length > 0));

        int words = text.Names.Sum(n => Word().Count(text.Load(n) ?? ""));

        return
        [
            ("categories", categories.Count),
            ("spreads", entries.Count),
            ("professional spreads", pro.Count),
            ("positions", positions),
            ("decks", decks),
            ("meaning files", meaningFiles.Count),
            ("interpretations", interpretations),
            ("text resources", text.Names.Count()),
            ("words", words),
        ];
    }

    public static void Kinds(Services services)
    {
        // A spread listed under several entries is printed once.
        foreach (var s in ContentCheck.Spreads(services, SpreadCatalogue.ResourceName).DistinctBy(s => s.Entry.DefinitionName))
        {
            Console.WriteLine(s.Entry.DefinitionName);
            foreach (var p in s.Definition.Places)
            {
                var kind = PositionKinds.Of(p.name);
                bool fits = kind.Fit.Contains(p.resFile);
                Console.WriteLine($"  {p.name,-30} {kind.Id,-15} {p.resFile,-18} {(fits ? "" : "UNFIT")}");
            }
        }
        Console.WriteLine();
        Console.WriteLine($"{"kind",-15} themes that fit (every other theme is unfit)");
        foreach (var k in PositionKinds.All) Console.WriteLine($"{k.Id,-15} {string.Join(", ", k.Fit)}");
    }

    /// <summary>
    /// Hyphens and apostrophes join a word only between letters or digits: "well-known" is one
    /// match, "a - b" two.
    /// </summary>
    [GeneratedRegex(@"[\p{L}\p{N}]+(?:[-’'][\p{L}\p{N}]+)*")]
    private static partial Regex Word();
}
