/*
 * Draws the two charts of the figures page as SVG text that FiguresPage places straight into its
 * HTML. Both methods scale their values to the largest one shown, keep that maximum above zero so
 * the division always works, and leave colours to the classes in Assets.Css. Coordinates are in
 * viewBox units, so the picture stretches with the page while the numbers here stay fixed. Neither
 * method keeps state.
 */
using System.Globalization;
using System.Text;
using static Tarot.Server.ReaderConsole.Html;

namespace Tarot.Server.ReaderConsole;

/// <summary>Plain SVG charts for the figures page: columns per day and bars per spread.</summary>
public static class Charts
{
    /// <summary>
    /// One decimal at most and always a point: under a Russian culture 7.2 would become "7,2",
    /// which SVG reads as two numbers.
    /// </summary>
    private static string N(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>Three columns a day (logins, launches, wish games) over the days given.</summary>
    public static string Days(IReadOnlyList<(DateOnly Day, long Logins, long Launches, long Wishes)> days)
    {
        const int w = 900, h = 220, left = 40, bottom = 28, top = 10;
        // The highest single column of the period; with no days it is 1, because Max throws on an
        // empty sequence.
        long top0 = days.Count == 0 ? 1 : days.Max(d => Math.Max(d.Logins, Math.Max(d.Launches, d.Wishes)));
        // Rounds up to a multiple of 4 so the grid labels are whole numbers: 5 gives (5 + 3) / 4 *
        // 4 = 8, labelled 0, 2, 4, 6, 8. Quiet periods still get a scale of 4.
        long max = Math.Max(4, (top0 + 3) / 4 * 4); // four even steps
        // A day's slot holds three columns plus one column's width of space. With 30 days the slot
        // is 860 / 30 = 28.7 and a column 7.2.
        double slot = (w - left) / (double)Math.Max(1, days.Count), bar = Math.Max(2, slot / 4);
        var b = new StringBuilder();
        b.Append("<svg class=\"chart\" viewBox=\"0 0 ").Append(w).Append(' ').Append(h).Append("\" role=\"img\" aria-label=\"по дням\">");
        for (int i = 0; i <= 4; i++)
        {
            // Grid lines run upwards: i = 0 lies at 192, the base of the columns, and i = 4 at 10,
            // the top margin.
            double y = top + (h - top - bottom) * (1 - i / 4.0);
            b.Append("<line class=\"grid\" x1=\"").Append(left).Append("\" x2=\"").Append(w).Append("\" y1=\"").Append(N(y)).Append("\" y2=\"").Append(N(y)).Append("\"/>")
                .Append("<text class=\"axis\" x=\"").Append(left - 6).Append("\" y=\"").Append(N(y + 4)).Append("\" text-anchor=\"end\">")
                .Append(T(Math.Round(max * i / 4.0).ToString(CultureInfo.InvariantCulture))).Append("</text>");
        }
        for (int i = 0; i < days.Count; i++)
        {
            var d = days[i];
            // Centres the three columns, splitting the space left in the slot evenly on both
            // sides.
            double x0 = left + i * slot + (slot - 3 * bar) / 2;
            long[] values = [d.Logins, d.Launches, d.Wishes];
            for (int k = 0; k < 3; k++)
            {
                // SVG's y grows downwards, so a column starts at the base minus its height. A
                // value of 4 on a scale of 8 is 182 * 4 / 8 = 91 high and starts at y = 101.
                double bh = (h - top - bottom) * values[k] / (double)max;
                b.Append("<rect class=\"k").Append(k + 1).Append("\" x=\"").Append(N(x0 + k * bar)).Append("\" y=\"").Append(N(h - bottom - bh))
                    .Append("\" width=\"").Append(N(bar - 1)).Append("\" height=\"").Append(N(bh)).Append("\"><title>")
                    .Append(T(d.Day.ToString("d MMM", CultureInfo.GetCultureInfo("ru-RU")) + ": " + values[k].ToString(CultureInfo.InvariantCulture)))
                    .Append("</title></rect>");
            }
            // A date under every fifth day keeps the labels apart, and the last day always gets
            // one: for 30 days these are 0, 5, 10, 15, 20, 25 and 29.
            if (i % 5 == 0 || i == days.Count - 1)
                b.Append("<text class=\"axis\" x=\"").Append(N(left + i * slot + slot / 2)).Append("\" y=\"").Append(h - 8).Append("\" text-anchor=\"middle\">")
                    .Append(T(d.Day.ToString("dd.MM", CultureInfo.InvariantCulture))).Append("</text>");
        }
        return b.Append("</svg>").ToString();
    }

    /// <summary>Horizontal bars with their labels, largest first (at most 15).</summary>
    public static string Bars(IReadOnlyList<(string Label, long Count)> rows, string kind)
    {
        if (rows.Count == 0) return "<p class=\"empty\">Пока ничего.</p>";
        // Takes the first 15 rows in the order given; nothing is sorted here, so the caller's
        // order decides which bars appear.
        var shown = rows.Take(15).ToList();
        const int w = 440, row = 26, labelW = 170;
        // At least 1, so rows that are all zero do not divide by zero.
        long max = Math.Max(1, shown.Max(r => r.Count));
        var b = new StringBuilder();
        b.Append("<svg class=\"chart\" viewBox=\"0 0 ").Append(w).Append(' ').Append(shown.Count * row + 4).Append("\" role=\"img\">");
        for (int i = 0; i < shown.Count; i++)
        {
            var (label, count) = shown[i];
            // The 50 units kept free at the right hold the number after the longest bar. The rest
            // is 220, so half the maximum draws 110.
            double bw = (w - labelW - 50) * count / (double)max;
            int y = i * row + 4;
            // Labels over 24 characters are cut to 23 plus an ellipsis to fit the label column.
            // Even a zero count gets a bar 2 units wide, so its row stays visible.
            b.Append("<text class=\"label\" x=\"").Append(labelW - 8).Append("\" y=\"").Append(y + 16).Append("\" text-anchor=\"end\">")
                .Append(T(label.Length > 24 ? label[..23] + "…" : label)).Append("</text>")
                .Append("<rect class=\"").Append(kind).Append("\" x=\"").Append(labelW).Append("\" y=\"").Append(y + 3).Append("\" width=\"").Append(N(Math.Max(2, bw)))
                .Append("\" height=\"").Append(row - 8).Append("\" rx=\"3\"/>")
                .Append("<text class=\"value\" x=\"").Append(N(labelW + Math.Max(2, bw) + 6)).Append("\" y=\"").Append(y + 16).Append("\">")
                .Append(T(count.ToString(CultureInfo.InvariantCulture))).Append("</text>");
        }
        return b.Append("</svg>").ToString();
    }
}
