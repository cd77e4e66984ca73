/*
 * Checks what the history keeps on disk: use counts, last-use dates and record numbers that
 * survive a restart, and leftovers of a broken write that must not pass for records. The restart
 * is played by starting several TestApps one after another on the same data folder.
 */
using Tarot.Game.Reading;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.Reading;

public class HistoryPersistenceTests
{
    [Fact]
    public void Use_counts_and_the_last_use_outlive_a_restart_of_the_application()
    {
        var dir = TestApp.NewDataFolder();
        try
        {
            // The using declaration ends each app with its pass of the loop, so the next start can
            // know the earlier reading only from the folder.
            foreach (var day in new[] { 20, 23 })
            {
                using var app = TestApp.Start(dir, now: new DateTime(2026, 12, day, 9, 30, 0));
                var d = new Reading2DDriver(app);
                d.PlayFromMenu("ft_three_cards");
                d.LayAndTurnAll();
                Assert.Equal(2, d.Boss.phase);
            }

            using var restarted = TestApp.Start(dir);
            var prefs = restarted.Services.Preferences;
            Assert.Equal(2, prefs.GetInt("ft_three_cards_usecount", 0));
            // The later run on day 23 has replaced the date of day 20; the date parts carry no
            // leading zeros.
            Assert.Equal("23.12.2026.9.30", prefs.GetString("ft_three_cards_lastuse"));
            Assert.Equal([0, 1], HistoryRecord.Numbers(restarted.Services.Data));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_write_left_unfinished_in_the_history_folder_is_not_a_record()
    {
        using var app = TestApp.Start();
        var data = app.Services.Data;
        data.CreateFolder(HistoryRecord.Folder);
        var record = "ft_three_cards;22.12.2026.12.0\n1,0,0\n2,0,1\n3,1,2\n";
        File.WriteAllText(app.PathOf("history/HS_3.txt"), record);
        // what a write killed before its rename leaves behind: a whole record under a temporary name
        File.WriteAllText(app.PathOf("history/.HS_8.txt.1a2b3c4d.tmp"), record);

        Assert.Equal([3], HistoryRecord.Numbers(data));
        // The new number is the highest record plus one, 3 + 1 = 4; had the temporary file counted
        // as record 8, it would be 9.
        Assert.Equal(4, HistoryRecord.Save(app.Services, "ft_three_cards", [(5, -1, false, 0)]));
    }
}
