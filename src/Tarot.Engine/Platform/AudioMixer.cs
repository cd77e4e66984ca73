namespace Tarot.Engine.Platform;

/// <summary>
/// Mixes the music and the effects into one stereo stream. The application's thread asks for sounds; the device's
/// thread calls <see cref="Render"/> for the next block of samples. Levels change in a smooth ramp, loops and music
/// fade in and out, and the sum passes a soft limiter, so nothing clicks or clips. While no device is attached the
/// requests are dropped (nothing would ever play them), except the wanted music, which starts when a device comes.
/// </summary>
public sealed class AudioMixer : IAudio
{
    public const int MaxVoices = 32;
    private const float RampSeconds = 0.03f;
    private const float LimitKnee = 0.8f;

    private sealed class Voice
    {
        public required AudioClip Clip;
        public required bool Music;
        public string? LoopKey;
        public bool Loop;
        public long Frame;
        public float Gain = 1;
        public float Left = 1, Right = 1;
        public float Fade = 1;
        public float FadeStep;
        public bool Done;
    }

    private readonly object _gate = new();
    private readonly List<Voice> _voices = new();
    private AudioLevels _levels = AudioLevels.Default;
    private float _musicGain, _effectsGain;
    private string? _wantedMusic, _playingMusic;
    private float _musicFade = 2f;
    private bool _device;

    public bool HasDevice
    {
        get { lock (_gate) return _device; }
        set { lock (_gate) _device = value; }
    }

    public IAudioClipSource? Clips { get; set; }

    public AudioLevels Levels
    {
        get { lock (_gate) return _levels; }
        set { lock (_gate) _levels = value; }
    }

    /// <summary>Voices playing now (music and effects, fading ones included).</summary>
    public int VoiceCount
    {
        get { lock (_gate) return _voices.Count; }
    }

    public void PlayEffect(string name, float volume = 1f, float pan = 0f)
    {
        if (Clips == null || !Clips.TryGet(name, out var clip)) return;
        lock (_gate)
        {
            if (!_device) return;
            if (_voices.Count >= MaxVoices)
            {
                int oldest = _voices.FindIndex(v => !v.Music && !v.Loop);
                if (oldest < 0) return;
                _voices.RemoveAt(oldest);
            }
            var v = new Voice { Clip = clip, Music = false, Gain = Math.Clamp(volume, 0f, 1f) };
            Pan(v, pan);
            _voices.Add(v);
        }
    }

    public void StartLoop(string name, float volume = 1f)
    {
        if (Clips == null || !Clips.TryGet(name, out var clip)) return;
        lock (_gate)
        {
            if (!_device) return;
            var running = _voices.Find(v => v.LoopKey == name && v.FadeStep >= 0);
            if (running != null) return;
            var fading = _voices.Find(v => v.LoopKey == name);
            if (fading != null)
            {
                // stopped a moment ago and started again: it fades back in where it is
                fading.FadeStep = FadeStepFor(0.05f);
                return;
            }
            _voices.Add(new Voice { Clip = clip, Music = false, LoopKey = name, Loop = true, Gain = Math.Clamp(volume, 0f, 1f), Fade = 0, FadeStep = FadeStepFor(0.05f) });
        }
    }

    public void StopLoop(string name, float fadeSeconds = 0.25f)
    {
        lock (_gate)
            foreach (var v in _voices)
                if (v.LoopKey == name) v.FadeStep = -FadeStepFor(fadeSeconds);
    }

    public void StopAllLoops(float fadeSeconds = 0.25f)
    {
        lock (_gate)
            foreach (var v in _voices)
                if (v.LoopKey != null) v.FadeStep = -FadeStepFor(fadeSeconds);
    }

    public void PlayMusic(string? name, float fadeSeconds = 2f)
    {
        lock (_gate)
        {
            _wantedMusic = name;
            _musicFade = fadeSeconds;
        }
    }

    /// <summary>The music loop that plays now (the one fading in, after a change).</summary>
    public string? PlayingMusic
    {
        get { lock (_gate) return _playingMusic; }
    }

    private static float FadeStepFor(float seconds) => 1f / MathF.Max(1f, seconds * AudioClip.SampleRate);

    private static void Pan(Voice v, float pan)
    {
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        v.Left = MathF.Cos(a) * MathF.Sqrt(2f);
        v.Right = MathF.Sin(a) * MathF.Sqrt(2f);
    }

    /// <summary>Fills interleaved stereo frames with the next block of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        lock (_gate)
        {
            SwitchMusic();
            int frames = stereo.Length / 2;
            float musicTarget = _levels.MusicGain, effectsTarget = _levels.EffectsGain;
            float k = 1f / (RampSeconds * AudioClip.SampleRate);
            // the ramp of the bus gains is applied per frame over every voice
            for (int i = 0; i < frames; i++)
            {
                _musicGain += (musicTarget - _musicGain) * k;
                _effectsGain += (effectsTarget - _effectsGain) * k;
                float l = 0, r = 0;
                foreach (var v in _voices)
                {
                    if (v.Done) continue;
                    var s = v.Clip.Samples;
                    long n = v.Clip.Frames;
                    if (v.Frame >= n)
                    {
                        if (!v.Loop) { v.Done = true; continue; }
                        v.Frame = 0;
                    }
                    float a, b;
                    if (v.Clip.Channels == 1) a = b = s[v.Frame];
                    else
                    {
                        a = s[2 * v.Frame];
                        b = s[2 * v.Frame + 1];
                    }
                    v.Frame++;
                    if (v.FadeStep != 0)
                    {
                        v.Fade = Math.Clamp(v.Fade + v.FadeStep, 0f, 1f);
                        if (v.Fade >= 1f && v.FadeStep > 0) v.FadeStep = 0;
                        if (v.Fade <= 0f && v.FadeStep < 0) { v.Done = true; continue; }
                    }
                    float g = v.Gain * v.Fade * (v.Music ? _musicGain : _effectsGain);
                    l += a * g * v.Left;
                    r += b * g * v.Right;
                }
                stereo[2 * i] = Limit(l);
                stereo[2 * i + 1] = Limit(r);
            }
            _voices.RemoveAll(v => v.Done);
        }
    }

    private void SwitchMusic()
    {
        if (_wantedMusic == _playingMusic) return;
        AudioClip? next = null;
        if (_wantedMusic != null && (Clips == null || !Clips.TryGet(_wantedMusic, out next))) return; // not made yet: later
        foreach (var v in _voices)
            if (v.Music) v.FadeStep = -FadeStepFor(_musicFade);
        if (next != null)
            _voices.Add(new Voice { Clip = next, Music = true, Loop = true, Fade = 0, FadeStep = FadeStepFor(_musicFade) });
        _playingMusic = _wantedMusic;
    }

    /// <summary>Unchanged below the knee, then bent smoothly so that no sum ever leaves [-1, 1].</summary>
    public static float Limit(float x)
    {
        float m = MathF.Abs(x);
        if (m <= LimitKnee) return x;
        float over = (m - LimitKnee) / (1f - LimitKnee);
        return MathF.CopySign(LimitKnee + (1f - LimitKnee) * MathF.Tanh(over), x);
    }
}
