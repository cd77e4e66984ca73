/*
 * Registers the interface's pictures by name in the constructor, each with a pixel size and a
 * painter; the PaintedSprites base class runs a painter when its pixels are first asked for and
 * keeps the result. Small lambdas bind the label, state or icon, so one painter serves several
 * names. Painters stack layers from back to front and share the palette, the paint helpers and
 * DrawIcon, which draws both the icon pictures and the symbols on the gold buttons. The typeface
 * cache is the mutable state they share, and it has its own lock because pictures can be painted
 * on several threads at once.
 */
using SkiaSharp;
using Tarot.Engine.Resources;

namespace Tarot.Game.Art;

/// <summary>
/// The interface's own pictures (buttons, tabs, check boxes, panels, icons, the menu background), painted on first
/// use in the style of the decks: dark aubergine, warm gold and ivory.
/// </summary>
public sealed class UiArt : PaintedSprites
{
    /// <summary>
    /// The palette colours are opaque. Several painters write the same values out again to add an
    /// alpha, such as 0xd8, 0xb4, 0x6a for Gold, so a change here does not reach those places.
    /// </summary>
    public static readonly SKColor Night = new(0x14, 0x10, 0x1a);
    public static readonly SKColor Plum = new(0x2a, 0x1f, 0x33);
    public static readonly SKColor Gold = new(0xd8, 0xb4, 0x6a);
    public static readonly SKColor PaleGold = new(0xf3, 0xdf, 0xa2);
    public static readonly SKColor DeepGold = new(0x8a, 0x65, 0x2c);
    public static readonly SKColor Ivory = new(0xef, 0xe6, 0xd2);
    public static readonly SKColor Ink = new(0x2a, 0x1d, 0x12);

    /// <summary>
    /// Null means that no font folder was given, and text then uses the default typeface.
    /// </summary>
    private readonly string? _fonts;
    /// <summary>
    /// Typefaces by file name, kept for the life of this object. The dictionary also serves as its
    /// own lock, so it must be reached through Face.
    /// </summary>
    private readonly Dictionary<string, SKTypeface> _faces = new();

    /// <summary>
    /// Reads no font and paints nothing. Fonts are opened when a picture with text is first
    /// painted.
    /// </summary>
    public UiArt(string? fontsFolder)
    {
        _fonts = fontsFolder;
        // The label becomes part of the pixels, so another text needs another picture. Registering
        // a name twice would replace the earlier entry.
        Add("mm_play_button", 320, 64, (c, w, h) => GoldButton(c, w, h, "Разложить карты", Icon.Play));
        Add("mm_watch_button", 320, 64, (c, w, h) => GoldButton(c, w, h, "Открыть расклад", Icon.Eye));
        // The plain and "_hl" pictures of a tab have the same size, so one can take the other's
        // place without moving anything.
        Add("mm_deals_button", 200, 52, (c, w, h) => Tab(c, w, h, "Расклады", false));
        Add("mm_deals_button_hl", 200, 52, (c, w, h) => Tab(c, w, h, "Расклады", true));
        Add("mm_history_button", 200, 52, (c, w, h) => Tab(c, w, h, "История", false));
        Add("mm_history_button_hl", 200, 52, (c, w, h) => Tab(c, w, h, "История", true));
        Add("checkbox0", 44, 44, (c, w, h) => CheckBox(c, w, h, false));
        Add("checkbox1", 44, 44, (c, w, h) => CheckBox(c, w, h, true));
        Add("ui_panel", 96, 96, Panel);
        Add("ui_item", 96, 56, Item);
        Add("ui_item_glass", 96, 56, GlassItem);
        Add("ui_header", 96, 32, Header);
        Add("ui_button", 96, 48, (c, w, h) => PlainButton(c, w, h, false));
        Add("ui_button_gold", 96, 48, (c, w, h) => PlainButton(c, w, h, true));
        Add("ui_glow", 128, 128, Glow);
        Add("ui_star", 64, 64, (c, w, h) => StarIcon(c, w, h, PaleGold));
        // The largest picture here: 1280 x 720 x 4 bytes is about 3.7 MB, which stays in the cache
        // once painted.
        Add("ui_background", 1280, 720, Background);
        Add("ui_icon_settings", 64, 64, (c, w, h) => IconOnly(c, w, h, Icon.Gear));
        Add("ui_icon_gallery", 64, 64, (c, w, h) => IconOnly(c, w, h, Icon.Cards));
        Add("ui_icon_daycard", 64, 64, (c, w, h) => IconOnly(c, w, h, Icon.Sun));
        Add("ui_icon_wish", 64, 64, (c, w, h) => IconOnly(c, w, h, Icon.Star));
        Add("ui_icon_pro", 64, 64, (c, w, h) => IconOnly(c, w, h, Icon.Eye));
        Add("ui_icon_close", 64, 64, (c, w, h) => IconOnly(c, w, h, Icon.Close));
        Add("ui_icon_info", 64, 64, (c, w, h) => IconOnly(c, w, h, Icon.Info));
        Add("ui_icon_rate", 64, 64, (c, w, h) => IconOnly(c, w, h, Icon.Heart));
        Add("ui_icon_journal", 64, 64, (c, w, h) => IconOnly(c, w, h, Icon.Book));
    }

