using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Tarot.Engine.Resources;

/// <summary>
/// Writes an RGBA8 picture as a PNG quickly: every row with the "up" filter and zlib's fastest level. The file is
/// somewhat larger than a thoroughly compressed one, the pixels are the same; a window's screenshot takes a few
/// milliseconds instead of tens.
/// </summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Save(PixelImage image, string path)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        Write(image, fs);
    }

    public static void Write(PixelImage image, Stream output)
    {
        int w = image.Width, h = image.Height, stride = w * 4;
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        WriteChunk(output, "IHDR", header);

        // filtered rows: a type byte, then each byte less the one above it
        var src = image.Rgba;
        var rows = new byte[(stride + 1) * h];
        for (int y = 0; y < h; y++)
        {
            int o = y * (stride + 1), s = y * stride;
            if (y == 0)
            {
                rows[o] = 0;
                Buffer.BlockCopy(src, 0, rows, o + 1, stride);
                continue;
            }
            rows[o] = 2;
            var cur = src.AsSpan(s, stride);
            var up = src.AsSpan(s - stride, stride);
            var dst = rows.AsSpan(o + 1, stride);
            // eight bytes at a time, each subtracted without a borrow from its neighbour (plain integer code, which
            // the ahead-of-time compiled build keeps: vector types would be compiled again at run time)
            var c8 = MemoryMarshal.Cast<byte, ulong>(cur);
            var u8 = MemoryMarshal.Cast<byte, ulong>(up);
            var d8 = MemoryMarshal.Cast<byte, ulong>(dst);
            const ulong High = 0x8080808080808080UL;
            for (int k = 0; k < c8.Length; k++)
            {
                ulong a = c8[k], b = u8[k];
                d8[k] = ((a | High) - (b & ~High)) ^ ((a ^ ~b) & High);
            }
            for (int i = c8.Length * 8; i < stride; i++) dst[i] = (byte)(cur[i] - up[i]);
        }
        var packed = new MemoryStream(rows.Length / 4 + 1024);
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(rows);
        WriteChunk(output, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        output.Write(head);
        output.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        output.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        var table = CrcTable;
        foreach (byte b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
