using System.Globalization;
using System.Numerics;

namespace Tarot.Engine.UI.Text;

public enum HorizontalAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>A piece of text in one look.</summary>
public readonly record struct TextRun(string Text, FontFace Face, float Size, Vector4 Color);

/// <summary>
/// One character placed by the layout. Coordinates are in the label's units from the top left of its box,
/// y growing downwards; <see cref="Baseline"/> is the baseline of the character's line.
/// </summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Baseline, float Advance, float Size, FontFace Face, Vector4 Color, int CharIndex);

/// <summary>A laid-out line: its characters (by index into the source text), box and width.</summary>
public readonly record struct TextLine(int Start, int End, float Top, float Height, float Baseline, float Width, float X);

public sealed class TextLayoutResult
{
    public List<PlacedGlyph> Glyphs { get; } = new();
    public List<TextLine> Lines { get; } = new();
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    public int Length { get; internal set; }

    /// <summary>Where a caret before character <paramref name="index"/> stands: x, line top and line height.</summary>
    public (float X, float Top, float Height) Caret(int index, float emptyLineHeight, float boxWidth, HorizontalAlign align)
    {
        if (Lines.Count == 0)
        {
            float x = align switch { HorizontalAlign.Center => boxWidth / 2, HorizontalAlign.Right => boxWidth, _ => 0 };
            return (x, 0, emptyLineHeight);
        }
        int lineIdx = LineOf(index);
        var line = Lines[lineIdx];
        float cx = line.X;
        foreach (var g in Glyphs)
        {
            if (g.CharIndex < line.Start || g.CharIndex >= line.End) continue;
            if (g.CharIndex < index) cx = g.X + g.Advance;
            else break;
        }
        return (cx, line.Top, line.Height);
    }

    /// <summary>The line holding the caret position <paramref name="index"/>.</summary>
    public int LineOf(int index)
    {
        for (int i = 0; i < Lines.Count; i++)
        {
            var l = Lines[i];
            bool last = i == Lines.Count - 1;
            if (index < l.End || (index == l.End && (last || Lines[i + 1].Start > index))) return i;
            if (last) return i;
        }
        return 0;
    }

    /// <summary>The caret index closest to a point (label units from the top left).</summary>
    public int IndexAt(float x, float y)
    {
        if (Lines.Count == 0) return 0;
        int li = Lines.Count - 1;
        for (int i = 0; i < Lines.Count; i++)
            if (y < Lines[i].Top + Lines[i].Height) { li = i; break; }
        var line = Lines[li];
        int best = line.Start;
        float bestD = MathF.Abs(x - line.X);
        foreach (var g in Glyphs)
        {
            if (g.CharIndex < line.Start || g.CharIndex >= line.End) continue;
            float d = MathF.Abs(x - (g.X + g.Advance));
            if (d < bestD) { bestD = d; best = g.CharIndex + 1; }
        }
        return best;
    }
}

/// <summary>
/// Breaks runs of text into lines no wider than a box: at spaces when it can, inside a word only when the word alone
/// is wider than the box; "\n" always starts a new line. Measures with <see cref="FontMetrics"/>, so the numbers
/// are the same with and without a window.
/// </summary>
public static class TextLayout
{
    public static TextLayoutResult Layout(IReadOnlyList<TextRun> runs, float maxWidth, bool wrap, HorizontalAlign align, float lineSpacing = 1f)
    {
        // flatten to characters with their run
        var chars = new List<(int cp, int run, int index)>();
        int index = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var t = runs[r].Text;
            for (int i = 0; i < t.Length; i++)
            {
                int cp = t[i];
                if (char.IsHighSurrogate(t[i]) && i + 1 < t.Length && char.IsLowSurrogate(t[i + 1]))
                {
                    cp = char.ConvertToUtf32(t[i], t[i + 1]);
                    chars.Add((cp, r, index));
                    index += 2;
                    i++;
                    continue;
                }
                chars.Add((cp, r, index));
                index++;
            }
        }

