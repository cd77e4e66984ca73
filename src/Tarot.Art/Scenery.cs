/*
 * Paints the natural parts of a scene straight onto the card's canvas. Sky, Glory and Halo set up
 * their own paints and take colours, alphas and line widths from the deck's Manner; the other
 * methods build paths and hand them to Ink with a Tone in place of a colour. Later calls cover
 * earlier ones, so a scene has to be built from back to front, sky first. Where detail is random,
 * the method makes a fresh Rng from the deck's seed and the caller's numbers, so no random stream
 * is shared between calls.
 */
using SkiaSharp;

namespace Tarot.Art;

/// <summary>
/// Sky treats Night and Storm as dark, which tightens ruled lines and changes alphas as well as
/// colours, while Dawn differs from Day only in SkyColours. Manners that fall to Sky's default
/// branch read just the dark flag, so Dawn and Day look alike there.
/// </summary>
public enum Mood { Day, Dawn, Night, Storm }

/// <summary>
/// Skies, light, distant land, water and plants for the scenes, each laid in the deck's manner: ruled lines in the
/// engraving, panes in the glass, bands in the flat prints, soft washes in the watercolour.
/// </summary>
public sealed class Scenery
{
    /// <summary>
    /// Borrowed from the caller; this class does not dispose it.
    /// </summary>
    private readonly Ink _ink;
    private readonly DeckStyle _s;
    /// <summary>
    /// Looked up through the Ink on each use and not stored, so drawing follows the canvas the Ink
    /// holds at that moment.
    /// </summary>
    private SKCanvas C => _ink.Canvas;

    public Scenery(Ink ink)
    {
        _ink = ink;
        _s = ink.Style;
    }

    /// <summary>
    /// Asked only by Sky's default branch, which warms the horizon glow for these decks by day and
    /// at dawn.
    /// </summary>
    private bool DarkGround => _s.Manner is Manner.Celestial or Manner.Gilded or Manner.Aurora or Manner.Malachite;

    /// <summary>
    /// Day and a value outside the enum take the last arm. Manners use the pair differently:
    /// Engraving, Alchemy and Woodcut need just Low, and Sky's default branch uses neither colour.
    /// </summary>
    private (SKColor Top, SKColor Low) SkyColours(Mood mood) => mood switch
    {
        Mood.Dawn => (_s[Tone.Sky], Ink.Mix(_s[Tone.Accent], _s[Tone.Light], 0.55f)),
        Mood.Night => (Ink.Mix(_s[Tone.Dark], _s[Tone.Sky], 0.25f), Ink.Mix(_s[Tone.Sky], _s[Tone.Dark], 0.2f)),
        Mood.Storm => (_s[Tone.Dark], Ink.Mix(_s[Tone.Second], _s[Tone.Dark], 0.3f)),
        _ => (_s[Tone.Sky], _s[Tone.Light]),
    };

