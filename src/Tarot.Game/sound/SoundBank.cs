using System.Collections.Concurrent;
using System.Diagnostics;
using Tarot.Engine.Platform;

namespace Tarot.Game.Sound;

/// <summary>The names the sounds are asked for by.</summary>
public static class SoundNames
{
    public const string MusicMenu = "music_menu";
    public const string MusicReading = "music_reading";
    public const string MusicWish = "music_wish";

    public const string Shuffle = "shuffle";
    public const string CardSlide = "card_slide";
    public const string CardLay = "card_lay";
    public const string CardTurn = "card_turn";
    public const string DeckMove = "deck_move";
    public const string Button = Tarot.Engine.UI.Button.DefaultClickSound;
    public const string WishWin = "wish_win";
    public const string Verdict = "verdict";
}

/// <summary>
/// Every sound of the application: what makes it, whether it loops, and for an effect the motion it goes with (how
/// long that motion lasts, so that the sound is over soon after the picture is).
/// </summary>
public static class SoundCatalogue
{
    /// <summary>How long an effect may ring on after the motion it goes with has ended.</summary>
    public const float Tail = 0.5f;

    /// <summary>How long a loop fades out when it is stopped.</summary>
    public const float LoopFade = 0.25f;

    public sealed record Entry(string Name, Func<float[]> Make, int Channels, bool Loop, float MotionSeconds);

    public static readonly Entry[] All =
    [
        new(SoundNames.MusicMenu, () => Score.Render(Score.Menu), 2, true, 0),
        new(SoundNames.MusicReading, () => Score.Render(Score.Reading), 2, true, 0),
        new(SoundNames.MusicWish, () => Score.Render(Score.Wish), 2, true, 0),
        // one out-and-in move of a shuffled pair; the loop plays as long as the shuffle
        new(SoundNames.Shuffle, Effects.Shuffle, 1, true, Tarot.Game.Reading.CardAnimator.ShuffleTime),
        // the top card lifted off the deck towards the pointer
        new(SoundNames.CardSlide, Effects.CardSlide, 1, false, 0.3f),
        // a dropped card settling onto its place (the 2D card comes down in 0.4 s, the 3D one falls and is corrected)
        new(SoundNames.CardLay, Effects.CardLay, 1, false, 0.4f),
        new(SoundNames.CardTurn, Effects.CardTurn, 1, false, Tarot.Game.Reading.CardAnimator.FlipTime),
        // the deck pushed aside before the cards are laid out
        new(SoundNames.DeckMove, Effects.DeckMove, 1, false, 0.5f),
        // the button's tint changing as it is pressed
        new(SoundNames.Button, Effects.Button, 1, false, 0.08f),
        // the camera moving in on the wished card under its sparks
        new(SoundNames.WishWin, Effects.WishWin, 2, false, 2.0f),
        // the verdict as it comes up over the card
        new(SoundNames.Verdict, Effects.Verdict, 2, false, 2.0f),
    ];

    public static Entry Get(string name) => All.First(e => e.Name == name);

    public static AudioClip Make(Entry e) => new(e.Name, e.Make(), e.Channels);
}

/// <summary>
/// The sounds of the running application, made on worker threads the first time they are wanted and kept for the
/// rest of the run (they take a fraction of a second to make, so they are not stored on disk). A sound that is not
/// made yet is simply not there: the audio plays nothing for it, and the music starts once its loop is ready.
/// </summary>
public sealed class SoundBank : IAudioClipSource
{
    private readonly ConcurrentDictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private Task? _making;

    public static SoundBank Shared { get; } = new();

    public bool TryGet(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);

    public bool IsComplete => _clips.Count == SoundCatalogue.All.Length;

    /// <summary>Milliseconds the whole bank took to make (0 until it is done).</summary>
    public double MadeInMilliseconds { get; private set; }

    /// <summary>Starts making every sound in the background, the first mood's music first; once only.</summary>
    public Task MakeInBackground(ILog? log = null, string? first = null)
    {
        lock (_clips)
        {
            return _making ??= Task.Run(() =>
            {
                var clock = Stopwatch.StartNew();
                try
                {
                    var order = SoundCatalogue.All.OrderBy(e => e.Name == first ? 0 : e.Loop ? 2 : 1).ToArray();
                    Parallel.ForEach(order, e => _clips.TryAdd(e.Name, SoundCatalogue.Make(e)));
                    MadeInMilliseconds = clock.Elapsed.TotalMilliseconds;
                    log?.Info($"sounds made in {MadeInMilliseconds:F0} ms");
                }
                catch (Exception e)
                {
                    // without its sounds the application is only quieter
                    log?.Error($"the sounds could not be made: {e.GetType().Name}: {e.Message}");
                }
            });
        }
    }
}
