/*
 * Builds a deck's background image once and keeps it for later calls. For looks up a lazily made
 * image by prefix and size; Make fills a byte buffer through Pixel, which picks a recipe by the
 * style's manner, and Decorate then draws marks over the result. The half-turn symmetry rests on
 * each recipe giving the same value at (x, y) and (w - x, h - y), and on each mark being drawn
 * with a twin. The randomness comes from Rng and Noise, both seeded from the style, so a rebuild
 * gives the same picture.
 */
using System.Collections.Concurrent;
using SkiaSharp;

namespace Tarot.Art;

/// <summary>
/// The paper, stone, glass or sky each deck is painted on, computed pixel by pixel once per deck and shared by
/// all its pictures. Every ground is symmetric under a half turn, so the back can stand on it as it is.
/// </summary>
public static class Backgrounds
{
    /// <summary>
    /// Holds one shared image per prefix and size; a caller that disposed its image would spoil it
    /// for later callers with the same key.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<SKImage>> Cache = new();

    /// <summary>
    /// GetOrAdd may run its factory on several threads at once, but only one Lazy is stored and its
    /// Value runs Make a single time. An exception from Make is kept by the Lazy and thrown again
    /// on later calls. Styles with the same prefix and size share an image, whatever their other
    /// settings.
    /// </summary>
    public static SKImage For(DeckStyle style, int w, int h) =>
        Cache.GetOrAdd($"{style.Prefix}:{w}x{h}", _ => new Lazy<SKImage>(() => Make(style, w, h))).Value;

