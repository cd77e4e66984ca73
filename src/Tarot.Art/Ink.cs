/*
 * Every drawing call switches on the style's manner and turns a path plus a colour role into
 * several layered draws on one canvas. A body is normally laid down first by Shape, then Shade,
 * Fold, Line and Feature add to it, since later draws cover earlier ones. All of them share two
 * paints, one for fills and one for strokes. Colour and width are set anew before each draw, while
 * shaders, blurs and path effects are put on for a few draws and cleared again, because Fill and
 * Stroke do not reset them. Canvas clips and offsets are likewise undone within the method that
 * sets them.
 */
using SkiaSharp;

namespace Tarot.Art;

/// <summary>
/// Lays shapes on the canvas in a deck's manner. Emblems describe what to draw (a robe, a cup, a sun) and which
/// colour role it has; the ink decides how it looks: hatched, glazed, gilded, washed, cut in wood.
/// </summary>
public sealed class Ink
{
    private readonly SKCanvas _c;
    private readonly DeckStyle _s;
    /// <summary>
    /// Shader, mask filter and path effect must be null between calls. Fill sets the colour alone,
    /// so a leftover effect would show up in the next, unrelated shape.
    /// </summary>
    private readonly SKPaint _fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    /// <summary>
    /// Shared by outlines, hatching, glows and folds under the same rule: set colour and width
    /// before drawing, and clear any effect afterwards. Round caps and joins apply to all of these
    /// strokes.
    /// </summary>
    private readonly SKPaint _line = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// The canvas is borrowed: the ink draws on it and changes its state, but never disposes it.
    /// </summary>
    public Ink(SKCanvas canvas, DeckStyle style)
    {
        _c = canvas;
        _s = style;
    }

    public SKCanvas Canvas => _c;
    public DeckStyle Style => _s;
    public Manner Manner => _s.Manner;

    /// <summary>Outline width of shapes in this manner, in emblem units.</summary>
    public float OutlineWidth => _s.Manner switch
    {
        Manner.Engraving => 1.1f,
        Manner.Nouveau => 1.5f,
        Manner.Celestial => 1.1f,
        Manner.Flat => 0f,
        Manner.StainedGlass => 3.0f,
        Manner.Woodcut => 2.3f,
        Manner.Watercolor => 0.7f,
        Manner.Gilded => 0.8f,
        Manner.Aurora => 0.9f,
        Manner.Alchemy => 1.0f,
        Manner.Malachite => 1.3f,
        _ => 1f,
    };

    /// <summary>
    /// Outline takes this colour, as do the wide lines in Line's default case and Feature for
    /// manners without a colour of their own. The watercolour value is translucent, so the wash
    /// shows through it.
    /// </summary>
    public SKColor OutlineColor => _s.Manner switch
    {
        Manner.Celestial => _s[Tone.Metal],
        Manner.Gilded => _s[Tone.Metal],
        Manner.Aurora => _s[Tone.Light],
        Manner.Watercolor => _s.Ink.WithAlpha(185),
        _ => _s.Ink,
    };

