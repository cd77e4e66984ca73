using Tarot.Engine.Platform;

namespace Tarot.Game.Art;

/// <summary>Paints the decks that are not cached yet in the background, one deck at a time.</summary>
public static class DeckWarmup
{
    private static int _started;

    /// <summary>How many decks are done (cached) out of how many; read by the screens that show progress.</summary>
    public static (int Done, int Total) Progress => (Volatile.Read(ref _done), Tarot.Art.Decks.Prefixes.Count);

    private static int _done;

    public static void Start(DeckSpriteProvider provider, ILog log)
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        var thread = new Thread(() =>
        {
            foreach (var prefix in Tarot.Art.Decks.Prefixes)
            {
                try { provider.Prepare(prefix); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Error($"deck {prefix} could not be cached: {e.Message}");
                }
                Interlocked.Increment(ref _done);
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "deck warm-up",
        };
        thread.Start();
    }
}