    private static SKImage Make(DeckStyle s, int w, int h)
    {
        var px = new byte[w * h * 4];
        var noise = new Noise(s.Seed);
        // Rows can run in parallel because each writes only its own bytes of px, and Noise holds
        // nothing but a readonly seed.
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                // Sampling at pixel centres makes the half turn land exactly on pixels: with w =
                // 4, pixel 0 sits at 0.5 and its image, 4 - 0.5 = 3.5, is the centre of pixel 3.
                var c = Pixel(s, noise, x + 0.5f, y + 0.5f, w, h);
                int o = (y * w + x) * 4;
                px[o] = c.Red;
                px[o + 1] = c.Green;
                px[o + 2] = c.Blue;
                px[o + 3] = 255;
            }
        });
        // Alpha is 255 throughout, so premultiplied and plain colour bytes are equal and px needs
        // no conversion.
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var data = SKData.CreateCopy(px);
        var raster = SKImage.FromPixels(info, data, w * 4) ?? throw new InvalidOperationException("background image could not be made");
        // decorate with crisp marks (stars, dust) drawn symmetric in pairs
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.DrawImage(raster, 0, 0);
        raster.Dispose();
        Decorate(s, canvas, w, h);
        // The snapshot stays valid after the surface is disposed on return.
        return surface.Snapshot();
    }

    /// <summary>Noise that is the same at a point and at its half-turn image.</summary>
    private static float Sym(Noise n, float x, float y, int w, int h, float scale, int oct) =>
        0.5f * (n.Fbm(x * scale, y * scale, oct) + n.Fbm((w - x) * scale, (h - y) * scale, oct));

    private static SKColor Pixel(DeckStyle s, Noise n, float x, float y, int w, int h)
    {
        // u and v run from -1 to 1 across the image. Only their squares go into edge, so it is
        // unchanged by a half turn: 0.6 at the middle of a side, and 1.2 capped to 1 in a corner.
        float u = (x - w / 2f) / (w / 2f), v = (y - h / 2f) / (h / 2f);
        float edge = MathF.Min(1, u * u * 0.6f + v * v * 0.6f); // 0 centre .. ~1 corners
        SKColor p = s.Paper;
        switch (s.Manner)
        {
            case Manner.Engraving:
            case Manner.Woodcut:
            {
                float grain = Sym(n, x, y, w, h, 0.35f, 2) - 0.5f;
                float cloud = Sym(n, x, y, w, h, 0.012f, 3) - 0.5f;
                // With noise in 0..1, grain moves a channel by at most 7 and cloud by at most 11,
                // while edge darkens the corners by up to 18.
                return Shade(p, grain * 14 + cloud * 22 - edge * 18);
            }
            case Manner.Nouveau:
            {
                float cloud = Sym(n, x, y, w, h, 0.01f, 3) - 0.5f;
                var c = Ink.Mix(p, s.FrameAccent, edge * 0.35f);
                return Shade(c, cloud * 12);
            }
            case Manner.Flat:
                return Shade(p, (Sym(n, x, y, w, h, 0.5f, 1) - 0.5f) * 3);
            case Manner.Celestial:
            {
                var centre = SKColor.Parse("#22397A");
                var c = Ink.Mix(centre, SKColor.Parse("#060B22"), MathF.Min(1, edge * 1.3f));
                float neb = Sym(n, x, y, w, h, 0.008f, 4);
                // Only noise above 0.55 shows, which leaves separate patches of cloud instead of
                // an even tint; the weight tops out at 0.45 * 1.6 = 0.72.
                c = Ink.Mix(c, SKColor.Parse("#4A3A8C"), MathF.Max(0, neb - 0.55f) * 1.6f);
                return c;
            }
            case Manner.StainedGlass:
                return Glass(s, x, y, w, h);
            case Manner.Watercolor:
            {
                float grain = Sym(n, x, y, w, h, 0.6f, 2) - 0.5f;
                float tooth = Sym(n, x, y, w, h, 0.12f, 2) - 0.5f;
                float bloom = Sym(n, x, y, w, h, 0.006f, 3);
                var c = Ink.Mix(p, s.Tones[(int)Tone.Sky], MathF.Max(0, bloom - 0.5f) * 0.9f);
                return Shade(c, grain * 10 + tooth * 10);
            }
            case Manner.Gilded:
            {
                float cloud = Sym(n, x, y, w, h, 0.01f, 3) - 0.5f;
                return Shade(SKColor.Parse("#15110C"), cloud * 18 - edge * 10);
            }
            case Manner.Aurora:
            {
                var c = Ink.Mix(SKColor.Parse("#0A2A38"), SKColor.Parse("#1E1035"), Sym(n, x, y, w, h, 0.006f, 2));
                c = Ink.Mix(c, SKColor.Parse("#03080C"), edge * 0.5f);
                // two ribbons of light, one in the upper sky and its half-turn twin in the lower
                float a = Ribbon(n, x, y, w, h) + Ribbon(n, w - x, h - y, w, h);
                var green = SKColor.Parse("#3FE29C");
                // The two ribbons can overlap, so their sum is capped before it scales the green.
                c = Add(c, green, MathF.Min(1, a) * 0.8f);
                float violet = MathF.Max(0, Sym(n, x, y, w, h, 0.01f, 3) - 0.55f) * 1.5f;
                return Add(c, SKColor.Parse("#8A4FD0"), violet * 0.5f);
            }
            case Manner.Alchemy:
            {
                float grain = Sym(n, x, y, w, h, 0.3f, 2) - 0.5f;
                float stain = Sym(n, x, y, w, h, 0.009f, 4);
                // Stain and edge together weigh at most 0.55 * 0.9 + 0.45 = 0.945, so some of the
                // paper colour always remains.
                var c = Ink.Mix(p, SKColor.Parse("#B08850"), MathF.Max(0, stain - 0.45f) * 0.9f + edge * 0.45f);
                return Shade(c, grain * 10);
            }
            case Manner.Malachite:
                return Malachite(s, n, x, y, w, h);
        }
        // Reached by a manner without a case above: plain paper.
        return p;
    }

    /// <summary>
    /// Not symmetric by itself; the caller adds the value at the half-turn point. The ribbon hangs
    /// near a fifth of the height, and its centre line is bent by a sine and by noise that depends
    /// on x alone.
    /// </summary>
    private static float Ribbon(Noise n, float x, float y, int w, int h)
    {
        float centre = h * 0.2f + MathF.Sin(x / w * 5.2f + 0.6f) * h * 0.05f + (n.Fbm(x * 0.01f, 3.3f, 2) - 0.5f) * h * 0.08f;
        // d is the distance from the centre line in units of 0.045 h, positive below it. One unit
        // below, the light has dropped to exp(-1.5), about 0.22; one unit above, exp(-0.35) still
        // leaves 0.70 before the ray factor of 0.55 to 1. That factor varies only with x, so the
        // rays stand upright.
        float d = (y - centre) / (h * 0.045f);
        // a curtain: bright lower edge, rays fading upward
        float curtain = d > 0 ? MathF.Exp(-d * d * 1.5f) : MathF.Exp(d * 0.35f) * (0.55f + 0.45f * n.Fbm(x * 0.12f, 7.7f, 2));
        return curtain * 0.9f;
    }

    private static SKColor Glass(DeckStyle s, float x, float y, int w, int h)
    {
        // cells around seed points placed in half-turn pairs
        var seeds = GlassSeeds(s, w, h);
        float best = float.MaxValue, second = float.MaxValue;
        int bi = 0;
        for (int i = 0; i < seeds.Length; i++)
        {
            float dx = x - seeds[i].X, dy = y - seeds[i].Y;
            float d = dx * dx + dy * dy;
            // The old nearest seed becomes the second nearest, so both stay right in a single
            // pass. Squared distances are enough for comparing; roots are taken once after the
            // loop.
            if (d < best) { second = best; best = d; bi = i; }
            else if (d < second) second = d;
        }
        // The gap is zero where two seeds are equally near and grows towards either seed, so a
        // small gap marks the border between panes and needs no outlines. A gap of 13 gives a fall
        // of 0.5.
        float gap = MathF.Sqrt(second) - MathF.Sqrt(best);
        if (gap < 3.2f) return SKColor.Parse("#15120F");
        var jewels = new[] { s[Tone.Main], s[Tone.Second], s[Tone.Leaf], s[Tone.Dark], s[Tone.Accent], s[Tone.Sky] };
        var col = jewels[seeds[bi].Colour % jewels.Length];
        // light falls off from the middle of each pane towards its leading
        float fall = MathF.Min(1, gap / 26f);
        col = Ink.Mix(Ink.Mix(col, SKColors.Black, 0.55f), Ink.Mix(col, SKColors.White, 0.15f), fall);
        return col;
    }

    /// <summary>
    /// Glass asks for the seeds at each pixel, so they are worked out once per prefix and size. If
    /// two threads race to build them, both get the same list because the generator starts from the
    /// same seed.
    /// </summary>
    private static readonly ConcurrentDictionary<string, (float X, float Y, int Colour)[]> SeedCache = new();

    private static (float X, float Y, int Colour)[] GlassSeeds(DeckStyle s, int w, int h) =>
        SeedCache.GetOrAdd($"{s.Prefix}:{w}x{h}", _ =>
        {
            var rng = new Rng(s.Seed * 7919);
            var list = new List<(float, float, int)>();
            int cols = 6, rows = 10;
            // Only the upper five rows are drawn at random; each seed adds its half-turn twin with
            // the same colour, which makes 60 seeds in all.
            for (int r = 0; r < rows / 2; r++)
                for (int c = 0; c < cols; c++)
                {
                    // The jitter keeps a seed within 0.2 to 0.8 of its cell, so neighbours cannot
                    // coincide. With w = 600, column 0 gives x from 20 to 80.
                    float x = (c + 0.2f + rng.NextFloat() * 0.6f) * w / cols;
                    float y = (r + 0.2f + rng.NextFloat() * 0.6f) * h / rows;
                    int colour = rng.Next(6);
                    list.Add((x, y, colour));
                    list.Add((w - x, h - y, colour));
                }
            return list.ToArray();
        });

    private static SKColor Malachite(DeckStyle s, Noise n, float x, float y, int w, int h)
    {
        // concentric bands round a few eyes, warped by noise; eyes come in half-turn pairs
        (float X, float Y)[] eyes = { (0.22f, 0.18f), (0.85f, 0.42f), (0.35f, 0.62f) };
        float field = 0;
        foreach (var (ex, ey) in eyes)
        {
            field += Eye(x, y, ex * w, ey * h);
            field += Eye(x, y, w - ex * w, h - ey * h);
        }
        float warp = Sym(n, x, y, w, h, 0.012f, 3);
        float t = field * 0.9f + warp * 2.4f;
        // The whole part of t counts the bands and the fraction places the point within one: t =
        // 3.7 gives 0.7.
        float band = t - MathF.Floor(t);
        float fine = MathF.Sin(t * MathF.PI * 14) * 0.5f + 0.5f;
        var dark = SKColor.Parse("#06301F");
        var mid = SKColor.Parse("#157A4C");
        var light = SKColor.Parse("#4FC08A");
        // Runs dark, mid, light and back to dark, so the colour meets itself where the fraction
        // wraps from 1 to 0. At 0.7 it is (0.7 - 0.45) / 0.35, about 0.71 of the way from mid to
        // light.
        SKColor c = band < 0.45f ? Ink.Mix(dark, mid, band / 0.45f) : band < 0.8f ? Ink.Mix(mid, light, (band - 0.45f) / 0.35f) : Ink.Mix(light, dark, (band - 0.8f) / 0.2f);
        return Shade(c, (fine - 0.5f) * 14);
    }

    private static float Eye(float x, float y, float ex, float ey)
    {
        float dx = x - ex, dy = (y - ey) * 0.8f;
        // The logarithm climbs ever more slowly, so rings widen away from the eye; it is 0 at the
        // centre and ln 2, about 0.69, at 12 pixels. Shrinking dy by 0.8 makes the rings taller
        // than wide.
        return MathF.Log(1 + MathF.Sqrt(dx * dx + dy * dy) / 12f);
    }

    /// <summary>
    /// Manners without a case get no marks. The order of the rng calls is part of the picture:
    /// adding or moving one shifts all the marks that follow.
    /// </summary>
    private static void Decorate(DeckStyle s, SKCanvas c, int w, int h)
    {
        var rng = new Rng(s.Seed * 104729);
        using var paint = new SKPaint { IsAntialias = true };
        switch (s.Manner)
        {
            case Manner.Celestial:
                for (int i = 0; i < 140; i++)
                {
                    float x = rng.NextFloat() * w, y = rng.NextFloat() * h;
                    // Multiplying two random numbers favours small results, so most stars stay
                    // near 0.5 and few come close to 2.3.
                    float r = 0.5f + rng.NextFloat() * rng.NextFloat() * 1.8f;
                    byte a = (byte)(120 + rng.Next(135));
                    paint.Color = (i % 5 == 0 ? s[Tone.Metal] : SKColor.Parse("#E6ECFF")).WithAlpha(a);
                    c.DrawCircle(x, y, r, paint);
                    c.DrawCircle(w - x, h - y, r, paint);
                }
                break;
            case Manner.Gilded:
                for (int i = 0; i < 90; i++)
                {
                    float x = rng.NextFloat() * w, y = rng.NextFloat() * h;
                    paint.Color = s[Tone.Metal].WithAlpha((byte)(40 + rng.Next(90)));
                    float r = 0.4f + rng.NextFloat() * 0.9f;
                    c.DrawCircle(x, y, r, paint);
                    c.DrawCircle(w - x, h - y, r, paint);
                }
                break;
            case Manner.Aurora:
                for (int i = 0; i < 80; i++)
                {
                    float x = rng.NextFloat() * w, y = rng.NextFloat() * h;
                    paint.Color = SKColor.Parse("#E8F0FF").WithAlpha((byte)(80 + rng.Next(150)));
                    float r = 0.4f + rng.NextFloat() * 1.1f;
                    c.DrawCircle(x, y, r, paint);
                    c.DrawCircle(w - x, h - y, r, paint);
                }
                break;
            case Manner.Woodcut:
            case Manner.Engraving:
                // fibres in the paper
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = 0.6f;
                for (int i = 0; i < 60; i++)
                {
                    float x = rng.NextFloat() * w, y = rng.NextFloat() * h;
                    float dx = (rng.NextFloat() - 0.5f) * 14, dy = (rng.NextFloat() - 0.5f) * 14;
                    paint.Color = s.Ink.WithAlpha(24);
                    c.DrawLine(x, y, x + dx, y + dy, paint);
                    // The twin's offsets are negated as well as its start, since a half turn
                    // reverses direction.
                    c.DrawLine(w - x, h - y, w - x - dx, h - y - dy, paint);
                }
                break;
        }
    }

    private static SKColor Shade(SKColor c, float d) =>
        new(Clamp(c.Red + d), Clamp(c.Green + d), Clamp(c.Blue + d), c.Alpha);

    private static SKColor Add(SKColor c, SKColor add, float k) =>
        new(Clamp(c.Red + add.Red * k), Clamp(c.Green + add.Green * k), Clamp(c.Blue + add.Blue * k), c.Alpha);

    /// <summary>
    /// Clamping comes before the cast because a bare cast to byte would wrap, turning 260 into 4.
    /// </summary>
    private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}

