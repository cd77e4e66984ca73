/*
 * Paints one small framed picture for a given suit and number, in code only, by filling and
 * stroking paths on the canvas of the shared Ink. Draw is the entry point: it clips to a rounded
 * window, lays the sky, hands the number to the method of the suit, then lifts the clip and
 * strokes the rim. The suit methods compose their scenes from helpers such as Ship, House and
 * Table, and from the Scenery object. Nothing is layered by depth, so the order of the calls
 * decides what covers what. Coordinates are absolute and y grows downwards, so a larger y is lower
 * in the picture.
 */
using SkiaSharp;
using static Tarot.Art.Shapes;

namespace Tarot.Art;

/// <summary>
/// The little scene at the foot of every numbered card, under its signs: a horizon and one or two things
/// that tell the card's story (ships on the sea, a laid table, a bed at night, a pair of scales).
/// Everything stays below y = 224 of the 200 x 300 emblem box.
/// </summary>
public sealed class Vignettes
{
    private readonly Ink _ink;
    private readonly Scenery _sc;
    /// <summary>
    /// Window ends at y = 296 and spans x from 8 to 192, but fills run to Bottom at 302 and usually
    /// from x = -2 to 202. That overshoot lets the clip cut them, so no edge of a ground or sea
    /// shows inside the rim.
    /// </summary>
    private const float Top = 224, Horizon = 252, Bottom = 302;

    public Vignettes(Ink ink)
    {
        // Scenery gets the same Ink, so its pieces and the ones drawn here land on one canvas in
        // call order.
        _ink = ink;
        _sc = new Scenery(ink);
    }

    /// <summary>
    /// Takes ownership of the path: it is drawn and then disposed, so pass a freshly built path and
    /// don't touch it afterwards. This is what lets the scenes write S(Rect(...), tone) inline
    /// without leaking native memory.
    /// </summary>
    private void S(SKPath p, Tone t)
    {
        _ink.Shape(p, t);
        p.Dispose();
    }

    /// <summary>
    /// The stroked counterpart of S, with the same ownership rule; w is the line width.
    /// </summary>
    private void L(SKPath p, Tone t, float w)
    {
        _ink.Line(p, t, w);
        p.Dispose();
    }

    /// <summary>The scene sits in its own small window with a rim, like a panel under an altarpiece.</summary>
    public static readonly SKRect Window = new(8, Top + 4, 192, 296);

    /// <summary>
    /// Leaves the canvas state as it found it through the Save and Restore pair. Numbers outside 2
    /// to 9 are not rejected: they reach the default scene of the suit, so 1 and 10 give the same
    /// picture apart from the sky, which for Swords is night at 10 only.
    /// </summary>
    public void Draw(Suit suit, int n)
    {
        var c = _ink.Canvas;
        // The same path serves as clip and as rim, so the two can't drift apart; it has to stay
        // alive until the last line of the method.
        using var window = RoundRect(Window.Left, Window.Top, Window.Width, Window.Height, 7);
        c.Save();
        c.ClipPath(window, antialias: true);
        // The moods are tied to single cards and not to the scene methods, so a scene that moves
        // to another number needs its entry here or in the storm list changed too. Night is tested
        // before storm, and a card in neither list gets dawn for Wands and day for the rest.
        bool night = (suit, n) is (Suit.Cups, 8) or (Suit.Swords, 2) or (Suit.Swords, 9) or (Suit.Swords, 10) or (Suit.Pentacles, 5);
        bool storm = (suit, n) is (Suit.Swords, 3) or (Suit.Swords, 5) or (Suit.Pentacles, 2);
        _sc.Sky(Horizon + 2, night ? Mood.Night : storm ? Mood.Storm : (suit == Suit.Wands ? Mood.Dawn : Mood.Day));
        switch (suit)
        {
            case Suit.Wands: Wands(n); break;
            case Suit.Cups: Cups(n); break;
            case Suit.Swords: Swords(n); break;
            // Pentacles is reached through default, so a suit value other than the first three
            // would also be drawn as Pentacles.
            default: Pentacles(n); break;
        }
        // The clip must be gone before the rim is stroked, otherwise the part of the line that
        // falls outside the window edge would be cut off and the rim would look thin.
        c.Restore();
        _ink.Line(window, Tone.Metal, 1.6f);
    }

