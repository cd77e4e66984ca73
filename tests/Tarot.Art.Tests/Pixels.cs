using Tarot.Art;

namespace Tarot.Art.Tests;

/// <summary>Measurements on painted pictures shared by the tests.</summary>
internal static class Pixels
{
    public static readonly DeckPainter Painter = new();

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, int), CardPicture> Painted = new();

    /// <summary>A picture painted once for all tests that only look at it.</summary>
    public static CardPicture Get(string prefix, int card) => Painted.GetOrAdd((prefix, card), k => Painter.Paint(k.Item1, k.Item2));

    /// <summary>
    /// The largest difference between a picture and its half turn after both are averaged over blocks of
    /// size x size pixels: edges that anti-alias a little differently average out, a shape drawn on one
    /// half only does not.
    /// </summary>
    public static double HalfTurnBlockDifference(CardPicture p, int size = 6)
    {
        int bw = p.Width / size, bh = p.Height / size;
        double worst = 0;
        for (int by = 0; by < bh; by++)
            for (int bx = 0; bx < bw; bx++)
                for (int k = 0; k < 3; k++)
                {
                    long a = 0, b = 0;
                    for (int y = by * size; y < by * size + size; y++)
                        for (int x = bx * size; x < bx * size + size; x++)
                        {
                            a += p.Rgba[(y * p.Width + x) * 4 + k];
                            b += p.Rgba[((p.Height - 1 - y) * p.Width + p.Width - 1 - x) * 4 + k];
                        }
                    worst = Math.Max(worst, Math.Abs(a - b) / (double)(size * size));
                }
        return worst;
    }

    /// <summary>Largest per-channel difference between a picture and itself turned by 180 degrees, and the mean.</summary>
    public static (int Max, double Mean) HalfTurnDifference(CardPicture p)
    {
        int n = p.Width * p.Height, max = 0;
        long sum = 0;
        for (int i = 0; i < n; i++)
        {
            int j = n - 1 - i;
            for (int k = 0; k < 4; k++)
            {
                int d = Math.Abs(p.Rgba[i * 4 + k] - p.Rgba[j * 4 + k]);
                sum += d;
                if (d > max) max = d;
            }
        }
        return (max, sum / (double)(n * 4));
    }

    /// <summary>Standard deviation of luminance inside a rectangle.</summary>
    public static double LumaSpread(CardPicture p, int x0, int y0, int x1, int y1)
    {
        double sum = 0, sq = 0;
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int o = (y * p.Width + x) * 4;
                double l = 0.299 * p.Rgba[o] + 0.587 * p.Rgba[o + 1] + 0.114 * p.Rgba[o + 2];
                sum += l;
                sq += l * l;
                count++;
            }
        double mean = sum / count;
        return Math.Sqrt(Math.Max(0, sq / count - mean * mean));
    }

    public static string Hash(CardPicture p) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(p.Rgba));

    /// <summary>A few cards of every kind: the Fool, trumps, a pip of each suit, an ace and court cards.</summary>
    public static readonly int[] SpotCards = { 0, 7, 16, 21, 22, 27, 36, 45, 50, 61, 64, 77 };
}
