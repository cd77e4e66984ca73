/*
 * Feeds damaged history records, settings, requests, day-card files and server replies to the code
 * that reads them in the running game. Each test takes a Mutator with its own fixed seed, so a
 * failure can be repeated, and runs inside Bounded, which sets a time limit. It first calls the
 * parsers or checks directly in a long loop, then puts damaged data into a started app and steps
 * its screens; the server replies go straight to the app's clients. Many results are dropped on
 * purpose, since what counts there is that the call returns and does not throw.
 */
using System.Reflection;
using Tarot.Engine.Core;
using Tarot.Game.App;
using Tarot.Game.Daycard;
using Tarot.Game.Menu;
using Tarot.Game.Pro;
using Tarot.Game.Reading;
using Tarot.Game.Tests.Pro;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.Safety;

/// <summary>
/// Seeded mutations of every outside input through the real parsers and screens: no exception may escape (the
/// headless host rethrows what a frame step throws) and none may hang (each run is bounded by its count of inputs;
/// a run that does not end in generous time fails instead of blocking the suite).
/// </summary>
public class FuzzTests
{
    // as a text from outside arrives: bytes, whatever the mutation did to a character
    private static void Write(string path, string text) => File.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Runs the work on another thread so that the test can stop waiting. Wait gives false when the
    /// time is up, which fails the assertion; an exception thrown by the work comes out of Wait
    /// inside an AggregateException.
    /// </summary>
    private static void Bounded(Action run, int seconds = 120)
    {
        var task = Task.Run(run);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), "the run did not end: something hangs");
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Valid samples to damage: a head line, then card, reversed flag and position, with an
    /// optional @ and meaning line after the card. Loops choose between the two by the parity of
    /// their counter.
    /// </summary>
    private static readonly string[] Records =
    [
        "ft_three_cards;22.12.2026.12.5\n12,0,0\n5@17,1,1\n3,0,2\n",
        "ft_celtic_cross;1.1.2026.9.30\n1,0,0\n2,1,1\n3,0,2\n4,0,3\n5,1,4\n6,0,5\n7,0,6\n8,0,7\n9,0,8\n10,1,9\n",
    ];

    [Fact]
    public void Mutated_history_records_through_the_parser_the_menu_and_the_replay()
    {
        var m = new Mutator(1001);
        Bounded(() =>
        {
            for (int i = 0; i < 3000; i++)
            {
                var r = HistoryRecord.Parse(i, m.Mutate(Records[i % 2]).Split('\n'));
                // The spread size runs from 1 to 12, so records of three and ten cards meet
                // spreads both smaller and larger than themselves.
                if (r != null) HistoryRecord.Playable(r.Cards, 1 + i % 12, 78);
            }
            // The app starts without a screen because the damaged files have to be in the history
            // folder before the menu opens.
            using var app = TestApp.Start(open: false);
            Directory.CreateDirectory(app.PathOf("history"));
            for (int i = 0; i < 40; i++) Write(app.PathOf($"history/HS_{i}.txt"), m.Mutate(Records[i % 2]));
            app.World.OpenScreen(Screens.MainMenu);
            app.Host.RunFrames(2);
            var ui = app.World.FindWithTag("uicontroller")!.GetComponent<MMUIController>()!;
            ui.PPView.SetActive(false);
            ui.HistoryClicked();
            app.Host.RunSeconds(0.6f);
            for (int k = 0; k < 8; k++)
            {
                var entries = ui.ShownEntries();
                if (entries.Count == 0) break;
                ui.ItemSelected(entries[m.Next(entries.Count)].GameObject);
                app.Host.RunFrames(1);
                // Odd passes only select an entry. Even ones play it, in 2D for k = 0 and 4 and in
                // 3D for k = 2 and 6.
                if (k % 2 == 1) continue;
                app.God.is2D = k % 4 == 0;
                app.God.PlayFT();
                app.Host.RunSeconds(2.5f);
                app.God.GoBack();
                app.Host.RunSeconds(1.5f);
                // Going back opens the menu anew, so its controller is looked up again instead of
                // using the one from before the replay.
                ui = app.World.FindWithTag("uicontroller")!.GetComponent<MMUIController>()!;
                ui.PPView.SetActive(false);
                if (ui.isDealMode) ui.HistoryClicked();
                app.Host.RunSeconds(0.6f);
            }
        }, 240);
    }

    [Fact]
    public void Mutated_settings_files_read_as_settings_or_are_set_aside()
    {
        var m = new Mutator(2002);
        Bounded(() =>
        {
            using var app = TestApp.Start();
            const string plain = "NATIVERESOLUTION:1280;720\nRESOLUTION:1280;720\nBIGLETTERS:0\nFIRSTLAUNCH:0\nVIEWMODE:1\nFONTSIZE:2";
            var cipher = AesCrypt.Encrypt(plain, TestApp.Password);
            for (int i = 0; i < 3000; i++)
            {
                // Even passes damage the encrypted text. Odd ones damage the plain text and then
                // encrypt it properly, so the damage gets past decryption and reaches the check of
                // the content.
                var text = i % 2 == 0 ? m.Mutate(cipher) : AesCrypt.Encrypt(m.Mutate(plain), TestApp.Password);
                var read = SettingsStore.TryDecrypt(text);
                // Nothing in between is allowed: a file is either refused with null or yields text
                // of keys and values.
                Assert.True(read == null || SettingsStore.IsKeyValueText(read));
            }
            // through the file, as the application reads and writes it (each write is flushed to the disk: fewer)
            for (int i = 0; i < 300; i++)
            {
                var text = i % 2 == 0 ? m.Mutate(cipher) : AesCrypt.Encrypt(m.Mutate(plain), TestApp.Password);
                Write(app.PathOf(SettingsStore.SettingsFile), text);
                SettingsStore.GetInt("FONTSIZE", 1);
                SettingsStore.GetSize("RESOLUTION");
                // Whatever state the file was in, a value written must be readable straight
                // afterwards; the value alternates between 0 and 1 so that a stale one is noticed.
                MainController.SetSettingForKey("VIEWMODE", (i % 2).ToString(), SettingsStore.SettingsFile);
                Assert.Equal((i % 2).ToString(), MainController.GetSettingForKey("VIEWMODE", SettingsStore.SettingsFile));
                // Unreadable files are set aside under new names, so the copies are cleared at i =
                // 0, 100 and 200 to keep the folder small.
                if (i % 100 == 0)
                    foreach (var aside in Directory.GetFiles(app.DataDir, "settings.txt.unreadable-*")) File.Delete(aside);
            }
            // and a start of the application over some of them
            for (int i = 0; i < 20; i++)
            {
                var dir = TestApp.NewDataFolder();
                Write(Path.Combine(dir, SettingsStore.SettingsFile), i % 2 == 0 ? m.Mutate(cipher) : m.Mutate(plain));
                Write(Path.Combine(dir, SettingsStore.AccountFile), m.Mutate(AesCrypt.Encrypt("NAME:Анна\nUID:abc\nSEX:F\nBYEAR:1990", TestApp.Password)));
                // The inner using closes the app before its folder is deleted, so no file is still
                // held open by it.
                using (var again = TestApp.Start(dir)) again.Host.RunFrames(3);
                Directory.Delete(dir, true);
            }
        });
    }

    /// <summary>
    /// A whole request with three numbered card lines, as many as the answer given to Merge has
    /// pieces between its @ signs.
    /// </summary>
    private const string Request = "##&&**Анна, 36 лет(1990/05/03), Женщина;2026;12;22;12;00\nВопрос: Что меня ждёт?\nВыбранный расклад: Три карты@ft_three_cards\n" +
                                   "1.Прошлое<10,0,1<(Шут, Прямое):\n2.Настоящее<20,1,2<(Маг, Перевернутое):\n3.Будущее<5,0,0<(Жрица, Прямое):\nСтатус:W##&&**";

    [Fact]
    public void Mutated_request_records_and_results_through_the_parser_the_merge_and_the_professional_screen()
    {
        var m = new Mutator(3003);
        Bounded(() =>
        {
            for (int i = 0; i < 3000; i++)
            {
                var text = m.Mutate(Request);
                ProRequest.ReadRecord(text);
                var lines = text.Split('\n');
                ProRequest.IsWaiting(lines);
                ProRequest.Merge(lines, m.Mutate("один@два@три"));
                // The four calls share the same damaged lines, and none depends on another having
                // accepted them.
                ProRequest.UploadFields("u1", "MTFT_u1_1.txt", lines);
            }
            using var app = TestApp.Start();
            var uid = app.God.vendorID;
            for (int i = 0; i < 30; i++)
            {
                var name = $"MTFT_{uid}_{100 + i}.txt";
                var text = m.Mutate(Request);
                Write(app.PathOf("white/" + name), text);
                // Every third record also lies in the data folder itself. Number 100 is one of
                // them, so the result announced below finds its request in both places.
                if (i % 3 == 0) Write(app.PathOf(name), text);
            }
            app.God.MTFResultReady("100", m.Mutate("один@два@три"));
            app.God.CheckNew();
            app.God.GoPro();
            app.Host.RunSeconds(1.5f);
            app.God.GoBack();
            app.Host.RunSeconds(1.5f);
        });
    }

    private static byte[] Jpeg(int width, int height) => TestPictures.Jpeg(width, height);

    [Fact]
    public void Mutated_day_card_pictures_texts_and_names_through_the_checks_and_the_screen()
    {
        var m = new Mutator(4004);
        Bounded(() =>
        {
            var jpeg = Jpeg(36, 60);
            // Pictures are decoded alone first, in far greater number than the screen could be
            // driven through.
            for (int i = 0; i < 1500; i++) DayCardPicture.Decode(m.Mutate(jpeg), out _);

            using var app = ProHarness.Start(); // offline: downloads fail at once
            const string text = "x@Звезда@22.12.2026@y@«Когда гаснут фонари, становится видно небо.»@Сегодня хороший день.";
            for (int round = 0; round < 12; round++)
            {
                Directory.CreateDirectory(app.PathOf("daycard/DC_1"));
                foreach (var f in Directory.GetFiles(app.PathOf("daycard/DC_1"))) File.Delete(f);
                // The number rises by three each round, 0, 3, 6 and so on, so n + 1 used below is
                // newer than the stored picture and never meets the name of the next round.
                int n = round * 3;
                // Each third round keeps the picture whole, so that a damaged text is also met
                // beside a good picture.
                File.WriteAllBytes(app.PathOf($"daycard/DC_1/dcfc_{n}.jpg"), round % 3 == 0 ? jpeg : m.Mutate(jpeg));
                Write(app.PathOf($"daycard/DC_1/dcfc_{n}.txt"), m.Mutate(text));
                app.God.GoDaycard();
                app.Host.RunFrames(2);
                var dc = app.World.FindWithTag("uicontroller")!.GetComponent<DCUIController>()!;
                Assert.True(ProHarness.Pump(app, () => !dc.IsFetching, 20));
                // listings and hand-offs from a hostile server
                for (int k = 0; k < 150; k++)
                {
                    // A listing holds up to three names and may be empty; even passes damage
                    // picture names, odd ones text names.
                    var names = Enumerable.Range(0, m.Next(4)).Select(_ => m.Mutate(k % 2 == 0 ? $"dcfc_{n + 1}.jpg" : $"dcfc_{n + 1}.txt")).ToList();
                    names.ForEach(x => { SafeNames.IsDayCardFileName(x); SafeNames.IsRelativeDataPath(x); });
                    dc.FetchIfNewer(names);
                    // Of every three passes one hands over a picture path, one a text path and one
                    // neither; the frame run afterwards lets the screen act on it.
                    if (k % 3 == 0) dc.imgToCheck = m.Mutate(DCUIController.IncomingFolder + $"/dcfc_{n + 1}.jpg");
                    if (k % 3 == 1) dc.textToCheck = m.Mutate(DCUIController.IncomingFolder + $"/dcfc_{n + 1}.txt");
                    app.Host.RunFrames(1);
                }
                Assert.True(ProHarness.Pump(app, () => !dc.IsFetching, 20));
                app.God.GoBack();
                app.Host.RunFrames(3);
            }
        }, 240);
    }

    /// <summary>
    /// One sample for each kind of reply and outcome, its parts separated by asterisks. There are
    /// eleven, which shares no factor with the three game modes, so over the loop every reply meets
    /// every mode.
    /// </summary>
    private static readonly string[] Replies =
    [
        "user_exist*YES", "user_exist*NO", "create_user", "user_login* 7 ", "get_dcnum*12", "status*TRUE*Открыто",
        "status*FALSE*Таролог отдыхает", "upload_mtf*OK", "upload_mtf*NO", "check_ft*100*один@два@три", "check_ft*101*WAITING",
    ];

    [Fact]
    public void Mutated_server_replies_through_the_real_dispatch()
    {
        var m = new Mutator(5005);
        Bounded(() =>
        {
            using var app = TestApp.Start();
            var god = app.God;
            var uid = god.vendorID;
            // Dispatch is not public and is found by its name, so renaming it breaks this test
            // only when it runs.
            var dispatch = typeof(FormServerClient).GetMethod("Dispatch", BindingFlags.Instance | BindingFlags.NonPublic)!;
            var clients = god.GameObject.GetComponents<FormServerClient>().ToList();
            // The fake screens carry the tags of the real ones, so that replies arriving in the
            // professional modes have something to act on.
            new GameObject("tp", app.World) { Tag = "tpcontroller" }.AddComponent<FakeProScreen>();
            new GameObject("ft", app.World) { Tag = "ft_controller" }.AddComponent<FakeProReading>();
            var modes = new[] { MainController.GameMode.MENU, MainController.GameMode.PRO, MainController.GameMode.TPFT };
            for (int i = 0; i < 3000; i++)
            {
                // Puts whole request records back every 200 passes, so later replies find them
                // again whatever the earlier ones did to the files.
                if (i % 200 == 0)
                {
                    Write(app.PathOf($"MTFT_{uid}_100.txt"), Request);
                    Write(app.PathOf($"white/MTFT_{uid}_100.txt"), Request);
                }
                god.curGameMode = modes[i % modes.Length];
                // The current number goes through 100, 101 and 102, while the sample replies speak
                // of 100 and 101, so answers meet both the awaited request and another one.
                god.currentFTID = (100 + i % 3).ToString();
                var tokens = FormServerClient.Tokens(m.Mutate(Replies[i % Replies.Length]));
                if (tokens == null) continue;
                // Invoke wraps whatever the called method throws; the inner exception is thrown
                // on, so that the failure names the real error.
                try { dispatch.Invoke(clients[i % clients.Count], [tokens]); }
                catch (TargetInvocationException e) { throw e.InnerException!; }
                if (i % 50 == 0) app.Host.RunFrames(1);
            }
            // Returns to menu mode before the last two seconds, in which work started by the
            // replies can still run and fail.
            god.curGameMode = MainController.GameMode.MENU;
            app.Host.RunSeconds(2);
        });
    }
}
