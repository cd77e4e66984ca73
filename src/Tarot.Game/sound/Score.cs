using static Tarot.Game.Sound.Synth;

namespace Tarot.Game.Sound;

/// <summary>
/// The ambient score: one slow loop per mood of the application, made of pads (detuned wavetable voices that swell
/// in and out across the chord changes), a low drone and a soft FM bell now and then, in a small room. Every note
/// is placed on the loop as on a circle, and the reverb runs round it twice, so the loop has no seam.
/// </summary>
public static class Score
{
    /// <summary>How a mood sounds: its chords (MIDI notes, the first one the lowest), the length of each, the bells.</summary>
    public sealed record Mood(
        string Name,
        int[][] Chords,
        float ChordSeconds,
        int[] BellScale,
        int Bells,
        float BellRatio,
        float Brightness,
        uint Seed);

    public static readonly Mood Menu = new(SoundNames.MusicMenu,
        [[50, 57, 60, 64, 65], [46, 53, 57, 62, 65], [41, 53, 57, 60, 64], [48, 55, 62, 64, 67]],
        8f, [74, 77, 79, 81, 84, 86], 9, 3.5f, 1.0f, 11);

    public static readonly Mood Reading = new(SoundNames.MusicReading,
        [[45, 52, 57, 59, 60, 64], [41, 53, 57, 59, 64], [40, 52, 55, 59, 62]],
        12f, [64, 67, 69, 71, 72, 76], 6, 2.76f, 0.75f, 23);

    public static readonly Mood Wish = new(SoundNames.MusicWish,
        [[40, 52, 56, 59, 63], [42, 54, 58, 61, 66], [37, 49, 56, 59, 63], [35, 47, 54, 59, 61]],
        6f, [76, 78, 80, 82, 83, 87, 88], 14, 2.0f, 1.25f, 37);

    public static readonly Mood[] All = [Menu, Reading, Wish];

    public static float LoopSeconds(Mood m) => m.Chords.Length * m.ChordSeconds;

    /// <summary>How long two chords sound together at a change.</summary>
    private const float Overlap = 6f;

    private static readonly Lazy<float[]> PadTable = new(() => Wavetable(14, 1.7f));
    private static readonly Lazy<float[]> DroneTable = new(() => Wavetable(4, 2.5f, oddOnly: true));

    private readonly record struct Note(int Start, float[] Samples, float Pan);

    /// <summary>The loop of a mood as interleaved stereo.</summary>
    public static float[] Render(Mood m)
    {
        int loopFrames = FramesOf(LoopSeconds(m));
        var jobs = new List<Func<Note>>();
        var rng = new Noise(m.Seed);
        for (int c = 0; c < m.Chords.Length; c++)
        {
            var chord = m.Chords[c];
            int start = FramesOf(c * m.ChordSeconds);
            for (int n = 0; n < chord.Length; n++)
            {
                int midi = chord[n];
                float pan = n == 0 ? 0 : (n % 2 == 0 ? 1 : -1) * (0.25f + 0.12f * n);
                uint seed = rng.NextUInt();
                bool low = n == 0;
                // each chord swells in while the one before swells out, the two crossing over six seconds
                jobs.Add(() => new Note(start - FramesOf(Overlap / 2), Pad(midi, m.ChordSeconds + Overlap, low ? 0.55f : 0.32f, m.Brightness, seed), pan));
                if (low) jobs.Add(() => new Note(start - FramesOf(Overlap / 2), Drone(midi - 12, m.ChordSeconds + Overlap), 0));
            }
        }
        float loopSeconds = LoopSeconds(m);
        for (int b = 0; b < m.Bells; b++)
        {
            // spread over the loop with a little play, never two at once
            float at = (b + 0.25f + 0.5f * rng.Unit()) * loopSeconds / m.Bells;
            int midi = m.BellScale[(int)(rng.Unit() * m.BellScale.Length) % m.BellScale.Length];
            float pan = rng.Range(-0.6f, 0.6f);
            float gain = rng.Range(0.55f, 0.9f);
            jobs.Add(() => new Note(FramesOf(at), Bell(midi, 4.5f, m.BellRatio, gain), pan));
        }
        var notes = new Note[jobs.Count];
        Parallel.For(0, jobs.Count, i => notes[i] = jobs[i]());

        var loop = new float[loopFrames * 2];
        Parallel.For(0, 2, ch =>
        {
            foreach (var note in notes)
            {
                float a = (note.Pan + 1) * MathF.PI / 4;
                AddWrapped(loop, 2, ch, note.Start, note.Samples, ch == 0 ? MathF.Cos(a) : MathF.Sin(a));
            }
        });
        Reverb(loop, wet: 0.38f, decay: 0.86f, loop: true);
        NormaliseRms(loop, -23f, -4f);
        return loop;
    }

