/*
 * Paints the picture of a tarot trump through one Ink, with Draw as the way in: it picks the scene
 * method for a card number. A scene works from back to front, so the order of its statements
 * decides what hides what, and moving a call changes the picture. Backgrounds come from Scenery,
 * people from Person, animals from Beasts, and the private helpers here supply suns, wings,
 * pillars and the like. Drawing a Person yields a body whose head, shoulder, waist and hand
 * positions then place crowns, horns and props. Code that moves, turns or clips the canvas does so
 * between Save and Restore, so later steps find it as it was.
 */
using SkiaSharp;
using static Tarot.Art.Shapes;

namespace Tarot.Art;

/// <summary>
/// The compositions of the 22 trumps, drawn in an emblem box 200 units wide and 300 high (ground near 285).
/// Every one is a small scene: sky, land and light behind, the figure in a pose that tells the card, and the
/// objects a reader looks for. The ink gives them the deck's manner.
/// </summary>
public sealed class Majors
{
    /// <summary>
    /// Scenes use these as absolute limits, and many hills, pools and walls run from -2 to W + 2
    /// and down to H + 2, so that their side and bottom edges lie just outside the box.
    /// </summary>
    public const float W = 200, H = 300;
    /// <summary>
    /// Held for the life of the object and not disposed here, as is the typeface below; both stay
    /// in the caller's care.
    /// </summary>
    private readonly Ink _ink;
    private readonly SKTypeface _letters;
    /// <summary>
    /// Built on the same ink as the figures, so backgrounds and people land on one canvas in the
    /// order in which they are called.
    /// </summary>
    private readonly Scenery _sc;

    public Majors(Ink ink, SKTypeface letters)
    {
        _ink = ink;
        _letters = letters;
        _sc = new Scenery(ink);
    }

    /// <summary>
    /// Read from the ink at each use rather than kept. The transforms and clips set through it
    /// affect later _ink calls because both work on this same canvas.
    /// </summary>
    private SKCanvas C => _ink.Canvas;

    /// <summary>
    /// Takes ownership of the path and disposes it after drawing, so pass a freshly built one and
    /// don't touch it again. Where a shape needs a second pass such as Shade or Fold, the scenes
    /// hold the path in a using and call _ink themselves.
    /// </summary>
    private void S(SKPath p, Tone t)
    {
        _ink.Shape(p, t);
        p.Dispose();
    }

    /// <summary>
    /// Follows the same ownership rule as S, for lines: p is gone once this returns, and w is
    /// handed on as the stroke width.
    /// </summary>
    private void L(SKPath p, Tone t, float w)
    {
        _ink.Line(p, t, w);
        p.Dispose();
    }

    private static SKPoint Pt(float x, float y) => new(x, y);

    /// <summary>
    /// The numbers run from 0 for the Fool to 21 for the World, with Strength at 8 and Justice at
    /// 11. Some decks swap those two, so a caller's numbering has to agree with this one.
    /// </summary>
    public void Draw(int card)
    {
        switch (card)
        {
            case 0: Fool(); break;
            case 1: Magician(); break;
            case 2: Priestess(); break;
            case 3: Empress(); break;
            case 4: Emperor(); break;
            case 5: Hierophant(); break;
            case 6: Lovers(); break;
            case 7: Chariot(); break;
            case 8: Strength(); break;
            case 9: Hermit(); break;
            case 10: Wheel(); break;
            case 11: Justice(); break;
            case 12: Hanged(); break;
            case 13: Death(); break;
            case 14: Temperance(); break;
            case 15: Devil(); break;
            case 16: Tower(); break;
            case 17: TheStar(); break;
            case 18: TheMoon(); break;
            case 19: TheSun(); break;
            case 20: Judgement(); break;
            case 21: World(); break;
            // Anything outside 0 to 21, such as -1 or 22, ends here before a stroke is drawn.
            default: throw new ArgumentOutOfRangeException(nameof(card));
        }
    }

    // ------------------------------------------------------------------ shared pieces

    /// <summary>A sun disc with straight and wavy rays in turn, and a face if asked.</summary>
    private void Sun(float cx, float cy, float r, bool face = false, int rays = 16)
    {
        // Goes down first so that rays and disc lie over the glow. Its radius of 2.4 r reaches
        // past the longest ray at 1.75 r: for r = 34 that is 81.6 against 59.5.
        _sc.Halo(cx, cy, r * 2.4f, Tone.Accent, 110);
        using (var pb = new SKPathBuilder())
        {
            for (int i = 0; i < rays; i++)
            {
                // Subtracting 90 puts ray 0 straight up, since y grows downwards. da is the half
                // width of a ray at its foot, 0.55 of half the spacing: with 16 rays the spacing
                // is 22.5 degrees, so a ray fills about 12.4 of them and leaves a gap of about 10.
                float a = (i * 360f / rays - 90) * MathF.PI / 180, da = MathF.PI / rays * 0.55f;
                // Even rays are long and straight, odd ones shorter and wavy. The number of rays
                // should be even, as 16 and 20 are; with an odd number the first and last rays
                // would both be straight and stand side by side.
                float r1 = r * (i % 2 == 0 ? 1.75f : 1.5f);
                // The feet of the rays sit at 0.95 r, just inside the disc, which is painted later
                // and covers the joints.
                var b0 = new SKPoint(cx + MathF.Cos(a - da) * r * 0.95f, cy + MathF.Sin(a - da) * r * 0.95f);
                var b1 = new SKPoint(cx + MathF.Cos(a + da) * r * 0.95f, cy + MathF.Sin(a + da) * r * 0.95f);
                var tip = new SKPoint(cx + MathF.Cos(a) * r1, cy + MathF.Sin(a) * r1);
                pb.MoveTo(b0);
                if (i % 2 == 0) pb.LineTo(tip);
                else
                {
                    // a wavy flame
                    var m = new SKPoint(cx + MathF.Cos(a + 0.12f) * r * 1.25f, cy + MathF.Sin(a + 0.12f) * r * 1.25f);
                    // The control point lies 0.12 radians past the ray's axis, on the side away
                    // from b0, so this edge bows across the axis while the way back to b1 stays
                    // straight. That gives the flame its lean.
                    pb.QuadTo(m, tip);
                }
                pb.LineTo(b1);
                pb.Close();
            }
            using var rayPath = pb.Detach();
            _ink.Shape(rayPath, Tone.Accent);
        }
        _ink.Circle(cx, cy, r, Tone.Metal);
        using (var inner = Circle(cx, cy, r * 0.82f)) _ink.Fold(inner, Tone.Metal);
        if (face)
        {
            using var pb = new SKPathBuilder();
            for (int s = -1; s <= 1; s += 2)
            {
                // s is -1 for the left eye and 1 for the right, so one set of offsets serves both.
                // A quadratic curve goes only halfway to its control point: the lower lid starts
                // at -0.1 r, is pulled towards cy, and so dips to -0.05 r.
                float ex = cx + s * r * 0.34f;
                pb.MoveTo(ex - r * 0.13f, cy - r * 0.1f);
                pb.QuadTo(ex, cy - r * 0.0f, ex + r * 0.13f, cy - r * 0.1f);
                pb.MoveTo(ex - r * 0.16f, cy - r * 0.26f);
                pb.QuadTo(ex, cy - r * 0.34f, ex + r * 0.16f, cy - r * 0.24f);
            }
            pb.MoveTo(cx, cy - r * 0.15f);
            pb.QuadTo(cx + r * 0.08f, cy + r * 0.1f, cx - r * 0.04f, cy + r * 0.18f);
            pb.MoveTo(cx - r * 0.28f, cy + r * 0.36f);
            pb.QuadTo(cx, cy + r * 0.52f, cx + r * 0.28f, cy + r * 0.36f);
            using var f = pb.Detach();
            // The stroke grows with the disc but stays at 0.7 or more, a floor that takes over
            // when r is below 14. At r = 34 the width is 1.7.
            _ink.Feature(f, MathF.Max(0.7f, r * 0.05f));
        }
    }

    /// <summary>A pair of feathered wings rising from the shoulders.</summary>
    private void Wings(float cx, float cy, float span, float height, Tone tone, bool bat = false)
    {
        // One formula draws both wings: s multiplies the sideways offsets, which mirrors the shape
        // about cx. Callers draw the body or disc afterwards, so that it hides the roots, which
        // start 4 units either side of the centre.
        foreach (int s in new[] { -1, 1 })
        {
            using var pb = new SKPathBuilder();
            pb.MoveTo(cx + s * 4, cy + height * 0.1f);
            // The upper edge, from the shoulder out to the tip at a full span and 0.8 of the
            // height above cy. With centre (100, 100), span 92 and height 76 the tips fall at x 8
            // and 192, y 39.2.
            pb.CubicTo(cx + s * span * 0.3f, cy - height * 0.85f, cx + s * span * 0.8f, cy - height, cx + s * span, cy - height * 0.8f);
            if (bat)
            {
                // scalloped membrane between finger bones
                for (int i = 1; i <= 4; i++)
                {
                    // t walks from near the tip back to the body. At t = 1 the edge ends at 0.15
                    // of the span and 0.3 of the height below cy. The control points sit 0.3 of
                    // the height above the end points, which arches the membrane upwards between
                    // them.
                    float t = i / 4f;
                    var p = new SKPoint(cx + s * span * (1 - t * 0.85f), cy - height * 0.8f + height * (1.1f * t));
                    pb.QuadTo(cx + s * span * (1 - (t - 0.12f) * 0.85f) - s * span * 0.12f, cy - height * 0.8f + height * (1.1f * t) - height * 0.3f, p.X, p.Y);
                }
            }
            else
            {
                // long primary feathers along the lower edge
                for (int i = 1; i <= 6; i++)
                {
                    float t = i / 6f;
                    // The sine term makes the lower edge bulge in the middle and drops to zero at
                    // t = 1, so the last feather ends at 0.1 of the span and a quarter of the
                    // height below cy, close to where the wing began and Close can join it with a
                    // short line.
                    float fx = cx + s * span * (1 - t * 0.9f), fy = cy - height * 0.8f + height * 1.05f * t + height * 0.25f * MathF.Sin(t * MathF.PI);
                    // The control point lies further out and lower than the end point, so the edge
                    // dips below before coming back up, which gives a round feather tip at each
                    // step.
                    pb.QuadTo(fx + s * span * 0.08f, fy + height * 0.18f, fx, fy);
                }
            }
            pb.Close();
            using var wing = pb.Detach();
            _ink.Shape(wing, tone);
            _ink.Shade(wing, 0.15f, tone);
            using var fb = new SKPathBuilder();
            for (int i = 1; i <= 5; i++)
            {
                float t = i / 6f;
                // The five lines share this starting point near the shoulder and fan out from it
                // towards the lower edge.
                fb.MoveTo(cx + s * span * 0.15f, cy - height * 0.2f);
                fb.QuadTo(cx + s * span * (0.3f + t * 0.3f), cy - height * (0.55f - t * 0.3f), cx + s * span * (1 - t * 0.85f), cy - height * 0.6f + height * 1.0f * t);
            }
            // a row of coverts along the top
            for (int i = 0; i < 4; i++)
            {
                // The four short arcs climb as they go out, from 0.2 to 0.74 of the span and from
                // 0.45 to 0.75 of the height, which keeps them following the rising upper edge.
                float x0 = cx + s * span * (0.2f + i * 0.18f);
                float y0 = cy - height * (0.45f + i * 0.1f);
                fb.MoveTo(x0 - s * span * 0.08f, y0);
                fb.QuadTo(x0, y0 + height * 0.12f, x0 + s * span * 0.08f, y0 - height * 0.03f);
            }
            using var feathers = fb.Detach();
            _ink.Fold(feathers, tone);
        }
    }

    /// <summary>A column with base and capital, lettered if asked.</summary>
    private void Pillar(float x, float top, float w, float bottom, Tone t, string letter)
    {
        // The shaft runs from top + 14 to bottom - 12, a little way under the capital and the base
        // that are drawn over it later, so no gap can show at the joints. With top 30 and bottom
        // 288 it covers 44 to 276, while the base begins at 274.
        using (var shaft = Rect(x, top + 14, w, bottom - top - 26)) { _ink.Shape(shaft, t); _ink.Shade(shaft, 0.35f, t); }
        using (var fb = new SKPathBuilder())
        {
            for (int i = 1; i < 4; i++)
            {
                // The flutes stand at a quarter, half and three quarters of the width, at 7, 14
                // and 21 for a column 28 wide, and stop 2 units short of both ends of the shaft.
                fb.MoveTo(x + w * i / 4f, top + 16);
                fb.LineTo(x + w * i / 4f, bottom - 14);
            }
            using var flutes = fb.Detach();
            _ink.Fold(flutes, t);
        }
        S(RoundRect(x - 5, top + 4, w + 10, 11, 3), t);
        S(RoundRect(x - 2, top, w + 4, 6, 2), t);
        S(RoundRect(x - 5, bottom - 14, w + 10, 14, 2), t);
        // An empty string gives a plain column; null would throw here. The letter is Light on a
        // Dark shaft and Dark on a shaft of another tone, so that it stands out.
        if (letter.Length > 0)
            _ink.Letter(letter, x + w / 2, top + 52, 20, t == Tone.Dark ? Tone.Light : Tone.Dark, _letters);
    }

