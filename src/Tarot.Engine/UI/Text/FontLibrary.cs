using Tarot.Engine.Resources;

namespace Tarot.Engine.UI.Text;

public enum FontStyle { Regular, Bold, Italic, BoldItalic }

/// <summary>One font file of a family in one style, with its metrics.</summary>
public sealed class FontFace
{
    internal FontFace(string family, FontStyle style, string path, FontMetrics metrics)
    {
        Family = family;
        Style = style;
        Path = path;
        Metrics = metrics;
    }

    public string Family { get; }
    public FontStyle Style { get; }
    public string Path { get; }
    public FontMetrics Metrics { get; }

    /// <summary>The face that draws the characters this one lacks (the default family in the same style).</summary>
    public FontFace? Fallback { get; internal set; }

    /// <summary>This face if it has the character, else its fallback when that has it.</summary>
    public FontFace For(int codepoint) =>
        Metrics.HasGlyph(codepoint) || Fallback == null || !Fallback.Metrics.HasGlyph(codepoint) ? this : Fallback;

    /// <summary>A synthetic slant is needed: the family has no italic file.</summary>
    public bool FakeItalic { get; internal set; }

    /// <summary>A synthetic emboldening is needed: the family has no bold file.</summary>
    public bool FakeBold { get; internal set; }

    public override string ToString() => $"{Family} {Style}";
}

/// <summary>
/// The fonts shipped under content/fonts, by family name and style: "NotoSerif" + Bold is NotoSerif-Bold.ttf,
/// "lobster" is lobster.otf. A style the family lacks falls back to the nearest one it has; an unknown family
/// falls back to <see cref="DefaultFamily"/>.
/// </summary>
public sealed class FontLibrary
{
    public const string DefaultFamily = "NotoSerif";

    private static FontLibrary? _default;
    private static readonly object DefaultLock = new();
    private readonly Dictionary<(string, FontStyle), FontFace> _faces = new();
    private readonly Dictionary<string, FontMetrics> _metrics = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    public FontLibrary(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>The library of the packaged content folder (found beside the executable or above it).</summary>
    public static FontLibrary Default
    {
        get
        {
            lock (DefaultLock)
            {
                if (_default != null) return _default;
                var root = TextResources.FindContentRoot() ??
                    throw new DirectoryNotFoundException("no content/fonts folder beside the executable or above it");
                return _default = new FontLibrary(Path.Combine(root, "fonts"));
            }
        }
        set { lock (DefaultLock) _default = value; }
    }

    public IEnumerable<string> Families
    {
        get
        {
            if (!Directory.Exists(Folder)) return Array.Empty<string>();
            return Directory.EnumerateFiles(Folder)
                .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                .Select(f => System.IO.Path.GetFileNameWithoutExtension(f).Split('-')[0]).Distinct().OrderBy(n => n);
        }
    }

    public FontFace Get(string? family, FontStyle style = FontStyle.Regular)
    {
        family = string.IsNullOrEmpty(family) ? DefaultFamily : family;
        lock (_lock)
        {
            if (_faces.TryGetValue((family, style), out var face)) return face;
            face = Resolve(family, style) ?? (family != DefaultFamily ? Resolve(DefaultFamily, style) : null) ??
                throw new FileNotFoundException($"no font file for {family} in {Folder}");
            _faces[(family, style)] = face;
            if (face.Family != DefaultFamily) face.Fallback = Get(DefaultFamily, style);
            return face;
        }
    }

    private FontFace? Resolve(string family, FontStyle style)
    {
        FontStyle[] order = style switch
        {
            FontStyle.BoldItalic => new[] { FontStyle.BoldItalic, FontStyle.Bold, FontStyle.Italic, FontStyle.Regular },
            FontStyle.Bold => new[] { FontStyle.Bold, FontStyle.Regular },
            FontStyle.Italic => new[] { FontStyle.Italic, FontStyle.Regular },
            _ => new[] { FontStyle.Regular },
        };
        foreach (var s in order)
        {
            var path = FindFile(family, s);
            if (path == null) continue;
            var face = new FontFace(family, style, path, MetricsOf(path));
            bool wantBold = style is FontStyle.Bold or FontStyle.BoldItalic;
            bool wantItalic = style is FontStyle.Italic or FontStyle.BoldItalic;
            face.FakeBold = wantBold && s is not (FontStyle.Bold or FontStyle.BoldItalic);
            face.FakeItalic = wantItalic && s is not (FontStyle.Italic or FontStyle.BoldItalic);
            return face;
        }
        return null;
    }

    private string? FindFile(string family, FontStyle style)
    {
        string suffix = style switch
        {
            FontStyle.Bold => "Bold",
            FontStyle.Italic => "Italic",
            FontStyle.BoldItalic => "BoldItalic",
            _ => "Regular",
        };
        foreach (var ext in new[] { ".ttf", ".otf" })
        {
            var p = System.IO.Path.Combine(Folder, family + "-" + suffix + ext);
            if (File.Exists(p)) return p;
            if (style == FontStyle.Regular)
            {
                p = System.IO.Path.Combine(Folder, family + ext);
                if (File.Exists(p)) return p;
            }
        }
        return null;
    }

    private FontMetrics MetricsOf(string path)
    {
        if (!_metrics.TryGetValue(path, out var m)) _metrics[path] = m = FontMetrics.Load(path);
        return m;
    }
}
