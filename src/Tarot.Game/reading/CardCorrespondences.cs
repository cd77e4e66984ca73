using System.Globalization;

namespace Tarot.Game.Reading;

/// <summary>
/// What each card corresponds to in the common modern tradition: its element, its astrological sign or planet
/// (the decans for the numbered cards of the suits, the modes of the signs for the court), and its number. The
/// numbering of the cards is the same in every deck, so one table serves them all.
/// </summary>
public static class CardCorrespondences
{
    public sealed record Entry(string Element, string? Astrology, int? Number);

    private static readonly (string Element, string Astrology)[] Majors =
    [
        ("Воздух", "Уран"), ("Воздух", "Меркурий"), ("Вода", "Луна"), ("Земля", "Венера"), ("Огонь", "Овен"),
        ("Земля", "Телец"), ("Воздух", "Близнецы"), ("Вода", "Рак"), ("Огонь", "Лев"), ("Земля", "Дева"),
        ("Огонь", "Юпитер"), ("Воздух", "Весы"), ("Вода", "Нептун"), ("Вода", "Скорпион"), ("Огонь", "Стрелец"),
        ("Земля", "Козерог"), ("Огонь", "Марс"), ("Воздух", "Водолей"), ("Вода", "Рыбы"), ("Огонь", "Солнце"),
        ("Огонь", "Плутон"), ("Земля", "Сатурн"),
    ];

    private static readonly string[] SuitElements = ["Огонь", "Вода", "Воздух", "Земля"];

    // Twos to tens of each suit: the planet in the decan of the suit's three signs.
    private static readonly string[][] Decans =
    [
        ["Марс в Овне", "Солнце в Овне", "Венера в Овне", "Сатурн во Льве", "Юпитер во Льве", "Марс во Льве", "Меркурий в Стрельце", "Луна в Стрельце", "Сатурн в Стрельце"],
        ["Венера в Раке", "Меркурий в Раке", "Луна в Раке", "Марс в Скорпионе", "Солнце в Скорпионе", "Венера в Скорпионе", "Сатурн в Рыбах", "Юпитер в Рыбах", "Марс в Рыбах"],
        ["Луна в Весах", "Сатурн в Весах", "Юпитер в Весах", "Венера в Водолее", "Меркурий в Водолее", "Луна в Водолее", "Юпитер в Близнецах", "Марс в Близнецах", "Солнце в Близнецах"],
        ["Юпитер в Козероге", "Марс в Козероге", "Солнце в Козероге", "Меркурий в Тельце", "Луна в Тельце", "Сатурн в Тельце", "Солнце в Деве", "Венера в Деве", "Меркурий в Деве"],
    ];

    // Knights the mutable sign of the suit's element, queens the cardinal one, kings the fixed one; pages none.
    private static readonly string[][] Courts =
    [
        ["Стрелец", "Овен", "Лев"],
        ["Рыбы", "Рак", "Скорпион"],
        ["Близнецы", "Весы", "Водолей"],
        ["Дева", "Козерог", "Телец"],
    ];

    public static Entry? For(int card)
    {
        if (card < 0 || card >= 78) return null;
        if (card < 22) return new Entry(Majors[card].Element, Majors[card].Astrology, card);
        int suit = (card - 22) / 14, rank = (card - 22) % 14; // 0 ace .. 9 ten, 10 page .. 13 king
        string element = SuitElements[suit];
        return rank switch
        {
            0 => new Entry(element, null, 1),
            <= 9 => new Entry(element, Decans[suit][rank - 1], rank + 1),
            10 => new Entry(element, null, 11),
            _ => new Entry(element, Courts[suit][rank - 11], rank + 1),
        };
    }

    /// <summary>One line for a card: "Огонь · Марс в Овне · число 2"; empty for a number outside the deck.</summary>
    public static string Line(int card)
    {
        var e = For(card);
        if (e == null) return "";
        var parts = new List<string> { e.Element };
        if (e.Astrology != null) parts.Add(e.Astrology);
        if (e.Number != null) parts.Add("число " + e.Number.Value.ToString(CultureInfo.InvariantCulture));
        return string.Join(" · ", parts);
    }
}
