using System.Security.Cryptography;
using Tarot.Engine.Platform;

namespace Tarot.Game.App;

/// <summary>
/// Encrypted key:value files in the data folder ("settings.txt", "tpaccount.txt"). Every call reads the whole
/// file, decrypts it, looks the key up line by line, and for a write encrypts and rewrites the whole file
/// atomically. A missing key reads as "none".
/// </summary>
public static class SettingsStore
{
    public const string None = "none";
    public const string SettingsFile = "settings.txt";
    public const string AccountFile = "tpaccount.txt";

    /// <summary>The ten default settings lines written on the first launch.</summary>
    public static string DefaultSettings(int width, int height) => string.Join("\n",
        $"NATIVERESOLUTION:{width};{height}",
        $"RESOLUTION:{width};{height}",
        "BIGLETTERS:0",
        "FIRSTLAUNCH:1",
        "VIEWMODE:0",
        "FONTSIZE:1",
        "SOUND:1",
        "TUTORIAL:1",
        "SHOWRATE:0",
        "SHOWTPABOUT:0");

    private static string PathOf(string filename)
    {
        if (filename.Length == 0 || filename.Contains('/') || filename.Contains('\\') || filename.Contains(".."))
            throw new ArgumentException("a settings file is a bare file name", nameof(filename));
        return GameContext.Data.PathOf(filename);
    }

    public static string Get(string key, string filename)
    {
        var plain = ReadPlain(filename);
        if (plain == null) return None;
        foreach (var line in plain.Split('\n'))
        {
            var pieces = line.Split(':');
            if (pieces[0] == key) return pieces.Length > 1 ? pieces[1] : "";
        }
        return None;
    }

    /// <summary>Writes a key into an existing settings file; a missing file is not created (it is logged).</summary>
    public static void Set(string key, string setting, string filename)
    {
        var plain = ReadPlain(filename);
        if (plain == null)
        {
            GameContext.Log.Error($"{filename} does not exist; {key} was not stored");
            return;
        }
        var lines = plain.Length == 0 ? new List<string>() : plain.Split('\n').ToList();
        int found = lines.FindIndex(l => l.Split(':')[0] == key);
        var newLine = key + ":" + setting;
        if (found >= 0) lines[found] = newLine;
        else lines.Add(newLine);
        WritePlain(filename, string.Join("\n", lines));
    }

    /// <summary>Encrypts the whole plain content and writes it as the file's only content.</summary>
    public static void WritePlain(string filename, string plain) =>
        DataFolder.WriteAllTextAtomic(PathOf(filename), AesCrypt.Encrypt(plain, MainController.adp));

    /// <summary>
    /// The decrypted content of a settings file; null when the file does not exist. A file that cannot be
    /// decrypted is kept aside under a new name; "settings.txt" is then replaced by the defaults.
    /// </summary>
    public static string? ReadPlain(string filename)
    {
        var path = PathOf(filename);
        if (!File.Exists(path)) return null;
        var raw = DataFolder.ReadAllText(path);
        try
        {
            return AesCrypt.Decrypt(raw, MainController.adp);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            var aside = path + ".unreadable-" + DateTime.Now.ToString("yyyyMMddHHmmss");
            File.Move(path, aside, overwrite: true);
            GameContext.Log.Error($"{filename} could not be decrypted; kept aside as {Path.GetFileName(aside)}");
            if (filename != SettingsFile) return null;
            var d = GameContext.Services.Display;
            var defaults = DefaultSettings(d.NativeWidth, d.NativeHeight).Replace("FIRSTLAUNCH:1", "FIRSTLAUNCH:0");
            WritePlain(filename, defaults);
            return defaults;
        }
    }

    // each bad value is logged once per run
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Services, HashSet<string>> Reported = new();

    private static bool FirstReport(string what)
    {
        var set = Reported.GetOrCreateValue(GameContext.Services);
        lock (set) return set.Add(what);
    }

    /// <summary>A setting read as an integer; a value that does not parse gives the fallback and one log line.</summary>
    public static int GetInt(string key, int fallback, string filename = SettingsFile)
    {
        var v = Get(key, filename);
        if (int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i)) return i;
        if (FirstReport(filename + "/" + key + "/" + v))
            GameContext.Log.Error($"setting {key} is not a number; using {fallback}");
        return fallback;
    }

    /// <summary>A "width;height" setting; null when it does not parse to two positive integers.</summary>
    public static (int Width, int Height)? GetSize(string key)
    {
        var v = Get(key, SettingsFile);
        var parts = v.Split(';');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w > 0 && h > 0)
            return (w, h);
        if (FirstReport("size/" + key + "/" + v))
            GameContext.Log.Error($"setting {key} is not a size");
        return null;
    }
}
