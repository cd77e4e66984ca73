/*
 * Registers three named pictures with fixed pixel sizes and static painter methods, and leaves it
 * to the PaintedSprites base class to run a painter the first time LoadPixels asks for its
 * picture. Each painter gets a transparent canvas and lays its layers from back to front, so the
 * order of the drawing calls decides what covers what. The painters keep no state of their own:
 * they work from their arguments and from small helpers that build paints and paths. That matters
 * because the base class paints outside its lock, where two painters may run at once.
 */
using SkiaSharp;
using Tarot.Engine.Resources;

namespace Tarot.Game.Art;

/// <summary>
/// The pictures of the flat reading table, painted on first use: the cloth the cards are laid on (a plum velvet
/// with a gilded embroidered border), the turning marker of a free position, and the hourglass shown while a
/// reading is being sent.
/// </summary>
public sealed class ReadingArt : PaintedSprites
{
    /// <summary>
    /// These names are the lookup keys for TryGetSize and LoadPixels. The base class compares them
    /// ordinally, so a different case finds nothing.
    /// </summary>
    public const string Cloth = "rd_cloth";
    public const string Marker = "rd_marker";
    public const string Hourglass = "rd_hourglass";

    /// <summary>
    /// The private constructor makes this the one instance, so all users share one cache and each
    /// picture's pixels are kept once.
    /// </summary>
    public static readonly ReadingArt Shared = new();


    /// <summary>
    /// Stores sizes and painters without painting anything, so touching Shared is cheap. The size
    /// given here is the w and h that the painter later receives.
    /// </summary>
    private ReadingArt()
    {
        Add(Cloth, 1240, 600, PaintCloth);
        // The marker's centre follows the size but its radii are fixed. The outer ring reaches 52
        // + 1.6 = 53.6 px from the centre, inside the 64 px available.
        Add(Marker, 128, 128, PaintMarker);
        // PaintHourglass ignores w and h and draws in fixed coordinates for a 64 x 64 box, so
        // another size here would not scale the drawing.
        Add(Hourglass, 64, 64, PaintHourglass);
    }

