/*
 * Decodes two images to the same four-byte pixel layout, walks them together and prints one
 * summary line. The result doubles as the exit code of the compare command: 0 for equal pictures,
 * 1 for a difference in size or in pixels.
 */
using StbImageSharp;

namespace Tarot.AppBench;

/// <summary>Two screenshots compared pixel for pixel: how many pixels differ, by how much, and where.</summary>
internal static class Compare
{
    public static int Run(string a, string b)
    {
        var x = Load(a);
        var y = Load(b);
        if (x.Width != y.Width || x.Height != y.Height)
        {
            Console.WriteLine($"sizes differ: {x.Width}x{x.Height} and {y.Width}x{y.Height}");
            return 1;
        }
        int n = x.Width * x.Height, differ = 0, over8 = 0, max = 0;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int i = 0; i < n; i++)
        {
            int d = 0;
            // A pixel's difference is its largest one among red, green and blue; alpha is left
            // out.
            for (int k = 0; k < 3; k++) d = Math.Max(d, Math.Abs(x.Data[i * 4 + k] - y.Data[i * 4 + k]));
            if (d == 0) continue;
            differ++;
            if (d > 8) over8++;
            max = Math.Max(max, d);
            // Turns the running index into a position: at width 1280, i = 2570 is column 10 of row
            // 2.
            int px = i % x.Width, py = i / x.Width;
            minX = Math.Min(minX, px); maxX = Math.Max(maxX, px);
            minY = Math.Min(minY, py); maxY = Math.Max(maxY, py);
        }
        string where = differ == 0 ? "" : $", within ({minX},{minY})-({maxX},{maxY})";
        Console.WriteLine($"{Path.GetFileName(b)}: {differ} of {n} pixels differ ({100.0 * differ / n:F3} %), {over8} by more than 8, at most {max}{where}");
        return differ == 0 ? 0 : 1;
    }

    private static ImageResult Load(string path)
    {
        using var s = File.OpenRead(path);
        return ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
    }
}
