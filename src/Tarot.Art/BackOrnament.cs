using SkiaSharp;
using static Tarot.Art.Shapes;

namespace Tarot.Art;

/// <summary>
/// The richer parts of the back: fans in the corners of the field, a frieze under the head, climbing sprays
/// along the sides, a bead border and a ring of small motifs round the medallion. Everything is in emblem
/// units with the medallion's centre at (100, 150); the upper half is drawn and the lower half is its half turn.
/// </summary>
public sealed partial class Frames
{
    // the field's corners in emblem units (the field is inset 44 px from the card's edges)
    private float FieldLeft => (44 - (_w / 2f - 100 * Scale)) / Scale;
    private float FieldRight => 200 - FieldLeft;
    private float FieldTop => (44 - (_h / 2f - 150 * Scale)) / Scale;

    /// <summary>Radius of the clear ground round the medallion, in emblem units.</summary>
    private const float MedallionClear = 92;

    private void BackOrnament()
    {
        float l = FieldLeft, r = FieldRight, t = FieldTop;
        BeadBorder(l, r, t);
        CornerFan(l + 4, t + 4, 0);
        CornerFan(r - 4, t + 4, 90);
        Frieze(l + 52, r - 52, t + 16);
        Spray(l + 14, false);
        Spray(r - 14, true);
    }

    /// <summary>Small beads along the inside of the field, from the head down to the middle.</summary>
    private void BeadBorder(float l, float r, float t)
    {
        var col = BeadColour;
        const float inset = 5, step = 9;
        for (float x = l + inset + step; x <= r - inset - step + 0.1f; x += step) Bead(x, t + inset, col);
        for (float y = t + inset + step; y < 150; y += step)
        {
            Bead(l + inset, y, col);
            Bead(r - inset, y, col);
        }
    }

    private SKColor BeadColour => _s.Manner switch
    {
        Manner.Engraving or Manner.Woodcut or Manner.Alchemy => _s.Ink,
        Manner.StainedGlass => _s.FrameAccent,
        Manner.Nouveau or Manner.Malachite => _s[Tone.Metal],
        Manner.Flat or Manner.Watercolor => _s.FrameAccent,
        Manner.Aurora => _s[Tone.Accent].WithAlpha(200),
        _ => _s[Tone.Metal],
    };

    private void Bead(float x, float y, SKColor col)
    {
        using var p = Circle(x, y, _s.Manner == Manner.Woodcut ? 1.9f : 1.3f);
        _ink.Fill(p, col);
    }

    /// <summary>A quarter rosette in a corner; startDeg turns it to face into the field.</summary>
    private void CornerFan(float x, float y, float startDeg)
    {
        L(Arc(x, y, 40, startDeg, 90), Tone.Metal, 1.2f);
        L(Arc(x, y, 46, startDeg, 90), Tone.Dark, 0.6f);
        for (int i = 0; i < 5; i++)
        {
            float deg = startDeg + 9 + i * 18;
            S(Leaf(x, y, 36, deg, 0.3f), i % 2 == 0 ? Tone.Main : Tone.Second);
        }
        for (int i = 0; i < 4; i++)
        {
            float deg = startDeg + 18 + i * 18;
            float a = deg * MathF.PI / 180;
            Motif(i, x + MathF.Cos(a) * 52, y + MathF.Sin(a) * 52, 6, deg);
        }
        S(Pie(x, y, 13, startDeg, 90), Tone.Accent);
        S(Pie(x, y, 6, startDeg, 90), Tone.Metal);
    }

    /// <summary>A row of motifs under the head of the field, the middle one largest.</summary>
    private void Frieze(float x0, float x1, float y)
    {
        int n = 7;
        L(Open(x0 - 4, y + 8, x1 + 4, y + 8), Tone.Dark, 0.6f);
        for (int i = 0; i < n; i++)
        {
            float x = x0 + (x1 - x0) * i / (n - 1);
            float size = i == n / 2 ? 11 : (i % 2 == 0 ? 7 : 5);
            Motif(i, x, y + 6, size, -90);
        }
    }

    /// <summary>A climbing stem with paired leaves along one side, ending in a bud level with the medallion.</summary>
    private void Spray(float x, bool right)
    {
        float s = right ? -1 : 1;
        float y0 = 18, y1 = 104;
        using (var pb = new SKPathBuilder())
        {
            pb.MoveTo(x, y0);
            for (int k = 1; k <= 8; k++)
            {
                float y = y0 + (y1 - y0) * k / 8f;
                float yc = y - (y1 - y0) / 16f;
                pb.QuadTo(x + s * (k % 2 == 0 ? 5 : -5) * 0.8f, yc, x, y);
            }
            using var stem = pb.Detach();
            _ink.Line(stem, Tone.Leaf, _s.Manner == Manner.Woodcut ? 2.4f : 1.4f);
        }
        for (int k = 0; k < 4; k++)
        {
            float y = y0 + 12 + k * 22;
            S(Leaf(x, y, 11, right ? 180 + 35 : -35, 0.4f), Tone.Leaf);
            S(Leaf(x, y + 8, 11, right ? 180 - 35 : 35, 0.4f), Tone.Leaf);
        }
        Motif(1, x, y1 + 4, 9, 90);
    }

