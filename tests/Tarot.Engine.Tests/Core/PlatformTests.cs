/*
 * Checks the settings, file storage, text and sprite resources and scripted input of the engine
 * against real files and a stepped host. A test that needs files or a host makes its own
 * EngineFixture and works below its folder Dir. Stored state is usually checked by writing it,
 * then reading it through a second object or call, so that a value held in the first object cannot
 * pass for a saved one. The sprite test needs no fixture and counts loads through a nested
 * provider instead.
 */
using Tarot.Engine.Input;
using Tarot.Engine.Platform;
using Tarot.Engine.Resources;

namespace Tarot.Engine.Tests.Core;

[Collection("engine")]
public class PlatformTests
{
    [Fact]
    public void Installation_settings_read_json_then_environment_and_never_show_secrets()
    {
        using var f = new EngineFixture();
        var path = Path.Combine(f.Dir, "appsettings.json");
        File.WriteAllText(path, """{ "FtpHost": "ftp.example.org", "FtpPassword": "hunter2", "MinFrameRate": 20, "Nested": { "a": 1 } }""");
        // The environment is passed in as a dictionary, so the test leaves the real one alone. A
        // key is TAROT_ plus the setting's name in capitals, and it wins over the same setting in
        // the file; PATH lacks the prefix and must do no harm.
        var s = InstallationSettings.Load(path, new Dictionary<string, string?>
        {
            ["TAROT_FTPHOST"] = "override.example.org",
            ["TAROT_SETTINGSPASSWORD"] = "0123456789abcdef",
            ["PATH"] = "/bin",
        });
        Assert.Equal("override.example.org", s.FtpHost);
        Assert.Equal("hunter2", s.FtpPassword);
        Assert.Equal("0123456789abcdef", s.SettingsPassword);
        Assert.Equal(20, s.MinFrameRate);
        // Neither source gives this setting, so 58 is the default.
        Assert.Equal(58, s.MaxFrameRate);
        var text = s.Describe();
        // One password came from the file and the other from the environment; the description must
        // leave out both, yet still show the host.
        Assert.DoesNotContain("hunter2", text);
        Assert.DoesNotContain("0123456789abcdef", text);
        Assert.Contains("override.example.org", text);
    }

    /// <summary>
    /// The first four texts are valid JSON whose root is not an object, and the last is cut off and
    /// does not parse. Both kinds must end in defaults and a reported problem, not an exception.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("5")]
    [InlineData("\"FtpHost\"")]
    [InlineData("null")]
    [InlineData("{ \"FtpHost\": ")]
    public void An_installation_settings_file_that_is_no_object_gives_defaults_and_says_why(string json)
    {
        using var f = new EngineFixture();
        var path = Path.Combine(f.Dir, "appsettings.json");
        File.WriteAllText(path, json);
        var log = new MemoryLog();
        var s = InstallationSettings.Load(path, new Dictionary<string, string?> { ["TAROT_FTPHOST"] = "env.example.org" }, log);
        Assert.Equal("env.example.org", s.FtpHost); // the environment still counts
        Assert.Equal(25, s.MinFrameRate);
        Assert.Contains(path, s.Problem);
        Assert.Single(log.Lines, l => l.StartsWith("error: the installation settings file " + path, StringComparison.Ordinal));
    }

    [Fact]
    public void Atomic_writes_replace_the_file_whole_and_leave_nothing_behind()
    {
        using var f = new EngineFixture();
        var path = Path.Combine(f.Dir, "sub", "f.txt");
        // The folder "sub" does not exist yet, so the write has to create it.
        DataFolder.WriteAllTextAtomic(path, "первый");
        DataFolder.WriteAllTextAtomic(path, "второй");
        Assert.Equal("второй", File.ReadAllText(path));
        // A temporary file left next to the target would show up in this listing.
        Assert.Equal(["f.txt"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        // 0xEF opens the UTF-8 byte order mark. Cyrillic text encoded without a mark starts with
        // another byte here, so the check cannot trip over the text itself.
        Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]);
    }

    /// <summary>
    /// The second name starts inside the folder but climbs two levels after going down one, so
    /// looking at its beginning is not enough. The third is rooted, and Path.Combine would drop the
    /// data folder in front of it.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("history/../../outside.txt")]
    [InlineData("/etc/passwd")]
    public void Data_folder_names_stay_inside_the_folder(string name)
    {
        using var f = new EngineFixture();
        var data = new DataFolder(f.Dir);
        Assert.Throws<ArgumentException>(() => data.PathOf(name));
        Assert.Equal(Path.Combine(data.Root, "history", "HS_1.txt"), data.PathOf("history/HS_1.txt"));
    }

    [Fact]
    public void Preferences_keep_ints_and_texts_after_an_explicit_save()
    {
        using var f = new EngineFixture();
        var path = Path.Combine(f.Dir, "prefs.json");
        var p = new Preferences(path);
        p.SetInt("ft_three_usecount", 3);
        p.SetString("ft_three_lastuse", "22.12.2026 12:00:00");
        // Setting a value changes memory alone; the file appears with Save.
        Assert.False(File.Exists(path));
        p.Save();
        var again = new Preferences(path);
        Assert.Equal(3, again.GetInt("ft_three_usecount"));
        Assert.Equal("22.12.2026 12:00:00", again.GetString("ft_three_lastuse"));
        // This key holds a text, and reading it as an int gives 0 instead of throwing.
        Assert.Equal(0, again.GetInt("ft_three_lastuse"));
        Assert.False(again.HasKey("other"));

        // Unreadable preferences load as empty, and a file with the suffix ".broken" keeps the
        // damage available for inspection.
        File.WriteAllText(path, "{ broken");
        var broken = new Preferences(path, f.Log);
        Assert.False(broken.HasKey("ft_three_usecount"));
        Assert.True(File.Exists(path + ".broken"));
    }

