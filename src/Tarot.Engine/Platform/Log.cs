namespace Tarot.Engine.Platform;

/// <summary>The diagnostics log: fixed lines, never user-facing, never secrets.</summary>
public interface ILog
{
    void Info(string line);
    void Error(string line);
}

/// <summary>
/// Appends to a log file in the data folder (and to standard error only when asked: a desktop run keeps its console
/// quiet). The log never throws: a file that cannot be written (a full disk, a read-only folder) is closed and the
/// lines go on to standard error only, when asked.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _file;

    public FileLog(string? path, bool toStdErr = false)
    {
        ToStdErr = toStdErr;
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // keep the previous run's log beside the new one
            if (File.Exists(path) && new FileInfo(path).Length > 1_000_000)
                File.Move(path, path + ".old", overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (IOException) { _file = null; }
        catch (UnauthorizedAccessException) { _file = null; }
    }

    public bool ToStdErr { get; }

    public void Info(string line) => Write("", line);
    public void Error(string line) => Write("error: ", line);

    private void Write(string prefix, string line)
    {
        lock (_gate)
        {
            if (ToStdErr)
            {
                try { Console.Error.WriteLine(prefix + line); }
                catch (IOException) { }
            }
            if (_file == null) return;
            try { _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {prefix}{line}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                CloseFile();
                if (ToStdErr)
                {
                    try { Console.Error.WriteLine("error: the log file cannot be written: " + e.Message); }
                    catch (IOException) { }
                }
            }
        }
    }

    /// <summary>The log file is still being written.</summary>
    public bool WritesFile
    {
        get { lock (_gate) return _file != null; }
    }

    private void CloseFile()
    {
        var f = _file;
        _file = null;
        // closing flushes what is buffered, which fails again on a full disk; the handle is released regardless
        try { f?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        lock (_gate) CloseFile();
    }
}

/// <summary>Keeps the lines in memory (tests read them).</summary>
public sealed class MemoryLog : ILog
{
    private readonly object _gate = new();
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public void Info(string line) { lock (_gate) _lines.Add(line); }
    public void Error(string line) { lock (_gate) _lines.Add("error: " + line); }
    public bool Contains(string line) => Lines.Contains(line);
}
