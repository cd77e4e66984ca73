/*
 * Turns the bytes of a font file into lookup tables for measuring text. Parse creates the instance
 * and Read fills it once: it locates the tables, expands the advances, picks one character map and
 * takes kerning pairs if there are any. After that, no member changes the state. Queries go from
 * code point to glyph index through _cmap, from there to an advance or a kerning value in font
 * units, and Scale turns units into pixels.
 */
using System.Buffers.Binary;

namespace Tarot.Engine.UI.Text;

/// <summary>
/// Horizontal metrics of a TrueType or OpenType font file, read from its own tables (cmap formats 4 and 12, hmtx,
/// hhea, head). Layout and the renderer both measure with it, so a line wraps at the same word with and without a
/// window. A font of "size" s is scaled so that its ascender minus descender spans s pixels, the way the glyph
/// rasteriser of the desktop renderer sizes its atlases.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>
    /// Code point to glyph index. Glyph 0 is not stored, so the presence of a key is enough for
    /// HasGlyph.
    /// </summary>
    private readonly Dictionary<int, ushort> _cmap = new();
    private ushort[] _advances = Array.Empty<ushort>();
    /// <summary>
    /// Keyed by glyph indexes, not characters: left glyph in the bits from 16 up, right glyph in
    /// the low 16.
    /// </summary>
    private readonly Dictionary<long, short> _kerning = new();

    public string Path { get; }
    public int UnitsPerEm { get; private set; }
    public int Ascender { get; private set; }
    public int Descender { get; private set; }
    public int LineGap { get; private set; }

    private FontMetrics(string path) => Path = path;

    public static FontMetrics Load(string path) => Parse(File.ReadAllBytes(path), path);

    public static FontMetrics Parse(byte[] data, string path = "")
    {
        var m = new FontMetrics(path);
        m.Read(data);
        return m;
    }

    /// <summary>Pixels per font unit at a size.</summary>
    public float Scale(float size) => size / Math.Max(1, Ascender - Descender);

    public float AscentPx(float size) => Ascender * Scale(size);
    /// <summary>
    /// Descender is normally negative in the font, so the sign is turned to give a distance below
    /// the baseline. With ascender 800, descender -200 and size 20 the scale is 0.02, ascent 16 and
    /// descent 4, together the size.
    /// </summary>
    public float DescentPx(float size) => -Descender * Scale(size);

    /// <summary>Distance between baselines of consecutive lines at a size.</summary>
    public float LineHeightPx(float size) => (Ascender - Descender + LineGap) * Scale(size);

    public bool HasGlyph(int codepoint) => _cmap.ContainsKey(codepoint);

    public int GlyphIndex(int codepoint) => _cmap.TryGetValue(codepoint, out var g) ? g : 0;

    /// <summary>Advance of a character in font units (the missing-glyph advance when the font lacks it).</summary>
    public int AdvanceUnits(int codepoint)
    {
        int g = GlyphIndex(codepoint);
        if (_advances.Length == 0) return 0;
        // A character map may name a glyph beyond the advance table; it then gets the last
        // advance.
        return _advances[Math.Min(g, _advances.Length - 1)];
    }

    public float Advance(int codepoint, float size) => AdvanceUnits(codepoint) * Scale(size);

    /// <summary>Kerning between two characters in font units from the legacy kern table (0 when none).</summary>
    public int KerningUnits(int left, int right)
    {
        if (_kerning.Count == 0) return 0;
        // Must be built exactly as in ReadKern. Glyphs 5 and 7 give 5 * 65536 + 7 = 327687.
        long key = ((long)GlyphIndex(left) << 16) | (uint)GlyphIndex(right);
        return _kerning.TryGetValue(key, out var k) ? k : 0;
    }

    /// <summary>Width of a single line of text at a size (no wrapping).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        // Adds plain advances without kerning, whereas TextLayout.Layout adds kerning to its own,
        // so the two widths can differ for the same text.
        float w = 0;
        foreach (var cp in Codepoints(text)) w += Advance(cp, size);
        return w;
    }

    public static IEnumerable<int> Codepoints(ReadOnlySpan<char> text)
    {
        // Filled at once rather than yielded, since an iterator cannot hold a span parameter.
        var list = new List<int>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // A surrogate pair becomes one entry; a lone surrogate goes through as its own value.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                list.Add(char.ConvertToUtf32(c, text[i + 1]));
                i++;
            }
            else list.Add(c);
        }
        return list;
    }

    // ---- table reading ----

    private void Read(byte[] d)
    {
        if (d.Length < 12) throw new InvalidDataException("not a font file");
        int numTables = U16(d, 4);
        var tables = new Dictionary<string, (int off, int len)>(StringComparer.Ordinal);
        for (int i = 0; i < numTables; i++)
        {
            // Directory records of 16 bytes follow the 12-byte header: tag, checksum, offset,
            // length. The third one (i = 2) starts at 44.
            int rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            tables[tag] = ((int)U32(d, rec + 8), (int)U32(d, rec + 12));
        }
        if (!tables.TryGetValue("head", out var head) || !tables.TryGetValue("hhea", out var hhea) ||
            !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("cmap", out var cmap))
            throw new InvalidDataException("font lacks head, hhea, hmtx or cmap");

        UnitsPerEm = U16(d, head.off + 18);
        Ascender = S16(d, hhea.off + 4);
        Descender = S16(d, hhea.off + 6);
        LineGap = S16(d, hhea.off + 8);
        int numHMetrics = U16(d, hhea.off + 34);
        int numGlyphs = numHMetrics;
        if (tables.TryGetValue("maxp", out var maxp)) numGlyphs = Math.Max(numHMetrics, U16(d, maxp.off + 4));

        _advances = new ushort[numGlyphs];
        ushort last = 0;
        for (int g = 0; g < numGlyphs; g++)
        {
            // Entries are 4 bytes, advance then side bearing. Glyphs past numHMetrics repeat the
            // last advance: 500, 600, 700 with five glyphs becomes 500, 600, 700, 700, 700.
            if (g < numHMetrics) last = (ushort)U16(d, hmtx.off + g * 4);
            _advances[g] = last;
        }

        ReadCmap(d, cmap.off);
        if (tables.TryGetValue("kern", out var kern)) ReadKern(d, kern.off);
    }

    private void ReadCmap(byte[] d, int off)
    {
        int n = U16(d, off + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = off + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = off + (int)U32(d, rec + 4);
            int format = U16(d, sub);
            // Format 12 ranks above format 4 because it can also map code points above 0xFFFF. On
            // equal rank the earlier subtable stays.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 2,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode cmap of format 4 or 12");
        if (U16(d, best) == 12) ReadFormat12(d, best); else ReadFormat4(d, best);
    }

    private void ReadFormat4(byte[] d, int sub)
    {
        int segX2 = U16(d, sub + 6);
        // segX2 is twice the segment count, hence the byte length of each parallel array. The
        // extra 2 skips the padding word after the end codes.
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            short delta = (short)U16(d, deltas + s * 2);
            int rangeOff = U16(d, ranges + s * 2);
            if (start == 0xFFFF) continue;
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                // The sum wraps at 16 bits: character 65 with delta -36 gives glyph 29.
                if (rangeOff == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from the position of its own entry in the
                    // ranges array, not from the start of the subtable.
                    int addr = ranges + s * 2 + rangeOff + (c - start) * 2;
                    if (addr + 1 >= d.Length) continue;
                    g = U16(d, addr);
                    // Zero here means no glyph, so the delta must not be added to it.
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0) _cmap[c] = (ushort)g;
            }
        }
    }

    private void ReadFormat12(byte[] d, int sub)
    {
        int groups = (int)U32(d, sub + 12);
        for (int i = 0; i < groups; i++)
        {
            int rec = sub + 16 + i * 12;
            uint start = U32(d, rec), end = U32(d, rec + 4), g0 = U32(d, rec + 8);
            // Skips oversized groups. The subtraction is unsigned, so a group with start 10 and
            // end 9 gives 0xFFFFFFFF and is skipped too.
            if (end - start > 0x20000) continue;
            for (uint c = start; c <= end; c++)
            {
                uint g = g0 + (c - start);
                if (g != 0 && g <= 0xFFFF) _cmap[(int)c] = (ushort)g;
            }
        }
    }

    private void ReadKern(byte[] d, int off)
    {
        if (U16(d, off) != 0) return; // only the common Microsoft version 0 layout
        int n = U16(d, off + 2), p = off + 4;
        for (int t = 0; t < n && p + 6 <= d.Length; t++)
        {
            int len = U16(d, p + 2), coverage = U16(d, p + 4);
            // Takes only subtables of format 0 (high byte) that hold horizontal kerning (lowest
            // bit).
            if ((coverage >> 8) == 0 && (coverage & 1) == 1)
            {
                int pairs = U16(d, p + 6);
                for (int i = 0; i < pairs; i++)
                {
                    // Pairs start after the 6-byte subtable header and 8 bytes of search fields;
                    // each is left glyph, right glyph, value. A table cut short keeps the pairs
                    // read so far.
                    int r = p + 14 + i * 6;
                    if (r + 6 > d.Length) break;
                    long key = ((long)U16(d, r) << 16) | (uint)U16(d, r + 2);
                    _kerning[key] = S16(d, r + 4);
                }
            }
            p += len;
        }
    }

    /// <summary>
    /// Font files are big-endian. An offset outside the data makes AsSpan throw.
    /// </summary>
    private static int U16(byte[] d, int o) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(o, 2));
    private static short S16(byte[] d, int o) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(o, 2));
    private static uint U32(byte[] d, int o) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(o, 4));
}
