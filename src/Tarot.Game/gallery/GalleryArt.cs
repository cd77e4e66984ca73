/*
 * Supplies the two zoom-button pictures, painted in code instead of read from a file. TryGetSize
 * answers from a constant, so asking for a size paints nothing. LoadPixels calls Paint at the
 * first request for a name and keeps the result in a cache behind a lock, so later requests return
 * the same PixelImage. Any other name gives false or null.
 */
using SkiaSharp;
using Tarot.Engine.Resources;

namespace Tarot.Game.Gallery;

/// <summary>The gallery's own pictures: the zoom button's two faces, a magnifier with a plus or a minus.</summary>
public sealed class GalleryArt : ISpriteProvider
{
    public const string ZoomIn = "zoom_in";
    public const string ZoomOut = "zoom_out";
    private const int Size = 96;

    private static readonly SKColor Plum = new(0x2a, 0x1f, 0x33, 0xee);
    private static readonly SKColor Night = new(0x14, 0x10, 0x1a, 0xf4);
    private static readonly SKColor Gold = new(0xd8, 0xb4, 0x6a);
    private static readonly SKColor PaleGold = new(0xf3, 0xdf, 0xa2);

    private readonly Dictionary<string, PixelImage> _cache = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public bool TryGetSize(string name, out int width, out int height)
    {
        bool known = name is ZoomIn or ZoomOut;
        width = height = known ? Size : 0;
        return known;
    }

    public PixelImage? LoadPixels(string name)
    {
        if (name is not (ZoomIn or ZoomOut)) return null;
        // The lock is held while painting too, so two threads asking for the same new name paint
        // it once.
        lock (_gate)
        {
            if (!_cache.TryGetValue(name, out var img))
            {
                img = Paint(name == ZoomIn);
                _cache[name] = img;
            }
            return img;
        }
    }

    private static PixelImage Paint(bool plus)
    {
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        float m = Size / 2f;

        // a round plate with a gold rim
        using (var plate = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(m, 4), new SKPoint(m, Size - 4), new[] { Plum, Night }, SKShaderTileMode.Clamp) })
            c.DrawCircle(m, m, m - 3, plate);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = Gold.WithAlpha(0xd0) })
            c.DrawCircle(m, m, m - 4.5f, rim);

        // the lens and its handle
        float lx = m - 6, ly = m - 6, lr = 20;
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5.5f, Color = PaleGold, StrokeCap = SKStrokeCap.Round };
        c.DrawCircle(lx, ly, lr, line);
        using (var handle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9f, Color = Gold, StrokeCap = SKStrokeCap.Round })
        {
            // The handle starts just off the ring along the 45° diagonal: 20 * 0.72 + 4 = 18.4 on
            // each axis, about 26 from the lens centre. The ring's outer edge lies at 22.75, and
            // the round cap of radius 4.5 bridges the gap.
            float d = lr * 0.72f + 4;
            c.DrawLine(lx + d, ly + d, lx + d + 17, ly + d + 17, handle);
        }
        using var sign = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5f, Color = PaleGold, StrokeCap = SKStrokeCap.Round };
        c.DrawLine(lx - 9, ly, lx + 9, ly, sign);
        if (plus) c.DrawLine(lx, ly - 9, lx, ly + 9, sign);
        c.Flush();

        // Four bytes per pixel, 96 * 96 * 4 = 36864 in all. The row stride given to ReadPixels
        // must match this layout, and the array stays pinned while it is written.
        var bytes = new byte[Size * Size * 4];
        unsafe
        {
            fixed (byte* p = bytes) surface.ReadPixels(info, (IntPtr)p, Size * 4, 0, 0);
        }
        return new PixelImage(Size, Size, bytes);
    }
}