    // ------------------------------------------------------------ pieces

    private void Ground(float y, Tone tone = Tone.Leaf, float rise = 4) =>
        S(Hills(-2, 202, Bottom, -2, y + rise, 70, y - rise, 140, y + rise * 0.5f, 202, y - rise * 0.5f), tone);

    private void Sea(float y, float amp = 1.6f)
    {
        // The default amp of 1.6 equals the limit and so takes the calm Pool; a larger value
        // builds a Water path with that amplitude. The Two of Pentacles, with amp 6, is the one
        // scene that does so.
        if (amp <= 1.6f) _sc.Pool(-2, 202, y, Bottom);
        else S(Water(-2, 202, y, Bottom, amp, 26), Tone.Water);
    }

    /// <summary>
    /// Everything scales with s, which is half the deck length, and y lies near the waterline. With
    /// s = 12 and y = 266 the deck is 24 long at 263, the keel is at 267.8 and the mast top at 248.
    /// </summary>
    private void Ship(float x, float y, float s, Tone sail = Tone.Light)
    {
        S(Poly(x - s, y - s * 0.25f, x + s, y - s * 0.25f, x + s * 0.7f, y + s * 0.15f, x - s * 0.75f, y + s * 0.15f), Tone.Second);
        // The floor of 0.6 keeps the mast visible on small ships: s = 12 gives 0.96, while s = 6
        // would give 0.48 and is raised to 0.6.
        L(Open(x, y - s * 0.25f, x, y - s * 1.5f), Tone.Dark, Math.Max(0.6f, s * 0.08f));
        S(Poly(x + s * 0.08f, y - s * 1.45f, x + s * 0.08f, y - s * 0.4f, x + s * 0.8f, y - s * 0.4f), sail);
        S(Poly(x - s * 0.08f, y - s * 1.2f, x - s * 0.08f, y - s * 0.45f, x - s * 0.6f, y - s * 0.45f), sail);
    }

    /// <summary>
    /// x is the middle of the house and ground the foot of its walls. The full height is h plus
    /// 0.55 w for the roof: the Two of Cups has 12 + 9.9 = 21.9 above 250, which puts the ridge at
    /// 228.1, just inside the window's upper edge at 228. The eaves reach 2 past the walls on both
    /// sides.
    /// </summary>
    private void House(float x, float ground, float w, float h, Tone wall = Tone.Light, Tone roof = Tone.Accent)
    {
        S(Rect(x - w / 2, ground - h, w, h), wall);
        S(Poly(x - w / 2 - 2, ground - h, x, ground - h - w * 0.55f, x + w / 2 + 2, ground - h), roof);
        S(Rect(x - w * 0.12f, ground - h * 0.55f, w * 0.24f, h * 0.55f), Tone.Dark);
    }

    /// <summary>
    /// Traces walls and battlements as one outline, so no seam shows between them. The teeth stand
    /// 0.2 w higher than h, which counts when a tower has to fit under the window's edge.
    /// </summary>
    private void Tower(float x, float ground, float w, float h, Tone tone = Tone.Light)
    {
        using var pb = new SKPathBuilder();
        pb.MoveTo(x - w / 2, ground);
        pb.LineTo(x - w / 2, ground - h);
        int teeth = 3;
        for (int i = 0; i < teeth; i++)
        {
            // Each tooth fills the left half of its third and the right half is the gap. For x =
            // 60 and w = 16 the first tooth runs from 52 to 54.67 and its gap to 57.33; the last
            // gap ends at 68, the right wall, so the closing line drops straight down. Multiplying
            // by w first keeps the division in floats.
            float x0 = x - w / 2 + w * i / teeth, x1 = x - w / 2 + w * (i + 0.5f) / teeth, x2 = x - w / 2 + w * (i + 1) / teeth;
            pb.LineTo(x0, ground - h - w * 0.2f);
            pb.LineTo(x1, ground - h - w * 0.2f);
            pb.LineTo(x1, ground - h);
            pb.LineTo(x2, ground - h);
        }
        pb.LineTo(x + w / 2, ground);
        pb.Close();
        using var t = pb.Detach();
        // The using declaration already disposes this path, so it goes to the Ink directly and not
        // through S, which would dispose it too.
        _ink.Shape(t, tone);
        S(RoundRect(x - w * 0.1f, ground - h * 0.7f, w * 0.2f, h * 0.25f, w * 0.1f), Tone.Dark);
    }

