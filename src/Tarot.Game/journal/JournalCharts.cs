/*
 * Paints four statistics charts from a JournalStats into pixel images of one fixed size. Each
 * public method hands a drawing callback to PaintedSprites.ToPixels; the callback asks the stats
 * for its rows, scales the bars to the space left between the labels and the numbers, and draws
 * them. With nothing to count it calls Empty and stops, which also keeps Max away from an empty
 * list. Typefaces are shared by all the charts through a locked cache, while fonts and paints live
 * only as long as one drawing.
 */
using System.Globalization;
using SkiaSharp;
using Tarot.Engine.Resources;
using Tarot.Game.Art;

namespace Tarot.Game.Journal;

/// <summary>The journal's statistics painted as charts, each with its numbers written beside the bars.</summary>
public static class JournalCharts
{
    public const int Width = 600, Height = 240;

    private static readonly SKColor Gold = new(0xd8, 0xb4, 0x6a);
    private static readonly SKColor PaleGold = new(0xf3, 0xdf, 0xa2);
    private static readonly SKColor Plum = new(0x9b, 0x5f, 0xa8);
    private static readonly SKColor Ivory = new(0xef, 0xe6, 0xd2);
    private static readonly SKColor Muted = new(0xb9, 0xaa, 0x92);
    private static readonly SKColor Grid = new(0xff, 0xff, 0xff, 0x22);

    private static readonly Dictionary<string, SKTypeface> Faces = new();

    /// <summary>
    /// Makes a new SKFont around a cached typeface. Callers dispose the font only; the typeface
    /// stays in Faces for later charts. With no folder, or a file that yields no typeface, the
    /// default face is used and is cached under the same file name.
    /// </summary>
    private static SKFont Font(string? folder, string file, float size)
    {
        SKTypeface face;
        lock (Faces)
        {
            if (!Faces.TryGetValue(file, out face!))
            {
                face = (folder == null ? null : SKTypeface.FromFile(Path.Combine(folder, file))) ?? SKTypeface.CreateDefault();
                Faces[file] = face;
            }
        }
        return new SKFont(face, size) { Edging = SKFontEdging.Antialias };
    }

    private static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Drops one character at a time from the end until the text and its ellipsis fit. At least one
    /// character is kept, so in a very narrow space the result can still be wider than asked.
    /// </summary>
    private static string Fit(string s, SKFont font, float width)
    {
        if (font.MeasureText(s) <= width) return s;
        while (s.Length > 1 && font.MeasureText(s + "…") > width) s = s[..^1];
        return s + "…";
    }

    /// <summary>The cards that came up most often: upright and reversed in one bar each.</summary>
    public static PixelImage TopCards(JournalStats s, IReadOnlyList<string> names, string? fonts) =>
        PaintedSprites.ToPixels(Width, Height, (c, w, h) =>
        {
            using var label = Font(fonts, "NotoSans-Regular.ttf", 15);
            using var num = Font(fonts, "NotoSans-Bold.ttf", 14);
            var top = s.TopCards(8);
            // Leaves before Max, which throws on an empty list of numbers.
            if (top.Count == 0) { Empty(c, w, h, fonts); return; }
            int max = top.Max(t => t.Upright + t.Reversed);
            // The height is cut into eight slots even when fewer cards come back, so bars keep
            // their thickness. At 600 by 240 a row is 26.25 high and the bars have 600 - 190 - 60
            // = 350 to fill; the last 60 hold the numbers.
            float rowH = (h - 30) / 8f, x0 = 190, barW = w - x0 - 60;
            for (int i = 0; i < top.Count; i++)
            {
                var (card, up, rev) = top[i];
                float y = 10 + i * rowH;
                // A card number past the end of the names, or one whose name is empty, is shown by
                // its number instead.
                var name = card < names.Count && names[card].Length > 0 ? names[card] : "Карта " + card.ToString(CultureInfo.InvariantCulture);
                using (var p = Fill(Ivory)) c.DrawText(Fit(name, label, x0 - 14), x0 - 10, y + rowH * 0.62f, SKTextAlign.Right, label, p);
                // Both parts share one scale, the largest total. With a maximum of 10, a card seen
                // 3 times upright and 2 reversed gets 105 of gold, then 70 of plum. barW is a
                // float, so nothing is lost to integer division.
                float wu = barW * up / max, wr = barW * rev / max;
                using (var p = Fill(Gold)) c.DrawRoundRect(new SKRect(x0, y + 4, x0 + wu, y + rowH - 6), 4, 4, p);
                using (var p = Fill(Plum)) c.DrawRoundRect(new SKRect(x0 + wu, y + 4, x0 + wu + wr, y + rowH - 6), 4, 4, p);
                using (var p = Fill(PaleGold))
                    c.DrawText(up.ToString(CultureInfo.InvariantCulture) + " / " + rev.ToString(CultureInfo.InvariantCulture),
                        x0 + wu + wr + 8, y + rowH * 0.62f, SKTextAlign.Left, num, p);
            }
            Legend(c, h, fonts, ("прямо", Gold), ("перевёрнуто", Plum));
        });

