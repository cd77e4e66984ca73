/*
 * Paints cards of the decks and checks the pixels: that pictures differ where they should, repeat
 * exactly, are opaque and not flat, and that only the backs survive a half turn. Pixels supplies
 * the measurements and one shared painter, and Pixels.Get keeps each painted picture so that
 * several tests can look at it without painting it again. Tests that need a fresh or unusual
 * painting call Paint directly. The numeric limits are thresholds on colour levels from 0 to 255,
 * so a change of drawing style can move a picture across them.
 */
using Tarot.Art;

namespace Tarot.Art.Tests;

public class DeckPainterTests
{
    /// <summary>
    /// Feeds the theories one case per deck, so a prefix added to Decks.Prefixes is tested without
    /// a change here.
    /// </summary>
    public static TheoryData<string> AllDecks()
    {
        var d = new TheoryData<string>();
        foreach (var p in Decks.Prefixes) d.Add(p);
        return d;
    }

    [Theory]
    [InlineData("crd_nc2")]
    [InlineData("crd_nc13")]
    public void EveryFaceOfADeckIsItsOwnPicture(string prefix)
    {
        var hashes = new string[Decks.CardCount + 1];
        // Slot i holds card i - 1, so slot 0 is the back. Each iteration writes only its own slot
        // and needs no lock, but the one painter is used from several threads at once.
        Parallel.For(0, hashes.Length, i => hashes[i] = Pixels.Hash(Pixels.Painter.Paint(prefix, i - 1)));
        var dupes = hashes.Select((h, i) => (h, card: i - 1)).GroupBy(x => x.h).Where(g => g.Count() > 1)
            .Select(g => string.Join(",", g.Select(x => x.card))).ToList();
        Assert.True(dupes.Count == 0, "identical pictures: " + string.Join("; ", dupes));
    }

    [Theory]
    [MemberData(nameof(AllDecks))]
    public void SpotCardsArePaintedTheSameEveryTimeAtTheDeckSize(string prefix)
    {
        // A second painter shows that the result does not depend on what the shared one has
        // painted before.
        var other = new DeckPainter();
        var (w, h) = Decks.CardSize(prefix);
        // The 7:12 proportion is checked in whole numbers, so no rounding can hide a size that is
        // off by a pixel.
        Assert.Equal(7 * h, 12 * w);
        foreach (int card in Pixels.SpotCards.Append(Decks.Back))
        {
            var a = Pixels.Get(prefix, card);
            var b = other.Paint(prefix, card);
            Assert.Equal((w, h), (a.Width, a.Height));
            Assert.Equal(w * h * 4, a.Rgba.Length);
            Assert.True(a.Rgba.AsSpan().SequenceEqual(b.Rgba), $"{prefix} card {card} differs between two paintings");
        }
    }

    [Theory]
    [MemberData(nameof(AllDecks))]
    public void BackLooksTheSameAfterAHalfTurnAndFacesDoNot(string prefix)
    {
        // the back is drawn symmetric: before the final settling only anti-aliasing may differ, so no patch of
        // the card differs from its half turn by more than a few levels once edges are averaged out
        var raw = Pixels.Painter.Paint(prefix, Decks.Back, settleBack: false);
        double rawBlock = Pixels.HalfTurnBlockDifference(raw);
        Assert.True(rawBlock < 20, $"{prefix} back as drawn is not symmetric (a patch differs by {rawBlock:F1})");

        // Get paints with the default settling, after which a channel may differ from its half
        // turn by one level at most.
        var back = Pixels.Get(prefix, Decks.Back);
        Assert.True(Pixels.HalfTurnDifference(back).Max <= 1, $"{prefix} back changes under a half turn");

        // a reversed card must read as reversed, so even the most regular faces are clearly asymmetric
        foreach (int card in new[] { 7, 21, 36, 45, 64, 77 })
        {
            // The mean is taken over four channels. Alpha adds nothing where the picture is
            // opaque, so a mean above 3 asks for more than 4 levels on average over red, green and
            // blue.
            var (_, mean) = Pixels.HalfTurnDifference(Pixels.Get(prefix, card));
            Assert.True(mean > 3, $"{prefix} card {card} is nearly symmetric under a half turn (mean difference {mean:F2})");
        }
    }

