using Tarot.Art;
using Tarot.Engine.Resources;

namespace Tarot.Game.Art;

/// <summary>
/// Serves the painted decks to the engine as sprites: "&lt;prefix&gt;_back" and "&lt;prefix&gt;_&lt;n&gt;" for n = 0..77.
/// Sizes are answered without painting; pixels come from the deck cache, which paints them on first use.
/// </summary>
public sealed class DeckSpriteProvider : ISpriteProvider
{
    private readonly DeckCache _cache;

    public DeckSpriteProvider(DeckCache cache) => _cache = cache;

    /// <summary>A provider over the cache folder of a data folder ("&lt;data&gt;/cache/decks").</summary>
    public static DeckSpriteProvider ForDataFolder(string dataFolder, string? fontsFolder = null) =>
        new(new DeckCache(Path.Combine(dataFolder, "cache", "decks"), new DeckPainter(fontsFolder)));

    public DeckCache Cache => _cache;

    public bool TryGetSize(string name, out int width, out int height)
    {
        width = height = 0;
        if (!Decks.TryParseSpriteName(name, out var prefix, out _)) return false;
        (width, height) = Decks.CardSize(prefix);
        return true;
    }

    public PixelImage? LoadPixels(string name)
    {
        if (!Decks.TryParseSpriteName(name, out var prefix, out int card)) return null;
        var pic = _cache.Load(prefix, card);
        return new PixelImage(pic.Width, pic.Height, pic.Rgba);
    }

    /// <summary>
    /// Paints a whole deck ahead of use on all cores (or at most maxThreads) when it is not cached yet; progress gets
    /// (done, 79).
    /// Returns at once when the deck is already on disk.
    /// </summary>
    public void Prepare(string prefix, Action<int, int>? progress = null, int maxThreads = -1)
    {
        if (_cache.IsDeckCached(prefix))
        {
            progress?.Invoke(Decks.CardCount + 1, Decks.CardCount + 1);
            return;
        }
        _cache.EnsureDeck(prefix, progress, maxThreads);
    }
}