    /// <summary>
    /// Narrows from 52 wide at Bottom to 4 wide at y = 254, which gives the perspective. It has to
    /// be drawn after the ground it crosses.
    /// </summary>
    private void Road(float x, float farX)
    {
        S(Poly(x - 26, Bottom, x + 26, Bottom, farX + 2, Horizon + 2, farX - 2, Horizon + 2), Tone.Light);
    }

    private void Wreath(float x, float y, float r)
    {
        for (int i = 0; i < 14; i++)
        {
            // The angle is kept in radians for Cos and Sin and converted to degrees for Leaf,
            // where the added 100 turns the leaves along with their place on the ring. At i = 7
            // the leaf sits at the far left, (x - r, y), with an angle of 280.
            float a = i * MathF.PI * 2 / 14;
            float px = x + MathF.Cos(a) * r, py = y + MathF.Sin(a) * r;
            S(Leaf(px, py, r * 0.55f, a * 180 / MathF.PI + 100, 0.45f), Tone.Leaf);
        }
        L(Ring(x, y, r, 0.1f), Tone.Leaf, 0.8f);
    }

    private void Town(float x0, float x1, float ground)
    {
        // The seed comes from the position and not from a clock, so a town looks the same on each
        // drawing; moving x0 or ground changes its buildings.
        var rng = new Rng((uint)(x0 * 3 + ground));
        // Plots are 12 apart and the walls fill at most 10 of them. A plot only has to start
        // before x1, so the last building can pass it: from 120 to 196 the seventh plot starts at
        // 192.
        for (float x = x0; x < x1; x += 12)
        {
            // Two random numbers are drawn per plot, height first and kind second. Adding,
            // dropping or swapping a draw would change the buildings that follow. With values from
            // 0 to 1, houses get walls of 5.6 to 12.6 and towers, about three in ten, 16 to 26.
            float h = 8 + rng.NextFloat() * 10;
            if (rng.NextFloat() < 0.3f) Tower(x + 5, ground, 9, h + 8);
            else House(x + 5, ground, 10, h * 0.7f);
        }
    }

    /// <summary>
    /// The legs are drawn first so that the cloth, hanging from y - 3 to y + 14, hides their tops.
    /// Things laid on the table must be drawn after this call.
    /// </summary>
    private void Table(float x, float y, float w, Tone cloth)
    {
        S(Rect(x - w / 2 + 4, y, 3, Bottom - y), Tone.Second);
        S(Rect(x + w / 2 - 7, y, 3, Bottom - y), Tone.Second);
        using var pb = new SKPathBuilder();
        pb.MoveTo(x - w / 2, y - 3);
        pb.LineTo(x + w / 2, y - 3);
        pb.LineTo(x + w / 2 + 2, y + 14);
        // The hem is traced from right to left because the path has just reached the lower right
        // corner. The control points lie 6 above the hem, so the four scallops bow upwards. For x
        // = 100 and w = 160 the first runs from 182 to 140, and the last ends at 18, since the
        // extra 2 at i = 1 mirrors the flare on the right.
        for (int i = 4; i > 0; i--)
        {
            float xa = x - w / 2 + w * i / 4f, xb = x - w / 2 + w * (i - 1) / 4f;
            pb.QuadTo((xa + xb) / 2, y + 8, xb - (i == 1 ? 2 : 0), y + 14);
        }
        pb.Close();
        using var c = pb.Detach();
        _ink.Shape(c, cloth);
    }

