namespace Tarot.Desktop.Tests;

/// <summary>
/// What a window test starts with: an X server to open the window on (the test is skipped without one) and a data
/// folder of its own, removed when the test ends (kept with TAROT_KEEP_SHOTS set, where the test says so).
/// </summary>
sealed class WindowTestFolder : IDisposable
{
    private readonly bool _keep;

    public string Path { get; }

    public WindowTestFolder(string prefix = "tarot-desktop-", bool keepWhenAsked = false)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "no DISPLAY: the window test needs an X server (run the tests under xvfb-run)");
        Path = Directory.CreateTempSubdirectory(prefix).FullName;
        _keep = keepWhenAsked && Environment.GetEnvironmentVariable("TAROT_KEEP_SHOTS") != null;
    }

    public void Dispose()
    {
        if (_keep) return;
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
