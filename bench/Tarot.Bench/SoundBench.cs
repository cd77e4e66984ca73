using System.Diagnostics;
using System.Globalization;
using Tarot.Game.Sound;

/// <summary>
/// The time to make every sound of the application: all of them at once on every core (as the application does),
/// the first time in the process and again, then each alone (its own parts still side by side).
/// </summary>
internal static class SoundBench
{
    public static void Run()
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"{Environment.ProcessorCount} cores");
        for (int round = 1; round <= 3; round++)
        {
            var bank = new SoundBank();
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            bank.MakeInBackground().Wait();
            cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
            Console.WriteLine(string.Format(inv, "all sounds, all cores, run {0}: {1:F0} ms ({2:F0} ms of processor time){3}", round,
                clock.Elapsed.TotalMilliseconds, cpu.TotalMilliseconds,
                round == 1 ? " (includes the first compilation of the code)" : ""));
        }
        foreach (var e in SoundCatalogue.All)
        {
            var best = double.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                var c = Stopwatch.StartNew();
                _ = e.Make();
                best = Math.Min(best, c.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine(string.Format(inv, "  {0,-14} {1,7:F1} ms", e.Name, best));
        }
    }
}