    private static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps extend a line by half its width past both end points. The caller disposes the
    /// paint.
    /// </summary>
    private static SKPaint Stroke(SKColor c, float width) =>
        new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };

    /// <summary>An eight-pointed star of outer and inner radius about a centre.</summary>
    private static SKPath Star(float cx, float cy, float outer, float inner)
    {
        // Sixteen corners alternate between the outer and inner radius, which gives eight points.
        var b = new SKPathBuilder();
        for (int i = 0; i < 16; i++)
        {
            // Corners are 22.5° apart. The quarter turn subtracted puts corner 0 straight up,
            // because y grows downwards: i = 0 gives (cx, cy - outer), and i = 4 gives (cx +
            // outer, cy).
            float a = i * MathF.PI / 8 - MathF.PI / 2;
            float r = i % 2 == 0 ? outer : inner;
            var pt = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            if (i == 0) b.MoveTo(pt); else b.LineTo(pt);
        }
        b.Close();
        // Detach hands the finished path to the caller, who must dispose it.
        return b.Detach();
    }

    // ---- the cloth ----

    private static void PaintCloth(SKCanvas c, int w, int h)
    {
        const float radius = 26;
        // The 2 px margin leaves room for the rim stroked along this same outline at the end.
        var outer = new SKRoundRect(new SKRect(2, 2, w - 2, h - 2), radius);
        // The clip keeps the fabric layers inside the rounded outline, so the corners outside it
        // stay transparent. Restore must come after the vignette and before the border.
        c.Save();
        c.ClipRoundRect(outer, SKClipOperation.Intersect, true);

        // velvet: a warm light falling on the middle, the edges in shadow
        using (var p = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.5f, h * 0.44f), w * 0.62f,
                [new SKColor(0x4a, 0x22, 0x3a), new SKColor(0x33, 0x17, 0x2a), new SKColor(0x1c, 0x0c, 0x18)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp),
        }) c.DrawRect(0, 0, w, h, p);

        // the pile of the fabric: fine noise, lighter and darker
        using (var noise = new SKPaint
        {
            Shader = SKShader.CreatePerlinNoiseFractalNoise(0.9f, 0.9f, 3, 7f),
            BlendMode = SKBlendMode.Overlay,
            Color = new SKColor(255, 255, 255, 46),
        }) c.DrawRect(0, 0, w, h, noise);
        // The lower frequency across (0.012, about 83 px) than down (0.03, about 33 px) stretches
        // this noise sideways. With a shader set, the paint's colour contributes its alpha, here
        // 60 of 255.
        using (var grain = new SKPaint
        {
            Shader = SKShader.CreatePerlinNoiseTurbulence(0.012f, 0.03f, 2, 3f),
            BlendMode = SKBlendMode.SoftLight,
            Color = new SKColor(255, 255, 255, 60),
        }) c.DrawRect(0, 0, w, h, grain);

        // a faint woven wheel in the middle of the cloth
        float cx = w * 0.5f, cy = h * 0.5f;
        using (var faint = Stroke(new SKColor(0xd8, 0xb4, 0x6a, 26), 1.4f))
        {
            // The radii are in pixels and do not scale with the cloth. The widest ring spans 460
            // of its 600 px height.
            foreach (var r in new[] { 230f, 214f, 150f, 70f }) c.DrawCircle(cx, cy, r, faint);
            for (int i = 0; i < 24; i++)
            {
                // Spokes every 15° join the rings at 150 and 214.
                float a = i * MathF.PI * 2 / 24;
                c.DrawLine(cx + MathF.Cos(a) * 150, cy + MathF.Sin(a) * 150, cx + MathF.Cos(a) * 214, cy + MathF.Sin(a) * 214, faint);
            }
            for (int i = 0; i < 12; i++)
            {
                // The small circles are 30° apart with a 15° offset, so each sits on every second
                // spoke. Their distance of 182 is midway between the rings at 150 and 214.
                float a = i * MathF.PI * 2 / 12 + MathF.PI / 12;
                float x = cx + MathF.Cos(a) * 182, y = cy + MathF.Sin(a) * 182;
                c.DrawCircle(x, y, 6, faint);
            }
            // The star's points touch the innermost ring, since both use a radius of 70.
            using var star = Star(cx, cy, 70, 28);
            c.DrawPath(star, faint);
        }

        // the edge of the cloth darkens where it falls over the table
        using (var vignette = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), w * 0.6f,
                [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 120)], [0.55f, 1f], SKShaderTileMode.Clamp),
        }) c.DrawRect(0, 0, w, h, vignette);
        // Ends the clip. The rim below is centred on the clip outline, so under the clip its outer
        // half would be cut away.
        c.Restore();

        // the embroidered border: a gold cord, a row of stitches and a thin inner line
        var gold = new SKColor(0xd8, 0xb4, 0x6a);
        // The three border lines lie 14, 20 and 26 px from the edge with corner radii of 16, 13
        // and 10. The radius shrinks with the inset, which keeps the lines roughly parallel round
        // the corners.
        using (var cord = Stroke(gold.WithAlpha(210), 3f)) c.DrawRoundRect(new SKRoundRect(new SKRect(14, 14, w - 14, h - 14), radius - 10), cord);
        using (var inner = Stroke(gold.WithAlpha(120), 1.2f)) c.DrawRoundRect(new SKRoundRect(new SKRect(26, 26, w - 26, h - 26), radius - 16), inner);
        using (var stitch = new SKPaint
        {
            Color = gold.WithAlpha(150), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.6f,
            PathEffect = SKPathEffect.CreateDash([5f, 5f], 0),
        }) c.DrawRoundRect(new SKRoundRect(new SKRect(20, 20, w - 20, h - 20), radius - 13), stitch);
        // A 3 px stroke on an outline 2 px from the edge covers 0.5 to 3.5 px, so it fits in the
        // picture.
        using (var rim = Stroke(new SKColor(0, 0, 0, 140), 3f)) c.DrawRoundRect(outer, rim);

        // corner ornaments: a small lozenge with leaves
        foreach (var (x, y, sx, sy) in new[] { (40f, 40f, 1f, 1f), (w - 40f, 40f, -1f, 1f), (40f, h - 40f, 1f, -1f), (w - 40f, h - 40f, -1f, -1f) })
            Corner(c, x, y, sx, sy, gold);

        // small diamonds in the middle of each side
        foreach (var (x, y) in new[] { (w / 2f, 14f), (w / 2f, h - 14f), (14f, h / 2f), (w - 14f, h / 2f) })
            Diamond(c, x, y, 7, gold);
    }

    /// <summary>
    /// The signs sx and sy point from the corner towards the inside of the cloth, so one drawing is
    /// mirrored into all four. At the top left (40, 40, 1, 1) the horizontal leaf runs from x = 50
    /// to 98 and its dot sits at 102.
    /// </summary>
    private static void Corner(SKCanvas c, float x, float y, float sx, float sy, SKColor gold)
    {
        using var line = Stroke(gold.WithAlpha(190), 1.6f);
        using var fill = Fill(gold.WithAlpha(200));
        Diamond(c, x, y, 8, gold);
        var lb = new SKPathBuilder();
        lb.MoveTo(x + sx * 10, y);
        // The control point lies on the side of the cloth's edge, so the leaf bows outwards.
        lb.QuadTo(x + sx * 34, y - sy * 10, x + sx * 58, y);
        // A second MoveTo starts a separate curve in the same path. Neither is closed, as the path
        // is stroked and not filled.
        lb.MoveTo(x, y + sy * 10);
        lb.QuadTo(x - sx * 10, y + sy * 34, x, y + sy * 58);
        using var leaf = lb.Detach();
        c.DrawPath(leaf, line);
        c.DrawCircle(x + sx * 62, y, 2.6f, fill);
        c.DrawCircle(x, y + sy * 62, 2.6f, fill);
        c.DrawCircle(x + sx * 22, y + sy * 22, 3f, fill);
    }

    /// <summary>
    /// r is the distance from the centre to a tip. The opaque dark fill hides the border lines
    /// underneath, so diamonds must be drawn after them.
    /// </summary>
    private static void Diamond(SKCanvas c, float x, float y, float r, SKColor gold)
    {
        var pb = new SKPathBuilder();
        pb.MoveTo(x, y - r);
        pb.LineTo(x + r, y);
        pb.LineTo(x, y + r);
        pb.LineTo(x - r, y);
        pb.Close();
        using var path = pb.Detach();
        using var fill = Fill(new SKColor(0x2a, 0x12, 0x22));
        using var edge = Stroke(gold.WithAlpha(220), 1.6f);
        c.DrawPath(path, fill);
        c.DrawPath(path, edge);
    }

    // ---- the marker of a free position ----

    /// <summary>A light ring with an eight-pointed star and ticks; light, so the marker's colour tints it.</summary>
    private static void PaintMarker(SKCanvas c, int w, int h)
    {
        float cx = w / 2f, cy = h / 2f;
        using (var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), w * 0.5f,
                [new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 30), new SKColor(255, 255, 255, 0)], [0f, 0.7f, 1f], SKShaderTileMode.Clamp),
        }) c.DrawCircle(cx, cy, w * 0.5f, glow);
        var white = SKColors.White;
        using (var ring = Stroke(white, 3.2f)) c.DrawCircle(cx, cy, 52, ring);
        using (var thin = Stroke(white.WithAlpha(200), 1.4f))
        {
            c.DrawCircle(cx, cy, 44, thin);
            for (int i = 0; i < 32; i++)
            {
                // Every fourth tick is 8 px long instead of 4. The long ones fall every 45°, in
                // line with the star's points, and end at radius 36, just outside the star's 34.
                float a = i * MathF.PI * 2 / 32, len = i % 4 == 0 ? 8 : 4;
                c.DrawLine(cx + MathF.Cos(a) * 44, cy + MathF.Sin(a) * 44, cx + MathF.Cos(a) * (44 - len), cy + MathF.Sin(a) * (44 - len), thin);
            }
        }
        using var star = Star(cx, cy, 34, 13);
        using (var fill = Fill(white.WithAlpha(150))) c.DrawPath(star, fill);
        using (var edge = Stroke(white, 1.6f)) c.DrawPath(star, edge);
        using (var dot = Fill(white)) c.DrawCircle(cx, cy, 4, dot);
    }

    // ---- the hourglass ----

    private static void PaintHourglass(SKCanvas c, int w, int h)
    {
        var gold = new SKColor(0xf3, 0xdf, 0xa2);
        using var frame = Stroke(gold, 3f);
        c.DrawLine(14, 8, 50, 8, frame);
        c.DrawLine(14, 56, 50, 56, frame);
        var gb = new SKPathBuilder();
        // The outline goes down the left side, along the bottom and up the right side, and Close
        // adds the top edge. The waist at y = 32 is 4 px wide, from x = 30 to 34.
        gb.MoveTo(18, 10);
        gb.CubicTo(18, 26, 30, 28, 30, 32);
        gb.CubicTo(30, 36, 18, 38, 18, 54);
        gb.LineTo(46, 54);
        gb.CubicTo(46, 38, 34, 36, 34, 32);
        gb.CubicTo(34, 28, 46, 26, 46, 10);
        gb.Close();
        using var glass = gb.Detach();
        using (var inside = Fill(new SKColor(0xef, 0xe6, 0xd2, 50))) c.DrawPath(glass, inside);
        using (var edge = Stroke(gold, 2f)) c.DrawPath(glass, edge);
        using var sand = Fill(new SKColor(0xd8, 0xb4, 0x6a));
        var tb = new SKPathBuilder();
        // The sand's level surface is at y = 16 and its sides narrow to (32, 30), just above the
        // waist.
        tb.MoveTo(22, 16);
        tb.LineTo(42, 16);
        tb.QuadTo(36, 26, 32, 30);
        tb.QuadTo(28, 26, 22, 16);
        using (var top = tb.Detach()) c.DrawPath(top, sand);
        var bb = new SKPathBuilder();
        bb.MoveTo(20, 52);
        // A quadratic curve rises half way to its control point, so with ends at 52 and control at
        // 40 the mound peaks at y = 46, where the trickle ends.
        bb.QuadTo(32, 40, 44, 52);
        bb.Close();
        using (var bottom = bb.Detach()) c.DrawPath(bottom, sand);
        using var trickle = Stroke(new SKColor(0xd8, 0xb4, 0x6a), 1.4f);
        c.DrawLine(32, 32, 32, 46, trickle);
    }
}
