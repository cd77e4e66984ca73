/*
 * Runs one benchmark chosen by the first argument, or the settings one when there is none, against
 * a headless host without a window. Settings, MenuBuild and JournalBench each take a host and a
 * temporary data folder from MenuHost, fill the folder as they need and delete it in a finally
 * block. Short operations are timed through Median, whole screens with their own stopwatch loops.
 * UiArtSheet measures nothing: it writes the interface pictures to a folder for viewing.
 */
using System.Diagnostics;
using Tarot.Engine.Core;
using Tarot.Engine.Hosting;
using Tarot.Engine.Platform;
using Tarot.Game;
using Tarot.Game.App;

// Benchmarks that print figures; they never fail. Usage: dotnet run -c Release --project bench/Tarot.Bench -- settings
var what = args.Length > 0 ? args[0] : "settings";
switch (what)
{
    case "settings":
        Settings();
        break;
    case "menu":
        MenuBuild();
        break;
    case "physics": PhysicsBench.Run(); break;
    case "sound": SoundBench.Run(); break;
    case "journal": JournalBench(); break;
    case "uiart":
        UiArtSheet(args.Length > 1 ? args[1] : "ui-art");
        break;
    default:
        Console.Error.WriteLine("usage: Tarot.Bench settings | menu | physics | sound | journal | uiart OUT_DIR");
        return 2;
}
return 0;

static void Settings()
{
    var (dir, host) = MenuHost();
    try
    {

        Console.WriteLine($"GetSettingForKey: median {Median(2000, () => MainController.GetSettingForKey("TUTORIAL", "settings.txt")):F1} µs");
        int i = 0;
        // The value cycles through 0, 1 and 2, so no call writes the value that the call before it
        // wrote.
        Console.WriteLine($"SetSettingForKey: median {Median(500, () => MainController.SetSettingForKey("FONTSIZE", (i++ % 3).ToString(), "settings.txt")):F1} µs");

        // an empty screen: the frame loop with no components on it
        host.World.RegisterScreen("bench_empty", _ => { });
        // Leaves the menu first, so the step timed next does not include the menu's components.
        host.World.OpenScreen("bench_empty");
        Console.WriteLine($"headless frame, empty screen: median {Median(20000, () => host.Step(1f / 60f)):F2} µs");
    }
    finally
    {
        Directory.Delete(dir, true);
    }
}

