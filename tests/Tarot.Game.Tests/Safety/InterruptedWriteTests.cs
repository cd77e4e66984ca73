/*
 * Cuts steps made of several writes short by throwing from the static CrashPoints.Hook at a named
 * point, then starts the application again over the same folder and checks what it finds. In a
 * test the order matters: arm the hook with KillAt, run the step, clear the hook, leave the using
 * block, start again. Two tests arm nothing and only put files in place before the start. They
 * cover what the start must not touch: a request still waiting, a write in progress and files that
 * are no leftovers.
 */
using Tarot.Engine.Platform;
using Tarot.Game.App;
using Tarot.Game.Pro;
using Tarot.Game.Reading;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.Safety;

/// <summary>
/// Steps made of two writes, cut short between them: the crash hook stops the step where a kill would, and the
/// application is started again over the same data folder, which must show the old state or the new one.
/// </summary>
public sealed class InterruptedWriteTests : IDisposable
{
    private sealed class Killed : Exception
    {
        public Killed(string point) : base("killed at " + point) { }
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so tests never share a folder, while the starts
    /// within one test do.
    /// </summary>
    private readonly string _dir = TestApp.NewDataFolder();

    public void Dispose()
    {
        // Cleared here too, because an assertion that fails before a test's own reset would leave
        // the hook armed for whatever runs next.
        CrashPoints.Hook = null;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The exception leaves from inside the step, so the statements after the point do not run.
    /// Points with another name pass through unharmed.
    /// </summary>
    private static void KillAt(string point) => CrashPoints.Hook = p =>
    {
        if (p == point) throw new Killed(p);
    };

    /// <summary>
    /// Split at line ends, 0 to 2 are the head, the question and the spread, 3 and 4 the cards with
    /// nothing after the colon, 5 the status. A merge fills in the texts after the colons and turns
    /// W into R.
    /// </summary>
    private const string Waiting = "##&&**x;2026;12;22;12;00\nВопрос: q\nВыбранный расклад: t@ft_three_cards\n1.Прошлое<1,0,0<(a, Прямое):\n2.Настоящее<2,0,1<(b, Прямое):\nСтатус:W##&&**";

    [Fact]
    public void A_send_cut_between_its_pending_copy_and_its_record_is_undone_at_the_next_start()
    {
        string copy;
        using (var app = TestApp.Start(_dir))
        {
            var god = app.God;
            god.ParseFT("ft_three_cards");
            ProRequest.CreateTempFile("Вопрос", "Три карты", "ft_three_cards");
            god.currentFTID = "12345";
            copy = ProRequest.FileName(god.vendorID, "12345");
            KillAt("request.copied");
            Assert.Throws<Killed>(god.UploadTempMTF);
            CrashPoints.Hook = null;
            // The half-done state: the pending copy lies in the root of the data folder, but its
            // record under white/ was not written.
            Assert.True(File.Exists(app.PathOf(copy)));
            Assert.False(File.Exists(app.PathOf("white/" + copy)));
        }
        using var again = TestApp.Start(_dir);
        Assert.Empty(again.God.PendingRequestFiles()); // nothing left to poll for ever
        Assert.True(File.Exists(again.PathOf(ProRequest.TempFile))); // the user's request is still there to send
    }

    [Fact]
    public void A_result_merged_before_a_kill_took_its_pending_copy_is_never_merged_twice()
    {
        string name;
        using (var app = TestApp.Start(_dir))
        {
            name = ProRequest.FileName(app.God.vendorID, "77");
            File.WriteAllText(app.PathOf(name), Waiting);
            File.WriteAllText(app.PathOf("white/" + name), Waiting);
            KillAt("request.merged");
            // The answer holds one text per card, parted by @, in the order of the card lines. The
            // kill comes after the record is written and before the pending copy is deleted.
            Assert.Throws<Killed>(() => app.God.MTFResultReady("77", "один@два"));
            CrashPoints.Hook = null;
            var merged = File.ReadAllText(app.PathOf("white/" + name));
            Assert.EndsWith("Статус:R##&&**", merged);

            // the next poll's answer, before any restart: the record stays as merged, the copy goes
            app.God.MTFResultReady("77", "один@два");
            Assert.Equal(merged, File.ReadAllText(app.PathOf("white/" + name)));
            Assert.False(File.Exists(app.PathOf(name)));

            // and the same state found at start
            File.WriteAllText(app.PathOf(name), Waiting);
        }
        using var again = TestApp.Start(_dir);
        Assert.Empty(again.God.PendingRequestFiles());
        var lines = File.ReadAllText(again.PathOf("white/" + name)).Split('\n');
        // Each text stands once after its colon, so neither the second answer nor the restart
        // appended it again.
        Assert.Equal(["1.Прошлое<1,0,0<(a, Прямое):один", "2.Настоящее<2,0,1<(b, Прямое):два", "Статус:R##&&**"], lines[3..]);
    }

    [Fact]
    public void A_waiting_request_with_its_record_is_left_alone_at_start()
    {
        string name;
        using (var app = TestApp.Start(_dir))
        {
            name = ProRequest.FileName(app.God.vendorID, "78");
            File.WriteAllText(app.PathOf(name), Waiting);
            File.WriteAllText(app.PathOf("white/" + name), Waiting);
        }
        using var again = TestApp.Start(_dir);
        // The counterpart of the cut send: here the record exists, so the copy is a request in
        // progress and has to stay in the list to poll.
        Assert.Equal([name], again.God.PendingRequestFiles());
        Assert.Equal(Waiting, File.ReadAllText(again.PathOf("white/" + name)));
    }

    [Fact]
    public void A_history_save_cut_before_its_count_is_counted_at_the_next_start()
    {
        using (var app = TestApp.Start(_dir))
        {
            Assert.Equal(0, HistoryRecord.Save(app.Services, "ft_three_cards", [(1, -1, false, 0)]));
            KillAt("history.counted");
            Assert.Throws<Killed>(() => HistoryRecord.Save(app.Services, "ft_three_cards", [(2, -1, false, 0)]));
            CrashPoints.Hook = null;
            // Two saves ran but the count is still 1. The next start raises it to 2, so the third
            // save gets number 2 and does not overwrite record 1.
            Assert.Equal(1, app.Services.Preferences.GetInt("ft_three_cards_usecount"));
        }
        using (var again = TestApp.Start(_dir))
        {
            Assert.Equal(2, again.Services.Preferences.GetInt("ft_three_cards_usecount"));
            Assert.Equal(2, HistoryRecord.Save(again.Services, "ft_three_cards", [(3, -1, false, 0)]));
            Assert.Equal(3, again.Services.Preferences.GetInt("ft_three_cards_usecount"));
        }
        // counted once: a further start changes nothing
        using var third = TestApp.Start(_dir);
        Assert.Equal(3, third.Services.Preferences.GetInt("ft_three_cards_usecount"));
        Assert.Equal("22.12.2026.12.0", third.Services.Preferences.GetString("ft_three_cards_lastuse"));
    }

    [Fact]
    public void An_unreadable_settings_file_set_aside_before_a_kill_is_no_first_launch()
    {
        using (TestApp.Start(_dir)) { }
        var settings = Path.Combine(_dir, SettingsStore.SettingsFile);
        File.WriteAllText(settings, "not a cipher at all");
        KillAt("settings.aside");
        // The kill strikes inside Start itself; Dispose is reached only if nothing was thrown, and
        // then the assertion fails.
        Assert.Throws<Killed>(() => TestApp.Start(_dir).Dispose());
        CrashPoints.Hook = null;
        using var again = TestApp.Start(_dir);
        Assert.Equal("0", MainController.GetSettingForKey("FIRSTLAUNCH", SettingsStore.SettingsFile));
        var aside = Directory.GetFiles(_dir, "settings.txt.unreadable-*");
        Assert.NotEmpty(aside);
        Assert.All(aside, a => Assert.Equal("not a cipher at all", File.ReadAllText(a)));
    }

    [Fact]
    public void Temporary_files_left_by_kills_are_removed_at_start_and_nothing_else()
    {
        using (TestApp.Start(_dir)) { }
        var old = DateTime.UtcNow.AddHours(-1);
        string[] stale =
        [
            ".settings.txt.1a2b3c4d.tmp",
            "history/.HS_3.txt.0f0f0f0f.tmp",
            "white/.MTFT_u_1.txt.12345678.tmp",
            "cache/decks/crd_nc2/v18/5.tdc.0123456789abcdef0123456789abcdef.tmp",
        ];
        // Near misses: a temporary name that is too fresh, the finished file beside its own
        // leftover, a .tmp without the leading dot and the hex part, and an ordinary text file.
        string[] kept = [".preferences.json.99999999.tmp", "history/HS_3.txt", "notes.tmp", "history/keep.txt"];
        foreach (var name in stale.Concat(kept))
        {
            var path = Path.Combine(_dir, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "x");
            if (name != kept[0]) File.SetLastWriteTimeUtc(path, old); // the first kept one is a write in progress
        }
        using var app = TestApp.Start(_dir);
        Assert.All(stale, n => Assert.False(File.Exists(Path.Combine(_dir, n)), n));
        Assert.All(kept, n => Assert.True(File.Exists(Path.Combine(_dir, n)), n));
        // The 4 is the length of the stale list, so a name added there changes this line too.
        Assert.Contains("removed 4 temporary files left by an interrupted write", app.Log.Lines);
    }
}