        var result = new TextLayoutResult { Length = index };
        var advances = new float[chars.Count];
        var faces = new FontFace[chars.Count];
        for (int i = 0; i < chars.Count; i++)
        {
            var (cp, r, _) = chars[i];
            if (cp == '\n' || cp == '\r') { advances[i] = 0; faces[i] = runs[r].Face; continue; }
            var run = runs[r];
            var face = run.Face.For(cp);
            faces[i] = face;
            float a = face.Metrics.Advance(cp == '\t' ? ' ' : cp, run.Size) * (cp == '\t' ? 4 : 1);
            if (i + 1 < chars.Count && chars[i + 1].run == r && face == run.Face)
                a += face.Metrics.KerningUnits(cp, chars[i + 1].cp) * face.Metrics.Scale(run.Size);
            advances[i] = a;
        }

        // line breaking: spans [start, end) of chars, end excludes the break character
        var spans = new List<(int start, int end, int next)>();
        int lineStart = 0;
        float width = 0;
        int lastBreak = -1; // index of the space where the line may break
        bool limit = wrap && maxWidth > 0;
        for (int i = 0; i < chars.Count; i++)
        {
            int cp = chars[i].cp;
            if (cp == '\n')
            {
                spans.Add((lineStart, i, i + 1));
                lineStart = i + 1;
                width = 0;
                lastBreak = -1;
                continue;
            }
            if (cp == '\r') continue;
            bool space = cp == ' ' || cp == '\t';
            if (space)
            {
                lastBreak = i;
                width += advances[i];
                continue;
            }
            if (limit && width + advances[i] > maxWidth + 0.01f && i > lineStart)
            {
                if (lastBreak >= lineStart)
                {
                    // break at the last space; spaces at the break belong to no line
                    int end = lastBreak;
                    while (end > lineStart && IsSpace(chars[end - 1].cp)) end--;
                    spans.Add((lineStart, end, lastBreak + 1));
                    lineStart = lastBreak + 1;
                }
                else
                {
                    spans.Add((lineStart, i, i));
                    lineStart = i;
                }
                lastBreak = -1;
                width = 0;
                for (int k = lineStart; k < i; k++) width += advances[k];
            }
            width += advances[i];
        }
        if (lineStart < chars.Count || chars.Count > 0 && chars[^1].cp == '\n')
            spans.Add((lineStart, chars.Count, chars.Count));

        float y = 0;
        float maxW = 0;
        foreach (var (start, end, _) in spans)
        {
            float ascent = 0, descent = 0, lineH = 0;
            int from = start, to = Math.Max(start, end);
            for (int i = from; i < to; i++)
            {
                var run = runs[chars[i].run];
                ascent = MathF.Max(ascent, run.Face.Metrics.AscentPx(run.Size));
                descent = MathF.Max(descent, run.Face.Metrics.DescentPx(run.Size));
                lineH = MathF.Max(lineH, run.Face.Metrics.LineHeightPx(run.Size));
            }
            if (to == from)
            {
                // an empty line takes the height of the run it sits in
                var run = runs[chars.Count == 0 ? 0 : chars[Math.Min(from, chars.Count - 1)].run];
                ascent = run.Face.Metrics.AscentPx(run.Size);
                descent = run.Face.Metrics.DescentPx(run.Size);
                lineH = run.Face.Metrics.LineHeightPx(run.Size);
            }
            float h = lineH * lineSpacing;
            float baseline = y + ascent + (h - (ascent + descent)) * 0.5f;
            float lineW = 0;
            for (int i = from; i < to; i++) lineW += advances[i];
            // trailing spaces do not count towards the width that alignment uses
            float trail = 0;
            for (int i = to - 1; i >= from && IsSpace(chars[i].cp); i--) trail += advances[i];
            float visible = lineW - trail;
            float x0 = align switch
            {
                HorizontalAlign.Center => (maxWidth - visible) * 0.5f,
                HorizontalAlign.Right => maxWidth - visible,
                _ => 0f,
            };
            if (maxWidth <= 0) x0 = align switch { HorizontalAlign.Center => -visible * 0.5f, HorizontalAlign.Right => -visible, _ => 0f };
            float x = x0;
            for (int i = from; i < to; i++)
            {
                var (cp, r, ci) = chars[i];
                var run = runs[r];
                result.Glyphs.Add(new PlacedGlyph(cp, x, baseline, advances[i], run.Size, faces[i], run.Color, ci));
                x += advances[i];
            }
            int startIndex = from < chars.Count ? chars[from].index : index;
            int endIndex = to < chars.Count ? chars[to].index : index;
            if (to > from && to <= chars.Count && to == chars.Count) endIndex = index;
            result.Lines.Add(new TextLine(startIndex, endIndex, y, h, baseline, visible, x0));
            maxW = MathF.Max(maxW, visible);
            y += h;
        }
        result.Width = maxW;
        result.Height = y;
        return result;
    }

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t';

    public static TextLayoutResult Layout(string text, FontFace face, float size, Vector4 color, float maxWidth, bool wrap,
        HorizontalAlign align, float lineSpacing = 1f) =>
        Layout(new[] { new TextRun(text, face, size, color) }, maxWidth, wrap, align, lineSpacing);
}

