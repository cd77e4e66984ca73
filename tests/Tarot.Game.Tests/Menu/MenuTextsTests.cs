/*
 * Pins the Russian wording MenuTexts builds for use counts, for the time since the last use and
 * for stored dates. The current time is passed in as a fixed value, so no result depends on the
 * clock. DateText produces the dotted form that RelativeTimeText and HistoryDateText read back, so
 * a change to that form affects all three.
 */
using Tarot.Game.Menu;

namespace Tarot.Game.Tests.Menu;

public class MenuTextsTests
{
    /// <summary>
    /// The last two digits win over the last one: 12 and 112 take "раз" although they end in 2,
    /// while 22 and 124 take "раза".
    /// </summary>
    [Theory]
    [InlineData(0, "Ещё не гадали")]
    [InlineData(1, "Гадали 1 раз")]
    [InlineData(3, "Гадали 3 раза")]
    [InlineData(5, "Гадали 5 раз")]
    [InlineData(12, "Гадали 12 раз")]
    [InlineData(21, "Гадали 21 раз")]
    [InlineData(22, "Гадали 22 раза")]
    [InlineData(112, "Гадали 112 раз")]
    [InlineData(124, "Гадали 124 раза")]
    public void Use_counts_follow_the_russian_plural_rule(int count, string text) =>
        Assert.Equal(text, MenuTexts.UseCountText(count));

    /// <summary>
    /// Units round down: 179 minutes is still "2 часа назад".
    /// </summary>
    [Theory]
    [InlineData(3, "только что")]
    [InlineData(5, "менее часа назад")]
    [InlineData(61, "час назад")]
    [InlineData(2 * 60 + 59, "2 часа назад")]
    [InlineData(5 * 60, "5 часов назад")]
    [InlineData(21 * 60, "21 час назад")]
    [InlineData(22 * 60, "22 часа назад")]
    [InlineData(23 * 60, "23 часа назад")]
    [InlineData(25 * 60, "вчера")]
    [InlineData(3 * 1440, "3 дня назад")]
    [InlineData(11 * 1440, "11 дней назад")]
    [InlineData(21 * 1440, "21 день назад")]
    [InlineData(24 * 1440, "24 дня назад")]
    [InlineData(400 * 1440, "больше года назад")]
    public void Last_use_reads_as_a_relative_time(int minutesAgo, string phrase)
    {
        var now = new DateTime(2026, 12, 22, 12, 0, 0);
        var then = now.AddMinutes(-minutesAgo);
        Assert.Equal("Последний раз:\n" + phrase, MenuTexts.RelativeTimeText(MenuTexts.DateText(then), now));
    }

    /// <summary>
    /// The first row equals the current time exactly, so a difference of zero is rejected too.
    /// </summary>
    [Theory]
    [InlineData("22.12.2026.12.0")]
    [InlineData("23.12.2026.9.30")]
    [InlineData("не дата")]
    public void A_last_use_now_in_the_future_or_unreadable_is_marked_wrong(string stored) =>
        Assert.Equal("Последний раз:\n дата не верна", MenuTexts.RelativeTimeText(stored, new DateTime(2026, 12, 22, 12, 0, 0)));

    [Fact]
    public void Dates_are_written_and_shown_without_leading_zeros()
    {
        Assert.Equal("7.3.2019.14.5", MenuTexts.DateText(new DateTime(2019, 3, 7, 14, 5, 0)));
        Assert.Equal("7 / 3 / 2019 - 14:05", MenuTexts.HistoryDateText("7.3.2019.14.5"));
        Assert.Equal("7 / 3 / 2019 - 14:45", MenuTexts.HistoryDateText("7.3.2019.14.45"));
    }
}
