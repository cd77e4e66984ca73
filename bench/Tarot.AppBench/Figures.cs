/*
 * Measures the application from outside by launching processes, and prints rows that set the
 * figures against a bare window or a goal. CachedDataFolder has to come first, since its result is
 * the folder the other measurements take. Start-up times come from stage marks on standard error,
 * idle load and memory from /proc, and the figures that need the inside of the application from
 * child processes running Children. The deck cache alone is timed in this process. Idle leaves the
 * bare window's memory behind for Gallery to reuse.
 */
using System.Diagnostics;
using System.Globalization;
using Tarot.Art;

namespace Tarot.AppBench;

/// <summary>Runs the application and the bare window side by side and prints each figure with its ratio.</summary>
internal sealed class Figures(string app, string bare, int runs)
{
    /// <summary>
    /// Resident memory of the bare window in MB; NaN means not measured yet.
    /// </summary>
    private double _bareRss = double.NaN;

    /// <summary>
    /// Climbs from the folder of the running program until one holds Tarot.slnx. Running a copy
    /// from outside the repository reaches the root of the drive and throws.
    /// </summary>
    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tarot.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("run the bench from the repository's build output");
    }

    private static string FontsFolder => Path.Combine(RepoRoot(), "content", "fonts");

    /// <summary>
    /// A data folder that has been through a first launch and holds every deck painted (kept between runs of the
    /// bench under the temporary folder, per painter version).
    /// </summary>
    public string CachedDataFolder()
    {
        // Both the painter version and the stored form are in the name, so a change of either
        // starts an empty folder instead of reading pictures of the older kind.
        string dir = Path.Combine(Path.GetTempPath(), $"tarot-appbench-v{DeckPainter.StyleVersion}-f{DeckCache.StoredForm}");
        // the folders of earlier painter versions are of no more use
        foreach (var old in Directory.GetDirectories(Path.GetTempPath(), "tarot-appbench-v*"))
            if (old != dir)
                try { Directory.Delete(old, true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var cache = new DeckCache(Path.Combine(dir, "cache", "decks"), new DeckPainter(FontsFolder));
        var sw = Stopwatch.StartNew();
        // Decks already in the folder need no painting, so just the first bench run after a
        // version change pays for it.
        foreach (var prefix in Decks.Prefixes) cache.EnsureDeck(prefix);
        if (cache.PaintedCount > 0) Console.WriteLine($"(painted {cache.PaintedCount} pictures for the cached data folder in {sw.Elapsed.TotalSeconds:F1} s)");
        // The device_id file is taken as the sign that the application has run on this folder.
        // Without it one launch is made here, so that the cached start-up runs do not include
        // first-launch work.
        if (!File.Exists(Path.Combine(dir, "device_id"))) Launch(app, dir);
        return dir;
    }

    /// <summary>
    /// Times are in milliseconds. The two jit values are NaN when the first-frame mark carried
    /// none, as with the bare window.
    /// </summary>
    private sealed record Run(double FirstFrame, double Whole, Dictionary<string, double> Stages, double JitMethods, double JitMs);

    /// <summary>One launch that saves its first frame and exits; the stage marks come from standard error.</summary>
    private static Run Launch(string exe, string? data)
    {
        // The process id in the name keeps two benches running at once from writing to the same
        // picture.
        string shot = Path.Combine(Path.GetTempPath(), $"tarot-appbench-{Environment.ProcessId}.png");
        var psi = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // A null folder stands for the bare window, which is given the screenshot option alone.
        if (data != null)
        {
            psi.ArgumentList.Add("--data");
            psi.ArgumentList.Add(data);
            psi.ArgumentList.Add("--after");
            psi.ArgumentList.Add("0");
        }
        psi.ArgumentList.Add("--screenshot");
        psi.ArgumentList.Add(shot);
        psi.Environment["TAROT_STAGES"] = "1";
        var stages = new Dictionary<string, double>();
        double jit = double.NaN, jitTime = double.NaN;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Standard output is redirected, so it has to be drained while this thread reads standard
        // error; otherwise a full pipe could block the launched process and both would wait for
        // ever.
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        string? line;
        while ((line = p.StandardError.ReadLine()) != null)
        {
            var parts = line.Split(' ');
            // "stage first-frame 182.4 jit 350 120.5" gives the stage 182.4 ms, 350 methods and
            // 120.5 ms of compiling. Lines of another shape are dropped, and a repeated stage
            // keeps its first time.
            if (parts.Length >= 3 && parts[0] == "stage" && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
            {
                stages.TryAdd(parts[1], ms);
                // "jit METHODS MS" after the first frame's mark: what was still compiled at run time until then
                if (parts[1] == "first-frame" && parts.Length >= 6 && parts[3] == "jit"
                    && double.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var methods)
                    && double.TryParse(parts[5], NumberStyles.Float, CultureInfo.InvariantCulture, out var jitMs))
                    (jit, jitTime) = (methods, jitMs);
            }
        }
        p.WaitForExit();
        // Counted from just before Process.Start, so it takes in creating the process and its
        // shutdown, while the first-frame mark is the launched program's own figure.
        double whole = sw.Elapsed.TotalMilliseconds;
        try { File.Delete(shot); } catch (IOException) { }
        // A run without a usable figure stops the bench, so no median is built on a failed launch.
        if (p.ExitCode != 0 || !stages.TryGetValue("first-frame", out var first))
            throw new InvalidOperationException($"{exe} exited with {p.ExitCode} without a first frame");
        return new Run(first, whole, stages, jit, jitTime);
    }

    /// <summary>
    /// An even count averages the middle two: 1, 2, 4, 9 gives 3. An empty list gives NaN, which
    /// Row prints as it is.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(v => v).ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>
    /// A value of 30 against an anchor of 20 prints 1.50x; a NaN anchor leaves the ratio blank.
    /// Values under 10 get two decimals and larger ones get one. A NaN value, from a child that did
    /// not report it, is printed as NaN.
    /// </summary>
    private static void Row(string figure, double value, string unit, double anchor, string goal)
    {
        string ratio = double.IsNaN(anchor) ? "" : $"{value / anchor,6:F2}x (anchor {anchor:F2} {unit})";
        string shown = Math.Abs(value) < 10 ? value.ToString("F2", CultureInfo.InvariantCulture) : value.ToString("F1", CultureInfo.InvariantCulture);
        Console.WriteLine($"{figure,-56} {shown,9} {unit,-6} {ratio,-30} goal {goal}");
    }

    /// <summary>
    /// Every round launches the bare window, the application on the cached folder and the
    /// application on a new folder in turn, so a slow spell of the machine falls on all three and
    /// distorts the ratios less.
    /// </summary>
    public void StartUp(string cached)
    {
        var b = new List<Run>();
        var c = new List<Run>();
        var f = new List<Run>();
        // The results of these two launches are thrown away.
        Launch(bare, null);
        Launch(app, cached); // the first launch of a build warms the disk cache
        for (int i = 0; i < runs; i++)
        {
            b.Add(Launch(bare, null));
            c.Add(Launch(app, cached));
            // The folder is named but not created here, so the application meets a first launch.
            // It is removed even when the launch fails, and a folder that was never made is
            // ignored, as that error is an IOException.
            string fresh = Path.Combine(Path.GetTempPath(), $"tarot-appbench-fresh-{Environment.ProcessId}-{i}");
            try { f.Add(Launch(app, fresh)); }
            finally { try { Directory.Delete(fresh, true); } catch (IOException) { } }
        }
        double bf = Median(b.Select(r => r.FirstFrame)), bw = Median(b.Select(r => r.Whole));
        Console.WriteLine();
        Row("start to first drawn menu frame, cached decks", Median(c.Select(r => r.FirstFrame)), "ms", bf, "<= 1.5x");
        Row("the same, first launch (empty data folder)", Median(f.Select(r => r.FirstFrame)), "ms", bf, "<= 2x");
        Row("whole process (start, first frame saved, exit)", Median(c.Select(r => r.Whole)), "ms", bw, "<= 1.5x");
        // The stage names come from the cached runs and serve both lines below; a stage that no
        // first launch reported shows as NaN there.
        var names = c.SelectMany(r => r.Stages.Keys).Distinct().ToList();
        Console.WriteLine("  stage marks, cached: " + string.Join(", ", names.Select(n => $"{n} {Median(c.Where(r => r.Stages.ContainsKey(n)).Select(r => r.Stages[n])):F0} ms")));
        Console.WriteLine("  stage marks, first launch: " + string.Join(", ", names.Select(n => $"{n} {Median(f.Where(r => r.Stages.ContainsKey(n)).Select(r => r.Stages[n])):F0} ms")));
        Console.WriteLine($"  compiled at run time until the first frame, cached: {Median(c.Select(r => r.JitMethods)):F0} methods, "
            + $"{Median(c.Select(r => r.JitMs)):F0} ms of compiling on all threads");
    }

    /// <summary>Cores used over a few seconds by a window left alone, and its resident memory.</summary>
    private static (double Cores, double RssMb) Sit(string exe, IEnumerable<string> args, double settleSeconds, double seconds)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read and discarded, so that output cannot fill a pipe and stall the
        // program being measured.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(settleSeconds));
            double t0 = CpuSeconds(p.Id);
            var sw = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            // Divides by the time that really passed, as Sleep may overrun: 0.5 processor seconds
            // over 5 s is 0.1 cores.
            double cores = (CpuSeconds(p.Id) - t0) / sw.Elapsed.TotalSeconds;
            return (cores, ResidentMb(p.Id));
        }
        finally
        {
            // A window left alone does not end by itself, so it is killed here, also when a
            // reading above throws.
            p.Kill();
            p.WaitForExit();
        }
    }

    public void Idle(string cached)
    {
        // The bare window settles for 2 s and the application for 4 s before the same 5 s are
        // measured.
        var (bc, br) = Sit(bare, new[] { "--loop" }, 2, 5);
        _bareRss = br;
        var (ac, ar) = Sit(app, new[] { "--data", cached }, 4, 5);
        Console.WriteLine();
        Row("CPU while the menu sits idle (cores)", ac, "cores", bc, "<= 1 core, near 0 with nothing moving");
        Row("resident memory of the idle menu", ar, "MB", br, "");
        // This figure comes from a child and not from Sit, because the gallery has to be opened
        // from inside the application.
        var still = Child("child-still", cached);
        Row("CPU of a screen where nothing moves (the gallery)", still.GetValueOrDefault("cores", double.NaN), "cores", bc, "near 0");
        Row("  frames drawn a second there", still.GetValueOrDefault("drawn", double.NaN), "", double.NaN, "");
    }

    public void Gallery(string cached)
    {
        // With --only gallery Idle has not run, so the anchor is measured here. Half a second is
        // enough, since the processor figure is not used.
        if (double.IsNaN(_bareRss)) _bareRss = Sit(bare, new[] { "--loop" }, 2, 0.5).RssMb;
        var results = Child("child-gallery", cached);
        Console.WriteLine();
        Row($"resident memory after all {results.GetValueOrDefault("decks"):F0} decks in the gallery", results.GetValueOrDefault("rss", double.NaN), "MB", _bareRss, "<= 500 MB");
        Row("  peak resident memory while browsing", results.GetValueOrDefault("peak", double.NaN), "MB", _bareRss, "");
    }

    public void Reading(string cached)
    {
        // The keys below must match the names Children prints after "result"; a mismatch shows up
        // as NaN in the row, not as an error.
        var results = Child("child-reading", cached);
        Console.WriteLine();
        Row("3D reading frame, Celtic cross laid, median", results.GetValueOrDefault("frame-median", double.NaN), "ms", double.NaN, "<= 16.7 ms");
        Row("  the same, 95th percentile", results.GetValueOrDefault("frame-p95", double.NaN), "ms", double.NaN, "");
    }

    public void Cache(string cached)
    {
        string folder = Path.Combine(cached, "cache", "decks");
        long total = 0;
        var sizes = new List<double>();
        foreach (var prefix in Decks.Prefixes)
        {
            // Adds up file lengths, not the disk blocks they occupy. The folder of each deck must
            // exist, which CachedDataFolder has seen to.
            long bytes = Directory.GetFiles(Path.Combine(folder, prefix), "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
            total += bytes;
            sizes.Add(bytes / 1048576.0);
        }
        var loads = new List<double>();
        var cpu = new List<double>();
        var me = Process.GetCurrentProcess();
        // The lists are emptied at the start of each pass, so the second one alone is reported;
        // the first brings code and files into memory.
        for (int pass = 0; pass < 2; pass++)
        {
            loads.Clear();
            cpu.Clear();
            foreach (var prefix in Decks.Prefixes)
            {
                // A new cache object for each deck keeps PaintedCount below to this deck alone.
                var cache = new DeckCache(folder, new DeckPainter(FontsFolder));
                // Collecting now makes it less likely that garbage from the previous deck is
                // cleared within the timed load.
                GC.Collect();
                me.Refresh();
                var cpu0 = me.TotalProcessorTime;
                var sw = Stopwatch.StartNew();
                var pics = cache.LoadDeck(prefix);
                loads.Add(sw.Elapsed.TotalMilliseconds);
                me.Refresh();
                cpu.Add((me.TotalProcessorTime - cpu0).TotalMilliseconds);
                // Painting would be part of the time just taken, so the reader is told when a load
                // was not purely from the cache.
                if (cache.PaintedCount > 0) Console.WriteLine($"  ({prefix}: {cache.PaintedCount} pictures had to be painted)");
                // Keeps the pictures reachable to this point, so they cannot be collected while
                // the load is being measured.
                GC.KeepAlive(pics);
            }
        }
        Console.WriteLine();
        Row($"deck cache on disk, all {Decks.Prefixes.Count} decks", total / 1048576.0, "MB", double.NaN,
            $"<= 200 MB ({sizes.Min():F1}-{sizes.Max():F1} MB a deck)");
        Row("load of a deck from the cache (79 pictures, all cores), median", Median(loads), "ms", double.NaN, "< 60 ms");
        Row("  slowest deck", loads.Max(), "ms", double.NaN, "");
        // the work itself, which a busy machine does not change: on idle cores the load takes about this over their number
        Row("  processor time of a deck load, all threads, median", Median(cpu), "ms", double.NaN,
            $"about {Median(cpu) / Environment.ProcessorCount:F0} ms on {Environment.ProcessorCount} idle cores");
    }

    /// <summary>
    /// Starts this same executable again with a child- name, which the main program hands to
    /// Children.Run. A child that fails is reported but does not stop the bench: the figures it
    /// printed before are returned and the rest are missing.
    /// </summary>
    private static Dictionary<string, double> Child(string what, string data)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(what);
        psi.ArgumentList.Add(data);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var results = new Dictionary<string, double>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            var parts = line.Split(' ');
            // "result rss 412.5" is stored as rss = 412.5. A line without exactly three parts, or
            // whose value is no number, is echoed instead.
            if (parts.Length == 3 && parts[0] == "result" && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                results[parts[1]] = v;
            else Console.WriteLine("  " + line);
        }
        p.WaitForExit();
        if (p.ExitCode != 0) Console.WriteLine($"  ({what} exited with {p.ExitCode})");
        return results;
    }

    private static double CpuSeconds(int pid)
    {
        // utime and stime, fields 14 and 15 of /proc/PID/stat, in clock ticks of 1/100 s
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The program name stands in brackets and may hold spaces, so the split starts after the
        // last bracket. The first element is then field 3, which puts fields 14 and 15 at indexes
        // 11 and 12.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // 120 and 30 ticks give 1.5 s.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>
    /// The kernel gives these values in kB: "VmRSS: 204800 kB" returns 200. A key that is not in
    /// the file gives NaN.
    /// </summary>
    private static double StatusMb(int pid, string key)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith(key + ":", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    public static double ResidentMb(int pid) => StatusMb(pid, "VmRSS");
    /// <summary>
    /// VmHWM is the highest resident size the process has reached so far, not the present one.
    /// </summary>
    public static double PeakMb(int pid) => StatusMb(pid, "VmHWM");
}
