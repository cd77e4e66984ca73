using Tarot.Art;
using Tarot.Engine.Resources;

namespace Tarot.Game.Art;

/// <summary>
/// Serves the painted decks to the engine as sprites: "&lt;prefix&gt;_back" and "&lt;prefix&gt;_&lt;n&gt;" for n = 0..77,
/// and each of them with "@thumb" for its thumbnail.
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

    /// <summary>Ends the name of a card's thumbnail: "crd_nc7_12@thumb", a third of the picture's size each way.</summary>
    public const string ThumbnailSuffix = "@thumb";

    /// <summary>The thumbnail of a card sprite ("crd_nc7_12" -> "crd_nc7_12@thumb").</summary>
    public static string Thumbnail(string sprite) => sprite + ThumbnailSuffix;

    /// <summary>Whether a sprite name (full size or thumbnail) is one of the deck's pictures.</summary>
    public static bool IsOfDeck(string name, string prefix)
    {
        if (name.EndsWith(ThumbnailSuffix, StringComparison.Ordinal)) name = name[..^ThumbnailSuffix.Length];
        return Decks.TryParseSpriteName(name, out var p, out _) && p == prefix;
    }

    private static bool TryParse(string name, out string prefix, out int card, out bool thumbnail)
    {
        thumbnail = name.EndsWith(ThumbnailSuffix, StringComparison.Ordinal);
        return Decks.TryParseSpriteName(thumbnail ? name[..^ThumbnailSuffix.Length] : name, out prefix, out card);
    }

    public bool TryGetSize(string name, out int width, out int height)
    {
        width = height = 0;
        if (!TryParse(name, out var prefix, out _, out bool thumbnail)) return false;
        (width, height) = thumbnail ? DeckCache.ThumbnailSize(prefix) : Decks.CardSize(prefix);
        return true;
    }

    public PixelImage? LoadPixels(string name)
    {
        if (!TryParse(name, out var prefix, out int card, out bool thumbnail)) return null;
        var pic = thumbnail ? _cache.LoadThumbnail(prefix, card) : _cache.Load(prefix, card);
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
