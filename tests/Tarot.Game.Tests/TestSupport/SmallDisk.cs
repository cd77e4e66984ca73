using System.Diagnostics;

namespace Tarot.Game.Tests.TestSupport;

/// <summary>
/// A data folder on a disk of its own: a tiny memory file system that can be filled to the last byte, or a
/// read-only view of a folder. Made with mount(8), so the tests that use it run as root (as CI does).
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private readonly List<string> _mounts = new();
    private readonly string _base;

    private SmallDisk(string @base) => _base = @base;

    /// <summary>The folder the application is pointed at.</summary>
    public string Path { get; private set; } = "";

    /// <summary>A folder for the data that is prepared before the disk turns full or read-only.</summary>
    public static SmallDisk Create(int kilobytes = 4096)
    {
        var disk = new SmallDisk(Directory.CreateTempSubdirectory("tarot-disk-").FullName);
        disk.Path = System.IO.Path.Combine(disk._base, "data");
        Directory.CreateDirectory(disk.Path);
        disk.Mount("-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", disk.Path);
        return disk;
    }

    /// <summary>Takes every free byte of the disk.</summary>
    public void Fill()
    {
        var filler = System.IO.Path.Combine(Path, "zz-filler");
        using var fs = new FileStream(filler, FileMode.Create, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true) fs.Write(block);
        }
        catch (IOException) { }
        // tmpfs keeps a little for names: make small files until even those fail
        for (int i = 0; i < 10000; i++)
        {
            try { File.WriteAllBytes(filler + i, new byte[64]); }
            catch (IOException) { break; }
        }
    }

    /// <summary>Turns the data folder read-only: a read-only view over it takes its place.</summary>
    public void MakeReadOnly()
    {
        var view = System.IO.Path.Combine(_base, "view");
        Directory.CreateDirectory(view);
        Mount("--bind", Path, view);
        Mount("-o", "remount,ro,bind", view);
        Path = view;
    }

    private void Mount(params string[] args)
    {
        Run("mount", args);
        _mounts.Add(args[^1]);
    }

    private static void Run(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(" ", args)} failed (these tests need root): {err}");
    }

    public void Dispose()
    {
        for (int i = _mounts.Count - 1; i >= 0; i--)
        {
            try { Run("umount", ["-l", _mounts[i]]); } catch (InvalidOperationException) { }
        }
        try { Directory.Delete(_base, recursive: true); } catch (IOException) { }
    }
}
