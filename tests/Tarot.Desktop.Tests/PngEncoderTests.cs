using Raylib_cs;
using Tarot.Engine.Resources;

namespace Tarot.Desktop.Tests;

/// <summary>The quick PNG writer of screenshots: what a decoder reads back is the picture, to the byte.</summary>
public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(37, 5)]     // a row that is no whole number of vector widths
    [InlineData(320, 181)]
    public unsafe void DecodedPixelsAreTheWrittenOnes(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        var rnd = new Random(w * 1000 + h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // smooth areas, hard edges, noise and see-through pixels, as a screen has
                rgba[i] = (byte)(x * 7 + y);
                rgba[i + 1] = (byte)(x < w / 2 ? 200 : y * 3);
                rgba[i + 2] = (byte)rnd.Next(256);
                rgba[i + 3] = (byte)(y % 3 == 0 ? 255 : rnd.Next(256));
            }
        string path = Path.Combine(Path.GetTempPath(), $"tarot-png-{Environment.ProcessId}-{w}x{h}.png");
        try
        {
            PngEncoder.Save(new PixelImage(w, h, rgba), path);
            var img = Raylib.LoadImage(path);
            try
            {
                Assert.Equal((w, h), (img.Width, img.Height));
                if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                Assert.Equal(rgba, new ReadOnlySpan<byte>(img.Data, rgba.Length).ToArray());
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { File.Delete(path); }
    }
}
