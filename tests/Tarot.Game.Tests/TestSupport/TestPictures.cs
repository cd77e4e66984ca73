using SkiaSharp;

namespace Tarot.Game.Tests.TestSupport;

public static class TestPictures
{
    /// <summary>A small JPEG of the given size, one flat colour.</summary>
    public static byte[] Jpeg(int width, int height)
    {
        using var bmp = new SKBitmap(width, height);
        bmp.Erase(new SKColor(180, 120, 60));
        using var data = bmp.Encode(SKEncodedImageFormat.Jpeg, 80);
        return data.ToArray();
    }
}
