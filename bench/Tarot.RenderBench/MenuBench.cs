using System.Diagnostics;
using Tarot.Engine.RaylibHost;
using Tarot.Game;
using Tarot.Game.Menu;

namespace Tarot.RenderBench;

/// <summary>
/// The main menu with its history list open over a data folder of N history records: the time from opening the
/// menu to its first drawn frame, then frame times while the list scrolls. Prints one line per record count; the
/// 51-record run is the anchor of the ratio.
/// </summary>
public static class MenuBench
{
    private const int Requests = 1000;

    public static int Run(int frames)
    {
        // the cipher's values for a bench folder (the real ones come from the installation)
        Environment.SetEnvironmentVariable("TAROT_SETTINGSPASSWORD", "Pw0123456789abcd");
        Environment.SetEnvironmentVariable("TAROT_SETTINGSSALT", "Salt456789abcdef");
        Environment.SetEnvironmentVariable("TAROT_SETTINGSIV", "IV3456789abcdef0");
        TarotApp.PaintInterfaceAhead();
        var results = new List<(int Records, double FirstFrame, double Median, double P95, double Fps)>();
        foreach (int records in new[] { 0, 51, 10000 })
        {
            var r = Once(records, frames);
            if (records > 0) results.Add((records, r.FirstFrame, r.Median, r.P95, r.Fps));
        }
        var anchor = results[0];
        foreach (var r in results)
            Console.WriteLine($"menu with {r.Records} history records{(r.Records > 1000 ? $" and {Requests} requests" : "")}: first frame {r.FirstFrame:F0} ms ({r.FirstFrame / anchor.FirstFrame:F2}x), " +
                              $"frame median {r.Median:F2} ms, p95 {r.P95:F2} ms ({r.Median / anchor.Median:F2}x), {r.Fps:F0} frames per second while scrolling");

        // the menu over a thousand waiting professional requests, beside the same menu with none
        var none = WithRequests(0);
        var many = WithRequests(Requests);
        // the first frame alone, a few times each, for a figure less at the mercy of the machine's load
        var firsts = new[] { 0, Requests }.Select(n => Enumerable.Range(0, FirstFrameRuns).Select(_ => FirstFrameWith(n)).Order().ToList()).ToList();
        double noneFirst = firsts[0][FirstFrameRuns / 2], manyFirst = firsts[1][FirstFrameRuns / 2];
        Console.WriteLine($"menu with no requests: first frame {none.FirstFrame:F0} ms, slowest update in its first {Watch:F0} s {none.WorstUpdate:F2} ms; load average {LoadAverage()}");
        Console.WriteLine($"menu with {Requests} waiting requests: first frame {many.FirstFrame:F0} ms ({many.FirstFrame / none.FirstFrame:F2}x), " +
                          $"slowest update in its first {Watch:F0} s {many.WorstUpdate:F2} ms ({many.WorstUpdate / Math.Max(0.01, none.WorstUpdate):F2}x); " +
                          $"records read: {many.Reads} on the first open, {many.ReadsAgain} on the next, {many.RepairReads} by the start-up repair up to the first frame; " +
                          $"polls in the first 30 s: {many.Polls}; load average {LoadAverage()}");
        Console.WriteLine($"the rest of the start-up repair done at once after the first frame: {_restOfRepair.Ms:F1} ms for {_restOfRepair.Reads} records");
        Console.WriteLine($"first frame, median of {FirstFrameRuns}: {noneFirst:F0} ms with no requests, {manyFirst:F0} ms with {Requests} ({manyFirst / noneFirst:F2}x); load average {LoadAverage()}");
        return 0;
    }

    /// <summary>The application over that data folder, its first screen opened and drawn once; the time that took.</summary>
    private static DesktopHost OpenMenu(string data, out double firstFrame)
    {
        var host = DesktopHost.Create(new DesktopOptions { Width = 1280, Height = 720, VSync = false, Resizable = false, DataFolder = data });
        TarotApp.Setup(host, warmDecks: false);
        var sw = Stopwatch.StartNew();
        host.World.OpenScreen(TarotApp.FirstScreen);
        host.Frame();
        firstFrame = sw.Elapsed.TotalMilliseconds;
        return host;
    }

    /// <summary>How long the menu is watched after it opens (the ready check runs a second after).</summary>
    private const double Watch = 3;

