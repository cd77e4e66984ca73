/*
 * Measures ways of storing painted card pictures by running each candidate's encoder and decoder
 * over whole decks and printing a line per candidate. Run paints a deck, times the candidates on
 * it and checks that the decoded bytes equal the painted ones. The helpers below it come in pairs,
 * a compressor with its decompressor, and Delta with Undelta as a step applied before compression
 * and reversed after decompression. Encoded data carries no size of its own, so the decoders are
 * handed the picture's width and height.
 */
using System.Diagnostics;
using System.IO.Compression;
using SkiaSharp;
using Tarot.Art;

namespace Tarot.ArtTool;

/// <summary>
/// Stored forms of a deck's pictures compared: size on disk, encode and decode time of the whole deck on all cores
/// (what a deck load costs) and of one picture on one core, for the candidates of the deck cache.
/// </summary>
internal static class Formats
{
    public static void Run(string[] prefixes)
    {
        var painter = new DeckPainter();
        // The two functions of an entry must mirror each other: where Encode applies Delta before
        // compressing, Decode decompresses first and then applies Undelta with the same width.
        var candidates = new (string Name, Func<CardPicture, byte[]> Encode, Func<byte[], int, int, byte[]> Decode)[]
        {
            ("deflate fastest, raw (old)", p => Deflate(p.Rgba, CompressionLevel.Fastest), (d, w, h) => Inflate(d, w * h * 4)),
            ("deflate fastest, up delta", p => Deflate(Delta(p.Rgba, p.Width), CompressionLevel.Fastest), (d, w, h) => Undelta(Inflate(d, w * h * 4), w)),
            ("deflate optimal, up delta", p => Deflate(Delta(p.Rgba, p.Width), CompressionLevel.Optimal), (d, w, h) => Undelta(Inflate(d, w * h * 4), w)),
            ("brotli 4, up delta", p => Brotli(Delta(p.Rgba, p.Width), 4), (d, w, h) => Undelta(Unbrotli(d, w * h * 4), w)),
            ("brotli 6, up delta", p => Brotli(Delta(p.Rgba, p.Width), 6), (d, w, h) => Undelta(Unbrotli(d, w * h * 4), w)),
            ("webp lossless", p => Skia(p, SKEncodedImageFormat.Webp, 100), SkiaDecode),
            ("png", p => Skia(p, SKEncodedImageFormat.Png, 100), SkiaDecode),
        };
        foreach (var prefix in prefixes)
        {
            // Slot 0 holds the back, painted as card -1, and slot i holds card i - 1.
            var pics = new CardPicture[Decks.CardCount + 1];
            Parallel.For(0, pics.Length, i => pics[i] = painter.Paint(prefix, i - 1));
            Console.WriteLine($"{prefix}: raw {pics.Sum(p => (long)p.Rgba.Length) / 1048576.0:F1} MB");
            foreach (var c in candidates)
            {
                var enc = new byte[pics.Length][];
                // This untimed pass takes the one-off costs, such as JIT compilation and loading
                // native code, out of the timed pass that follows.
                Parallel.For(0, pics.Length, i => enc[i] = c.Encode(pics[i])); // warm
                var sw = Stopwatch.StartNew();
                Parallel.For(0, pics.Length, i => enc[i] = c.Encode(pics[i]));
                double encMs = sw.Elapsed.TotalMilliseconds;
                var dec = new byte[pics.Length][];
                // Warms the decoders likewise; the five timed rounds then give a median, the
                // element at index 2 after sorting, which one slow round cannot shift much.
                Parallel.For(0, pics.Length, i => dec[i] = c.Decode(enc[i], pics[i].Width, pics[i].Height));
                var times = new List<double>();
                for (int r = 0; r < 5; r++)
                {
                    sw.Restart();
                    Parallel.For(0, pics.Length, i => dec[i] = c.Decode(enc[i], pics[i].Width, pics[i].Height));
                    times.Add(sw.Elapsed.TotalMilliseconds);
                }
                // A plain loop on one thread, divided by the number of pictures, gives the cost of
                // a single picture without help from other cores.
                sw.Restart();
                for (int i = 0; i < pics.Length; i++) dec[i] = c.Decode(enc[i], pics[i].Width, pics[i].Height);
                double oneMs = sw.Elapsed.TotalMilliseconds / pics.Length;
                // Compares the output of the last decode pass byte for byte with the painted
                // pixels, so a lossy form shows up as DIFFERS.
                bool same = Enumerable.Range(0, pics.Length).All(i => dec[i].AsSpan().SequenceEqual(pics[i].Rgba));
                Console.WriteLine($"  {c.Name,-30} {enc.Sum(e => (long)e.Length) / 1048576.0,6:F1} MB  encode {encMs,6:F0} ms  decode {times.Order().ElementAt(2),5:F0} ms, one picture on one core {oneMs,5:F2} ms  {(same ? "exact" : "DIFFERS")}");
            }
        }
    }

