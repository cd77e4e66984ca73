using SkiaSharp;
using static Tarot.Art.Shapes;

namespace Tarot.Art;

/// <summary>The pip cards and the court cards in the 200 x 300 emblem box.</summary>
public sealed class Minors
{
    private readonly Ink _ink;

    public Minors(Ink ink) => _ink = ink;

    private void S(SKPath p, Tone t)
    {
        _ink.Shape(p, t);
        p.Dispose();
    }

    private void L(SKPath p, Tone t, float w)
    {
        _ink.Line(p, t, w);
        p.Dispose();
    }

    public void Draw(int card)
    {
        var suit = Decks.SuitOf(card);
        int rank = Decks.RankOf(card);
        if (rank == 0) Ace(suit);
        else if (rank < 10) Pips(suit, rank + 1);
        else Court(suit, rank);
    }

    private void Ace(Suit suit)
    {
        // a hand from a cloud offering the sign in a glory of light
        L(Rays(100, 140, 70, 96, 24), Tone.Accent, 1.6f);
        _ink.Circle(100, 140, 66, Tone.Light);
        SuitSign(_ink, suit, 100, 130, 150);
        S(Cloud(40, 236, 70), Tone.Light);
        using (var hand = new SKPath())
        {
            hand.MoveTo(50, 232);
            hand.QuadTo(74, 214, 92, 214);
            hand.LineTo(110, 212);
            hand.QuadTo(114, 220, 106, 224);
            hand.LineTo(78, 234);
            hand.Close();
            _ink.Shape(hand, Tone.Skin);
        }
        for (int i = 0; i < 3; i++) S(Leaf(70 + i * 30, 268 + (i % 2) * 8, 14, -90 - 20 + i * 20), Tone.Leaf);
    }

    /// <summary>Where n signs of a grid suit go, as fractions of the box.</summary>
    public static (float X, float Y)[] GridLayout(int n)
    {
        const float l = 0.3f, r = 0.7f, m = 0.5f;
        return n switch
        {
            2 => new[] { (m, 0.25f), (m, 0.72f) },
            3 => new[] { (m, 0.18f), (m, 0.48f), (m, 0.78f) },
            4 => new[] { (l, 0.25f), (r, 0.25f), (l, 0.72f), (r, 0.72f) },
            5 => new[] { (l, 0.2f), (r, 0.2f), (m, 0.48f), (l, 0.76f), (r, 0.76f) },
            6 => new[] { (l, 0.18f), (r, 0.18f), (l, 0.48f), (r, 0.48f), (l, 0.78f), (r, 0.78f) },
            7 => new[] { (l, 0.16f), (r, 0.16f), (m, 0.32f), (l, 0.5f), (r, 0.5f), (l, 0.82f), (r, 0.82f) },
            8 => new[] { (l, 0.14f), (r, 0.14f), (m, 0.3f), (l, 0.46f), (r, 0.46f), (m, 0.62f), (l, 0.84f), (r, 0.84f) },
            9 => new[] { (l, 0.13f), (r, 0.13f), (l, 0.36f), (r, 0.36f), (m, 0.5f), (l, 0.64f), (r, 0.64f), (l, 0.87f), (r, 0.87f) },
            10 => new[] { (l, 0.12f), (r, 0.12f), (m, 0.24f), (l, 0.36f), (r, 0.36f), (l, 0.64f), (r, 0.64f), (m, 0.76f), (l, 0.88f), (r, 0.88f) },
            _ => new[] { (m, 0.5f) },
        };
    }

    private void Pips(Suit suit, int n)
    {
        if (suit is Suit.Cups or Suit.Pentacles)
        {
            float size = n <= 3 ? 62 : n <= 6 ? 54 : 46;
            foreach (var (fx, fy) in GridLayout(n))
                SuitSign(_ink, suit, fx * 200, 20 + fy * 260, size);
            // a low sprig keeps the bottom of the picture from being empty
            for (int i = 0; i < 2; i++) S(Leaf(100, 290, 22, i == 0 ? -150 : -30), Tone.Leaf);
            return;
        }
        // wands and swords cross in pairs as in the old packs, in one row or two tiers
        if (n <= 5) Row(suit, n, 150, 200);
        else
        {
            int upper = (n + 1) / 2;
            Row(suit, upper, 84, 126);
            Row(suit, n - upper, 218, 126);
        }
        S(Leaf(100, 292, 22, -150), Tone.Leaf);
        S(Leaf(100, 292, 22, -30), Tone.Leaf);
    }

