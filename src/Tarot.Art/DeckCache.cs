using System.Buffers.Binary;
using System.IO.Compression;

namespace Tarot.Art;

/// <summary>
/// Painted pictures on disk: painted on first use, kept as lossless WebP (about half the size of the deflated raw
/// RGBA that earlier versions wrote, which are still read) under a folder per deck and style version, so a change of
/// the drawing code (a new <see cref="DeckPainter.StyleVersion"/>) paints afresh. Each entry has a small header with
/// the size and a checksum of the pixels; entries are written to a temporary file and renamed into place; an entry
/// that cannot be read is repainted.
/// </summary>
public sealed class DeckCache
{
    private const uint MagicDeflate = 0x31434454; // "TDC1": deflated raw RGBA
    private const uint MagicWebp = 0x32434454; // "TDC2": lossless WebP
    private const int HeaderSize = 20;

    /// <summary>The form new entries are written in (2: lossless WebP; 1 was deflated raw RGBA).</summary>
    public const int StoredForm = 2;

    private readonly string _root;
    private readonly DeckPainter _painter;
    private readonly int _version;
    private int _painted;

    public DeckCache(string folder, DeckPainter painter, int version = DeckPainter.StyleVersion)
    {
        _root = folder;
        _painter = painter;
        _version = version;
    }

    /// <summary>Number of pictures this cache had to paint (rather than read) since it was made.</summary>
    public int PaintedCount => Volatile.Read(ref _painted);

    public int Version => _version;

    public string PathFor(string prefix, int card) =>
        Path.Combine(_root, prefix, "v" + _version, (card == Decks.Back ? "back" : card.ToString(System.Globalization.CultureInfo.InvariantCulture)) + ".tdc");

    /// <summary>One picture: read from disk when it is there and sound, else painted and stored.</summary>
    public CardPicture Load(string prefix, int card)
    {
        if (!Decks.IsKnown(prefix)) throw new ArgumentException($"unknown deck prefix '{prefix}'", nameof(prefix));
        string path = PathFor(prefix, card);
        var cached = TryRead(path);
        if (cached != null) return cached;
        var pic = _painter.Paint(prefix, card);
        Interlocked.Increment(ref _painted);
        // a folder that takes no writes (full, read-only) still gets its picture, painted again next time
        try { Write(path, pic); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return pic;
    }

    /// <summary>Thumbnails are the pictures reduced this many times in each direction.</summary>
    public const int ThumbnailReduction = 3;

    /// <summary>The pixel size of a deck's thumbnails.</summary>
    public static (int Width, int Height) ThumbnailSize(string prefix)
    {
        var (w, h) = Decks.CardSize(prefix);
        return (Math.Max(1, w / ThumbnailReduction), Math.Max(1, h / ThumbnailReduction));
    }

    public string ThumbnailPathFor(string prefix, int card) => Path.ChangeExtension(PathFor(prefix, card), ".thumb.tdc");

    /// <summary>
    /// A picture reduced for a grid of small cards: read from disk when it is there, else made from the full
    /// picture (read or painted) and stored beside it.
    /// </summary>
    public CardPicture LoadThumbnail(string prefix, int card)
    {
        if (!Decks.IsKnown(prefix)) throw new ArgumentException($"unknown deck prefix '{prefix}'", nameof(prefix));
        string path = ThumbnailPathFor(prefix, card);
        var cached = TryRead(path);
        if (cached != null) return cached;
        return StoreThumbnail(prefix, card, Load(prefix, card));
    }

    private CardPicture StoreThumbnail(string prefix, int card, CardPicture full)
    {
        var thumb = Reduce(full, ThumbnailReduction);
        try { Write(ThumbnailPathFor(prefix, card), thumb); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return thumb;
    }

    /// <summary>
    /// The picture made k times smaller: each pixel the mean of a k x k block, weighted by alpha so that the
    /// transparent corners leave no dark fringe.
    /// </summary>
    public static CardPicture Reduce(CardPicture p, int k)
    {
        int w = Math.Max(1, p.Width / k), h = Math.Max(1, p.Height / k);
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                long r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int dy = 0; dy < k; dy++)
                {
                    int sy = Math.Min(p.Height - 1, y * k + dy);
                    for (int dx = 0; dx < k; dx++)
                    {
                        int sx = Math.Min(p.Width - 1, x * k + dx);
                        int i = (sy * p.Width + sx) * 4;
                        int al = p.Rgba[i + 3];
                        r += p.Rgba[i] * al; g += p.Rgba[i + 1] * al; b += p.Rgba[i + 2] * al; a += al;
                        n++;
                    }
                }
                int o = (y * w + x) * 4;
                if (a > 0)
                {
                    rgba[o] = (byte)((r + a / 2) / a);
                    rgba[o + 1] = (byte)((g + a / 2) / a);
                    rgba[o + 2] = (byte)((b + a / 2) / a);
                }
                rgba[o + 3] = (byte)((a + n / 2) / n);
            }
        return new CardPicture(w, h, rgba);
    }

