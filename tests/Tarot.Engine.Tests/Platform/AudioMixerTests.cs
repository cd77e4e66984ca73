/*
 * Checks the audio mixer by rendering blocks of samples in memory and reading them, so no sound
 * device is needed. Clips of one constant value make the output equal to the product of the gains,
 * which turns levels, fades and panning into simple numbers. Mixer builds a mixer over an
 * in-memory clip source, the tests add clips and send requests, and Render advances the mixer's
 * time and returns what was heard. Time passes only through Render, so starts, fades and removed
 * voices show up after a call to it. The last test covers SilentAudio, which only records
 * requests.
 */
using Tarot.Engine.Platform;

namespace Tarot.Engine.Tests.Platform;

public class AudioMixerTests
{
    private sealed class Clips : IAudioClipSource
    {
        public Dictionary<string, AudioClip> All { get; } = new();
        public bool TryGet(string name, out AudioClip clip) => All.TryGetValue(name, out clip!);
    }

    /// <summary>
    /// The sample count is per channel, so a stereo clip gets twice as many values. As they are all
    /// equal, the order of the channels in the array makes no difference.
    /// </summary>
    private static AudioClip Constant(string name, float value, double seconds, int channels = 1) =>
        new(name, Enumerable.Repeat(value, (int)(seconds * AudioClip.SampleRate) * channels).ToArray(), channels);

    private static (AudioMixer mixer, Clips clips) Mixer(bool device = true)
    {
        var clips = new Clips();
        var m = new AudioMixer { Clips = clips, HasDevice = device, Levels = new AudioLevels(1, 1, false) };
        return (m, clips);
    }

    /// <summary>Renders that many seconds; returns the left channel.</summary>
    private static float[] Render(AudioMixer m, double seconds)
    {
        // The output is interleaved stereo, two floats for each moment: even places are the left
        // channel, odd ones the right.
        var block = new float[(int)(seconds * AudioClip.SampleRate) * 2];
        m.Render(block);
        return block.Where((_, i) => i % 2 == 0).ToArray();
    }

    [Fact]
    public void An_effect_plays_once_at_its_bus_level_and_is_gone_after_its_end()
    {
        var (m, clips) = Mixer();
        clips.All["tick"] = Constant("tick", 0.5f, 0.1);
        m.Levels = new AudioLevels(1, 0.5f, false);
        Render(m, 0.2); // the bus gain ramps up first
        m.PlayEffect("tick");
        Assert.Equal(1, m.VoiceCount);
        var out_ = Render(m, 0.2);
        // Clip value 0.5 times effect level 0.5 gives 0.25. Sample 2000 lies inside the 0.1 s
        // clip, while the last sample of the 0.2 s block lies after its end.
        Assert.Equal(0.25f, out_[2000], 3);
        Assert.Equal(0f, out_[^1]);
        Assert.Equal(0, m.VoiceCount);
    }

    [Fact]
    public void Without_a_device_nothing_is_kept_and_the_wanted_music_starts_when_a_device_comes()
    {
        var (m, clips) = Mixer(device: false);
        clips.All["fx"] = Constant("fx", 0.5f, 0.1);
        clips.All["calm"] = Constant("calm", 0.3f, 1.0, channels: 2);
        m.PlayEffect("fx");
        m.StartLoop("fx");
        m.PlayMusic("calm");
        Assert.Equal(0, m.VoiceCount);
        m.HasDevice = true;
        // Only the music request outlives the time without a device. The effect and the loop are
        // dropped, so one voice is running after this block.
        Render(m, 0.01);
        Assert.Equal("calm", m.PlayingMusic);
        Assert.Equal(1, m.VoiceCount);
    }

    [Fact]
    public void Music_that_is_not_made_yet_starts_once_it_is_and_a_change_crossfades()
    {
        var (m, clips) = Mixer();
        m.PlayMusic("calm", fadeSeconds: 0.5f);
        Assert.All(Render(m, 0.1), s => Assert.Equal(0f, s));
        Assert.Null(m.PlayingMusic);
        // The clip arrives after PlayMusic was called, and no second request is made: the mixer
        // keeps the wanted name and starts it during a later render.
        clips.All["calm"] = Constant("calm", 0.4f, 1.0, channels: 2);
        clips.All["bright"] = Constant("bright", -0.4f, 1.0, channels: 2);
        var fadeIn = Render(m, 1.0);
        Assert.Equal("calm", m.PlayingMusic);
        // An early sample must already be above silence but far below the final 0.4, which tells a
        // fade from a jump.
        Assert.True(fadeIn[2205] is > 0.01f and < 0.1f, $"fading in: {fadeIn[2205]}");
        Assert.Equal(0.4f, fadeIn[^1], 3);

        m.PlayMusic("bright", fadeSeconds: 0.5f);
        var change = Render(m, 1.0);
        // A quarter of a second is half of the 0.5 s fade. The clips have opposite signs, so equal
        // gains give 0.4g - 0.4g = 0.
        Assert.Equal(0f, change[AudioClip.SampleRate / 4], 2); // halfway: the two cancel out
        Assert.Equal(-0.4f, change[^1], 3);
        Assert.Equal(1, m.VoiceCount); // the old loop is gone once faded out
    }

