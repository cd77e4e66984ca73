/*
 * Times single steps of a headless world that holds a table and 78 card bodies. Measure builds
 * that world afresh for each combination of sleep and threading, lets the cards settle, then steps
 * it and prints the median and 95th percentile. The printed line also carries the number of
 * sleeping cards and the highest card, which show whether the scene was in the state its label
 * claims.
 */
using System.Diagnostics;
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Hosting;
using Tarot.Engine.Physics;
using Tarot.Engine.Platform;
using Tarot.Engine.Rendering;

/// <summary>The cost of a physics frame with a whole deck of 78 card bodies lying on the table, awake and asleep.</summary>
internal static class PhysicsBench
{
    public static void Run()
    {
        Measure("78 cards resting, awake", allowSleep: false, multiThreaded: false);
        Measure("78 cards resting, awake, multi-threaded", allowSleep: false, multiThreaded: true);
        Measure("78 cards asleep", allowSleep: true, multiThreaded: false);
    }

    private static void Measure(string label, bool allowSleep, bool multiThreaded)
    {
        var dir = Directory.CreateTempSubdirectory("tarot-bench-physics-").FullName;
        try
        {
            var host = new HeadlessHost(new HostOptions { DataFolder = dir, ContentRoot = dir, Log = new MemoryLog(), Settings = new InstallationSettings() });
            var world = host.World;
            var physics = PhysicsSystem.Of(world);
            // Set before any body exists, so the whole settling phase already runs under the
            // measured mode.
            physics.AllowSleep = allowSleep;
            physics.MultiThreaded = multiThreaded;

            var table = new GameObject("table", world);
            table.AddComponent<TableRenderer>();
            table.AddComponent<MeshCollider>();
            // the deck spread out in 6 rows of 13, each card let go just above the cloth and slightly turned
            var cards = new List<Rigidbody>();
            for (int i = 0; i < 78; i++)
            {
                var go = new GameObject("card" + i, world);
                // Card 27 falls in column 1 of row 2: x = -4.4, z = -0.65, height 0.024. The
                // spacing of 0.8 by 1.3 leaves 0.1 between unturned cards of 0.7 by 1.2.
                go.Transform.Position = new Vector3(-5.2f + (i % 13) * 0.8f, 0.02f + 0.002f * (i % 5), -3.25f + (i / 13) * 1.3f);
                // The turn runs from -5 to 5 degrees; card 27 gets -3.
                go.Transform.EulerAngles = new Vector3(0, (i * 7) % 11 - 5, 0);
                go.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 0.008f, 1.2f);
                var rb = go.AddComponent<Rigidbody>();
                rb.Mass = 0.05f;
                cards.Add(rb);
            }
            host.RunSeconds(4f); // settle (and fall asleep where allowed)
            int asleep = cards.Count(c => c.IsSleeping);

            var times = new List<double>();
            var sw = new Stopwatch();
            for (int i = 0; i < 600; i++)
            {
                sw.Restart();
                host.Step(PhysicsSystem.FixedStep);
                sw.Stop();
                // The first 60 steps are dropped, which leaves 540 times: after sorting, index 270
                // is the median and 513 the 95th percentile.
                if (i >= 60) times.Add(sw.Elapsed.TotalMicroseconds);
            }
            times.Sort();
            float highest = cards.Max(c => c.Transform.Position.Y);
            Console.WriteLine($"physics frame, {label}: median {times[times.Count / 2]:F0} µs, 95th {times[times.Count * 95 / 100]:F0} µs " +
                              $"({asleep} of 78 asleep, highest card centre {highest:F4})");
            physics.Dispose();
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
