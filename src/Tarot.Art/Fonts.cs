using SkiaSharp;

namespace Tarot.Art;

/// <summary>The packaged fonts, loaded from files once and shared by every painting thread.</summary>
public sealed class FontLibrary
{
    private readonly string _folder;
    private readonly Dictionary<string, SKTypeface> _faces = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public FontLibrary(string? folder = null)
    {
        _folder = folder ?? Locate() ?? throw new DirectoryNotFoundException("content/fonts was not found beside the program or above the working folder");
    }

    public string Folder => _folder;

    /// <summary>The typeface of a font file in the fonts folder ("NotoSerif-Bold.ttf").</summary>
    public SKTypeface Get(string file)
    {
        lock (_gate)
        {
            if (_faces.TryGetValue(file, out var tf)) return tf;
            string path = Path.Combine(_folder, file);
            tf = SKTypeface.FromFile(path) ?? throw new FileNotFoundException("font could not be loaded", path);
            _faces[file] = tf;
            return tf;
        }
    }

    /// <summary>content/fonts beside the program, else the first one found walking up from the working folder.</summary>
    public static string? Locate()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        if (Directory.Exists(beside)) return beside;
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content", "fonts");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }
}