    /// <summary>
    /// Collects the streaks in one path and strokes them in a single call. The seed again depends
    /// on the position, so the pattern is repeatable.
    /// </summary>
    private void Rain(float x0, float x1, float y0, float y1)
    {
        using var pb = new SKPathBuilder();
        var rng = new Rng((uint)(x0 + y0 * 5));
        for (float x = x0; x < x1; x += 7)
        {
            // The range stops 8 short of y1 because a streak falls 7: between 246 and 276 it
            // starts at 268 at the lowest and ends by 275. The band must be more than 8 high, or
            // the offset turns negative and streaks start above y0.
            float y = y0 + rng.NextFloat() * (y1 - y0 - 8);
            pb.MoveTo(x, y);
            pb.LineTo(x - 2, y + 7);
        }
        using var r = pb.Detach();
        _ink.Line(r, Tone.Water, 0.8f);
    }

    private void Moon(float x, float y, float r) => S(Crescent(x, y, r, r * 0.45f), Tone.Metal);

    /// <summary>
    /// The canvas is 0.8 w high, and pole and pennant carry on to 1.05 w, so a width of 30 on 276
    /// has its peak at 252 and its pole top at 244.5.
    /// </summary>
    private void Tent(float x, float ground, float w, Tone tone)
    {
        S(Poly(x - w / 2, ground, x, ground - w * 0.8f, x + w / 2, ground), tone);
        S(Poly(x - w * 0.1f, ground, x, ground - w * 0.45f, x + w * 0.1f, ground), Tone.Dark);
        L(Open(x, ground - w * 0.8f, x, ground - w * 1.05f), Tone.Dark, 0.7f);
        S(Poly(x, ground - w * 1.05f, x + w * 0.3f, ground - w * 0.97f, x, ground - w * 0.9f), Tone.Accent);
    }

    /// <summary>
    /// The opening is not a hole: a smaller arch, 0.6 of the width and 0.78 of the height, is
    /// painted over the outer one in the inner tone, so nothing behind the arch shows through. A
    /// width of 70 leaves an opening of 42 between jambs of 14.
    /// </summary>
    private void Arch(float x, float ground, float w, float h, Tone tone, Tone inner)
    {
        using var pb = new SKPathBuilder();
        pb.MoveTo(x - w / 2, ground);
        pb.LineTo(x - w / 2, ground - h * 0.6f);
        // The control point at 0.95 h lies a little below the peak, so the two curves meet at an
        // angle and the top is pointed; at the full h they would join in a smooth round.
        pb.QuadTo(x - w / 2, ground - h * 0.95f, x, ground - h);
        pb.QuadTo(x + w / 2, ground - h * 0.95f, x + w / 2, ground - h * 0.6f);
        pb.LineTo(x + w / 2, ground);
        pb.Close();
        using var a = pb.Detach();
        _ink.Shape(a, tone);
        float iw = w * 0.6f, ih = h * 0.78f;
        using var ib = new SKPathBuilder();
        ib.MoveTo(x - iw / 2, ground);
        ib.LineTo(x - iw / 2, ground - ih * 0.6f);
        ib.QuadTo(x - iw / 2, ground - ih * 0.95f, x, ground - ih);
        ib.QuadTo(x + iw / 2, ground - ih * 0.95f, x + iw / 2, ground - ih * 0.6f);
        ib.LineTo(x + iw / 2, ground);
        ib.Close();
        using var i = ib.Detach();
        _ink.Shape(i, inner);
    }

    // ------------------------------------------------------------ the suits

