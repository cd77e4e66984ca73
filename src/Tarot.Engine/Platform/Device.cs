using System.Security.Cryptography;

namespace Tarot.Engine.Platform;

/// <summary>
/// The window and the size the 3D scene is drawn at. The window belongs to the user: its size changes when they
/// drag its edge or turn full screen on or off, and the UI lays out at it. The 3D render size always has the
/// window's aspect; it is the window's size unless a smaller width was asked for (a slow machine), and it follows
/// the window at every resize at once, keeping the same share of the window's width.
/// </summary>
public interface IDisplay
{
    /// <summary>The screen (monitor) the window is on.</summary>
    int NativeWidth { get; }
    int NativeHeight { get; }

    /// <summary>The window's drawable size in pixels.</summary>
    int WindowWidth { get; }
    int WindowHeight { get; }

    /// <summary>The 3D render size.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>The window covers its screen.</summary>
    bool FullScreen { get; }

    /// <summary>Asks for a 3D render width (at most the window's width; the height follows the window's aspect).</summary>
    void SetRenderWidth(int width);

    /// <summary>Turns full screen on or off: the user's choice (F11, Alt+Enter), never the application's.</summary>
    void SetFullScreen(bool on);
}

/// <summary>Render sizes as a share of the window's width, shared by every display.</summary>
public static class RenderSize
{
    public const int Smallest = 16;

    /// <summary>The share of the window's width that a render width asks for, in (0, 1].</summary>
    public static double ShareOf(int width, int windowWidth) =>
        windowWidth <= 0 ? 1 : Math.Clamp((double)Math.Max(Smallest, width) / windowWidth, 1e-3, 1);

    /// <summary>A window side scaled by a share (the whole side when the share is 1).</summary>
    public static int Scale(int side, double share) =>
        share >= 1 ? side : Math.Max(Smallest, (int)Math.Round(side * share));
}

/// <summary>
/// A display without a screen: sizes are only numbers. <see cref="Resize"/> is the user dragging the window's edge;
/// the counters show what the application asked of it.
/// </summary>
public sealed class VirtualDisplay(int width, int height) : IDisplay
{
    private double _share = 1;
    private int _windowedWidth = width, _windowedHeight = height;

    public int NativeWidth { get; set; } = width;
    public int NativeHeight { get; set; } = height;
    public int WindowWidth { get; private set; } = width;
    public int WindowHeight { get; private set; } = height;
    public int Width => RenderSize.Scale(WindowWidth, _share);
    public int Height => RenderSize.Scale(WindowHeight, _share);
    public bool FullScreen { get; private set; }

    /// <summary>How many times a render width was asked for.</summary>
    public int RenderSetCount { get; private set; }

    /// <summary>How many times full screen was switched.</summary>
    public int FullScreenSetCount { get; private set; }

    public void SetRenderWidth(int width)
    {
        _share = RenderSize.ShareOf(width, WindowWidth);
        RenderSetCount++;
    }

    public void SetFullScreen(bool on)
    {
        FullScreenSetCount++;
        if (on == FullScreen) return;
        FullScreen = on;
        if (on)
        {
            (_windowedWidth, _windowedHeight) = (WindowWidth, WindowHeight);
            (WindowWidth, WindowHeight) = (NativeWidth, NativeHeight);
        }
        else (WindowWidth, WindowHeight) = (_windowedWidth, _windowedHeight);
    }

    /// <summary>The window is resized (by the user or the window manager).</summary>
    public void Resize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
    }
}

public interface IClock
{
    /// <summary>Local date and time.</summary>
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

public sealed class FixedClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>Uniform random integers and floats.</summary>
public interface IRandom
{
    /// <summary>An integer in [min, maxExclusive).</summary>
    int Range(int min, int maxExclusive);

    /// <summary>A float in [min, max].</summary>
    float Range(float min, float max);

    /// <summary>A float in [0, 1].</summary>
    float Value { get; }

    void Fill(Span<byte> bytes);
}

/// <summary>The operating system's cryptographic generator: no deck order can be predicted or repeated.</summary>
public sealed class CryptoRandom : IRandom
{
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : RandomNumberGenerator.GetInt32(min, maxExclusive);

    public float Range(float min, float max) => min + (max - min) * Value;

    public float Value
    {
        get
        {
            Span<byte> b = stackalloc byte[4];
            RandomNumberGenerator.Fill(b);
            uint u = BitConverter.ToUInt32(b) >> 8; // 24 bits
            return u / (float)((1 << 24) - 1);
        }
    }

    public void Fill(Span<byte> bytes) => RandomNumberGenerator.Fill(bytes);
}

/// <summary>A seeded source for tests: the same seed gives the same sequence.</summary>
public sealed class SeededRandom(int seed) : IRandom
{
    private readonly Random _r = new(seed);

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _r.Next(min, maxExclusive);
    public float Range(float min, float max) => min + (max - min) * Value;
    public float Value => (float)_r.NextDouble();
    public void Fill(Span<byte> bytes) => _r.NextBytes(bytes);
}

/// <summary>The device identifier: made once from random bytes and kept in the data folder.</summary>
public static class DeviceIdentity
{
    public const string FileName = "device_id";

    public static string GetOrCreate(DataFolder data, IRandom random)
    {
        var path = data.PathOf(FileName);
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            if (IsValid(text)) return text;
        }
        Span<byte> bytes = stackalloc byte[16];
        random.Fill(bytes);
        var id = Convert.ToHexString(bytes).ToLowerInvariant();
        try { DataFolder.WriteAllTextAtomic(path, id); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a folder that takes no writes: the identifier holds for this run only
            data.NoteWriteFailure(e);
        }
        return id;
    }

    /// <summary>32 lower-case hexadecimal digits.</summary>
    public static bool IsValid(string id) => id.Length == 32 && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
