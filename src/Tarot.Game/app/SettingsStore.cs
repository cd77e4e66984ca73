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
        // a value the file already holds is not written again (every start sets some of them), unless the file's
        // content is only in memory after a failed write: then this write tries to store it once more
        if (found >= 0 && lines[found] == newLine && !IsUnsaved(filename)) return;
        if (found >= 0) lines[found] = newLine;
        else lines.Add(newLine);
        WritePlain(filename, string.Join("\n", lines));
    }

    // what could not be written (a full disk, a read-only folder) is kept here for the rest of the run
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Services, Dictionary<string, string>> Unsaved = new();

    private static Dictionary<string, string> UnsavedOf(Services s) => Unsaved.GetOrCreateValue(s);

    private static bool IsUnsaved(string filename)
    {
        var unsaved = UnsavedOf(GameContext.Services);
        lock (unsaved) return unsaved.ContainsKey(filename);
    }

    /// <summary>
    /// Encrypts the whole plain content and writes it as the file's only content. A write that fails is logged,
    /// the data folder is marked read-only, and the content is kept in memory so that the run goes on with it.
    /// </summary>
    public static void WritePlain(string filename, string plain)
    {
        var path = PathOf(filename);
        var unsaved = UnsavedOf(GameContext.Services);
        try
        {
            DataFolder.WriteAllTextAtomic(path, AesCrypt.Encrypt(plain, MainController.adp));
            lock (unsaved) unsaved.Remove(filename);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (unsaved) unsaved[filename] = plain;
            GameContext.Data.NoteWriteFailure(e);
            GameContext.Log.Error($"{filename} could not be written: {e.Message}");
        }
    }

    /// <summary>
    /// The decrypted content of a settings file; null when the file does not exist. A file that cannot be
    /// decrypted, or decrypts to something that is not key:value text (another key, a damaged character), is
    /// copied aside under a new name first; "settings.txt" is then replaced by the defaults, any other file removed.
    /// </summary>
    public static string? ReadPlain(string filename)
    {
        var path = PathOf(filename);
        var unsaved = UnsavedOf(GameContext.Services);
        lock (unsaved)
        {
            if (unsaved.TryGetValue(filename, out var kept)) return kept;
        }
        if (!File.Exists(path)) return null;
        var raw = DataFolder.ReadAllText(path);
        var plain = TryDecrypt(raw);
        if (plain != null) return plain;

        // the copy aside comes first: a kill before the replacement leaves the file as it was, to be set aside again
        var aside = path + ".unreadable-" + DateTime.Now.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            DataFolder.WriteAllBytesAtomic(aside, File.ReadAllBytes(path));
            GameContext.Log.Error($"{filename} could not be decrypted; kept aside as {Path.GetFileName(aside)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // it stays where it is, untouched; this run goes on without it
            GameContext.Data.NoteWriteFailure(e);
            GameContext.Log.Error($"{filename} could not be decrypted and could not be kept aside: {e.Message}");
            if (filename != SettingsFile) return null;
            var fallback = ReadableDefaults();
            lock (unsaved) unsaved[filename] = fallback;
            return fallback;
        }
        CrashPoints.Reach("settings.aside");
        if (filename != SettingsFile)
        {
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GameContext.Data.NoteWriteFailure(e); }
            return null;
        }
        var defaults = ReadableDefaults();
        WritePlain(filename, defaults);
        return defaults;
    }

    // defaults in place of settings that were there before: not a first launch
    private static string ReadableDefaults()
    {
        var d = GameContext.Services.Display;
        return DefaultSettings(d.NativeWidth, d.NativeHeight).Replace("FIRSTLAUNCH:1", "FIRSTLAUNCH:0");
    }

    /// <summary>The plain text of a settings file's content; null when it is not a cipher of key:value text.</summary>
    public static string? TryDecrypt(string raw)
    {
        string plain;
        try
        {
            plain = AesCrypt.Decrypt(raw, MainController.adp);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
        return IsKeyValueText(plain) ? plain : null;
    }

    /// <summary>
    /// True for text a settings file can hold: lines of "KEY:value", empty lines allowed. A wrong key or a damaged
    /// block decrypts to bytes that are not UTF-8 or hold control characters, which this refuses.
    /// </summary>
    public static bool IsKeyValueText(string plain)
    {
        if (plain.Length == 0) return true;
        bool anyPair = false;
        foreach (var c in plain)
        {
            if (c == '\uFFFD') return false;
            if (char.IsControl(c) && c is not ('\n' or '\r' or '\t')) return false;
        }
        foreach (var line in plain.Split('\n'))
        {
            if (line.Length == 0) continue;
            int colon = line.IndexOf(':');
            if (colon > 0) anyPair = true;
        }
        return anyPair;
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