    /// <summary>The share of the Major Arcana and of each suit, each against the share chance gives.</summary>
    public static PixelImage Arcana(JournalStats s, string? fonts) =>
        PaintedSprites.ToPixels(Width, Height, (c, w, h) =>
        {
            using var label = Font(fonts, "NotoSans-Regular.ttf", 15);
            using var num = Font(fonts, "NotoSans-Bold.ttf", 14);
            if (s.Cards == 0) { Empty(c, w, h, fonts); return; }
            // The Major Arcana come first, then the four suits by index; each row carries its
            // name, its real share and the share expected by chance.
            var rows = new List<(string, double, double)> { ("Старшие арканы", s.MajorShare, JournalStats.MajorChance) };
            for (int i = 0; i < 4; i++) rows.Add((JournalStats.SuitNames[i], s.SuitShare(i), JournalStats.SuitChance));
            // Five rows give (240 - 30) / 5 = 42 each, and the bars get 600 - 150 - 130 = 320.
            float rowH = (h - 30) / rows.Count, x0 = 150, barW = w - x0 - 130;
            for (int i = 0; i < rows.Count; i++)
            {
                var (name, share, chance) = rows[i];
                float y = 10 + i * rowH;
                using (var p = Fill(Ivory)) c.DrawText(name, x0 - 10, y + rowH * 0.6f, SKTextAlign.Right, label, p);
                using (var p = Fill(Grid)) c.DrawRoundRect(new SKRect(x0, y + 6, x0 + barW, y + rowH - 8), 4, 4, p);
                // Here the full width stands for 100%, not for the largest row: a share of 0.25
                // fills 80 of 320. The colour turns to plum once the share falls below chance.
                using (var p = Fill(share >= chance ? Gold : Plum))
                    c.DrawRoundRect(new SKRect(x0, y + 6, x0 + (float)(barW * share), y + rowH - 8), 4, 4, p);
                // The chance mark uses the same scale as the bar, so a bar that ends short of the
                // line came up less often than chance gives.
                float cx = x0 + (float)(barW * chance);
                using (var p = new SKPaint { Color = PaleGold, StrokeWidth = 2, IsAntialias = true })
                    c.DrawLine(cx, y + 2, cx, y + rowH - 4, p);
                using (var p = Fill(PaleGold))
                    c.DrawText(Percent(share) + "  (" + Percent(chance) + ")", x0 + barW + 8, y + rowH * 0.6f, SKTextAlign.Left, num, p);
            }
            Legend(c, h, fonts, ("выпало", Gold), ("меньше, чем по случаю", Plum), ("| (в скобках) по случаю", PaleGold));
        });