    /// <summary>A jug with a narrow neck and a handle, tipped by tiltDeg, its mouth returned.</summary>
    private SKPoint Jug(float x, float y, float size, float tiltDeg, Tone tone)
    {
        // The jug is built around its own centre at the origin, so the turn spins it in place at
        // (x, y) instead of swinging it round the corner of the canvas.
        C.Save();
        C.Translate(x, y);
        C.RotateDegrees(tiltDeg);
        using (var pb = new SKPathBuilder())
        {
            float s = size;
            // The mouth is the top edge, half the size above the centre. The returned point
            // depends on that 0.5, so the two have to change together.
            pb.MoveTo(-s * 0.18f, -s * 0.5f);
            pb.LineTo(s * 0.18f, -s * 0.5f);
            pb.QuadTo(s * 0.12f, -s * 0.3f, s * 0.3f, -s * 0.15f);
            pb.CubicTo(s * 0.55f, s * 0.05f, s * 0.45f, s * 0.42f, s * 0.2f, s * 0.5f);
            pb.LineTo(-s * 0.2f, s * 0.5f);
            pb.CubicTo(-s * 0.45f, s * 0.42f, -s * 0.55f, s * 0.05f, -s * 0.3f, -s * 0.15f);
            pb.QuadTo(-s * 0.12f, -s * 0.3f, -s * 0.18f, -s * 0.5f);
            pb.Close();
            using var jug = pb.Detach();
            _ink.Shape(jug, tone);
            _ink.Shade(jug, 0.3f, tone);
            using var band = Open(-s * 0.4f, s * 0.02f, s * 0.4f, s * 0.02f);
            _ink.Fold(band, tone);
        }
        C.Restore();
        // The canvas is back in emblem coordinates by now, so the mouth is worked out by hand: the
        // point (0, -size / 2) turned by the tilt. For size 21 and tilt 115 it lies about 9.5 to
        // the right of x and 4.4 below y, where the water should start.
        float a = tiltDeg * MathF.PI / 180;
        return new SKPoint(x + MathF.Sin(a) * size * 0.5f, y - MathF.Cos(a) * size * 0.5f);
    }

    /// <summary>Water falling in a curve from a point, as two or three threads.</summary>
    private void Pour(SKPoint from, SKPoint to, float bend, int threads = 2)
    {
        using var pb = new SKPathBuilder();
        for (int i = 0; i < threads; i++)
        {
            // Spreads the threads evenly about the middle: three threads give -2.2, 0 and 2.2, two
            // give -1.1 and 1.1. The start uses 0.3 of this offset and the end the whole, so the
            // water leaves the mouth narrow and widens as it falls.
            float o = (i - (threads - 1) / 2f) * 2.2f;
            pb.MoveTo(from.X + o * 0.3f, from.Y);
            // The sideways pull sits at a fifth of the drop, so the stream swings out early and
            // then falls more steeply. A negative bend sends it to the left.
            pb.QuadTo(from.X + bend, from.Y + (to.Y - from.Y) * 0.2f, to.X + o, to.Y);
        }
        using var p = pb.Detach();
        _ink.Line(p, Tone.Water, 1.6f);
    }

    /// <summary>One of the four living creatures, as a head in a cloud: 0 man, 1 eagle, 2 bull, 3 lion.</summary>
    /// <summary>A low bank of cloud: a row of small puffs on a flat foot, so it hides only what stands in it.</summary>
    private static SKPath CloudBank(float cx, float top, float w)
    {
        using var pb = new SKPathBuilder();
        // The cast cuts off the fraction: widths 56, 104 and 176 give 3, 5 and 9 puffs. The lower
        // limit of 3 also keeps n - 1 above zero, which the spacing below divides by.
        int n = Math.Max(3, (int)(w / 18));
        // The radius is 0.62 of a puff's share of the width, so neighbours overlap. At width 104
        // it is about 12.9, with centres about 19.6 apart.
        float r = w / n * 0.62f;
        for (int i = 0; i < n; i++)
        {
            // The first and last centres are set one radius in from the ends, so the bank is
            // exactly w wide however many puffs there are.
            float x = cx - w / 2 + r + (w - 2 * r) * i / (n - 1);
            // Alternate puffs sit higher, which makes the upper edge uneven. Their tops fall at
            // 0.05 r below and 0.2 r above the given top, so the bank may rise slightly past it.
            pb.AddCircle(x, top + r * (i % 2 == 0 ? 1.05f : 0.8f), r);
        }
        // The flat foot reaches 2.3 r below top, lower than the circles, whose lowest point is
        // 2.05 r, so it fills the notches between them and gives a level underside.
        pb.AddRoundRect(new SKRect(cx - w / 2, top + r, cx + w / 2, top + r * 2.3f), r * 0.8f, r * 0.8f);
        using var raw = pb.Detach();
        // Simplify melts the overlapping circles into one outline, so no puff edges are left
        // inside the cloud. It can return null; the raw shape is then copied, because raw itself
        // is disposed on leaving the method. The caller owns the result.
        return raw.Simplify() ?? new SKPath(raw);
    }

    /// <summary>
    /// x and y mark the middle of the head, and r scales the whole piece. The cloud goes down
    /// first, centred 1.1 r lower, so the head rises out of it. A kind other than 0, 1 or 2 gives
    /// the lion.
    /// </summary>
    private void Living(float x, float y, int kind, float r = 10)
    {
        S(Cloud(x, y + r * 1.1f, r * 4.4f), Tone.Light);
        switch (kind)
        {
            case 0:
            {
                // A whole figure 13 r tall is set up, with its top 1.9 r above the centre, and the
                // clip below then cuts it down to a bust.
                var p = new Person { Cx = x, Top = y - r * 1.9f, H = r * 13f, Robe = Tone.Sky, Hair = HairStyle.Long, HairTone = Tone.Metal, Trim = Tone.Metal, Belt = false };
                C.Save();
                // The window ends 0.9 r below the centre. For r = 10 the figure starts 19 above
                // it, so 28 of its 130 units show. The canvas keeps its own clip, so the path can
                // go before the figure is drawn; Restore lifts the clip again.
                using (var clip = Rect(x - r * 3, y - r * 3, r * 6, r * 3.9f)) C.ClipPath(clip, antialias: true);
                p.Draw(_ink);
                C.Restore();
                break;
            }
            case 1:
            {
                // an eagle's head with its hooked beak, turned to the side
                using var pb = new SKPathBuilder();
                // The offsets aren't mirrored, so this head looks to the right. In the Wheel and
                // the World it stands in the right-hand corner and therefore looks outwards.
                pb.MoveTo(x - r * 0.8f, y + r * 0.9f);
                pb.QuadTo(x - r * 1.0f, y - r * 0.9f, x + r * 0.2f, y - r * 0.9f);
                pb.QuadTo(x + r * 0.9f, y - r * 0.8f, x + r * 1.0f, y - r * 0.2f);
                pb.QuadTo(x + r * 1.5f, y - r * 0.1f, x + r * 1.2f, y + r * 0.5f);
                pb.QuadTo(x + r * 1.0f, y + r * 0.15f, x + r * 0.7f, y + r * 0.2f);
                pb.QuadTo(x + r * 0.6f, y + r * 0.8f, x + r * 0.3f, y + r * 0.9f);
                pb.Close();
                using var head = pb.Detach();
                _ink.Shape(head, Tone.Second);
                // Laid over the front of the head, so the head's own bulge there serves as backing
                // for the beak.
                using var beak = Poly(x + r * 0.7f, y - r * 0.35f, x + r * 1.45f, y - r * 0.05f, x + r * 1.15f, y + r * 0.5f, x + r * 0.75f, y + r * 0.15f);
                _ink.Shape(beak, Tone.Metal);
                _ink.Circle(x + r * 0.25f, y - r * 0.35f, r * 0.14f, Tone.Dark);
                break;
            }
            case 2:
            {
                // a bull's broad head with curved horns
                foreach (int s in new[] { -1, 1 })
                {
                    // Horns and ears come before the head, which then covers their roots. s
                    // mirrors the offsets, and 160 is 180 - 20, the same ear angle seen from the
                    // other side.
                    using var horn = new SKPathBuilder();
                    horn.MoveTo(x + s * r * 0.6f, y - r * 0.5f);
                    horn.QuadTo(x + s * r * 1.6f, y - r * 0.6f, x + s * r * 1.4f, y - r * 1.4f);
                    horn.QuadTo(x + s * r * 1.2f, y - r * 0.9f, x + s * r * 0.5f, y - r * 0.15f);
                    horn.Close();
                    using var h = horn.Detach();
                    _ink.Shape(h, Tone.Light);
                    using var ear = Leaf(x + s * r * 0.7f, y - r * 0.1f, r * 0.8f, s < 0 ? 160 : 20, 0.45f);
                    _ink.Shape(ear, Tone.Second);
                }
                using var pb = new SKPathBuilder();
                pb.MoveTo(x - r * 0.75f, y - r * 0.6f);
                pb.QuadTo(x, y - r * 0.85f, x + r * 0.75f, y - r * 0.6f);
                pb.QuadTo(x + r * 0.7f, y + r * 0.5f, x + r * 0.5f, y + r * 1.0f);
                pb.QuadTo(x, y + r * 1.2f, x - r * 0.5f, y + r * 1.0f);
                pb.QuadTo(x - r * 0.7f, y + r * 0.5f, x - r * 0.75f, y - r * 0.6f);
                pb.Close();
                using var head = pb.Detach();
                _ink.Shape(head, Tone.Second);
                using var muzzle = Oval(x, y + r * 0.8f, r * 0.5f, r * 0.32f);
                _ink.Shape(muzzle, Tone.Light);
                _ink.Circle(x - r * 0.35f, y - r * 0.1f, r * 0.12f, Tone.Dark);
                _ink.Circle(x + r * 0.35f, y - r * 0.1f, r * 0.12f, Tone.Dark);
                break;
            }
            default:
            {
                // a lion's face in a ruff of mane
                S(Star(x, y, r * 1.45f, r * 1.05f, 14, 0), Tone.Accent);
                // The disc is smaller than both radii of the star behind it, 0.95 r against 1.05 r
                // and 1.45 r, so the mane shows all the way round.
                _ink.Circle(x, y, r * 0.95f, Tone.Metal);
                using var muzzle = Oval(x, y + r * 0.45f, r * 0.45f, r * 0.3f);
                _ink.Shape(muzzle, Tone.Light);
                using var pb = new SKPathBuilder();
                pb.MoveTo(x - r * 0.5f, y - r * 0.15f); pb.QuadTo(x - r * 0.3f, y - r * 0.3f, x - r * 0.12f, y - r * 0.15f);
                pb.MoveTo(x + r * 0.12f, y - r * 0.15f); pb.QuadTo(x + r * 0.3f, y - r * 0.3f, x + r * 0.5f, y - r * 0.15f);
                pb.MoveTo(x, y + r * 0.2f); pb.LineTo(x, y + r * 0.5f);
                pb.MoveTo(x - r * 0.25f, y + r * 0.62f); pb.QuadTo(x, y + r * 0.75f, x + r * 0.25f, y + r * 0.62f);
                using var f = pb.Detach();
                // Eyes, muzzle line and mouth share one path and one stroke. The width is 0.7 at r
                // = 10 and doesn't fall under 0.6, so the face stays readable when small.
                _ink.Feature(f, MathF.Max(0.6f, r * 0.07f));
                using var nose = Poly(x - r * 0.15f, y + r * 0.18f, x + r * 0.15f, y + r * 0.18f, x, y + r * 0.34f);
                _ink.Shape(nose, Tone.Dark);
                break;
            }
        }
    }

    private void Ground(float y, Tone t = Tone.Leaf) => S(Hills(-2, W + 2, H + 2, 40, y - 6, 120, y + 2, 170, y - 4), t);

    // ------------------------------------------------------------------ the trumps

