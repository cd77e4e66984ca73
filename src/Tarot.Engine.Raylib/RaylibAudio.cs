using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarot.Engine.Platform;

namespace Tarot.Engine.RaylibHost;

/// <summary>
/// Raylib's audio device playing the engine's mixer: one float stereo stream whose callback asks the mixer for each
/// block. The device is opened on a worker thread, so a slow sound server never holds up the window; on a machine
/// without a device (a server, Xvfb) the opening fails quietly, the mixer stays without a device and drops every
/// request, and the application runs as it would with sound.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private static AudioMixer? _playing;
    private readonly Thread _opening;
    private readonly ILog _log;
    private AudioStream _stream;
    private bool _opened, _disposed;
    private readonly object _gate = new();

    public AudioMixer Mixer { get; }

    private RaylibAudio(AudioMixer mixer, ILog log)
    {
        Mixer = mixer;
        _log = log;
        _opening = new Thread(Open) { IsBackground = true, Name = "audio device" };
        _opening.Start();
    }

    /// <summary>Starts opening the device; the mixer can be used at once and plays once the device is there.</summary>
    public static RaylibAudio Start(AudioMixer mixer, ILog log) => new(mixer, log);

    private void Open()
    {
        try
        {
            if (Environment.GetEnvironmentVariable("TAROT_NOAUDIO") == "1")
            {
                _log.Info("sound is off (TAROT_NOAUDIO)");
                return;
            }
            QuietAlsa();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error); // a missing device is reported below, once, in the log
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            lock (_gate)
            {
                if (!Raylib.IsAudioDeviceReady())
                {
                    _log.Info("no audio device: the application runs without sound");
                    return;
                }
                if (_disposed)
                {
                    Raylib.CloseAudioDevice();
                    return;
                }
                _stream = Raylib.LoadAudioStream((uint)AudioClip.SampleRate, 32, 2);
                _playing = Mixer;
                Raylib.SetAudioStreamCallback(_stream, &Fill);
                Raylib.PlayAudioStream(_stream);
                _opened = true;
                Mixer.HasDevice = true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            _log.Info($"the audio device could not be opened ({e.GetType().Name}): the application runs without sound");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var out_ = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (_playing != null) _playing.Render(out_);
            else out_.Clear();
        }
        catch
        {
            // an exception must not cross into the audio thread's native code: this block is silent instead
            out_.Clear();
        }
    }

    // ---- ALSA prints every failed probe of a missing card to standard error; a quiet handler keeps the console clean ----

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsa(byte* file, int line, byte* function, int err, byte* format) { }

    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)set)(&IgnoreAlsa);
    }

    public void Dispose()
    {
        // the opening takes a few milliseconds; a device being opened at exit is closed by the opening itself
        _opening.Join(TimeSpan.FromSeconds(2));
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            Mixer.HasDevice = false;
            if (!_opened) return;
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
            _playing = null;
        }
    }
}
