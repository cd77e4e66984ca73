using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarot.Engine.Platform;

/// <summary>
/// Persistent key-value preferences with integer and text values. Changes stay in memory until
/// <see cref="Save"/>; the file is a small JSON object written atomically.
/// </summary>
public sealed class Preferences
{
    private readonly string? _path;
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly ILog? _log;

    private readonly DataFolder? _folder;

    public Preferences(string? path, ILog? log = null, DataFolder? folder = null)
    {
        _path = path;
        _folder = folder;
        _log = log;
        if (path == null || !File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var p in doc.RootElement.EnumerateObject()) _values[p.Name] = p.Value.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            // an unreadable preferences file is kept aside and the preferences start empty
            _log?.Error("preferences file unreadable, starting empty");
            try { File.Move(path, path + ".broken", overwrite: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;

    public void SetInt(string key, int value) => _values[key] = JsonSerializer.SerializeToElement(value, PreferencesJson.Default.Int32);

    public void SetString(string key, string value) => _values[key] = JsonSerializer.SerializeToElement(value, PreferencesJson.Default.String);

    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>Writes the file; false when it could not be written (logged, the values stay in memory).</summary>
    public bool Save()
    {
        if (_path == null) return true;
        var json = JsonSerializer.Serialize(_values, PreferencesJson.Default.DictionaryStringJsonElement);
        try
        {
            DataFolder.WriteAllTextAtomic(_path, json);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error("preferences not saved: " + e.Message);
            _folder?.NoteWriteFailure(e);
            return false;
        }
    }
}

/// <summary>The preferences' JSON, generated at build time (no reflection, so a trimmed native build works).</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(string))]
internal sealed partial class PreferencesJson : JsonSerializerContext;
