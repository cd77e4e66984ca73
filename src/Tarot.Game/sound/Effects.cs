using static Tarot.Game.Sound.Synth;

namespace Tarot.Game.Sound;

/// <summary>
/// The sounds of the cards and the controls, made from filtered noise, short tones and bells. Every effect starts
/// and ends at silence; the shuffle's riffle is a loop that plays for as long as the shuffle does.
/// </summary>
public static class Effects
{
    /// <summary>The riffle: two out-and-in moves of a pair of cards, a stream of paper flicks over a soft rush.</summary>
    public static float[] Shuffle()
    {
        float cycle = Tarot.Game.Reading.CardAnimator.ShuffleTime;
        int frames = FramesOf(2 * cycle);
        var loop = new float[frames];
        var rng = new Noise(101);

        // the rush of air, swelling with each move; the noise is filtered round the loop so it has no seam
        var bed = new float[frames];
        for (int i = 0; i < frames; i++) bed[i] = rng.Next();
        FilterLoop(bed, Biquad.BandPass(900f, 0.7f));
        for (int i = 0; i < frames; i++)
        {
            float k = MathF.Sin(MathF.PI * (i / (float)Rate) / cycle);
            loop[i] += bed[i] * (0.18f + 0.32f * k * k);
        }

        // flicks: many a second, thicker in the middle of each move
        int count = (int)(2 * cycle * 70);
        var flick = new float[FramesOf(0.012)];
        for (int n = 0; n < count; n++)
        {
            float at = rng.Unit() * 2 * cycle;
            float k = MathF.Sin(MathF.PI * at / cycle);
            if (rng.Unit() > 0.35f + 0.65f * k * k) continue;
            var bp = Biquad.BandPass(rng.Range(2200f, 5200f), 1.8f);
            float gain = rng.Range(0.5f, 1f);
            for (int i = 0; i < flick.Length; i++)
                flick[i] = bp.Process(rng.Next()) * Strike(i / (float)Rate, 0.0004f, 0.0025f) * gain;
            AddWrapped(loop, 1, 0, FramesOf(at), flick, 2.2f);
        }
        NormalisePeak(loop, -8f);
        return loop;
    }

