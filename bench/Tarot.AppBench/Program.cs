using System.Diagnostics;
using System.Globalization;
using Tarot.AppBench;

// The application's start-up, idle, memory, deck cache and reading-frame figures, each beside a bare Raylib-cs
// window (bench/Tarot.BareWindow) measured in the same run. Build first: dotnet build Tarot.slnx -c Release.
//   Tarot.AppBench [--app PATH] [--runs N] [--only start|idle|gallery|cache|reading]
//   Tarot.AppBench compare BEFORE.png AFTER.png   two screenshots pixel for pixel
// --app measures another build of the executable (a published one); the default is src/Tarot's Release build.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
if (args.Length == 3 && args[0] == "compare") return Compare.Run(args[1], args[2]);
if (args.Length > 0 && args[0].StartsWith("child-", StringComparison.Ordinal)) return Children.Run(args);
if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
{
    Console.Error.WriteLine("no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
    return 2;
}
string root = Figures.RepoRoot();
string app = Arg("--app") ?? Path.Combine(root, "src/Tarot/bin/Release/net10.0/Tarot");
string bare = Path.Combine(root, "bench/Tarot.BareWindow/bin/Release/net10.0/Tarot.BareWindow");
int runs = int.TryParse(Arg("--runs"), out var r) ? r : 5;
string? only = Arg("--only");
foreach (var exe in new[] { app, bare })
    if (!File.Exists(exe))
    {
        Console.Error.WriteLine($"not built: {exe} (dotnet build Tarot.slnx -c Release)");
        return 2;
    }
var f = new Figures(app, bare, runs);
Console.WriteLine($"application: {app}");
Console.WriteLine($"anchor:      {bare}");
Console.WriteLine($"{Environment.ProcessorCount} cores, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} at the start; figures are medians of {runs} runs; ratio = application / bare window");
string cached = f.CachedDataFolder();
if (only is null or "start") f.StartUp(cached);
if (only is null or "idle") f.Idle(cached);
if (only is null or "gallery") f.Gallery(cached);
if (only is null or "cache") f.Cache(cached);
if (only is null or "reading") f.Reading(cached);
return 0;

string? Arg(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
