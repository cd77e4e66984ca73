/*
 * Paints one minor card, an ace, a pip card or a court card, onto the canvas of the ink it was
 * built with. Draw turns the card number into a suit and rank and passes control to Ace, Pips or
 * Court. All three work from back to front, scenery first and then hands, figures and suit signs,
 * so the order of calls decides what covers what. Court figures share one pattern: a Person gets
 * its pose, Draw returns the body points, and headgear and held signs are placed from those points
 * or from fixed spots near them. The ink is the only state kept between calls.
 */
using SkiaSharp;
using static Tarot.Art.Shapes;

namespace Tarot.Art;

/// <summary>The pip cards and the court cards in the 200 x 300 emblem box.</summary>
public sealed class Minors
{
    /// <summary>
    /// Borrowed from the caller and not disposed here. Scenery, vignettes and figures are handed
    /// this same object, so they all paint on one canvas in one style.
    /// </summary>
    private readonly Ink _ink;

    public Minors(Ink ink) => _ink = ink;

    /// <summary>
    /// Fills a path and then disposes it, which lets callers build the path inside the call. The
    /// path must not be used afterwards; where one is needed twice, as the throne back is, the code
    /// calls the ink directly inside a using.
    /// </summary>
    private void S(SKPath p, Tone t)
    {
        _ink.Shape(p, t);
        p.Dispose();
    }

    /// <summary>
    /// The stroked counterpart of S, with the same ownership rule: the path is gone once this
    /// returns. The last argument is the stroke width.
    /// </summary>
    private void L(SKPath p, Tone t, float w)
    {
        _ink.Line(p, t, w);
        p.Dispose();
    }