    /// <summary>The machine's load average over 1, 5 and 15 minutes, printed beside figures that depend on it.</summary>
    internal static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }

    private const int FirstFrameRuns = 7;

    private static (double Ms, int Reads) _restOfRepair;

    /// <summary>The first frame of the menu over 51 records and that many waiting requests.</summary>
    private static double FirstFrameWith(int requests)
    {
        var data = Directory.CreateTempSubdirectory("tarot-menubench-").FullName;
        try
        {
            WriteRequestFolder(data, requests);
            using var host = OpenMenu(data, out double first);
            return first;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>51 history records and that many waiting requests (pending copy and record each).</summary>
    private static void WriteRequestFolder(string data, int requests)
    {
        Directory.CreateDirectory(Path.Combine(data, "history"));
        for (int i = 0; i < 51; i++)
            File.WriteAllText(Path.Combine(data, "history", $"HS_{i}.txt"), $"ft_three_cards;1.{1 + i % 12}.2026.10.{i % 60}\n{i % 78},0,0\n{(i + 7) % 78},1,1\n{(i + 30) % 78},0,2\n");
        Directory.CreateDirectory(Path.Combine(data, "white"));
        for (int i = 0; i < requests; i++)
        {
            var name = $"MTFT_u1_{1000 + i}.txt";
            var text = "##&&**Анна, 36 лет(1990/05/03), Женщина;2026;12;22;12;00\nВопрос: q\nВыбранный расклад: Три карты@ft_three_cards\n" +
                       "1.Прошлое<1,0,0<(a, Прямое):\nСтатус:W##&&**";
            File.WriteAllText(Path.Combine(data, "white", name), text);
            File.WriteAllText(Path.Combine(data, name), text);
        }
    }

    private static (double FirstFrame, double WorstUpdate, int Reads, int ReadsAgain, int RepairReads, int Polls) WithRequests(int requests)
    {
        var data = Directory.CreateTempSubdirectory("tarot-menubench-").FullName;
        try
        {
            WriteRequestFolder(data, requests);
            using var host = OpenMenu(data, out double first);
            var god = host.World.FindWithTag(Tarot.Game.App.MainController.GodTag)!.GetComponent<Tarot.Game.App.MainController>()!;
            int repairReads = god.RepairReads;
            // what the first frame no longer waits for: the rest of the repair, done at once here
            var repair = Stopwatch.StartNew();
            god.RepairRequests();
            _restOfRepair = (repair.Elapsed.TotalMilliseconds, god.RepairReads - repairReads);
            host.World.FindWithTag("uicontroller")!.GetComponent<MMUIController>()!.PPView.SetActive(false);
            host.Stats.Clear();
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < Watch) host.Frame();
            double worst = FrameStats.Percentile(host.Stats.Update, 1);
            int reads = god.ReadyRecords.Reads;
            host.World.OpenScreen(Tarot.Game.App.Screens.MainMenu);
            watch.Restart();
            while (watch.Elapsed.TotalSeconds < Watch) host.Frame();
            int again = god.ReadyRecords.Reads - reads;
            watch.Restart();
            while (watch.Elapsed.TotalSeconds < 30 - 2 * Watch) host.Frame();
            return (first, worst, reads, again, repairReads, god.RequestPolls.Sent);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static (double FirstFrame, double Median, double P95, double Fps) Once(int records, int frames)
    {
        var data = Directory.CreateTempSubdirectory("tarot-menubench-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(data, "history"));
            var spreads = new[] { "ft_three_cards", "ft_celtic_cross", "ft_horseshoe" };
            for (int i = 0; i < records; i++)
                File.WriteAllText(Path.Combine(data, "history", $"HS_{i}.txt"), $"{spreads[i % 3]};1.{1 + i % 12}.2026.10.{i % 60}\n{i % 78},0,0\n{(i + 7) % 78},1,1\n{(i + 30) % 78},0,2\n");
            // the large case has a thousand professional requests as well, half of them still waiting
            Directory.CreateDirectory(Path.Combine(data, "white"));
            for (int i = 0; records > 1000 && i < Requests; i++)
            {
                var name = $"MTFT_u1_{1000 + i}.txt";
                var text = "##&&**Анна, 36 лет(1990/05/03), Женщина;2026;12;22;12;00\nВопрос: q\nВыбранный расклад: Три карты@ft_three_cards\n" +
                           $"1.Прошлое<1,0,0<(a, Прямое):\nСтатус:{(i % 2 == 0 ? "W" : "N")}##&&**";
                File.WriteAllText(Path.Combine(data, "white", name), text);
                if (i % 2 == 0) File.WriteAllText(Path.Combine(data, name), text);
            }
            using var host = OpenMenu(data, out double first);
            var ui = host.World.FindWithTag("uicontroller")!.GetComponent<MMUIController>()!;
            ui.PPView.SetActive(false);
            ui.HistoryClicked();
            for (int i = 0; i < 60; i++) host.Frame();
            host.Stats.Clear();
            var wall = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                // down the list and back, a screenful every few frames
                ui.historyScroll.ScrollBy(i % 400 < 200 ? -40 : 40);
                host.Frame();
            }
            double fps = frames / wall.Elapsed.TotalSeconds;
            var s = host.Stats;
            return (first, FrameStats.Percentile(s.Frame, 0.5), FrameStats.Percentile(s.Frame, 0.95), fps);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