    private static byte[] Deflate(byte[] data, CompressionLevel level)
    {
        using var ms = new MemoryStream();
        // The inner using closes the compressor, which writes out its last block, before ToArray
        // reads the stream; leaveOpen keeps the stream usable for that.
        using (var z = new ZLibStream(ms, level, leaveOpen: true)) z.Write(data);
        return ms.ToArray();
    }

    private static byte[] Inflate(byte[] data, int length)
    {
        var result = new byte[length];
        using var z = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress);
        // Read may return fewer bytes than asked for; ReadExactly loops until the picture is full
        // and throws if the data ends early.
        z.ReadExactly(result);
        return result;
    }

    private static byte[] Brotli(byte[] data, int quality)
    {
        var result = new byte[BrotliEncoder.GetMaxCompressedLength(data.Length)];
        // The buffer has the largest size the encoder can need, and only the written part is
        // returned. 22 is the window size in bits.
        if (!BrotliEncoder.TryCompress(data, result, out int written, quality, 22)) throw new InvalidOperationException();
        return result[..written];
    }

    private static byte[] Unbrotli(byte[] data, int length)
    {
        var result = new byte[length];
        if (!BrotliDecoder.TryDecompress(data, result, out int written) || written != length) throw new InvalidDataException();
        return result;
    }

    /// <summary>
    /// Each byte less the byte one row above (the first row as it is): a painted picture's rows are much alike, so
    /// the differences are mostly small and deflate to far less than the pixels themselves.
    /// </summary>
    private static byte[] Delta(byte[] rgba, int width)
    {
        int stride = width * 4;
        var d = new byte[rgba.Length];
        rgba.AsSpan(0, Math.Min(stride, rgba.Length)).CopyTo(d);
        var vd = System.Numerics.Vector<byte>.Count;
        int i = stride;
        // Reads only from the untouched source, so a vector may run across row ends. The loop
        // after it handles the tail shorter than a vector. Byte arithmetic wraps: 3 less 5 is
        // stored as 254, and Undelta gets 254 + 5 = 3 back.
        for (; i + vd <= rgba.Length; i += vd)
        {
            var v = new System.Numerics.Vector<byte>(rgba, i) - new System.Numerics.Vector<byte>(rgba, i - stride);
            v.CopyTo(d, i);
        }
        for (; i < rgba.Length; i++) d[i] = (byte)(rgba[i] - rgba[i - stride]);
        return d;
    }

    /// <summary>Undoes Delta in place, row by row from the top.</summary>
    private static byte[] Undelta(byte[] d, int width)
    {
        int stride = width * 4;
        var vd = System.Numerics.Vector<byte>.Count;
        for (int row = stride; row < d.Length; row += stride)
        {
            // The row above must already be restored, so vectors stop at the row's end and the
            // rest goes byte by byte. A vector crossing into the next row would add values still
            // waiting to be restored.
            int end = Math.Min(row + stride, d.Length), i = row;
            for (; i + vd <= end; i += vd)
                (new System.Numerics.Vector<byte>(d, i) + new System.Numerics.Vector<byte>(d, i - stride)).CopyTo(d, i);
            for (; i < end; i++) d[i] = (byte)(d[i] + d[i - stride]);
        }
        return d;
    }


    private static byte[] Skia(CardPicture p, SKEncodedImageFormat f, int q)
    {
        var info = new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(p.Rgba);
        using var img = SKImage.FromPixels(info, data, p.Width * 4);
        using var enc = img.Encode(f, q);
        return enc.ToArray();
    }

    private static byte[] SkiaDecode(byte[] d, int w, int h)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(d));
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var result = new byte[w * h * 4];
        unsafe
        {
            // Pins the array so the garbage collector cannot move it while the native decoder
            // writes into it.
            fixed (byte* p = result)
                if (codec.GetPixels(info, (IntPtr)p) != SKCodecResult.Success) throw new InvalidDataException();
        }
        return result;
    }
}
