using System.Diagnostics;

namespace Tarot.Engine.Platform;

/// <summary>
/// Milestones of the start-up (window open, menu built, the parts of the first frame), as milliseconds since the
/// process started. With TAROT_STAGES=1 in the environment each mark is also printed to standard error as
/// "stage NAME MS jit METHODS JITMS" (the methods compiled at run time so far and the time spent compiling them, on
/// all threads), which the start-up benchmark reads.
/// </summary>
public static class StageMarks
{
    private static readonly object Gate = new();
    private static readonly List<(string Name, double Ms)> Marks = new();
    private static readonly bool Print = Environment.GetEnvironmentVariable("TAROT_STAGES") == "1";
    private static DateTime? _processStart;

    /// <summary>Milliseconds since the process started.</summary>
    public static double SinceProcessStart()
    {
        _processStart ??= Process.GetCurrentProcess().StartTime.ToUniversalTime();
        return (DateTime.UtcNow - _processStart.Value).TotalMilliseconds;
    }

    public static void Mark(string name)
    {
        double ms = SinceProcessStart();
        lock (Gate) Marks.Add((name, ms));
        if (Print)
            Console.Error.WriteLine(FormattableString.Invariant(
                $"stage {name} {ms:F1} jit {System.Runtime.JitInfo.GetCompiledMethodCount()} {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0}"));
    }

    /// <summary>The time of the first mark of that name, or null.</summary>
    public static double? Of(string name)
    {
        lock (Gate)
            foreach (var m in Marks)
                if (m.Name == name) return m.Ms;
        return null;
    }
}
