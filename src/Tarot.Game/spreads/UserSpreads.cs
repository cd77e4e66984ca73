using System.Globalization;
using System.Numerics;
using System.Text;
using Tarot.Engine.Platform;
using Tarot.Game.App;
using Tarot.Game.Journal;

namespace Tarot.Game.Spreads;

/// <summary>A spread the user made: its title, description, deck, reversal rule and positions.</summary>
public sealed class UserSpread
{
    public sealed class Position
    {
        public Vector2 Pos;
        public string Name = "";
        public string Theme = "m_general";
    }

    /// <summary>The file's number ("spreads/my_N.txt"); −1 for a spread not saved yet.</summary>
    public int Number = -1;
    public string Title = "";
    public string Description = "";
    public string Deck = "crd_nc2";
    public bool Reversals = true;
    public List<Position> Positions = new();

    public string ResourceName => UserSpreads.ResourceName(Number);

    /// <summary>The spread in the packaged definition format, line for line.</summary>
    public string ToText()
    {
        var deck = JournalDecks.Find(Deck);
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("title:").Append(Title).Append('\n');
        sb.Append("deck:").Append(Deck).Append(';').Append(Description).Append(';').Append(deck?.Name ?? "").Append('\n');
        sb.Append("count:78\n");
        sb.Append("inverse:").Append(Reversals ? "yes" : "no").Append('\n');
        sb.Append("names:").Append(deck?.NameFile ?? "cn_" + Deck).Append('\n');
        sb.Append("mbk:").Append(deck?.MbkFile ?? "mbk_" + Deck).Append('\n');
        sb.Append("places:");
        foreach (var p in Positions)
            sb.Append('\n').Append("p:").Append(((int)MathF.Round(p.Pos.X)).ToString(c)).Append(',').Append(((int)MathF.Round(p.Pos.Y)).ToString(c))
                .Append(';').Append(p.Name).Append(';').Append(p.Theme);
        return sb.ToString();
    }

