using System.Globalization;

namespace Tarot.Engine.Platform;

/// <summary>
/// Where the window was between runs: its position and size while windowed, and whether it was full screen. Kept
/// as a small "key value" text file in the data folder; a missing or broken file reads as nothing remembered.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.txt";

    /// <summary>The smallest window the application lays out for.</summary>
    public const int MinWidth = 960, MinHeight = 540;

    /// <summary>
    /// The size of a first window on a screen: four fifths of it at 16:9 (as large as fits), never below the
    /// minimum nor above the screen.
    /// </summary>
    public static (int Width, int Height) FitScreen(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (1280, 720);
        double w = screenWidth * 0.8, h = screenHeight * 0.8;
        if (w / h > 16.0 / 9.0) w = h * 16.0 / 9.0;
        else h = w * 9.0 / 16.0;
        int iw = Math.Min(screenWidth, Math.Max(MinWidth, (int)w));
        int ih = Math.Min(screenHeight, Math.Max(MinHeight, (int)h));
        return (iw, ih);
    }

    /// <summary>
    /// The placement moved and shrunk so that the window lies on a screen at (sx, sy) of that size (a remembered
    /// place on a screen that has since become smaller, or was unplugged, still opens in view).
    /// </summary>
    public WindowPlacement OnScreen(int sx, int sy, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return this;
        int w = Math.Clamp(Width, Math.Min(MinWidth, screenWidth), screenWidth);
        int h = Math.Clamp(Height, Math.Min(MinHeight, screenHeight), screenHeight);
        int x = Math.Clamp(X, sx, sx + Math.Max(0, screenWidth - w));
        int y = Math.Clamp(Y, sy, sy + Math.Max(0, screenHeight - h));
        return this with { X = x, Y = y, Width = w, Height = h };
    }

    public static WindowPlacement? Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return Parse(text);
    }

    public static WindowPlacement? Parse(string text)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n'))
        {
            var parts = line.Trim().Split(' ', 2);
            if (parts.Length == 2) values[parts[0]] = parts[1].Trim();
        }
        int Int(string key) =>
            values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : int.MinValue;
        int x = Int("x"), y = Int("y"), w = Int("width"), h = Int("height");
        if (x == int.MinValue || y == int.MinValue || w <= 0 || h <= 0) return null;
        if (w > 100_000 || h > 100_000 || Math.Abs((long)x) > 100_000 || Math.Abs((long)y) > 100_000) return null;
        bool full = values.TryGetValue("fullscreen", out var f) && f == "1";
        return new WindowPlacement(x, y, w, h, full);
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"x {X}\ny {Y}\nwidth {Width}\nheight {Height}\nfullscreen {(FullScreen ? 1 : 0)}\n");

    /// <summary>Writes the file whole through a temporary file, so a crash never leaves half of it.</summary>
    public void Save(string path)
    {
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, ToString());
        File.Move(tmp, path, overwrite: true);
    }
}
