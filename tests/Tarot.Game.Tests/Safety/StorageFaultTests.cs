/*
 * Runs the log, the settings, the history and the deck cache on a small disk that is full or
 * read-only. They must carry on in memory or report the write error, and the stored files must
 * stay as they were. SmallDisk supplies the disk and the fault; where stored state matters, it is
 * written before the fault is set, and Snapshot compares the folder before and after.
 */
using Tarot.Engine.Platform;
using Tarot.Game.App;
using Tarot.Game.Menu;
using Tarot.Game.Reading;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.Safety;

/// <summary>A data folder that takes no writes: a disk filled to the last byte, a folder mounted read-only.</summary>
public class StorageFaultTests
{
    /// <summary>
    /// Maps relative paths to contents, so two equal snapshots mean the same files with the same
    /// bytes. The filler is left out, or a filled disk would differ from its earlier state by that
    /// alone.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Where(p => !Path.GetFileName(p).StartsWith("zz-filler", StringComparison.Ordinal))
            .ToDictionary(p => Path.GetRelativePath(dir, p), File.ReadAllBytes);

    [Fact]
    public void The_file_log_on_a_full_disk_never_throws_and_lets_go_of_its_file()
    {
        using var disk = SmallDisk.Create(64);
        var log = new FileLog(Path.Combine(disk.Path, "tarot.log"), toStdErr: false);
        disk.Fill();
        for (int i = 0; i < 200; i++) log.Error(new string('x', 500)); // past any buffer
        // After a failed write the log gives up its file, and the calls that follow, Dispose
        // included, still must not throw.
        Assert.False(log.WritesFile);
        log.Info("still fine");
        log.Dispose();
    }

    [Theory]
    [InlineData("full")]
    [InlineData("read-only")]
    public void On_a_disk_that_takes_no_writes_the_application_starts_says_where_and_keeps_what_is_stored(string fault)
    {
        using var disk = SmallDisk.Create();
        using (var first = TestApp.Start(disk.Path))
        {
            Assert.Equal(0, HistoryRecord.Save(first.Services, "ft_three_cards", [(1, -1, false, 0), (2, -1, true, 1), (3, -1, false, 2)]));
            MainController.SetSettingForKey("VIEWMODE", "1", SettingsStore.SettingsFile);
            // Hidden while the disk takes writes, which ties the notice shown in the second run to
            // the fault.
            Assert.False(first.World.FindAll<StorageNotice>().Single().IsShown);
        }
        var stored = Snapshot(disk.Path);
        if (fault == "full") disk.Fill();
        else disk.MakeReadOnly();

        using var app = TestApp.Start(disk.Path); // the headless host rethrows what a frame step throws
        var notice = app.World.FindAll<StorageNotice>().Single();
        app.Host.RunFrames(2);
        Assert.True(notice.IsShown);
        Assert.Contains(disk.Path, notice.text!.Text);
        Assert.NotNull(app.Services.Data.WriteProblem);

        // what was stored is read, what the run changes holds in memory
        Assert.Equal("1", MainController.GetSettingForKey("VIEWMODE", SettingsStore.SettingsFile));
        MainController.SetSettingForKey("VIEWMODE", "0", SettingsStore.SettingsFile);
        Assert.Equal("0", MainController.GetSettingForKey("VIEWMODE", SettingsStore.SettingsFile));
        var menu = app.World.FindWithTag("uicontroller")!.GetComponent<MMUIController>()!;
        menu.HistoryClicked();
        app.Host.RunSeconds(1);
        // One active row: the single reading saved before the fault is read back.
        Assert.Single(menu.historyScrollContent.Transform.Children, c => c.GameObject.ActiveSelf);
        // Save answers -1 when it cannot store the record, and the use count stays at 1, or it
        // would count a reading that has no file.
        Assert.Equal(-1, HistoryRecord.Save(app.Services, "ft_three_cards", [(4, -1, false, 0)]));
        Assert.Equal(1, app.Services.Preferences.GetInt("ft_three_cards_usecount"));

        // the notice goes when closed
        notice.Close();
        app.Host.RunFrames(2);
        Assert.False(notice.IsShown);
        Assert.Equal(stored, Snapshot(disk.Path));
    }

    [Fact]
    public void A_setting_kept_in_memory_after_a_failed_write_is_stored_when_set_again_once_there_is_room()
    {
        using var disk = SmallDisk.Create();
        using var app = TestApp.Start(disk.Path);
        disk.Fill();
        MainController.SetSettingForKey("VIEWMODE", "1", SettingsStore.SettingsFile);
        Assert.Equal("1", MainController.GetSettingForKey("VIEWMODE", SettingsStore.SettingsFile));
        // Removing the filler gives the space back without a restart, so the running application
        // itself has to recover.
        foreach (var f in Directory.EnumerateFiles(disk.Path, "zz-filler*")) File.Delete(f);

        // the same value again: the file does not hold it yet, so it is written now
        MainController.SetSettingForKey("VIEWMODE", "1", SettingsStore.SettingsFile);
        // Read from the file and not through GetSettingForKey, which already gave the new value
        // while the disk was full.
        var plain = AesCrypt.Decrypt(File.ReadAllText(Path.Combine(disk.Path, SettingsStore.SettingsFile)), TestApp.Password);
        Assert.Contains("VIEWMODE:1", plain.Split('\n'));
    }

    [Fact]
    public void Deck_pictures_on_a_read_only_disk_are_painted_and_the_warm_up_error_is_the_write_error_itself()
    {
        using var disk = SmallDisk.Create();
        disk.MakeReadOnly();
        var cache = new Tarot.Art.DeckCache(Path.Combine(disk.Path, "cache", "decks"), new Tarot.Art.DeckPainter());
        var pic = cache.Load("crd_nc2", 5);
        Assert.True(pic.Width > 0 && pic.Rgba.Length == pic.Width * pic.Height * 4);
        // ThrowsAny accepts subclasses of IOException but not an AggregateException wrapped around
        // one, so the cause must arrive unwrapped.
        var e = Assert.ThrowsAny<IOException>(() => cache.EnsureDeck("crd_nc2"));
        Assert.Contains("Read-only", e.Message);
    }
}
