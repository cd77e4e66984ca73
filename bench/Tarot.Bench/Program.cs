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
    case "uiart":
        UiArtSheet(args.Length > 1 ? args[1] : "ui-art");
        break;
    default:
        Console.Error.WriteLine("usage: Tarot.Bench settings | menu | physics | sound | uiart OUT_DIR");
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
        Console.WriteLine($"SetSettingForKey: median {Median(500, () => MainController.SetSettingForKey("FONTSIZE", (i++ % 3).ToString(), "settings.txt")):F1} µs");

        // an empty screen: the frame loop with no components on it
        host.World.RegisterScreen("bench_empty", _ => { });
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
            var cards = Enumerable.Range(0, 10).Select(k => (card: (i * 7 + k * 11) % 78, rndIndex: -1, reversed: k % 3 == 0, place: k));
            Tarot.Game.Reading.HistoryRecord.Save(host.Services, e.DefinitionName, cards);
        }
        host.World.RegisterScreen("bench_empty", _ => { });
        var times = new List<double>();
        for (int run = 0; run < 12; run++)
        {
            host.World.OpenScreen("bench_empty");
            var sw = Stopwatch.StartNew();
            host.World.OpenScreen(TarotApp.FirstScreen);
            host.Step(1f / 60f); // the start steps run in the first frame
            sw.Stop();
            if (run > 1) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        int entries = host.World.FindAll<Tarot.Game.Menu.DealItem>().Count();
        Console.WriteLine($"menu build with 51 history records ({entries} list entries): median {times[times.Count / 2]:F1} ms, worst {times[^1]:F1} ms");
    }
    finally
    {
        Directory.Delete(dir, true);
    }
}

static void UiArtSheet(string outDir)
{
    Directory.CreateDirectory(outDir);
    var fonts = Path.Combine(Tarot.Engine.Resources.TextResources.FindContentRoot() ?? "content", "fonts");
    var art = new Tarot.Game.Art.UiArt(fonts);
    foreach (var name in art.Names)
    {
        var img = art.LoadPixels(name)!;
        var info = new SkiaSharp.SKImageInfo(img.Width, img.Height, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
        using var bmp = new SkiaSharp.SKBitmap(info);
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
    var host = new HeadlessHost(new HostOptions { DataFolder = dir, Log = new MemoryLog(), Settings = settings, Random = new SeededRandom(1) });
    TarotApp.Setup(host);
    host.World.OpenScreen(TarotApp.FirstScreen);
    host.RunFrames(2);
    return (dir, host);
}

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
    return times[runs / 2];
}