    [Theory]
    [MemberData(nameof(AllDecks))]
    public void NoPictureIsBlankAndTheEmblemWindowHoldsADrawing(string prefix)
    {
        foreach (int card in Pixels.SpotCards.Append(Decks.Back))
        {
            var p = Pixels.Get(prefix, card);
            // Alpha is the fourth byte of each pixel.
            int seeThrough = Enumerable.Range(0, p.Width * p.Height).Count(i => p.Rgba[i * 4 + 3] != 255);
            Assert.True(seeThrough == 0, $"{prefix} card {card} has {seeThrough} pixels that are not opaque");
            Assert.True(Pixels.LumaSpread(p, 0, 0, p.Width, p.Height) > 12, $"{prefix} card {card} is nearly flat");
            // the middle of the card, where the emblem is, is not one colour
            Assert.True(Pixels.LumaSpread(p, 110, 200, 310, 500) > 10, $"{prefix} card {card} has an empty middle");
        }
    }

    [Fact]
    public void FacesOfTheSameCardDifferBetweenDecks()
    {
        foreach (int card in new[] { 0, 36, Decks.Back })
        {
            var hashes = Decks.Prefixes.Select(p => Pixels.Hash(Pixels.Get(p, card))).ToList();
            Assert.Equal(hashes.Count, hashes.Distinct().Count());
        }
    }

    [Fact]
    public void EveryDeckLettersItsNamesWithFontsThatHaveTheGlyphs()
    {
        var fonts = new FontLibrary();
        // Every letter of the card names, and those used for numerals and aces. Both fonts of a
        // deck are held to the whole set, whichever part of it they letter.
        string letters = string.Concat(Enumerable.Range(0, Decks.CardCount).Select(Decks.CardName)) + "IVXLТУЗ";
        foreach (var prefix in Decks.Prefixes)
        {
            var style = DeckStyle.For(prefix);
            foreach (var file in new[] { style.TitleFont, style.NumeralFont })
            {
                using var face = new SkiaSharp.SKFont(fonts.Get(file));
                // Capitals are separate glyphs, so a deck with capital titles is checked on the
                // upper-case letters.
                var text = style.TitleCaps ? letters.ToUpperInvariant() : letters;
                var missing = text.Where(ch => ch != ' ' && !face.ContainsGlyph(ch)).Distinct().ToArray();
                Assert.True(missing.Length == 0, $"{prefix}: {file} lacks '{new string(missing)}'");
            }
        }
    }

    [Theory]
    [InlineData("crd_nc8")]
    [InlineData("crd_nc13")]
    public void EveryNumberedCardHasItsOwnSceneAtTheFoot(string prefix)
    {
        // the strip under the signs holds a little scene; no two numbered cards of a deck may share one
        static double StripDifference(CardPicture a, CardPicture b)
        {
            // Mean difference per colour channel over a strip of 300 x 75 pixels, which makes
            // 67,500 samples; alpha is left out.
            long sum = 0;
            int count = 0;
            for (int y = 515; y < 590; y++)
                for (int x = 60; x < 360; x++)
                    for (int k = 0; k < 3; k++, count++)
                        sum += Math.Abs(a.Rgba[(y * a.Width + x) * 4 + k] - b.Rgba[(y * b.Width + x) * 4 + k]);
            return sum / (double)count;
        }
        // Suits start at 22 and take 14 cards each, with the ace at rank 0. Ranks 1 to 9 are
        // therefore the two to the ten: 23 to 31 in the first suit, 65 to 73 in the last.
        var cards = Enumerable.Range(0, 4).SelectMany(suit => Enumerable.Range(1, 9).Select(rank => 22 + suit * 14 + rank)).ToArray();
        var pics = new CardPicture[cards.Length];
        Parallel.For(0, cards.Length, i => pics[i] = Pixels.Painter.Paint(prefix, cards[i]));
        // Starting j after i compares each of the 630 pairs of the 36 cards once.
        for (int i = 0; i < pics.Length; i++)
            for (int j = i + 1; j < pics.Length; j++)
            {
                double d = StripDifference(pics[i], pics[j]);
                Assert.True(d > 3, $"{prefix}: cards {cards[i]} and {cards[j]} have nearly the same scene at the foot ({d:F1})");
            }
    }

    [Fact]
    public void CardsOutsideTheDeckAreRefused()
    {
        // The numbers lie just outside the accepted range of -1 to 77. Assert.Throws wants the
        // exact type, so the unknown prefix must raise a plain ArgumentException and not the
        // out-of-range one derived from it.
        Assert.Throws<ArgumentOutOfRangeException>(() => Pixels.Painter.Paint("crd_nc2", 78));
        Assert.Throws<ArgumentOutOfRangeException>(() => Pixels.Painter.Paint("crd_nc2", -2));
        Assert.Throws<ArgumentException>(() => Pixels.Painter.Paint("crd_nc5", 1));
    }
}
