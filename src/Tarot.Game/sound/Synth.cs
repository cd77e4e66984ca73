namespace Tarot.Game.Sound;

/// <summary>
/// The building blocks of the application's sounds: a seeded noise source, wavetable and FM voices, filters,
/// envelopes and a small reverb. Buffers are mono or interleaved stereo floats at <see cref="Rate"/>; a loop buffer
/// is treated as a circle, so whatever runs past its end comes back in at its start and the loop has no seam.
/// </summary>
public static class Synth
{
    public const int Rate = Tarot.Engine.Platform.AudioClip.SampleRate;
    public const float Tau = MathF.PI * 2f;

    public static int FramesOf(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>A note's frequency: 69 is A4 at 440 Hz.</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>A small, fast, seeded generator (xorshift32).</summary>
    public struct Noise(uint seed)
    {
        private uint _s = seed == 0 ? 0x9E3779B9u : seed;

        public uint NextUInt()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return _s;
        }

        /// <summary>A float in [-1, 1).</summary>
        public float Next() => (NextUInt() >> 8) * (2f / (1 << 24)) - 1f;

        /// <summary>A float in [0, 1).</summary>
        public float Unit() => (NextUInt() >> 8) * (1f / (1 << 24));

        public float Range(float a, float b) => a + (b - a) * Unit();
    }

    // ---- wavetables ----

    public const int TableSize = 4096;

    /// <summary>One cycle of a tone with harmonics 1..n, the k-th at 1/k^rolloff (a soft saw for rolloff 1).</summary>
    public static float[] Wavetable(int harmonics, float rolloff, bool oddOnly = false)
    {
        var t = new float[TableSize + 1];
        for (int k = 1; k <= harmonics; k++)
        {
            if (oddOnly && k % 2 == 0) continue;
            float a = 1f / MathF.Pow(k, rolloff);
            for (int i = 0; i < TableSize; i++) t[i] += a * MathF.Sin(Tau * k * i / TableSize);
        }
        float peak = 0;
        for (int i = 0; i < TableSize; i++) peak = MathF.Max(peak, MathF.Abs(t[i]));
        for (int i = 0; i < TableSize; i++) t[i] /= peak;
        t[TableSize] = t[0];
        return t;
    }

    /// <summary>Reads a wavetable at a phase in cycles (any real number), linearly interpolated.</summary>
    public static float Read(float[] table, double phase)
    {
        double p = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)p;
        float f = (float)(p - i);
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    // ---- envelopes ----