    [Fact]
    public void The_device_identifier_is_made_once_and_kept()
    {
        using var f = new EngineFixture();
        var data = new DataFolder(f.Dir);
        var id = DeviceIdentity.GetOrCreate(data, new CryptoRandom());
        Assert.True(DeviceIdentity.IsValid(id));
        // This call gets a new random source, so an equal identifier must come from what the first
        // call kept.
        Assert.Equal(id, DeviceIdentity.GetOrCreate(data, new CryptoRandom()));
        // A stored text that is no valid identifier must not be handed back, least of all one
        // shaped like a path.
        File.WriteAllText(data.PathOf(DeviceIdentity.FileName), "../../etc");
        Assert.NotEqual("../../etc", DeviceIdentity.GetOrCreate(data, new CryptoRandom()));
    }

    [Fact]
    public void Text_resources_are_found_by_file_name_in_any_folder()
    {
        using var f = new EngineFixture();
        Directory.CreateDirectory(Path.Combine(f.Dir, "c", "spreads"));
        File.WriteAllText(Path.Combine(f.Dir, "c", "spreads", "ft_one"), "title:Одна");
        File.WriteAllText(Path.Combine(f.Dir, "c", "README.md"), "not a resource");
        var t = new TextResources(Path.Combine(f.Dir, "c"));
        Assert.Equal("title:Одна", t.Load("ft_one"));
        Assert.Null(t.Load("README"));
        // A text added by the program hides the file of the same name.
        t.Add("ft_one", "override");
        Assert.Equal("override", t.Load("ft_one"));

        Directory.CreateDirectory(Path.Combine(f.Dir, "c", "other"));
        // Names ignore folders, so two files called ft_one would be ambiguous. The constructor
        // throws instead of picking one, which means the clash shows at start and not at the first
        // Load.
        File.WriteAllText(Path.Combine(f.Dir, "c", "other", "ft_one"), "twin");
        Assert.Throws<InvalidDataException>(() => new TextResources(Path.Combine(f.Dir, "c")));
    }

    [Fact]
    public void Sprites_come_from_registrations_then_providers_lazily()
    {
        var reg = new SpriteRegistry();
        var provider = new CountingProvider();
        reg.AddProvider(provider);
        reg.RegisterSize("only_size", 10, 20);
        var s = reg.Get("deck_back")!;
        Assert.Equal((7, 12), (s.Width, s.Height));
        // The size came from TryGetSize; pixels are loaded when Pixels is first read, and the
        // second read below must reuse them.
        Assert.Equal(0, provider.Loads);
        Assert.Equal(7 * 12 * 4, s.Pixels!.Rgba.Length);
        _ = s.Pixels;
        Assert.Equal(1, provider.Loads);
        Assert.Null(reg.Get("unknown"));
        // LoadPixels of the test provider returns an image whatever the name, so null here shows
        // that a sprite registered by size does not ask it.
        Assert.Null(reg.Get("only_size")!.Pixels);
    }

    private sealed class CountingProvider : ISpriteProvider
    {
        public int Loads;

        public bool TryGetSize(string name, out int width, out int height)
        {
            (width, height) = name == "deck_back" ? (7, 12) : (0, 0);
            return name == "deck_back";
        }

        public PixelImage? LoadPixels(string name)
        {
            Loads++;
            return new PixelImage(7, 12, new byte[7 * 12 * 4]);
        }
    }

    [Fact]
    public void Scripted_input_plays_one_step_per_frame()
    {
        using var f = new EngineFixture();
        var input = f.Host.Input;
        // One step per frame: press in frame 1, the move in frames 2 and 3 (x = 200, then 300),
        // release in 4, Escape in 5 and the text in 6.
        f.Host.Script.Press(100, 200).MoveTo(300, 200, 2).Release().KeyPress(Key.Escape).Type("Жд");
        f.Host.RunFrames(1);
        Assert.True(input.PointerDown && input.PointerHeld);
        Assert.Equal(new System.Numerics.Vector2(100, 200), input.PointerPosition);
        f.Host.RunFrames(1);
        // PointerDown lasts for the frame of the press, while PointerHeld stays true until the
        // release.
        Assert.False(input.PointerDown);
        Assert.True(input.PointerHeld);
        Assert.Equal(200f, input.PointerPosition.X);
        f.Host.RunFrames(2);
        Assert.True(input.PointerUp);
        Assert.False(input.PointerHeld);
        Assert.Equal(300f, input.PointerPosition.X);
        f.Host.RunFrames(1);
        Assert.True(input.WasKeyPressed(Key.Escape));
        f.Host.RunFrames(1);
        Assert.Equal("Жд", input.TypedText);
        Assert.False(input.WasKeyPressed(Key.Escape));
    }
}
