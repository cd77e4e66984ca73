/*
 * Paints one tarot card, front or back, onto a canvas supplied by the caller, with nearly every
 * shape, colour and stroke width picked by switching on the style's Manner. Face builds up in
 * layers: border, panel ground, emblem clipped to the panel, panel edge, numeral, title, paper
 * grain. Back draws the same border with a field, lattice and medallion, keeping only the upper
 * half of each of two passes, the second turned by 180 degrees. Borders and lettering are measured
 * in canvas pixels, emblems and the medallion in emblem units enlarged by Scale. The canvas matrix
 * and clip are state shared with Ink and the emblem painters, so each Save must meet its Restore
 * before the next layer.
 */
using SkiaSharp;
using static Tarot.Art.Shapes;

namespace Tarot.Art;

/// <summary>Lays out a card: border ornament, emblem window, numeral and title; and the back's design.</summary>
public sealed partial class Frames
{
    private readonly SKCanvas _c;
    private readonly DeckStyle _s;
    /// <summary>
    /// Card size in canvas pixels. Borders and horizontal centring follow these values, but the
    /// panel origin and the heights of the numeral (60) and title (648) are fixed, so another card
    /// size needs those constants revisited too.
    /// </summary>
    private readonly int _w, _h;
    private readonly FontLibrary _fonts;
    /// <summary>
    /// Draws on the same canvas as _c, which is why a Translate, Scale or clip set on _c also
    /// governs everything painted through it.
    /// </summary>
    private readonly Ink _ink;

    // the emblem window and its scale from emblem units to pixels
    private const float PanelX = 44, PanelY = 98, Scale = 1.66f;
    /// <summary>
    /// The panel is the emblem's own size times Scale, so changing Scale resizes window and emblem
    /// together; the title's fixed height does not follow.
    /// </summary>
    private float PanelW => Majors.W * Scale;
    private float PanelH => Majors.H * Scale;

    /// <summary>
    /// Keeps references and disposes none of them: the canvas stays the caller's, and the font
    /// library may serve other painters at the same time. An instance belongs to one canvas and so
    /// to one thread at a time.
    /// </summary>
    public Frames(SKCanvas canvas, DeckStyle style, int w, int h, FontLibrary fonts)
    {
        _c = canvas;
        _s = style;
        _w = w;
        _h = h;
        _fonts = fonts;
        _ink = new Ink(canvas, style);
    }

    /// <summary>
    /// These are the same five manners that get a colour of their own in TextColor; a new manner
    /// with a dark ground has to be considered in both places.
    /// </summary>
    private bool DarkGround => _s.Manner is Manner.Celestial or Manner.Gilded or Manner.Aurora or Manner.Malachite or Manner.StainedGlass;

    /// <summary>
    /// Colour of the numeral, its flourishes and the title. Manners not listed fall back to the
    /// style's ink, and Title replaces this colour once more for Woodcut.
    /// </summary>
    private SKColor TextColor => _s.Manner switch
    {
        Manner.Celestial => _s[Tone.Metal],
        Manner.Gilded => SKColor.Parse("#E8C660"),
        Manner.Aurora => _s[Tone.Light],
        Manner.Malachite => _s.FrameAccent,
        Manner.StainedGlass => SKColor.Parse("#F2D27A"),
        _ => _s.Ink,
    };

    // ------------------------------------------------------------------ faces

    public void Face(int card, string title)
    {
        // The border goes down first, so the panel, numeral and title plate lie over it wherever
        // they meet.
        Border();
        using var panel = PanelPath();
        // Filled before the clip is set, so the blurred Watercolor ground can bleed softly past
        // the panel outline.
        PanelGround(panel);
        // From here to Restore the canvas works in emblem units. The clip is set before Translate
        // and Scale because the panel path is in card pixels; set afterwards, it would be shifted
        // and enlarged with the emblem.
        _c.Save();
        _c.ClipPath(panel, antialias: true);
        _c.Translate(PanelX, PanelY);
        _c.Scale(Scale);
        // Both backdrops are drawn in emblem units and before the emblem, so the emblem covers
        // them.
        if (_s.Manner == Manner.Alchemy) AlchemyDiagram();
        if (_s.Manner == Manner.Celestial) Constellation(card);
        if (Decks.IsMajor(card)) new Majors(_ink, _fonts.Get(_s.NumeralFont)).Draw(card);
        else new Minors(_ink).Draw(card);
        _c.Restore();
        // Stroked after Restore, because the clip would cut away the outer half of the line.
        // Coming after the emblem, it also hides the clipped rim of the drawing.
        PanelEdge(panel);
        Numeral(card);
        Title(title);
        // Last of all, since the multiply blend has to darken the finished picture, lettering
        // included.
        PaperTooth();
    }

