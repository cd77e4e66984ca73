/*
 * Keeps settings as text in one table of keys and values, which Load fills in two passes: first
 * the JSON file, then the environment, so the later pass wins. The named properties hold nothing
 * themselves; each looks its key up again through Get or GetInt, so a later Set shows at once. A
 * missing or unusable file does not stop Load, which still applies the environment and leaves the
 * rest to the fallbacks.
 */
using System.Text.Json;

namespace Tarot.Engine.Platform;

/// <summary>
/// Installation settings: read from appsettings.json beside the executable, each overridable by an environment
/// variable "TAROT_" + the key in upper case (TAROT_FTPPASSWORD). Secrets are never written to the log; the
/// <see cref="Describe"/> text masks them.
/// </summary>
public sealed class InstallationSettings
{
    /// <summary>
    /// Describe masks by this list alone, so a new secret setting must be added here or its value
    /// is printed in full.
    /// </summary>
    public static readonly string[] SecretKeys = ["FtpPassword", "SettingsPassword", "SettingsSalt", "SettingsIV"];

    /// <summary>
    /// Ignoring case lets an upper-case environment name reach the key as the file spells it:
    /// FTPPORT and FtpPort are one entry.
    /// </summary>
    private readonly Dictionary<string, string> _values = new(StringComparer.OrdinalIgnoreCase);

    public string MainServerUrl => Get("MainServerUrl");
    public string ReadingServerUrl => Get("ReadingServerUrl");
    public string FtpHost => Get("FtpHost");
    public int FtpPort => GetInt("FtpPort", 21);
    public string FtpUser => Get("FtpUser");
    public string FtpPassword => Get("FtpPassword");
    public string FtpFolder => Get("FtpFolder");
    public string SettingsPassword => Get("SettingsPassword");
    public string SettingsSalt => Get("SettingsSalt");
    public string SettingsIV => Get("SettingsIV");
    public string StorePageUrl => Get("StorePageUrl");
    public int MinFrameRate => GetInt("MinFrameRate", 25);
    public int MaxFrameRate => GetInt("MaxFrameRate", 58);

    /// <summary>Why the settings file was not used (null when it was, or there is none).</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// The fallback covers only an absent key; a key stored with empty text returns that empty
    /// text.
    /// </summary>
    public string Get(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>
    /// Absent, empty and non-integer text all end in the fallback: FtpPort set to "abc" gives 21.
    /// </summary>
    public int GetInt(string key, int fallback) => int.TryParse(Get(key), out var i) ? i : fallback;

    public void Set(string key, string value) => _values[key] = value;

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Reads a JSON object of settings (strings or numbers), then the environment overrides.</summary>
    public static InstallationSettings Load(string? jsonPath, IDictionary<string, string?>? environment = null, ILog? log = null)
    {
        var s = new InstallationSettings();
        if (jsonPath != null && File.Exists(jsonPath))
        {
            try
            {
                // The whole text is parsed before any value is stored, so malformed JSON leaves
                // the table empty rather than half filled.
                using var doc = JsonDocument.Parse(File.ReadAllText(jsonPath));
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                    throw new JsonException("the root is not an object of settings");
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array) continue;
                    // Numbers keep their JSON spelling, so 30 is stored as "30" for GetInt to
                    // parse; when a name repeats, the last value stays.
                    s._values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
                }
            }
            catch (JsonException e)
            {
                s.Problem = $"the installation settings file {jsonPath} is not a JSON object of settings ({e.Message})";
                log?.Error(s.Problem + "; using defaults");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s.Problem = $"the installation settings file {jsonPath} cannot be read ({e.Message})";
                log?.Error(s.Problem + "; using defaults");
            }
        }
        // A dictionary passed in replaces the process environment entirely, so the result then
        // depends only on the arguments.
        environment ??= ReadEnvironment();
        foreach (var (k, v) in environment)
        {
            if (v == null || !k.StartsWith("TAROT_", StringComparison.OrdinalIgnoreCase)) continue;
            var key = k["TAROT_".Length..];
            var existing = s._values.Keys.FirstOrDefault(x => string.Equals(x, key, StringComparison.OrdinalIgnoreCase));
            s._values[existing ?? key] = v;
        }
        return s;
    }

    private static Dictionary<string, string?> ReadEnvironment()
    {
        var d = new Dictionary<string, string?>();
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            d[(string)e.Key] = e.Value as string;
        return d;
    }

    /// <summary>
    /// Case is ignored because an override absent from the file is stored as the environment spells
    /// it, and FTPPASSWORD must be masked too.
    /// </summary>
    public static bool IsSecret(string key) => SecretKeys.Contains(key, StringComparer.OrdinalIgnoreCase);

    /// <summary>The settings as text with every secret masked, for diagnostics.</summary>
    public string Describe() =>
        string.Join(", ", _values.OrderBy(p => p.Key).Select(p => p.Key + "=" + (IsSecret(p.Key) ? "***" : p.Value)));

    public override string ToString() => Describe();
}
