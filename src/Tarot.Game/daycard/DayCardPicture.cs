using System.Buffers.Binary;
using System.Diagnostics;
using Tarot.Engine.Resources;

namespace Tarot.Game.Daycard;

/// <summary>
/// The card of the day's picture, which comes from outside: checked for a whole JPEG of a usable size by a walk
/// over its markers (bounded by the file's length) before the image library sees it, then decoded on a worker
/// thread whose result is waited for a bounded time only, so that no picture can hold the main thread.
/// </summary>
public static class DayCardPicture
{
    /// <summary>A picture larger than this (bytes, or pixels on a side) is not shown.</summary>
    public const int MaxBytes = 16 * 1024 * 1024, MaxSide = 4096;

    /// <summary>How long a decode is waited for before the picture counts as one that cannot be shown.</summary>
    public static TimeSpan DecodeLimit { get; set; } = TimeSpan.FromSeconds(8);

    /// <summary>
    /// The size a JPEG declares, or null with the reason when the bytes are not a whole JPEG: no start marker, a
    /// segment that runs past the end, no frame header before the scan, a side of 0 or above <see cref="MaxSide"/>,
    /// no end marker (cut short).
    /// </summary>
    public static (int Width, int Height)? CheckJpeg(ReadOnlySpan<byte> b, out string why)
    {
        why = "";
        if (b.Length > MaxBytes) { why = "too large"; return null; }
        if (b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8) { why = "not a JPEG"; return null; }
        int pos = 2;
        (int W, int H)? size = null;
        while (true)
        {
            if (pos >= b.Length || b[pos] != 0xFF) { why = "damaged"; return null; }
            while (pos < b.Length && b[pos] == 0xFF) pos++; // fill bytes
            if (pos >= b.Length) { why = "cut short"; return null; }
            byte m = b[pos++];
            if (m is 0x01 or (>= 0xD0 and <= 0xD7)) continue; // markers without a length
            if (m is 0xD8 or 0xD9 or 0x00) { why = "damaged"; return null; }
            if (pos + 2 > b.Length) { why = "cut short"; return null; }
            int len = BinaryPrimitives.ReadUInt16BigEndian(b[pos..]);
            if (len < 2 || pos + len > b.Length) { why = "a segment runs past the end"; return null; }
            if (m is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (len < 8) { why = "damaged"; return null; }
                int h = BinaryPrimitives.ReadUInt16BigEndian(b[(pos + 3)..]);
                int w = BinaryPrimitives.ReadUInt16BigEndian(b[(pos + 5)..]);
                if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) { why = "not of a usable size"; return null; }
                size = (w, h);
            }
            pos += len;
            if (m == 0xDA) break; // the scan: entropy-coded data follows
        }
        if (size == null) { why = "damaged"; return null; }
        int end = b.Length;
        while (end > pos && b[end - 1] == 0) end--; // padding some writers leave
        if (end - pos < 2 || b[end - 2] != 0xFF || b[end - 1] != 0xD9) { why = "cut short"; return null; }
        return size;
    }

    /// <summary>
    /// The largest side the screen lets a picture keep; null (the default) is <see cref="ShownSide"/> of the
    /// screen it is on. The benchmark sets <see cref="MaxSide"/> to show pictures at their full size beside it.
    /// </summary>
    public static int? SideLimit { get; set; }

    /// <summary>
    /// The largest side a picture keeps for the screen of that size: the card's height on the reference canvas
    /// at the largest scale the canvas takes on that screen. A larger picture is scaled down before it is shown,
    /// so that the texture upload is no larger than what can be seen.
    /// </summary>
    public static int ShownSide(int screenWidth, int screenHeight, float cardHeight)
    {
        float scale = Math.Max(Math.Max(screenWidth, 1) / 1280f, Math.Max(screenHeight, 1) / 720f);
        return (int)Math.Clamp(MathF.Ceiling(cardHeight * scale), 64, MaxSide);
    }

    /// <summary>
    /// The picture's pixels, or null with the reason; runs the check first, and scales a picture whose larger side
    /// is over <paramref name="maxSide"/> down to it (the proportions kept). Call it off the main thread.
    /// </summary>
    public static PixelImage? Decode(byte[] bytes, out string why, int maxSide = MaxSide)
    {
        var size = CheckJpeg(bytes, out why);
        if (size == null) return null;
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img.Width != size.Value.Width || img.Height != size.Value.Height || img.Data.Length != img.Width * img.Height * 4)
            {
                why = "damaged";
                return null;
            }
            return Shrink(new PixelImage(img.Width, img.Height, img.Data), maxSide);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            why = "damaged (" + e.GetType().Name + ")";
            return null;
        }
    }

    /// <summary>
    /// The picture scaled so that its larger side is at most <paramref name="maxSide"/>, each pixel the mean of the
    /// block of source pixels it covers (the blocks tile the source); a picture within the bound is given back as
    /// it is. The source is read once, row by row, with one row of sums beside it.
    /// </summary>
    public static PixelImage Shrink(PixelImage src, int maxSide)
    {
        int sw = src.Width, sh = src.Height;
        if (Math.Max(sw, sh) <= maxSide || maxSide < 1) return src;
        double k = maxSide / (double)Math.Max(sw, sh);
        int dw = Math.Clamp((int)Math.Round(sw * k), 1, Math.Min(sw, maxSide)), dh = Math.Clamp((int)Math.Round(sh * k), 1, Math.Min(sh, maxSide));
        var s = src.Rgba;
        // the destination column of each source column, and how many source columns each one takes
        var colOf = new int[sw];
        var width = new int[dw];
        for (int x = 0; x < dw; x++)
        {
            int x0 = (int)((long)x * sw / dw), x1 = (int)((long)(x + 1) * sw / dw);
            for (int i = x0; i < x1; i++) colOf[i] = x * 4;
            width[x] = x1 - x0;
        }
        var sums = new long[dw * 4];
        var d = new byte[dw * dh * 4];
        for (int y = 0; y < dh; y++)
        {
            int y0 = (int)((long)y * sh / dh), y1 = (int)((long)(y + 1) * sh / dh);
            Array.Clear(sums);
            for (int row = y0; row < y1; row++)
            {
                int i = row * sw * 4;
                for (int x = 0; x < sw; x++, i += 4)
                {
                    int o = colOf[x];
                    sums[o] += s[i];
                    sums[o + 1] += s[i + 1];
                    sums[o + 2] += s[i + 2];
                    sums[o + 3] += s[i + 3];
                }
            }
            for (int x = 0; x < dw; x++)
            {
                long n = (long)width[x] * (y1 - y0);
                for (int c = 0; c < 4; c++) d[(y * dw + x) * 4 + c] = (byte)((sums[x * 4 + c] + n / 2) / n);
            }
        }
        return new PixelImage(dw, dh, d);
    }

    /// <summary>A decode on a worker thread, polled once a frame; it gives up at <see cref="DecodeLimit"/>.</summary>
    public sealed class Job
    {
        private readonly Task<(PixelImage? Picture, string Why)> _task;
        private readonly Stopwatch _since = Stopwatch.StartNew();
        private readonly TimeSpan _limit = DecodeLimit;

        /// <summary>Decodes the picture at that path, scaled down to <paramref name="maxSide"/> on its larger side.</summary>
        public Job(string path, int maxSide = MaxSide)
        {
            Path = path;
            _task = Task.Factory.StartNew(() =>
            {
                try
                {
                    var info = new FileInfo(path);
                    if (!info.Exists) return (null, "missing");
                    if (info.Length > MaxBytes) return (null, "too large");
                    var pic = Decode(File.ReadAllBytes(path), out var why, maxSide);
                    return (pic, why);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return ((PixelImage?)null, "unreadable: " + e.Message);
                }
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        public string Path { get; }

        /// <summary>True once the decode has ended or its time is up.</summary>
        public bool IsDone => _task.IsCompleted || _since.Elapsed > _limit;

        /// <summary>The decoded picture (null: it cannot be shown) and why not; valid once <see cref="IsDone"/>.</summary>
        public (PixelImage? Picture, string Why) Result =>
            _task.IsCompletedSuccessfully ? _task.Result : (null, "took too long to decode");

        /// <summary>Waits for the result within the time bound (tests and tools; the screen polls instead).</summary>
        public (PixelImage? Picture, string Why) Wait()
        {
            _task.Wait(_limit);
            return Result;
        }
    }
}