    /// <summary>The sky from the top of the window down to the horizon.</summary>
    public void Sky(float horizon, Mood mood = Mood.Day)
    {
        var (top, low) = SkyColours(mood);
        using var fill = new SKPaint { IsAntialias = true };
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        // Two units of bleed at the top and sides keep the antialiased edges outside the window,
        // and the extra unit below lets the land overlap the sky without a seam.
        var rect = new SKRect(-2, -2, Majors.W + 2, horizon + 1);
        bool dark = mood is Mood.Night or Mood.Storm;
        switch (_s.Manner)
        {
            case Manner.Engraving:
            case Manner.Alchemy:
            {
                fill.Color = low.WithAlpha(dark ? (byte)120 : (byte)60);
                C.DrawRect(rect, fill);
                // ruled sky: close lines above thinning towards the horizon
                line.Color = _s.Ink.WithAlpha(_s.Manner == Manner.Alchemy ? (byte)90 : (byte)130);
                line.StrokeWidth = 0.38f;
                float y = 2;
                while (y < horizon - 4)
                {
                    C.DrawLine(0, y, Majors.W, y, line);
                    float t = y / horizon;
                    // The step grows with the square of the depth. With horizon 100 by day, it is
                    // 1.7 + 0.25 * 5 = 2.95 at y = 50 and nears 6.7 at the horizon. The constant
                    // part keeps it above zero, so the loop ends.
                    y += (dark ? 1.3f : 1.7f) + t * t * 5f;
                }
                break;
            }
            case Manner.Woodcut:
            {
                fill.Color = low.WithAlpha(150);
                C.DrawRect(rect, fill);
                // a few long gouges across the upper sky, broken where the knife lifted
                line.Color = _s.Ink;
                // Deck seed and the whole part of the horizon together make the seed, so moving
                // the horizon within one deck changes the gouges.
                var rng = new Rng(_s.Seed * 31 + (uint)horizon);
                for (int i = 0; i < 5; i++)
                {
                    float y = 6 + i * (dark ? 7 : 9);
                    float x = -4 + rng.NextFloat() * 20;
                    // Rows thin downwards from 2.4 to 1.0. At i = 7 the formula would fall below
                    // zero, so more than seven rows would need a gentler step.
                    line.StrokeWidth = 2.4f - i * 0.35f;
                    while (x < Majors.W)
                    {
                        float len = 30 + rng.NextFloat() * 60;
                        C.DrawLine(x, y, x + len, y + (rng.NextFloat() - 0.5f) * 2, line);
                        x += len + 8 + rng.NextFloat() * 18;
                    }
                }
                break;
            }
            case Manner.Flat:
            {
                // soft bands of flat colour
                for (int i = 0; i < 4; i++)
                {
                    fill.Color = Ink.Mix(top, low, i / 3f).WithAlpha(dark ? (byte)230 : (byte)170);
                    // Neighbouring bands overlap so that no seam opens between them: with horizon
                    // 120 the second band nominally spans 30 to 60 and is drawn from 29 to 61.
                    C.DrawRect(new SKRect(-2, horizon * i / 4f - 1, Majors.W + 2, horizon * (i + 1) / 4f + 1), fill);
                }
                break;
            }
            case Manner.StainedGlass:
            {
                // the sky made of glass panes, leaded between
                var rng = new Rng(_s.Seed * 17 + (uint)horizon);
                // One row for each full 34 units, but at least two: a horizon of 150 gives 4 rows,
                // one of 40 gives 2.
                int rows = Math.Max(2, (int)(horizon / 34));
                float prevY = 0;
                var edges = new List<SKPoint[]>();
                for (int r = 0; r < rows; r++)
                {
                    // Inner edges wander at random, but the last is pinned to the horizon so that
                    // the glass ends at the requested height. prevY hands each bottom edge to the
                    // next row, which keeps the rows touching.
                    float y0 = prevY, y1 = r == rows - 1 ? horizon : horizon * (r + 1) / rows + (rng.NextFloat() - 0.5f) * 8;
                    int cols = 2 + rng.Next(2);
                    float xPrev = 0;
                    for (int k = 0; k < cols; k++)
                    {
                        float x1 = k == cols - 1 ? Majors.W : Majors.W * (k + 1) / cols + (rng.NextFloat() - 0.5f) * 24;
                        var col = Ink.Mix(top, low, (r + 0.5f) / rows);
                        col = Ink.Mix(col, k % 2 == 0 ? SKColors.White : SKColors.Black, 0.08f + rng.NextFloat() * 0.08f);
                        // Upright joints lean 12 units to the left on the way down, and each pane
                        // overlaps the one before by 6 so that no gap shows. With a joint at x1 =
                        // 100, the left pane's edge runs from 106 to 94 and the next pane's from
                        // 100 to 88. The first pane of a row keeps its left side upright at the
                        // window's edge.
                        using var pane = Shapes.Poly(xPrev, y0, x1 + 6, y0, x1 - 6, y1, xPrev - (k == 0 ? 0 : 12), y1);
                        using var sh = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1),
                            new[] { Ink.Mix(col, SKColors.White, 0.18f), Ink.Mix(col, SKColors.Black, 0.18f) }, SKShaderTileMode.Clamp);
                        fill.Shader = sh;
                        C.DrawPath(pane, fill);
                        fill.Shader = null;
                        line.Color = _s.Ink;
                        line.StrokeWidth = 2.2f;
                        C.DrawPath(pane, line);
                        xPrev = x1;
                    }
                    prevY = y1;
                }
                break;
            }
            case Manner.Watercolor:
            {
                using var sh = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, horizon),
                    new[] { top.WithAlpha(170), Ink.Mix(top, low, 0.6f).WithAlpha(120), low.WithAlpha(60) }, null, SKShaderTileMode.Clamp);
                // The path effect breaks the outline into pieces of about 14 units pushed aside by
                // up to 3.5, and the blur softens them into a loose wash. The rectangle starts at
                // -6, so the ragged top and sides fall mostly outside the window and the edge at
                // horizon - 2 is the one seen.
                using var mf = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
                using var wob = SKPathEffect.CreateDiscrete(14, 3.5f, _s.Seed + (uint)horizon);
                fill.Shader = sh;
                fill.MaskFilter = mf;
                fill.PathEffect = wob;
                using (var r = Shapes.Rect(-6, -6, Majors.W + 12, horizon + 4)) C.DrawPath(r, fill);
                // Detached here because all three objects are disposed when this case ends, while
                // the paint lives until Sky returns.
                fill.Shader = null;
                fill.MaskFilter = null;
                fill.PathEffect = null;
                break;
            }
            case Manner.Nouveau:
            {
                using var sh = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, horizon),
                    new[] { top, low }, null, SKShaderTileMode.Clamp);
                fill.Shader = sh;
                C.DrawRect(rect, fill);
                fill.Shader = null;
                // long decorative streamers of cloud
                line.Color = Ink.Mix(low, SKColors.White, 0.5f).WithAlpha(200);
                line.StrokeWidth = 1.6f;
                for (int i = 0; i < 3; i++)
                {
                    float y = horizon * (0.25f + i * 0.2f);
                    // Each streamer starts 14 units further right than the one above, so the
                    // crests do not stand in columns.
                    using var w = Shapes.Wave(-10 + i * 14, Majors.W + 10, y, 3, 70);
                    C.DrawPath(w, line);
                }
                break;
            }
            default:
            {
                // dark grounds keep their own night; the horizon glows a little
                var glow = DarkGround && !dark ? Ink.Mix(_s[Tone.Sky], _s[Tone.Accent], 0.25f) : _s[Tone.Sky];
                // Transparent at the top, so the card's own ground shows through there and the
                // colour gathers towards the horizon.
                using var sh = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, horizon),
                    new[] { SKColors.Transparent, glow.WithAlpha(dark ? (byte)80 : (byte)150) }, null, SKShaderTileMode.Clamp);
                fill.Shader = sh;
                C.DrawRect(rect, fill);
                fill.Shader = null;
                if (_s.Manner == Manner.Gilded)
                {
                    line.Color = _s[Tone.Metal].WithAlpha(70);
                    line.StrokeWidth = 0.4f;
                    // Runs upwards from the horizon with a growing step, 3.24 at first and 7 once
                    // 50 units up, so the gold lines crowd at the horizon. The engraving's ruling
                    // above crowds at the top instead.
                    for (float y = horizon - 3; y > horizon * 0.45f; y -= 3 + (horizon - y) * 0.08f)
                        C.DrawLine(0, y, Majors.W, y, line);
                }
                break;
            }
        }
    }

    /// <summary>Broad rays of light spreading from a point, fading outwards.</summary>
    public void Glory(float cx, float cy, float r, int n, Tone tone = Tone.Accent, float startDeg = 0, float spreadDeg = 360)
    {
        var col = _s[tone];
        using var fill = new SKPaint { IsAntialias = true };
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.5f };
        bool ruled = _s.Manner is Manner.Engraving or Manner.Alchemy or Manner.Woodcut;
        for (int i = 0; i < n; i++)
        {
            // A ray takes 45 percent of its step and leaves the rest as a gap: with n = 12 over a
            // full circle, ray 1 runs from 30 to 43.5 degrees. Over a partial spread the last ray
            // stops short of the end, so n = 6 over 180 degrees finishes at 163.5. With n of zero
            // or less nothing is drawn.
            float a0 = (startDeg + spreadDeg * i / n) * MathF.PI / 180;
            float a1 = (startDeg + spreadDeg * (i + 0.45f) / n) * MathF.PI / 180;
            if (ruled)
            {
                // rays as fans of fine lines from the source
                line.Color = _s.Ink.WithAlpha(_s.Manner == Manner.Woodcut ? (byte)230 : (byte)120);
                line.StrokeWidth = _s.Manner == Manner.Woodcut ? 1.2f : 0.4f;
                int k = _s.Manner == Manner.Woodcut ? 1 : 3;
                for (int j = 0; j < k; j++)
                {
                    // Lines sit in the middle of equal slices: at 1/6, 1/2 and 5/6 of the ray for
                    // k = 3, on its centre for k = 1. Starting at a fifth of r keeps them from
                    // clotting at the source.
                    float a = a0 + (a1 - a0) * (j + 0.5f) / k;
                    C.DrawLine(cx + MathF.Cos(a) * r * 0.2f, cy + MathF.Sin(a) * r * 0.2f, cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, line);
                }
                continue;
            }
            using var wedge = Shapes.Poly(cx, cy, cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r, cx + MathF.Cos(a1) * r, cy + MathF.Sin(a1) * r);
            // Alpha reaches zero at r, the distance of the wedge's outer corners, so its straight
            // outer edge has all but faded out. Glass starts stronger and gets its edge back from
            // the dark outline below.
            using var sh = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
                new[] { col.WithAlpha(_s.Manner == Manner.StainedGlass ? (byte)200 : (byte)120), col.WithAlpha(0) }, null, SKShaderTileMode.Clamp);
            fill.Shader = sh;
            C.DrawPath(wedge, fill);
            fill.Shader = null;
            if (_s.Manner == Manner.StainedGlass)
            {
                line.Color = _s.Ink;
                line.StrokeWidth = 1.6f;
                C.DrawPath(wedge, line);
            }
        }
    }

    /// <summary>A soft halo of light round a point.</summary>
    public void Halo(float cx, float cy, float r, Tone tone = Tone.Light, byte alpha = 150)
    {
        // The fade ends exactly at the circle's rim, so the disc shows no edge; alpha sets the
        // strength at the centre only.
        using var sh = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
            new[] { _s[tone].WithAlpha(alpha), _s[tone].WithAlpha(0) }, null, SKShaderTileMode.Clamp);
        using var fill = new SKPaint { IsAntialias = true, Shader = sh };
        C.DrawCircle(cx, cy, r, fill);
    }

    /// <summary>A far range of hills or mountains in a paler tone, then the near land.</summary>
    public void Land(float farY, float nearY, Tone far = Tone.Sky, Tone near = Tone.Leaf, uint seed = 1, bool peaks = false)
    {
        // One generator serves both ranges in turn: two draws for each far summit, then one for
        // the near hills. Adding a draw, or switching peaks, therefore moves the near skyline as
        // well.
        var rng = new Rng(seed * 97 + _s.Seed);
        var pts = new List<float>();
        int n = peaks ? 5 : 3;
        for (int i = 0; i < n; i++)
        {
            // Each summit keeps to its own slot of the width, so the x values rise from left to
            // right as the skyline needs. Draws of 0.5 put three hills at W/6, W/2 and 5W/6.
            pts.Add(Majors.W * (i + 0.2f + rng.NextFloat() * 0.6f) / n);
            pts.Add(farY - (peaks ? 18 + rng.NextFloat() * 26 : 6 + rng.NextFloat() * 12));
        }
        if (peaks)
        {
            // jagged summits with snow lines
            using var pb = new SKPathBuilder();
            pb.MoveTo(-2, nearY + 4);
            pb.LineTo(-2, farY);
            for (int i = 0; i < pts.Count; i += 2)
            {
                float px = pts[i], py = pts[i + 1];
                pb.LineTo(px - 12, py + 14);
                pb.LineTo(px, py);
                pb.LineTo(px + 14, py + 16);
            }
            pb.LineTo(Majors.W + 2, farY);
            pb.LineTo(Majors.W + 2, nearY + 4);
            pb.Close();
            using var range = pb.Detach();
            _ink.Shape(range, far);
            using var snow = new SKPathBuilder();
            for (int i = 0; i < pts.Count; i += 2)
            {
                // The chevron lies just inside the rock. The left slope falls 14 in 12, so 5 units
                // out it is 5.8 down and the snow sits at 6; on the right the rock is 6.9 down and
                // the snow at 7. If the shoulder offsets above change, these must follow.
                snow.MoveTo(pts[i] - 5, pts[i + 1] + 6);
                snow.LineTo(pts[i], pts[i + 1] + 1);
                snow.LineTo(pts[i] + 6, pts[i + 1] + 7);
            }
            using var sn = snow.Detach();
            _ink.Line(sn, Tone.Light, 1.6f);
        }
        else
        {
            using var hills = Shapes.Hills(-2, Majors.W + 2, nearY + 4, pts.ToArray());
            _ink.Shape(hills, far);
        }
        // Drawn after the far range to cover its foot, which reaches down to nearY + 4. The lowest
        // summit here is nearY + 2, so no strip of sky opens between the two.
        using var nearHills = Shapes.Hills(-2, Majors.W + 2, Majors.H + 2, -2, nearY, Majors.W * 0.35f, nearY - 6 - rng.NextFloat() * 6, Majors.W * 0.8f, nearY + 2, Majors.W + 2, nearY - 4);
        _ink.Shape(nearHills, near);
    }

    /// <summary>Water with a wavy surface and a few ripple lines.</summary>
    public void Pool(float x0, float x1, float y, float bottom, Tone tone = Tone.Water)
    {
        using var w = Shapes.Water(x0, x1, y, bottom, 1.6f, 22);
        _ink.Shape(w, tone);
        using var pb = new SKPathBuilder();
        // Position enters the seed so that two pools in one scene get different ripples.
        var rng = new Rng((uint)(x0 * 7 + y * 13) + _s.Seed);
        // Rows spread out with depth, each step being 6 plus 15 percent of the distance already
        // covered: they lie 6, 12.9 and about 20.8 below the surface. Water 8 units deep or less
        // gets no ripples.
        for (float yy = y + 6; yy < bottom - 2; yy += 6 + (yy - y) * 0.15f)
        {
            float x = x0 + 4 + rng.NextFloat() * 20;
            while (x < x1 - 8)
            {
                float len = 8 + rng.NextFloat() * 20;
                pb.MoveTo(x, yy);
                pb.QuadTo(x + len / 2, yy - 1.2f, x + len, yy);
                x += len + 6 + rng.NextFloat() * 14;
            }
        }
        using var ripples = pb.Detach();
        _ink.Fold(ripples, tone);
    }

    /// <summary>A pond with a curved shore, ripples across it.</summary>
    public void Pond(float cx, float cy, float rx, float ry, Tone tone = Tone.Water)
    {
        using var pond = Shapes.Oval(cx, cy, rx, ry);
        _ink.Shape(pond, tone);
        _ink.Shade(pond, 0.25f, tone);
        using var pb = new SKPathBuilder();
        for (int i = -2; i <= 2; i++)
        {
            // Each ripple is 70 percent of the oval's half-width at its height: 0.7 rx in the
            // middle, about 0.54 rx at i = 2. The factor on the right end grows from 0.4 to 0.8
            // down the pond, so the ripples are lopsided. The clamp on the root matters only if
            // rows are added, since i = 4 would lie outside the oval.
            float y = cy + i * ry * 0.32f, half = rx * MathF.Sqrt(MathF.Max(0, 1 - (i * 0.32f) * (i * 0.32f))) * 0.7f;
            pb.MoveTo(cx - half, y);
            pb.QuadTo(cx, y - 1.5f, cx + half * (0.6f + 0.1f * i), y);
        }
        using var ripples = pb.Detach();
        _ink.Fold(ripples, tone);
    }

    /// <summary>Tufts of grass along a line of ground.</summary>
    public void Grass(float x0, float x1, float y, float height, uint seed = 3)
    {
        // Rows with the same seed argument start from the same Rng seed; pass another one to vary
        // them.
        var rng = new Rng(seed + _s.Seed * 11);
        using var pb = new SKPathBuilder();
        for (float x = x0; x < x1; x += 6 + rng.NextFloat() * 8)
        {
            for (int k = -1; k <= 1; k++)
            {
                // The outer two blades get 70 percent of the height factor, so the middle one
                // usually stands tallest.
                float h = height * (0.6f + rng.NextFloat() * 0.5f) * (k == 0 ? 1 : 0.7f);
                pb.MoveTo(x, y);
                pb.QuadTo(x + k * 1.5f, y - h * 0.6f, x + k * 3.5f, y - h);
            }
        }
        using var tufts = pb.Detach();
        _ink.Line(tufts, Tone.Leaf, 0.9f);
    }

    /// <summary>A small five-petalled flower on a stalk.</summary>
    public void Flower(float x, float y, float r, Tone tone = Tone.Accent)
    {
        // The point (x, y) is the centre of the bloom and the stalk hangs 3.2 r below it, so to
        // stand on ground g the flower needs y = g - 3.2 r. The bloom is drawn after the stalk to
        // cover its upper end.
        using (var stalk = Shapes.Open(x, y + r * 3.2f, x, y)) _ink.Line(stalk, Tone.Leaf, 0.9f);
        using (var leaf = Shapes.Leaf(x, y + r * 2.2f, r * 1.8f, -30)) _ink.Shape(leaf, Tone.Leaf);
        using (var f = Shapes.Rose(x, y, r)) _ink.Shape(f, tone);
        _ink.Circle(x, y, r * 0.3f, Tone.Metal);
    }

    /// <summary>A tree with a trunk and a rounded crown of foliage.</summary>
    public void Tree(float x, float ground, float h, Tone crown = Tone.Leaf)
    {
        using (var trunk = Shapes.Poly(x - h * 0.05f, ground, x - h * 0.025f, ground - h * 0.55f, x + h * 0.025f, ground - h * 0.55f, x + h * 0.05f, ground))
            _ink.Shape(trunk, Tone.Second);
        using var pb = new SKPathBuilder();
        // These proportions make the whole tree about h tall. With h = 100 the crown reaches from
        // roughly 38 to 99.5 above the ground, and the trunk ends at 55, hidden inside the foliage
        // drawn over it.
        float cy = ground - h * 0.68f, r = h * 0.3f;
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.PI * 2 / 7 - MathF.PI / 2;
            pb.AddCircle(x + MathF.Cos(a) * r * 0.6f, cy + MathF.Sin(a) * r * 0.5f, r * 0.55f);
        }
        pb.AddCircle(x, cy, r * 0.6f);
        using var raw = pb.Detach();
        // Merging the circles leaves one outer contour, so no arcs are outlined inside the crown.
        // If the merge yields null, a copy is used, so that foliage and raw each own their path.
        using var foliage = raw.Simplify() ?? new SKPath(raw);
        _ink.Shape(foliage, crown);
        _ink.Shade(foliage, 0.25f, crown);
    }

    /// <summary>A wisp of cloud in the sky.</summary>
    public void Cloudlet(float cx, float cy, float w, Tone tone = Tone.Light)
    {
        using var pb = new SKPathBuilder();
        // The point (cx, cy) is the middle of the flat base, not of the cloud: the humps all rise
        // above cy.
        pb.MoveTo(cx - w / 2, cy);
        pb.CubicTo(cx - w * 0.45f, cy - w * 0.18f, cx - w * 0.2f, cy - w * 0.22f, cx - w * 0.1f, cy - w * 0.1f);
        pb.CubicTo(cx, cy - w * 0.3f, cx + w * 0.3f, cy - w * 0.28f, cx + w * 0.28f, cy - w * 0.08f);
        pb.CubicTo(cx + w * 0.42f, cy - w * 0.12f, cx + w * 0.55f, cy - w * 0.02f, cx + w / 2, cy);
        pb.Close();
        using var cl = pb.Detach();
        _ink.Shape(cl, tone);
    }
}
