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