    /// <summary>
    /// Gives the typeface for a font file, loading it once. The lock covers the loading too, so two
    /// threads that paint text at once do not open the same file twice.
    /// </summary>
    private SKTypeface Face(string file)
    {
        lock (_faces)
        {
            if (_faces.TryGetValue(file, out var f)) return f;
            // A null folder or a file that yields no typeface falls back to the default. The
            // fallback is stored under the file's name as well, so the file is not tried again.
            f = (_fonts == null ? null : SKTypeface.FromFile(Path.Combine(_fonts, file))) ?? SKTypeface.CreateDefault();
            _faces[file] = f;
            return f;
        }
    }

    // ---- pieces ----

    private static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Without a cap setting, lines end flat at their end points. DrawIcon builds its own paint
    /// because it needs round ends.
    /// </summary>
    private static SKPaint Stroke(SKColor c, float width) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    /// <summary>
    /// Both points share r.Left, so the colour changes from top to bottom only. Clamp continues the
    /// end colours outside r.
    /// </summary>
    private static SKPaint Gradient(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom), [top, bottom], SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Centres the text on cx, but baseline is the line the letters stand on, so callers pass a
    /// point below the middle of the button. Text that is too wide is neither shrunk nor wrapped.
    /// </summary>
    private void Text(SKCanvas c, string text, float cx, float baseline, float size, SKColor color, string font = "NotoSerif-Bold.ttf")
    {
        // Disposing the font leaves the typeface alone, which later pictures reuse from the cache.
        using var f = new SKFont(Face(font), size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        using var p = Fill(color);
        c.DrawText(text, cx, baseline, SKTextAlign.Center, f, p);
    }

    /// <summary>
    /// Moves every side inwards, leaving room for the outer half of an outline stroked on the
    /// result. A 320 x 64 picture with an inset of 2 gives (2, 2) to (318, 62).
    /// </summary>
    private static SKRect Inset(int w, int h, float by) => new(by, by, w - by, h - by);

    private void GoldButton(SKCanvas c, int w, int h, string text, Icon icon)
    {
        var r = Inset(w, h, 2);
        // The shadow goes first so that the button covers all but its lower and right edge. At h =
        // 64 its bottom is 62 + 2 = 64, the last row of the picture, so a larger offset would be
        // cut off.
        using (var shadow = Fill(new SKColor(0, 0, 0, 90))) c.DrawRoundRect(new SKRect(r.Left + 1, r.Top + 3, r.Right + 1, r.Bottom + 2), h / 2f, h / 2f, shadow);
        // The radius h / 2 - 2 is half the height of r (30 of 60 px at h = 64), which makes the
        // ends full half circles.
        using (var g = Gradient(r, PaleGold, DeepGold)) c.DrawRoundRect(r, h / 2f - 2, h / 2f - 2, g);
        // A white sheen over the upper half fades to nothing at the middle, so it shows no lower
        // edge.
        using (var hi = Gradient(new SKRect(r.Left, r.Top, r.Right, r.MidY), new SKColor(255, 255, 255, 110), new SKColor(255, 255, 255, 0)))
            c.DrawRoundRect(new SKRect(r.Left + 3, r.Top + 2, r.Right - 3, r.MidY), h / 3f, h / 3f, hi);
        using (var edge = Stroke(new SKColor(0x5a, 0x3e, 0x16), 2)) c.DrawRoundRect(r, h / 2f - 2, h / 2f - 2, edge);
        // At h = 64 the icon's centre is at x = 41.7 with a radius of 16.6.
        DrawIcon(c, icon, r.Left + h * 0.62f, h / 2f, h * 0.26f, Ink);
        // The text moves right by a quarter of the height to make room for the icon: at 320 x 64
        // it is centred on 176, with its baseline at 40.3 and a size of 23.
        Text(c, text, w / 2f + h * 0.25f, h / 2f + h * 0.13f, h * 0.36f, Ink);
    }

    /// <summary>
    /// Both states share the rectangle, corner radius and baseline. They differ in colours, edge
    /// width and a slightly larger text for the active tab.
    /// </summary>
    private void Tab(SKCanvas c, int w, int h, string text, bool active)
    {
        var r = Inset(w, h, 2);
        if (active)
        {
            using var g = Gradient(r, new SKColor(0x4a, 0x35, 0x52), new SKColor(0x2a, 0x1f, 0x33));
            c.DrawRoundRect(r, 12, 12, g);
            using var edge = Stroke(Gold, 2.5f);
            c.DrawRoundRect(r, 12, 12, edge);
            Text(c, text, w / 2f, h / 2f + h * 0.14f, h * 0.42f, PaleGold);
        }
        else
        {
            // An alpha of 230 lets about a tenth of what lies behind show through the inactive
            // tab.
            using var g = Fill(new SKColor(0x1e, 0x17, 0x25, 230));
            c.DrawRoundRect(r, 12, 12, g);
            using var edge = Stroke(new SKColor(0x8a, 0x65, 0x2c, 200), 1.5f);
            c.DrawRoundRect(r, 12, 12, edge);
            Text(c, text, w / 2f, h / 2f + h * 0.14f, h * 0.40f, new SKColor(0xc9, 0xb8, 0x98));
        }
    }

    private static void CheckBox(SKCanvas c, int w, int h, bool on)
    {
        var r = Inset(w, h, 3);
        using (var bg = Fill(new SKColor(0x1e, 0x17, 0x25))) c.DrawRoundRect(r, 8, 8, bg);
        using (var edge = Stroke(Gold, 2.5f)) c.DrawRoundRect(r, 8, 8, edge);
        // The box is finished by now, so the checked and unchecked pictures differ in the mark
        // alone.
        if (!on) return;
        using var mark = new SKPaint { Color = PaleGold, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        var b = new SKPathBuilder();
        // The mark is set in fractions of the size. At 44 x 44 it runs from (11.4, 22.9) down to
        // (19.4, 30.8) and up to (33.4, 14.1).
        b.MoveTo(w * 0.26f, h * 0.52f);
        b.LineTo(w * 0.44f, h * 0.70f);
        b.LineTo(w * 0.76f, h * 0.32f);
        using var path = b.Detach();
        c.DrawPath(path, mark);
    }

    private static void Panel(SKCanvas c, int w, int h)
    {
        var r = Inset(w, h, 1.5f);
        using (var g = Gradient(r, new SKColor(0x26, 0x1d, 0x2e, 240), new SKColor(0x17, 0x12, 0x1c, 245))) c.DrawRoundRect(r, 16, 16, g);
        using (var edge = Stroke(new SKColor(0xd8, 0xb4, 0x6a, 200), 1.5f)) c.DrawRoundRect(r, 16, 16, edge);
        using var inner = Stroke(new SKColor(0xd8, 0xb4, 0x6a, 60), 1f);
        // The inner line lies 4.5 px further in than the edge and has a radius smaller by 4, so
        // the two stay nearly parallel round the corners.
        c.DrawRoundRect(Inset(w, h, 6), 12, 12, inner);
    }

    private static void Item(SKCanvas c, int w, int h)
    {
        var r = Inset(w, h, 2);
        using (var g = Gradient(r, new SKColor(0x33, 0x27, 0x3b, 235), new SKColor(0x24, 0x1b, 0x2b, 235))) c.DrawRoundRect(r, 10, 10, g);
        using var edge = Stroke(new SKColor(0xd8, 0xb4, 0x6a, 90), 1f);
        c.DrawRoundRect(r, 10, 10, edge);
    }

    /// <summary>A light, mostly transparent entry: the tint of a list entry gives it its colour.</summary>
    private static void GlassItem(SKCanvas c, int w, int h)
    {
        var r = Inset(w, h, 1.5f);
        using (var g = Gradient(r, new SKColor(255, 255, 255, 40), new SKColor(255, 255, 255, 14))) c.DrawRoundRect(r, 12, 12, g);
        // The highlight starts and stops 12 px from the sides, the same as the corner radius, so
        // it stays on the straight part of the top edge.
        using (var hi = Stroke(new SKColor(255, 255, 255, 38), 1f)) c.DrawLine(r.Left + 12, r.Top + 1.5f, r.Right - 12, r.Top + 1.5f, hi);
        using var edge = Stroke(new SKColor(255, 244, 214, 80), 1.2f);
        c.DrawRoundRect(r, 12, 12, edge);
    }

    /// <summary>
    /// A band with square corners that fills the whole picture. Its one gold line runs along the
    /// bottom, centred 2 px above the edge so that its full width is visible.
    /// </summary>
    private static void Header(SKCanvas c, int w, int h)
    {
        var r = new SKRect(0, 0, w, h);
        using (var g = Gradient(r, new SKColor(0x14, 0x10, 0x1a, 250), new SKColor(0x1c, 0x15, 0x22, 250))) c.DrawRect(r, g);
        using var line = Stroke(new SKColor(0xd8, 0xb4, 0x6a, 160), 1.5f);
        c.DrawLine(0, h - 2, w, h - 2, line);
    }

    /// <summary>
    /// Both variants use the same shape, so swapping them changes the colours and the edge but not
    /// the outline.
    /// </summary>
    private static void PlainButton(SKCanvas c, int w, int h, bool gold)
    {
        var r = Inset(w, h, 2);
        if (gold)
        {
            using var g = Gradient(r, PaleGold, DeepGold);
            c.DrawRoundRect(r, 12, 12, g);
            using var edge = Stroke(new SKColor(0x5a, 0x3e, 0x16), 2);
            c.DrawRoundRect(r, 12, 12, edge);
        }
        else
        {
            using var g = Gradient(r, new SKColor(0x3a, 0x2d, 0x44), new SKColor(0x26, 0x1d, 0x2e));
            c.DrawRoundRect(r, 12, 12, g);
            using var edge = Stroke(Gold, 1.5f);
            c.DrawRoundRect(r, 12, 12, edge);
        }
    }

    private static void Glow(SKCanvas c, int w, int h)
    {
        // The last colour has an alpha of 0 exactly at the circle's radius, so the glow fades out
        // without a visible rim.
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), w / 2f,
                [new SKColor(0xff, 0xe6, 0xa8, 230), new SKColor(0xf0, 0xb8, 0x50, 110), new SKColor(0xd8, 0x90, 0x30, 0)],
                [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(w / 2f, h / 2f, w / 2f, p);
    }

    private static void StarIcon(SKCanvas c, int w, int h, SKColor color)
    {
        // At 64 px the points reach 29.4 px from the centre, which leaves 2.6 px for the blurred
        // copy drawn beneath the star.
        using var path = StarPath(w / 2f, h / 2f, w * 0.46f, w * 0.2f, 5);
        using (var glow = new SKPaint { Color = color.WithAlpha(90), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
            c.DrawPath(path, glow);
        using var fill = Fill(color);
        c.DrawPath(path, fill);
    }

    /// <summary>
    /// Builds a star with any number of points from points * 2 corners, alternating outer and
    /// inner. The caller disposes the path.
    /// </summary>
    private static SKPath StarPath(float cx, float cy, float outer, float inner, int points)
    {
        var b = new SKPathBuilder();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Starts straight up and turns by half a point each step. With 5 points the step is
            // 36°, and i = 5 lands straight down on the inner radius, between the two lower
            // points.
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float x = cx + r * MathF.Cos(a), y = cy + r * MathF.Sin(a);
            if (i == 0) b.MoveTo(x, y); else b.LineTo(x, y);
        }
        b.Close();
        return b.Detach();
    }

    private void Background(SKCanvas c, int w, int h)
    {
        var r = new SKRect(0, 0, w, h);
        using (var p = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.62f, h * 0.38f), w * 0.8f,
                [new SKColor(0x3a, 0x26, 0x3c), new SKColor(0x1c, 0x14, 0x22), new SKColor(0x0c, 0x09, 0x10)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
        }) c.DrawRect(r, p);

        // a faint field of stars, placed by a fixed sequence so every run paints the same picture
        var rng = new Random(20261222);
        // Each star takes four values from the sequence: x, y, size and alpha. Adding, removing or
        // reordering a draw moves all the stars after it.
        for (int i = 0; i < 260; i++)
        {
            float x = (float)rng.NextDouble() * w, y = (float)rng.NextDouble() * h;
            // Cubing favours small stars: a draw of 0.5 gives 0.125 * 1.8 + 0.3 = 0.525, so about
            // half have a smaller radius, while the largest stay below 2.1.
            float s = (float)Math.Pow(rng.NextDouble(), 3) * 1.8f + 0.3f;
            // Next excludes its upper bound, so the alpha lies between 40 and 159 and fits a byte.
            byte a = (byte)(40 + rng.Next(120));
            using var p = Fill(new SKColor(0xf3, 0xdf, 0xa2, a));
            c.DrawCircle(x, y, s, p);
        }

        // gilded rings of an astrolabe behind the right half
        float cx = w * 0.68f, cy = h * 0.5f;
        using (var ring = Stroke(new SKColor(0xd8, 0xb4, 0x6a, 34), 1.2f))
        {
            // At 1280 x 720 the centre is (870, 360), so the widest ring reaches x = 1200 and
            // spans y = 30 to 690, inside the picture. The radii are in pixels and would not
            // follow another size.
            foreach (var rr in new[] { 330f, 300f, 230f, 160f }) c.DrawCircle(cx, cy, rr, ring);
            for (int i = 0; i < 72; i++)
            {
                // Ticks stand every 5° on the ring at 300 and point outwards. Every sixth is 18 px
                // long, ending at 318, short of the ring at 330.
                float a = i * MathF.PI * 2 / 72, len = i % 6 == 0 ? 18 : 8;
                c.DrawLine(cx + MathF.Cos(a) * 300, cy + MathF.Sin(a) * 300, cx + MathF.Cos(a) * (300 + len), cy + MathF.Sin(a) * (300 + len), ring);
            }
            for (int i = 0; i < 12; i++)
            {
                // Spokes every 30° join the rings at 160 and 230, in line with the long ticks.
                float a = i * MathF.PI * 2 / 12;
                c.DrawLine(cx + MathF.Cos(a) * 160, cy + MathF.Sin(a) * 160, cx + MathF.Cos(a) * 230, cy + MathF.Sin(a) * 230, ring);
            }
        }
        // Darkening starts at 0.6 of 960, or 576 px from the centre. The middle of the top edge,
        // 360 px away, is untouched, while a corner at about 734 px gets an alpha of roughly 62.
        // It goes last so that it dims the stars and rings too.
        using (var vignette = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), w * 0.75f,
                [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 150)], [0.6f, 1f], SKShaderTileMode.Clamp),
        }) c.DrawRect(r, vignette);
    }

    private static void IconOnly(SKCanvas c, int w, int h, Icon icon) => DrawIcon(c, icon, w / 2f, h / 2f, w * 0.36f, PaleGold);

    /// <summary>
    /// DrawIcon's switch has no default case, so a new value without a case there would draw
    /// nothing and raise no error.
    /// </summary>
    private enum Icon { Play, Eye, Gear, Cards, Sun, Star, Close, Info, Heart, Book }

    /// <summary>
    /// Draws an icon about (cx, cy), where r is a nominal half size: the eye reaches 1.2 r to each
    /// side. Shapes are multiples of r, so the same code serves the buttons (r = 16.6) and the icon
    /// pictures (r = 23).
    /// </summary>
    private static void DrawIcon(SKCanvas c, Icon icon, float cx, float cy, float r, SKColor color)
    {
        using var fill = Fill(color);
        // The line width follows the size, 3.7 px at r = 23, and stops shrinking at 2 px, which
        // applies below r = 12.5.
        using var line = new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2f, r * 0.16f), StrokeCap = SKStrokeCap.Round };
        switch (icon)
        {
            case Icon.Play:
            {
                var b = new SKPathBuilder();
                // The triangle runs from -0.6 r to +r because its centre of mass, not its bounding
                // box, should sit near cx: (-0.6 - 0.6 + 1) / 3 is about -0.07 r.
                b.MoveTo(cx - r * 0.6f, cy - r);
                b.LineTo(cx + r, cy);
                b.LineTo(cx - r * 0.6f, cy + r);
                b.Close();
                using var p = b.Detach();
                c.DrawPath(p, fill);
                break;
            }
            case Icon.Eye:
            {
                var b = new SKPathBuilder();
                b.MoveTo(cx - r * 1.2f, cy);
                // The lids rise half way to their control points, 0.55 r, which leaves room for
                // the pupil of 0.38 r.
                b.QuadTo(cx, cy - r * 1.1f, cx + r * 1.2f, cy);
                b.QuadTo(cx, cy + r * 1.1f, cx - r * 1.2f, cy);
                b.Close();
                using var p = b.Detach();
                c.DrawPath(p, line);
                c.DrawCircle(cx, cy, r * 0.38f, fill);
                break;
            }
            case Icon.Gear:
            {
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    c.DrawLine(cx + MathF.Cos(a) * r * 0.6f, cy + MathF.Sin(a) * r * 0.6f, cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, line);
                }
                // The ring at 0.62 r is drawn over the inner ends of the teeth, which start at 0.6
                // r, so they join without a gap.
                c.DrawCircle(cx, cy, r * 0.62f, line);
                c.DrawCircle(cx, cy, r * 0.22f, fill);
                break;
            }
            case Icon.Cards:
            {
                for (int i = -1; i <= 1; i++)
                {
                    // Each card gets its own Save and Restore; otherwise the rotations would add
                    // up from card to card.
                    c.Save();
                    // The pivot lies 0.3 r below the cards' bottom edge, so turns of -16°, 0° and
                    // 16° spread them like a hand of cards.
                    c.RotateDegrees(i * 16, cx, cy + r);
                    var rect = new SKRect(cx - r * 0.42f, cy - r * 0.8f, cx + r * 0.42f, cy + r * 0.7f);
                    // The opaque fill hides the outlines of the cards drawn before, so the
                    // right-hand card ends up on top.
                    using var back = Fill(Night);
                    c.DrawRoundRect(rect, 3, 3, back);
                    c.DrawRoundRect(rect, 3, 3, line);
                    c.Restore();
                }
                break;
            }
            case Icon.Sun:
            {
                c.DrawCircle(cx, cy, r * 0.45f, fill);
                for (int i = 0; i < 12; i++)
                {
                    float a = i * MathF.PI / 6;
                    // Rays start at 0.65 r and the disc ends at 0.45 r, so a gap remains even with
                    // the round line ends.
                    c.DrawLine(cx + MathF.Cos(a) * r * 0.65f, cy + MathF.Sin(a) * r * 0.65f, cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, line);
                }
                break;
            }
            case Icon.Star:
            {
                using var p = StarPath(cx, cy, r, r * 0.42f, 5);
                c.DrawPath(p, fill);
                break;
            }
            case Icon.Close:
                // An offset of 0.7 r on both axes puts the ends at about 0.99 r from the centre,
                // level with the round icons.
                c.DrawLine(cx - r * 0.7f, cy - r * 0.7f, cx + r * 0.7f, cy + r * 0.7f, line);
                c.DrawLine(cx + r * 0.7f, cy - r * 0.7f, cx - r * 0.7f, cy + r * 0.7f, line);
                break;
            case Icon.Info:
                c.DrawCircle(cx, cy, r, line);
                c.DrawCircle(cx, cy - r * 0.45f, r * 0.12f, fill);
                // The stem starts at -0.1 r and the dot ends at -0.33 r, which keeps the two apart
                // despite the stem's round cap.
                c.DrawLine(cx, cy - r * 0.1f, cx, cy + r * 0.55f, line);
                break;
            case Icon.Heart:
            {
                var b = new SKPathBuilder();
                // Starts at the lower tip, curves up the left side to the notch at -0.35 r, then
                // returns down the right side with mirrored control points.
                b.MoveTo(cx, cy + r * 0.85f);
                b.CubicTo(cx - r * 1.4f, cy - r * 0.1f, cx - r * 0.6f, cy - r * 1.1f, cx, cy - r * 0.35f);
                b.CubicTo(cx + r * 0.6f, cy - r * 1.1f, cx + r * 1.4f, cy - r * 0.1f, cx, cy + r * 0.85f);
                b.Close();
                using var p = b.Detach();
                c.DrawPath(p, fill);
                break;
            }
            case Icon.Book:
            {
                // an open book: two pages bowed from the spine, with lines of text
                for (int side = -1; side <= 1; side += 2)
                {
                    // side is -1 for the left page and 1 for the right and multiplies each x
                    // offset, so the pages mirror each other and share the spine at cx.
                    var b = new SKPathBuilder();
                    b.MoveTo(cx, cy - r * 0.55f);
                    b.QuadTo(cx + side * r * 0.5f, cy - r * 0.85f, cx + side * r, cy - r * 0.6f);
                    b.LineTo(cx + side * r, cy + r * 0.7f);
                    b.QuadTo(cx + side * r * 0.5f, cy + r * 0.45f, cx, cy + r * 0.75f);
                    b.Close();
                    using var page = b.Detach();
                    c.DrawPath(page, line);
                    for (int k = 0; k < 3; k++)
                    {
                        // Three lines at -0.3 r, 0 and 0.3 r. Their outer ends are 0.06 r higher,
                        // following the upward slant of the page.
                        float y = cy - r * 0.3f + k * r * 0.3f;
                        c.DrawLine(cx + side * r * 0.22f, y, cx + side * r * 0.78f, y - r * 0.06f, line);
                    }
                }
                break;
            }
        }
    }
}