/// <summary>A small seeded generator, so the same deck always gets the same scatter.</summary>
public sealed class Rng
{
    private ulong _s;

    /// <summary>
    /// The added constant keeps the state from starting at zero when the seed is 0.
    /// </summary>
    public Rng(uint seed) => _s = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    /// <summary>
    /// A splitmix64 step: the state advances by a fixed odd number and the shifts and
    /// multiplications scramble a copy of it. It changes _s without locking, so an instance belongs
    /// to one thread.
    /// </summary>
    public ulong NextU()
    {
        _s += 0x9E3779B97F4A7C15UL;
        ulong z = _s;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// Keeps the top 24 bits, which a float holds exactly, so the result is at least 0 and always
    /// below 1.
    /// </summary>
    public float NextFloat() => (NextU() >> 40) / (float)(1UL << 24);

    /// <summary>
    /// Gives 0 to n - 1; n must be positive.
    /// </summary>
    public int Next(int n) => (int)(NextU() % (ulong)n);
}

/// <summary>Value noise with smooth interpolation and octaves, in 0..1.</summary>
public sealed class Noise
{
    private readonly uint _seed;

    public Noise(uint seed) => _seed = seed * 2654435761u + 12345;

    private float Hash(int x, int y)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + _seed;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Dividing by the largest 24-bit value makes both 0 and 1 possible.
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    public float Value(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        // Smoothing flattens the slope to zero at lattice lines, so no creases show between cells.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// Each octave has half the weight of the one before, and dividing by the total keeps the
    /// result in 0..1: three octaves sum to 0.875. At least one octave is needed, as none would
    /// give 0 / 0.
    /// </summary>
    public float Fbm(float x, float y, int octaves)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(x, y) * amp;
            norm += amp;
            // A factor slightly off 2 and an offset keep the lattices of successive octaves from
            // lining up.
            x = x * 2.03f + 17.1f;
            y = y * 2.03f + 9.7f;
            amp *= 0.5f;
        }
        return sum / norm;
    }
}
