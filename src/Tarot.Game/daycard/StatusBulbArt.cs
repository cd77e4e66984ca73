using Tarot.Engine.Resources;

namespace Tarot.Game.Daycard;

/// <summary>
/// The service bulb of the day card screen, painted in code: "status_on" a lit green-gold lamp with a halo,
/// "status_off" a dim glass bead.
/// </summary>
public static class StatusBulbArt
{
    public const int Size = 64;

    /// <summary>Registers the two bulbs unless the registry already knows them.</summary>
    public static void Register(SpriteRegistry sprites)
    {
        if (!sprites.Contains(DCUIController.BulbOn)) sprites.Register(DCUIController.BulbOn, Paint(lit: true));
        if (!sprites.Contains(DCUIController.BulbOff)) sprites.Register(DCUIController.BulbOff, Paint(lit: false));
    }

    public static PixelImage Paint(bool lit)
    {
        var px = new byte[Size * Size * 4];
        // core and rim colours; the lit bulb also throws a soft halo beyond its glass
        (float r, float g, float b) core = lit ? (0.80f, 1.00f, 0.62f) : (0.42f, 0.38f, 0.46f);
        (float r, float g, float b) rim = lit ? (0.22f, 0.62f, 0.24f) : (0.16f, 0.13f, 0.19f);
        const float glass = 0.56f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / (Size / 2f) - 1f, dy = (y + 0.5f) / (Size / 2f) - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float r, g, b, a;
                if (d <= glass)
                {
                    float t = d / glass;
                    r = core.r + (rim.r - core.r) * t;
                    g = core.g + (rim.g - core.g) * t;
                    b = core.b + (rim.b - core.b) * t;
                    // a highlight up and to the left
                    float hx = dx + 0.2f, hy = dy + 0.2f;
                    float spot = MathF.Max(0, 1 - MathF.Sqrt(hx * hx + hy * hy) / 0.22f);
                    r += (1 - r) * spot * 0.8f;
                    g += (1 - g) * spot * 0.8f;
                    b += (1 - b) * spot * 0.8f;
                    a = Math.Clamp((glass - d) * Size / 2f, 0, 1); // an antialiased edge
                    if (d > glass - 0.06f) { r = r * 0.6f + 0.85f * 0.4f; g = g * 0.6f + 0.7f * 0.4f; b = b * 0.6f + 0.4f * 0.4f; } // gold rim
                }
                else if (lit && d < 1f)
                {
                    float t = (d - glass) / (1f - glass);
                    r = 0.7f; g = 1f; b = 0.55f;
                    a = (1 - t) * (1 - t) * 0.45f;
                }
                else { r = g = b = 0; a = 0; }
                int i = (y * Size + x) * 4;
                px[i] = (byte)(Math.Clamp(r, 0, 1) * 255);
                px[i + 1] = (byte)(Math.Clamp(g, 0, 1) * 255);
                px[i + 2] = (byte)(Math.Clamp(b, 0, 1) * 255);
                px[i + 3] = (byte)(Math.Clamp(a, 0, 1) * 255);
            }
        return new PixelImage(Size, Size, px);
    }
}
