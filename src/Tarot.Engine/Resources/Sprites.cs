namespace Tarot.Engine.Resources;

/// <summary>An RGBA8 picture (straight alpha, rows top to bottom) handed to the renderer.</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
}

/// <summary>
/// A source of named pictures that are made on demand (the deck painter, test fixtures).
/// Sizes must be cheap to answer; pixels may be expensive and are asked for only when something is drawn.
/// </summary>
public interface ISpriteProvider
{
    /// <summary>True when this provider knows the sprite; gives its pixel size without painting it.</summary>
    bool TryGetSize(string name, out int width, out int height);

    /// <summary>The pixels of a sprite this provider knows, or null when it does not know the name.</summary>
    PixelImage? LoadPixels(string name);
}

/// <summary>A sprite by name: its pixel size and, once asked for, its pixels.</summary>
public sealed class Sprite
{
    private readonly ISpriteProvider? _provider;
    private PixelImage? _pixels;

    internal Sprite(string name, int width, int height, ISpriteProvider? provider, PixelImage? pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        _provider = provider;
        _pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, painted or loaded on first use; null for a sprite that only has a size.</summary>
    public PixelImage? Pixels => _pixels ??= _provider?.LoadPixels(Name);

    /// <summary>Drops the cached pixels (the renderer keeps its own texture).</summary>
    public void ReleasePixels()
    {
        if (_provider != null) _pixels = null;
    }
}

/// <summary>Sprites by name: registered pictures first, then the providers in the order they were added.</summary>
public sealed class SpriteRegistry
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<ISpriteProvider> _providers = new();

    public void AddProvider(ISpriteProvider provider) => _providers.Add(provider);

    /// <summary>Registers a picture under a name, replacing an earlier one.</summary>
    public void Register(string name, PixelImage image) =>
        _sprites[name] = new Sprite(name, image.Width, image.Height, null, image);

    /// <summary>Registers a sprite that has a size but no pixels (tests, layout-only use).</summary>
    public void RegisterSize(string name, int width, int height) =>
        _sprites[name] = new Sprite(name, width, height, null, null);

    /// <summary>The sprite of that name, or null when no one knows it.</summary>
    public Sprite? Get(string name)
    {
        if (_sprites.TryGetValue(name, out var s)) return s;
        foreach (var p in _providers)
        {
            if (p.TryGetSize(name, out var w, out var h))
            {
                s = new Sprite(name, w, h, p, null);
                _sprites[name] = s;
                return s;
            }
        }
        return null;
    }

    public bool Contains(string name) => Get(name) != null;

    /// <summary>
    /// Raised by <see cref="ReleaseTextures"/>: the renderer drops what it made for the sprites that match (their
    /// textures), to be made again from the provider if they are drawn later.
    /// </summary>
    public event Action<Func<string, bool>>? TexturesReleased;

    /// <summary>Lets the renderer free the textures of the sprites whose names match (a screen no longer shows them).</summary>
    public void ReleaseTextures(Func<string, bool> which) => TexturesReleased?.Invoke(which);

    /// <summary>
    /// Raised by <see cref="Prefetch"/>: the renderer makes those sprites' textures ahead of their first draw,
    /// loading and preparing the pictures away from the frame.
    /// </summary>
    public event Action<IReadOnlyList<string>>? PrefetchRequested;

    /// <summary>
    /// Says that these sprites will be drawn soon, in this order: the renderer prepares their pictures on worker
    /// threads (their providers must allow that) so that their first draw costs no frame. Without a renderer
    /// (headless) nothing happens.
    /// </summary>
    public void Prefetch(IEnumerable<string> names)
    {
        if (PrefetchRequested is { } handler) handler(names.ToList());
    }
}
