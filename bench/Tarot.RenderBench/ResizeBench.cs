using System.Diagnostics;
using Tarot.Engine.RaylibHost;

namespace Tarot.RenderBench;

/// <summary>
/// The time from a window resize to the first frame laid out and drawn at the new size, over the table with its UI,
/// for the window sizes the application is checked at (the X screen must be at least 2560 x 1440 for all of them).
/// </summary>
public static class ResizeBench
{
    private static readonly (int W, int H)[] Sizes = [(960, 540), (1280, 720), (1920, 1080), (2560, 1440), (960, 1080)];

    public static int Run(DesktopHost host)
    {
        for (int i = 0; i < 30; i++) host.Frame();
        double steady = 0;
        var frameTimes = new List<double>();
        Console.WriteLine("resize to the first frame laid out at the new size (goal: one frame):");
        for (int round = 0; round < 3; round++)
        {
            foreach (var (w, h) in Sizes)
            {
                var clock = Stopwatch.StartNew();
                host.ResizeWindow(w, h);
                int frames = 0;
                while (frames < 120)
                {
                    host.Frame();
                    frames++;
                    if (host.LastLaidOutSize == (w, h)) break;
                }
                double ms = clock.Elapsed.TotalMilliseconds;
                for (int i = 0; i < 10; i++) host.Frame();
                frameTimes.AddRange(host.Stats.Frame.TakeLast(10));
                bool reached = host.LastLaidOutSize == (w, h);
                if (round == 2)
                    Console.WriteLine($"  {w}x{h}: {(reached ? $"{frames} frame(s), {ms:F1} ms" : $"not reached (window {host.WindowWidth}x{host.WindowHeight}: is the X screen big enough?)")}");
            }
        }
        steady = FrameStats.Percentile(frameTimes, 0.5);
        Console.WriteLine($"  a steady frame at these sizes: median {steady:F1} ms (the anchor)");
        return 0;
    }
}
