namespace Tarot.Engine.Platform;

/// <summary>
/// A sound in memory: 32-bit float samples in [-1, 1], one or two channels interleaved, at
/// <see cref="AudioClip.SampleRate"/>. A clip meant to loop ends where its start continues it.
/// </summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    public AudioClip(string name, float[] samples, int channels)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        if (samples.Length % channels != 0) throw new ArgumentException("a sample is missing from the last frame", nameof(samples));
        Name = name;
        Samples = samples;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int Frames => Samples.Length / Channels;
    public double Seconds => Frames / (double)SampleRate;
}

/// <summary>Where the audio finds a clip by its name; a clip that is not made yet is simply not there.</summary>
public interface IAudioClipSource
{
    bool TryGet(string name, out AudioClip clip);
}

/// <summary>How loud the two buses play and whether everything is muted; volumes in [0, 1].</summary>
public readonly record struct AudioLevels(float Music, float Effects, bool Muted)
{
    public static readonly AudioLevels Default = new(0.6f, 0.8f, false);

    public float MusicGain => Muted ? 0 : Math.Clamp(Music, 0f, 1f);
    public float EffectsGain => Muted ? 0 : Math.Clamp(Effects, 0f, 1f);
}

/// <summary>
/// The sound output: a music loop that crossfades to the next, short effects, effects that loop until they are
/// stopped, and the levels. Clips are asked for by name from <see cref="Clips"/>; a request for a clip that is not
/// ready, or on a machine without an audio device, is dropped. Nothing here ever blocks or throws.
/// </summary>
public interface IAudio
{
    /// <summary>Sound is actually coming out (a device was opened).</summary>
    bool HasDevice { get; }

    IAudioClipSource? Clips { get; set; }

    AudioLevels Levels { get; set; }

    /// <summary>Plays an effect once; pan -1 is left, 1 right.</summary>
    void PlayEffect(string name, float volume = 1f, float pan = 0f);

    /// <summary>Starts an effect that repeats until <see cref="StopLoop"/>; starting a running loop again keeps it.</summary>
    void StartLoop(string name, float volume = 1f);

    void StopLoop(string name, float fadeSeconds = 0.25f);

    /// <summary>Crossfades the music to another loop (null: to silence); the loop that plays already goes on.</summary>
    void PlayMusic(string? name, float fadeSeconds = 2f);

    /// <summary>Every running loop fades out (a screen that ends takes its loops with it).</summary>
    void StopAllLoops(float fadeSeconds = 0.25f);
}

/// <summary>What the application asked the audio for: the kind of request and the clip's name.</summary>
public readonly record struct AudioRequest(string Kind, string Name)
{
    public const string Effect = "effect", LoopStart = "loop", LoopStop = "stop", Music = "music";
    public override string ToString() => Kind + ":" + Name;
}

/// <summary>
/// No sound at all: the host without a window and every test. It remembers what it was asked for, so a flow test
/// can tell which sound a step requested.
/// </summary>
public sealed class SilentAudio : IAudio
{
    private readonly List<AudioRequest> _requests = new();
    private readonly HashSet<string> _loops = new();

    public bool HasDevice => false;
    public IAudioClipSource? Clips { get; set; }
    public AudioLevels Levels { get; set; } = AudioLevels.Default;

    public IReadOnlyList<AudioRequest> Requests => _requests;
    public string? Music { get; private set; }
    public IReadOnlyCollection<string> RunningLoops => _loops;

    /// <summary>The effects requested so far, in order.</summary>
    public IEnumerable<string> Effects => _requests.Where(r => r.Kind == AudioRequest.Effect).Select(r => r.Name);

    public void Clear() => _requests.Clear();

    public void PlayEffect(string name, float volume = 1f, float pan = 0f) => _requests.Add(new(AudioRequest.Effect, name));

    public void StartLoop(string name, float volume = 1f)
    {
        if (_loops.Add(name)) _requests.Add(new(AudioRequest.LoopStart, name));
    }

    public void StopLoop(string name, float fadeSeconds = 0.25f)
    {
        if (_loops.Remove(name)) _requests.Add(new(AudioRequest.LoopStop, name));
    }

    public void StopAllLoops(float fadeSeconds = 0.25f)
    {
        foreach (var l in _loops.ToArray()) StopLoop(l, fadeSeconds);
    }

    public void PlayMusic(string? name, float fadeSeconds = 2f)
    {
        if (name == Music) return;
        Music = name;
        _requests.Add(new(AudioRequest.Music, name ?? ""));
    }
}