/// <summary>
/// Reads the tags of rich text: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb&gt; (or #rrggbbaa), &lt;size=n&gt; and their
/// closing forms. A tag it does not know stays in the text as written.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text, FontLibrary fonts, string family, FontStyle baseStyle, float size, Vector4 color)
    {
        var runs = new List<TextRun>();
        var bold = new Stack<bool>();
        var italic = new Stack<bool>();
        var colors = new Stack<Vector4>();
        var sizes = new Stack<float>();
        bool b = baseStyle is FontStyle.Bold or FontStyle.BoldItalic;
        bool it = baseStyle is FontStyle.Italic or FontStyle.BoldItalic;
        var c = color;
        float s = size;
        var sb = new System.Text.StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            var style = b && it ? FontStyle.BoldItalic : b ? FontStyle.Bold : it ? FontStyle.Italic : FontStyle.Regular;
            runs.Add(new TextRun(sb.ToString(), fonts.Get(family, style), s, c));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1).Trim();
                    if (TryTag(tag))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        bool TryTag(string tag)
        {
            var lower = tag.ToLowerInvariant();
            switch (lower)
            {
                case "b": Flush(); bold.Push(b); b = true; return true;
                case "/b": Flush(); b = bold.Count > 0 ? bold.Pop() : baseStyle is FontStyle.Bold or FontStyle.BoldItalic; return true;
                case "i": Flush(); italic.Push(it); it = true; return true;
                case "/i": Flush(); it = italic.Count > 0 ? italic.Pop() : baseStyle is FontStyle.Italic or FontStyle.BoldItalic; return true;
                case "/color": Flush(); c = colors.Count > 0 ? colors.Pop() : color; return true;
                case "/size": Flush(); s = sizes.Count > 0 ? sizes.Pop() : size; return true;
            }
            if (lower.StartsWith("color="))
            {
                var v = tag[6..].Trim('"', '\'', ' ');
                if (!UIColor.TryParse(v, out var nc)) return false;
                Flush(); colors.Push(c); c = nc; return true;
            }
            if (lower.StartsWith("size="))
            {
                var v = tag[5..].Trim('"', '\'', ' ');
                if (v.EndsWith("px")) v = v[..^2];
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var ns) || ns <= 0) return false;
                Flush(); sizes.Push(s); s = ns; return true;
            }
            return false;
        }
    }

    /// <summary>The text without the tags that <see cref="Parse"/> understands.</summary>
    public static string Strip(string text, FontLibrary fonts) =>
        string.Concat(Parse(text, fonts, FontLibrary.DefaultFamily, FontStyle.Regular, 10, Vector4.One).Select(r => r.Text));
}
