using System.Text;

namespace Tarot.Engine.Resources;

/// <summary>
/// Packaged text resources by name. Every file under the content folder whose name has no extension is a
/// resource named by its file name, whatever subfolder it is in; names are unique. Tests may add texts of their
/// own, which win over the packaged ones.
/// </summary>
public sealed class TextResources
{
    private readonly Dictionary<string, string> _paths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _overrides = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _cache = new(StringComparer.Ordinal);

    public TextResources(string? contentRoot)
    {
        ContentRoot = contentRoot;
        if (contentRoot == null || !Directory.Exists(contentRoot)) return;
        foreach (var file in Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(file);
            if (name.Contains('.') || name.StartsWith('.')) continue;
            if (_paths.TryGetValue(name, out var other))
                throw new InvalidDataException($"two text resources are named {name}: {other} and {file}");
            _paths[name] = file;
        }
    }

    public string? ContentRoot { get; }

    public IEnumerable<string> Names => _paths.Keys.Concat(_overrides.Keys).Distinct();

    public bool Exists(string name) => _overrides.ContainsKey(name) || _paths.ContainsKey(name);

    /// <summary>The whole text of a resource, or null when there is none of that name.</summary>
    public string? Load(string name)
    {
        if (_overrides.TryGetValue(name, out var o)) return o;
        if (_cache.TryGetValue(name, out var c)) return c;
        if (!_paths.TryGetValue(name, out var path)) return null;
        var text = File.ReadAllText(path, Encoding.UTF8);
        _cache[name] = text;
        return text;
    }

    /// <summary>Adds or replaces a resource in memory.</summary>
    public void Add(string name, string text) => _overrides[name] = text;

    /// <summary>Finds the content folder: beside the executable, else the nearest "content" folder above it.</summary>
    public static string? FindContentRoot(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        for (var d = dir; d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(c) && Directory.Exists(Path.Combine(c, "fonts"))) return c;
        }
        return null;
    }
}