// Builds the main menu over a data folder holding 51 history records and prints how long the build takes.
static void MenuBuild()
{
    var (dir, host) = MenuHost();
    try
    {
        var spreads = Tarot.Game.App.SpreadCatalogue.Entries(Tarot.Game.App.GameUtility.LoadTextFromFile("ftlist"));
        for (int i = 0; i < 51; i++)
        {
            var e = spreads[i % spreads.Count];
            // The ten cards of a record differ, because 11 and 78 share no factor: record 1 starts
            // 7, 18, 29 and wraps from 73 to 6.
            var cards = Enumerable.Range(0, 10).Select(k => (card: (i * 7 + k * 11) % 78, rndIndex: -1, reversed: k % 3 == 0, place: k));
            Tarot.Game.Reading.HistoryRecord.Save(host.Services, e.DefinitionName, cards);
        }
        host.World.RegisterScreen("bench_empty", _ => { });
        var times = new List<double>();
        for (int run = 0; run < 12; run++)
        {
            // Switching to the empty screen before the stopwatch starts makes every run build the
            // menu anew, not reopen one that is current.
            host.World.OpenScreen("bench_empty");
            var sw = Stopwatch.StartNew();
            host.World.OpenScreen(TarotApp.FirstScreen);
            host.Step(1f / 60f); // the start steps run in the first frame
            sw.Stop();
            // Two of the twelve runs are warm-up; of the ten kept, the sixth smallest is printed
            // as the median.
            if (run > 1) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // Counted on the menu of the last run, as a check that the saved records did reach the
        // list.
        int entries = host.World.FindAll<Tarot.Game.Menu.DealItem>().Count();
        Console.WriteLine($"menu build with 51 history records ({entries} list entries): median {times[times.Count / 2]:F1} ms, worst {times[^1]:F1} ms");
    }
    finally
    {
        Directory.Delete(dir, true);
    }
}

// The journal over 10,000 readings (51 in the history, the rest archived, a quarter with a question and notes):
// the time to open its screen (first frame drawn headless) and to search it.
static void JournalBench()
{
    var (dir, host) = MenuHost();
    try
    {
        var data = host.Services.Data;
        var spreads = Tarot.Game.App.SpreadCatalogue.Entries(Tarot.Game.App.GameUtility.LoadTextFromFile("ftlist"));
        Directory.CreateDirectory(data.PathOf("history"));
        Directory.CreateDirectory(data.PathOf("journal/archive"));
        // The searches further down look for some of these words, so changing the list changes
        // what they find.
        string[] words = ["работа", "любовь", "переезд", "деньги", "семья", "учёба", "здоровье", "дорога"];
        const int count = 10000;
        for (int i = 0; i < count; i++)
        {
            var e = spreads[i % spreads.Count];
            var sb = new System.Text.StringBuilder();
            // Days stop at 28, so every month is valid, and 336 readings (28 days by 12 months)
            // fill a year: i = 700 gives day 1 of month 2 in 2022.
            sb.Append(e.DefinitionName).Append(';').Append($"{i % 28 + 1}.{i / 28 % 12 + 1}.{2020 + i / 336}.{i % 24}.{i % 60}").Append('\n');
            // Three to ten cards, one a line, as card number, 1 or 0, and place.
            for (int k = 0; k < 3 + i % 8; k++) sb.Append((i * 7 + k * 11) % 78).Append(',').Append(k % 3 == 0 ? 1 : 0).Append(',').Append(k).Append('\n');
            // The last 51 readings, from 9949 on, go to the history folder and the others to the
            // archive.
            var folder = i >= count - 51 ? "history" : "journal/archive";
            File.WriteAllText(data.PathOf($"{folder}/HS_{i}.txt"), sb.ToString());
            // As i is a multiple of 4 here, the question draws on the first or fifth word alone (i
            // = 8 and i = 12), while the notes go through more of the list.
            if (i % 4 == 0)
                Tarot.Game.Journal.JournalStore.WriteNotes(data, i, new Tarot.Game.Journal.JournalNotes
                    { Question = "Вопрос про " + words[i % words.Length] + " номер " + i, Notes = "Заметка: " + words[(i / 3) % words.Length] });
        }
        host.World.RegisterScreen("bench_empty", _ => { });
        var open = new List<double>();
        Tarot.Game.Journal.JournalController? j = null;
        for (int run = 0; run < 6; run++)
        {
            // The empty screen and its frame come before the stopwatch, so leaving the previous
            // journal is not timed.
            host.World.OpenScreen("bench_empty");
            host.Step(1f / 60f);
            var sw = Stopwatch.StartNew();
            Tarot.Game.App.MainController.instance!.GoJournal();
            host.Step(1f / 60f); // builds the screen; its start step loads the journal
            sw.Stop();
            open.Add(sw.Elapsed.TotalMilliseconds);
            // Looked up again after every opening, because the screen and its controller are built
            // anew; the last one is used for the searches below.
            j = host.World.FindWithTag("uicontroller")!.GetComponent<Tarot.Game.Journal.JournalController>();
        }
        // The first opening is shown apart, since it includes one-time costs. The other five are
        // sorted, and index 2 is their middle.
        Console.WriteLine($"journal screen with {j!.All.Count} readings: first open {open[0]:F0} ms, then median {open.Skip(1).Order().ElementAt(2):F0} ms");
        var load = new List<double>();
        for (int run = 0; run < 5; run++)
        {
            var sw = Stopwatch.StartNew();
            Tarot.Game.Journal.JournalStore.Load(host.Services);
            load.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"  of which reading the journal from the data folder: median {load.Order().ElementAt(2):F0} ms");
        var all = j.All;
        (string name, Tarot.Game.Journal.JournalQuery q)[] queries =
        [
            ("a word", new() { Text = "переезд" }),
            ("two words", new() { Text = "работа номер" }),
            ("a card name", new() { Text = "башня" }),
            ("a spread", new() { Spread = spreads[3].DefinitionName }),
            ("a card", new() { Card = 16 }),
            ("a date range", new() { From = new DateTime(2022, 3, 1), To = new DateTime(2022, 8, 31) }),
            ("no match", new() { Text = "нетакогослова" }),
        ];
        foreach (var (name, q) in queries)
        {
            int found = 0;
            // The count is carried out of the timed action through the captured variable. Median
            // returns microseconds, hence the division by 1000 on the next line.
            double us = Median(40, () => found = Tarot.Game.Journal.JournalStore.Search(all, q).Count);
            Console.WriteLine($"search by {name}: {found} found, median {us / 1000:F2} ms");
        }
        // Emptying the field at the end puts each run back to the same start; without it, later
        // runs would set a text that is already there.
        var typed = Median(20, () => { j.searchField!.Text = "любовь"; j.searchField.Text = ""; });
        Console.WriteLine($"typing into the search (filter, list and detail updated twice): median {typed / 1000:F2} ms");
    }
    finally
    {
        Directory.Delete(dir, true);
    }
}

// Writes each picture as its own PNG first, then reads those files back to compose the sheet, so
// the loop over the names has to finish before the sheet is begun.
static void UiArtSheet(string outDir)
{
    Directory.CreateDirectory(outDir);
    var fonts = Path.Combine(Tarot.Engine.Resources.TextResources.FindContentRoot() ?? "content", "fonts");
    var art = new Tarot.Game.Art.UiArt(fonts);
    foreach (var name in art.Names)
    {
        var img = art.LoadPixels(name)!;
        // Declares the bytes as plain RGBA without premultiplied alpha; a wrong alpha type here
        // would change the colours of half-transparent pixels.
        var info = new SkiaSharp.SKImageInfo(img.Width, img.Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
        using var bmp = new SkiaSharp.SKBitmap(info);
        // Copies straight into the bitmap's memory, so the array must not be longer than width x
        // height x 4 bytes.
        System.Runtime.InteropServices.Marshal.Copy(img.Rgba, 0, bmp.GetPixels(), img.Rgba.Length);
        using var data = bmp.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(outDir, name + ".png"), data.ToArray());
    }
    // one sheet of everything but the background, over the background, for review
    using var sheet = new SkiaSharp.SKBitmap(1280, 720);
    using (var canvas = new SkiaSharp.SKCanvas(sheet))
    {
        using var bg = SkiaSharp.SKBitmap.Decode(Path.Combine(outDir, "ui_background.png"));
        canvas.DrawImage(SkiaSharp.SKImage.FromBitmap(bg), 0, 0, new SkiaSharp.SKSamplingOptions(SkiaSharp.SKFilterMode.Linear));
        float x = 20, y = 20, rowH = 0;
        foreach (var name in art.Names.Where(n => n != "ui_background"))
        {
            using var b = SkiaSharp.SKBitmap.Decode(Path.Combine(outDir, name + ".png"));
            // Starts a new row when the picture would pass x = 1260: at x = 1000 a width of 300
            // does not fit, so x returns to 20 and y moves down by the tallest picture of the row
            // plus 16.
            if (x + b.Width > 1260) { x = 20; y += rowH + 16; rowH = 0; }
            canvas.DrawImage(SkiaSharp.SKImage.FromBitmap(b), x, y, new SkiaSharp.SKSamplingOptions(SkiaSharp.SKFilterMode.Linear));
            x += b.Width + 16;
            rowH = Math.Max(rowH, b.Height);
        }
    }
    using (var png = sheet.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100)) File.WriteAllBytes(Path.Combine(outDir, "_sheet.png"), png.ToArray());
    Console.WriteLine($"wrote {art.Names.Count()} pictures to {outDir}");
}

