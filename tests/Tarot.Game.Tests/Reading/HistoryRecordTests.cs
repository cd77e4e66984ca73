/*
 * Pins down the text format of a history record and the rules for its files. Parse is fed lines
 * directly, while Entries, Numbers and Save work on the history folder of a fresh TestApp. The
 * exact strings matter, because records already on disk must stay readable.
 */
using Tarot.Game.Reading;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.Reading;

public class HistoryRecordTests
{
    [Fact]
    public void Card_lines_read_with_and_without_a_chosen_meaning_line()
    {
        var r = HistoryRecord.Parse(0, "ft_three;7.3.2019.14.5\n12,0,3\n5@17,1,1\n".Split('\n'))!;
        Assert.Equal(("ft_three", "7.3.2019.14.5"), (r.SpreadName, r.DateText));
        Assert.Equal(2, r.Cards.Count);
        Assert.Equal((12, -1, 0, 3, " "), (r.Cards[0].cardNumber, r.Cards[0].rndIndex, r.Cards[0].cardInversion, r.Cards[0].cardPlace, r.Cards[0].masterTelling));
        Assert.Equal((5, 17, 1, 1), (r.Cards[1].cardNumber, r.Cards[1].rndIndex, r.Cards[1].cardInversion, r.Cards[1].cardPlace));
    }

    /// <summary>
    /// Split leaves whatever follows the last line break as the final element, and that element is
    /// never a card. So the first row loses 2,1,1 and gives 1, while the third ends in an empty
    /// element and gives 2. In the fourth, the unreadable middle line is skipped and the card after
    /// it still counts.
    /// </summary>
    [Theory]
    [InlineData("ft;1.1.2020.1.1\n1,0,0\n2,1,1", 1)] // "2,1,12" cut short would read as position 1
    [InlineData("ft;1.1.2020.1.1\n1,0,0\n2@", 1)]
    [InlineData("ft;1.1.2020.1.1\n1,0,0\n2,1,1\n", 2)]
    [InlineData("ft;1.1.2020.1.1\n1,0,0\nnot a card\n2,1,1\n", 2)]
    public void Only_lines_that_end_with_a_line_break_are_cards(string text, int cards) =>
        Assert.Equal(cards, HistoryRecord.Parse(0, text.Split('\n'))!.Cards.Count);

    [Fact]
    public void A_record_file_keeps_its_own_name_whatever_its_number_looks_like()
    {
        using var app = TestApp.Start();
        File.WriteAllText(app.PathOf("history/HS_007.txt"), "ft;1.1.2020.1.1\n1,0,0\n");
        File.WriteAllText(app.PathOf("history/HS_12.txt"), "ft;1.1.2020.1.1\n1,0,0\n");
        // The path must be the one found on disk: building it again from the number 7 would give
        // HS_7.txt, which does not exist.
        Assert.Equal([(7, "HS_007.txt"), (12, "HS_12.txt")],
            HistoryRecord.Entries(app.Services.Data).Select(e => (e.Number, Path.GetFileName(e.Path))));
    }

    [Fact]
    public void Saving_counts_the_use_and_numbers_records_from_zero()
    {
        using var app = TestApp.Start();
        // Each tuple is card, meaning line, reversed, position; -1 leaves out the @ part, so the
        // first one is written as 12,0,0.
        int n = HistoryRecord.Save(app.Services, "ft_three", [(12, -1, false, 0), (5, 17, true, 1)]);
        Assert.Equal(0, n);
        Assert.Equal("ft_three;22.12.2026.12.0\n12,0,0\n5@17,1,1\n", File.ReadAllText(app.PathOf("history/HS_0.txt")));
        Assert.Equal(1, app.Services.Preferences.GetInt("ft_three_usecount"));
        Assert.Equal("22.12.2026.12.0", app.Services.Preferences.GetString("ft_three_lastuse"));
        Assert.Equal(1, HistoryRecord.Save(app.Services, "ft_three", [(1, -1, false, 0)]));
        Assert.Equal(2, app.Services.Preferences.GetInt("ft_three_usecount"));
    }

    /// <summary>
    /// After a save 51 records remain. 50 files from 101 to 150 plus the new 151 fit, so nothing
    /// goes; 51 files plus 152 push out 101. With 300 files, one save removes 250 of them, not just
    /// one.
    /// </summary>
    [Theory]
    [InlineData(51, 101, 152, true)]
    [InlineData(50, 101, 151, false)]
    [InlineData(300, 0, 300, true)]
    public void Beyond_fifty_records_the_oldest_is_dropped(int count, int first, int expectedNew, bool dropsFirst)
    {
        using var app = TestApp.Start();
        for (int i = first; i < first + count; i++)
            File.WriteAllText(app.PathOf($"history/HS_{i}.txt"), "ft;1.1.2020.1.1\n1,0,0\n");
        // With 50 records this is the 51st file in the folder; if it were counted, the save would
        // wrongly drop HS_101.
        File.WriteAllText(app.PathOf("history/notes.txt"), "not a record");
        Assert.Equal(expectedNew, HistoryRecord.Save(app.Services, "ft", [(3, -1, false, 0)]));
        Assert.Equal(!dropsFirst, File.Exists(app.PathOf($"history/HS_{first}.txt")));
        Assert.Equal(51, HistoryRecord.Numbers(app.Services.Data).Count);
    }
}
