namespace Tarot.Game.App;

/// <summary>
/// The spread catalogue "ftlist": category lines "$CATEGORY=name" followed by their entry lines
/// "display name;description;definition name".
/// </summary>
public static class SpreadCatalogue
{
    public const string ResourceName = "ftlist";
    public const string CategoryMark = "$CATEGORY";

    public sealed record Entry(string DisplayName, string Description, string DefinitionName, int LineIndex);

    public sealed record Category(string Name, List<Entry> Entries);

    public static bool IsCategoryLine(string line) => line.StartsWith(CategoryMark, StringComparison.Ordinal);

    /// <summary>The text after the first "=" up to a second "=", or null when the line has no "=".</summary>
    public static string? CategoryName(string line)
    {
        var parts = line.Split('=');
        return parts.Length > 1 ? parts[1] : null;
    }

    /// <summary>The first three fields of an entry line; missing fields are empty.</summary>
    public static Entry ParseEntry(string line, int lineIndex)
    {
        var f = line.Split(';');
        return new Entry(f[0], f.Length > 1 ? f[1] : "", f.Length > 2 ? f[2] : "", lineIndex);
    }

    /// <summary>Groups the lines by category; entries before any category line fall into an unnamed one.</summary>
    public static List<Category> Read(IReadOnlyList<string> lines)
    {
        var result = new List<Category>();
        Category? current = null;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (IsCategoryLine(line))
            {
                current = new Category(CategoryName(line) ?? "", new List<Entry>());
                result.Add(current);
                continue;
            }
            if (line.Length == 0) continue;
            if (current == null)
            {
                current = new Category("", new List<Entry>());
                result.Add(current);
            }
            current.Entries.Add(ParseEntry(line, i));
        }
        return result;
    }

    /// <summary>The catalogue's entry lines in order (category lines left out).</summary>
    public static List<Entry> Entries(IReadOnlyList<string> lines) => Read(lines).SelectMany(c => c.Entries).ToList();
}