    /// <summary>k signs in a row: one upright, two crossed, three side by side, four as two crosses, five as two
    /// crosses round an upright one.</summary>
    private void Row(Suit suit, int k, float cy, float len)
    {
        var items = new List<(float X, float Angle)>();
        float cross = 22;
        switch (k)
        {
            case 1: items.Add((100, 0)); break;
            case 2: items.Add((100, -cross)); items.Add((100, cross)); break;
            case 3: items.Add((56, -6)); items.Add((100, 0)); items.Add((144, 6)); break;
            case 4:
                foreach (float x in new[] { 58f, 142f }) { items.Add((x, -cross)); items.Add((x, cross)); }
                break;
            default:
                foreach (float x in new[] { 46f, 154f }) { items.Add((x, -cross)); items.Add((x, cross)); }
                items.Add((100, 0));
                break;
        }
        var c = _ink.Canvas;
        foreach (var (x, angle) in items)
        {
            c.Save();
            c.Translate(x, cy);
            c.RotateDegrees(angle);
            SuitSign(_ink, suit, 0, 0, len);
            c.Restore();
        }
        // each crossing is tied, with a ribbon for wands and a small boss for swords
        foreach (var group in items.GroupBy(i => i.X).Where(g => g.Count() == 2))
        {
            if (suit == Suit.Wands) S(Rose(group.Key, cy, len * 0.05f), Tone.Accent);
            else _ink.Circle(group.Key, cy, len * 0.03f, Tone.Accent);
        }
    }

    private void Court(Suit suit, int rank)
    {
        var c = _ink.Canvas;
        // the rank's emblem above a large sign of the suit, on a low pedestal
        S(Poly(40, 300, 56, 262, 144, 262, 160, 300), Tone.Second);
        S(Rect(52, 256, 96, 10), Tone.Metal);
        switch (rank)
        {
            case 10: // page: the young messenger's feathered cap
            {
                using var cap = new SKPath();
                cap.MoveTo(48, 96);
                cap.CubicTo(52, 48, 148, 48, 152, 96);
                cap.QuadTo(100, 108, 48, 96);
                cap.Close();
                _ink.Shape(cap, Tone.Main);
                S(RoundRect(44, 90, 112, 14, 7), Tone.Accent);
                using var feather = new SKPath();
                feather.MoveTo(130, 84);
                feather.CubicTo(170, 60, 184, 30, 176, 10);
                feather.CubicTo(160, 34, 138, 56, 124, 80);
                feather.Close();
                _ink.Shape(feather, Tone.Light);
                L(Open(128, 80, 174, 14), Tone.Accent, 1.2f);
                break;
            }
            case 11: // knight: the horse's head of a chess knight
            {
                using var horse = new SKPath();
                horse.MoveTo(64, 118);
                horse.LineTo(72, 72);
                horse.CubicTo(76, 40, 100, 22, 112, 22);
                horse.LineTo(118, 8);
                horse.LineTo(124, 24);
                horse.CubicTo(146, 34, 160, 62, 164, 84);
                horse.LineTo(150, 94);
                horse.LineTo(124, 76);
                horse.CubicTo(116, 90, 132, 104, 138, 118);
                horse.Close();
                _ink.Shape(horse, Tone.Light);
                S(Circle(124, 44, 3.5f), Tone.Dark);
                L(Open(84, 40, 74, 96), Tone.Accent, 4);
                S(RoundRect(56, 114, 88, 12, 5), Tone.Metal);
                break;
            }
            case 12: // queen: a rounded crown with pearls and a veil
            {
                using var veil = Poly(52, 120, 62, 76, 138, 76, 148, 120);
                _ink.Shape(veil, Tone.Sky);
                S(Crown(100, 110, 96, 60, 5), Tone.Metal);
                for (int i = 0; i < 5; i++) S(Circle(100 - 38.4f + i * 19.2f, 54, 5), Tone.Light);
                S(RoundRect(50, 100, 100, 14, 6), Tone.Accent);
                for (int i = 0; i < 4; i++) S(Oval(68 + i * 21, 107, 4, 4), Tone.Light);
                break;
            }
            default: // king: a closed crown with arches and a cross on an orb
            {
                using var crown = new SKPath();
                crown.MoveTo(46, 118);
                crown.LineTo(40, 62);
                crown.LineTo(66, 84);
                crown.LineTo(84, 46);
                crown.LineTo(100, 78);
                crown.LineTo(116, 46);
                crown.LineTo(134, 84);
                crown.LineTo(160, 62);
                crown.LineTo(154, 118);
                crown.Close();
                _ink.Shape(crown, Tone.Metal);
                S(RoundRect(42, 106, 116, 16, 4), Tone.Accent);
                for (int i = 0; i < 3; i++) S(Star(66 + i * 34, 114, 5, 2.2f, 4, 0), Tone.Light);
                _ink.Circle(100, 34, 9, Tone.Metal);
                L(Open(100, 25, 100, 6), Tone.Metal, 3);
                L(Open(92, 13, 108, 13), Tone.Metal, 3);
                break;
            }
        }
        // the suit's sign, large, held in a ring of leaves
        for (int i = 0; i < 14; i++)
        {
            double a = (100 + i * 340.0 / 13) * Math.PI / 180;
            float x = 100 + (float)Math.Cos(a) * 62, y = 190 + (float)Math.Sin(a) * 62;
            S(Leaf(x, y, 13, (float)(a * 180 / Math.PI) + 100, 0.4f), Tone.Leaf);
        }
        c.Save();
        SuitSign(_ink, suit, 100, 190, suit is Suit.Wands or Suit.Swords ? 118 : 86, suit is Suit.Wands or Suit.Swords ? 30 : 0);
        c.Restore();
    }
}
