using System.Collections.Concurrent;
using SkiaSharp;
using Tarot.Art;

namespace Tarot.Server;

/// <summary>
/// Card pictures painted by the application's own deck painter, so the reader sees the very deck the user saw:
/// reduced pictures for the console (PNG, kept in memory and in the data folder) and full-size JPEGs for the card
/// of the day.
/// </summary>
public sealed class CardPictures(string cacheFolder, string? fontsFolder = null)
{
    public const int ConsoleWidth = 210;

    private readonly Lazy<DeckPainter> _painter = new(() => new DeckPainter(fontsFolder), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly ConcurrentDictionary<(string, int), Lazy<byte[]>> _small = new();
    private readonly SemaphoreSlim _painting = new(Math.Max(1, Environment.ProcessorCount / 2));

    public static bool IsCard(string deck, int card) => Decks.IsKnown(deck) && card >= Decks.Back && card < Decks.CardCount;

    /// <summary>The console's picture of a card (−1: the back) as PNG.</summary>
    public byte[] ConsolePng(string deck, int card)
    {
        if (!IsCard(deck, card)) throw new ArgumentOutOfRangeException(nameof(card));
        return _small.GetOrAdd((deck, card), k => new Lazy<byte[]>(() => LoadOrPaint(k.Item1, k.Item2))).Value;
    }

    private byte[] LoadOrPaint(string deck, int card)
    {
        var path = Path.Combine(cacheFolder, $"{deck}_{card}_v{DeckPainter.StyleVersion}_{ConsoleWidth}.png");
        try
        {
            if (File.Exists(path)) return File.ReadAllBytes(path);
        }
        catch (IOException) { }
        byte[] png;
        _painting.Wait();
        try
        {
            using var bitmap = Bitmap(_painter.Value.Paint(deck, card));
            int h = (int)Math.Round(bitmap.Height * (double)ConsoleWidth / bitmap.Width);
            using var small = bitmap.Resize(new SKImageInfo(ConsoleWidth, h, SKColorType.Rgba8888, SKAlphaType.Unpremul),
                new SKSamplingOptions(SKCubicResampler.Mitchell));
            using var data = small.Encode(SKEncodedImageFormat.Png, 100);
            png = data.ToArray();
        }
        finally
        {
            _painting.Release();
        }
        try
        {
            Directory.CreateDirectory(cacheFolder);
            var temp = path + "." + Guid.NewGuid().ToString("N") + ".part";
            File.WriteAllBytes(temp, png);
            File.Move(temp, path, overwrite: true);
        }
        catch (IOException) { }
        return png;
    }

    /// <summary>A card face at full size as JPEG, for the card of the day.</summary>
    public byte[] Jpeg(string deck, int card)
    {
        if (!IsCard(deck, card) || card < 0) throw new ArgumentOutOfRangeException(nameof(card));
        _painting.Wait();
        try
        {
            using var bitmap = Bitmap(_painter.Value.Paint(deck, card));
            using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
            return data.ToArray();
        }
        finally
        {
            _painting.Release();
        }
    }

    /// <summary>Whether the bytes are a JPEG picture that decodes, with its size.</summary>
    public static bool IsJpeg(byte[] bytes, out int width, out int height)
    {
        width = height = 0;
        if (bytes.Length < 4 || bytes[0] != 0xFF || bytes[1] != 0xD8 || bytes[2] != 0xFF) return false;
        using var codec = SKCodec.Create(new MemoryStream(bytes));
        if (codec == null || codec.EncodedFormat != SKEncodedImageFormat.Jpeg) return false;
        width = codec.Info.Width;
        height = codec.Info.Height;
        return width > 0 && height > 0;
    }

    private static SKBitmap Bitmap(CardPicture p)
    {
        var bitmap = new SKBitmap(new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(p.Rgba, 0, bitmap.GetPixels(), p.Rgba.Length);
        return bitmap;
    }
}