    private void Wands(int n)
    {
        // Here and in the other suit methods the statements of a case run from back to front, so
        // reordering them changes what is hidden.
        switch (n)
        {
            case 2:
                // from the battlement a view of the sea; a small globe rests on the wall
                Sea(Horizon);
                S(Rect(-2, 272, 204, 32), Tone.Light);
                // The merlons start at 264 and are 9 high, so they reach 1 below the wall top at
                // 272 and leave no gap. The one from 148 to 160 carries the globe.
                for (int i = 0; i < 9; i++) S(Rect(4 + i * 24, 264, 12, 9), Tone.Light);
                S(Circle(150, 256, 7), Tone.Water);
                L(Oval(150, 256, 3, 7), Tone.Leaf, 0.6f);
                break;
            case 3:
                // ships going out to sea below a headland
                Sea(Horizon - 4);
                Ship(150, Horizon + 4, 9);
                Ship(96, Horizon + 14, 12);
                Ship(178, Horizon + 22, 6);
                S(Hills(-2, 80, Bottom, -2, 254, 40, 266, 80, Bottom), Tone.Second);
                break;
            case 4:
                // a garland hung between two posts before a castle
                Tower(60, Horizon + 2, 16, 22);
                Tower(140, Horizon + 2, 16, 26);
                Ground(Horizon + 6, Tone.Leaf);
                L(Open(30, 256, 30, 292), Tone.Second, 2);
                L(Open(170, 256, 170, 292), Tone.Second, 2);
                using (var g = new SKPath())
                {
                    g.MoveTo(30, 258);
                    g.QuadTo(100, 290, 170, 258);
                    _ink.Line(g, Tone.Leaf, 2.4f);
                }
                for (int i = 1; i < 6; i++)
                {
                    // These are points on the garland's own curve. Its middle control point is
                    // halfway across, so x grows evenly with t, and y uses the control point's
                    // depth of 290 - 258 = 32. At i = 3, t is 0.5 and the flower sits at (100,
                    // 274). If the curve above changes, this formula must follow.
                    float t = i / 6f, x = 30 + 140 * t, y = 258 + 32 * 2 * t * (1 - t) * 1f;
                    _sc.Flower(x, y, 3.4f, i % 2 == 0 ? Tone.Accent : Tone.Second);
                }
                break;
            case 5:
                // a trampled field with dust rising
                Ground(Horizon, Tone.Metal);
                for (int i = 0; i < 4; i++) _sc.Cloudlet(30 + i * 48, 262 + (i % 2) * 10, 34, Tone.Light);
                break;
            case 6:
                // the road home, a laurel wreath above it
                Ground(Horizon, Tone.Leaf);
                Road(100, 110);
                Wreath(100, 240, 11);
                break;
            case 7:
                // the brow of a steep hill
                S(Hills(-2, 202, Bottom, -2, 290, 60, 268, 120, 250, 160, 246, 202, 248), Tone.Leaf);
                _sc.Grass(110, 200, 252, 6, 7);
                break;
            case 8:
                // open country with a river running through it
                Ground(Horizon, Tone.Leaf);
                // One bank runs down and the other comes back up, and both swing left and then
                // right, so the river keeps its bends while widening from 8 at the horizon to 40
                // at Bottom.
                using (var r = new SKPath())
                {
                    r.MoveTo(90, Horizon);
                    r.CubicTo(60, 270, 150, 272, 110, Bottom);
                    r.LineTo(150, Bottom);
                    r.CubicTo(180, 270, 80, 268, 98, Horizon);
                    r.Close();
                    _ink.Shape(r, Tone.Water);
                }
                House(160, Horizon, 12, 8);
                break;
            case 9:
                // a palisade of sharpened stakes
                Ground(Horizon + 4, Tone.Metal);
                for (int i = 0; i < 13; i++)
                {
                    float x = 6 + i * 16;
                    S(Poly(x - 5, 296, x - 5, 262, x, 254, x + 5, 262, x + 5, 296), Tone.Second);
                }
                // The rail comes after the stakes so that it crosses in front of them.
                L(Open(-2, 270, 202, 270), Tone.Dark, 1.2f);
                break;
            default:
                // the long road to a town
                Town(120, 196, Horizon);
                Ground(Horizon + 2, Tone.Metal);
                Road(60, 140);
                break;
        }
    }

