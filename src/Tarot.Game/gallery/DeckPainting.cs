using Tarot.Engine.Platform;
using Tarot.Game.Art;

namespace Tarot.Game.Gallery;

/// <summary>Makes sure a deck's pictures exist before the gallery shows them, reporting how far the work is.</summary>
public interface IDeckPainter
{
    /// <summary>True when the deck's pictures can be shown at once; otherwise starts painting them, if not begun.</summary>
    bool IsReady(string prefix);

    /// <summary>Pictures done out of how many, for a deck being painted.</summary>
    (int Done, int Total) Progress(string prefix);

    /// <summary>
    /// True when the deck's back and first face can be shown at once; otherwise starts painting those two pictures of
    /// every deck, if not begun.
    /// </summary>
    bool CoversReady(string prefix);
}

/// <summary>
/// Paints the decks that are not cached yet on all cores, one job per deck. Jobs are shared by every opening of
/// the gallery, so leaving and coming back does not start a deck a second time.
/// </summary>
public sealed class DeckPainting : IDeckPainter
{
    private sealed class Job
    {
        public Task? Work;
        public int Done;
        public int Total = Tarot.Art.Decks.CardCount + 1;
    }

    private static readonly Dictionary<string, Job> Jobs = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static Task? _covers;

    private readonly DeckSpriteProvider _decks;
    private readonly ILog _log;
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly HashSet<string> _coversReady = new(StringComparer.Ordinal);

    public DeckPainting(DeckSpriteProvider decks, ILog log)
    {
        _decks = decks;
        _log = log;
    }

    public bool IsReady(string prefix)
    {
        if (_ready.Contains(prefix)) return true;
        // a deck the painter does not know has nothing to paint
        if (!Tarot.Art.Decks.IsKnown(prefix) || _decks.Cache.IsDeckCached(prefix))
        {
            _ready.Add(prefix);
            return true;
        }
        lock (Gate)
        {
            if (!Jobs.TryGetValue(prefix, out var job))
            {
                job = new Job();
                Jobs[prefix] = job;
                var log = _log;
                var decks = _decks;
                job.Work = Task.Run(() =>
                {
                    try { decks.Prepare(prefix, (d, t) => { Volatile.Write(ref job.Total, t); Volatile.Write(ref job.Done, d); }); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        log.Error($"deck {prefix} could not be painted: {e.Message}");
                    }
                });
            }
            if (job.Work != null && job.Work.IsCompleted)
            {
                // painted, or given up after an error: the pictures are then painted as they are shown
                _ready.Add(prefix);
                return true;
            }
        }
        return false;
    }

    public (int Done, int Total) Progress(string prefix)
    {
        lock (Gate)
        {
            if (!Jobs.TryGetValue(prefix, out var job)) return (0, Tarot.Art.Decks.CardCount + 1);
            return (Volatile.Read(ref job.Done), Math.Max(1, Volatile.Read(ref job.Total)));
        }
    }

    public bool CoversReady(string prefix)
    {
        if (_coversReady.Contains(prefix)) return true;
        var cache = _decks.Cache;
        if (!Tarot.Art.Decks.IsKnown(prefix) || (File.Exists(cache.PathFor(prefix, Tarot.Art.Decks.Back)) && File.Exists(cache.PathFor(prefix, 0))))
        {
            _coversReady.Add(prefix);
            return true;
        }
        lock (Gate)
        {
            if (_covers == null)
            {
                var log = _log;
                var pictures = Tarot.Art.Decks.Prefixes.SelectMany(p => new[] { (p, Tarot.Art.Decks.Back), (p, 0) }).ToArray();
                _covers = Task.Run(() => Parallel.ForEach(pictures, pc =>
                {
                    try { cache.Load(pc.Item1, pc.Item2); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        log.Error($"deck {pc.Item1} could not be painted: {e.Message}");
                    }
                }));
            }
            if (!_covers.IsCompleted) return false;
        }
        // painted, or given up after an error: what is missing is painted as it is shown
        _coversReady.Add(prefix);
        return true;
    }
}