    /// <summary>One pad note: three slightly detuned voices, slow swell, a gentle low-pass, a slow breathing.</summary>
    private static float[] Pad(int midi, float seconds, float gain, float brightness, uint seed)
    {
        int frames = FramesOf(seconds);
        var s = new float[frames];
        var table = PadTable.Value;
        float f = Midi(midi);
        var rng = new Noise(seed);
        // 32-bit phase accumulators: the top bits index the table, the rest interpolate
        uint p0 = rng.NextUInt(), p1 = rng.NextUInt(), p2 = rng.NextUInt();
        uint d0 = PhaseStep(f * MathF.Pow(2, -7 / 1200f)), d1 = PhaseStep(f), d2 = PhaseStep(f * MathF.Pow(2, 6 / 1200f));
        var lp = Biquad.LowPass(MathF.Min(900f + 2.2f * f, 3200f) * brightness, 0.6f);
        float breath = rng.Range(0.08f, 0.16f), breathPhase = rng.Unit() * Tau;
        float attack = Overlap, release = Overlap;
        float Envelope(int i)
        {
            float t = i / (float)Rate;
            return Swell(t, attack, seconds, release) * (1f - 0.18f * (0.5f + 0.5f * MathF.Sin(Tau * breath * t + breathPhase))) * gain / 3f;
        }
        // the envelope moves slowly: worked out every block and drawn straight in between
        const int block = 64;
        for (int b = 0; b < frames; b += block)
        {
            float e0 = Envelope(b), e1 = Envelope(Math.Min(frames, b + block)), de = (e1 - e0) / block;
            int n = Math.Min(block, frames - b);
            for (int k = 0; k < n; k++)
            {
                float x = Lookup(table, p0) + Lookup(table, p1) + Lookup(table, p2);
                p0 += d0; p1 += d1; p2 += d2;
                s[b + k] = lp.Process(x) * (e0 + de * k);
            }
        }
        return s;
    }

    private static uint PhaseStep(float freq) => (uint)(freq / Rate * 4294967296.0);

    private static float Lookup(float[] table, uint phase)
    {
        int i = (int)(phase >> 20);
        float f = (phase & 0xFFFFF) * (1f / 0x100000);
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    private static float[] Drone(int midi, float seconds)
    {
        int frames = FramesOf(seconds);
        var s = new float[frames];
        var table = DroneTable.Value;
        uint phase = 0, step = PhaseStep(Midi(midi));
        for (int i = 0; i < frames; i++)
        {
            s[i] = Lookup(table, phase) * Swell(i / (float)Rate, Overlap, seconds, Overlap) * 0.35f;
            phase += step;
        }
        return s;
    }

    /// <summary>A soft FM bell: the modulation fades faster than the tone, so it starts bright and rings dark.</summary>
    public static float[] Bell(int midi, float seconds, float ratio, float gain)
    {
        int frames = FramesOf(seconds);
        var s = new float[frames];
        float f = Midi(midi);
        // phases kept in [0, 2pi) so that single precision stays exact over the whole note
        float wc = Tau * f / Rate, wm = wc * ratio, w2 = wc * 2.01f;
        float pc = 0, pm = 0, p2 = 0;
        // the envelopes change slowly: worked out every block and drawn straight in between
        const int block = 32;
        for (int b = 0; b < frames; b += block)
        {
            float t0 = b / (float)Rate, t1 = (b + block) / (float)Rate;
            float i0 = 1.6f * MathF.Exp(-t0 / 0.35f), i1 = 1.6f * MathF.Exp(-t1 / 0.35f);
            float h0 = 0.25f * MathF.Exp(-t0 / 0.6f), h1 = 0.25f * MathF.Exp(-t1 / 0.6f);
            float e0 = Envelope(t0), e1 = Envelope(t1);
            int n = Math.Min(block, frames - b);
            for (int k = 0; k < n; k++)
            {
                float along = k / (float)block;
                float index = i0 + (i1 - i0) * along, second = h0 + (h1 - h0) * along;
                float tone = MathF.Sin(pc + MathF.Sin(pm) * index) + second * MathF.Sin(p2);
                pc += wc; if (pc >= Tau) pc -= Tau;
                pm += wm; if (pm >= Tau) pm -= Tau;
                p2 += w2; if (p2 >= Tau) p2 -= Tau;
                // the strike's attack is shorter than a block: drawn exactly
                float env = b == 0 ? Envelope((b + k) / (float)Rate) : e0 + (e1 - e0) * along;
                s[b + k] = tone * env * gain * 0.22f;
            }
        }
        return s;

        float Envelope(float t) => Strike(t, 0.004f, seconds * 0.28f) * Swell(t, 0.001f, seconds, seconds * 0.3f);
    }
}
