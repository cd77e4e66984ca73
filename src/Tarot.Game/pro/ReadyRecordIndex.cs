using Tarot.Engine.Platform;

namespace Tarot.Game.Pro;

/// <summary>
/// Finds a request record that is ready to be opened, in name order, stopping at the first. What each record says
/// is remembered by its name, length and last write time, so a menu opened again reads only the records that
/// changed; and one look reads at most <see cref="MaxReadsPerLook"/> records, the rest being left to the next.
/// </summary>
public sealed class ReadyRecordIndex
{
    public const int MaxReadsPerLook = 50;

    public enum Outcome { NoneReady, Ready, Unfinished }

    private readonly Dictionary<string, (long Length, DateTime Written, bool Ready)> _known = new(StringComparer.Ordinal);

    /// <summary>Record files read since the start (for the tests and the benchmark).</summary>
    public int Reads { get; private set; }

    public Outcome Look(string dir)
    {
        if (!Directory.Exists(dir)) return Outcome.NoneReady;
        var files = new DirectoryInfo(dir).EnumerateFiles()
            .Where(f => f.Name.Contains("MTFT", StringComparison.Ordinal) && !f.Name.StartsWith('.')) // not a write in progress
            .OrderBy(f => f.Name, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int reads = 0;
        foreach (var file in files)
        {
            seen.Add(file.Name);
            bool ready;
            long length;
            DateTime written;
            try
            {
                length = file.Length;
                written = file.LastWriteTimeUtc;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; } // gone meanwhile
            if (_known.TryGetValue(file.Name, out var k) && k.Length == length && k.Written == written) ready = k.Ready;
            else
            {
                if (reads == MaxReadsPerLook) return Outcome.Unfinished;
                reads++;
                Reads++;
                string text;
                try { text = DataFolder.ReadAllText(file.FullName); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
                ready = text.Split('\n')[^1].Contains('R');
                _known[file.Name] = (length, written, ready);
            }
            if (ready) return Outcome.Ready;
        }
        foreach (var gone in _known.Keys.Where(n => !seen.Contains(n)).ToList()) _known.Remove(gone);
        return Outcome.NoneReady;
    }
}