    /// <summary>A card drawn off the deck and slid along: paper on cloth, brightening as it goes.</summary>
    public static float[] CardSlide()
    {
        const float length = 0.36f;
        var s = new float[FramesOf(length)];
        var rng = new Noise(202);
        var bp = Biquad.BandPass(1200f, 1.1f);
        float grain = 1;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            if (i % 180 == 0) grain = rng.Range(0.65f, 1f);
            bp.Retune(1200f + 1400f * t / length, 1.1f);
            s[i] = bp.Process(rng.Next()) * Swell(t, 0.07f, length, 0.2f) * grain;
        }
        NormalisePeak(s, -9f);
        return s;
    }

    /// <summary>A card laid down: a short slide, then the soft slap of paper on cloth with a little body under it.</summary>
    public static float[] CardLay()
    {
        const float length = 0.4f, hit = 0.07f;
        var s = new float[FramesOf(length)];
        var rng = new Noise(303);
        var slide = Biquad.BandPass(1800f, 1.2f);
        var slap = Biquad.LowPass(2600f, 0.8f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float x = slide.Process(rng.Next()) * Swell(t, 0.03f, hit + 0.02f, 0.04f) * 0.35f;
            float after = t - hit;
            if (after >= 0)
            {
                x += slap.Process(rng.Next()) * Strike(after, 0.0015f, 0.022f);
                x += MathF.Sin(Tau * 150f * after) * Strike(after, 0.002f, 0.045f) * 0.5f;
            }
            s[i] = x * Swell(t, 0.001f, length, 0.08f);
        }
        NormalisePeak(s, -6f);
        return s;
    }

    /// <summary>A card turned over: air caught by the card as it rises and turns, and a light slap as it lands.</summary>
    public static float[] CardTurn()
    {
        float flip = Tarot.Game.Reading.CardAnimator.FlipTime;
        float length = flip + 0.12f;
        var s = new float[FramesOf(length)];
        var rng = new Noise(404);
        var air = Biquad.BandPass(700f, 0.9f);
        var slap = Biquad.LowPass(3000f, 0.8f);
        var soft = Biquad.LowPass(4500f, 0.6f); // air, not hiss
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float k = Math.Clamp(t / flip, 0f, 1f);
            air.Retune(700f + 2200f * MathF.Sin(MathF.PI * k), 0.9f);
            float x = air.Process(rng.Next()) * MathF.Pow(MathF.Sin(MathF.PI * k), 2f) * 0.6f;
            float after = t - flip * 0.92f;
            if (after >= 0) x += slap.Process(rng.Next()) * Strike(after, 0.0015f, 0.018f) * 0.7f;
            s[i] = soft.Process(x) * Swell(t, 0.005f, length, 0.05f);
        }
        NormalisePeak(s, -7f);
        return s;
    }

    /// <summary>The whole deck pushed across the table: a heavier, darker slide that settles with a soft knock.</summary>
    public static float[] DeckMove()
    {
        const float move = 0.5f, length = 0.62f;
        var s = new float[FramesOf(length)];
        var rng = new Noise(505);
        var low = Biquad.LowPass(700f, 0.7f);
        var mid = Biquad.BandPass(1500f, 1.0f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float n = rng.Next();
            float x = (low.Process(n) * 1.6f + mid.Process(n) * 0.6f) * Swell(t, 0.12f, move, 0.25f);
            float after = t - move * 0.9f;
            if (after >= 0) x += MathF.Sin(Tau * 95f * after) * Strike(after, 0.003f, 0.05f) * 0.45f;
            s[i] = x * Swell(t, 0.002f, length, 0.08f);
        }
        NormalisePeak(s, -7f);
        return s;
    }

    /// <summary>A button: a small wooden tick with a soft tone under it.</summary>
    public static float[] Button()
    {
        const float length = 0.16f;
        var s = new float[FramesOf(length)];
        var rng = new Noise(606);
        var click = Biquad.BandPass(3200f, 1.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float x = MathF.Sin(Tau * 1320f * t) * Strike(t, 0.0008f, 0.018f) * 0.5f
                      + MathF.Sin(Tau * 660f * t) * Strike(t, 0.001f, 0.035f) * 0.5f
                      + click.Process(rng.Next()) * Strike(t, 0.0003f, 0.003f);
            s[i] = x * Swell(t, 0.0005f, length, 0.04f);
        }
        NormalisePeak(s, -12f);
        return s;
    }

    /// <summary>The wish comes true: bells rising through the scale with a shimmer of sparks.</summary>
    public static float[] WishWin()
    {
        const float length = 2.3f;
        var s = new float[FramesOf(length)];
        int[] notes = [64, 68, 71, 75, 76, 80, 83, 88];
        for (int k = 0; k < notes.Length; k++)
        {
            var bell = Score.Bell(notes[k], length - 0.11f * k, 2.0f, 0.8f + 0.03f * k);
            int at = FramesOf(0.11f * k);
            for (int i = 0; i < bell.Length && at + i < s.Length; i++) s[at + i] += bell[i];
        }
        var rng = new Noise(707);
        var hp = Biquad.HighPass(6000f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float sparkle = rng.Unit() < 0.004f ? rng.Range(0.4f, 1f) : 0f;
            s[i] += hp.Process(sparkle) * Swell(t, 0.3f, 1.8f, 1.0f) * 0.5f;
        }
        var stereo = Widen(s, 0.3f);
        Reverb(stereo, wet: 0.3f, decay: 0.8f, loop: false);
        Fade(stereo, 2, 0.5f);
        NormalisePeak(stereo, -5f);
        return stereo;
    }

    /// <summary>The verdict: a warm chord that swells under the words, with one bell at its top.</summary>
    public static float[] Verdict()
    {
        const float length = 2.4f;
        int frames = FramesOf(length);
        var s = new float[frames];
        int[] chord = [52, 56, 59, 63, 66];
        var table = Wavetable(8, 1.8f);
        foreach (var midi in chord)
        {
            double step = Midi(midi) / (double)Rate, phase = midi * 0.137;
            for (int i = 0; i < frames; i++)
            {
                s[i] += Read(table, phase) * Swell(i / (float)Rate, 0.35f, length, 1.2f) * 0.18f;
                phase += step;
            }
        }
        var lp = Biquad.LowPass(1800f);
        for (int i = 0; i < frames; i++) s[i] = lp.Process(s[i]);
        var bell = Score.Bell(76, length - 0.3f, 3.5f, 1f);
        for (int i = 0; i < bell.Length; i++) s[FramesOf(0.3) + i] += bell[i] * 2f;
        var stereo = Widen(s, 0.2f);
        Reverb(stereo, wet: 0.35f, decay: 0.82f, loop: false);
        Fade(stereo, 2, 0.4f);
        NormalisePeak(stereo, -6f);
        return stereo;
    }

    /// <summary>A mono sound as stereo, the right side a few milliseconds late for width.</summary>
    private static float[] Widen(float[] mono, float amount)
    {
        int delay = FramesOf(0.011);
        var st = new float[mono.Length * 2];
        for (int i = 0; i < mono.Length; i++)
        {
            float late = i >= delay ? mono[i - delay] : 0;
            st[2 * i] = mono[i];
            st[2 * i + 1] = mono[i] * (1 - amount) + late * amount;
        }
        return st;
    }

    /// <summary>Fades the last seconds out to silence (a reverb's tail that would run past the end).</summary>
    private static void Fade(float[] s, int channels, float seconds)
    {
        int frames = s.Length / channels, n = Math.Min(frames, FramesOf(seconds));
        for (int i = 0; i < n; i++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / n);
            for (int c = 0; c < channels; c++) s[(frames - 1 - i) * channels + c] *= g;
        }
    }
}
