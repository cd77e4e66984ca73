using Tarot.Engine.Core;
using Tarot.Engine.Hosting;
using Tarot.Engine.Platform;
using Tarot.Game;
using Tarot.Game.App;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tarot.Game.Tests.TestSupport;

/// <summary>
/// The application in a headless host with a fresh data folder, fixed settings, a seeded random source, a fixed
/// clock and a virtual display. Dispose removes the data folder.
/// </summary>
public sealed class TestApp : IDisposable
{
    public const string Password = "Pw0123456789abcd";
    public const string Salt = "Salt456789abcdef";
    public const string IV = "IV3456789abcdef0";

    public static readonly string[] DeckPrefixes =
        ["crd_nc2", "crd_nc3", "crd_nc7", "crd_nc8", "crd_nc10", "crd_nc11", "crd_nc12", "crd_nc13", "crd_nc14", "crd_nc21", "crd_nc22"];

    private readonly bool _ownsFolder;

    private TestApp(string dataDir, bool ownsFolder, int width, int height, DateTime now, int seed, Action<World>? screens, IAudio? audio)
    {
        DataDir = dataDir;
        _ownsFolder = ownsFolder;
        Display = new VirtualDisplay(width, height);
        Clock = new FixedClock(now);
        Log = new MemoryLog();
        var settings = new InstallationSettings();
        settings.Set("SettingsPassword", Password);
        settings.Set("SettingsSalt", Salt);
        settings.Set("SettingsIV", IV);
        settings.Set("MinFrameRate", "25");
        settings.Set("MaxFrameRate", "58");
        settings.Set("StorePageUrl", "https://example.invalid/store/tarot");
        Host = new HeadlessHost(new HostOptions
        {
            DataFolder = dataDir,
            Display = Display,
            Clock = Clock,
            Random = new SeededRandom(seed),
            Log = Log,
            Settings = settings,
            Audio = audio,
        });
        TarotApp.Setup(Host);
        foreach (var p in DeckPrefixes)
        {
            if (!Host.Services.Sprites.Contains(p + "_back")) Host.Services.Sprites.RegisterSize(p + "_back", 420, 720);
        }
        screens?.Invoke(Host.World);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Services Services => Host.Services;
    public string DataDir { get; }
    public VirtualDisplay Display { get; }
    public FixedClock Clock { get; }
    public MemoryLog Log { get; }

    /// <summary>What the application asked the audio for (the host's silent audio; null when a test gave its own).</summary>
    public SilentAudio? Sound => Services.Audio as SilentAudio;
    public MainController God => MainController.instance ?? throw new InvalidOperationException("no controller");

    public static string NewDataFolder() =>
        Directory.CreateTempSubdirectory("tarot-test-").FullName;

    /// <summary>
    /// A host over a data folder (a fresh one when none is given). With <paramref name="open"/> the first screen is
    /// opened and one frame is run, so the creation and start steps have happened.
    /// </summary>
    public static TestApp Start(string? dataDir = null, bool open = true, int width = 1280, int height = 720,
        DateTime? now = null, int seed = 1, Action<World>? screens = null, IAudio? audio = null)
    {
        bool owns = dataDir == null;
        var app = new TestApp(dataDir ?? NewDataFolder(), owns, width, height, now ?? new DateTime(2026, 12, 22, 12, 0, 0), seed, screens, audio);
        if (open)
        {
            app.World.OpenScreen(TarotApp.FirstScreen);
            app.Host.RunFrames(1);
        }
        return app;
    }

    public string PathOf(string relative) => Path.Combine(DataDir, relative);

    /// <summary>The decrypted content of a settings file.</summary>
    public string PlainSettings(string file = "settings.txt") =>
        AesCrypt.Decrypt(File.ReadAllText(PathOf(file)), Password);

    public int ControllerCount() => World.FindAll<MainController>().Count();

    public void Dispose()
    {
        if (_ownsFolder)
        {
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>A stand-in for the menu controller: the list shown and whether the privacy notice was asked for.</summary>
public sealed class FakeMenu : Component, IMainMenu
{
    public bool IsDealMode { get; set; } = true;
    public int PrivacyShown { get; private set; }
    public void PPShow() => PrivacyShown++;
}
