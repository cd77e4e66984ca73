namespace Tarot.Art;

/// <summary>The eleven painted decks: their prefixes, shown names, picture size and the names of the cards.</summary>
public static class Decks
{
    /// <summary>Width and height of every picture of every deck (tarot proportion 7:12).</summary>
    public const int Width = 420;
    public const int Height = 720;

    /// <summary>Number of faces in a deck; the back is asked for as card <see cref="Back"/>.</summary>
    public const int CardCount = 78;
    public const int Back = -1;

    private static readonly (string Prefix, string Name)[] All =
    {
        ("crd_nc2", "Классическая гравюра"),
        ("crd_nc3", "Модерн"),
        ("crd_nc7", "Звёздное небо"),
        ("crd_nc8", "Ясный свет"),
        ("crd_nc10", "Витраж"),
        ("crd_nc11", "Лубок"),
        ("crd_nc12", "Акварель"),
        ("crd_nc13", "Золотая ночь"),
        ("crd_nc14", "Северное сияние"),
        ("crd_nc21", "Алхимик"),
        ("crd_nc22", "Малахит"),
    };

    public static IReadOnlyList<string> Prefixes { get; } = All.Select(d => d.Prefix).ToArray();

    public static bool IsKnown(string prefix) => Array.FindIndex(All, d => d.Prefix == prefix) >= 0;

    public static int IndexOf(string prefix)
    {
        int i = Array.FindIndex(All, d => d.Prefix == prefix);
        if (i < 0) throw new ArgumentException($"unknown deck prefix '{prefix}'", nameof(prefix));
        return i;
    }

    public static string DisplayName(string prefix) => All[IndexOf(prefix)].Name;

    public static (int Width, int Height) CardSize(string prefix)
    {
        IndexOf(prefix);
        return (Width, Height);
    }

    /// <summary>
    /// Splits a sprite name into deck prefix and card ("crd_nc7_back" -> back, "crd_nc7_12" -> 12).
    /// Only decimal numbers 0..77 without leading zeros are faces.
    /// </summary>
    public static bool TryParseSpriteName(string name, out string prefix, out int card)
    {
        prefix = "";
        card = 0;
        int us = name.LastIndexOf('_');
        if (us <= 0 || us == name.Length - 1) return false;
        string p = name[..us];
        string tail = name[(us + 1)..];
        if (!IsKnown(p)) return false;
        if (tail == "back")
        {
            prefix = p;
            card = Back;
            return true;
        }
        if (tail.Length > 2 || (tail.Length > 1 && tail[0] == '0')) return false;
        foreach (char ch in tail) if (ch < '0' || ch > '9') return false;
        int n = int.Parse(tail, System.Globalization.CultureInfo.InvariantCulture);
        if (n >= CardCount) return false;
        prefix = p;
        card = n;
        return true;
    }

    public static readonly string[] MajorNames =
    {
        "Шут", "Маг", "Верховная Жрица", "Императрица", "Император", "Иерофант", "Влюблённые",
        "Колесница", "Сила", "Отшельник", "Колесо Фортуны", "Справедливость", "Повешенный", "Смерть",
        "Умеренность", "Дьявол", "Башня", "Звезда", "Луна", "Солнце", "Суд", "Мир",
    };

    public static readonly string[] RankNames =
    {
        "Туз", "Двойка", "Тройка", "Четвёрка", "Пятёрка", "Шестёрка", "Семёрка", "Восьмёрка", "Девятка",
        "Десятка", "Паж", "Рыцарь", "Королева", "Король",
    };

    /// <summary>Suit names in the genitive, in lower case as they follow the rank ("Тройка кубков").</summary>
    public static readonly string[] SuitGenitive = { "жезлов", "кубков", "мечей", "пентаклей" };

    public static bool IsMajor(int card) => card >= 0 && card < 22;

    public static Suit SuitOf(int card) => (Suit)((card - 22) / 14);

    /// <summary>0 = ace .. 9 = ten, 10 page, 11 knight, 12 queen, 13 king.</summary>
    public static int RankOf(int card) => (card - 22) % 14;

    public static string CardName(int card)
    {
        if (card < 0 || card >= CardCount) throw new ArgumentOutOfRangeException(nameof(card));
        if (IsMajor(card)) return MajorNames[card];
        return RankNames[RankOf(card)] + " " + SuitGenitive[(int)SuitOf(card)];
    }

    public static string Roman(int n)
    {
        if (n == 0) return "0";
        var sb = new System.Text.StringBuilder();
        (int V, string S)[] map = { (10, "X"), (9, "IX"), (5, "V"), (4, "IV"), (1, "I") };
        foreach (var (v, s) in map)
            while (n >= v) { sb.Append(s); n -= v; }
        return sb.ToString();
    }
}

public enum Suit { Wands, Cups, Swords, Pentacles }