    private void Fool()
    {
        _sc.Sky(214);
        Sun(162, 44, 18);
        _sc.Cloudlet(44, 36, 50);
        _sc.Land(196, 222, Tone.Sky, Tone.Leaf, 1, peaks: true);
        // the cliff: a ledge with a sheer drop on the right
        using (var pb = new SKPathBuilder())
        {
            // The path starts and ends below the box and breaks off on the right between x 166 and
            // 174, leaving open air between the ledge and the edge of the card.
            pb.MoveTo(-2, 302);
            pb.LineTo(-2, 252);
            pb.QuadTo(40, 236, 100, 238);
            pb.QuadTo(150, 238, 168, 234);
            pb.LineTo(172, 250);
            pb.LineTo(166, 268);
            pb.LineTo(174, 302);
            pb.Close();
            using var cliff = pb.Detach();
            _ink.Shape(cliff, Tone.Second);
            _ink.Shade(cliff, 0.2f, Tone.Second);
        }
        using (var cracks = Open(168, 236, 160, 262, 166, 290)) _ink.Fold(cracks, Tone.Second);
        _sc.Grass(4, 150, 240, 7);
        // the little dog leaping at his heels
        Beasts.Quadruped(_ink, 22, 238, 44, Beast.Dog, true, Tone.Light, Tone.Accent, stride: 1);
        // Hands, feet and knees are given in emblem coordinates, not relative to Cx. Here the left
        // foot stands at y 236 on the ledge, while the right is lifted to 214 shortly before the
        // drop at x 168, which catches him in mid-step.
        var p = new Person
        {
            Cx = 110, Top = 52, H = 188, Garment = Garment.Tunic, Turn = 0.55f, Robe = Tone.Main, Cloak = Tone.Accent,
            Legs = Tone.Light, Trim = Tone.Metal, Hair = HairStyle.Short, HairTone = Tone.Metal,
            LeftHand = Pt(94, 98), RightHand = Pt(148, 124),
            LeftFoot = Pt(100, 236), RightFoot = Pt(150, 214), RightKneeBend = 1,
        };
        // staff over the shoulder with the bundle behind
        L(Open(112, 122, 92, 98, 66, 70), Tone.Second, 2.4f);
        // The staff is already on the canvas, so the body covers its lower end. The bundle follows
        // at the staff's free end near (66, 70), and the returned body places the cap and feather.
        var b = p.Draw(_ink);
        using (var bundle = Oval(64, 66, 11, 9)) { _ink.Shape(bundle, Tone.Accent); _ink.Shade(bundle, 0.3f, Tone.Accent); }
        // a white rose lifted in the other hand, a feathered cap
        S(Rose(150, 118, 5), Tone.Light);
        using (var cap = new SKPathBuilder())
        {
            // Measured in head radii, so the cap fits whatever size the head comes out. Its edge
            // lies 0.45 above the centre of the head and the control point 1.5, so the crown of
            // the cap peaks at about 0.98, level with the top of the head.
            cap.MoveTo(b.HeadX - b.HeadR * 0.85f, b.HeadY - b.HeadR * 0.45f);
            cap.QuadTo(b.HeadX, b.HeadY - b.HeadR * 1.5f, b.HeadX + b.HeadR * 0.85f, b.HeadY - b.HeadR * 0.45f);
            cap.Close();
            using var c = cap.Detach();
            _ink.Shape(c, Tone.Leaf);
        }
        S(Leaf(b.HeadX - 2, b.HeadY - b.HeadR * 1.05f, 20, -150, 0.28f), Tone.Accent);
    }

    private void Magician()
    {
        _sc.Sky(300, Mood.Dawn);
        _sc.Glory(100, 120, 190, 18, Tone.Accent);
        // an arbour of roses above
        for (int i = 0; i < 7; i++)
        {
            // Seven sprays 28 apart run from x 16 to 184. The i % 2 term lowers every second one,
            // and the leaf turns 25 degrees further at each step, so the row doesn't look stamped.
            S(Leaf(16 + i * 28, 22 + (i % 2) * 6, 14, 20 + i * 25), Tone.Leaf);
            S(Rose(16 + i * 28, 18 + (i % 2) * 8, 6.5f), Tone.Accent);
        }
        var p = new Person
        {
            Cx = 100, Top = 64, H = 196, Robe = Tone.Light, Cloak = Tone.Accent, Trim = Tone.Metal, Turn = -0.15f,
            RightHand = Pt(132, 40), LeftHand = Pt(68, 178), WideSleeves = true, HairTone = Tone.Dark,
        };
        // Drawn before the wand and the table, so the wand passes in front of the raised hand and
        // the table hides the robe from y 204 down; the figure itself reaches to 64 + 196 = 260.
        var b = p.Draw(_ink);
        // the infinity sign over the head, the wand raised to draw power down
        L(Lemniscate(100, 46 - 8, 34), Tone.Accent, 2.2f);
        using (var wand = Open(130, 56, 135, 12)) { _ink.Line(wand, Tone.Light, 3.4f); }
        S(Circle(135, 11, 3), Tone.Metal);
        S(Circle(130, 57, 3), Tone.Metal);
        using (var band = RoundRect(b.HeadX - b.HeadR * 0.8f, b.HeadY - b.HeadR * 0.55f, b.HeadR * 1.6f, 3, 1.5f)) _ink.Shape(band, Tone.Metal);
        // the table with the four tools
        using (var top = RoundRect(14, 204, 172, 12, 2)) { _ink.Shape(top, Tone.Second); }
        // Set in 8 units from the table top on both sides, 22 to 178 against 14 to 186, which
        // makes the top look like an overhanging slab.
        using (var front = Rect(22, 216, 156, 58)) { _ink.Shape(front, Tone.Second); _ink.Shade(front, 0.25f, Tone.Second); }
        using (var fb = new SKPathBuilder())
        {
            fb.MoveTo(40, 224); fb.LineTo(40, 266); fb.MoveTo(160, 224); fb.LineTo(160, 266);
            fb.MoveTo(46, 245); fb.QuadTo(100, 236, 154, 245);
            using var carve = fb.Detach();
            _ink.Fold(carve, Tone.Second);
        }
        // The four tools come after the table and are centred at y 188 to 196, just above its top
        // edge at 204, so they seem to lie on it.
        SuitSign(_ink, Suit.Cups, 40, 188, 30);
        SuitSign(_ink, Suit.Pentacles, 74, 194, 20);
        SuitSign(_ink, Suit.Swords, 118, 196, 48, 84);
        SuitSign(_ink, Suit.Wands, 162, 188, 36, -62);
        // lilies and roses at the foot
        for (int i = 0; i < 6; i++) _sc.Flower(22 + i * 31, 284 + (i % 2) * 5, 5, i % 2 == 0 ? Tone.Accent : Tone.Light);
    }