    /// <summary>True when every picture of the deck is on disk for this version (a quick check of file presence).</summary>
    public bool IsDeckCached(string prefix) =>
        Enumerable.Range(-1, Decks.CardCount + 1).All(c => File.Exists(PathFor(prefix, c)));

    /// <summary>
    /// The back and all faces of a deck, index 0 the back and index n + 1 face n, read or painted in parallel on all
    /// cores. The progress callback gets (pictures done, 79) from worker threads.
    /// </summary>
    public CardPicture[] LoadDeck(string prefix, Action<int, int>? progress = null)
    {
        if (!Decks.IsKnown(prefix)) throw new ArgumentException($"unknown deck prefix '{prefix}'", nameof(prefix));
        int total = Decks.CardCount + 1;
        var result = new CardPicture[total];
        int done = 0;
        Parallel.For(0, total, i =>
        {
            result[i] = Load(prefix, i - 1);
            int d = Interlocked.Increment(ref done);
            progress?.Invoke(d, total);
        });
        RemoveOldVersions(prefix);
        return result;
    }

    /// <summary>
    /// Paints whatever of a deck is missing, without keeping the pictures in memory, on all cores or at most
    /// <paramref name="maxThreads"/>.
    /// </summary>
    public void EnsureDeck(string prefix, Action<int, int>? progress = null, int maxThreads = -1)
    {
        if (!Decks.IsKnown(prefix)) throw new ArgumentException($"unknown deck prefix '{prefix}'", nameof(prefix));
        int total = Decks.CardCount + 1;
        int done = 0;
        Exception? failed = null;
        Parallel.For(0, total, new ParallelOptions { MaxDegreeOfParallelism = maxThreads }, (i, loop) =>
        {
            string path = PathFor(prefix, i - 1);
            if (!File.Exists(path) || TryReadHeader(path) == null)
            {
                var pic = _painter.Paint(prefix, i - 1);
                Interlocked.Increment(ref _painted);
                try
                {
                    Write(path, pic);
                    Write(ThumbnailPathFor(prefix, i - 1), Reduce(pic, ThumbnailReduction));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // no use painting the rest into a folder that takes no writes
                    Interlocked.CompareExchange(ref failed, e, null);
                    loop.Stop();
                    return;
                }
            }
            progress?.Invoke(Interlocked.Increment(ref done), total);
        });
        // the first write error as itself, not wrapped, so that callers can tell a full or read-only disk
        if (failed != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed);
        RemoveOldVersions(prefix);
    }

