using Tarot.Engine.Platform;

namespace Tarot.Game.Art;

/// <summary>Paints the decks that are not cached yet in the background, one deck at a time.</summary>
public static class DeckWarmup
{
    private static int _started;

    /// <summary>How many decks are done (cached) out of how many; read by the screens that show progress.</summary>
    public static (int Done, int Total) Progress => (Volatile.Read(ref _done), Tarot.Art.Decks.Prefixes.Count);

    private static int _done;

    private static int WarmupThreads => Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Starts the warm-up on the frame after the first one, that is once the first frame has been drawn.</summary>
    public sealed class AfterFirstFrame(Tarot.Engine.Core.World world, DeckSpriteProvider provider, ILog log) : Tarot.Engine.Core.IFrameSystem
    {
        private bool _started;

        public int Order => 1000;

        public void Step(float dt)
        {
            if (_started || world.Time.FrameCount < 2) return;
            _started = true;
            Start(provider, log);
        }
    }

    /// <summary>
    /// Paints on a thread of its own, below normal priority, with at most half of the cores, so that the frames
    /// keep their pace while a first launch paints.
    /// </summary>
    public static void Start(DeckSpriteProvider provider, ILog log)
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        var thread = new Thread(() =>
        {
            try { WarmAll(provider, log); }
            catch (Exception e)
            {
                // a background warm-up never takes the application down; the decks are painted as they are shown
                log.Error($"deck warm-up stopped: {e.GetType().Name}: {e.Message}");
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "deck warm-up",
        };
        thread.Start();
    }

    private static void WarmAll(DeckSpriteProvider provider, ILog log)
    {
        foreach (var prefix in Tarot.Art.Decks.Prefixes)
        {
            try { provider.Prepare(prefix, null, WarmupThreads); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a full or read-only folder: the decks are painted as they are shown instead
                log.Error($"deck {prefix} could not be cached: {e.Message}; warm-up stopped");
                Volatile.Write(ref _done, Tarot.Art.Decks.Prefixes.Count);
                return;
            }
            Interlocked.Increment(ref _done);
        }
    }
}
