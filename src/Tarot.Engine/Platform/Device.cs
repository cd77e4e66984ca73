using System.Security.Cryptography;

namespace Tarot.Engine.Platform;

/// <summary>The display: the native size of the screen and the current render size, which can be set.</summary>
public interface IDisplay
{
    int NativeWidth { get; }
    int NativeHeight { get; }
    int Width { get; }
    int Height { get; }
    bool FullScreen { get; }
    void SetResolution(int width, int height, bool fullScreen);
}

/// <summary>A display without a screen: sizes are only numbers.</summary>
public sealed class VirtualDisplay(int width, int height) : IDisplay
{
    public int NativeWidth { get; set; } = width;
    public int NativeHeight { get; set; } = height;
    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;
    public bool FullScreen { get; private set; }
    public int SetCount { get; private set; }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        SetCount++;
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
        DataFolder.WriteAllTextAtomic(path, id);
        return id;
    }

    /// <summary>32 lower-case hexadecimal digits.</summary>
    public static bool IsValid(string id) => id.Length == 32 && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
