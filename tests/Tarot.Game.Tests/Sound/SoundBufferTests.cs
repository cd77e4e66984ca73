/*
 * Measures the catalogue's sounds sample by sample: their level, the seam of the loops, the quiet
 * ends of the effects, and that a sound made twice comes out the same. The MadeSounds fixture
 * makes the clips once, and the theories take their names from the same catalogue, so a sound
 * added there is tested without a change here. The last test goes through SoundBank, which makes
 * the sounds in the background.
 */
using Tarot.Engine.Platform;
using Tarot.Game.Sound;

namespace Tarot.Game.Tests.Sound;

/// <summary>Every sound is made once for the whole class (they take a fraction of a second together).</summary>
public sealed class MadeSounds
{
    /// <summary>
    /// The clips are made in parallel and finish in no fixed order, so they are looked up by name.
    /// ToDictionary throws if two sounds share one.
    /// </summary>
    public Dictionary<string, AudioClip> Clips { get; } =
        SoundCatalogue.All.AsParallel().Select(SoundCatalogue.Make).ToDictionary(c => c.Name);
}

public class SoundBufferTests(MadeSounds made) : IClassFixture<MadeSounds>
{
    public static TheoryData<string> Names => new(SoundCatalogue.All.Select(e => e.Name));
    public static TheoryData<string> Loops => new(SoundCatalogue.All.Where(e => e.Loop).Select(e => e.Name));
    public static TheoryData<string> OneShots => new(SoundCatalogue.All.Where(e => !e.Loop).Select(e => e.Name));

    private AudioClip Clip(string name) => made.Clips[name];

    /// <summary>
    /// Samples are interleaved by channel: in a stereo clip, frame 3 of channel 1 is sample 3 * 2 +
    /// 1 = 7.
    /// </summary>
    private static float Channel(AudioClip c, int frame, int ch) => c.Samples[frame * c.Channels + ch];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_sound_is_heard_never_clips_and_sits_in_its_loudness_range(string name)
    {
        var clip = Clip(name);
        var entry = SoundCatalogue.Get(name);
        Assert.Equal(entry.Channels, clip.Channels);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        float peak = Synth.Db(Synth.Peak(clip.Samples)), rms = Synth.Db(Synth.Rms(clip.Samples));
        // Full scale is 0 dBFS, so -1 dBFS is a peak of about 0.89.
        Assert.True(peak <= -1f, $"{name} peaks at {peak:F1} dBFS");
        // the music is a quiet bed under everything; an effect is heard over it without jumping out
        var (low, high) = name.StartsWith("music_", StringComparison.Ordinal) ? (-27f, -19f) : (-36f, -14f);
        Assert.InRange(rms, low, high);
        Assert.True(peak - rms < 30f, $"{name}: one spike {peak - rms:F0} dB above the rest");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_runs_into_its_own_start_without_a_step_or_a_change_of_level(string name)
    {
        var clip = Clip(name);
        int n = clip.Frames;
        for (int ch = 0; ch < clip.Channels; ch++)
        {
            var steps = new float[n - 1];
            for (int i = 1; i < n; i++) steps[i - 1] = MathF.Abs(Channel(clip, i, ch) - Channel(clip, i - 1, ch));
            Array.Sort(steps);
            // Taken near the top of the sorted steps and not at the very top, so a few sharp jumps
            // inside the loop do not loosen the limit for the seam. With 100,001 frames there are
            // 100,000 steps and the one at index 99,900 is used.
            float usual = steps[(int)(steps.Length * 0.999)];
            float seam = MathF.Abs(Channel(clip, 0, ch) - Channel(clip, n - 1, ch));
            Assert.True(seam <= usual, $"{name} channel {ch}: the seam steps {seam:F4}, the loop's own steps stay under {usual:F4}");

            // the 50 ms either side of the seam are as loud as each other (no note cut off at the end)
            int w = Synth.FramesOf(0.05);
            float before = Rms(clip, ch, n - w, n), after = Rms(clip, ch, 0, w);
            // 3 dB is a ratio of about 1.41 in amplitude.
            Assert.True(MathF.Abs(Synth.Db(before) - Synth.Db(after)) < 3f, $"{name}: {Synth.Db(before):F1} dB before the seam, {Synth.Db(after):F1} after");
        }
    }

    /// <summary>
    /// The range runs up to but not including its end, and must not be empty, or the division is by
    /// zero.
    /// </summary>
    private static float Rms(AudioClip c, int ch, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += Channel(c, i, ch) * Channel(c, i, ch);
        return (float)Math.Sqrt(sum / (to - from));
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void An_effect_starts_and_ends_in_silence_and_is_over_soon_after_its_motion(string name)
    {
        var clip = Clip(name);
        var entry = SoundCatalogue.Get(name);
        Assert.True(clip.Seconds <= entry.MotionSeconds + SoundCatalogue.Tail,
            $"{name} lasts {clip.Seconds:F2} s for a motion of {entry.MotionSeconds:F2} s");
        for (int ch = 0; ch < clip.Channels; ch++)
        {
            // The first frame may reach 0.01, the last only a tenth of that, since a clip that
            // stops well away from zero ends in a click.
            Assert.True(MathF.Abs(Channel(clip, 0, ch)) < 0.01f, $"{name} starts with a click");
            Assert.True(MathF.Abs(Channel(clip, clip.Frames - 1, ch)) < 0.001f, $"{name} is cut off");
        }
    }

    [Fact]
    public void The_riffle_loops_over_two_shuffle_moves_and_fades_out_within_the_tail()
    {
        var clip = Clip(SoundNames.Shuffle);
        // The last argument is a number of decimals: the lengths must agree when rounded to two.
        Assert.Equal(2 * Tarot.Game.Reading.CardAnimator.ShuffleTime, clip.Seconds, 2);
        Assert.True(SoundCatalogue.LoopFade <= SoundCatalogue.Tail);
    }

    [Fact]
    public void A_sound_made_again_is_the_same_to_the_sample()
    {
        // the notes of a loop are made side by side; their sum must not depend on which finished first
        foreach (var name in new[] { SoundNames.MusicWish, SoundNames.Shuffle, SoundNames.Verdict })
            Assert.Equal(Clip(name).Samples, SoundCatalogue.Make(SoundCatalogue.Get(name)).Samples);
    }

    [Fact]
    public async Task The_bank_makes_every_sound_in_the_background_and_hands_out_only_finished_ones()
    {
        var bank = new SoundBank();
        // Nothing has been made yet, and TryGet says so at once; it neither makes the sound nor
        // waits for it.
        Assert.False(bank.TryGet(SoundNames.CardTurn, out _));
        var making = bank.MakeInBackground(first: SoundNames.MusicMenu);
        // A second call joins the work already under way and gets the same task, even when it
        // names no sound to begin with.
        Assert.Same(making, bank.MakeInBackground());
        await making.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(bank.IsComplete);
        Assert.All(SoundCatalogue.All, e => Assert.True(bank.TryGet(e.Name, out var c) && c.Frames > 0));
        Assert.False(bank.TryGet("no_such_sound", out _));
    }
}