    private void Cups(int n)
    {
        switch (n)
        {
            case 2:
                // a house on a green hill
                Ground(Horizon, Tone.Leaf);
                House(130, Horizon - 2, 18, 12);
                _sc.Tree(70, Horizon + 2, 30);
                _sc.Pool(-2, 202, 282, Bottom);
                break;
            case 3:
                // harvest: fruit and gourds heaped among flowers
                Ground(Horizon + 4, Tone.Leaf);
                for (int i = 0; i < 5; i++) S(Oval(40 + i * 30, 280 - (i % 2) * 4, 9, 7), i % 2 == 0 ? Tone.Accent : Tone.Second);
                for (int i = 0; i < 4; i++) _sc.Flower(25 + i * 50, 262, 3.6f, Tone.Accent);
                break;
            case 4:
                // a laid table under a tree
                Ground(Horizon + 2, Tone.Leaf);
                _sc.Tree(168, Horizon + 8, 44);
                Table(80, 268, 88, Tone.Light);
                S(Oval(80, 264, 9, 3), Tone.Metal);
                break;
            case 5:
                // a bridge over the river to a castle
                _sc.Pool(-2, 202, Horizon + 6, Bottom);
                Tower(150, Horizon + 4, 16, 22);
                // The closing curve cuts the arch under the deck. Its highest point is halfway
                // between the ends at 282 and the control point at 252, that is 267, which leaves
                // 5 of stone below the deck at 262. Raising the control point to 242 would use up
                // all of it.
                using (var b = new SKPath())
                {
                    b.MoveTo(30, 282);
                    b.LineTo(30, 262);
                    b.LineTo(120, 262);
                    b.LineTo(120, 282);
                    b.QuadTo(75, 252, 30, 282);
                    b.Close();
                    _ink.Shape(b, Tone.Light);
                }
                break;
            case 6:
                // a cottage with its garden in flower
                Ground(Horizon, Tone.Leaf);
                House(70, Horizon + 4, 26, 16);
                for (int i = 0; i < 6; i++) _sc.Flower(110 + i * 16, 270 + (i % 2) * 8, 3.8f, i % 2 == 0 ? Tone.Accent : Tone.Light);
                break;
            case 7:
                // clouds lying over the land, as in a dream
                Ground(Horizon + 8, Tone.Leaf);
                for (int i = 0; i < 5; i++) _sc.Cloudlet(20 + i * 40, 250 + (i % 2) * 10, 46, Tone.Light);
                break;
            case 8:
                // a moon over mountains, a stream among rocks
                Moon(150, 240, 7);
                // The ridges overlap between x = 60 and 140, and the left one, painted first,
                // falls behind.
                S(Poly(-2, 282, 30, 250, 52, 262, 84, 244, 120, 270, 140, 282), Tone.Sky);
                S(Poly(60, 282, 104, 256, 130, 266, 170, 250, 204, 270, 204, 282), Tone.Second);
                _sc.Pool(-2, 202, 284, Bottom);
                break;
            case 9:
                // a banquet table under a blue cloth
                Ground(Horizon, Tone.Leaf);
                Table(100, 266, 160, Tone.Water);
                // The circles reach down to 266, 3 below the top edge of the cloth at 263, so they
                // have to follow the table.
                for (int i = 0; i < 4; i++) S(Circle(50 + i * 34, 261, 5), i % 2 == 0 ? Tone.Accent : Tone.Second);
                break;
            default:
                // a rainbow over a home by the water
                for (int i = 0; i < 4; i++)
                {
                    var col = i switch { 0 => Tone.Accent, 1 => Tone.Metal, 2 => Tone.Leaf, _ => Tone.Water };
                    using var arc = new SKPath();
                    // Each band is inset by 4 on all sides around the same centre, (100, 276), so
                    // the half axes shrink from 80 by 40 to 68 by 28. With a line width of 3 a gap
                    // of 1 stays between bands at the crown. Starting at 180 degrees and sweeping
                    // 180 gives the upper half, and the ground drawn later hides its feet.
                    arc.AddArc(new SKRect(20 + i * 4, 236 + i * 4, 180 - i * 4, 316 - i * 4), 180, 180);
                    _ink.Line(arc, col, 3);
                }
                Ground(Horizon + 6, Tone.Leaf);
                House(100, Horizon + 8, 18, 12);
                _sc.Pool(-2, 202, 284, Bottom);
                break;
        }
    }

