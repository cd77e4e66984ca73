using SkiaSharp;
using Tarot.Engine.Resources;

namespace Tarot.Game.Art;

/// <summary>
/// Named pictures painted in code on first use and kept: the sizes are known without painting, the pixels are
/// painted once (outside the lock, so several can be painted at once) and cached.
/// </summary>
public abstract class PaintedSprites : ISpriteProvider
{
    private readonly Dictionary<string, (int W, int H, Action<SKCanvas, int, int> Paint)> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PixelImage> _cache = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public IEnumerable<string> Names => _sprites.Keys;

    protected void Add(string name, int width, int height, Action<SKCanvas, int, int> paint) =>
        _sprites[name] = (width, height, paint);

    public bool TryGetSize(string name, out int width, out int height)
    {
        if (_sprites.TryGetValue(name, out var s))
        {
            (width, height) = (s.W, s.H);
            return true;
        }
        (width, height) = (0, 0);
        return false;
    }

    public PixelImage? LoadPixels(string name)
    {
        if (!_sprites.TryGetValue(name, out var s)) return null;
        lock (_gate)
        {
            if (_cache.TryGetValue(name, out var cached)) return cached;
        }
        var img = ToPixels(s.W, s.H, s.Paint);
        lock (_gate)
        {
            if (_cache.TryGetValue(name, out var other)) return other;
            _cache[name] = img;
            return img;
        }
    }

    /// <summary>Paints a picture on a transparent canvas and reads it back as straight-alpha RGBA.</summary>
    public static PixelImage ToPixels(int w, int h, Action<SKCanvas, int, int> paint)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        paint(c, w, h);
        c.Flush();
        var bytes = new byte[w * h * 4];
        unsafe
        {
            fixed (byte* p = bytes) surface.ReadPixels(info, (IntPtr)p, w * 4, 0, 0);
        }
        return new PixelImage(w, h, bytes);
    }
}