    private void RemoveOldVersions(string prefix)
    {
        string deckDir = Path.Combine(_root, prefix);
        if (!Directory.Exists(deckDir)) return;
        foreach (var dir in Directory.GetDirectories(deckDir, "v*"))
        {
            if (Path.GetFileName(dir) == "v" + _version) continue;
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static void Write(string path, CardPicture pic)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                uint sum = Checksum(pic.Rgba);
                var webp = StoredWebp.Encode(pic);
                Span<byte> header = stackalloc byte[HeaderSize];
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], pic.Width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], pic.Height);
                BinaryPrimitives.WriteUInt32LittleEndian(header[12..], sum);
                // a picture the encoder would not give back exactly is kept deflated instead
                if (webp != null && StoredWebp.Decode(webp, pic.Width, pic.Height) is { } back && Checksum(back) == sum)
                {
                    BinaryPrimitives.WriteUInt32LittleEndian(header, MagicWebp);
                    BinaryPrimitives.WriteInt32LittleEndian(header[16..], webp.Length);
                    fs.Write(header);
                    fs.Write(webp);
                }
                else
                {
                    BinaryPrimitives.WriteUInt32LittleEndian(header, MagicDeflate);
                    BinaryPrimitives.WriteInt32LittleEndian(header[16..], 0);
                    fs.Write(header);
                    using var z = new ZLibStream(fs, CompressionLevel.Fastest, leaveOpen: true);
                    z.Write(pic.Rgba);
                }
                fs.Flush();
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { }
            throw;
        }
    }

    private static (uint Magic, int W, int H, uint Sum, int Length)? TryReadHeader(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (fs.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize) return null;
            return ParseHeader(header);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static (uint Magic, int W, int H, uint Sum, int Length)? ParseHeader(ReadOnlySpan<byte> header)
    {
        uint magic = BinaryPrimitives.ReadUInt32LittleEndian(header);
        if (magic != MagicDeflate && magic != MagicWebp) return null;
        int w = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
        int h = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        if (w <= 0 || h <= 0 || w > 8192 || h > 8192) return null;
        int length = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
        if (magic == MagicWebp && (length <= 0 || length > w * h * 8)) return null;
        return (magic, w, h, BinaryPrimitives.ReadUInt32LittleEndian(header[12..]), length);
    }

    /// <summary>The picture stored at path, or null when it is missing, cut short or damaged.</summary>
    private static CardPicture? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (fs.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize) return null;
            if (ParseHeader(header) is not { } h) return null;
            byte[]? rgba;
            if (h.Magic == MagicWebp)
            {
                if (fs.Length != HeaderSize + h.Length) return null;
                var webp = new byte[h.Length];
                fs.ReadExactly(webp);
                rgba = StoredWebp.Decode(webp, h.W, h.H);
                if (rgba == null) return null;
            }
            else
            {
                rgba = new byte[h.W * h.H * 4];
                using var z = new ZLibStream(fs, CompressionMode.Decompress);
                if (z.ReadAtLeast(rgba, rgba.Length, throwOnEndOfStream: false) != rgba.Length) return null;
                if (z.ReadByte() != -1) return null;
            }
            if (Checksum(rgba) != h.Sum) return null;
            return new CardPicture(h.W, h.H, rgba);
        }
        catch (IOException) { return null; }
        catch (InvalidDataException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>A quick 32-bit sum over the pixels (FNV-style over 8-byte words) to catch damaged entries.</summary>
    internal static uint Checksum(byte[] data)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(data.AsSpan(0, data.Length & ~7));
        ulong h = 1469598103934665603UL;
        foreach (ulong w in words) h = (h ^ w) * 1099511628211UL;
        for (int i = data.Length & ~7; i < data.Length; i++) h = (h ^ data[i]) * 1099511628211UL;
        return (uint)(h ^ (h >> 32));
    }
}

/// <summary>Lossless WebP through SkiaSharp, straight alpha in and out.</summary>
internal static class StoredWebp
{
    public static byte[]? Encode(CardPicture pic)
    {
        var info = new SkiaSharp.SKImageInfo(pic.Width, pic.Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
        using var data = SkiaSharp.SKData.CreateCopy(pic.Rgba);
        using var img = SkiaSharp.SKImage.FromPixels(info, data, pic.Width * 4);
        // quality 100 is Skia's lossless WebP
        using var encoded = img?.Encode(SkiaSharp.SKEncodedImageFormat.Webp, 100);
        return encoded?.ToArray();
    }

    /// <summary>The pixels, or null when the data is no WebP of that size.</summary>
    public static unsafe byte[]? Decode(byte[] webp, int width, int height)
    {
        using var data = SkiaSharp.SKData.CreateCopy(webp);
        using var codec = SkiaSharp.SKCodec.Create(data);
        if (codec == null || codec.EncodedFormat != SkiaSharp.SKEncodedImageFormat.Webp
            || codec.Info.Width != width || codec.Info.Height != height) return null;
        var info = new SkiaSharp.SKImageInfo(width, height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
        var rgba = new byte[width * height * 4];
        fixed (byte* p = rgba)
            return codec.GetPixels(info, (IntPtr)p) == SkiaSharp.SKCodecResult.Success ? rgba : null;
    }
}