    /// <summary>Readings per month, the last twelve months that have any.</summary>
    public static PixelImage PerMonth(JournalStats s, string? fonts) =>
        PaintedSprites.ToPixels(Width, Height, (c, w, h) =>
        {
            using var label = Font(fonts, "NotoSans-Regular.ttf", 13);
            using var num = Font(fonts, "NotoSans-Bold.ttf", 13);
            // Takes the end of PerMonth and draws it left to right, so the chart relies on that
            // sequence running from oldest to newest.
            var months = s.PerMonth.TakeLast(12).ToList();
            if (months.Count == 0) { Empty(c, w, h, fonts); return; }
            int max = months.Max(m => m.Value);
            float colW = (w - 40f) / months.Count, baseY = h - 40, top = 30;
            var ru = CultureInfo.GetCultureInfo("ru-RU");
            for (int i = 0; i < months.Count; i++)
            {
                var ((year, month), count) = months[i];
                // The busiest month reaches the full 200 - 30 = 170; with a maximum of 10, a month
                // of 5 readings is 85 high. The 30 left on top make room for the number above the
                // tallest bar.
                float x = 20 + i * colW, bh = (baseY - top) * count / max;
                using (var p = Fill(Gold)) c.DrawRoundRect(new SKRect(x + colW * 0.18f, baseY - bh, x + colW * 0.82f, baseY), 4, 4, p);
                using (var p = Fill(PaleGold)) c.DrawText(count.ToString(CultureInfo.InvariantCulture), x + colW / 2, baseY - bh - 6, SKTextAlign.Center, num, p);
                // Russian short month names can carry a full stop, which is removed to keep the
                // captions narrow.
                var name = new DateTime(year, month, 1).ToString("MMM yy", ru).Replace(".", "");
                using (var p = Fill(Muted)) c.DrawText(name, x + colW / 2, baseY + 18, SKTextAlign.Center, label, p);
            }
        });

    /// <summary>The spreads used most.</summary>
    public static PixelImage Spreads(JournalStats s, string? fonts) =>
        PaintedSprites.ToPixels(Width, Height, (c, w, h) =>
        {
            using var label = Font(fonts, "NotoSans-Regular.ttf", 15);
            using var num = Font(fonts, "NotoSans-Bold.ttf", 14);
            var top = s.TopSpreads(6);
            if (top.Count == 0) { Empty(c, w, h, fonts); return; }
            int max = top.Max(t => t.Count);
            // Six fixed slots, as in the card chart: fewer spreads leave empty space below instead
            // of thicker bars. The longest bar is 600 - 230 - 50 = 320.
            float rowH = (h - 20) / 6f, x0 = 230, barW = w - x0 - 50;
            for (int i = 0; i < top.Count; i++)
            {
                var (spread, count) = top[i];
                float y = 10 + i * rowH;
                // A spread without a recorded title is labelled with its own key.
                var title = s.SpreadTitles.GetValueOrDefault(spread, spread);
                using (var p = Fill(Ivory)) c.DrawText(Fit(title, label, x0 - 14), x0 - 10, y + rowH * 0.6f, SKTextAlign.Right, label, p);
                using (var p = Fill(Gold)) c.DrawRoundRect(new SKRect(x0, y + 6, x0 + barW * count / max, y + rowH - 8), 4, 4, p);
                using (var p = Fill(PaleGold)) c.DrawText(count.ToString(CultureInfo.InvariantCulture), x0 + barW * count / max + 8, y + rowH * 0.6f, SKTextAlign.Left, num, p);
            }
        });

    /// <summary>
    /// Takes a fraction, not a percentage: 0.218 becomes "21,8%" with the Russian comma, and 0.5
    /// becomes "50%" with no decimal.
    /// </summary>
    private static string Percent(double v) => (v * 100).ToString("0.#", CultureInfo.GetCultureInfo("ru-RU")) + "%";

    private static void Empty(SKCanvas c, int w, int h, string? fonts)
    {
        using var f = Font(fonts, "NotoSerif-Italic.ttf", 18);
        using var p = Fill(Muted);
        c.DrawText("Пока нечего считать", w / 2f, h / 2f, SKTextAlign.Center, f, p);
    }

    /// <summary>
    /// Lays the items out in one line along the bottom edge. Each takes a 12-wide square, a gap of
    /// 6, its text and another gap of 12, which is where the 18 and the 30 come from. Nothing
    /// wraps, so the texts must fit the width together.
    /// </summary>
    private static void Legend(SKCanvas c, int h, string? fonts, params (string text, SKColor color)[] items)
    {
        using var f = Font(fonts, "NotoSans-Regular.ttf", 13);
        float x = 20;
        foreach (var (text, color) in items)
        {
            using (var p = Fill(color)) c.DrawRect(new SKRect(x, h - 16, x + 12, h - 4), p);
            using (var p = Fill(Muted)) c.DrawText(text, x + 18, h - 5, SKTextAlign.Left, f, p);
            x += 30 + f.MeasureText(text);
        }
    }
}