    /// <summary>A filled shape with the manner's treatment of colour and outline.</summary>
    public void Shape(SKPath path, Tone tone)
    {
        // There is no default case, so a manner missing from this switch draws nothing here,
        // whereas Line and Shade have fallbacks. A new manner therefore needs its own case.
        SKColor col = _s[tone];
        var b = path.Bounds;
        switch (_s.Manner)
        {
            case Manner.Engraving:
                Fill(path, col);
                Hatch(path, tone);
                Outline(path);
                break;
            case Manner.Alchemy:
                Fill(path, col.WithAlpha(225));
                // Only these four roles are hatched in this manner. Accent, Sky and Leaf also have
                // a spacing in Hatch, but stay plain here.
                if (tone is Tone.Dark or Tone.Main or Tone.Second or Tone.Water) Hatch(path, tone);
                Outline(path);
                break;
            case Manner.Nouveau:
                // FillShader takes the shader off the paint before the using block disposes it, so
                // the paint is never left holding a dead shader.
                using (var sh = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.Left, b.Bottom),
                           new[] { Mix(col, SKColors.White, 0.22f), col }, SKShaderTileMode.Clamp))
                    FillShader(path, sh);
                Outline(path);
                break;
            case Manner.Celestial:
                using (var sh = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
                           new[] { Mix(col, SKColors.White, 0.12f), Mix(col, SKColors.Black, 0.3f) }, SKShaderTileMode.Clamp))
                    FillShader(path, sh);
                // The halo goes down before the outline, so the crisp line lies on top of its own
                // blur.
                Glow(path, _s[Tone.Metal].WithAlpha(110), 2.2f, 1.2f);
                Outline(path);
                break;
            case Manner.Flat:
                Fill(path, col);
                break;
            case Manner.StainedGlass:
                Glass(path, col);
                Outline(path);
                break;
            case Manner.Woodcut:
                _c.Save();
                // Only the colour is shifted. The canvas is restored before Outline, so the black
                // line stays in place and the fill sticks out at the lower right, like a colour
                // block printed out of register.
                _c.Translate(1.4f, 1.1f);
                Fill(path, col);
                _c.Restore();
                Outline(path);
                break;
            case Manner.Watercolor:
                Wash(path, col);
                Outline(path);
                break;
            case Manner.Gilded:
                if (tone is Tone.Metal or Tone.Accent or Tone.Light) Gold(path, tone == Tone.Light ? 0.35f : 0f);
                else
                {
                    Fill(path, col);
                    // fine gold engraving inside dark lacquer
                    _c.Save();
                    _c.ClipPath(path, antialias: true);
                    _line.Color = _s[Tone.Metal].WithAlpha(70);
                    _line.StrokeWidth = 0.45f;
                    // Each line drops by half the shape's width on its way across, so the first
                    // ones must start above the top to reach the upper right corner. With a width
                    // of 20 and a top at 0, the first runs from -20 on the left to -10 on the
                    // right, and the clip hides it.
                    for (float y = b.Top - b.Width; y < b.Bottom; y += 3.2f)
                        _c.DrawLine(b.Left, y, b.Right, y + b.Width * 0.5f, _line);
                    _c.Restore();
                }
                Outline(path);
                break;
            case Manner.Aurora:
                using (var sh = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.Left, b.Bottom),
                           new[] { Mix(col, SKColors.White, 0.18f), Mix(col, SKColors.Black, 0.25f) }, SKShaderTileMode.Clamp))
                    FillShader(path, sh);
                Glow(path, _s[Tone.Accent].WithAlpha(120), 1.6f, 1.6f);
                Outline(path);
                break;
            case Manner.Malachite:
                if (tone is Tone.Metal or Tone.Accent or Tone.Light or Tone.Skin) Bronze(path, col);
                else
                {
                    Fill(path, col);
                    Banding(path, col);
                }
                Outline(path);
                // a bright edge on the upper left, as polished relief
                _c.Save();
                // The offset towards the upper left is on the side opposite the one Shade darkens,
                // and it is drawn last so that it lies over the outline.
                _c.Translate(-0.7f, -0.7f);
                _line.Color = _s.FrameAccent.WithAlpha(120);
                _line.StrokeWidth = 0.6f;
                _c.DrawPath(path, _line);
                _c.Restore();
                break;
        }
    }

    /// <summary>A stroked line (a staff, a ray, a chain) in the colour of a role.</summary>
    public void Line(SKPath path, Tone tone, float width)
    {
        SKColor col = _s[tone];
        switch (_s.Manner)
        {
            case Manner.Flat:
                Stroke(path, col, width);
                break;
            case Manner.StainedGlass:
                // The wider dark stroke comes first and the coloured one covers its middle,
                // leaving 1.5 units of ink on each side.
                Stroke(path, _s.Ink, width + 3.0f);
                Stroke(path, Mix(col, SKColors.White, 0.2f), width);
                break;
            case Manner.Woodcut:
                Stroke(path, _s.Ink, width + 2.2f);
                // The lower limit keeps the width positive for thin lines: 0.3 would give -0.1 and
                // becomes 0.1. A width of 1 gives a 0.6 core on a 3.2 ink stroke.
                Stroke(path, col, Math.Max(0.1f, width - 0.4f));
                break;
            case Manner.Watercolor:
                _line.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.8f);
                Stroke(path, col.WithAlpha(190), width);
                _line.MaskFilter?.Dispose();
                // The blur is cleared before the next stroke, which is meant to be a sharp thin
                // line inside the soft one.
                _line.MaskFilter = null;
                Stroke(path, _s.Ink.WithAlpha(110), 0.5f);
                break;
            case Manner.Celestial:
            case Manner.Aurora:
                Glow(path, (_s.Manner == Manner.Aurora ? _s[Tone.Accent] : _s[Tone.Metal]).WithAlpha(120), width + 2.5f, 1.8f);
                Stroke(path, col, width);
                break;
            case Manner.Gilded:
                if (tone is Tone.Metal or Tone.Accent or Tone.Light)
                {
                    using var sh = GoldShader(path.Bounds, 0);
                    // The paint's alpha also scales a shader, so an opaque colour is needed here.
                    // Without it, the alpha left by an earlier translucent stroke would fade the
                    // gold.
                    _line.Color = SKColors.Black;
                    _line.Shader = sh;
                    _line.StrokeWidth = width;
                    _c.DrawPath(path, _line);
                    _line.Shader = null;
                }
                else
                {
                    Stroke(path, _s[Tone.Metal], width + 1.2f);
                    Stroke(path, col, width);
                }
                break;
            default:
                // Only lines wider than 1.6 are given an edge. In Engraving, a width of 2 draws
                // 4.2 in the outline colour and then 2 in the role's colour, which leaves 1.1
                // visible on each side. Thinner lines would be swamped by such an edge, so they
                // get one stroke.
                if (OutlineWidth > 0 && width > 1.6f)
                {
                    Stroke(path, OutlineColor, width + OutlineWidth * 2);
                    Stroke(path, col, width);
                }
                else Stroke(path, col, width);
                break;
        }
    }

    /// <summary>The few strokes that suggest a face, a strand of hair or a lock of beard.</summary>
    public void Feature(SKPath path, float width, bool onDark = false)
    {
        SKColor col = _s.Manner switch
        {
            Manner.Flat => Mix(_s.Ink, _s[Tone.Skin], 0.25f),
            Manner.Watercolor => _s.Ink.WithAlpha(170),
            Manner.Gilded => _s[Tone.Metal].WithAlpha(220),
            Manner.Celestial => Mix(_s[Tone.Dark], _s[Tone.Skin], 0.2f),
            Manner.Aurora => Mix(_s[Tone.Dark], _s[Tone.Skin], 0.25f),
            Manner.Malachite => Mix(_s.Ink, _s[Tone.Skin], 0.2f),
            _ => OutlineColor,
        };
        // This replaces the colour chosen above, whatever the manner, because dark ink would
        // vanish on a dark ground. WithAlpha comes after Mix, since Mix blends alpha too.
        if (onDark) col = _s.Manner == Manner.Gilded ? _s[Tone.Metal].WithAlpha(150) : Mix(_s[Tone.Dark], SKColors.White, 0.4f).WithAlpha(150);
        Stroke(path, col, _s.Manner == Manner.Woodcut ? width * 1.5f : width);
    }

    /// <summary>Folds of cloth: hatched cuts in print, leading in glass, a darker wash in watercolour.</summary>
    public void Fold(SKPath path, Tone tone)
    {
        // The role affects the colour only in Nouveau, Flat, Watercolor, Gilded and Aurora; the
        // other manners use a fixed ink or metal line.
        SKColor col = _s[tone];
        switch (_s.Manner)
        {
            case Manner.Engraving: Stroke(path, _s.Ink.WithAlpha(210), 0.6f); break;
            case Manner.Alchemy: Stroke(path, _s.Ink.WithAlpha(170), 0.55f); break;
            case Manner.Woodcut: Stroke(path, _s.Ink, 1.3f); break;
            case Manner.Nouveau: Stroke(path, Mix(col, _s.Ink, 0.55f), 0.9f); break;
            case Manner.Flat: Stroke(path, Mix(col, SKColors.Black, 0.16f), 1.3f); break;
            case Manner.StainedGlass: Stroke(path, _s.Ink, 1.3f); break;
            case Manner.Watercolor:
                using (var mf = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.9f))
                {
                    _line.MaskFilter = mf;
                    Stroke(path, Mix(col, SKColors.Black, 0.35f).WithAlpha(130), 1.5f);
                    _line.MaskFilter = null;
                }
                break;
            case Manner.Celestial: Stroke(path, _s[Tone.Metal].WithAlpha(150), 0.6f); break;
            // On gold-filled roles this stroke has alpha 0 and leaves no mark, and the darker
            // stroke below draws the fold instead, since metal on gold would not stand out.
            case Manner.Gilded: Stroke(path, _s[Tone.Metal].WithAlpha(tone is Tone.Metal or Tone.Accent or Tone.Light ? (byte)0 : (byte)200), 0.6f);
                if (tone is Tone.Metal or Tone.Accent or Tone.Light) Stroke(path, SKColor.Parse("#6A4E14").WithAlpha(200), 0.6f);
                break;
            case Manner.Aurora: Stroke(path, Mix(col, SKColors.White, 0.45f).WithAlpha(140), 0.6f); break;
            case Manner.Malachite: Stroke(path, _s.Ink.WithAlpha(200), 0.8f); break;
        }
    }

    /// <summary>
    /// Turns a flat shape round: the side away from the light (upper left) is darkened in the manner's way,
    /// by cross-hatching in print and a second glaze in paint. Fraction is how deep the shadow reaches.
    /// </summary>
    public void Shade(SKPath path, float fraction, Tone tone = Tone.Main)
    {
        var b = path.Bounds;
        // Shapes under one unit in either direction are skipped, as their shadow would be too
        // small to see.
        if (b.Width < 1 || b.Height < 1) return;
        // The shadow is what remains of the shape after a copy moved left and slightly up is cut
        // out of it. For a rectangle 40 wide and 20 high with fraction 0.25, the copy moves 10
        // left and 0.75 up, leaving a strip of 10 on the right and 0.75 along the bottom.
        using var lit = Shapes.Transformed(path, SKMatrix.CreateTranslation(-b.Width * fraction, -b.Height * fraction * 0.15f));
        using var shadow = path.Op(lit, SKPathOp.Difference);
        // Op returns null when the path operation fails, and a fraction of 0 leaves nothing over.
        // Both mean no shadow.
        if (shadow == null || shadow.IsEmpty) return;
        var sb = shadow.Bounds;
        switch (_s.Manner)
        {
            case Manner.Engraving:
            case Manner.Alchemy:
            case Manner.Woodcut:
            {
                _c.Save();
                _c.ClipPath(shadow, antialias: true);
                bool wood = _s.Manner == Manner.Woodcut;
                _line.Color = _s.Ink.WithAlpha(wood ? (byte)255 : (byte)170);
                _line.StrokeWidth = wood ? 0.9f : 0.4f;
                float step = wood ? 3.2f : 1.9f;
                // These lines fall to the right, so they cross the rising ones that Hatch lays in
                // Engraving and Alchemy. They start a full width above the shadow to cover its
                // upper right corner, and the clip trims the excess.
                for (float y = sb.Top - sb.Width; y < sb.Bottom + sb.Width; y += step)
                    _c.DrawLine(sb.Left, y, sb.Right, y + sb.Width * 0.35f, _line);
                _c.Restore();
                break;
            }
            case Manner.Watercolor:
                using (var mf = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.2f))
                {
                    _fill.MaskFilter = mf;
                    Fill(shadow, Mix(_s[tone], SKColors.Black, 0.3f).WithAlpha(70));
                    _fill.MaskFilter = null;
                }
                break;
            case Manner.Flat: Fill(shadow, SKColors.Black.WithAlpha(26)); break;
            case Manner.Nouveau: Fill(shadow, _s.Ink.WithAlpha(38)); break;
            case Manner.StainedGlass: Fill(shadow, SKColors.Black.WithAlpha(70)); break;
            // The role matters only here and in Watercolor. Gold surfaces take the heavier shadow.
            case Manner.Gilded: Fill(shadow, SKColor.Parse("#3A2A08").WithAlpha(tone is Tone.Metal or Tone.Accent or Tone.Light ? (byte)110 : (byte)60)); break;
            default: Fill(shadow, SKColors.Black.WithAlpha(55)); break;
        }
    }

    /// <summary>A plain stroke with no manner applied (construction lines, rays).</summary>
    public void Stroke(SKPath path, SKColor col, float width)
    {
        _line.Color = col;
        _line.StrokeWidth = width;
        _c.DrawPath(path, _line);
    }

    /// <summary>
    /// The caller keeps ownership of the shader and disposes it after this returns. The opaque
    /// black only sets full alpha; the visible colours come from the shader.
    /// </summary>
    public void FillShader(SKPath path, SKShader shader)
    {
        _fill.Color = SKColors.Black;
        _fill.Shader = shader;
        _c.DrawPath(path, _fill);
        _fill.Shader = null;
    }

    /// <summary>
    /// Uses whatever effects the fill paint carries at the time. Shade relies on this when it sets
    /// a blur before calling.
    /// </summary>
    public void Fill(SKPath path, SKColor col)
    {
        _fill.Color = col;
        _c.DrawPath(path, _fill);
    }

    public void Circle(float x, float y, float r, Tone tone)
    {
        // Goes through Shape, so a circle gets the same hatching, glaze and outline as any other
        // path.
        using var p = new SKPath();
        p.AddCircle(x, y, r);
        Shape(p, tone);
    }

    public void Outline(SKPath path)
    {
        float w = OutlineWidth;
        // Skia draws a stroke of width 0 as a hairline rather than nothing, so Flat has to leave
        // here to stay without an outline.
        if (w <= 0) return;
        Stroke(path, OutlineColor, w);
    }

    /// <summary>Text in emblem units, centred on x, coloured as a role.</summary>
    public void Letter(string text, float x, float y, float size, Tone tone, SKTypeface face)
    {
        // The text gets the role's plain colour with no hatching, glaze or outline, and y is the
        // baseline, not the middle of the letters.
        using var font = new SKFont(face, size) { Edging = SKFontEdging.Antialias };
        _fill.Color = _s[tone];
        _c.DrawText(text, x, y, SKTextAlign.Center, font, _fill);
    }

    private void Glow(SKPath path, SKColor col, float width, float sigma)
    {
        // The blur is detached from the paint before it is disposed at the end of the method, so
        // the outline that follows stays sharp.
        using var mf = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        _line.MaskFilter = mf;
        Stroke(path, col, width);
        _line.MaskFilter = null;
    }

    private void Hatch(SKPath path, Tone tone)
    {
        // darker roles get closer lines and a second, crossing set
        float spacing = tone switch
        {
            Tone.Dark => 1.7f,
            Tone.Main or Tone.Second => 2.6f,
            Tone.Accent => 3.4f,
            Tone.Sky or Tone.Water or Tone.Leaf => 3.0f,
            _ => 0f,
        };
        // Roles without a spacing, such as Metal, Light and Skin, are left unhatched. The check
        // also prevents an endless loop, as a step of 0 would never advance.
        if (spacing <= 0) return;
        bool cross = tone is Tone.Dark or Tone.Second;
        var b = path.Bounds;
        _c.Save();
        _c.ClipPath(path, antialias: true);
        _line.Color = (_s.Manner == Manner.Alchemy ? _s.Ink.WithAlpha(150) : _s.Ink.WithAlpha(tone == Tone.Accent ? (byte)90 : (byte)200));
        _line.StrokeWidth = 0.45f;
        // Width plus height is enough for slanted lines to cover the whole box from either side.
        // For a box 40 by 20 the start runs from -60 to 60, though only about -20 to 40 crosses
        // it; the clip drops the rest.
        float span = b.Width + b.Height;
        float angle = tone == Tone.Water ? 0f : 1f;
        for (float t = -span; t < span; t += spacing)
        {
            // Water gets level lines, all other roles lines rising at 45 degrees. Spacing is
            // measured along the horizontal for the slanted ones, so 2.6 leaves a gap of about
            // 1.84 between them.
            if (angle == 0) _c.DrawLine(b.Left, b.Top + t + span / 2, b.Right, b.Top + t + span / 2, _line);
            else _c.DrawLine(b.Left + t, b.Bottom, b.Left + t + b.Height, b.Top, _line);
        }
        if (cross)
            for (float t = -span; t < span; t += spacing * 1.3f)
                _c.DrawLine(b.Left + t, b.Top, b.Left + t + b.Height, b.Bottom, _line);
        _c.Restore();
    }

    private void Glass(SKPath path, SKColor col)
    {
        var b = path.Bounds;
        // The extra 1 keeps the radius above zero even for an empty box. For a box 40 by 20 the
        // radius is 31 and the centre lies 14 from the left and 6 from the top, so the pane is
        // brightest towards the upper left.
        float r = Math.Max(b.Width, b.Height) * 0.75f + 1;
        using var sh = SKShader.CreateRadialGradient(new SKPoint(b.MidX - b.Width * 0.15f, b.MidY - b.Height * 0.2f), r,
            new[] { Mix(col, SKColors.White, 0.45f), col, Mix(col, SKColors.Black, 0.45f) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
        FillShader(path, sh);
    }

    private void Wash(SKPath path, SKColor col)
    {
        // two uneven layers of pigment with soft, wandering edges
        uint seed = (uint)(path.Bounds.Left * 31 + path.Bounds.Top * 17);
        using var mf = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.3f);
        using var wobble = SKPathEffect.CreateDiscrete(6, 1.8f, seed);
        using var wobble2 = SKPathEffect.CreateDiscrete(9, 2.6f, seed + 7);
        _fill.MaskFilter = mf;
        _fill.PathEffect = wobble;
        _fill.Color = col.WithAlpha(170);
        _c.DrawPath(path, _fill);
        _c.Save();
        _c.Translate(0.9f, 1.2f);
        _fill.PathEffect = wobble2;
        _fill.Color = col.WithAlpha(85);
        _c.DrawPath(path, _fill);
        _c.Restore();
        // Both effects must come off before the method ends, when the using declarations dispose
        // them.
        _fill.MaskFilter = null;
        _fill.PathEffect = null;
        // pigment gathers at the edge of a drying wash
        using var mf2 = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.7f);
        _line.MaskFilter = mf2;
        // Reuses the first layer's wobble, so the darker rim follows that layer's edge instead of
        // the true path.
        _line.PathEffect = wobble;
        Stroke(path, Mix(col, SKColors.Black, 0.25f).WithAlpha(130), 1.1f);
        _line.PathEffect = null;
        _line.MaskFilter = null;
    }

    private SKShader GoldShader(SKRect b, float lighten)
    {
        // The five colours pair one to one with the five positions below, so add or remove them
        // together. The light and dark turns give the look of polished metal. The caller disposes
        // the shader.
        var cols = new[] { SKColor.Parse("#8A6A1E"), SKColor.Parse("#F7DD84"), SKColor.Parse("#C1962F"), SKColor.Parse("#FFF0B0"), SKColor.Parse("#9A7424") };
        if (lighten > 0) for (int i = 0; i < cols.Length; i++) cols[i] = Mix(cols[i], SKColors.White, lighten);
        return SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom), cols,
            new[] { 0f, 0.3f, 0.55f, 0.75f, 1f }, SKShaderTileMode.Clamp);
    }

    private void Gold(SKPath path, float lighten)
    {
        using var sh = GoldShader(path.Bounds, lighten);
        FillShader(path, sh);
    }

    private void Bronze(SKPath path, SKColor col)
    {
        var b = path.Bounds;
        using var sh = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
            new[] { Mix(col, SKColors.White, 0.45f), col, Mix(col, SKColors.Black, 0.45f) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
        FillShader(path, sh);
    }

    private void Banding(SKPath path, SKColor col)
    {
        var b = path.Bounds;
        _c.Save();
        _c.ClipPath(path, antialias: true);
        // The rings spread from a point on the bottom edge, 30 percent in from the left, so they
        // cross the shape as arcs instead of a centred target.
        float cx = b.Left + b.Width * 0.3f, cy = b.Bottom;
        // The box's diagonal reaches any corner from that centre. A box 30 by 40 gives 52, and the
        // loop then draws 24 rings, from 52 down to 1.4.
        float maxR = (float)Math.Sqrt(b.Width * b.Width + b.Height * b.Height) + 2;
        for (float r = maxR, i = 0; r > 1; r -= 2.2f, i++)
        {
            // Rings 0, 3, 6 and so on are dark and thick, with two thin light ones between them.
            // The counter is a float only because it shares its declaration with the radius, hence
            // the casts.
            _line.Color = ((int)i % 3 == 0 ? Mix(col, SKColors.Black, 0.35f) : Mix(col, SKColors.White, 0.18f)).WithAlpha(140);
            _line.StrokeWidth = (int)i % 3 == 0 ? 1.1f : 0.5f;
            _c.DrawCircle(cx, cy, r, _line);
        }
        _c.Restore();
    }

    /// <summary>
    /// Blends from a at t = 0 to b at t = 1, dropping fractions: red 100 mixed with white at 0.22
    /// gives 134. Keep t within 0 to 1, or a channel can leave the byte range. Alpha is blended as
    /// well, so mixing with opaque black or white makes a translucent colour more solid.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
}