    private void Swords(int n)
    {
        switch (n)
        {
            case 2:
                // still sea, rocks and a new moon
                Moon(160, 236, 7);
                Sea(Horizon);
                S(Poly(20, Bottom, 34, 270, 52, 266, 66, Bottom), Tone.Second);
                S(Poly(130, 290, 140, 274, 156, 278, 162, 290), Tone.Second);
                break;
            case 3:
                // rain from heavy clouds
                Ground(Horizon + 10, Tone.Second);
                Rain(20, 190, 246, 276);
                // The clouds follow the rain so that they cover the upper ends of the streaks.
                for (int i = 0; i < 3; i++) _sc.Cloudlet(36 + i * 64, 244, 60, Tone.Dark);
                break;
            case 4:
                // a stone tomb with its slab
                Ground(Horizon + 6, Tone.Second);
                S(Rect(40, 262, 120, 24), Tone.Light);
                // The slab overhangs the chest by 6 on both sides and overlaps its top by 2, which
                // closes the joint.
                S(Rect(34, 256, 132, 8), Tone.Light);
                L(Open(60, 270, 60, 282), Tone.Dark, 0.8f);
                L(Open(140, 270, 140, 282), Tone.Dark, 0.8f);
                break;
            case 5:
                // a bare shore under torn clouds
                Sea(Horizon);
                S(Hills(-2, 202, Bottom, -2, 268, 100, 276, 202, 286), Tone.Second);
                // The shreds are 60 wide and 60 apart, so they meet end to end from 20 to 200. The
                // third point is pulled back inwards and cuts the notch that makes them look torn.
                for (int i = 0; i < 3; i++)
                    S(Poly(20 + i * 60, 236, 70 + i * 60, 232, 50 + i * 60, 240, 80 + i * 60, 242, 30 + i * 60, 244), Tone.Dark);
                break;
            case 6:
                // a ferry crossing to the far shore
                S(Hills(120, 202, Horizon + 6, 120, Horizon + 6, 160, Horizon - 8, 202, Horizon - 4), Tone.Leaf);
                _sc.Pool(-2, 202, Horizon + 4, Bottom);
                S(Poly(40, 268, 110, 268, 100, 278, 50, 278), Tone.Second);
                L(Open(108, 250, 90, 290), Tone.Dark, 1.2f);
                break;
            case 7:
                // a camp of tents
                Ground(Horizon + 6, Tone.Leaf);
                Tent(50, 276, 30, Tone.Accent);
                Tent(110, 270, 24, Tone.Light);
                Tent(160, 278, 28, Tone.Second);
                break;
            case 8:
                // a castle on a far cliff, pools on the shore
                S(Hills(-2, 202, Bottom, 120, Horizon, 150, 232, 202, 232), Tone.Second);
                Tower(176, 234, 16, 18);
                Ground(Horizon + 10, Tone.Metal);
                _sc.Pond(60, 280, 24, 5);
                _sc.Pond(130, 288, 18, 4);
                break;
            case 9:
                // a bed in a dark room
                S(Rect(-2, Horizon, 204, 52), Tone.Dark);
                S(RoundRect(36, 242, 10, 50, 3), Tone.Second);
                S(Rect(46, 266, 120, 12), Tone.Light);
                S(Rect(46, 262, 118, 8), Tone.Water);
                S(RoundRect(158, 258, 8, 34, 3), Tone.Second);
                break;
            default:
                // dark water, a yellow dawn on the horizon
                S(Rect(-2, Horizon - 6, 204, 8), Tone.Accent);
                Sea(Horizon);
                S(Hills(-2, 202, Bottom, -2, 280, 100, 274, 202, 282), Tone.Dark);
                break;
        }
    }

