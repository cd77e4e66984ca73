/*
 * Builds the outlines that scenes and emblems are drawn from, and paints two kinds of finished
 * object. The geometry helpers only compute: each returns a new SKPath that the caller owns and
 * must dispose. Sphinx and SuitSign paint at once through an Ink, layer upon layer, and put the
 * canvas transform back when done; SuitSign moves the origin to the sign's centre and passes on to
 * one of four private drawers, which work round (0, 0). Coordinates follow the canvas, with y
 * growing downwards, so an angle of -90 degrees points up and positive angles turn clockwise.
 */
using SkiaSharp;

namespace Tarot.Art;

/// <summary>Path builders for the parts emblems are made of: stars, moons, figures, beasts, suit signs.</summary>
public static class Shapes
{
    /// <summary>
    /// Takes x and y in turn and closes the outline. At least one pair and an even count are
    /// needed: an empty list or a lone trailing x runs past the end of the array and throws.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    /// <summary>
    /// Takes the same pairs as Poly under the same conditions, but leaves the ends apart, so it
    /// suits strokes such as stalks and veins.
    /// </summary>
    public static SKPath Open(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        return p;
    }

    public static SKPath Rect(float x, float y, float w, float h)
    {
        var p = new SKPath();
        p.AddRect(SKRect.Create(x, y, w, h));
        return p;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(SKRect.Create(x, y, w, h), r, r);
        return p;
    }

    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    /// <summary>
    /// Outer and inner corners alternate, so there are twice as many vertices as points. With 5
    /// points the step is 36 degrees: an outer corner at -90, an inner one at -54, and so on. The
    /// default rotation puts the first point straight up.
    /// </summary>
    public static SKPath Star(float cx, float cy, float rOut, float rIn, int points, float rotDeg = -90)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            double a = (rotDeg + i * 180.0 / points) * Math.PI / 180;
            float r = i % 2 == 0 ? rOut : rIn;
            float x = cx + (float)Math.Cos(a) * r, y = cy + (float)Math.Sin(a) * r;
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p;
    }

    /// <summary>A five-pointed star drawn as one continuous line (the pentagram), point up unless inverted.</summary>
    public static SKPath Pentagram(float cx, float cy, float r, bool inverted = false)
    {
        var p = new SKPath();
        double start = inverted ? 90 : -90;
        // Each step of 144 degrees skips one corner of the pentagon, which makes the lines cross:
        // -90, 54, 198, 342, 126. The sixth vertex, at 630 degrees, falls on the first again and
        // so completes the figure without a Close.
        for (int i = 0; i <= 5; i++)
        {
            double a = (start + i * 144) * Math.PI / 180;
            float x = cx + (float)Math.Cos(a) * r, y = cy + (float)Math.Sin(a) * r;
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        return p;
    }

    /// <summary>A crescent: a disc with a displaced disc cut away (dx &gt; 0 opens to the right).</summary>
    public static SKPath Crescent(float cx, float cy, float r, float dx, float dy = 0, float cut = 0.88f)
    {
        using var a = Circle(cx, cy, r);
        // The cutting disc has to cross the rim to open the crescent, which for dy = 0 means dx
        // beyond r * (1 - cut) in size. With r = 10 and the default cut, that is 1.2; a smaller
        // shift leaves a disc with an off-centre hole. At dx = 4 the crescent is 0.12 * 10 + 4 =
        // 5.2 thick at its widest.
        using var b = Circle(cx + dx, cy + dy, r * cut);
        return a.Op(b, SKPathOp.Difference) ?? new SKPath();
    }

    /// <summary>
    /// The even-odd rule turns the inner circle into a hole. The thickness is taken inwards from r,
    /// so thick must stay below r.
    /// </summary>
    public static SKPath Ring(float cx, float cy, float r, float thick)
    {
        var p = new SKPath { FillType = SKPathFillType.EvenOdd };
        p.AddCircle(cx, cy, r);
        p.AddCircle(cx, cy, r - thick);
        return p;
    }

    /// <summary>
    /// Each ray is a separate two-point contour with no area, so the result is for stroking, not
    /// filling.
    /// </summary>
    public static SKPath Rays(float cx, float cy, float r0, float r1, int n, float offsetDeg = 0)
    {
        var p = new SKPath();
        for (int i = 0; i < n; i++)
        {
            double a = (offsetDeg + i * 360.0 / n) * Math.PI / 180;
            p.MoveTo(cx + (float)Math.Cos(a) * r0, cy + (float)Math.Sin(a) * r0);
            p.LineTo(cx + (float)Math.Cos(a) * r1, cy + (float)Math.Sin(a) * r1);
        }
        return p;
    }

    /// <summary>Sun rays as alternating straight and wavy flames, as a filled star of many points.</summary>
    public static SKPath SunRays(float cx, float cy, float r0, float r1, int n) => Star(cx, cy, r1, r0, n, -90);

    /// <summary>The figure-of-eight lying on its side (infinity).</summary>
    public static SKPath Lemniscate(float cx, float cy, float w)
    {
        var p = new SKPath();
        float a = w / 2;
        // Traces a lemniscate in 64 straight steps. At t = 0 the curve is at the right tip, cx +
        // w/2; at a quarter turn it passes through the centre. Its full height is about 0.35 w, so
        // w alone sets the size.
        for (int i = 0; i <= 64; i++)
        {
            double t = i * Math.PI * 2 / 64;
            double d = 1 + Math.Sin(t) * Math.Sin(t);
            float x = cx + (float)(a * Math.Cos(t) / d), y = cy + (float)(a * Math.Sin(t) * Math.Cos(t) / d);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p;
    }

    /// <summary>A spiral horn (the ram's head on the Emperor's throne).</summary>
    public static SKPath Spiral(float cx, float cy, float r, float turns, bool mirror)
    {
        var p = new SKPath();
        // The number of segments is fixed whatever the turns: two turns give 15 degrees to a
        // segment, four turns 30, so a tighter spiral looks more angular.
        int n = 48;
        for (int i = 0; i <= n; i++)
        {
            double t = i / (double)n;
            double a = t * turns * Math.PI * 2;
            // The radius shrinks evenly to 15 percent of r, which leaves an open eye in the
            // middle.
            float rr = r * (float)(1 - t * 0.85);
            float x = cx + (float)Math.Cos(a) * rr * (mirror ? -1 : 1), y = cy + (float)Math.Sin(a) * rr;
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        return p;
    }

    /// <summary>
    /// Draws whole periods only, so the line can run past x1: from 0 to 50 with period 20 it ends
    /// at 60. The control points lie amp away from the middle line, which lifts the crests by half
    /// of that. The period must be above zero or the loop would not end; with x1 at or before x0
    /// only the starting point is set.
    /// </summary>
    public static SKPath Wave(float x0, float x1, float y, float amp, float period)
    {
        var p = new SKPath();
        p.MoveTo(x0, y);
        for (float x = x0; x < x1; x += period)
        {
            p.QuadTo(x + period * 0.25f, y - amp, x + period * 0.5f, y);
            p.QuadTo(x + period * 0.75f, y + amp, x + period, y);
        }
        return p;
    }

    /// <summary>Water: a band with a wavy top edge, from y to bottom.</summary>
    public static SKPath Water(float x0, float x1, float y, float bottom, float amp = 2.5f, float period = 20)
    {
        var p = new SKPath();
        p.MoveTo(x0, bottom);
        p.LineTo(x0, y);
        // The surface is made of whole periods, as in Wave, and needs a period above zero too.
        // When the width is a whole number of periods, the right side drops upright.
        for (float x = x0; x < x1; x += period)
        {
            p.QuadTo(x + period * 0.25f, y - amp, x + period * 0.5f, y);
            p.QuadTo(x + period * 0.75f, y + amp, x + period, y);
        }
        p.LineTo(x1, bottom);
        p.Close();
        return p;
    }

    /// <summary>Rolling land from x0 to x1 through the given summits (x, y pairs), filled down to bottom.
    /// The skyline runs the whole width: it starts and ends at the height of the nearest summit.</summary>
    public static SKPath Hills(float x0, float x1, float bottom, params float[] peaks)
    {
        using var pb = new SKPathBuilder();
        pb.MoveTo(x0, bottom);
        // At least one summit is needed, and summits should run from left to right. Both ends lie
        // slightly below the nearest summit, by 8 percent of the drop to the bottom: a summit at
        // 100 over a bottom of 200 starts the skyline at 108.
        float px = x0, py = peaks[1] + (bottom - peaks[1]) * 0.08f;
        pb.LineTo(px, py);
        for (int i = 0; i < peaks.Length; i += 2)
        {
            // The control point is the midpoint pushed down by 0.3 of the height difference, which
            // makes the slope sag. From 108 up to 100 it lies at 104 + 2.4 = 106.4.
            pb.QuadTo((px + peaks[i]) / 2, (py + peaks[i + 1]) / 2 + MathF.Abs(py - peaks[i + 1]) * 0.3f, peaks[i], peaks[i + 1]);
            px = peaks[i];
            py = peaks[i + 1];
        }
        float ey = py + (bottom - py) * 0.08f;
        pb.QuadTo((px + x1) / 2, (py + ey) / 2, x1, ey);
        pb.LineTo(x1, bottom);
        pb.Close();
        return pb.Detach();
    }

    /// <summary>
    /// Three puffs on a rounded base are merged into one outline, so that a stroke does not show
    /// the circles inside. If the merge yields null, the overlapping shapes are returned as they
    /// are.
    /// </summary>
    public static SKPath Cloud(float cx, float cy, float w)
    {
        var p = new SKPath();
        float r = w / 5;
        p.AddCircle(cx - w * 0.3f, cy + r * 0.3f, r);
        p.AddCircle(cx - w * 0.05f, cy - r * 0.35f, r * 1.35f);
        p.AddCircle(cx + w * 0.28f, cy + r * 0.1f, r * 1.1f);
        p.AddRoundRect(new SKRect(cx - w * 0.45f, cy, cx + w * 0.45f, cy + r * 1.2f), r * 0.6f, r * 0.6f);
        return p.Simplify() ?? p;
    }

    /// <summary>
    /// The point (x, y) is the stem end and the leaf grows from there along angleDeg. A quadratic
    /// curve reaches half of its control offset, so width is the full breadth as a share of the
    /// length: len 20 at 0.35 has controls at 7 and is 7 across.
    /// </summary>
    public static SKPath Leaf(float x, float y, float len, float angleDeg, float width = 0.35f)
    {
        var p = new SKPath();
        p.MoveTo(0, 0);
        p.QuadTo(len * 0.5f, -len * width, len, 0);
        p.QuadTo(len * 0.5f, len * width, 0, 0);
        p.Close();
        // The leaf is laid out along the x axis at the origin, so it has to be turned first and
        // moved second; the other order would swing it round the canvas origin.
        p.Transform(SKMatrix.CreateRotationDegrees(angleDeg).PostConcat(SKMatrix.CreateTranslation(x, y)));
        return p;
    }

    /// <summary>
    /// Five petals of radius 0.5 r are centred 0.55 r out, so the bloom reaches 1.05 r and
    /// neighbours overlap. The petals stop 0.05 r short of the middle and leave a tiny gap there,
    /// which Scenery.Flower covers with its centre dot.
    /// </summary>
    public static SKPath Rose(float cx, float cy, float r)
    {
        var p = new SKPath();
        for (int i = 0; i < 5; i++)
        {
            double a = (i * 72 - 90) * Math.PI / 180;
            p.AddCircle(cx + (float)Math.Cos(a) * r * 0.55f, cy + (float)Math.Sin(a) * r * 0.55f, r * 0.5f);
        }
        return p.Simplify() ?? p;
    }

    /// <summary>
    /// Works on a copy, so src keeps its shape and both paths need disposing.
    /// </summary>
    public static SKPath Transformed(SKPath src, SKMatrix m)
    {
        var p = new SKPath(src);
        p.Transform(m);
        return p;
    }

    // ---------------------------------------------------------------- figures

    /// <summary>Where a drawn figure's parts ended up, so emblems can hang objects on it.</summary>
    public readonly record struct Body(float Cx, float HeadY, float HeadR, float ShoulderY, float ShoulderW, float Bottom)
    {
        /// <summary>
        /// Values set through init stay at zero when the creator leaves them out, so an unset hand
        /// lies at the canvas origin.
        /// </summary>
        public SKPoint LeftHand { get; init; }
        public SKPoint RightHand { get; init; }
        public float HeadX { get; init; }
        public float HeadTop { get; init; }
        public float WaistY { get; init; }

        /// <summary>
        /// Left and right are as seen on the canvas, left being the smaller x. With Cx 100,
        /// ShoulderW 40, ShoulderY 60 and HeadR 10, the left shoulder is at (80, 63).
        /// </summary>
        public SKPoint LeftShoulder => new(Cx - ShoulderW / 2, ShoulderY + HeadR * 0.3f);
        public SKPoint RightShoulder => new(Cx + ShoulderW / 2, ShoulderY + HeadR * 0.3f);
    }

    /// <summary>A crown of points on a band, sitting on a head.</summary>
    public static SKPath Crown(float cx, float baseY, float w, float h, int points)
    {
        var p = new SKPath();
        p.MoveTo(cx - w / 2, baseY);
        p.LineTo(cx - w / 2, baseY - h * 0.45f);
        // The width is split into equal slots with a tip over the middle of each and a valley at
        // its right end. A width of 30 with 3 points puts tips at -10, 0 and 10 from cx, and the
        // last valley meets the right side of the band.
        for (int i = 0; i < points; i++)
        {
            float x0 = cx - w / 2 + w * i / points;
            float x1 = cx - w / 2 + w * (i + 1) / points;
            p.LineTo((x0 + x1) / 2, baseY - h);
            p.LineTo(x1, baseY - h * 0.45f);
        }
        p.LineTo(cx + w / 2, baseY);
        p.Close();
        return p;
    }

    /// <summary>
    /// Only x is mirrored by s, so both wings share one set of proportions. The upper edge runs
    /// from root to tip, the lower edge comes back in scallops, and Close joins its end, 0.15 of
    /// the height below the root, to the start.
    /// </summary>
    public static SKPath Wing(float rootX, float rootY, float span, float height, bool left)
    {
        float s = left ? -1 : 1;
        var p = new SKPath();
        p.MoveTo(rootX, rootY);
        p.CubicTo(rootX + s * span * 0.3f, rootY - height * 0.9f, rootX + s * span * 0.9f, rootY - height, rootX + s * span, rootY - height * 0.7f);
        // scalloped lower edge: feathers
        int f = 4;
        float ex = rootX + s * span, ey = rootY - height * 0.7f;
        for (int i = 1; i <= f; i++)
        {
            float t = i / (float)f;
            float x = ex + (rootX - ex) * t, y = ey + (rootY + height * 0.15f - ey) * t;
            // Middle of the current feather on the straight line from tip to root. Moving it down
            // by a fifth of the height gives the control point that makes the feather bulge.
            float mx = ex + (rootX - ex) * (t - 0.5f / f), my = ey + (rootY + height * 0.15f - ey) * (t - 0.5f / f);
            p.QuadTo(mx + s * height * 0.05f, my + height * 0.2f, x, y);
        }
        p.Close();
        return p;
    }

    public enum Beast { Lion, Dog, Wolf, Horse }

    /// <summary>A sphinx lying down: a lion's body couchant with paws stretched out, a human head in a striped
    /// head-cloth, facing the side given.</summary>
    public static void Sphinx(Ink ink, float x, float ground, float len, Tone tone, bool faceRight)
    {
        var c = ink.Canvas;
        c.Save();
        if (!faceRight)
        {
            // Mirrors within the same span: x maps to 2x + len - x = x + len and the far end maps
            // back to x, so callers pass the same x for either side. The shift has to come before
            // the flip.
            c.Translate(x * 2 + len, 0);
            c.Scale(-1, 1);
        }
        float h = len * 0.5f;
        using (var pb = new SKPathBuilder())
        {
            // haunch, back rising to the chest, the forelegs laid along the ground
            pb.MoveTo(x, ground);
            pb.CubicTo(x - len * 0.02f, ground - h * 0.55f, x + len * 0.15f, ground - h * 0.7f, x + len * 0.3f, ground - h * 0.62f);
            pb.CubicTo(x + len * 0.45f, ground - h * 0.58f, x + len * 0.6f, ground - h * 0.8f, x + len * 0.72f, ground - h * 0.78f);
            pb.LineTo(x + len * 0.8f, ground - h * 0.3f);
            pb.LineTo(x + len * 1.0f, ground - h * 0.24f);
            pb.QuadTo(x + len * 1.08f, ground - h * 0.12f, x + len * 1.02f, ground);
            pb.Close();
            using var body = pb.Detach();
            ink.Shape(body, tone);
            ink.Shade(body, 0.2f, tone);
        }
        using (var fb = new SKPathBuilder())
        {
            // the folded hind leg and the toes of the paws
            fb.MoveTo(x + len * 0.08f, ground - h * 0.1f);
            fb.QuadTo(x + len * 0.12f, ground - h * 0.55f, x + len * 0.32f, ground - h * 0.2f);
            fb.LineTo(x + len * 0.4f, ground);
            fb.MoveTo(x + len * 0.8f, ground - h * 0.12f);
            fb.LineTo(x + len * 1.03f, ground - h * 0.12f);
            for (int i = 1; i < 3; i++)
            {
                fb.MoveTo(x + len * (0.98f + i * 0.015f), ground - h * 0.22f);
                fb.LineTo(x + len * (0.98f + i * 0.015f), ground - h * 0.02f);
            }
            using var folds = fb.Detach();
            ink.Fold(folds, tone);
        }
        // The head is placed with the full body height, and only then is h reduced for the head's
        // own parts. With len = 100 the head centre is 49 above the ground and h drops from 50 to
        // 41; swapping the two steps would sink the head into the chest.
        float hx = x + len * 0.74f, hy = ground - h * 0.98f;
        h *= 0.82f;
        using (var cloth = Poly(hx - h * 0.38f, hy + h * 0.6f, hx - h * 0.3f, hy - h * 0.2f, hx, hy - h * 0.36f,
                   hx + h * 0.3f, hy - h * 0.2f, hx + h * 0.36f, hy + h * 0.6f))
        {
            // A dark body gets a cloth in another tone than the rest, so the two stay apart.
            ink.Shape(cloth, tone == Tone.Dark ? Tone.Main : Tone.Accent);
            using var sb = new SKPathBuilder();
            for (int i = 0; i < 4; i++)
            {
                float y = hy - h * 0.05f + i * h * 0.15f;
                // Stripes stop 0.2 h from the centre on both sides, leaving room for the face,
                // whose half-width is 0.19 h.
                sb.MoveTo(hx - h * 0.36f, y + h * 0.05f);
                sb.LineTo(hx - h * 0.2f, y);
                sb.MoveTo(hx + h * 0.2f, y);
                sb.LineTo(hx + h * 0.34f, y + h * 0.05f);
            }
            using var stripes = sb.Detach();
            ink.Fold(stripes, Tone.Accent);
        }
        // Drawn after the cloth and its stripes so that the cloth frames it.
        using (var face = Oval(hx + h * 0.02f, hy + h * 0.1f, h * 0.19f, h * 0.25f)) ink.Shape(face, Tone.Skin);
        using (var fb = new SKPathBuilder())
        {
            for (int s = -1; s <= 1; s += 2)
            {
                fb.MoveTo(hx + s * h * 0.1f - h * 0.05f, hy + h * 0.06f);
                fb.LineTo(hx + s * h * 0.1f + h * 0.05f, hy + h * 0.06f);
            }
            fb.MoveTo(hx - h * 0.05f, hy + h * 0.24f);
            fb.LineTo(hx + h * 0.07f, hy + h * 0.24f);
            using var f = fb.Detach();
            ink.Feature(f, Math.Max(0.5f, h * 0.03f));
        }
        c.Restore();
    }

    // ---------------------------------------------------------------- suit signs

    /// <summary>A suit sign centred on (cx, cy) with height h; pointing up.</summary>
    public static void SuitSign(Ink ink, Suit suit, float cx, float cy, float h, float angleDeg = 0)
    {
        var c = ink.Canvas;
        c.Save();
        c.Translate(cx, cy);
        // Turning after the move rotates the sign about its own centre. A suit outside the four
        // cases draws nothing, and the transform is still restored.
        if (angleDeg != 0) c.RotateDegrees(angleDeg);
        switch (suit)
        {
            case Suit.Wands: Wand(ink, h); break;
            case Suit.Cups: Chalice(ink, h); break;
            case Suit.Swords: Sword(ink, h); break;
            case Suit.Pentacles: Coin(ink, h); break;
        }
        c.Restore();
    }

    /// <summary>A living staff: tapering, knotted, grained, with fresh leaves sprouting along it.</summary>
    private static void Wand(Ink ink, float h)
    {
        // Thickness follows the height only between about 34 and 123: h = 60 gives 3.9, smaller
        // signs stay at 2.2 and larger ones at 8. The offsets below scale from w, so grain and
        // knots stay within the staff.
        float w = Math.Clamp(h * 0.065f, 2.2f, 8f);
        // gold on the black of the gilded night, bronze on the green stone, wood everywhere else
        Tone wood = ink.Manner is Manner.Gilded or Manner.Malachite ? Tone.Metal : Tone.Second;
        var pb = new SKPathBuilder();
        pb.MoveTo(-w * 0.42f, -h / 2);
        pb.QuadTo(0, -h / 2 - w * 0.35f, w * 0.42f, -h / 2);
        pb.CubicTo(w * 0.55f, -h * 0.2f, w * 0.45f, h * 0.2f, w * 0.6f, h / 2);
        pb.QuadTo(0, h / 2 + w * 0.3f, -w * 0.6f, h / 2);
        pb.CubicTo(-w * 0.45f, h * 0.2f, -w * 0.55f, -h * 0.2f, -w * 0.42f, -h / 2);
        pb.Close();
        using var staff = pb.Detach();
        pb.Dispose();
        ink.Shape(staff, wood);
        ink.Shade(staff, 0.35f, wood);
        // grain of the wood and two knots (glass keeps the staff one clear pane)
        if (ink.Manner != Manner.StainedGlass)
        using (var gb = new SKPathBuilder())
        {
            for (int i = -1; i <= 1; i += 2)
            {
                gb.MoveTo(i * w * 0.15f, -h * 0.45f);
                gb.CubicTo(i * w * 0.25f, -h * 0.15f, i * w * 0.05f, h * 0.1f, i * w * 0.2f, h * 0.45f);
            }
            using var grain = gb.Detach();
            ink.Fold(grain, wood);
        }
        foreach (float ky in new[] { -0.18f, 0.22f })
        {
            using var knot = Oval(w * 0.1f, h * ky, w * 0.28f, w * 0.42f);
            ink.Shape(knot, Tone.Dark);
        }
        // sprouting leaves in pairs and singles
        if (h > 24)
        {
            float[] at = { -0.36f, -0.05f, 0.3f };
            for (int i = 0; i < at.Length; i++)
            {
                float side = i % 2 == 0 ? 1 : -1;
                float y = h * at[i];
                using var stalk = Open(side * w * 0.4f, y, side * w * 1.3f, y - h * 0.04f);
                ink.Line(stalk, Tone.Leaf, Math.Max(0.5f, w * 0.12f));
                // An angle of 220 degrees is -40 mirrored across the staff, so leaves on both
                // sides point up and outwards. Below h of about 42 their length stays at 5.
                using var leaf = Leaf(side * w * 1.2f, y - h * 0.04f, Math.Max(5, h * 0.12f), side > 0 ? -40 : 220, 0.36f);
                ink.Shape(leaf, Tone.Leaf);
                // Ends 0.085 h across, just short of the tip at about 0.092 h for a leaf of full
                // length. It is stroked only on large signs, where there is room for it.
                using var vein = Open(side * w * 1.3f, y - h * 0.045f, side * (w * 1.2f + h * 0.085f), y - h * 0.04f - side * side * h * 0.06f);
                if (h > 60) ink.Fold(vein, Tone.Leaf);
            }
        }
    }

    /// <summary>A chalice: flared bowl with a lip band and gadroons, a beaded knop, a stepped foot.</summary>
    private static void Chalice(Ink ink, float h)
    {
        // Half the width of the bowl. The outline goes down the right side and back up the left
        // with x negated, so a change to one side must be made on the other too.
        float bw = h * 0.34f;
        var pb = new SKPathBuilder();
        pb.MoveTo(-bw, -h * 0.44f);
        pb.LineTo(bw, -h * 0.44f);
        pb.CubicTo(bw * 0.98f, -h * 0.1f, bw * 0.55f, h * 0.04f, h * 0.06f, h * 0.07f);
        pb.LineTo(h * 0.045f, h * 0.3f);
        pb.CubicTo(h * 0.06f, h * 0.36f, bw * 0.75f, h * 0.38f, bw * 0.8f, h * 0.46f);
        pb.LineTo(-bw * 0.8f, h * 0.46f);
        pb.CubicTo(-bw * 0.75f, h * 0.38f, -h * 0.06f, h * 0.36f, -h * 0.045f, h * 0.3f);
        pb.LineTo(-h * 0.06f, h * 0.07f);
        pb.CubicTo(-bw * 0.55f, h * 0.04f, -bw * 0.98f, -h * 0.1f, -bw, -h * 0.44f);
        pb.Close();
        using var cup = pb.Detach();
        pb.Dispose();
        ink.Shape(cup, Tone.Metal);
        ink.Shade(cup, 0.3f, Tone.Metal);
        // the lip band, gadroons round the lower bowl, the step of the foot
        using (var band = new SKPathBuilder())
        {
            band.MoveTo(-bw * 0.99f, -h * 0.34f);
            band.QuadTo(0, -h * 0.3f, bw * 0.99f, -h * 0.34f);
            // Seven ribs fan in towards the stem: the outermost starts 0.72 bw from the axis and
            // ends at 0.18 bw, and i = 0 is upright.
            for (int i = -3; i <= 3; i++)
            {
                band.MoveTo(i * bw * 0.24f, -h * 0.2f);
                band.QuadTo(i * bw * 0.2f, -h * 0.04f, i * bw * 0.06f, h * 0.04f);
            }
            band.MoveTo(-bw * 0.6f, h * 0.41f);
            band.QuadTo(0, h * 0.37f, bw * 0.6f, h * 0.41f);
            using var b = band.Detach();
            ink.Fold(b, Tone.Metal);
        }
        // Laid over the flat top of the bowl after the folds, so the opening reads as a filled
        // surface seen at a slant.
        using (var rim = Oval(0, -h * 0.44f, bw, h * 0.055f)) ink.Shape(rim, Tone.Water);
        using (var knop = Oval(0, h * 0.18f, h * 0.09f, h * 0.05f)) ink.Shape(knop, Tone.Accent);
        // Beads and jewel are left out on small signs, where they would shrink to specks: at h =
        // 30 a bead has a radius of only 0.54.
        if (h > 30)
            for (int i = -1; i <= 1; i += 2) ink.Circle(i * h * 0.06f, h * 0.18f, h * 0.018f, Tone.Light);
        // a jewel on the bowl
        if (h > 22)
        {
            using var gem = Star(0, -h * 0.2f, h * 0.06f, h * 0.03f, 4, 0);
            ink.Shape(gem, Tone.Accent);
        }
    }

    /// <summary>A sword: blade with a fuller, curled quillons, a bound grip and a round pommel.</summary>
    private static void Sword(Ink ink, float h)
    {
        // Half the blade's width. It follows the height between 32 and 140, so h = 100 gives a
        // blade 10 across, and is held at 1.6 or 7 beyond that.
        float bw = Math.Clamp(h * 0.05f, 1.6f, 7f);
        using (var blade = Poly(0, -h / 2, bw, -h / 2 + bw * 2.2f, bw * 0.9f, h * 0.19f, -bw * 0.9f, h * 0.19f, -bw, -h / 2 + bw * 2.2f))
        {
            ink.Shape(blade, Tone.Light);
            ink.Shade(blade, 0.45f, Tone.Light);
        }
        using (var fuller = Open(0, -h / 2 + bw * 3, 0, h * 0.15f)) ink.Fold(fuller, Tone.Light);
        // The second term counts only on signs below about 22 high, where bw is held at its
        // minimum: at h = 20 it gives 4.8 against 4.4, so the guard still stands out from the
        // blade.
        float gw = Math.Max(h * 0.22f, bw * 3);
        using (var gb = new SKPathBuilder())
        {
            // the cross-guard ends in curls turned towards the blade
            gb.MoveTo(-gw, h * 0.18f);
            gb.QuadTo(-gw * 1.15f, h * 0.13f, -gw * 0.95f, h * 0.11f);
            gb.QuadTo(-gw * 0.85f, h * 0.15f, -gw * 0.7f, h * 0.18f);
            gb.LineTo(gw * 0.7f, h * 0.18f);
            gb.QuadTo(gw * 0.85f, h * 0.15f, gw * 0.95f, h * 0.11f);
            gb.QuadTo(gw * 1.15f, h * 0.13f, gw, h * 0.18f);
            gb.QuadTo(gw * 1.05f, h * 0.23f, gw * 0.7f, h * 0.235f);
            gb.LineTo(-gw * 0.7f, h * 0.235f);
            gb.QuadTo(-gw * 1.05f, h * 0.23f, -gw, h * 0.18f);
            gb.Close();
            using var guard = gb.Detach();
            // Covers the lower end of the blade at 0.19 h, so it must come after it.
            ink.Shape(guard, Tone.Metal);
        }
        float gr = Math.Max(bw * 0.75f, h * 0.03f);
        using (var grip = RoundRect(-gr, h * 0.235f, gr * 2, h * 0.19f, gr * 0.5f)) ink.Shape(grip, Tone.Main);
        using (var wrap = new SKPathBuilder())
        {
            for (int i = 1; i < 5; i++)
            {
                // Four slanted turns at the inner fifths of the grip, so none falls on its ends.
                float y = h * 0.235f + h * 0.19f * i / 5;
                wrap.MoveTo(-gr, y + gr * 0.4f);
                wrap.LineTo(gr, y - gr * 0.4f);
            }
            using var wr = wrap.Detach();
            ink.Fold(wr, Tone.Main);
        }
        // Overlaps the end of the grip and closes the sword near h / 2. With h = 100 the pommel
        // has a radius of 5.25 and spans 40.25 to 50.75, while the grip ends at 42.5.
        ink.Circle(0, h * 0.455f, Math.Max(gr * 1.4f, h * 0.045f), Tone.Metal);
        ink.Circle(0, h * 0.455f, Math.Max(gr * 0.6f, h * 0.02f), Tone.Accent);
    }

    /// <summary>A pentacle: a coin with an engraved rim, a star in a circle and dots between its points.</summary>
    private static void Coin(Ink ink, float h)
    {
        float r = h / 2;
        using (var disc = Circle(0, 0, r))
        {
            ink.Shape(disc, Tone.Metal);
            ink.Shade(disc, 0.22f, Tone.Metal);
        }
        using (var ticks = new SKPathBuilder())
        {
            // Fewer ticks on small coins keep them from running together.
            int n = h > 40 ? 36 : 24;
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.PI * 2 / n;
                ticks.MoveTo(MathF.Cos(a) * r * 0.84f, MathF.Sin(a) * r * 0.84f);
                ticks.LineTo(MathF.Cos(a) * r * 0.95f, MathF.Sin(a) * r * 0.95f);
            }
            using var t = ticks.Detach();
            ink.Fold(t, Tone.Metal);
        }
        using (var inner = Circle(0, 0, r * 0.8f)) ink.Shape(inner, Tone.Accent);
        using (var ring = Circle(0, 0, r * 0.7f)) ink.Line(ring, Tone.Metal, Math.Max(0.6f, r * 0.045f));
        // At 0.66 r the star's tips stay inside the ring at 0.7 r.
        using (var star = Pentagram(0, 0, r * 0.66f)) ink.Line(star, Tone.Dark, Math.Max(0.8f, r * 0.07f));
        for (int i = 0; i < 5; i++)
        {
            // Starting at 90 degrees sets each dot midway between two tips: the star has tips at
            // 54 and 126, and the first dot lies between them. At 0.5 r it is clear of the star's
            // inner corners, which are about 0.25 r out.
            float a = (i * 72 + 90) * MathF.PI / 180;
            ink.Circle(MathF.Cos(a) * r * 0.5f, MathF.Sin(a) * r * 0.5f, Math.Max(0.5f, r * 0.04f), Tone.Light);
        }
    }
}