    /// <summary>A ring of motifs and two lines round the medallion, in step with its half turn.</summary>
    private void MedallionRing()
    {
        const float cx = 100, cy = 150;
        L(Ring(cx, cy, MedallionClear - 3, 0.1f), Tone.Metal, 1.2f);
        L(Ring(cx, cy, MedallionClear - 17, 0.1f), Tone.Dark, 0.6f);
        const int n = 24;
        for (int i = 0; i < n; i++)
        {
            // offset by half a step, so no motif sits on the line where the two halves meet
            float deg = (i + 0.5f) * 360f / n;
            float a = deg * MathF.PI / 180;
            Motif(i, cx + MathF.Cos(a) * (MedallionClear - 10), cy + MathF.Sin(a) * (MedallionClear - 10), 5.5f, deg);
        }
    }

    /// <summary>The deck's small repeated ornament, pointing along deg; i varies its colour.</summary>
    private void Motif(int i, float x, float y, float size, float deg)
    {
        float a = deg * MathF.PI / 180;
        float ux = MathF.Cos(a), uy = MathF.Sin(a);
        SKPath Diamond(float len, float wid) => Poly(
            x - ux * len / 2, y - uy * len / 2, x - uy * wid / 2, y + ux * wid / 2,
            x + ux * len / 2, y + uy * len / 2, x + uy * wid / 2, y - ux * wid / 2);
        SKPath Petal(float len) => Leaf(x - ux * len / 2, y - uy * len / 2, len, deg, 0.42f);
        switch (_s.Manner)
        {
            case Manner.Engraving:
                S(Petal(size * 1.6f), i % 2 == 0 ? Tone.Accent : Tone.Main);
                break;
            case Manner.Nouveau:
                S(Petal(size * 1.6f), i % 2 == 0 ? Tone.Leaf : Tone.Second);
                break;
            case Manner.Celestial:
            case Manner.Gilded:
                S(Star(x, y, size * 0.8f, size * 0.25f, 4, deg), i % 2 == 0 ? Tone.Metal : Tone.Light);
                break;
            case Manner.Aurora:
                S(Star(x, y, size * 0.8f, size * 0.22f, 4, deg), i % 2 == 0 ? Tone.Light : Tone.Accent);
                break;
            case Manner.Flat:
                S(Circle(x, y, size * 0.45f), (i % 3) switch { 0 => Tone.Accent, 1 => Tone.Second, _ => Tone.Leaf });
                break;
            case Manner.Watercolor:
                S(Circle(x, y, size * 0.5f), i % 2 == 0 ? Tone.Main : Tone.Second);
                break;
            case Manner.StainedGlass:
                S(Diamond(size * 1.6f, size), (i % 4) switch { 0 => Tone.Second, 1 => Tone.Accent, 2 => Tone.Main, _ => Tone.Leaf });
                break;
            case Manner.Woodcut:
                S(Petal(size * 1.6f), i % 2 == 0 ? Tone.Main : Tone.Leaf);
                if (size > 6) S(Circle(x, y, size * 0.22f), Tone.Accent);
                break;
            case Manner.Malachite:
                S(Diamond(size * 1.6f, size * 0.9f), Tone.Metal);
                if (size > 6) S(Circle(x, y, size * 0.2f), Tone.Leaf);
                break;
            case Manner.Alchemy:
                // small planet signs in turn: a sun's ring and dot, a moon's crescent
                if (i % 2 == 0)
                {
                    L(Ring(x, y, size * 0.5f, 0.1f), Tone.Dark, 0.7f);
                    S(Circle(x, y, size * 0.12f), Tone.Dark);
                }
                else S(Crescent(x, y, size * 0.5f, size * 0.2f), Tone.Dark);
                break;
        }
    }

    private static SKPath Arc(float cx, float cy, float r, float startDeg, float sweepDeg)
    {
        var p = new SKPath();
        p.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), startDeg, sweepDeg);
        return p;
    }

    private static SKPath Pie(float cx, float cy, float r, float startDeg, float sweepDeg)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy);
        p.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), startDeg, sweepDeg, false);
        p.Close();
        return p;
    }
}
