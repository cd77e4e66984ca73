using System.Text;

namespace Tarot.Engine.Platform;

/// <summary>
/// The application's private data folder. File names are relative to it; every file the application rewrites
/// whole goes through <see cref="WriteAllTextAtomic"/>, so a crash or a full disk never leaves half a file.
/// </summary>
public sealed class DataFolder
{
    public static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public DataFolder(string root)
    {
        Root = Path.GetFullPath(root);
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    private volatile string? _writeProblem;

    /// <summary>Why the folder cannot be written (the first failed write's message); null while writes succeed.</summary>
    public string? WriteProblem => _writeProblem;

    /// <summary>Records a failed write; the application goes on read-only and tells the user once.</summary>
    public void NoteWriteFailure(Exception e) => _writeProblem ??= e.Message;

    /// <summary>
    /// Writes and removes a small file to learn whether the folder takes writes (a full disk or a read-only folder
    /// does not); the answer is kept in <see cref="WriteProblem"/>.
    /// </summary>
    public bool CheckWritable()
    {
        var probe = Path.Combine(Root, ".write-check");
        try
        {
            WriteAllBytesAtomic(probe, "ok"u8.ToArray());
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NoteWriteFailure(e);
            return false;
        }
    }

    /// <summary>
    /// Removes the temporary files that writes cut short by a kill left behind: ".name.xxxxxxxx.tmp" beside a file
    /// written whole, and the deck cache's "name.tdc.x.tmp". Only files older than <paramref name="minAge"/> go, so
    /// a write in progress is never touched. Returns how many were removed.
    /// </summary>
    public int RemoveStaleTemporaryFiles(TimeSpan minAge, DateTime? nowUtc = null)
    {
        var limit = (nowUtc ?? DateTime.UtcNow) - minAge;
        int removed = 0;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(Root, "*.tmp", new EnumerationOptions
            {
                RecurseSubdirectories = true,
                MaxRecursionDepth = 4,
                IgnoreInaccessible = true,
                AttributesToSkip = FileAttributes.ReparsePoint,
            }).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var path in files)
        {
            if (!IsLeftoverTemporary(Path.GetFileName(path))) continue;
            try
            {
                if (File.GetLastWriteTimeUtc(path) > limit) continue;
                File.Delete(path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    /// <summary>A name that only an interrupted whole-file write makes.</summary>
    public static bool IsLeftoverTemporary(string name) =>
        name.EndsWith(".tmp", StringComparison.Ordinal) &&
        ((name.StartsWith('.') && name.Length > ".x.12345678.tmp".Length) || name.Contains(".tdc.", StringComparison.Ordinal));

    /// <summary>The platform's per-user application data folder for this application.</summary>
    public static string DefaultRoot()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseDir, "Tarot");
    }

    /// <summary>The full path of a name relative to the data folder ("history/HS_1.txt"); a name that is rooted or
    /// climbs out of the folder is refused.</summary>
    public string PathOf(string relative)
    {
        var rel = relative.Replace('\\', '/');
        if (Path.IsPathRooted(rel)) throw new ArgumentException("a data-folder name must be relative", nameof(relative));
        var full = Path.GetFullPath(Path.Combine(Root, rel));
        var root = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (full != Root && !full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException("a data-folder name must stay inside the data folder", nameof(relative));
        return full;
    }

    public bool Exists(string relative) => File.Exists(PathOf(relative));

    public void CreateFolder(string relative) => Directory.CreateDirectory(PathOf(relative));

    /// <summary>Writes text as UTF-8 without a byte-order mark through a temporary file renamed over the old one.</summary>
    public static void WriteAllTextAtomic(string fullPath, string text) => WriteAllBytesAtomic(fullPath, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytesAtomic(string fullPath, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(fullPath))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(fullPath) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, fullPath, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Reads a whole file as UTF-8, skipping a byte-order mark.</summary>
    public static string ReadAllText(string fullPath) => File.ReadAllText(fullPath, Encoding.UTF8);
}