    private void Pentacles(int n)
    {
        switch (n)
        {
            case 2:
                // high waves with ships riding them
                Sea(Horizon - 2, 6);
                Ship(60, Horizon - 2, 10);
                Ship(150, Horizon + 6, 8);
                break;
            case 3:
                // the pointed arch of a church being built
                Ground(Horizon + 10, Tone.Leaf);
                Arch(100, 292, 70, 66, Tone.Light, Tone.Sky);
                S(Rect(40, 280, 24, 12), Tone.Second);
                break;
            case 4:
                // a town skyline
                Ground(Horizon + 14, Tone.Leaf);
                // Unlike in the other scenes with a town, it is drawn after the ground, because
                // its foot at 268 lies on the near slope and the buildings must stand in front of
                // it.
                Town(8, 196, Horizon + 16);
                break;
            case 5:
                // snow falling before a lit church window
                Ground(Horizon + 6, Tone.Light);
                Arch(150, 282, 28, 40, Tone.Second, Tone.Accent);
                using (var p = new SKPathBuilder())
                {
                    // A fixed seed puts the flakes in the same places each time; they are gathered
                    // into one path and filled in a single call.
                    var rng = new Rng(55);
                    for (int i = 0; i < 24; i++) p.AddCircle(4 + rng.NextFloat() * 192, 228 + rng.NextFloat() * 60, 1.1f);
                    using var snow = p.Detach();
                    _ink.Fill(snow, _ink.Style[Tone.Light]);
                }
                break;
            case 6:
                // a merchant's scales
                Ground(Horizon + 6, Tone.Leaf);
                L(Open(100, 292, 100, 244), Tone.Metal, 1.8f);
                L(Open(70, 248, 130, 248), Tone.Metal, 1.6f);
                // The two values are the ends of the beam above, so the pans hang from its tips;
                // change them together.
                foreach (float x in new[] { 70f, 130f })
                {
                    L(Open(x, 248, x - 8, 262, x + 8, 262, x, 248), Tone.Metal, 0.6f);
                    S(Oval(x, 263, 10, 3), Tone.Metal);
                }
                S(Rect(88, 290, 24, 6), Tone.Second);
                break;
            case 7:
                // a fruiting bush and a hoe
                Ground(Horizon + 4, Tone.Second);
                _sc.Tree(90, 292, 50);
                for (int i = 0; i < 5; i++) S(Circle(74 + i * 8, 268 - (i % 2) * 6, 2.6f), Tone.Accent);
                L(Open(150, 292, 168, 246), Tone.Second, 2);
                S(Poly(144, 290, 160, 294, 158, 298, 142, 296), Tone.Metal);
                break;
            case 8:
                // a workbench with a hammer on it
                Town(140, 196, Horizon);
                Ground(Horizon + 4, Tone.Leaf);
                S(Rect(30, 268, 100, 8), Tone.Second);
                S(Rect(36, 276, 6, 20), Tone.Second);
                S(Rect(118, 276, 6, 20), Tone.Second);
                L(Open(70, 266, 90, 258), Tone.Second, 1.6f);
                // The hammer head ends at 268, exactly on the bench top, and is drawn after the
                // handle to hide its lower end.
                S(Rect(64, 262, 10, 6), Tone.Metal);
                break;
            case 9:
                // vines heavy with grapes, a bird on the wing
                Ground(Horizon + 2, Tone.Leaf);
                for (int v = 0; v < 3; v++)
                {
                    float x = 40 + v * 60;
                    L(Open(x, 294, x, 256), Tone.Second, 1.6f);
                    // The angles -30 and -150 mirror each other about the vertical, giving a pair
                    // of leaves on either side of the stem.
                    S(Leaf(x, 262, 12, -30), Tone.Leaf);
                    S(Leaf(x, 262, 12, -150), Tone.Leaf);
                    // k % 3 picks the column and the whole-number division k / 3 the row, which
                    // makes two rows of three, shifted 6 to the right of the stem, with the middle
                    // column 1 higher. For x = 40, k = 4 lands at (46, 272) and k = 5 at (49.2,
                    // 273).
                    for (int k = 0; k < 6; k++) S(Circle(x + (k % 3 - 1) * 3.2f + 6, 268 + k / 3 * 4 + (k % 3 == 1 ? 0 : 1), 2), Tone.Second);
                }
                L(Open(150, 236, 156, 240, 162, 236), Tone.Dark, 0.9f);
                break;
            default:
                // an arched gateway with the town beyond
                Town(10, 190, Horizon + 2);
                Ground(Horizon + 8, Tone.Leaf);
                Tower(60, 296, 26, 40, Tone.Second);
                Tower(140, 296, 26, 40, Tone.Second);
                // The arch spans 73 to 127, exactly the space between the two towers, whose inner
                // walls stand at those values. Its opening is painted in the sky tone, so the town
                // is not seen through it.
                Arch(100, 296, 54, 40, Tone.Second, Tone.Sky);
                break;
        }
    }
}