    /// <summary>
    /// Rank 0 is the ace. Ranks 1 to 9 become counts of 2 to 10 by adding one, so rank 6 gives
    /// seven signs. Ranks from 10 up are court cards, and Court keeps the rank as it is.
    /// </summary>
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
        var sc = new Scenery(_ink);
        // a little country below, the gift held out of a cloud in a glory of light
        sc.Sky(262, Mood.Day);
        sc.Land(262, 274, Tone.Sky, Tone.Leaf, (uint)suit + 60, peaks: true);
        sc.Glory(100, 132, 110, 28, Tone.Accent);
        sc.Halo(100, 132, 80, Tone.Light, 200);
        // Wands and swords are gripped by a closed fist, cups and pentacles rest on an open palm.
        // This one flag picks the wrist point, the hand and the order in which hand and sign are
        // drawn.
        bool upright = suit is Suit.Wands or Suit.Swords;
        var wrist = upright ? new SKPoint(84, 196) : new SKPoint(80, 210);
        // the sleeve reaching out of the cloud
        using (var sleeve = Person.Limb(new SKPoint(34, 222), new SKPoint(58, 212), wrist, 20, 16, 13)) _ink.Shape(sleeve, Tone.Light);
        using (var cuff = Oval(wrist.X - 2, wrist.Y, 4, 7.5f)) _ink.Shape(cuff, Tone.Accent);
        // The order differs between the branches on purpose: the fist goes on after the shaft so
        // that the fingers cover it, while the palm goes down before the sign so that the sign
        // stands in front of it.
        if (upright)
        {
            SuitSign(_ink, suit, 100, 118, 170);
            Fist(100, 190);
        }
        else
        {
            PalmUp(wrist, 104);
            float sh = suit == Suit.Cups ? 120 : 104;
            SuitSign(_ink, suit, 104, wrist.Y - 10 - sh * (suit == Suit.Cups ? 0.46f : 0.5f), sh);
        }
        // Drawn after the arm so that it covers the sleeve's starting end near (34, 222); any
        // earlier and the cut end of the limb would show.
        S(Cloud(30, 222, 62), Tone.Light);
        for (int i = 0; i < 5; i++)
        {
            // falling drops of grace
            float x = 56 + i * 22, y = 240 + (i % 2) * 10;
            S(Leaf(x, y, 7, 90, 0.45f), Tone.Accent);
        }
        for (int i = 0; i < 4; i++) sc.Flower(28 + i * 48, 284 + (i % 2) * 6, 4, i % 2 == 0 ? Tone.Accent : Tone.Light);
    }

    /// <summary>A closed hand round an upright shaft: four fingers over the front, the thumb across.</summary>
    private void Fist(float x, float y)
    {
        using (var palm = RoundRect(x - 12, y - 11, 20, 22, 7)) _ink.Shape(palm, Tone.Skin);
        using var pb = new SKPathBuilder();
        // Three lines, at y - 5.5, y and y + 5.5, split the 22 high palm into four equal bands,
        // which read as the fingers.
        for (int i = 1; i < 4; i++)
        {
            pb.MoveTo(x - 1, y - 11 + i * 5.5f);
            pb.LineTo(x + 8, y - 11 + i * 5.5f);
        }
        pb.MoveTo(x - 11, y - 7);
        pb.QuadTo(x - 2, y - 12, x + 4, y - 9);
        using var lines = pb.Detach();
        _ink.Feature(lines, 0.8f);
    }

    /// <summary>An open hand, palm up, with the fingers curling up at the far side.</summary>
    private void PalmUp(SKPoint wrist, float endX)
    {
        // The outline runs from the top of the wrist out to the fingertips near endX and back
        // along the underside. It is closed down the wrist, which is 13 units high there, from y -
        // 7 to y + 6.
        using var pb = new SKPathBuilder();
        pb.MoveTo(wrist.X, wrist.Y - 7);
        pb.QuadTo((wrist.X + endX) / 2, wrist.Y - 4, endX, wrist.Y - 16);
        pb.QuadTo(endX + 8, wrist.Y - 18, endX + 6, wrist.Y - 8);
        pb.QuadTo(endX + 2, wrist.Y + 8, wrist.X + 14, wrist.Y + 8);
        pb.QuadTo(wrist.X + 4, wrist.Y + 8, wrist.X, wrist.Y + 6);
        pb.Close();
        using var hand = pb.Detach();
        _ink.Shape(hand, Tone.Skin);
        using var fb = new SKPathBuilder();
        for (int i = 0; i < 3; i++)
        {
            fb.MoveTo(endX - 6 + i * 3, wrist.Y - 2 + i);
            fb.QuadTo(endX + 2 + i * 1.5f, wrist.Y - 10, endX - 1 + i * 2, wrist.Y - 14);
        }
        using var fingers = fb.Detach();
        _ink.Feature(fingers, 0.7f);
    }

    /// <summary>The ground behind the signs, in the deck's manner: leaded quarries in glass, a gold diaper on
    /// the night, ruled shading in print, a light sky in paint.</summary>
    private void Backdrop(Scenery sc)
    {
        var c = _ink.Canvas;
        var st = _ink.Style;
        // One stroke paint serves the line work of several manners, so a case that uses it sets
        // colour and width first. A manner with no case below gets no backdrop at all.
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        switch (_ink.Manner)
        {
            case Manner.StainedGlass:
            {
                using var fill = new SKPaint { IsAntialias = true };
                // diamond quarries, every other one faintly tinted
                for (int i = -8; i < 12; i++)
                    for (int j = 0; j < 14; j++)
                    {
                        // Odd rows shift by 14, half a quarry's width, to stagger them. The tint
                        // cycles through three colours by (i + j) % 3. A negative sum gives a
                        // negative or zero remainder, so it can miss the second colour, but such
                        // sums occur only left of the box.
                        float x = i * 28 + (j % 2) * 14, y = j * 24;
                        using var q = Poly(x, y - 12, x + 14, y, x, y + 12, x - 14, y);
                        fill.Color = ((i + j) % 3 == 0 ? st[Tone.Sky] : (i + j) % 3 == 1 ? st[Tone.Light] : Ink.Mix(st[Tone.Light], st[Tone.Accent], 0.25f)).WithAlpha(150);
                        c.DrawPath(q, fill);
                    }
                line.Color = st.Ink.WithAlpha(230);
                line.StrokeWidth = 1.3f;
                // The sideways run works out as 12 * 14 / 12 * 25 = 350 over a height of 300. That
                // is the same slope as a quarry's edge, 14 across for 12 down, so the leading runs
                // parallel to the diamonds. Starting at -300 lets lines that begin outside the box
                // still cross it.
                for (float d = -300; d < 500; d += 28)
                {
                    c.DrawLine(d, 0, d + 12 * 14 / 12f * 25, 300, line);
                    c.DrawLine(d, 0, d - 12 * 14 / 12f * 25, 300, line);
                }
                break;
            }
            case Manner.Gilded:
                line.Color = st[Tone.Metal].WithAlpha(45);
                line.StrokeWidth = 0.5f;
                for (float d = -300; d < 500; d += 20)
                {
                    c.DrawLine(d, 0, d + 300, 300, line);
                    c.DrawLine(d, 0, d - 300, 300, line);
                }
                // The row offset relies on float division: y 10 gives 0.5 and starts at x 5, y 30
                // gives 1.5 and starts at x 15, and y 50 is back at 5. Neighbouring rows are
                // therefore staggered by 10, half the dot spacing.
                using (var dot = new SKPaint { IsAntialias = true, Color = st[Tone.Metal].WithAlpha(90) })
                    for (float y = 10; y < 300; y += 20)
                        for (float x = (y / 20 % 2) * 10; x < 200; x += 20)
                            c.DrawCircle(x, y, 0.9f, dot);
                break;
            case Manner.Engraving:
            case Manner.Woodcut:
                line.Color = st.Ink.WithAlpha(_ink.Manner == Manner.Woodcut ? (byte)60 : (byte)40);
                line.StrokeWidth = 0.4f;
                for (float y = 3; y < 300; y += 3.2f) c.DrawLine(0, y, 200, y, line);
                break;
            case Manner.Flat:
            case Manner.Watercolor:
            case Manner.Nouveau:
                sc.Sky(300, Mood.Day);
                break;
        }
    }

    /// <summary>Where n signs of a grid suit go, as fractions of the box.</summary>
    public static (float X, float Y)[] GridLayout(int n)
    {
        // Left, right and middle columns. The switch returns exactly n places for n from 2 to 10,
        // listed from top to bottom, and a single centred place for any other n.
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
        var sc = new Scenery(_ink);
        Backdrop(sc);
        // The halo lightens the middle of the backdrop before the vignette and the signs go on
        // top, so it has to stay between them and the backdrop.
        sc.Halo(100, 120, 120, Tone.Light, 120);
        new Vignettes(_ink).Draw(suit, n);
        if (suit is Suit.Cups or Suit.Pentacles)
        {
            // the signs stand above the scene at the foot
            float size = n == 2 ? 66 : n == 3 ? 58 : n == 4 ? 62 : n <= 6 ? 54 : 42;
            // Fractions map to x from 0 to 200 but to y from 6 to 220, which keeps the foot of the
            // box for the scene. For ten signs the rows run from 6 + 0.12 * 214 = 31.7 to 6 + 0.88
            // * 214 = 194.3. The size shrinks as n grows, from 66 for two to 42 for seven or more.
            foreach (var (fx, fy) in GridLayout(n))
                SuitSign(_ink, suit, fx * 200, 6 + fy * 214, size);
            return;
        }
        // wands and swords cross in pairs as in the old packs, in one row or two tiers
        if (n <= 5) Row(suit, n, 118, 176);
        else
        {
            // Rounding up puts the odd sign in the upper tier: 7 splits into 4 and 3, and 9 into 5
            // and 4. For 6 to 10 both tiers thus hold 3 to 5 signs, which Row can lay out. The
            // tier centres, 62 and 170, are 108 apart, the same as the sign length.
            int upper = (n + 1) / 2;
            Row(suit, upper, 62, 108);
            Row(suit, n - upper, 170, 108);
        }
    }

    /// <summary>k signs in a row: one upright, two crossed, three side by side, four as two crosses, five as two
    /// crosses round an upright one.</summary>
    private void Row(Suit suit, int k, float cy, float len)
    {
        // Layout is gathered first and drawn afterwards, because the ties at the crossings need to
        // know which signs share an x. Angles are in degrees.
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
            // Meant for five: the crosses move out from 58 and 142 to 46 and 154 to make room for
            // the upright sign between them. Any count without its own case would also get these
            // five signs.
            default:
                foreach (float x in new[] { 46f, 154f }) { items.Add((x, -cross)); items.Add((x, cross)); }
                items.Add((100, 0));
                break;
        }
        var c = _ink.Canvas;
        foreach (var (x, angle) in items)
        {
            // The origin moves to the sign's place before the turn, so the sign rotates about its
            // own point and not about the corner of the box. Restore undoes both, or the shifts
            // would pile up from one sign to the next.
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

    private static SKPoint Pt(float x, float y) => new(x, y);

    /// <summary>Each suit's country: the desert of fire, the sea, the windy heights, the fruitful garden.</summary>
    private void CourtScene(Suit suit)
    {
        var sc = new Scenery(_ink);
        switch (suit)
        {
            case Suit.Wands:
                sc.Sky(214, Mood.Dawn);
                // pyramids on the desert horizon
                S(Poly(20, 214, 44, 180, 68, 214), Tone.Second);
                S(Poly(150, 214, 168, 188, 186, 214), Tone.Second);
                S(Hills(-2, 202, 302, 40, 212, 150, 216), Tone.Metal);
                break;
            case Suit.Cups:
                sc.Sky(210, Mood.Day);
                sc.Cloudlet(150, 44, 56);
                sc.Pool(-2, 202, 206, 250);
                S(Hills(-2, 202, 302, 40, 248, 160, 252), Tone.Leaf);
                break;
            case Suit.Swords:
                sc.Sky(220, Mood.Storm);
                sc.Cloudlet(40, 60, 70, Tone.Light);
                sc.Cloudlet(160, 100, 60, Tone.Light);
                // birds in the wind
                for (int i = 0; i < 4; i++)
                {
                    float x = 30 + i * 44, y = 34 + (i % 2) * 16;
                    L(Open(x - 5, y - 2, x, y + 1, x + 5, y - 2), Tone.Dark, 0.9f);
                }
                sc.Land(212, 244, Tone.Sky, Tone.Second, 31, peaks: true);
                break;
            default:
                sc.Sky(200, Mood.Day);
                sc.Land(190, 240, Tone.Sky, Tone.Leaf, 41);
                for (int i = 0; i < 3; i++) sc.Tree(30 + i * 70, 232 - (i % 2) * 8, 40 + (i % 2) * 10);
                break;
        }
        sc.Grass(0, 200, 294, 6, (uint)suit);
    }

    /// <summary>The sign a court figure holds, placed by the hand that holds it.</summary>
    private void Held(Suit suit, SKPoint hand, float size, float angle = 0)
    {
        switch (suit)
        {
            case Suit.Wands:
            {
                // the staff passes through the fist, most of it above
                float a = angle * MathF.PI / 180;
                // With y growing downwards, (sin a, -cos a) points up along the tilted shaft. The
                // sign moves 0.3 of its length that way: at size 160 and angle 0 it sits 48 above
                // the hand. Using the same angle for shift and tilt keeps the shaft running
                // through the fist.
                SuitSign(_ink, suit, hand.X + MathF.Sin(a) * size * 0.3f, hand.Y - MathF.Cos(a) * size * 0.3f, size, angle);
                break;
            }
            case Suit.Swords:
            {
                float a = angle * MathF.PI / 180;
                // As for the staff, but shifted by 0.34, which brings the hand nearer the lower
                // end. At size 120 and angle 30 the shift is about 20.4 to the right and 35.3 up.
                SuitSign(_ink, suit, hand.X + MathF.Sin(a) * size * 0.34f, hand.Y - MathF.Cos(a) * size * 0.34f, size, angle);
                break;
            }
            default:
                // Cups and pentacles are lifted straight up by 0.45 of their size, whatever the
                // angle, so a 40 high cup is placed 18 above the hand.
                SuitSign(_ink, suit, hand.X, hand.Y - size * 0.45f, size, angle);
                break;
        }
    }

    private void Court(Suit suit, int rank)
    {
        // The scene must come first because the figures are painted over it. The two tones chosen
        // next depend on the suit alone, so all four ranks of a suit wear the same colours.
        CourtScene(suit);
        Tone robe = suit switch { Suit.Wands => Tone.Accent, Suit.Cups => Tone.Water, Suit.Swords => Tone.Main, _ => Tone.Leaf };
        Tone cloak = suit switch { Suit.Wands => Tone.Main, Suit.Cups => Tone.Light, Suit.Swords => Tone.Sky, _ => Tone.Accent };
        switch (rank)
        {
            case 10: Page(suit, robe, cloak); break;
            case 11: Knight(suit, robe, cloak); break;
            case 12: Queen(suit, robe, cloak); break;
            default: King(suit, robe, cloak); break;
        }
    }

    private void Page(Suit suit, Tone robe, Tone cloak)
    {
        // a youth standing on the land, gazing at the sign held up before him
        var p = new Person
        {
            Cx = 92, Top = 66, H = 222, Garment = Garment.Tunic, Robe = robe, Cloak = cloak, Legs = Tone.Second, Trim = Tone.Metal,
            Turn = 0.5f, Hair = HairStyle.Short, HairTone = Tone.Dark,
        };
        // Hands have to be set before Draw, which reads the pose. For swords the two hands are
        // only 8 apart each way so that both grip the hilt, and the turn changes sign to face the
        // other way.
        switch (suit)
        {
            case Suit.Wands: p.LeftHand = Pt(128, 160); p.RightHand = Pt(132, 132); break;
            case Suit.Cups: p.LeftHand = Pt(110, 160); p.RightHand = Pt(134, 130); break;
            case Suit.Swords: p.LeftHand = Pt(126, 120); p.RightHand = Pt(134, 112); p.Turn = -0.3f; break;
            default: p.LeftHand = Pt(112, 128); p.RightHand = Pt(138, 126); break;
        }
        p.LeftFoot = Pt(80, 286);
        p.RightFoot = Pt(110, 284);
        // From here on everything hangs on the returned points, so a change to the pose above
        // carries the cap, feather and sign along with it.
        var b = p.Draw(_ink);
        // a soft cap with a long feather
        using (var cap = Oval(b.HeadX, b.HeadY - b.HeadR * 0.75f, b.HeadR * 1.05f, b.HeadR * 0.45f)) _ink.Shape(cap, cloak);
        S(Leaf(b.HeadX + 4, b.HeadY - b.HeadR, 26, -40, 0.25f), Tone.Accent);
        switch (suit)
        {
            case Suit.Wands: Held(suit, b.RightHand, 170); break;
            case Suit.Cups:
                // The cup's size and the fish's height go together: the fish is placed 40 above
                // the hand to match the cup size of 40, so alter both or neither.
                Held(suit, b.RightHand, 40);
                // the fish looking out of the cup
                S(Oval(b.RightHand.X + 2, b.RightHand.Y - 40, 6, 4), Tone.Accent);
                break;
            case Suit.Swords: Held(suit, b.RightHand, 150, 8); break;
            default: Held(suit, b.RightHand, 46); break;
        }
    }

    private void Knight(Suit suit, Tone robe, Tone cloak)
    {
        float stride = suit switch { Suit.Pentacles => 0.1f, Suit.Cups => 0.5f, _ => 1f };
        // The horse is drawn before the rider so that he sits in front of it, and the head point
        // it returns is needed below for the rein hand. The stride varies by suit: nearly still
        // for pentacles, moderate for cups, full for the other two.
        var head = Beasts.Quadruped(_ink, 14, 290, 148, Beast.Horse, true, Tone.Light, Tone.Dark, stride);
        // Height of the horse's back, worked out from the same 290 and 148 passed to Quadruped:
        // 290 - 59.2 - 44.4 = 186.4. Rider, knees, feet and sign hand are all measured from it, so
        // these numbers must change together with that call.
        float back = 290 - 148 * 0.4f - 148 * 0.3f;
        // the rider in armour sits astride, one leg down the horse's flank
        var p = new Person
        {
            Cx = 90, Top = back - 124 / 7.6f * 4.1f, H = 124, Garment = Garment.Tunic, Robe = Tone.Metal, Cloak = robe, Legs = Tone.Metal, Trim = cloak,
            Turn = 0.6f, Hair = HairStyle.None,
        };
        float u = p.U;
        // Knees and feet of the two legs differ by only 2 units, so the far leg all but hides
        // behind the near one and the rider seems to straddle the horse.
        p.LeftKnee = Pt(106, back + 10);
        p.RightKnee = Pt(108, back + 12);
        p.LeftFoot = Pt(100, back + 42);
        p.RightFoot = Pt(102, back + 44);
        p.LeftHand = Pt(head.X - 20, head.Y + 14);
        p.RightHand = suit switch
        {
            Suit.Cups => Pt(130, back - 34),
            Suit.Pentacles => Pt(128, back - 26),
            _ => Pt(122, back - 66),
        };
        var b = p.Draw(_ink);
        // the helmet with its plume, the reins to the bit
        using (var helm = new SKPathBuilder())
        {
            // The helmet is sized in head radii and goes on after the body, covering the bare
            // head; that is why the rider is given no hair.
            helm.MoveTo(b.HeadX - b.HeadR * 0.85f, b.HeadY + b.HeadR * 0.1f);
            helm.QuadTo(b.HeadX - b.HeadR * 0.9f, b.HeadY - b.HeadR * 1.4f, b.HeadX + b.HeadR * 0.2f, b.HeadY - b.HeadR * 1.1f);
            helm.QuadTo(b.HeadX + b.HeadR * 0.95f, b.HeadY - b.HeadR * 0.9f, b.HeadX + b.HeadR * 0.85f, b.HeadY - b.HeadR * 0.1f);
            helm.Close();
            using var h = helm.Detach();
            _ink.Shape(h, Tone.Metal);
        }
        // The three plumes share a root at the top of the helmet and fan out by 22 degrees, at
        // -160, -138 and -116, while their lengths drop from 22 to 19 and 16.
        for (int i = 0; i < 3; i++) S(Leaf(b.HeadX - 2, b.HeadY - b.HeadR * 1.1f, 22 - i * 3, -160 + i * 22, 0.3f), Tone.Accent);
        // The rein starts at the returned hand and ends near the horse's head point, so it stays
        // joined at both ends if either moves.
        L(Open(b.LeftHand.X, b.LeftHand.Y, head.X + 2, head.Y + 6), Tone.Dark, 0.9f);
        switch (suit)
        {
            case Suit.Wands: Held(suit, b.RightHand, 120, 20); break;
            case Suit.Cups: Held(suit, b.RightHand, 34); break;
            case Suit.Swords: Held(suit, b.RightHand, 120, 30); break;
            default: Held(suit, b.RightHand, 36); break;
        }
        _ = u;
    }

    /// <summary>The carving at the head of a throne: a salamander, a scallop shell, a butterfly, a bull's head.</summary>
    private void ThroneMotif(Suit suit, float x, float y)
    {
        switch (suit)
        {
            case Suit.Wands:
            {
                using var pb = new SKPathBuilder();
                pb.MoveTo(x - 16, y + 4);
                pb.CubicTo(x - 8, y - 10, x + 2, y + 10, x + 10, y - 2);
                pb.QuadTo(x + 16, y - 8, x + 18, y - 2);
                using var body = pb.Detach();
                _ink.Line(body, Tone.Accent, 3.2f);
                for (int i = 0; i < 2; i++)
                {
                    float lx = x - 8 + i * 12;
                    L(Open(lx, y + 1 - i * 2, lx - 2, y + 7 - i * 2), Tone.Accent, 1.4f);
                    L(Open(lx, y - 1 - i * 2, lx + 2, y - 7 - i * 2), Tone.Accent, 1.4f);
                }
                break;
            }
            case Suit.Cups:
            {
                using var pb = new SKPathBuilder();
                pb.MoveTo(x, y + 8);
                for (int i = 0; i <= 6; i++)
                {
                    // Angles run from pi to 2 pi, which is the upper half because y grows
                    // downwards: the rim goes from (x - 16, y + 6) over (x, y - 8) to (x + 16, y +
                    // 6). Between rim points the control point sits half a step back at the larger
                    // radii 19 and 17, so the edge bulges into six lobes.
                    float a = MathF.PI + i * MathF.PI / 6;
                    var p = new SKPoint(x + MathF.Cos(a) * 16, y + 6 + MathF.Sin(a) * 14);
                    if (i == 0) pb.LineTo(p);
                    else
                    {
                        float am = a - MathF.PI / 12;
                        pb.QuadTo(x + MathF.Cos(am) * 19, y + 6 + MathF.Sin(am) * 17, p.X, p.Y);
                    }
                }
                pb.Close();
                using var shell = pb.Detach();
                _ink.Shape(shell, Tone.Light);
                using var rb = new SKPathBuilder();
                // The five ribs use the same angles as the joints between lobes and leave out the
                // two ends. They stop at radii 15 and 13, just inside the rim's 16 and 14.
                for (int i = 1; i < 6; i++)
                {
                    float a = MathF.PI + i * MathF.PI / 6;
                    rb.MoveTo(x, y + 8);
                    rb.LineTo(x + MathF.Cos(a) * 15, y + 6 + MathF.Sin(a) * 13);
                }
                using var ribs = rb.Detach();
                _ink.Fold(ribs, Tone.Light);
                break;
            }
            case Suit.Swords:
            {
                // The wings are mirror images: an angle t on the right becomes 180 - t on the
                // left, so -20 pairs with 200 and 30 with 150. The body is drawn last to cover the
                // point where they meet.
                foreach (int sd in new[] { -1, 1 })
                {
                    using var upper = Leaf(x, y, 16, sd < 0 ? 200 : -20, 0.55f);
                    _ink.Shape(upper, Tone.Sky);
                    using var lower = Leaf(x, y + 2, 11, sd < 0 ? 150 : 30, 0.55f);
                    _ink.Shape(lower, Tone.Sky);
                }
                using var body = Oval(x, y + 1, 1.6f, 7);
                _ink.Shape(body, Tone.Dark);
                break;
            }
            default:
            {
                // Multiplying the x offsets by -1 or 1 mirrors one horn into the pair. The head
                // comes afterwards and hides their roots.
                foreach (int sd in new[] { -1, 1 })
                {
                    using var horn = Poly(x + sd * 6, y - 4, x + sd * 16, y - 8, x + sd * 14, y - 14, x + sd * 4, y - 7);
                    _ink.Shape(horn, Tone.Light);
                }
                using var head = Oval(x, y + 2, 9, 11);
                _ink.Shape(head, Tone.Metal);
                using var muzzle = Oval(x, y + 9, 6, 4);
                _ink.Shape(muzzle, Tone.Light);
                break;
            }
        }
    }

    /// <summary>
    /// The top sets the height of the whole seat; the width is fixed from 38 to 162, centred on x
    /// 100 like the seated figures.
    /// </summary>
    private void Throne(float top, Tone tone)
    {
        using (var back = RoundRect(38, top, 124, 210, 8)) { _ink.Shape(back, tone); _ink.Shade(back, 0.2f, tone); }
        using (var crest = new SKPathBuilder())
        {
            // The ends match the sides of the back. The curve reaches only half way to its control
            // point, so the crest peaks at top - 8: y 50 for the queen's throne and 44 for the
            // king's.
            crest.MoveTo(38, top + 14);
            crest.QuadTo(100, top - 30, 162, top + 14);
            crest.Close();
            using var c = crest.Detach();
            _ink.Shape(c, tone);
        }
        using var fb = new SKPathBuilder();
        fb.MoveTo(48, top + 20);
        fb.LineTo(48, top + 196);
        fb.MoveTo(152, top + 20);
        fb.LineTo(152, top + 196);
        using var f = fb.Detach();
        _ink.Fold(f, tone);
    }

    private void Queen(Suit suit, Tone robe, Tone cloak)
    {
        // Throne and carvings come before the figure, which would otherwise be hidden by the back.
        // The carvings stand 30 either side of the centre line, so their height of 70 must be kept
        // in step with the throne's top of 58.
        Throne(58, Tone.Second);
        ThroneMotif(suit, 70, 70);
        ThroneMotif(suit, 130, 70);
        var p = new Person
        {
            Cx = 100, Top = 74, H = 212, Seated = true, Robe = robe, Cloak = cloak, Trim = Tone.Metal, Hair = HairStyle.Long,
            HairTone = Tone.Metal, Hem = 0.6f, WideSleeves = true, Turn = -0.3f,
        };
        switch (suit)
        {
            case Suit.Wands: p.RightHand = Pt(136, 164); p.LeftHand = Pt(70, 170); break;
            case Suit.Cups: p.LeftHand = Pt(82, 176); p.RightHand = Pt(116, 178); p.Turn = 0; break;
            case Suit.Swords: p.RightHand = Pt(136, 150); p.LeftHand = Pt(64, 118); break;
            default: p.LeftHand = Pt(86, 186); p.RightHand = Pt(114, 186); p.Turn = 0; break;
        }
        var b = p.Draw(_ink);
        S(Crown(b.HeadX, b.HeadY - b.HeadR * 0.55f, b.HeadR * 2.1f, b.HeadR * 1.1f, 5), Tone.Metal);
        // Five beads from -0.84 to 0.84 head radii in steps of 0.42, evenly spread about the
        // head's centre and inside the crown's width of 2.1 radii.
        for (int i = 0; i < 5; i++) S(Circle(b.HeadX - b.HeadR * 0.84f + i * b.HeadR * 0.42f, b.HeadY - b.HeadR * 1.6f, 1.6f), Tone.Light);
        switch (suit)
        {
            case Suit.Wands:
                Held(suit, b.RightHand, 160);
                // a sunflower in the other hand
                S(Star(b.LeftHand.X - 4, b.LeftHand.Y - 12, 9, 5, 10), Tone.Accent);
                _ink.Circle(b.LeftHand.X - 4, b.LeftHand.Y - 12, 3.5f, Tone.Dark);
                break;
            // The cup goes to a fixed point on the centre line between the two hands at x 82 and
            // 116, and not to one hand, so those hands and this point have to be moved together.
            // The pentacle below is placed in the same way.
            case Suit.Cups: Held(suit, Pt(100, 180), 52); break;
            case Suit.Swords: Held(suit, b.RightHand, 150); break;
            default: Held(suit, Pt(100, 196), 54); break;
        }
    }

    private void King(Suit suit, Tone robe, Tone cloak)
    {
        Throne(52, Tone.Dark);
        ThroneMotif(suit, 64, 66);
        ThroneMotif(suit, 136, 66);
        var p = new Person
        {
            Cx = 100, Top = 70, H = 216, Seated = true, Robe = robe, Cloak = cloak, Trim = Tone.Metal, Hair = HairStyle.Short,
            HairTone = Tone.Light, Beard = true, Hem = 0.62f, Turn = 0.25f,
        };
        switch (suit)
        {
            case Suit.Wands: p.RightHand = Pt(138, 160); p.LeftHand = Pt(70, 190); break;
            case Suit.Cups: p.RightHand = Pt(126, 176); p.LeftHand = Pt(68, 150); break;
            case Suit.Swords: p.RightHand = Pt(136, 158); p.LeftHand = Pt(70, 196); p.Turn = 0; break;
            default: p.RightHand = Pt(124, 190); p.LeftHand = Pt(70, 168); break;
        }
        var b = p.Draw(_ink);
        S(Crown(b.HeadX, b.HeadY - b.HeadR * 0.55f, b.HeadR * 2.3f, b.HeadR * 1.35f, 3), Tone.Metal);
        // The band is as wide as the crown, 2.3 head radii, and spans 0.75 to 0.4 radii above the
        // head's centre. It therefore covers the level of 0.55 at which the crown is placed, and
        // has to be drawn after it.
        S(RoundRect(b.HeadX - b.HeadR * 1.15f, b.HeadY - b.HeadR * 0.75f, b.HeadR * 2.3f, b.HeadR * 0.35f, 1.5f), Tone.Accent);
        switch (suit)
        {
            case Suit.Wands: Held(suit, b.RightHand, 160, 6); break;
            case Suit.Cups:
                Held(suit, b.RightHand, 40);
                // the sceptre in the other hand
                L(Open(b.LeftHand.X, b.LeftHand.Y + 14, b.LeftHand.X, b.LeftHand.Y - 40), Tone.Metal, 2.4f);
                S(Circle(b.LeftHand.X, b.LeftHand.Y - 42, 4), Tone.Metal);
                break;
            case Suit.Swords: Held(suit, b.RightHand, 150); break;
            default:
                // The pentacle is moved 4 left and 8 down from the hand before Held lifts it by
                // 0.45 * 48 = 21.6, so it ends up 13.6 above the hand.
                Held(suit, Pt(b.RightHand.X - 4, b.RightHand.Y + 8), 48);
                // The rod runs from 14 below the hand to 44 above it, so the hand grips it near
                // the foot. The knob follows at 48 above, drawn last to cap the rod's upper end.
                L(Open(b.LeftHand.X, b.LeftHand.Y + 14, b.LeftHand.X, b.LeftHand.Y - 44), Tone.Metal, 2.4f);
                _ink.Circle(b.LeftHand.X, b.LeftHand.Y - 48, 6, Tone.Metal);
                break;
        }
    }
}
