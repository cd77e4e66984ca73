/*
 * Gives each test its own headless engine: the constructor makes a temporary folder and an
 * in-memory log, then builds the host over both, and Dispose deletes the folder. Dir and Log are
 * assigned first because the host's options read them.
 */
using Tarot.Engine.Hosting;
using Tarot.Engine.Platform;

namespace Tarot.Engine.Tests.Core;

/// <summary>A headless host over a fresh temporary data folder.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture()
    {
        Dir = Directory.CreateTempSubdirectory("tarot-engine-").FullName;
        Log = new MemoryLog();
        Host = new HeadlessHost(new HostOptions
        {
            DataFolder = Dir,
            Log = Log,
            Random = new SeededRandom(7),
            Settings = new InstallationSettings(),
            ContentRoot = Dir,
        });
    }

    public string Dir { get; }
    public MemoryLog Log { get; }
    public HeadlessHost Host { get; }
    public Tarot.Engine.Core.World World => Host.World;

    public void Dispose()
    {
        // An IOException here leaves the folder behind instead of failing the test.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
