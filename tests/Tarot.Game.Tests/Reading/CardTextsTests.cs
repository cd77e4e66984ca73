/*
 * Checks how a card's name and its interpretation are picked out of text resources in several
 * layouts. Each test registers small texts in a started app and calls CardTexts with a card
 * number, a place, the reversed flag and an index array. That array is shared state between calls:
 * -1 means nothing has been drawn for the place, and a drawn line's index is written back so later
 * calls repeat it.
 */
using Tarot.Engine.Platform;
using Tarot.Game.App;
using Tarot.Game.Reading;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.Reading;

public class CardTextsTests
{
    private static List<MainController.CardPlace> Places(params string[] files) =>
        files.Select(f => new MainController.CardPlace { resFile = f, name = f }).ToList();

    /// <summary>
    /// Builds 14 lines for cards 0 to 11, with the number glued to the text. Card 5 has three
    /// lines, at indexes 5 to 7, so later cards sit two lines below their number.
    /// </summary>
    private static string Variant()
    {
        var lines = new List<string>();
        for (int card = 0; card < 12; card++)
        {
            int n = card == 5 ? 3 : 1;
            for (int v = 0; v < n; v++) lines.Add($"{card}Карта {card}, вариант {v}.");
        }
        return string.Join("\n", lines);
    }

    [Fact]
    public void Variant_lines_lose_their_number_prefix_by_its_width()
    {
        using var app = TestApp.Start(open: false);
        app.Services.Text.Add("m_t", Variant());
        var idx = new[] { -1, -1 };
        var places = Places("m_t", "m_t");
        // "9" is one character wide and "10" two, so cutting a fixed width would damage one of
        // these texts.
        Assert.Equal("Карта 9, вариант 0.", CardTexts.Interpretation(9, 0, false, places, idx, new SeededRandom(1)));
        Assert.Equal("Карта 10, вариант 0.", CardTexts.Interpretation(10, 1, false, places, idx, new SeededRandom(1)));
        Assert.Equal(new[] { 9 + 2, 10 + 2 }, idx); // card 5 has three lines, so card 9 is on line 11
    }

    [Fact]
    public void Card_zero_and_a_stored_index_of_zero_read_their_own_lines()
    {
        using var app = TestApp.Start(open: false);
        app.Services.Text.Add("m_t", Variant());
        Assert.Equal(app.Services.Text.Load("cn_crd_nc2")!.Split('\n')[0], CardTexts.CardName("cn_crd_nc2", 0));
        Assert.NotEqual(CardTexts.None, CardTexts.CardName("cn_crd_nc2", 0));
        // A stored 0 is a real line index and must not be taken for "not drawn", which is -1.
        Assert.Equal("Карта 0, вариант 0.", CardTexts.Interpretation(0, 0, false, Places("m_t"), [0], new SeededRandom(3)));
        var drawn = new[] { -1 };
        Assert.Equal("Карта 0, вариант 0.", CardTexts.Interpretation(0, 0, false, Places("m_t"), drawn, new SeededRandom(3)));
        Assert.Equal(0, drawn[0]);
    }

    [Fact]
    public void A_position_keeps_the_alternative_it_drew_and_a_stored_index_is_used_as_is()
    {
        using var app = TestApp.Start(open: false);
        app.Services.Text.Add("m_t", Variant());
        var places = Places("m_t");
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 30; seed++)
        {
            var idx = new[] { -1 };
            var first = CardTexts.Interpretation(5, 0, false, places, idx, new SeededRandom(seed));
            Assert.InRange(idx[0], 5, 7);
            // A different seed must not matter now, because the first call has stored its choice
            // in the array.
            Assert.Equal(first, CardTexts.Interpretation(5, 0, false, places, idx, new SeededRandom(seed + 100)));
            seen.Add(first);
        }
        // Thirty seeds have to reach all three alternatives, so a draw stuck on one line would
        // fail here.
        Assert.Equal(3, seen.Count);
        Assert.Equal("Карта 5, вариант 2.", CardTexts.Interpretation(5, 0, false, places, [7], new SeededRandom(0)));
    }

    [Theory]
    [InlineData(2)] // card 2's line
    [InlineData(40)] // past the end of the file
    public void A_stored_index_that_is_not_one_of_the_cards_lines_falls_back_to_its_first_line(int stored)
    {
        using var app = TestApp.Start(open: false);
        app.Services.Text.Add("m_t", Variant());
        var idx = new[] { stored };
        for (int seed = 0; seed < 5; seed++)
            Assert.Equal("Карта 5, вариант 0.", CardTexts.Interpretation(5, 0, false, Places("m_t"), idx, new SeededRandom(seed)));
        // The bad index is replaced by card 5's first line, so later calls find a valid one.
        Assert.Equal(5, idx[0]);
    }

    [Fact]
    public void Reversed_cards_read_the_rev_file_and_the_other_layouts_are_recognised()
    {
        using var app = TestApp.Start(open: false);
        app.Services.Text.Add("m_t", Variant());
        app.Services.Text.Add("m_t_rev", "0Перевёрнутый шут.\n1Перевёрнутый маг.");
        app.Services.Text.Add("m_entries", "Первая\nкарта@\nВторая@Третья");
        app.Services.Text.Add("m_lines", "Одна\nДве\nТри@не запись");
        var idx = new[] { -1, -1, -1 };
        var places = Places("m_t", "m_entries", "m_lines");
        Assert.Equal("Перевёрнутый маг.", CardTexts.Interpretation(1, 0, true, places, idx, new SeededRandom(0)));
        // Uses a fresh array because the reversed reading has already stored an index for place 0.
        Assert.Equal("Карта 1, вариант 0.", CardTexts.Interpretation(1, 0, false, places, [-1, -1, -1], new SeededRandom(0)));
        // Entries here are split at "@", so entry 1 keeps the line break that precedes it.
        Assert.Equal("\nВторая", CardTexts.Interpretation(1, 1, false, places, idx, new SeededRandom(0)));
        Assert.Equal("Три@не запись", CardTexts.Interpretation(2, 2, false, places, idx, new SeededRandom(0)));
        // Place 1 has no numbered alternatives, so nothing is stored for it.
        Assert.Equal(-1, idx[1]);
    }

    [Fact]
    public void Missing_texts_read_none()
    {
        using var app = TestApp.Start(open: false);
        Assert.Equal("none", CardTexts.CardName("cn_missing", 3));
        Assert.Equal("none", CardTexts.Interpretation(3, 0, false, Places("m_missing"), [-1], new SeededRandom(0)));
        app.Services.Text.Add("cn_t", "Шут\nМаг\r");
        // Lines are split at the line feed alone, so a carriage return stays in the name.
        Assert.Equal("Маг\r", CardTexts.CardName("cn_t", 1));
    }
}