    /// <summary>Watercolour sits in the paper: the grain of the sheet shows through every wash.</summary>
    private void PaperTooth()
    {
        // Only Watercolor gets the grain; for other manners the call does nothing, so Face and
        // Back can call it unconditionally.
        if (_s.Manner != Manner.Watercolor) return;
        using var paint = new SKPaint { BlendMode = SKBlendMode.Multiply };
        // Multiplying leaves white grain unchanged and darkens the rest. The image is requested at
        // card size and drawn at the origin, so grain and card pixels line up one to one. In Back,
        // the active clip and turn apply to it as well.
        _c.DrawImage(Backgrounds.For(_s, _w, _h), 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), paint);
    }

    /// <summary>
    /// Returns a new path in card pixels, which the caller must dispose. Face uses this one outline
    /// for ground, clip and edge, so the three cannot drift apart.
    /// </summary>
    private SKPath PanelPath()
    {
        var r = SKRect.Create(PanelX, PanelY, PanelW, PanelH);
        var p = new SKPath();
        switch (_s.Manner)
        {
            case Manner.Nouveau:
            case Manner.StainedGlass:
            case Manner.Gilded:
            case Manner.Malachite:
            {
                // a round-headed arch
                float rad = r.Width / 2;
                p.MoveTo(r.Left, r.Bottom);
                p.LineTo(r.Left, r.Top + rad);
                // The oval's box is as wide as the panel and just as tall, so its ends meet the
                // two straight sides. Starting at 180 degrees and sweeping 180 runs from the left
                // side over the top to the right; passing false continues the contour instead of
                // starting a new one.
                p.ArcTo(new SKRect(r.Left, r.Top, r.Right, r.Top + rad * 2), 180, 180, false);
                p.LineTo(r.Right, r.Bottom);
                p.Close();
                break;
            }
            case Manner.Flat:
            case Manner.Aurora:
            case Manner.Watercolor:
                p.AddRoundRect(r, 18, 18);
                break;
            default:
                p.AddRect(r);
                break;
        }
        return p;
    }

    /// <summary>
    /// Tints the window so the emblem stands out. Most fills are partly transparent and let the
    /// card's background show through.
    /// </summary>
    private void PanelGround(SKPath panel)
    {
        using var paint = new SKPaint { IsAntialias = true };
        switch (_s.Manner)
        {
            case Manner.Engraving:
                paint.Color = SKColor.Parse("#FFF9EA").WithAlpha(110);
                break;
            case Manner.Nouveau:
                paint.Color = _s[Tone.Sky];
                break;
            case Manner.Flat:
                paint.Color = _s[Tone.Sky].WithAlpha(150);
                break;
            case Manner.StainedGlass:
                paint.Color = SKColor.Parse("#F3E7C4").WithAlpha(205);
                break;
            case Manner.Watercolor:
                paint.Color = _s[Tone.Sky].WithAlpha(110);
                // The blur softens the edge of the wash; the filter is released by hand below,
                // because disposing the paint does not dispose this wrapper.
                paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
                break;
            case Manner.Gilded:
                paint.Color = SKColor.Parse("#070605").WithAlpha(220);
                break;
            case Manner.Alchemy:
                paint.Color = _s[Tone.Light].WithAlpha(120);
                break;
            case Manner.Malachite:
                paint.Color = SKColor.Parse("#062A1C").WithAlpha(175);
                break;
            case Manner.Celestial:
                paint.Color = SKColor.Parse("#050A20").WithAlpha(70);
                break;
            // Woodcut and Aurora come here and leave the background inside the window as it is.
            default:
                return;
        }
        _c.DrawPath(panel, paint);
        paint.MaskFilter?.Dispose();
    }

    /// <summary>
    /// Strokes are centred on the outline, so half of each width falls inside the window. Gilded
    /// and Malachite ignore the shared paint and use the metal helpers.
    /// </summary>
    private void PanelEdge(SKPath panel)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        switch (_s.Manner)
        {
            case Manner.Engraving:
                paint.Color = _s.Ink;
                paint.StrokeWidth = 2.2f;
                _c.DrawPath(panel, paint);
                paint.StrokeWidth = 0.8f;
                using (var outer = Inflate(panel, 4)) _c.DrawPath(outer, paint);
                break;
            case Manner.Nouveau:
                paint.Color = _s.Frame;
                paint.StrokeWidth = 4;
                _c.DrawPath(panel, paint);
                paint.Color = _s.Ink;
                paint.StrokeWidth = 1.2f;
                using (var outer = Inflate(panel, 5)) _c.DrawPath(outer, paint);
                break;
            case Manner.Celestial:
            case Manner.Aurora:
                paint.Color = _s.Frame.WithAlpha(220);
                paint.StrokeWidth = 1.4f;
                _c.DrawPath(panel, paint);
                break;
            case Manner.Flat:
                paint.Color = _s.Frame;
                paint.StrokeWidth = 1.2f;
                _c.DrawPath(panel, paint);
                break;
            case Manner.StainedGlass:
                paint.Color = _s.Ink;
                // The narrower accent line is laid along the middle of the wide dark one, leaving
                // 4 pixels of dark on either side: (10 - 2) / 2.
                paint.StrokeWidth = 10;
                _c.DrawPath(panel, paint);
                paint.Color = _s.FrameAccent;
                paint.StrokeWidth = 2;
                _c.DrawPath(panel, paint);
                break;
            case Manner.Woodcut:
                paint.Color = _s.Ink;
                paint.StrokeWidth = 5;
                _c.DrawPath(panel, paint);
                break;
            case Manner.Watercolor:
                paint.Color = _s.Frame.WithAlpha(130);
                paint.StrokeWidth = 3;
                paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
                _c.DrawPath(panel, paint);
                paint.MaskFilter.Dispose();
                break;
            case Manner.Gilded:
                GoldStroke(panel, 2.4f);
                using (var outer = Inflate(panel, 6)) GoldStroke(outer, 0.8f);
                break;
            case Manner.Alchemy:
                paint.Color = _s.Ink;
                paint.StrokeWidth = 1.6f;
                _c.DrawPath(panel, paint);
                break;
            case Manner.Malachite:
                BronzeStroke(panel, 7);
                break;
        }
    }

    /// <summary>
    /// Returns a new, larger copy, which the caller disposes. It scales about the centre until the
    /// bounds grow by d on each side: 100 wide with d = 5 gives 110 / 100 = 1.1. This is a scaling,
    /// not a true offset, so on curved outlines the gap is exact only at the extremes of the
    /// bounds. The bounds must have a width and height above zero.
    /// </summary>
    private static SKPath Inflate(SKPath p, float d)
    {
        var b = p.Bounds;
        var m = SKMatrix.CreateScale((b.Width + 2 * d) / b.Width, (b.Height + 2 * d) / b.Height, b.MidX, b.MidY);
        return Transformed(p, m);
    }

    /// <summary>
    /// The gradient spans the path's own bounds from top left to bottom right, with the five
    /// colours evenly spaced because no positions are given. Each path therefore gets the full run
    /// of light and dark, whatever its size.
    /// </summary>
    private void GoldStroke(SKPath p, float width)
    {
        var b = p.Bounds;
        using var sh = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
            new[] { SKColor.Parse("#9A7424"), SKColor.Parse("#F7DD84"), SKColor.Parse("#B8902E"), SKColor.Parse("#FFF0B0"), SKColor.Parse("#8A6A1E") }, null, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Shader = sh };
        _c.DrawPath(p, paint);
    }

    /// <summary>
    /// Two passes over one path: a dark stroke 2 wider, then the bronze on top, so a dark rim 1
    /// wide remains on each side. A width of 7 covers 9 in all.
    /// </summary>
    private void BronzeStroke(SKPath p, float width)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width + 2, Color = SKColor.Parse("#3A2410") };
        _c.DrawPath(p, paint);
        var b = p.Bounds;
        using var sh = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
            new[] { SKColor.Parse("#F3CB86"), SKColor.Parse("#B07A3A"), SKColor.Parse("#6E4520"), SKColor.Parse("#E2B46A"), SKColor.Parse("#7A4E24") }, null, SKShaderTileMode.Mirror);
        // A shader takes the place of the paint's colour, so the second pass shows the gradient
        // rather than the dark brown.
        paint.Shader = sh;
        paint.StrokeWidth = width;
        _c.DrawPath(p, paint);
    }

    /// <summary>A faint figure of stars joined by gold lines behind the emblem, its own for every card.</summary>
    private void Constellation(int card)
    {
        // The seed depends on the card number alone, so a card gets the same figure whenever it is
        // painted. The order and number of the draws below are part of that: an extra call to rng
        // would change the stars of every card.
        var rng = new Rng((uint)(card * 7919 + 13));
        int n = 5 + rng.Next(3);
        var pts = new SKPoint[n];
        float x = 20 + rng.NextFloat() * 40, y = 20 + rng.NextFloat() * 60;
        for (int i = 0; i < n; i++)
        {
            pts[i] = new SKPoint(x, y);
            // Each star is placed from the previous one, moving to the right. Clamping holds later
            // stars within 10 to 190 across and 10 to 130 down, so a long chain can end in several
            // stars at the right limit instead of leaving the window.
            x = Math.Clamp(x + 18 + rng.NextFloat() * 30, 10, 190);
            y = Math.Clamp(y + (rng.NextFloat() - 0.4f) * 50, 10, 130);
        }
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.5f, Color = _s[Tone.Metal].WithAlpha(120) };
        using var dot = new SKPaint { IsAntialias = true, Color = _s[Tone.Metal].WithAlpha(200) };
        using var glow = new SKPaint { IsAntialias = true, Color = _s[Tone.Metal].WithAlpha(60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2) };
        // Starts at 1 because each line joins a star to the one before it. The lines come first so
        // that glows and dots cover their ends.
        for (int i = 1; i < n; i++) _c.DrawLine(pts[i - 1], pts[i], line);
        foreach (var p in pts)
        {
            _c.DrawCircle(p, 3.5f, glow);
            _c.DrawCircle(p, 1.4f, dot);
        }
    }

    /// <summary>The circle, square and triangle of the old diagrams, faint behind the emblem.</summary>
    private void AlchemyDiagram()
    {
        // All parts share the centre (100, 150). The square reaches 62 from it, so its corners lie
        // at 62 * 1.414, about 87.7, and practically touch the circle of radius 88.
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.7f, Color = _s.Ink.WithAlpha(70) };
        _c.DrawCircle(100, 150, 92, paint);
        _c.DrawCircle(100, 150, 88, paint);
        _c.DrawRect(SKRect.Create(100 - 62, 150 - 62, 124, 124), paint);
        // An equilateral triangle whose corners are 62 from the centre: 62 * cos 30 is about 54
        // and 62 * sin 30 is 31. Its sides pass 31 from the centre, so the last circle, of radius
        // 31, just touches them.
        using (var tri = Poly(100, 150 - 62, 100 + 54, 150 + 31, 100 - 54, 150 + 31)) _c.DrawPath(tri, paint);
        _c.DrawCircle(100, 150, 31, paint);
        for (int i = 0; i < 24; i++)
        {
            // Twenty-four ticks, 15 degrees apart, run inward from radius 88. Even ones stop at 80
            // and odd ones at 84, giving long and short marks in turn.
            double a = i * Math.PI / 12;
            _c.DrawLine(100 + (float)Math.Cos(a) * 88, 150 + (float)Math.Sin(a) * 88, 100 + (float)Math.Cos(a) * (i % 2 == 0 ? 80 : 84), 150 + (float)Math.Sin(a) * (i % 2 == 0 ? 80 : 84), paint);
        }
    }

    private void Numeral(int card)
    {
        float cy = 60;
        string text;
        if (Decks.IsMajor(card)) text = Decks.Roman(card);
        else
        {
            // Ranks count from zero: rank 0 is shown as Roman 1 and rank 9 as Roman 10, while 10
            // and above are the court cards.
            int rank = Decks.RankOf(card);
            if (rank >= 10)
            {
                // court cards carry their suit's sign at the top instead of a number
                _c.Save();
                // Moving the origin to the top centre before scaling makes the 1.1 enlarge the
                // sign about its own middle, so its position at (_w / 2, 58) does not change.
                _c.Translate(_w / 2f, cy - 2);
                _c.Scale(1.1f);
                SuitSign(_ink, Decks.SuitOf(card), 0, 0, 30, Decks.SuitOf(card) is Suit.Wands or Suit.Swords ? 30 : 0);
                _c.Restore();
                return;
            }
            text = Decks.Roman(rank + 1);
        }
        // The typeface belongs to the library's cache and is not disposed here; only the SKFont
        // built on it is. A font file that cannot be loaded makes Get throw, and the card is left
        // partly painted.
        using var font = new SKFont(_fonts.Get(_s.NumeralFont), 34) { Edging = SKFontEdging.Antialias, Subpixel = true };
        using var paint = new SKPaint { IsAntialias = true, Color = TextColor };
        float width = font.MeasureText(text);
        // small flourishes either side of the number
        using var deco = new SKPaint { IsAntialias = true, Color = TextColor.WithAlpha(190), StrokeWidth = 1.4f, Style = SKPaintStyle.Stroke };
        // Half the text plus a gap of 14, so the flourishes move out with longer numerals. A text
        // 40 wide gives 34: the lines run from 34 to 68 either side of the centre, and the small
        // circles sit at 72.
        float half = width / 2 + 14;
        _c.DrawLine(_w / 2f - half - 34, cy, _w / 2f - half, cy, deco);
        _c.DrawLine(_w / 2f + half, cy, _w / 2f + half + 34, cy, deco);
        _c.DrawCircle(_w / 2f - half - 38, cy, 2.4f, deco);
        _c.DrawCircle(_w / 2f + half + 38, cy, 2.4f, deco);
        // Text is placed by its baseline, so it is put 12 below the line of the flourishes to let
        // the figures straddle that line.
        _c.DrawText(text, _w / 2f, cy + 12, SKTextAlign.Center, font, paint);
    }

    /// <summary>
    /// Draws the plate and then the text, both centred on a height of 648.
    /// </summary>
    private void Title(string name)
    {
        // The invariant conversion gives the same capitals whatever the machine's language
        // settings. It comes before measuring because capitals are usually wider.
        string text = _s.TitleCaps ? name.ToUpperInvariant() : name;
        float cy = 648;
        TitlePlate(cy);
        using var font = new SKFont(_fonts.Get(_s.TitleFont), _s.TitleSize) { Edging = SKFontEdging.Antialias, Subpixel = true };
        float max = 320;
        float width = font.MeasureText(text);
        // Titles wider than 320 are shrunk in proportion: 400 wide at size 30 becomes size 24.
        // Shorter titles keep the style's size and are never enlarged.
        if (width > max) font.Size = _s.TitleSize * max / width;
        using var paint = new SKPaint { IsAntialias = true, Color = TextColor };
        // Measured again because the size may just have changed, this time for the bounds of the
        // ink.
        font.MeasureText(text, out var bounds);
        // Bounds are relative to the baseline, with negative values above it. A top of -20 and a
        // bottom of 4 give 648 + 8 = 656, so the ink spans 636 to 660 and is centred on 648.
        // Titles with descenders therefore get a slightly higher baseline.
        float baseline = cy - (bounds.Top + bounds.Bottom) / 2;
        if (_s.Manner == Manner.Woodcut)
        {
            // the lettering printed in red over a black cut
            using var shadow = new SKPaint { IsAntialias = true, Color = _s.Ink };
            // The offset copy must be drawn first, so the coloured lettering covers all but its
            // lower right edge.
            _c.DrawText(text, _w / 2f + 1.5f, baseline + 1.5f, SKTextAlign.Center, font, shadow);
            paint.Color = _s[Tone.Main];
        }
        _c.DrawText(text, _w / 2f, baseline, SKTextAlign.Center, font, paint);
    }

    /// <summary>
    /// The plate is 52 high and stops 56 short of each side. It must be painted before the text, as
    /// many of the plates are opaque.
    /// </summary>
    private void TitlePlate(float cy)
    {
        using var paint = new SKPaint { IsAntialias = true };
        var plate = new SKRect(56, cy - 26, _w - 56, cy + 26);
        switch (_s.Manner)
        {
            case Manner.Engraving:
            {
                // a scroll with curled ends
                using var scroll = new SKPath();
                scroll.MoveTo(plate.Left, plate.Top);
                scroll.LineTo(plate.Right, plate.Top);
                // The control point lies 16 outside the plate, but a quadratic curve only goes
                // halfway to it, so the end bulges by 8. The last curve does the same on the left.
                scroll.QuadTo(plate.Right + 16, cy, plate.Right, plate.Bottom);
                scroll.LineTo(plate.Left, plate.Bottom);
                scroll.QuadTo(plate.Left - 16, cy, plate.Left, plate.Top);
                scroll.Close();
                paint.Color = SKColor.Parse("#FBF4E2");
                _c.DrawPath(scroll, paint);
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = 1.4f;
                paint.Color = _s.Ink;
                _c.DrawPath(scroll, paint);
                paint.Color = _s.FrameAccent;
                paint.StrokeWidth = 0.9f;
                _c.DrawLine(plate.Left + 6, plate.Bottom - 5, plate.Right - 6, plate.Bottom - 5, paint);
                break;
            }
            case Manner.Woodcut:
                paint.Color = _s[Tone.Accent];
                _c.DrawRect(plate, paint);
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = 4;
                paint.Color = _s.Ink;
                _c.DrawRect(plate, paint);
                break;
            case Manner.StainedGlass:
                paint.Color = SKColor.Parse("#15120F");
                _c.DrawRoundRect(plate, 6, 6, paint);
                paint.Style = SKPaintStyle.Stroke;
                paint.Color = _s.FrameAccent;
                paint.StrokeWidth = 1.5f;
                _c.DrawRoundRect(SKRect.Inflate(plate, -4, -4), 4, 4, paint);
                break;
            case Manner.Gilded:
                paint.Color = SKColor.Parse("#070605");
                _c.DrawRect(plate, paint);
                using (var p = Rect(plate.Left, plate.Top, plate.Width, plate.Height)) GoldStroke(p, 1.2f);
                break;
            case Manner.Malachite:
                paint.Color = SKColor.Parse("#062A1C").WithAlpha(210);
                _c.DrawRoundRect(plate, 8, 8, paint);
                using (var p = RoundRect(plate.Left, plate.Top, plate.Width, plate.Height, 8)) BronzeStroke(p, 3);
                break;
            case Manner.Nouveau:
                paint.Color = _s[Tone.Light];
                // A radius of 26 is half the plate's height, which makes the ends full half
                // circles.
                _c.DrawRoundRect(plate, 26, 26, paint);
                paint.Style = SKPaintStyle.Stroke;
                paint.Color = _s.Frame;
                paint.StrokeWidth = 2;
                _c.DrawRoundRect(plate, 26, 26, paint);
                break;
            case Manner.Alchemy:
                paint.Style = SKPaintStyle.Stroke;
                paint.Color = _s.Ink.WithAlpha(160);
                paint.StrokeWidth = 1;
                _c.DrawLine(plate.Left, plate.Top, plate.Right, plate.Top, paint);
                _c.DrawLine(plate.Left, plate.Bottom, plate.Right, plate.Bottom, paint);
                break;
            // Celestial, Flat, Aurora and Watercolor have no plate; their titles stand directly on
            // the background.
            default:
                break;
        }
    }

    // ------------------------------------------------------------------ borders (half-turn symmetric)

    private void Border()
    {
        // One stroke paint is reused throughout each case, so colour, width, cap and effects carry
        // over to the next draw until changed. Reordering draws within a case can alter their
        // look.
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        // Common starting rectangle, 12 in from the card's edge. Negative Inflate amounts below
        // move further inward, so -6 means 18 from the edge.
        var outer = new SKRect(12, 12, _w - 12, _h - 12);
        switch (_s.Manner)
        {
            case Manner.Engraving:
                paint.Color = _s.Ink;
                paint.StrokeWidth = 3;
                _c.DrawRect(outer, paint);
                paint.StrokeWidth = 1;
                _c.DrawRect(SKRect.Inflate(outer, -6, -6), paint);
                // hatched band between the rules
                _c.Save();
                // With the even-odd rule the inner rectangle cuts a hole in the outer one, leaving
                // a frame 8 wide as the clip. With the default winding rule the hatching would
                // fill the whole card.
                using (var band = new SKPath { FillType = SKPathFillType.EvenOdd })
                {
                    band.AddRect(SKRect.Inflate(outer, -6, -6));
                    band.AddRect(SKRect.Inflate(outer, -14, -14));
                    _c.ClipPath(band, antialias: true);
                    paint.StrokeWidth = 0.7f;
                    // lines x - y = c placed evenly about the centre, so the band survives a half turn
                    for (int k = -300; k <= 300; k++)
                    {
                        // A half turn changes x - y from c to (_w - _h) - c, so offsets must pair
                        // up about (_w - _h) / 2. On a 420 by 720 card that centre is -150: k = 1
                        // gives -146.8, which turns into -153.2, the line for k = -1. The range of
                        // k reaches 960 either side, enough while _w + _h is no more than 1920.
                        float cst = (_w - _h) / 2f + k * 3.2f;
                        _c.DrawLine(cst, 0, cst + _h, _h, paint);
                    }
                }
                // Lifts the band clip; otherwise the rules and corner diamonds that follow would
                // be cut to the band.
                _c.Restore();
                paint.StrokeWidth = 1.2f;
                _c.DrawRect(SKRect.Inflate(outer, -14, -14), paint);
                paint.Color = _s.FrameAccent;
                paint.StrokeWidth = 1.4f;
                _c.DrawRect(SKRect.Inflate(outer, -19, -19), paint);
                // 31 is the outer inset of 12 plus 19, so each diamond is centred on a corner of
                // the accent rule just drawn.
                Corners((x, y) =>
                {
                    using var d = Poly(x, y - 9, x + 9, y, x, y + 9, x - 9, y);
                    using var f = new SKPaint { IsAntialias = true, Color = _s.FrameAccent };
                    _c.DrawPath(d, f);
                    f.Color = _s.Ink;
                    // The stroke width stays at its default of zero, which Skia draws as a
                    // hairline.
                    f.Style = SKPaintStyle.Stroke;
                    _c.DrawPath(d, f);
                }, 31);
                break;
            case Manner.Nouveau:
            {
                paint.Color = _s.Frame;
                paint.StrokeWidth = 3;
                _c.DrawRoundRect(SKRect.Inflate(outer, -4, -4), 26, 26, paint);
                paint.Color = _s.FrameAccent;
                paint.StrokeWidth = 1.4f;
                _c.DrawRoundRect(SKRect.Inflate(outer, -11, -11), 20, 20, paint);
                // whiplash tendrils curling in from each corner
                paint.StrokeWidth = 2.4f;
                paint.Color = _s.Frame;
                paint.StrokeCap = SKStrokeCap.Round;
                CornerPaths(p =>
                {
                    p.MoveTo(26, 140);
                    p.CubicTo(26, 60, 40, 30, 110, 28);
                    p.MoveTo(34, 100);
                    p.CubicTo(60, 90, 40, 50, 70, 40);
                    p.CubicTo(86, 36, 92, 56, 80, 60);
                }, paint);
                break;
            }
            case Manner.Celestial:
                paint.Color = _s.Frame;
                paint.StrokeWidth = 1.6f;
                _c.DrawRect(SKRect.Inflate(outer, -2, -2), paint);
                paint.StrokeWidth = 0.8f;
                _c.DrawRect(SKRect.Inflate(outer, -9, -9), paint);
                // Dashes of length 1 with round caps on a stroke 2 wide come out as small dots,
                // one every 7 pixels.
                using (var dots = SKPathEffect.CreateDash(new[] { 1f, 6f }, 0))
                {
                    paint.PathEffect = dots;
                    paint.StrokeWidth = 2;
                    paint.StrokeCap = SKStrokeCap.Round;
                    _c.DrawRect(SKRect.Inflate(outer, -15, -15), paint);
                    // Detached before the using block disposes the effect, so the paint does not
                    // keep hold of a dead one.
                    paint.PathEffect = null;
                }
                Corners((x, y) =>
                {
                    using var st = Star(x, y, 11, 3.5f, 4, 0);
                    using var f = new SKPaint { IsAntialias = true, Color = _s.Frame };
                    _c.DrawPath(st, f);
                }, 22);
                break;
            case Manner.Flat:
                paint.Color = _s.Frame;
                paint.StrokeWidth = 1.2f;
                _c.DrawRect(SKRect.Inflate(outer, -8, -8), paint);
                Corners((x, y) =>
                {
                    using var f = new SKPaint { IsAntialias = true, Color = _s.FrameAccent };
                    _c.DrawCircle(x, y, 4.5f, f);
                }, 20);
                break;
            case Manner.StainedGlass:
                paint.Color = _s.Ink;
                // Centred 13 from the edge, this stroke covers 2 to 24, so the accent line at 18
                // lies wholly on the dark band.
                paint.StrokeWidth = 22;
                _c.DrawRect(SKRect.Inflate(outer, -1, -1), paint);
                paint.Color = _s.FrameAccent;
                paint.StrokeWidth = 2;
                _c.DrawRect(SKRect.Inflate(outer, -6, -6), paint);
                break;
            case Manner.Woodcut:
            {
                paint.Color = _s.Ink;
                // The heavy frame covers 9 to 19 from the card's edge and the thin inner rule
                // starts at 30.5. The triangles, from 20 to 30, fit in the channel between them.
                paint.StrokeWidth = 10;
                _c.DrawRect(SKRect.Inflate(outer, -2, -2), paint);
                paint.StrokeWidth = 3;
                var inner = SKRect.Inflate(outer, -20, -20);
                _c.DrawRect(inner, paint);
                // a band of red and yellow triangles, cut like a carved border
                using var fill = new SKPaint { IsAntialias = true };
                float step = 18;
                int k = 0;
                // Stops once less than half a triangle would fit, so the last one may overrun the
                // end by just under 9 pixels. The step is not stretched to the card's width.
                for (float x = outer.Left + 8; x < outer.Right - 8 - step / 2; x += step, k++)
                {
                    fill.Color = k % 2 == 0 ? _s[Tone.Main] : _s[Tone.Accent];
                    using var t1 = Poly(x, outer.Top + 8, x + step, outer.Top + 8, x + step / 2, outer.Top + 18);
                    _c.DrawPath(t1, fill);
                    // The same triangle turned about the card's centre: every x becomes _w - x and
                    // every y becomes _h - y. Sharing k and its colour with the top one keeps the
                    // bottom row an exact half turn of the top row.
                    using var t2 = Poly(_w - x, _h - outer.Top - 8, _w - x - step, _h - outer.Top - 8, _w - x - step / 2, _h - outer.Top - 18);
                    _c.DrawPath(t2, fill);
                }
                k = 0;
                // The side rows begin 26 down, clear of the top row, and pair left with right by
                // the same half turn.
                for (float y = outer.Top + 26; y < outer.Bottom - 26 - step / 2; y += step, k++)
                {
                    fill.Color = k % 2 == 0 ? _s[Tone.Second] : _s[Tone.Accent];
                    using var t1 = Poly(outer.Left + 8, y, outer.Left + 8, y + step, outer.Left + 18, y + step / 2);
                    _c.DrawPath(t1, fill);
                    using var t2 = Poly(_w - outer.Left - 8, _h - y, _w - outer.Left - 8, _h - y - step, _w - outer.Left - 18, _h - y - step / 2);
                    _c.DrawPath(t2, fill);
                }
                break;
            }
            case Manner.Watercolor:
                paint.Color = _s.Frame.WithAlpha(120);
                paint.StrokeWidth = 14;
                paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
                _c.DrawRect(SKRect.Inflate(outer, -4, -4), paint);
                paint.Color = _s.FrameAccent.WithAlpha(90);
                paint.StrokeWidth = 6;
                _c.DrawRect(SKRect.Inflate(outer, -14, -14), paint);
                // One blur serves both strokes, so it is released only after the second, and the
                // paint's reference is cleared with it.
                paint.MaskFilter.Dispose();
                paint.MaskFilter = null;
                break;
            case Manner.Gilded:
            {
                using (var r1 = Rect(outer.Left, outer.Top, outer.Width, outer.Height)) GoldStroke(r1, 2.6f);
                // This rule lies 20 from the card's edge, so its corner is the point (20, 20) from
                // which the fans below spread.
                using (var r2 = Rect(outer.Left + 8, outer.Top + 8, outer.Width - 16, outer.Height - 16)) GoldStroke(r2, 0.8f);
                // stepped deco fans in the corners
                CornerPaths(p =>
                {
                    // Four quarter arcs of radius 16, 25, 34 and 43. Angles from 0 to 90 point
                    // right and down because y grows downward, so the fan opens into the card.
                    for (int i = 0; i < 4; i++)
                    {
                        float r = 16 + i * 9;
                        p.AddArc(new SKRect(20 - r, 20 - r, 20 + r, 20 + r), 0, 90);
                    }
                    p.MoveTo(20, 20);
                    p.LineTo(64, 64);
                }, null);
                // Passing null asks CornerPaths for a gold stroke instead of a plain paint.
                break;
            }
            case Manner.Aurora:
                paint.Color = _s.Frame.WithAlpha(210);
                paint.StrokeWidth = 1.2f;
                _c.DrawRoundRect(SKRect.Inflate(outer, -4, -4), 14, 14, paint);
                paint.StrokeWidth = 0.6f;
                _c.DrawRoundRect(SKRect.Inflate(outer, -10, -10), 10, 10, paint);
                // The diamonds sit on the outer rule at the middle of each side. Those at left and
                // right straddle the line where Back joins its halves, and they join cleanly
                // because each is symmetric about it.
                foreach (var (x, y) in new[] { (_w / 2f, outer.Top + 4), (_w / 2f, outer.Bottom - 4), (outer.Left + 4, _h / 2f), (outer.Right - 4, _h / 2f) })
                {
                    using var d = Poly(x, y - 7, x + 5, y, x, y + 7, x - 5, y);
                    using var f = new SKPaint { IsAntialias = true, Color = _s.Frame };
                    _c.DrawPath(d, f);
                }
                break;
            case Manner.Alchemy:
            {
                paint.Color = _s.Frame;
                paint.StrokeWidth = 2;
                _c.DrawRect(SKRect.Inflate(outer, -2, -2), paint);
                paint.StrokeWidth = 0.8f;
                _c.DrawRect(SKRect.Inflate(outer, -8, -8), paint);
                // the four elements in the corners
                int e = 0;
                // The corners run clockwise from the top left, and e selects the sign: pointing up
                // for even, down for odd, with a bar for the last two. These signs are not
                // symmetric under a half turn. On the back only the top pair survives the clip and
                // appears again, turned, at the bottom, so the barred signs show on faces only.
                foreach (var (x, y) in new[] { (34f, 34f), (_w - 34f, 34f), (_w - 34f, _h - 34f), (34f, _h - 34f) })
                {
                    paint.StrokeWidth = 1.3f;
                    _c.DrawCircle(x, y, 14, paint);
                    bool up = e % 2 == 0;
                    using var tri = up ? Poly(x, y - 9, x + 8, y + 6, x - 8, y + 6) : Poly(x, y + 9, x + 8, y - 6, x - 8, y - 6);
                    _c.DrawPath(tri, paint);
                    if (e >= 2) _c.DrawLine(x - 6, y + (up ? 1 : -1), x + 6, y + (up ? 1 : -1), paint);
                    e++;
                }
                break;
            }
            case Manner.Malachite:
            {
                // The bar's centre line is 12 + 2 = 14 from the edge, the same inset the rivets
                // use, so each rivet sits in the middle of a corner joint.
                using (var r1 = Rect(outer.Left + 2, outer.Top + 2, outer.Width - 4, outer.Height - 4)) BronzeStroke(r1, 10);
                using var rivet = new SKPaint { IsAntialias = true };
                Corners((x, y) =>
                {
                    using var sh = SKShader.CreateRadialGradient(new SKPoint(x - 2, y - 2), 8, new[] { SKColor.Parse("#FFE2A8"), SKColor.Parse("#9A6A30"), SKColor.Parse("#4A2E12") }, null, SKShaderTileMode.Clamp);
                    rivet.Shader = sh;
                    _c.DrawCircle(x, y, 7, rivet);
                    // The rivet paint outlives each call while the shader does not, so the shader
                    // is detached before it is disposed on leaving the lambda.
                    rivet.Shader = null;
                }, 14);
                break;
            }
        }
    }

    /// <summary>Runs a drawing at the four corners (inset by d), each placed by a half turn or a mirror.</summary>
    private void Corners(Action<float, float> draw, float d)
    {
        // Only the position changes from call to call: nothing is mirrored or turned, so a
        // lopsided motif would face the same way at all four corners. Such motifs belong in
        // CornerPaths.
        draw(d, d);
        draw(_w - d, d);
        draw(_w - d, _h - d);
        draw(d, _h - d);
    }

    /// <summary>Strokes a path built for the top-left corner at all four corners, mirrored into place.</summary>
    private void CornerPaths(Action<SKPath> build, SKPaint? paint)
    {
        // Built once and then copied for each corner, so build runs a single time and must use
        // card pixels near the top left. Both this path and the copies are disposed here.
        using var p = new SKPath();
        build(p);
        foreach (var (sx, sy) in new[] { (1f, 1f), (-1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            // Scaling by -1 about the card's centre is a mirror: on a card 420 wide, x = 26
            // becomes 394. Two negative factors together make a half turn.
            var m = SKMatrix.CreateScale(sx, sy, _w / 2f, _h / 2f);
            using var q = Transformed(p, m);
            // The gold gradient is fitted to each mirrored copy afresh, so its light runs from top
            // left to bottom right in every corner instead of being mirrored with the shape.
            if (paint != null) _c.DrawPath(q, paint);
            else GoldStroke(q, 1.1f);
        }
    }

    // ------------------------------------------------------------------ the back

    public void Back()
    {
        // the design is drawn for the upper half and again, turned, for the lower half, so every effect that
        // depends on direction (hatching, gradients, offsets) comes out the same both ways up
        for (int half = 0; half < 2; half++)
        {
            _c.Save();
            // The turn comes before the clip, so the clip rectangle is turned too: the same
            // upper-half rectangle then covers the lower half of the card.
            if (half == 1) _c.RotateDegrees(180, _w / 2f, _h / 2f);
            // Without antialiasing the clip has a hard edge, which avoids a half-blended seam
            // where the two passes meet.
            _c.ClipRect(new SKRect(0, 0, _w, _h / 2f));
            BackDesign();
            PaperTooth();
            _c.Restore();
        }
    }

    /// <summary>
    /// Draws the whole back, though Back's clip lets only half of it through in each pass. Order
    /// matters: the lattice ends by painting a clear disc in the middle, so the medallion must come
    /// after it.
    /// </summary>
    private void BackDesign()
    {
        Border();
        // an inner field, a medallion in it, and a motif repeated head to foot
        var field = new SKRect(44, 44, _w - 44, _h - 44);
        BackField(field);
        BackLattice(field);
        _c.Save();
        // Puts emblem point (100, 150) on the card's centre. On a card 420 wide the x offset is
        // 210 - 166 = 44, the same as PanelX.
        _c.Translate(_w / 2f - 100 * Scale, _h / 2f - 150 * Scale);
        _c.Scale(Scale);
        BackOrnament();
        MedallionRing();
        for (int half = 0; half < 2; half++)
        {
            _c.Save();
            // Turns about the medallion's centre, so something at (100, 40) appears again at (100,
            // 260).
            if (half == 1) _c.RotateDegrees(180, 100, 150);
            BackHalf();
            _c.Restore();
        }
        // Drawn last, so the centre covers any part of the ring or the half motifs that reaches
        // into it.
        BackCentre();
        _c.Restore();
    }

    /// <summary>A diamond lattice centred on the card, so that it comes out the same after a half turn.</summary>
    private void BackLattice(SKRect f)
    {
        SKColor col;
        float step, width;
        switch (_s.Manner)
        {
            case Manner.Engraving: col = _s.Ink.WithAlpha(110); step = 22; width = 0.7f; break;
            case Manner.Nouveau: col = _s.FrameAccent.WithAlpha(110); step = 30; width = 1.2f; break;
            case Manner.Flat: col = _s.Frame.WithAlpha(70); step = 28; width = 1f; break;
            case Manner.Woodcut: col = _s.Ink.WithAlpha(200); step = 26; width = 2f; break;
            case Manner.Watercolor: col = _s.Frame.WithAlpha(70); step = 30; width = 3f; break;
            case Manner.Gilded: col = _s.Frame.WithAlpha(90); step = 24; width = 0.6f; break;
            // Manners without a lattice leave here, before the clearing disc at the end, so their
            // middle is not painted over.
            default: return;
        }
        float cx = _w / 2f, cy = _h / 2f;
        _c.Save();
        _c.ClipRect(SKRect.Inflate(f, -6, -6), antialias: true);
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = col };
        if (_s.Manner == Manner.Watercolor) paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
        using var dot = new SKPaint { IsAntialias = true, Color = _s.Manner == Manner.Woodcut ? _s[Tone.Main] : _s.FrameAccent.WithAlpha(200) };
        // n * step always exceeds _h, so on an upright card the diagonals reach every corner of
        // the field. For a height of 720 and a step of 22, n is 32 + 2 = 34 and the lines span 748
        // either side of the centre.
        int n = (int)(_h / step) + 2;
        for (int k = -n; k <= n; k++)
        {
            // lines of slope +-1 through points k*step along the vertical centre line
            float y0 = cy + k * step;
            // Running k evenly from -n to n is what keeps the lattice symmetric: a half turn sends
            // line k to line -k with the same slope.
            _c.DrawLine(cx - _h, y0 - _h, cx + _h, y0 + _h, paint);
            _c.DrawLine(cx - _h, y0 + _h, cx + _h, y0 - _h, paint);
        }
        for (int i = -n; i <= n; i++)
            for (int j = -n; j <= n; j++)
            {
                // Lines of the two slopes cross only where i and j are both even or both odd. (1,
                // 1) is a crossing; (1, 0) is the middle of a diamond and is skipped.
                if (((i + j) & 1) != 0) continue;
                float x = cx + i * step / 2f * 1f, y = cy + j * step / 2f;
                if (_s.Manner is Manner.Woodcut or Manner.Engraving or Manner.Flat) _c.DrawCircle(x, y, _s.Manner == Manner.Woodcut ? 3f : 1.6f, dot);
            }
        paint.MaskFilter?.Dispose();
        _c.Restore();
        // keep the medallion clear of the lattice
        using var ground = new SKPaint { IsAntialias = true, Color = _s.Paper };
        if (_s.Manner == Manner.Gilded) ground.Color = SKColor.Parse("#100D0A");
        // Drawn after Restore, free of the field clip. The canvas is still in card pixels here, so
        // the radius, given in emblem units, has to be multiplied by Scale.
        _c.DrawCircle(cx, cy, MedallionClear * Scale, ground);
    }

    /// <summary>
    /// Outlines the field without filling it, so the background stays visible beneath the lattice
    /// and medallion.
    /// </summary>
    private void BackField(SKRect f)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        switch (_s.Manner)
        {
            case Manner.Engraving:
            case Manner.Alchemy:
            case Manner.Woodcut:
                paint.Color = _s.Ink;
                paint.StrokeWidth = _s.Manner == Manner.Woodcut ? 4 : 1.4f;
                _c.DrawRect(f, paint);
                break;
            case Manner.Nouveau:
                paint.Color = _s.Frame;
                paint.StrokeWidth = 2;
                _c.DrawRoundRect(f, 30, 30, paint);
                break;
            case Manner.Flat:
            case Manner.Celestial:
            case Manner.Aurora:
                paint.Color = _s.Frame.WithAlpha(160);
                paint.StrokeWidth = 1;
                _c.DrawRoundRect(f, 8, 8, paint);
                break;
            case Manner.Gilded:
                using (var p = Rect(f.Left, f.Top, f.Width, f.Height)) GoldStroke(p, 1.2f);
                break;
            case Manner.Malachite:
                using (var p = RoundRect(f.Left, f.Top, f.Width, f.Height, 10)) BronzeStroke(p, 4);
                break;
            case Manner.StainedGlass:
                paint.Color = _s.Ink;
                paint.StrokeWidth = 8;
                _c.DrawRect(f, paint);
                break;
            case Manner.Watercolor:
                paint.Color = _s.FrameAccent.WithAlpha(80);
                paint.StrokeWidth = 4;
                paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
                _c.DrawRect(f, paint);
                paint.MaskFilter.Dispose();
                break;
        }
    }

    /// <summary>
    /// Takes ownership of the path and disposes it, which lets callers pass a freshly built shape
    /// straight in. A path needed again afterwards must go to _ink directly, as the tulip does.
    /// </summary>
    private void S(SKPath p, Tone t)
    {
        _ink.Shape(p, t);
        p.Dispose();
    }

    /// <summary>
    /// The stroked counterpart of S, with the same rule: the path is disposed on return and must
    /// not be used again.
    /// </summary>
    private void L(SKPath p, Tone t, float w)
    {
        _ink.Line(p, t, w);
        p.Dispose();
    }

    /// <summary>The upper half of the back's design, in emblem units; it is drawn again turned.</summary>
    private void BackHalf()
    {
        // Parts are painted from back to front, so later shapes in a case cover earlier ones.
        // Coordinates are emblem units with the middle at x = 100.
        switch (_s.Manner)
        {
            case Manner.Engraving:
                // The angles come to -130, -90 and -50, a fan even about the vertical, with the
                // accent colour on the middle leaf.
                for (int i = 0; i < 3; i++) S(Leaf(100, 40, 34, -90 - 40 + i * 40), i == 1 ? Tone.Accent : Tone.Main);
                L(Wave(30, 170, 60, 4, 28), Tone.Dark, 1.2f);
                break;
            case Manner.Nouveau:
                // s mirrors the tendril and leaf about x = 100: the curve ends at 30 for -1 and at
                // 170 for 1.
                for (int s = -1; s <= 1; s += 2)
                {
                    using var p = new SKPath();
                    p.MoveTo(100, 70);
                    p.CubicTo(100 + s * 60, 60, 100 + s * 20, 10, 100 + s * 70, 8);
                    _ink.Line(p, Tone.Metal, 2.4f);
                    S(Leaf(100 + s * 40, 40, 22, s > 0 ? -30 : -150), Tone.Leaf);
                }
                S(Oval(100, 40, 9, 20), Tone.Second);
                break;
            case Manner.Celestial:
                S(Crescent(100, 30, 16, 7), Tone.Metal);
                float[] cons = { 40, 70, 62, 50, 78, 64, 122, 56, 140, 76, 160, 60 };
                // The array holds x, y pairs and feeds both the joining line and the stars, so
                // moving a point moves both. Stroke takes a colour instead of a tone, which allows
                // the transparency.
                using (var line = Open(cons)) _ink.Stroke(line, _s[Tone.Metal].WithAlpha(160), 0.6f);
                for (int i = 0; i < cons.Length; i += 2) S(Star(cons[i], cons[i + 1], 3.2f, 1.2f, 4, 0), Tone.Metal);
                break;
            case Manner.Flat:
            {
                // a rising sun of nested half-discs, with a dot either side
                Tone[] bands = { Tone.Main, Tone.Leaf, Tone.Second, Tone.Accent };
                // Radii shrink from 40 through 31 and 22 to 13. The largest must go first, or it
                // would hide the others.
                for (int i = 0; i < bands.Length; i++) S(Pie(100, 60, 40 - i * 9, 180, 180), bands[i]);
                S(Circle(52, 50, 7), Tone.Second);
                S(Circle(148, 50, 7), Tone.Leaf);
                break;
            }
            case Manner.StainedGlass:
                S(Poly(100, 0, 130, 40, 100, 70, 70, 40), Tone.Second);
                S(Poly(100, 18, 116, 40, 100, 58, 84, 40), Tone.Accent);
                break;
            case Manner.Woodcut:
            {
                // a folk tulip on a stem
                L(Open(100, 72, 100, 40), Tone.Leaf, 3);
                S(Leaf(100, 64, 28, -150, 0.4f), Tone.Leaf);
                S(Leaf(100, 64, 28, -30, 0.4f), Tone.Leaf);
                using var tulip = new SKPath();
                tulip.MoveTo(84, 40);
                tulip.LineTo(80, 14);
                tulip.LineTo(92, 24);
                tulip.LineTo(100, 6);
                tulip.LineTo(108, 24);
                tulip.LineTo(120, 14);
                tulip.LineTo(116, 40);
                tulip.QuadTo(100, 50, 84, 40);
                tulip.Close();
                _ink.Shape(tulip, Tone.Main);
                S(Circle(100, 32, 5), Tone.Accent);
                break;
            }
            case Manner.Watercolor:
                // a spray of blossoms on a leafy stem
                L(Open(100, 70, 100, 30), Tone.Leaf, 1.6f);
                S(Leaf(100, 56, 20, -150, 0.4f), Tone.Leaf);
                S(Leaf(100, 56, 20, -30, 0.4f), Tone.Leaf);
                for (int i = 0; i < 5; i++)
                {
                    // The angles 200, 235, 270, 305 and 340 are even about 270, which is straight
                    // up because y grows downward. The middle blossom thus lands at (100, 18), on
                    // an oval around (100, 40).
                    float a = (200 + i * 35) * MathF.PI / 180;
                    S(Circle(100 + MathF.Cos(a) * 26, 40 + MathF.Sin(a) * 22, 9), i % 2 == 0 ? Tone.Main : Tone.Second);
                }
                S(Circle(100, 28, 11), Tone.Accent);
                break;
            case Manner.Gilded:
                L(Rays(100, 78, 20, 70, 9, 200), Tone.Metal, 0.8f);
                S(Circle(100, 20, 5), Tone.Metal);
                break;
            case Manner.Aurora:
                S(Star(100, 28, 14, 3, 4, 0), Tone.Light);
                L(Open(60, 60, 140, 60), Tone.Light, 0.6f);
                break;
            case Manner.Alchemy:
                // sun and moon signs above the great circle
                L(Ring(70, 40, 10, 1.6f), Tone.Dark, 0.4f);
                S(Circle(70, 40, 2), Tone.Dark);
                S(Crescent(130, 40, 10, 4), Tone.Dark);
                // a stoppered flask between them
                S(Rect(95, 16, 10, 18), Tone.Light);
                S(Circle(100, 46, 15), Tone.Light);
                // The liquid is painted over the bulb, its lowest point at 61 matching the bulb's
                // bottom, 46 + 15.
                S(Poly(86, 52, 114, 52, 112, 57, 100, 61, 88, 57), Tone.Accent);
                S(RoundRect(93, 10, 14, 7, 2), Tone.Second);
                L(Open(100, 64, 100, 72), Tone.Dark, 1);
                break;
            case Manner.Malachite:
                S(Poly(100, 8, 118, 40, 100, 70, 82, 40), Tone.Metal);
                S(Circle(100, 40, 5), Tone.Leaf);
                break;
        }
    }

    /// <summary>The medallion in the middle of the back, symmetric under a half turn by construction.</summary>
    private void BackCentre()
    {
        float cx = 100, cy = 150;
        // The counts are even, so every petal has another directly opposite, as the half turn
        // requires. An odd count would leave a petal facing a gap.
        int petals = _s.Manner switch { Manner.StainedGlass => 12, Manner.Celestial => 8, Manner.Woodcut => 8, Manner.Flat => 6, Manner.Aurora => 6, _ => 10 };
        switch (_s.Manner)
        {
            case Manner.Celestial:
                L(Rays(cx, cy, 30, 64, 24), Tone.Metal, 0.6f);
                S(Star(cx, cy, 58, 16, 8), Tone.Metal);
                S(Star(cx, cy, 34, 12, 8, -67.5f), Tone.Main);
                S(Circle(cx, cy, 12), Tone.Light);
                return;
            case Manner.Aurora:
                // a disc of night sky with a six-pointed star of ice behind the crystal
                S(Circle(cx, cy, 74), Tone.Sky);
                S(Ring(cx, cy, 70, 6), Tone.Main);
                // The start angles of the two stars, -90 and -60, differ by half the 60 degrees
                // between points, so the points of the smaller star fall between those of the
                // larger.
                S(Star(cx, cy, 62, 30, 6, -90), Tone.Second);
                S(Star(cx, cy, 40, 22, 6, -60), Tone.Main);
                for (int i = 0; i < 6; i++)
                {
                    double a = i * Math.PI / 3;
                    float x = cx + (float)Math.Cos(a) * 56, y = cy + (float)Math.Sin(a) * 56;
                    L(Open(cx, cy, x, y), Tone.Light, 1.4f);
                    for (int k = 1; k <= 2; k++)
                    {
                        // Two pairs of barbs on each arm, at 20 and 40 from the centre, leaving it
                        // at 0.8 radians, about 46 degrees, to either side like a snowflake.
                        float bx = cx + (float)Math.Cos(a) * 20 * k, by = cy + (float)Math.Sin(a) * 20 * k;
                        L(Open(bx, by, bx + (float)Math.Cos(a + 0.8) * 10, by + (float)Math.Sin(a + 0.8) * 10), Tone.Light, 1.2f);
                        L(Open(bx, by, bx + (float)Math.Cos(a - 0.8) * 10, by + (float)Math.Sin(a - 0.8) * 10), Tone.Light, 1.2f);
                    }
                }
                S(Circle(cx, cy, 8), Tone.Accent);
                return;
            case Manner.Alchemy:
            {
                // the squared circle on a coloured ground: a band of the seven planets, the square tinted, a sun
                // in the heart of the figure
                S(Circle(cx, cy, 73), Tone.Light);
                S(Ring(cx, cy, 72, 11), Tone.Main);
                for (int i = 0; i < 14; i++)
                {
                    // Fourteen places, seven discs alternating with seven crescents; the half step
                    // keeps them off the axes. 66.5 is 72 - 11 / 2, the middle of the band. The
                    // place opposite i is i + 7, which holds the other sign, so here the back's
                    // symmetry comes from the clip and turn in Back.
                    float a = (i + 0.5f) * MathF.PI * 2 / 14, x = cx + MathF.Cos(a) * 66.5f, y = cy + MathF.Sin(a) * 66.5f;
                    if (i % 2 == 0) S(Circle(x, y, 2.2f), Tone.Accent);
                    else S(Crescent(x, y, 3.2f, 1.3f), Tone.Dark);
                }
                S(Rect(cx - 50, cy - 50, 100, 100), Tone.Second);
                S(Poly(cx, cy - 50, cx + 50, cy + 50, cx - 50, cy + 50), Tone.Light);
                S(Circle(cx, cy, 25), Tone.Sky);
                S(Star(cx, cy, 20, 11, 12, 0), Tone.Metal);
                S(Circle(cx, cy, 9), Tone.Accent);
                L(Ring(cx, cy, 72, 1.4f), Tone.Dark, 0.4f);
                // Built anew because S disposed the filled versions. The outlines follow all the
                // fills, so the coloured areas cannot cover them, and the second triangle is the
                // first one upside down.
                using var sq = Rect(cx - 50, cy - 50, 100, 100);
                _ink.Stroke(sq, _s.Ink, 1.2f);
                using var tri = Poly(cx, cy - 50, cx + 50, cy + 50, cx - 50, cy + 50);
                using var tri2 = Poly(cx, cy + 50, cx + 50, cy - 50, cx - 50, cy - 50);
                _ink.Stroke(tri, _s.Ink, 1);
                _ink.Stroke(tri2, _s.Ink, 1);
                L(Ring(cx, cy, 25, 1.2f), Tone.Dark, 0.3f);
                S(Circle(cx, cy, 4), Tone.Dark);
                return;
            }
            case Manner.Gilded:
                // Five fine circles of radius 66, 55, 44, 33 and 22.
                for (int i = 0; i < 5; i++) L(Ring(cx, cy, 66 - i * 11, 0.1f), Tone.Metal, 0.9f);
                L(Rays(cx, cy, 24, 66, 36), Tone.Metal, 0.5f);
                S(Star(cx, cy, 22, 8, 8), Tone.Metal);
                return;
        }
        // petal rosette for the rest
        Tone[] ring = _s.Manner switch
        {
            Manner.StainedGlass => new[] { Tone.Main, Tone.Second, Tone.Leaf },
            Manner.Woodcut => new[] { Tone.Main, Tone.Second },
            Manner.Flat => new[] { Tone.Main, Tone.Second, Tone.Leaf },
            Manner.Malachite => new[] { Tone.Metal },
            Manner.Watercolor => new[] { Tone.Main, Tone.Second },
            Manner.Nouveau => new[] { Tone.Main, Tone.Leaf },
            _ => new[] { Tone.Main, Tone.Second },
        };
        // The dark disc goes under the petals and shows between them. Its radius of 74 is larger
        // than the petals' 70, so a dark rim remains.
        if (_s.Manner is Manner.StainedGlass) S(Circle(cx, cy, 74), Tone.Dark);
        if (_s.Manner is Manner.Flat)
        {
            S(Circle(cx, cy, 74), Tone.Sky);
            S(Ring(cx, cy, 74, 6), Tone.Main);
        }
        if (_s.Manner is Manner.Watercolor) S(Ring(cx, cy, 74, 8), Tone.Sky);
        for (int i = 0; i < petals; i++)
        {
            float deg = i * 360f / petals - 90;
            // Colours repeat round the ring. Opposite petals match when half the petal count is a
            // multiple of the number of colours, as with 12 petals and 3 colours. With 10 petals
            // and 2 colours they differ, and Back's turned second pass is what makes the halves
            // agree.
            S(Leaf(cx, cy, 70, deg, 0.36f), ring[i % ring.Length]);
        }
        for (int i = 0; i < petals; i++)
        {
            // Adding half a petal's spacing puts the short petals in the gaps between the long
            // ones: with 12 petals, 30 degrees apart, the shift is 15.
            float deg = i * 360f / petals - 90 + 180f / petals;
            S(Leaf(cx, cy, 42, deg, 0.4f), Tone.Accent);
        }
        // The two discs come last to cover the point where all the petals meet.
        S(Circle(cx, cy, 16), Tone.Metal);
        S(Circle(cx, cy, 7), Tone.Light);
    }
}
