/*
 * Pins down the fixed facts about the decks: their order and names, the numbering of the cards,
 * the sprite names that are understood and the Roman numerals. The expected values are written out
 * by hand, so a change to the tables in Decks has to be repeated here.
 */
using Tarot.Art;

namespace Tarot.Art.Tests;

public class DecksTests
{
    [Fact]
    public void TheElevenDecksComeInTheirOrderWithTheirNames()
    {
        Assert.Equal(new[] { "crd_nc2", "crd_nc3", "crd_nc7", "crd_nc8", "crd_nc10", "crd_nc11", "crd_nc12", "crd_nc13", "crd_nc14", "crd_nc21", "crd_nc22" }, Decks.Prefixes);
        Assert.Equal("Звёздное небо", Decks.DisplayName("crd_nc7"));
        Assert.Equal("Малахит", Decks.DisplayName("crd_nc22"));
        Assert.Throws<ArgumentException>(() => Decks.DisplayName("crd_nc1"));
    }

    /// <summary>
    /// After the trumps 0 to 21, a suit card is 22 + 14 * suit + rank, counting both from 0: 38 =
    /// 22 + 14 + 2 is the three of the second suit.
    /// </summary>
    [Theory]
    [InlineData(0, "Шут")]
    [InlineData(10, "Колесо Фортуны")]
    [InlineData(21, "Мир")]
    [InlineData(22, "Туз жезлов")]
    [InlineData(38, "Тройка кубков")]
    [InlineData(49, "Король кубков")]
    [InlineData(50, "Туз мечей")]
    [InlineData(60, "Паж мечей")]
    [InlineData(75, "Рыцарь пентаклей")]
    [InlineData(77, "Король пентаклей")]
    public void CardNames(int card, string name) => Assert.Equal(name, Decks.CardName(card));

    /// <summary>
    /// A null prefix marks a name that must be refused, and its card number is then not compared.
    /// </summary>
    [Theory]
    [InlineData("crd_nc7_back", "crd_nc7", -1)]
    [InlineData("crd_nc7_0", "crd_nc7", 0)]
    [InlineData("crd_nc22_77", "crd_nc22", 77)]
    [InlineData("crd_nc10_9", "crd_nc10", 9)]
    [InlineData("crd_nc7_78", null, 0)]
    [InlineData("crd_nc7_07", null, 0)]
    [InlineData("crd_nc7_-1", null, 0)]
    [InlineData("crd_nc7_", null, 0)]
    [InlineData("crd_nc7", null, 0)]
    [InlineData("crd_nc9_1", null, 0)]
    [InlineData("crd_nc7_Back", null, 0)]
    [InlineData("crd_nc7_1a", null, 0)]
    [InlineData("mm_play_button", null, 0)]
    public void SpriteNames(string name, string? prefix, int card)
    {
        bool ok = Decks.TryParseSpriteName(name, out var p, out var c);
        Assert.Equal(prefix != null, ok);
        if (ok) Assert.Equal((prefix, card), (p, c));
    }

    [Theory]
    [InlineData(1, "I")]
    [InlineData(4, "IV")]
    [InlineData(9, "IX")]
    [InlineData(14, "XIV")]
    [InlineData(19, "XIX")]
    [InlineData(21, "XXI")]
    public void RomanNumerals(int n, string roman) => Assert.Equal(roman, Decks.Roman(n));
}