    private void Priestess()
    {
        _sc.Sky(300, Mood.Night);
        // the veil of palms and pomegranates stretched between the pillars, the sea glimpsed below it
        _sc.Pool(40, 160, 232, 300);
        // The veil ends at 40 + 196 = 236 and the water behind it begins at 232, so they overlap
        // by 4 units and no sky shows between them.
        using (var veil = Rect(40, 40, 120, 196)) { _ink.Shape(veil, Tone.Sky); _ink.Shade(veil, 0.2f, Tone.Sky); }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 4; j++)
            {
                // Odd rows are shifted by 21, half of the 42 between columns, for a staggered
                // pattern: even rows stand at x 58, 100 and 142, odd ones at 79 and 121.
                float x = 58 + i * 42 + (j % 2) * 21, y = 58 + j * 44;
                // Drops the third fruit of the odd rows, which would land at x 163, beyond the
                // veil's edge at 160.
                if (x > 150) continue;
                S(Circle(x, y, 6), Tone.Accent);
                S(Leaf(x, y - 6, 9, -60), Tone.Leaf);
                S(Leaf(x, y - 6, 9, -120), Tone.Leaf);
            }
        Pillar(8, 30, 28, 288, Tone.Dark, "B");
        Pillar(164, 30, 28, 288, Tone.Light, "J");
        var p = new Person
        {
            Cx = 100, Top = 86, H = 196, Seated = true, Robe = Tone.Water, Cloak = Tone.Light, Hair = HairStyle.Veil,
            Trim = Tone.Metal, Hem = 0.5f, LeftHand = Pt(86, 176), RightHand = Pt(116, 172), WideSleeves = true,
        };
        var b = p.Draw(_ink);
        // the moon crown: a full disc between two horns
        S(Crescent(b.HeadX - 11, b.HeadY - b.HeadR - 6, 8, -5), Tone.Metal);
        S(Crescent(b.HeadX + 11, b.HeadY - b.HeadR - 6, 8, 5), Tone.Metal);
        // Painted after both crescents, so the disc covers their inner sides and they read as
        // horns to its left and right.
        _ink.Circle(b.HeadX, b.HeadY - b.HeadR - 9, 6, Tone.Light);
        // the solar cross on her breast and the scroll half hidden in her mantle
        L(Open(100, b.ShoulderY + 10, 100, b.ShoulderY + 26), Tone.Light, 2.4f);
        L(Open(92, b.ShoulderY + 18, 108, b.ShoulderY + 18), Tone.Light, 2.4f);
        // Lies over both hands, at (86, 176) and (116, 172), because it is drawn after the figure.
        // The lettering needs this plain strip beneath it.
        using (var scroll = RoundRect(80, 168, 44, 14, 6)) { _ink.Shape(scroll, Tone.Light); }
        _ink.Letter("TORA", 102, 179, 9, Tone.Dark, _letters);
        S(Crescent(100, 276, 20, 0, -9, 0.92f), Tone.Metal);
    }

    private void Empress()
    {
        _sc.Sky(150);
        _sc.Cloudlet(150, 34, 54);
        // a forest of cypresses and a waterfall on the left
        for (int i = 0; i < 5; i++)
        {
            // Five trees stand 40 apart, and i % 2 varies both the foot and the height, so that
            // neighbours differ. The two sides of a tree mirror each other, with control offsets
            // of 17 and 15 giving a half width of about 12.
            float x = 22 + i * 40, g = 150 + (i % 2) * 6;
            using var pb = new SKPathBuilder();
            pb.MoveTo(x, g - 86 + (i % 2) * 12);
            pb.CubicTo(x + 17, g - 56, x + 15, g - 14, x, g);
            pb.CubicTo(x - 15, g - 14, x - 17, g - 56, x, g - 86 + (i % 2) * 12);
            pb.Close();
            using var cy = pb.Detach();
            _ink.Shape(cy, Tone.Leaf);
            _ink.Shade(cy, 0.3f, Tone.Leaf);
        }
        using (var fall = Rect(6, 120, 16, 120)) _ink.Shape(fall, Tone.Water);
        using (var fl = new SKPathBuilder()) { for (int i = 0; i < 3; i++) { fl.MoveTo(9 + i * 5, 122); fl.LineTo(9 + i * 5, 238); } using var f = fl.Detach(); _ink.Fold(f, Tone.Water); }
        // Drawn after the trees and the waterfall to cover their feet. The fall is made 120 long,
        // down to y 240, so that it runs in behind the hill instead of ending in view.
        S(Hills(-2, W + 2, H + 2, 30, 150, 120, 160, 190, 152), Tone.Leaf);
        // the throne heaped with cushions
        using (var cushion = RoundRect(44, 104, 112, 130, 28)) { _ink.Shape(cushion, Tone.Second); _ink.Shade(cushion, 0.3f, Tone.Second); }
        var p = new Person
        {
            Cx = 100, Top = 84, H = 188, Seated = true, Robe = Tone.Light, Hair = HairStyle.Long, HairTone = Tone.Metal,
            Trim = Tone.Accent, Hem = 0.58f, RightHand = Pt(132, 122), LeftHand = Pt(82, 184), WideSleeves = true,
        };
        var b = p.Draw(_ink);
        // pomegranates on the gown
        for (int i = 0; i < 6; i++) S(Circle(86 + (i % 3) * 14, 170 + (i / 3) * 26 + (i % 2) * 6, 2.6f), Tone.Accent);
        // the crown of twelve stars
        for (int i = 0; i < 12; i++)
        {
            // Twelve stars span 140 degrees with 11 gaps between them, which is why the division
            // is by 11. The arc runs from 200 to 340 degrees, and 270 is straight up here, so it
            // is centred over the head.
            double a = (200 + i * 140.0 / 11) * Math.PI / 180;
            S(Star(b.HeadX + (float)Math.Cos(a) * 20, b.HeadY - 2 + (float)Math.Sin(a) * 20, 3.4f, 1.4f, 6), Tone.Metal);
        }
        L(Open(132, 128, 136, 82), Tone.Metal, 2.2f);
        S(Circle(136, 80, 5), Tone.Metal);
        // the heart-shaped shield with the sign of Venus
        using (var shield = new SKPath())
        {
            // A heart drawn clockwise from its left side: the two lobes meet in the notch at (68,
            // 200) and the point lies at (68, 250). The sign on it is centred on the same x of 68.
            shield.MoveTo(40, 206);
            shield.CubicTo(40, 182, 66, 180, 68, 200);
            shield.CubicTo(70, 180, 96, 182, 96, 206);
            shield.CubicTo(96, 228, 76, 238, 68, 250);
            shield.CubicTo(60, 238, 40, 228, 40, 206);
            shield.Close();
            _ink.Shape(shield, Tone.Accent);
            _ink.Shade(shield, 0.3f, Tone.Accent);
        }
        // The ring ends at 208 + 8 = 216, exactly where the stem below it starts, so moving one
        // means moving the other.
        S(Ring(68, 208, 8, 2.6f), Tone.Metal);
        L(Open(68, 216, 68, 232), Tone.Metal, 2.4f);
        L(Open(62, 225, 74, 225), Tone.Metal, 2.4f);
        // ripe wheat in front
        for (int i = 0; i < 8; i++)
        {
            // The stalks run from x 108 to 192 and come last, in front of the gown. Four pairs of
            // grains sit 6 apart on a stalk; their angles, -62 and -118, lean 28 degrees to either
            // side of -90.
            float x = 108 + i * 12;
            L(Open(x, 302, x + 3, 252 + (i % 2) * 6), Tone.Metal, 1.1f);
            for (int k = 0; k < 4; k++)
            {
                S(Leaf(x + 3, 256 + (i % 2) * 6 + k * 6, 7, -62), Tone.Metal);
                S(Leaf(x + 3, 256 + (i % 2) * 6 + k * 6, 7, -118), Tone.Metal);
            }
        }
    }

    private void Emperor()
    {
        _sc.Sky(200, Mood.Dawn);
        _sc.Land(170, 250, Tone.Second, Tone.Second, 4, peaks: true);
        // the stone throne with rams' heads on its corners
        using (var back = Rect(34, 82, 132, 200)) { _ink.Shape(back, Tone.Dark); _ink.Shade(back, 0.2f, Tone.Dark); }
        S(RoundRect(26, 76, 148, 14, 3), Tone.Second);
        // m marks the right-hand ram and flips the offsets, so the pair is symmetrical: the horn
        // spirals sit outside at x 30 and 170, the muzzles inside at 40 and 160.
        foreach (var (x, m) in new[] { (34f, false), (166f, true) })
        {
            _ink.Circle(x, 72, 12, Tone.Light);
            L(Spiral(x + (m ? 4 : -4), 72, 10, 1.4f, m), Tone.Dark, 1.8f);
            S(Oval(x + (m ? -6 : 6), 82, 5, 7), Tone.Light);
        }
        var p = new Person
        {
            Cx = 100, Top = 70, H = 196, Seated = true, Robe = Tone.Main, Cloak = Tone.Accent, Beard = true, Hair = HairStyle.Short,
            HairTone = Tone.Light, Trim = Tone.Metal, Hem = 0.56f, RightHand = Pt(140, 132), LeftHand = Pt(64, 164),
        };
        var b = p.Draw(_ink);
        // armoured shins below the robe
        foreach (float x in new[] { 88f, 112f }) S(RoundRect(x - 6, b.Bottom - 6, 12, 22, 4), Tone.Metal);
        // Placed from the drawn head. At 2.1 head radii it is slightly wider than the head itself,
        // which makes it look worn rather than painted on.
        S(Crown(b.HeadX, b.HeadY - b.HeadR * 0.55f, b.HeadR * 2.1f, b.HeadR * 1.2f, 4), Tone.Metal);
        // the ankh sceptre and the orb
        L(Open(140, 138, 140, 98), Tone.Metal, 2.4f);
        S(Ring(140, 91, 6.5f, 2.4f), Tone.Metal);
        L(Open(133, 100, 147, 100), Tone.Metal, 2.2f);
        // Centred 8 units above the left hand at (64, 164), so the orb, with its radius of 8.5,
        // rests on the hand point. The small cross starts at its upper edge.
        _ink.Circle(64, 156, 8.5f, Tone.Metal);
        L(Open(64, 148, 64, 140), Tone.Metal, 1.8f);
        L(Open(60, 143, 68, 143), Tone.Metal, 1.6f);
    }

    private void Hierophant()
    {
        _sc.Sky(300, Mood.Day);
        Pillar(6, 36, 28, 288, Tone.Second, "");
        Pillar(166, 36, 28, 288, Tone.Second, "");
        var p = new Person
        {
            Cx = 100, Top = 68, H = 190, Seated = true, Robe = Tone.Accent, Cloak = Tone.Main, Trim = Tone.Metal, Hair = HairStyle.None,
            Hem = 0.58f, LeftHand = Pt(70, 150), RightHand = Pt(128, 96), WideSleeves = true, Beard = true,
        };
        // The head fixes the crown that follows. Its tiers shift in by 2.5 while narrowing by 5,
        // so they stay centred, with widths 24, 19 and 14. They are 10 high but rise by 9, so they
        // overlap by 1. The knob sits above the last one.
        var b = p.Draw(_ink);
        // the triple crown
        for (int i = 0; i < 3; i++)
            S(RoundRect(b.HeadX - 12 + i * 2.5f, b.HeadY - b.HeadR - 10 - i * 9, 24 - i * 5, 10, 5), Tone.Metal);
        S(Circle(b.HeadX, b.HeadY - b.HeadR - 32, 3.2f), Tone.Metal);
        // two fingers raised in blessing, the triple cross in the other hand
        L(Open(128, 90, 127, 82), Tone.Skin, 1.8f);
        L(Open(131, 90, 131, 83), Tone.Skin, 1.8f);
        L(Open(70, 158, 70, 90), Tone.Metal, 2.4f);
        // The bars shrink by 2 at both ends and so stay centred on the staff at x 70: they are 14,
        // 10 and 6 wide from the top down.
        for (int i = 0; i < 3; i++) L(Open(63 + i * 2, 98 + i * 8, 77 - i * 2, 98 + i * 8), Tone.Metal, 2);
        // the crossed keys at his feet
        foreach (float s in new[] { -1f, 1f })
        {
            // One upright key is drawn about (100, 256) and turned 35 degrees each way. It is
            // turned and not mirrored, so the bit stays on the same side of the shank in both
            // keys.
            C.Save();
            C.Translate(100, 256);
            C.RotateDegrees(s * 35);
            S(RoundRect(-2.2f, -30, 4.4f, 48, 2), Tone.Metal);
            S(Ring(0, -34, 7, 2.6f), Tone.Metal);
            S(Rect(2.2f, 8, 9, 4), Tone.Metal);
            S(Rect(2.2f, 14, 6, 3.5f), Tone.Metal);
            C.Restore();
        }
        // two tonsured acolytes kneeling, seen from behind
        foreach (var (x, t) in new[] { (50f, Tone.Main), (150f, Tone.Leaf) })
        {
            // Top plus H comes to 324, beyond the box height of 300, so the lowest part of these
            // figures falls below the picture and they seem close to the viewer.
            var a = new Person { Cx = x, Top = 214, H = 110, Seated = true, Robe = t, Face = FaceKind.Away, Hair = HairStyle.Short, Trim = Tone.Metal, Hem = 0.5f, HairTone = Tone.Dark };
            a.Draw(_ink);
        }
    }

    private void Lovers()
    {
        _sc.Sky(230);
        Sun(100, 24, 15);
        // the angel spreading its wings over them from a cloud
        Wings(100, 74, 80, 44, Tone.Accent);
        // Comes after the wings, so the body hides where they join. The figure reaches down to y
        // 150, and the cloud bank drawn next, with its top at 140, covers the feet.
        var angel = new Person { Cx = 100, Top = 40, H = 110, Robe = Tone.Second, Hair = HairStyle.Long, HairTone = Tone.Accent, LeftHand = Pt(72, 86), RightHand = Pt(128, 86), WideSleeves = true, Trim = Tone.Metal };
        angel.Draw(_ink);
        S(CloudBank(100, 140, 104), Tone.Light);
        // the mountain between them and a tree behind each
        S(Poly(72, 290, 100, 168, 128, 290), Tone.Sky);
        // Covers the foot of the mountain, which was drawn down to y 290, and gives the two trees
        // their ground.
        S(Hills(-2, W + 2, H + 2, 30, 250, 170, 246), Tone.Leaf);
        _sc.Tree(30, 252, 96, Tone.Leaf);
        // Two rows of three: i % 3 - 1 gives -1, 0 and 1, so the leaves stand at x 18, 30 and 42
        // and fan out at -120, -90 and -60 degrees.
        for (int i = 0; i < 6; i++) S(Leaf(30 + (i % 3 - 1) * 12, 186 + (i / 3) * 14, 10, -90 + (i % 3 - 1) * 30), Tone.Accent);
        _sc.Tree(170, 252, 100, Tone.Leaf);
        for (int i = 0; i < 4; i++) S(Circle(158 + (i % 2) * 22, 184 + (i / 2) * 16, 4), Tone.Accent);
        using (var snake = new SKPathBuilder())
        {
            // Follows the tree in the drawing order, so the snake winds in front of the trunk at x
            // 170.
            snake.MoveTo(172, 250);
            snake.CubicTo(186, 236, 158, 226, 174, 210);
            snake.QuadTo(182, 202, 178, 196);
            using var sn = snake.Detach();
            _ink.Line(sn, Tone.Leaf, 3);
        }
        // The man and the woman have Turn values of opposite sign and inner hands that reach
        // towards the middle, to x 84 and 118, so the pair is turned to one another.
        var man = new Person { Cx = 54, Top = 150, H = 130, Robe = Tone.Light, Trim = Tone.Accent, Belt = false, Turn = 0.5f, RightHand = Pt(84, 200), Hem = 0.3f, HairTone = Tone.Dark };
        man.Draw(_ink);
        var woman = new Person { Cx = 146, Top = 152, H = 128, Robe = Tone.Sky, Trim = Tone.Metal, Belt = false, Turn = -0.5f, Hair = HairStyle.Long, HairTone = Tone.Metal, LeftHand = Pt(118, 174), Hem = 0.32f };
        woman.Draw(_ink);
    }

    private void Chariot()
    {
        _sc.Sky(150);
        // the walled city behind, a river before it
        for (int i = 0; i < 6; i++)
        {
            // Blocks 30 wide start every 36 units from x -6, with tops at 108 and 118 in turn.
            // Their feet, at 160 and 170, disappear behind the hill drawn afterwards.
            float x = i * 36 - 6, top = 108 + (i % 2) * 10;
            S(Rect(x, top, 30, 52), Tone.Sky);
            for (int k = 0; k < 3; k++) S(Rect(x + 2 + k * 10, top - 6, 6, 7), Tone.Sky);
        }
        S(Hills(-2, W + 2, H + 2, 40, 156, 160, 160), Tone.Leaf);
        _sc.Pool(-2, W + 2, 230, 250);
        // the canopy of stars on four posts
        using (var canopy = new SKPathBuilder())
        {
            canopy.MoveTo(40, 52);
            canopy.QuadTo(100, 30, 160, 52);
            canopy.LineTo(160, 60);
            // Six scallops run from right to left, each 20 wide: the first ends at x 140, the last
            // at 40, directly under the left end of the roof, where Close goes up to meet it.
            for (int i = 0; i < 6; i++) canopy.QuadTo(150 - i * 20, 68, 140 - i * 20, 60);
            canopy.Close();
            using var cp = canopy.Detach();
            _ink.Shape(cp, Tone.Main);
        }
        // The nested choice makes the stars follow the arch of the canopy: their y values are 50,
        // 47, 46, 47 and 50 from left to right.
        for (int i = 0; i < 5; i++) S(Star(56 + i * 22, 50 - (i == 2 ? 4 : i % 4 == 0 ? 0 : 3), 4.5f, 1.8f, 6), Tone.Metal);
        L(Open(46, 60, 46, 170), Tone.Metal, 3);
        L(Open(154, 60, 154, 170), Tone.Metal, 3);
        var p = new Person
        {
            Cx = 100, Top = 70, H = 150, Robe = Tone.Metal, Cloak = Tone.Accent, Trim = Tone.Accent, Turn = 0.1f,
            LeftHand = Pt(76, 146), RightHand = Pt(128, 120),
        };
        // The rider is a full standing figure that reaches y 220. The car is painted later over y
        // 154 to 226 and hides the legs, so he seems to stand inside it.
        var b = p.Draw(_ink);
        // the crescent shoulder-plates and the star on the brow
        S(Crescent(b.Cx - 17, b.ShoulderY + 8, 7, 0, -4), Tone.Light);
        S(Crescent(b.Cx + 17, b.ShoulderY + 8, 7, 0, -4), Tone.Light);
        S(Star(b.HeadX, b.HeadY - b.HeadR * 0.9f, 6, 2.4f, 8), Tone.Metal);
        L(Open(128, 126, 138, 72), Tone.Metal, 2.2f);
        S(Circle(138, 70, 3.5f), Tone.Metal);
        // the car of stone, a winged disc on its front
        using (var car = RoundRect(36, 160, 128, 66, 4)) { _ink.Shape(car, Tone.Second); _ink.Shade(car, 0.25f, Tone.Second); }
        S(RoundRect(30, 154, 140, 10, 3), Tone.Metal);
        Wings(100, 186, 30, 12, Tone.Metal);
        // Covers the roots of the small wings, which start 4 units either side of x 100, and so
        // joins them into one emblem.
        _ink.Circle(100, 182, 7, Tone.Metal);
        S(Circle(62, 232, 14), Tone.Metal);
        S(Circle(138, 232, 14), Tone.Metal);
        L(Rays(62, 232, 2, 12, 8), Tone.Dark, 1.2f);
        L(Rays(138, 232, 2, 12, 8), Tone.Dark, 1.2f);
        // two sphinxes, dark and light
        Sphinx(_ink, 6, 292, 66, Tone.Dark, true);
        Sphinx(_ink, 128, 292, 66, Tone.Light, false);
    }

    private void Strength()
    {
        _sc.Sky(210);
        _sc.Land(196, 262, Tone.Sky, Tone.Leaf, 8);
        _sc.Grass(0, W, 290, 6, 8);
        L(Lemniscate(60, 64, 30), Tone.Accent, 2.2f);
        // ArmsLater holds the arms back. The hands close on the lion's jaw, and that position
        // isn't known until the lion has been drawn, over the body.
        var woman = new Person
        {
            Cx = 58, Top = 84, H = 196, Robe = Tone.Light, Hair = HairStyle.Long, HairTone = Tone.Metal, Trim = Tone.Leaf,
            Turn = 0.6f, Hem = 0.4f, ArmsLater = true,
        };
        // the lion comes to her, head low; her hands close its jaw
        var b = woman.Draw(_ink);
        var jaw = Beasts.Quadruped(_ink, 70, 286, 122, Beast.Lion, false, Tone.Metal, Tone.Accent, stride: 0);
        // The hands are set from the point that Quadruped returned, so they follow the lion if it
        // is moved or resized.
        woman.LeftHand = Pt(jaw.X - 4, jaw.Y - 14);
        woman.RightHand = Pt(jaw.X + 4, jaw.Y + 4);
        // Has to come after the hands are set and after the lion: any earlier, the arms would lack
        // their targets, and the lion would cover them.
        woman.DrawArms(_ink);
        // a garland of flowers at her waist and in her hair
        for (int i = 0; i < 6; i++) S(Rose(b.Cx - 16 + i * 6.5f, b.WaistY + (i % 2) * 3, 3.4f), Tone.Accent);
        // The distance from the middle rose lowers the outer ones by 1.5 a step, giving drops of
        // 3, 1.5, 0, 1.5 and 3, so the wreath follows the curve of the head.
        for (int i = 0; i < 5; i++) S(Rose(b.HeadX - 10 + i * 5, b.HeadY - b.HeadR * 0.85f + MathF.Abs(i - 2) * 1.5f, 2.8f), Tone.Accent);
    }

    private void Hermit()
    {
        _sc.Sky(300, Mood.Night);
        for (int i = 0; i < 7; i++) S(Star(16 + i * 30, 22 + (i % 3) * 14, 2.6f, 1.1f, 4), Tone.Light);
        // a snowy summit under his feet
        using (var peak = Poly(-2, 302, -2, 262, 40, 240, 90, 252, 150, 232, 202, 256, 202, 302)) { _ink.Shape(peak, Tone.Light); _ink.Shade(peak, 0.3f, Tone.Light); }
        var p = new Person
        {
            Cx = 92, Top = 60, H = 220, Robe = Tone.Second, Cloak = Tone.Second, Hair = HairStyle.Hood, Beard = true, Turn = 0.55f,
            LeftHand = Pt(58, 150), RightHand = Pt(140, 110), WideSleeves = true, Hem = 0.46f, Trim = Tone.Dark, Belt = true,
        };
        // the staff in his left hand, behind the sleeve
        L(Open(60, 104, 50, 276), Tone.Main, 3.2f);
        p.Draw(_ink);
        // the lantern with a six-pointed star shining inside
        _sc.Glory(152, 140, 64, 14, Tone.Accent);
        // The light is painted after the figure and before the lantern, so the glow falls on the
        // robe while the lantern stands clear on top of it.
        _sc.Halo(152, 140, 34, Tone.Accent, 170);
        // Two short lines join the hand at (140, 110) to the lantern's upper edge at y 122; if
        // either is moved, these points have to follow.
        L(Open(140, 110, 152, 114), Tone.Metal, 1.4f);
        L(Open(152, 114, 152, 122), Tone.Metal, 1.4f);
        S(Poly(142, 122, 162, 122, 166, 130, 162, 160, 142, 160, 138, 130), Tone.Metal);
        S(Rect(144, 130, 16, 26), Tone.Light);
        S(Star(152, 143, 8, 4, 6), Tone.Accent);
    }

    private void Wheel()
    {
        _sc.Sky(300, Mood.Day);
        for (int i = 0; i < 3; i++) _sc.Cloudlet(30 + i * 70, 150 + (i % 2) * 30, 60);
        float cx = 100, cy = 156;
        // Discs of shrinking size leave rings behind: the rim from 58 to 70, the field from 30 to
        // 58 and the hub inside 30. Painting a larger one later would wipe out the smaller.
        _ink.Circle(cx, cy, 70, Tone.Accent);
        _ink.Circle(cx, cy, 58, Tone.Main);
        _ink.Circle(cx, cy, 30, Tone.Light);
        L(Rays(cx, cy, 10, 58, 8, 22.5f), Tone.Metal, 2.2f);
        _ink.Circle(cx, cy, 9, Tone.Metal);
        string[] rim = { "T", "A", "R", "O" };
        for (int i = 0; i < 4; i++)
        {
            // Starts at the top and goes clockwise, since y grows downwards: T above, A right, R
            // below, O left. Radius 64 is the middle of the rim, and the extra 5 lowers the
            // baseline so that the letters look centred there.
            double a = (-90 + i * 90) * Math.PI / 180;
            _ink.Letter(rim[i], cx + (float)Math.Cos(a) * 64, cy + (float)Math.Sin(a) * 64 + 5, 13, Tone.Dark, _letters);
        }
        // signs of mercury, sulphur, water and salt on the spokes
        for (int i = 0; i < 4; i++)
        {
            // Starting at -45 puts the rings on the diagonals, midway between neighbouring spokes,
            // which begin at 22.5 and are 45 apart. Radius 44 is halfway across the field between
            // 30 and 58.
            double a = (-45 + i * 90) * Math.PI / 180;
            S(Ring(cx + (float)Math.Cos(a) * 44, cy + (float)Math.Sin(a) * 44, 5, 1.6f), Tone.Dark);
        }
        // the sphinx on top with the sword
        Sphinx(_ink, 60, 90, 72, Tone.Second, true);
        L(Open(132, 84, 138, 28), Tone.Light, 2.4f);
        L(Open(127, 72, 140, 70), Tone.Metal, 2);
        // the serpent going down on the left
        using (var snake = new SKPathBuilder())
        {
            snake.MoveTo(36, 96);
            snake.CubicTo(6, 130, 50, 160, 16, 200);
            snake.CubicTo(6, 214, 20, 226, 28, 236);
            using var sn = snake.Detach();
            _ink.Line(sn, Tone.Leaf, 4.5f);
        }
        // the jackal-headed one rising on the right
        var anubis = new Person { Cx = 168, Top = 180, H = 84, Garment = Garment.Tunic, Robe = Tone.Accent, Legs = Tone.Accent, Face = FaceKind.Away, Hair = HairStyle.None, Skin = Tone.Accent, LeftHand = Pt(150, 214), Turn = -0.5f };
        // The figure is drawn with no hair and its face turned away, because the dark head shape
        // that follows is laid over the plain head.
        anubis.Draw(_ink);
        S(Poly(162, 184, 164, 166, 169, 178, 174, 166, 176, 184, 158, 192, 154, 188), Tone.Dark);
        // the four living creatures in the corners, each on its cloud with a book, in front of all else
        var creatures = new[] { (24f, 60f, 0), (176f, 60f, 1), (26f, 262f, 2), (174f, 262f, 3) };
        foreach (var (x, y, k) in creatures)
        {
            Living(x, y, k);
            // The book starts 11 below the centre. With the default r of 10 the man's bust is cut
            // off 9 below it, so the book sits just under that cut edge.
            using var book = RoundRect(x - 9, y + 11, 18, 7, 1.5f);
            _ink.Shape(book, Tone.Light);
            using var spine = Open(x, y + 11, x, y + 18);
            _ink.Fold(spine, Tone.Light);
        }
    }

    private void Justice()
    {
        _sc.Sky(300, Mood.Day);
        Pillar(8, 36, 24, 288, Tone.Second, "");
        Pillar(168, 36, 24, 288, Tone.Second, "");
        // Fills the space between the two shafts exactly: the left one ends at 8 + 24 = 32 and the
        // right one begins at 168.
        using (var veil = Rect(32, 44, 136, 180)) { _ink.Shape(veil, Tone.Accent); _ink.Shade(veil, 0.2f, Tone.Accent); }
        var p = new Person
        {
            Cx = 100, Top = 68, H = 206, Seated = true, Robe = Tone.Main, Cloak = Tone.Leaf, Trim = Tone.Metal, Hair = HairStyle.Long,
            HairTone = Tone.Dark, Hem = 0.6f, LeftHand = Pt(66, 162), RightHand = Pt(136, 118),
        };
        var b = p.Draw(_ink);
        S(Crown(b.HeadX, b.HeadY - b.HeadR * 0.55f, b.HeadR * 2f, b.HeadR * 1.0f, 3), Tone.Metal);
        S(RoundRect(b.HeadX - 3, b.HeadY - b.HeadR * 1.3f, 6, 5, 1), Tone.Accent);
        // the upright sword
        SuitSign(_ink, Suit.Swords, 137, 70, 104);
        // the scales hanging from her hand
        L(Open(66, 162, 66, 128), Tone.Metal, 1.8f);
        // The beam runs from 40 to 92, so its middle is x 66, the hand that holds it. The pans
        // hang from its ends, which keeps the scales level.
        L(Open(40, 128, 92, 128), Tone.Metal, 2.2f);
        foreach (float x in new[] { 40f, 92f })
        {
            L(Open(x, 128, x - 9, 150), Tone.Metal, 0.9f);
            L(Open(x, 128, x + 9, 150), Tone.Metal, 0.9f);
            using var pan = new SKPath();
            // The pan is 11 wide either side of its chain point, 2 more than the chains, and its
            // curve, pulled towards 162, sinks to y 156.
            pan.MoveTo(x - 11, 150);
            pan.QuadTo(x, 162, x + 11, 150);
            pan.Close();
            _ink.Shape(pan, Tone.Metal);
        }
    }

    private void Hanged()
    {
        _sc.Sky(262);
        _sc.Land(250, 276, Tone.Sky, Tone.Leaf, 12);
        // a tau of living wood: two posts and a beam with fresh leaves
        using (var post = RoundRect(24, 40, 14, 250, 4)) { _ink.Shape(post, Tone.Second); _ink.Shade(post, 0.4f, Tone.Second); }
        using (var post = RoundRect(162, 40, 14, 250, 4)) { _ink.Shape(post, Tone.Second); _ink.Shade(post, 0.4f, Tone.Second); }
        // The beam goes over the tops of the posts: it ends at y 42 and they start at 40, so the
        // joints are hidden.
        using (var beam = RoundRect(14, 26, 172, 16, 5)) { _ink.Shape(beam, Tone.Second); _ink.Shade(beam, 0.2f, Tone.Second); }
        for (int i = 0; i < 6; i++) S(Leaf(28 + i * 29, 28, 12, -60 - (i % 2) * 40), Tone.Leaf);
        L(Open(100, 40, 100, 62), Tone.Light, 1.8f);
        // the figure is drawn upright and then turned over: one leg straight to the rope, the other bent
        // behind its knee in a figure four, hands bound behind the back
        C.Save();
        // A half turn about (100, 150) sends (x, y) to (200 - x, 300 - y). Everything up to
        // Restore is therefore written for an upright figure: a foot just above y 242 ends just
        // below 58, where the rope hangs down to 62.
        C.RotateDegrees(180, 100, 150);
        var p = new Person
        {
            Cx = 100, Top = 56, H = 186, Garment = Garment.Tunic, Robe = Tone.Accent, Legs = Tone.Main, Trim = Tone.Metal, ArmsBehind = true,
            Hair = HairStyle.Long, HairTone = Tone.Metal,
        };
        // The pose below is written in this unit of the figure, so it keeps its proportions if H
        // changes. The limbs must be set before Draw.
        float u = p.U;
        p.RightFoot = Pt(100 + u * 0.15f, 56 + 186 - u * 0.1f);
        // The knee goes out sideways by 1.45 units and the foot comes back across the middle line
        // to +0.3, which forms the crossed leg beside the straight one.
        p.LeftKnee = Pt(100 - u * 1.45f, 56 + u * 5.1f);
        p.LeftFoot = Pt(100 + u * 0.3f, 56 + u * 5.5f);
        p.LeftHand = Pt(100 - u * 0.4f, 56 + u * 3.6f);
        p.RightHand = Pt(100 + u * 0.4f, 56 + u * 3.6f);
        // Also inside the turned canvas, so it is placed where the head would be if he stood
        // upright. It comes before the figure, so that the head covers its centre.
        _sc.Halo(100, 56 + u * 0.5f, u * 1.4f, Tone.Metal, 200);
        S(SunRays(100, 56 + u * 0.5f, u * 0.85f, u * 1.15f, 18), Tone.Metal);
        p.Draw(_ink);
        C.Restore();
    }

    private void Death()
    {
        _sc.Sky(196, Mood.Dawn);
        // the sun rising between two towers over the river
        Sun(100, 196, 18);
        foreach (float x in new[] { 52f, 126f })
        {
            S(Rect(x, 132, 22, 70), Tone.Second);
            S(Poly(x - 2, 132, x + 11, 110, x + 24, 132), Tone.Second);
            S(RoundRect(x + 8, 146, 6, 10, 3), Tone.Dark);
        }
        // The sun was drawn with its centre at y 196, and the water starting at that height hides
        // its lower half, so it seems to be rising.
        _sc.Pool(-2, W + 2, 196, 226);
        S(Hills(-2, W + 2, H + 2, 40, 226, 160, 232), Tone.Leaf);
        // the white horse with the armoured rider
        var head = Beasts.Quadruped(_ink, 30, 272, 106, Beast.Horse, true, Tone.Light, Tone.Dark, stride: 0.9f);
        // Estimates where the rider sits: the back lies 0.7 of the horse's size above its hooves,
        // here 272 - 74.2 = 197.8, and ru is the rider's unit, about 15.8. The 272, 106 and 120
        // repeat values given to the horse and the rider, so change them together.
        float back = 272 - 106 * 0.7f, ru = 120 / 7.6f;
        // Top is 4.1 units above the back, about y 133, which brings the hips down to the saddle.
        // The knees and feet are set below the back and close together, so both legs hang on the
        // near side of the horse.
        var rider = new Person
        {
            Cx = 84, Top = back - ru * 4.1f, H = 120, Garment = Garment.Tunic, Robe = Tone.Dark, Legs = Tone.Dark, Trim = Tone.Metal, Face = FaceKind.Skull,
            Skin = Tone.Light, Hair = HairStyle.None, Turn = 0.6f, LeftKnee = Pt(100, back + 10), RightKnee = Pt(102, back + 12),
            LeftFoot = Pt(94, back + 40), RightFoot = Pt(96, back + 42),
            LeftHand = Pt(60, back - ru * 1.4f), RightHand = Pt(head.X - 16, head.Y + 12),
        };
        var b = rider.Draw(_ink);
        using (var helm = new SKPathBuilder())
        {
            helm.MoveTo(b.HeadX - b.HeadR * 0.8f, b.HeadY - b.HeadR * 0.2f);
            helm.QuadTo(b.HeadX, b.HeadY - b.HeadR * 1.6f, b.HeadX + b.HeadR * 0.8f, b.HeadY - b.HeadR * 0.2f);
            helm.Close();
            using var h = helm.Detach();
            _ink.Shape(h, Tone.Metal);
        }
        // The rein starts at the very point that was given as the rider's right hand and runs to
        // the horse's head, so both ends come from the returned head position.
        L(Open(head.X - 16, head.Y + 12, head.X - 2, head.Y + 4), Tone.Accent, 1);
        // the black banner with the white rose
        L(Open(60, back - ru * 1.4f + 16, 60, 40), Tone.Metal, 2.2f);
        using (var flag = new SKPathBuilder())
        {
            flag.MoveTo(60, 42);
            flag.QuadTo(40, 38, 18, 46);
            flag.QuadTo(26, 64, 16, 88);
            flag.QuadTo(38, 84, 60, 90);
            flag.Close();
            using var f = flag.Detach();
            _ink.Shape(f, Tone.Dark);
        }
        S(Rose(37, 66, 11), Tone.Light);
        _ink.Circle(37, 66, 3.2f, Tone.Accent);
        // the bishop standing before him with joined hands, in his mitre
        var bishop = new Person
        {
            Cx = 176, Top = 168, H = 108, Robe = Tone.Accent, Cloak = Tone.Metal, Trim = Tone.Metal, Hair = HairStyle.None, Turn = -0.6f,
            LeftHand = Pt(166, 206), RightHand = Pt(170, 204), WideSleeves = true, Hem = 0.34f,
        };
        var bb = bishop.Draw(_ink);
        // Five points given in the bishop's own head radii, with the peak 2.4 above the centre of
        // the head, so the mitre stays fitted if he is resized.
        using (var mitre = Poly(bb.HeadX - bb.HeadR * 0.75f, bb.HeadY - bb.HeadR * 0.5f, bb.HeadX - bb.HeadR * 0.6f, bb.HeadY - bb.HeadR * 1.9f,
                   bb.HeadX, bb.HeadY - bb.HeadR * 2.4f, bb.HeadX + bb.HeadR * 0.6f, bb.HeadY - bb.HeadR * 1.9f, bb.HeadX + bb.HeadR * 0.75f, bb.HeadY - bb.HeadR * 0.5f))
            _ink.Shape(mitre, Tone.Light);
        // the fallen king on the ground, his crown rolled away
        C.Save();
        // A quarter turn to the left about (150, 282) lays the king down. Upright he would span y
        // 236 to 332 at x 150; turned, he lies along y 282 with his head near x 104 and his feet
        // near x 200. The crown is drawn after Restore and so isn't turned.
        C.RotateDegrees(-90, 150, 282);
        var king = new Person { Cx = 150, Top = 236, H = 96, Robe = Tone.Accent, Cloak = Tone.Main, Trim = Tone.Metal, Beard = true, HairTone = Tone.Light, Hair = HairStyle.Short, Hem = 0.3f };
        king.Draw(_ink);
        C.Restore();
        S(Crown(184, 296, 18, 9, 3), Tone.Metal);
    }

    private void Temperance()
    {
        _sc.Sky(210, Mood.Dawn);
        // the path to the crown of light between the mountains
        _sc.Land(200, 226, Tone.Sky, Tone.Leaf, 14, peaks: true);
        Sun(166, 196, 10);
        using (var path = new SKPathBuilder())
        {
            // The road is 36 wide at the bottom, from 146 to 182, and 4 wide at y 204, which makes
            // it run into the distance towards the sun.
            path.MoveTo(146, 302);
            path.CubicTo(150, 260, 178, 240, 166, 204);
            path.LineTo(170, 204);
            path.CubicTo(188, 240, 170, 262, 182, 302);
            path.Close();
            using var pt = path.Detach();
            _ink.Shape(pt, Tone.Light);
        }
        _sc.Pool(-2, 112, 246, 302);
        // irises by the water
        for (int i = 0; i < 3; i++) _sc.Flower(140 + i * 16, 262 + (i % 2) * 8, 4.5f, Tone.Accent);
        Wings(100, 100, 92, 76, Tone.Light);
        var p = new Person
        {
            Cx = 100, Top = 52, H = 230, Robe = Tone.Light, Hair = HairStyle.Long, HairTone = Tone.Metal, Trim = Tone.Accent,
            LeftHand = Pt(70, 160), RightHand = Pt(128, 116), WideSleeves = true, Turn = 0.2f, Hem = 0.36f,
        };
        var b = p.Draw(_ink);
        // Needs the head position that Draw returned, so the glow is laid over the figure and not
        // behind it.
        _sc.Halo(b.HeadX, b.HeadY, b.HeadR * 1.9f, Tone.Metal, 160);
        S(Circle(b.HeadX, b.HeadY - b.HeadR * 0.75f, 3), Tone.Metal);
        // the triangle in the square on her breast
        S(Rect(b.Cx - 8, b.ShoulderY + 14, 16, 16), Tone.Light);
        // Keeps a margin of 2 units inside the square, which spans 16 by 16 from ShoulderY + 14.
        S(Poly(b.Cx, b.ShoulderY + 16, b.Cx - 6, b.ShoulderY + 28, b.Cx + 6, b.ShoulderY + 28), Tone.Accent);
        // water flowing from the upper cup into the lower
        using (var stream = new SKPathBuilder())
        {
            // Ends close to the two cups, which are drawn afterwards and cover both ends of the
            // stream.
            stream.MoveTo(122, 108);
            stream.CubicTo(100, 118, 84, 138, 74, 150);
            using var st = stream.Detach();
            _ink.Line(st, Tone.Water, 3);
        }
        SuitSign(_ink, Suit.Cups, 130, 106, 24, -40);
        SuitSign(_ink, Suit.Cups, 70, 160, 24);
    }

    private void Devil()
    {
        _sc.Sky(300, Mood.Storm);
        // A dark layer at 150 of 255, about 59 per cent, is spread over the sky before anything
        // else is drawn, so it dims the background and leaves the figures at full strength.
        using (var dark = Rect(0, 0, W, H)) _ink.Fill(dark, _ink.Style[Tone.Dark].WithAlpha(150));
        Wings(100, 98, 96, 66, Tone.Second, bat: true);
        // the horned beast crouching on the pedestal on goat's legs
        var p = new Person
        {
            Cx = 100, Top = 46, H = 170, Garment = Garment.Tunic, Robe = Tone.Main, Skin = Tone.Main, Legs = Tone.Second, Trim = Tone.Dark,
            Hair = HairStyle.Short, HairTone = Tone.Dark, Beard = true, RightHand = Pt(144, 84), LeftHand = Pt(62, 150), Belt = false,
        };
        // The crouch is set by hand before Draw: the knees are spread 1.5 units to either side
        // while the feet come in to 0.9. They stand at y 198, just above the pedestal's top at
        // 200.
        float du = p.U;
        p.LeftKnee = Pt(100 - du * 1.5f, 46 + du * 5.3f);
        p.RightKnee = Pt(100 + du * 1.5f, 46 + du * 5.3f);
        p.LeftFoot = Pt(100 - du * 0.9f, 198);
        p.RightFoot = Pt(100 + du * 0.9f, 198);
        var b = p.Draw(_ink);
        // the ram's horns curling from the temples
        foreach (int sd in new[] { -1, 1 })
        {
            using var horn = new SKPathBuilder();
            // The root of a horn at the temple; sd mirrors the sideways offsets. The outline runs
            // out round the curl and back along its inner side, so the horn is a filled shape
            // rather than a line.
            float hx = b.HeadX + sd * b.HeadR * 0.55f, hy = b.HeadY - b.HeadR * 0.6f;
            horn.MoveTo(hx - sd * 2, hy + 2);
            horn.CubicTo(hx + sd * 10, hy - 20, hx + sd * 26, hy - 8, hx + sd * 22, hy + 6);
            horn.QuadTo(hx + sd * 18, hy + 12, hx + sd * 14, hy + 6);
            horn.QuadTo(hx + sd * 18, hy - 4, hx + sd * 10, hy - 6);
            horn.QuadTo(hx + sd * 4, hy - 4, hx + sd * 3, hy + 5);
            horn.Close();
            using var h = horn.Detach();
            _ink.Shape(h, Tone.Metal);
            _ink.Shade(h, 0.3f, Tone.Metal);
        }
        for (int sd = -1; sd <= 1; sd += 2) _ink.Circle(b.HeadX + sd * b.HeadR * 0.3f, b.HeadY, 1.6f, Tone.Accent);
        L(Pentagram(b.HeadX, b.HeadY - b.HeadR - 14, 9, inverted: true), Tone.Accent, 1.5f);
        // the torch held downwards
        L(Open(62, 150, 54, 184), Tone.Metal, 2.6f);
        S(Star(52, 190, 9, 4, 5, 90), Tone.Accent);
        _sc.Halo(52, 190, 18, Tone.Accent, 150);
        // the pedestal with a ring and chains to the two captives
        using (var ped = Rect(60, 200, 80, 40)) { _ink.Shape(ped, Tone.Second); _ink.Shade(ped, 0.3f, Tone.Second); }
        S(Ring(100, 220, 6, 2.2f), Tone.Metal);
        foreach (var (x, turn, hair) in new[] { (42f, 0.4f, HairStyle.Short), (158f, -0.4f, HairStyle.Long) })
        {
            // Robe, legs and trim take the skin tone and there is no belt, so the tunic figure
            // reads as unclothed.
            var q = new Person { Cx = x, Top = 196, H = 96, Garment = Garment.Tunic, Robe = Tone.Skin, Legs = Tone.Skin, Trim = Tone.Skin, Belt = false, Turn = turn, Hair = hair, HairTone = Tone.Metal };
            var qb = q.Draw(_ink);
            S(Poly(qb.HeadX - 4, qb.HeadY - qb.HeadR * 0.6f, qb.HeadX - 7, qb.HeadY - qb.HeadR * 1.5f, qb.HeadX - 1, qb.HeadY - qb.HeadR * 0.8f), Tone.Metal);
            S(Poly(qb.HeadX + 4, qb.HeadY - qb.HeadR * 0.6f, qb.HeadX + 7, qb.HeadY - qb.HeadR * 1.5f, qb.HeadX + 1, qb.HeadY - qb.HeadR * 0.8f), Tone.Metal);
            for (int k = 0; k < 6; k++)
            {
                // t stops at 5/6, so the last ring ends short of the captive. The sine term makes
                // the chain sag: for x = 42 the middle ring lies at (71, 241), 12 below the
                // straight line between the ends.
                float t = k / 6f;
                float px = 100 + (x - 100) * t, py = 226 + 6 * t + 12 * MathF.Sin(t * MathF.PI);
                S(Ring(px, py, 2.6f, 1.0f), Tone.Metal);
            }
            // the tails of the captives: a flame and a bunch of grapes
            float tx = x + (x < 100 ? -12 : 12);
            // Both tests on x turn the tail away from the pedestal: it ends at x 26 for the left
            // captive and 174 for the right. The line below repeats the sum to put the tip on its
            // end.
            L(Open(x, 250, tx, 266, tx - (x < 100 ? 4 : -4), 276), Tone.Skin, 2);
            S(Star(tx - (x < 100 ? 4 : -4), 278, 4, 2, 5), x < 100 ? Tone.Accent : Tone.Leaf);
        }
    }

    private void Tower()
    {
        _sc.Sky(300, Mood.Storm);
        // A lighter layer than in the Devil, 120 of 255 or about 47 per cent. It too goes on
        // before the clouds and the tower, so only the sky is dimmed.
        using (var dark = Rect(0, 0, W, H)) _ink.Fill(dark, _ink.Style[Tone.Dark].WithAlpha(120));
        _sc.Cloudlet(40, 60, 70, Tone.Second);
        _sc.Cloudlet(160, 100, 60, Tone.Second);
        // the rock and the tower
        using (var rock = Poly(10, 302, 36, 256, 70, 244, 134, 246, 166, 258, 190, 302)) { _ink.Shape(rock, Tone.Second); _ink.Shade(rock, 0.3f, Tone.Second); }
        using (var tower = Poly(70, 252, 76, 82, 124, 82, 130, 252)) { _ink.Shape(tower, Tone.Light); _ink.Shade(tower, 0.3f, Tone.Light); }
        using (var courses = new SKPathBuilder())
        {
            for (float y = 100; y < 250; y += 12) { courses.MoveTo(74, y); courses.LineTo(126, y); }
            using var cs = courses.Detach();
            _ink.Fold(cs, Tone.Light);
        }
        S(Rect(68, 70, 64, 14), Tone.Light);
        for (int i = 0; i < 4; i++) S(Rect(70 + i * 17, 62, 9, 9), Tone.Light);
        // flames leaping from the windows
        for (int i = 0; i < 3; i++)
        {
            // The windows step from side to side on the way down, at (86, 112), (104, 154) and
            // (86, 196). The flame starts 4 below the top of its window, so it seems to come out
            // of the opening.
            float wx = 86 + (i % 2) * 18, wy = 112 + i * 42;
            S(RoundRect(wx, wy, 10, 18, 5), Tone.Dark);
            using var flame = new SKPathBuilder();
            flame.MoveTo(wx, wy + 4);
            flame.QuadTo(wx - 6, wy - 4, wx + 2, wy - 14);
            flame.QuadTo(wx + 4, wy - 4, wx + 8, wy - 10);
            flame.QuadTo(wx + 14, wy - 2, wx + 10, wy + 4);
            flame.Close();
            using var f = flame.Detach();
            _ink.Shape(f, Tone.Accent);
        }
        // the crown blown off the top
        C.Save();
        // Moving first and turning second tilts the crown in place, since it is built at the
        // origin. The other way round, it would swing about the corner of the canvas and land
        // elsewhere.
        C.Translate(142, 50);
        C.RotateDegrees(28);
        S(Crown(0, 0, 34, 18, 3), Tone.Metal);
        C.Restore();
        // the lightning
        _sc.Halo(150, 40, 60, Tone.Metal, 90);
        S(Poly(186, 0, 156, 36, 170, 38, 132, 76, 154, 68, 112, 112, 166, 54, 150, 54, 184, 16, 202, 0), Tone.Metal);
        // the two falling, headlong
        foreach (var (x, y, rot, robe) in new[] { (34f, 150f, 160f, Tone.Main), (168f, 188f, -150f, Tone.Water) })
        {
            C.Save();
            C.Translate(x, y);
            C.RotateDegrees(rot);
            // Built about the origin, from y -40 to 44, so the turn goes round the middle of the
            // body. Hands and feet are in these local coordinates too. Turns of 160 and -150
            // degrees leave both figures nearly head down.
            var f = new Person
            {
                Cx = 0, Top = -40, H = 84, Garment = Garment.Tunic, Robe = robe, Legs = Tone.Second, Trim = Tone.Metal,
                LeftHand = Pt(-18, -36), RightHand = Pt(16, -30), LeftFoot = Pt(-10, 40), RightFoot = Pt(12, 32), RightKneeBend = 1,
            };
            f.Draw(_ink);
            C.Restore();
        }
        // The remainder scatters the sparks without a random source, so the picture is the same at
        // each drawing: the y values begin 24, 61, 98 and wrap round at 210, so that the seventh
        // is 36.
        for (int i = 0; i < 12; i++) S(Star(12 + i * 16, 24 + (i * 37) % 210, 3.5f, 1.4f, 4), Tone.Accent);
    }

    private void TheStar()
    {
        _sc.Sky(214, Mood.Night);
        // the great star with seven small ones round it
        _sc.Halo(100, 54, 60, Tone.Metal, 120);
        S(Star(100, 54, 32, 11, 8), Tone.Metal);
        S(Star(100, 54, 18, 7, 8, -67.5f), Tone.Accent);
        for (int i = 0; i < 7; i++)
        {
            // Seven places on an ellipse, from 200 to 340 degrees with six gaps of about 23.3.
            double a = (200 + i * 140.0 / 6) * Math.PI / 180;
            float x = 100 + (float)Math.Cos(a) * 78, y = 96 + (float)Math.Sin(a) * 60;
            // The middle place, at 270 degrees, would be (100, 36), on top of the great star, so
            // that star is moved below it.
            if (i == 3) { x = 100; y = 104; }
            S(Star(x, y, 8, 3.2f, 8), Tone.Metal);
        }
        _sc.Land(206, 236, Tone.Sky, Tone.Leaf, 17);
        // the tree with the bird on the hill
        _sc.Tree(174, 236, 70);
        S(Oval(176, 180, 6, 4), Tone.Accent);
        _sc.Pond(176, 280, 76, 26);
        // she kneels with one knee on the land and one foot at the water, pouring from two jugs
        var p = new Person
        {
            Cx = 100, Top = 124, H = 150, Garment = Garment.Tunic, Robe = Tone.Light, Legs = Tone.Skin, Trim = Tone.Accent, Hair = HairStyle.Long,
            HairTone = Tone.Metal, Turn = 0.35f, Belt = false,
        };
        float u = p.U;
        // The kneeling pose is worked out from the figure's unit: the hip lies 4 units below Top
        // and the ground 1.85 below the hip. The left knee and both feet take their height from
        // this ground, so they rest on one level.
        float hipY = 124 + u * 4.0f, ground = hipY + u * 1.85f;
        // the left knee down on the bank, its shin lying back; the right knee raised, its foot at the water
        p.LeftKnee = Pt(100 - u * 0.3f, ground);
        p.LeftFoot = Pt(100 - u * 2.1f, ground);
        p.RightKnee = Pt(100 + u * 1.45f, hipY - u * 0.5f);
        p.RightFoot = Pt(100 + u * 1.8f, ground);
        p.LeftHand = Pt(100 - u * 1.95f, 124 + u * 4.1f);
        p.RightHand = Pt(100 + u * 2.05f, 124 + u * 3.8f);
        // The jugs have to come between body and arms, so the arms wait; they are then drawn over
        // the jugs and the hands seem to grip them.
        p.ArmsLater = true;
        var b = p.Draw(_ink);
        // Draw returns the hand positions even though the arms are still to come. The jugs are set
        // 5 outwards and 3 below the hands, tilted 115 degrees to opposite sides, and their mouths
        // are where the water starts.
        var m1 = Jug(b.LeftHand.X - 5, b.LeftHand.Y + 3, 21, -115, Tone.Metal);
        var m2 = Jug(b.RightHand.X + 5, b.RightHand.Y + 3, 21, 115, Tone.Metal);
        p.DrawArms(_ink);
        Pour(m1, Pt(m1.X - 16, ground + 10), -12, 3);
        Pour(m2, Pt(m2.X + 12, 266), 10, 2);
        // the stream on the land parts into five rivulets
        using (var rv = new SKPathBuilder())
        {
            for (int i = 0; i < 5; i++)
            {
                // Starts where the first stream lands, so this point has to match the end given to
                // Pour above. The five ends spread from m1.X - 36 to m1.X + 20.
                rv.MoveTo(m1.X - 16, ground + 10);
                rv.QuadTo(m1.X - 24 + i * 6, ground + 20, m1.X - 36 + i * 14, ground + 34);
            }
            using var r = rv.Detach();
            _ink.Line(r, Tone.Water, 1.1f);
        }
    }

    private void TheMoon()
    {
        _sc.Sky(220, Mood.Night);
        // the moon: a full disc holding a crescent face, with rays, shedding drops of dew
        _sc.Halo(100, 56, 70, Tone.Light, 130);
        // The rays begin at radius 34 and the disc has radius 33, so the two nearly touch and the
        // rays stay whole.
        S(SunRays(100, 56, 34, 46, 32), Tone.Metal);
        _ink.Circle(100, 56, 33, Tone.Light);
        S(Crescent(100, 56, 30, 14), Tone.Metal);
        using (var face = new SKPathBuilder())
        {
            face.MoveTo(82, 46); face.QuadTo(88, 50, 94, 46);
            face.MoveTo(86, 54); face.QuadTo(90, 64, 86, 66);
            face.MoveTo(82, 74); face.QuadTo(88, 76, 92, 74);
            using var f = face.Detach();
            _ink.Feature(f, 0.9f);
        }
        for (int i = 0; i < 11; i++)
        {
            // Eleven drops run from x 24 to 179, and the remainder of i by 3 repeats the heights
            // 110, 117 and 124, so they don't hang in a straight row.
            float x = 24 + i * 15.5f, y = 110 + (i % 3) * 7;
            using var drop = new SKPathBuilder();
            drop.MoveTo(x, y - 5);
            drop.QuadTo(x + 3.5f, y + 1, x, y + 2.5f);
            drop.QuadTo(x - 3.5f, y + 1, x, y - 5);
            drop.Close();
            using var d = drop.Detach();
            _ink.Shape(d, Tone.Metal);
        }
        _sc.Land(206, 236, Tone.Sky, Tone.Leaf, 18, peaks: true);
        // two towers at the sides
        foreach (float x in new[] { 12f, 162f })
        {
            using (var t = Rect(x, 134, 26, 106)) { _ink.Shape(t, Tone.Second); _ink.Shade(t, 0.35f, Tone.Second); }
            S(Poly(x - 3, 134, x + 13, 112, x + 29, 134), Tone.Second);
            S(RoundRect(x + 9, 150, 8, 14, 4), Tone.Dark);
        }
        // the winding road from the pool up into the hills, narrowing with distance
        using (var path = new SKPathBuilder())
        {
            // The road narrows from 32 wide at y 268 to 3 wide at y 200. The pool is drawn later
            // from y 266 down and covers the cut lower end.
            path.MoveTo(84, 268);
            path.CubicTo(60, 250, 126, 236, 98, 214);
            path.CubicTo(92, 208, 104, 204, 106, 200);
            path.LineTo(109, 200);
            path.CubicTo(108, 206, 100, 210, 104, 214);
            path.CubicTo(138, 238, 80, 250, 116, 268);
            path.Close();
            using var pt = path.Detach();
            _ink.Shape(pt, Tone.Light);
        }
        // the dog on the left and the wolf on the right, howling at the moon
        Beasts.Quadruped(_ink, 18, 262, 58, Beast.Dog, true, Tone.Light, stride: 0);
        Beasts.Quadruped(_ink, 124, 262, 60, Beast.Wolf, false, Tone.Second, stride: 0);
        // the pool, and the crayfish climbing out of it
        _sc.Pool(-2, W + 2, 266, 302);
        S(Oval(100, 278, 10, 7), Tone.Accent);
        for (int i = 0; i < 3; i++)
        {
            // The legs leave the body 3 apart and end 5 apart, so they spread; the second line
            // mirrors the first about x 100.
            L(Open(92, 278 + i * 3, 82, 272 + i * 5), Tone.Accent, 1.2f);
            L(Open(108, 278 + i * 3, 118, 272 + i * 5), Tone.Accent, 1.2f);
        }
        foreach (float s in new[] { -1f, 1f })
        {
            // The claws reach up past y 262, above the pool's edge at 266, so the animal seems to
            // be on its way out of the water.
            L(Open(100 + s * 6, 272, 100 + s * 13, 262), Tone.Accent, 2.2f);
            S(Oval(100 + s * 14, 258, 3.5f, 5.5f), Tone.Accent);
        }
    }

    private void TheSun()
    {
        _sc.Sky(200, Mood.Day);
        _sc.Glory(100, 62, 220, 24, Tone.Accent);
        Sun(100, 62, 34, face: true, rays: 20);
        // the garden wall with sunflowers looking over it
        using (var wall = Rect(-2, 178, W + 4, 42)) { _ink.Shape(wall, Tone.Second); _ink.Shade(wall, 0.15f, Tone.Second); }
        using (var bricks = new SKPathBuilder())
        {
            for (int r = 0; r < 3; r++)
            {
                // Three courses of 14 fill the wall's height of 42. Odd courses shift the upright
                // joints by 12, half a brick, so that they don't line up from one course to the
                // next.
                float y = 178 + r * 14;
                bricks.MoveTo(0, y); bricks.LineTo(W, y);
                for (int i = 0; i < 9; i++) { float x = i * 24 + (r % 2) * 12; bricks.MoveTo(x, y); bricks.LineTo(x, y + 14); }
            }
            using var br = bricks.Detach();
            _ink.Fold(br, Tone.Second);
        }
        for (int i = 0; i < 4; i++)
        {
            float x = 26 + i * 50;
            // The stems start at y 182, just below the top of the wall at 178, and the flower
            // heads at 148 stand clear above it.
            L(Open(x, 182, x + 2, 154), Tone.Leaf, 2);
            S(Leaf(x + 1, 170, 12, -30), Tone.Leaf);
            S(Star(x + 2, 148, 11, 6, 12), Tone.Accent);
            _ink.Circle(x + 2, 148, 4.5f, Tone.Dark);
        }
        S(Hills(-2, W + 2, H + 2, 100, 254), Tone.Leaf);
        // the child on the white horse, arms open, the red banner streaming
        var head = Beasts.Quadruped(_ink, 40, 292, 110, Beast.Horse, true, Tone.Light, Tone.Second, stride: 0.3f);
        // The same seat as in Death, from the horse's size and the rider's height: the back lies
        // at 292 - 77 = 215, the unit is about 12.6, and the child's top comes to about y 163.
        // Keep these numbers in step with the calls around them.
        float back = 292 - 110 * 0.7f, cu = 96 / 7.6f;
        var child = new Person
        {
            Cx = 92, Top = back - cu * 4.1f, H = 96, Garment = Garment.Tunic, Robe = Tone.Skin, Legs = Tone.Skin, Trim = Tone.Skin, Belt = false, Hair = HairStyle.Short,
            HairTone = Tone.Metal, LeftHand = Pt(64, back - cu * 3.2f), RightHand = Pt(122, back - cu * 3.6f),
            LeftKnee = Pt(104, back + 6), RightKnee = Pt(106, back + 8), LeftFoot = Pt(100, back + 30), RightFoot = Pt(102, back + 32),
        };
        var b = child.Draw(_ink);
        for (int i = 0; i < 5; i++) S(Rose(b.HeadX - 9 + i * 4.5f, b.HeadY - b.HeadR * 0.8f, 2.6f), Tone.Accent);
        S(Leaf(b.HeadX + 2, b.HeadY - b.HeadR * 1.2f, 12, -70, 0.3f), Tone.Accent);
        // The pole starts at the hand that Draw returned and ends at (154, 98), the point where
        // the banner's outline begins.
        L(Open(b.RightHand.X, b.RightHand.Y + 6, 154, 98), Tone.Second, 1.8f);
        using (var banner = new SKPathBuilder())
        {
            banner.MoveTo(154, 98);
            banner.CubicTo(170, 92, 180, 110, 198, 100);
            banner.CubicTo(188, 118, 196, 132, 192, 142);
            banner.CubicTo(176, 136, 164, 146, 146, 132);
            banner.Close();
            using var bn = banner.Detach();
            _ink.Shape(bn, Tone.Accent);
            _ink.Shade(bn, 0.3f, Tone.Accent);
        }
        // No rein is drawn here, unlike in Death, so the head point returned by the horse isn't
        // needed.
        _ = head;
    }

    private void Judgement()
    {
        _sc.Sky(220, Mood.Day);
        _sc.Land(214, 236, Tone.Light, Tone.Light, 20, peaks: true);
        _sc.Pool(-2, W + 2, 236, 302);
        // the angel in the clouds with the trumpet and the banner of the cross
        _sc.Glory(100, 70, 150, 16, Tone.Accent, 180, 180);
        Wings(100, 62, 76, 46, Tone.Accent);
        var angel = new Person { Cx = 100, Top = 24, H = 120, Robe = Tone.Sky, Hair = HairStyle.Long, HairTone = Tone.Metal, Turn = 0.5f, LeftHand = Pt(114, 74), RightHand = Pt(128, 80), WideSleeves = true, Trim = Tone.Metal };
        angel.Draw(_ink);
        // Covers the angel from y 126 down; the figure reaches 144, so the feet vanish in the
        // cloud.
        S(CloudBank(100, 126, 176), Tone.Light);
        S(CloudBank(28, 138, 56), Tone.Light);
        using (var trumpet = Poly(112, 70, 156, 96, 166, 84, 172, 112, 150, 106, 110, 78)) _ink.Shape(trumpet, Tone.Metal);
        // The banner is three rectangles: the field first, then two bars through its middle at x
        // 163 and y 119, which form the cross.
        S(Rect(148, 108, 30, 22), Tone.Light);
        S(Rect(160, 108, 6, 22), Tone.Accent);
        S(Rect(148, 116, 30, 6), Tone.Accent);
        L(Rays(168, 98, 14, 24, 6, 20), Tone.Metal, 1.2f);
        // the dead rising from open coffins with raised arms
        foreach (var (x, h, hair) in new[] { (36f, 104f, HairStyle.Short), (100f, 88f, HairStyle.Short), (164f, 104f, HairStyle.Long) })
        {
            // The far side of the coffin comes before the figure and the near side after it, so
            // the figure stands between them.
            S(RoundRect(x - 30, 246, 60, 22, 2), Tone.Second);
            // Top is 272 - h, so the figures end at y 272 whatever their height, behind the near
            // side, which spans 254 to 274. The hands rise to 0.97 h: for h = 104 that is about y
            // 171, 31 to either side. The outer two turn inwards and the middle one looks ahead.
            var f = new Person { Cx = x, Top = 272 - h, H = h, Robe = Tone.Light, Trim = Tone.Light, Belt = false, Hair = hair, HairTone = Tone.Metal, Hem = 0.3f, LeftHand = Pt(x - h * 0.3f, 272 - h * 0.97f), RightHand = Pt(x + h * 0.3f, 272 - h * 0.97f), Turn = x < 100 ? 0.4f : x > 100 ? -0.4f : 0 };
            f.Draw(_ink);
            using (var lid = RoundRect(x - 32, 254, 64, 20, 2)) { _ink.Shape(lid, Tone.Second); _ink.Shade(lid, 0.3f, Tone.Second); }
        }
    }

    private void World()
    {
        _sc.Sky(300, Mood.Day);
        for (int i = 0; i < 3; i++) _sc.Cloudlet(40 + i * 60, 150 + (i % 2) * 40, 50);
        // the laurel wreath tied with ribbons at top and bottom
        float cx = 100, cy = 152, rx = 62, ry = 104;
        using (var oval = Oval(cx, cy, rx, ry)) _ink.Fold(oval, Tone.Leaf);
        for (int i = 0; i < 40; i++)
        {
            // Forty steps of 9 degrees go once round the ellipse, with two leaves of different
            // length at each stop.
            double a = i * Math.PI * 2 / 40;
            float x = cx + (float)Math.Cos(a) * rx, y = cy + (float)Math.Sin(a) * ry;
            // Adding 90 turns the angle from the centre into the direction along the wreath. At
            // the rightmost stop deg is 90, so the two leaves stand at 118 and 242 degrees, mirror
            // images about 180.
            float deg = (float)(a * 180 / Math.PI) + 90;
            S(Leaf(x, y, 15, deg + 28, 0.38f), Tone.Leaf);
            S(Leaf(x, y, 11, deg + 180 - 28, 0.38f), Tone.Leaf);
        }
        foreach (float y in new[] { cy - ry, cy + ry })
        {
            // Two triangles meet at the middle of the wreath's top and bottom, y 48 and 256, and
            // the small disc covers the meeting point as a knot.
            S(Poly(cx - 18, y - 7, cx, y, cx - 18, y + 7), Tone.Accent);
            S(Poly(cx + 18, y - 7, cx, y, cx + 18, y + 7), Tone.Accent);
            _ink.Circle(cx, y, 4, Tone.Accent);
        }
        // the dancer, one leg crossed behind the other, a wand in each hand, the sash about her
        var p = new Person
        {
            Cx = 100, Top = 70, H = 170, Garment = Garment.Tunic, Robe = Tone.Skin, Legs = Tone.Skin, Trim = Tone.Skin, Belt = false,
            Hair = HairStyle.Long, HairTone = Tone.Metal, Turn = -0.4f, LeftHand = Pt(70, 118), RightHand = Pt(132, 170),
        };
        float u = p.U;
        // The left foot stands almost straight below the body, while the right is drawn up to 5.7
        // units below Top and across to the left, which crosses the legs. Like the knee bend, this
        // has to be set before Draw.
        p.LeftFoot = Pt(100 - u * 0.1f, 70 + 170 - u * 0.12f);
        p.RightFoot = Pt(100 - u * 0.45f, 70 + u * 5.7f);
        p.RightKneeBend = 1;
        var b = p.Draw(_ink);
        using (var sash = new SKPathBuilder())
        {
            // The outline goes down one edge of the sash and comes back up the other, so it fills
            // as a winding band. It is measured from the returned shoulder line and lies over the
            // body because it is drawn later.
            sash.MoveTo(b.Cx - 14, b.ShoulderY + 2);
            sash.CubicTo(b.Cx + 28, b.ShoulderY + 30, b.Cx - 28, b.ShoulderY + 60, b.Cx + 16, b.ShoulderY + 82);
            sash.CubicTo(b.Cx + 34, b.ShoulderY + 92, b.Cx + 26, b.ShoulderY + 120, b.Cx + 40, b.ShoulderY + 140);
            sash.LineTo(b.Cx + 30, b.ShoulderY + 142);
            sash.CubicTo(b.Cx + 20, b.ShoulderY + 120, b.Cx + 10, b.ShoulderY + 96, b.Cx - 12, b.ShoulderY + 86);
            sash.CubicTo(b.Cx - 40, b.ShoulderY + 58, b.Cx + 10, b.ShoulderY + 30, b.Cx - 20, b.ShoulderY + 8);
            sash.Close();
            using var s = sash.Detach();
            _ink.Shape(s, Tone.Main);
            _ink.Shade(s, 0.3f, Tone.Main);
        }
        // The wands are centred on the hands at (70, 118) and (132, 170), to within a unit, so
        // moving a hand means moving its wand as well.
        L(Open(66, 102, 74, 136), Tone.Metal, 2);
        L(Open(128, 154, 136, 188), Tone.Metal, 2);
        // the four living creatures: man, eagle, bull, lion
        Living(22, 58, 0, 10);
        Living(178, 58, 1, 10);
        Living(24, 268, 2, 10);
        Living(176, 268, 3, 10);
    }
}