    [Fact]
    public void A_loop_repeats_until_stopped_then_fades_out_within_its_fade()
    {
        var (m, clips) = Mixer();
        // The clip lasts 0.05 s and the block below 0.5 s, so a full last sample is possible only
        // if the loop has started over several times.
        clips.All["riffle"] = Constant("riffle", 0.5f, 0.05);
        Render(m, 0.2);
        m.StartLoop("riffle");
        m.StartLoop("riffle"); // already running: still one
        Assert.Equal(1, m.VoiceCount);
        var running = Render(m, 0.5);
        Assert.Equal(0.5f, running[^1], 3);
        m.StopLoop("riffle", fadeSeconds: 0.2f);
        var stopping = Render(m, 0.3);
        // A tenth of a second is half of the 0.2 s fade, so the gain is 0.5 and the sample 0.5 *
        // 0.5 = 0.25.
        Assert.Equal(0.25f, stopping[AudioClip.SampleRate / 10], 2);
        Assert.Equal(0f, stopping[^1]);
        Assert.Equal(0, m.VoiceCount);
    }

    [Fact]
    public void Mute_and_levels_ramp_without_a_click_and_many_loud_voices_never_clip()
    {
        var (m, clips) = Mixer();
        clips.All["loud"] = Constant("loud", 0.9f, 2.0);
        Render(m, 0.2);
        // Forty requests are more than the mixer holds, so the count stops at MaxVoices. The clip
        // lasts 2 s, which keeps the voices sounding through both renders below.
        for (int i = 0; i < 40; i++) m.PlayEffect("loud");
        Assert.Equal(AudioMixer.MaxVoices, m.VoiceCount);
        var out_ = Render(m, 0.2);
        Assert.All(out_, s => Assert.InRange(s, -1f, 1f));
        Assert.True(out_[^1] > 0.95f);

        m.Levels = m.Levels with { Muted = true };
        var muting = Render(m, 0.5);
        // The largest jump between neighbouring samples stands for a click. With a limit of 0.01,
        // going from above 0.95 to silence has to take at least 95 samples.
        float biggestStep = muting.Zip(muting.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.True(biggestStep < 0.01f, $"a step of {biggestStep}");
        Assert.True(MathF.Abs(muting[^1]) < 1e-3f);
    }

    [Fact]
    public void Panning_moves_a_mono_effect_between_the_sides_at_equal_power()
    {
        var (m, clips) = Mixer();
        clips.All["fx"] = Constant("fx", 0.5f, 0.5);
        Render(m, 0.2);
        m.PlayEffect("fx", pan: -1f);
        var block = new float[2000];
        m.Render(block);
        // A centred effect keeps its level, so equal power puts a factor of sqrt(2) on the side
        // that gets everything: 0.5 becomes about 0.707. The block is read directly because
        // Render's helper returns only the left channel.
        Assert.Equal(0.5f * MathF.Sqrt(2f), block[^2], 3);
        Assert.Equal(0f, block[^1], 3);
    }

    [Fact]
    public void The_limiter_leaves_quiet_sound_alone_and_bends_loud_sound_under_full_scale()
    {
        Assert.Equal(0.5f, AudioMixer.Limit(0.5f));
        Assert.Equal(-0.8f, AudioMixer.Limit(-0.8f));
        Assert.InRange(AudioMixer.Limit(3f), 0.95f, 1f);
        // Louder input must still come out louder, so the curve bends but does not flatten at
        // these levels.
        Assert.True(AudioMixer.Limit(1.2f) < AudioMixer.Limit(1.5f));
        Assert.Equal(-AudioMixer.Limit(2f), AudioMixer.Limit(-2f));
    }

    [Fact]
    public void The_silent_audio_remembers_what_it_was_asked_for()
    {
        var s = new SilentAudio();
        s.PlayMusic("calm");
        s.PlayMusic("calm");
        s.StartLoop("riffle");
        s.StartLoop("riffle");
        s.PlayEffect("tick");
        s.StopAllLoops();
        // Asking again for music or a loop that is already running adds no entry, and StopAllLoops
        // is recorded as a stop for the loop that was running.
        Assert.Equal(["music:calm", "loop:riffle", "effect:tick", "stop:riffle"], s.Requests.Select(r => r.ToString()));
        Assert.False(s.HasDevice);
    }
}