    /// <summary>Attack, hold and release with raised-cosine edges: 0 at both ends, 1 in between.</summary>
    public static float Swell(float t, float attack, float length, float release)
    {
        if (t <= 0 || t >= length) return 0;
        float a = t < attack ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack) : 1f;
        float r = length - t < release ? 0.5f - 0.5f * MathF.Cos(MathF.PI * (length - t) / release) : 1f;
        return a * r;
    }

    /// <summary>A struck sound's envelope: a short linear attack, then exponential decay with that time constant.</summary>
    public static float Strike(float t, float attack, float decay)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    // ---- filters ----

    /// <summary>A biquad (direct form I) with the common designs.</summary>
    public struct Biquad
    {
        private float _b0, _b1, _b2, _a1, _a2;
        private float _x1, _x2, _y1, _y2;

        public static Biquad LowPass(float freq, float q = 0.707f) => Design(freq, q, 0);
        public static Biquad HighPass(float freq, float q = 0.707f) => Design(freq, q, 1);
        public static Biquad BandPass(float freq, float q) => Design(freq, q, 2);

        private static Biquad Design(float freq, float q, int kind)
        {
            float w = Tau * Math.Clamp(freq, 10f, Rate * 0.45f) / Rate;
            float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * q);
            float a0 = 1 + alpha;
            var f = new Biquad();
            switch (kind)
            {
                case 0:
                    f._b0 = (1 - cos) / 2; f._b1 = 1 - cos; f._b2 = (1 - cos) / 2;
                    break;
                case 1:
                    f._b0 = (1 + cos) / 2; f._b1 = -(1 + cos); f._b2 = (1 + cos) / 2;
                    break;
                default:
                    f._b0 = alpha; f._b1 = 0; f._b2 = -alpha;
                    break;
            }
            f._a1 = -2 * cos;
            f._a2 = 1 - alpha;
            f._b0 /= a0; f._b1 /= a0; f._b2 /= a0; f._a1 /= a0; f._a2 /= a0;
            return f;
        }

        /// <summary>Moves the cut-off of a band-pass while it runs (a sweep); the state is kept.</summary>
        public void Retune(float freq, float q)
        {
            var d = BandPass(freq, q);
            _b0 = d._b0; _b1 = d._b1; _b2 = d._b2; _a1 = d._a1; _a2 = d._a2;
        }

        public float Process(float x)
        {
            float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x;
            _y2 = _y1; _y1 = y;
            return y;
        }
    }

    /// <summary>
    /// Filters a loop as the circle it is: one pass to reach the state the end leaves, then the pass that is kept,
    /// so the filter's memory at the start is that of the end.
    /// </summary>
    public static void FilterLoop(float[] mono, Biquad filter)
    {
        foreach (var x in mono) filter.Process(x);
        for (int i = 0; i < mono.Length; i++) mono[i] = filter.Process(mono[i]);
    }

    // ---- reverb ----

    /// <summary>
    /// A Schroeder reverb (parallel combs into series all-passes), a different tuning per channel, mixed in with
    /// <paramref name="wet"/>. The buffer is worked in pieces side by side, each started a few seconds early (from
    /// silence before the start, or for a <paramref name="loop"/> from the end, so the end's tail rings on into the
    /// start): by then what came before has died away below -60 dB.
    /// </summary>
    public static void Reverb(float[] stereo, float wet, float decay, bool loop, float damping = 0.35f)
    {
        int frames = stereo.Length / 2;
        int prime = FramesOf(3.0), piece = FramesOf(6.0);
        int pieces = Math.Max(1, (frames + piece - 1) / piece);
        var dry = (float[])stereo.Clone();
        Parallel.For(0, 2 * pieces, job =>
        {
            int ch = job % 2, from = job / 2 * piece, to = Math.Min(frames, from + piece);
            int[] combs = ch == 0 ? [3114, 3234, 2982, 2844, 2554, 2712] : [3160, 3280, 3028, 2890, 2600, 2758];
            int[] alls = ch == 0 ? [556, 441, 341] : [579, 464, 364];
            var combBuf = combs.Select(n => new float[n]).ToArray();
            var combPos = new int[combs.Length];
            var combLow = new float[combs.Length];
            var allBuf = alls.Select(n => new float[n]).ToArray();
            var allPos = new int[alls.Length];
            int begin = from - (loop ? Math.Min(prime, frames - (to - from)) : Math.Min(prime, from));
            for (int j = begin; j < to; j++)
            {
                int i = ((j % frames) + frames) % frames;
                float x = dry[2 * i + ch] * 0.12f, sum = 0;
                for (int c = 0; c < combBuf.Length; c++)
                {
                    var b = combBuf[c];
                    float y = b[combPos[c]];
                    combLow[c] = y + (combLow[c] - y) * damping;
                    b[combPos[c]] = x + combLow[c] * decay;
                    if (++combPos[c] == b.Length) combPos[c] = 0;
                    sum += y;
                }
                for (int a = 0; a < allBuf.Length; a++)
                {
                    var b = allBuf[a];
                    float d = b[allPos[a]];
                    float y = -sum + d;
                    b[allPos[a]] = sum + d * 0.5f;
                    if (++allPos[a] == b.Length) allPos[a] = 0;
                    sum = y;
                }
                if (j >= from) stereo[2 * i + ch] = dry[2 * i + ch] * (1 - wet) + sum * wet;
            }
        });
    }

    // ---- levels ----

    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (var x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return s.Length == 0 ? 0 : (float)Math.Sqrt(sum / s.Length);
    }

    public static float Db(float amplitude) => 20f * MathF.Log10(MathF.Max(amplitude, 1e-9f));

    /// <summary>Scales a buffer so that its peak is at that level (in dB below full scale).</summary>
    public static void NormalisePeak(float[] s, float peakDb)
    {
        float p = Peak(s);
        if (p <= 0) return;
        float g = MathF.Pow(10f, peakDb / 20f) / p;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>
    /// Scales a buffer to that loudness (RMS in dB), then bends whatever would pass the ceiling back below it, so a
    /// quiet pad with one loud bell is not pulled down by the bell.
    /// </summary>
    public static void NormaliseRms(float[] s, float rmsDb, float ceilingDb)
    {
        float r = Rms(s);
        if (r <= 0) return;
        float g = MathF.Pow(10f, rmsDb / 20f) / r;
        float ceiling = MathF.Pow(10f, ceilingDb / 20f);
        float knee = ceiling * 0.7f;
        for (int i = 0; i < s.Length; i++)
        {
            float x = s[i] * g, m = MathF.Abs(x);
            if (m > knee) x = MathF.CopySign(knee + (ceiling - knee) * MathF.Tanh((m - knee) / (ceiling - knee)), x);
            s[i] = x;
        }
    }

    /// <summary>Adds a mono source into a circular buffer (a loop) starting at a frame; what passes the end wraps.</summary>
    public static void AddWrapped(float[] loop, int channels, int channel, int start, ReadOnlySpan<float> source, float gain = 1f)
    {
        int frames = loop.Length / channels;
        int at = ((start % frames) + frames) % frames;
        for (int i = 0; i < source.Length; i++)
        {
            loop[at * channels + channel] += source[i] * gain;
            if (++at == frames) at = 0;
        }
    }
}
