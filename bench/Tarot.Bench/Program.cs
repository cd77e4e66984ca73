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
    default:
        Console.Error.WriteLine("usage: Tarot.Bench settings");
        return 2;
}
return 0;

static void Settings()
{
    var dir = Directory.CreateTempSubdirectory("tarot-bench-").FullName;
    try
    {
        var settings = new InstallationSettings();
        settings.Set("SettingsPassword", "Pw0123456789abcd");
        settings.Set("SettingsSalt", "Salt456789abcdef");
        settings.Set("SettingsIV", "IV3456789abcdef0");
        var host = new HeadlessHost(new HostOptions { DataFolder = dir, Log = new MemoryLog(), Settings = settings, Random = new SeededRandom(1) });
        TarotApp.Setup(host);
        host.World.OpenScreen(TarotApp.FirstScreen);
        host.RunFrames(1);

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