    /// <summary>A spread read back from its definition text; null when the text is not one.</summary>
    public static UserSpread? FromText(int number, string text)
    {
        var lines = text.Replace("\r", "").Split('\n');
        if (lines.Length < 7) return null;
        string Data(int i) => SpreadDefinition.Data(lines[i]);
        var deck = Data(1).Split(';');
        var s = new UserSpread
        {
            Number = number,
            Title = Data(0),
            Deck = deck[0],
            Description = deck.Length > 1 ? deck[1] : "",
            Reversals = Data(3) == "yes",
        };
        for (int i = 7; i < lines.Length; i++)
        {
            var f = Data(i).Split(';');
            var xy = f[0].Split(',');
            if (f.Length < 3 || xy.Length != 2 ||
                !int.TryParse(xy[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x) ||
                !int.TryParse(xy[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y))
                return null;
            s.Positions.Add(new Position { Pos = new Vector2(x, y), Name = f[1], Theme = f[2] });
        }
        return s;
    }

    /// <summary>Everything that keeps the spread from being saved or laid, in the user's words; empty when it is sound.</summary>
    public List<string> Faults()
    {
        var faults = new List<string>();
        static bool Clean(string s) => s.IndexOfAny([':', ';', '\n', '\r', '@', '<']) < 0 && !s.Any(char.IsControl);
        if (Title.Trim().Length == 0) faults.Add("Дайте раскладу название.");
        else if (Title.Length > UserSpreads.TitleLimit) faults.Add($"Название длиннее {UserSpreads.TitleLimit} знаков.");
        if (!Clean(Title) || !Clean(Description)) faults.Add("В названии и описании нельзя использовать знаки : ; @ < и переносы строк.");
        if (Description.Length > UserSpreads.DescriptionLimit) faults.Add($"Описание длиннее {UserSpreads.DescriptionLimit} знаков.");
        if (JournalDecks.Find(Deck) == null) faults.Add("Выберите колоду.");
        if (Positions.Count == 0) faults.Add("Добавьте хотя бы одно место для карты.");
        if (Positions.Count > UserSpreads.MaxPositions) faults.Add($"Мест больше {UserSpreads.MaxPositions}.");
        for (int i = 0; i < Positions.Count; i++)
        {
            var p = Positions[i];
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (p.Name.Trim().Length == 0) faults.Add($"У места {n} нет названия.");
            else if (p.Name.Length > UserSpreads.NameLimit) faults.Add($"Название места {n} длиннее {UserSpreads.NameLimit} знаков.");
            if (!Clean(p.Name)) faults.Add($"В названии места {n} есть запрещённые знаки.");
            if (!PositionKinds.Themes.ContainsKey(p.Theme)) faults.Add($"У места {n} нет темы толкования.");
        }
        if (Positions.Select(p => p.Name.Trim()).Where(n => n.Length > 0).GroupBy(n => n, StringComparer.OrdinalIgnoreCase).Any(g => g.Count() > 1))
            faults.Add("Два места называются одинаково.");
        var places = Positions.Select((p, i) => (p.Pos, (i + 1).ToString(CultureInfo.InvariantCulture))).ToList();
        // the packaged spreads' layout rules, worded for the user
        foreach (var (pos, t) in places)
            if (SpreadRules.OffTable(pos)) faults.Add($"Место {t} выходит за край стола.");
        for (int i = 0; i < places.Count; i++)
            for (int j = i + 1; j < places.Count; j++)
                if (SpreadRules.TooClose(places[i].Pos, places[j].Pos))
                    faults.Add($"Места {places[i].Item2} и {places[j].Item2} слишком сильно накрывают друг друга.");
        return faults;
    }
}

/// <summary>
/// The user's spreads in the data folder ("spreads/my_N.txt", in the packaged definition format), made known to
/// the application as text resources "my_N" and listed first in the catalogue under "Мои расклады". A file that is
/// not a sound spread (edited by hand, cut short) is skipped with a log line and named in the editor.
/// </summary>
public static class UserSpreads
{
    public const string Folder = "spreads";
    public const string RemovedFolder = "spreads/removed";
    public const string Category = "Мои расклады";
    public const string NewEntry = "my_new";
    public const string NewEntryTitle = "+ Создать свой расклад";
    public const int TitleLimit = 60, DescriptionLimit = 300, NameLimit = 40, MaxPositions = 20;
    private const long MaxFileBytes = 64 * 1024;

    public static string ResourceName(int number) => "my_" + number.ToString(CultureInfo.InvariantCulture);

    public static bool IsUserSpread(string resource) => resource.StartsWith("my_", StringComparison.Ordinal) && resource != NewEntry;

    /// <summary>The spreads listed in the catalogue, in the order they were made.</summary>
    public static List<UserSpread> Listed { get; private set; } = new();

    /// <summary>The files that were skipped at the last load, with why.</summary>
    public static List<string> Skipped { get; private set; } = new();

    private static string PathOf(DataFolder data, string folder, int n) => data.PathOf(folder + "/my_" + n.ToString(CultureInfo.InvariantCulture) + ".txt");

    /// <summary>Reads every user spread and makes it a text resource; removed ones stay readable for their readings.</summary>
    public static void Load(Services services)
    {
        var listed = new List<UserSpread>();
        var skipped = new List<string>();
        foreach (var (folder, list) in new[] { (Folder, true), (RemovedFolder, false) })
        {
            foreach (var n in Numbers(services.Data.PathOf(folder)))
            {
                var path = PathOf(services.Data, folder, n);
                var name = Path.GetFileName(path);
                try
                {
                    if (new FileInfo(path).Length > MaxFileBytes) { Skip(services, skipped, name, "файл слишком большой"); continue; }
                    var text = DataFolder.ReadAllText(path);
                    var spread = UserSpread.FromText(n, text);
                    var faults = spread?.Faults() ?? ["это не описание расклада"];
                    if (faults.Count > 0) { Skip(services, skipped, name, faults[0]); continue; }
                    services.Text.Add(ResourceName(n), spread!.ToText());
                    if (list) listed.Add(spread);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Skip(services, skipped, name, e.Message);
                }
            }
        }
        Listed = listed;
        Skipped = skipped;
    }

    private static void Skip(Services services, List<string> skipped, string name, string why)
    {
        skipped.Add(name + ": " + why);
        services.Log.Error("user spread " + name + " skipped: " + why);
    }

    private static List<int> Numbers(string dir) => JournalStore.NumbersIn(dir, "my_", ".txt");

    /// <summary>The catalogue with "Мои расклады" first: the entry that makes a new spread, then the user's spreads.</summary>
    public static string Catalogue(string packaged)
    {
        var sb = new StringBuilder();
        sb.Append(SpreadCatalogue.CategoryMark).Append('=').Append(Category).Append('\n');
        sb.Append(NewEntryTitle).Append(";Разложите места карт на столе, назовите их и выберите, о чём говорит каждое.;").Append(NewEntry).Append('\n');
        foreach (var s in Listed)
            sb.Append(s.Title).Append(';').Append(s.Description.Length > 0 ? s.Description : "Ваш расклад.").Append(';').Append(s.ResourceName).Append('\n');
        return sb + packaged;
    }

    /// <summary>Writes a spread (a new one gets the next number) and makes it known at once.</summary>
    public static void Save(Services services, UserSpread s)
    {
        var faults = s.Faults();
        if (faults.Count > 0) throw new InvalidOperationException(faults[0]);
        var data = services.Data;
        if (s.Number < 0)
        {
            var used = Numbers(data.PathOf(Folder)).Concat(Numbers(data.PathOf(RemovedFolder)));
            s.Number = used.DefaultIfEmpty(-1).Max() + 1;
        }
        data.CreateFolder(Folder);
        DataFolder.WriteAllTextAtomic(PathOf(data, Folder, s.Number), s.ToText());
        services.Text.Add(s.ResourceName, s.ToText());
        Listed = Listed.Where(x => x.Number != s.Number).Append(s).OrderBy(x => x.Number).ToList();
    }

    /// <summary>
    /// Deletes a spread. One that readings in the history or the journal still use is only taken off the list (kept in
    /// "spreads/removed" so those readings still replay); returns true when the file itself went.
    /// </summary>
    public static bool Delete(Services services, UserSpread s)
    {
        var data = services.Data;
        var path = PathOf(data, Folder, s.Number);
        Listed = Listed.Where(x => x.Number != s.Number).ToList();
        bool used = JournalStore.Load(services).Any(e => e.SpreadName == s.ResourceName);
        if (!File.Exists(path)) return false;
        if (used)
        {
            data.CreateFolder(RemovedFolder);
            File.Move(path, PathOf(data, RemovedFolder, s.Number), overwrite: true);
            return false;
        }
        File.Delete(path);
        return true;
    }
}