// The application in a headless host over a fresh data folder, with the menu open.
static (string dir, HeadlessHost host) MenuHost()
{
    var dir = Directory.CreateTempSubdirectory("tarot-bench-").FullName;
    var settings = new InstallationSettings();
    settings.Set("SettingsPassword", "Pw0123456789abcd");
    settings.Set("SettingsSalt", "Salt456789abcdef");
    settings.Set("SettingsIV", "IV3456789abcdef0");
    // The fixed seed makes the application's random draws repeat from run to run, and the log
    // stays in memory, so writing it costs no disk time.
    var host = new HeadlessHost(new HostOptions { DataFolder = dir, Log = new MemoryLog(), Settings = settings, Random = new SeededRandom(1) });
    TarotApp.Setup(host);
    host.World.OpenScreen(TarotApp.FirstScreen);
    // The first frame runs the menu's start steps, so callers receive a screen that is already set
    // up.
    host.RunFrames(2);
    return (dir, host);
}

// Returns microseconds. A tenth of the runs, at most 200, goes ahead untimed: 500 runs warm up
// with 50 and 20000 with 200. The action therefore runs more often than asked, which matters when
// it has side effects.
static double Median(int runs, Action a)
{
    for (int w = 0; w < Math.Min(runs / 10, 200); w++) a();
    var times = new double[runs];
    var sw = new Stopwatch();
    for (int r = 0; r < runs; r++)
    {
        sw.Restart();
        a();
        sw.Stop();
        times[r] = sw.Elapsed.TotalMicroseconds;
    }
    Array.Sort(times);
    // With an even count this is the upper of the two middle values; runs must be at least 1.
    return times[runs / 2];
}
