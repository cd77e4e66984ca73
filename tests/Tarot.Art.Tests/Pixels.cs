using Tarot.Art;

namespace Tarot.Art.Tests;

/// <summary>Measurements on painted pictures shared by the tests.</summary>
internal static class Pixels
{
    public static readonly DeckPainter Painter = new();

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, int), CardPicture> Painted = new();

    /// <summary>A picture painted once for all tests that only look at it.</summary>
    public static CardPicture Get(string prefix, int card) => Painted.GetOrAdd((prefix, card), k => Painter.Paint(k.Item1, k.Item2));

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
