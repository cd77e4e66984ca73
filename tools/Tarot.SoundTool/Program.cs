using System.Globalization;
using Tarot.Engine.Platform;
using Tarot.Game.Sound;

// The application's sounds as files, and their levels. Usage:
//   wav OUT_DIR   every sound as a 16-bit WAV file, with its length, peak and loudness
//   levels        the same figures without writing anything
var what = args.Length > 0 ? args[0] : "";
switch (what)
{
    case "wav" when args.Length > 1:
        Directory.CreateDirectory(args[1]);
        foreach (var clip in MakeAll())
        {
            var path = Path.Combine(args[1], clip.Name + ".wav");
            WavFile.Write(path, clip);
            Report(clip, path);
        }
        break;
    case "levels":
        foreach (var clip in MakeAll()) Report(clip, null);
        break;
    default:
        Console.Error.WriteLine("usage: Tarot.SoundTool wav OUT_DIR | levels");
        return 2;
}
return 0;

static IEnumerable<AudioClip> MakeAll() => SoundCatalogue.All.AsParallel().AsOrdered().Select(SoundCatalogue.Make).ToList();

static void Report(AudioClip clip, string? path)
{
    var s = clip.Samples;
    FormattableString line = $"{clip.Name,-14} {clip.Seconds,6:F2} s  {clip.Channels} ch  peak {Synth.Db(Synth.Peak(s)),6:F1} dBFS  rms {Synth.Db(Synth.Rms(s)),6:F1} dBFS{(path == null ? "" : "  " + path)}";
    Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}

/// <summary>A canonical 16-bit PCM WAV file.</summary>
static class WavFile
{
    public static void Write(string path, AudioClip clip)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = clip.Samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.Channels);
        w.Write(AudioClip.SampleRate);
        w.Write(AudioClip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var x in clip.Samples) w.Write((short)Math.Round(Math.Clamp(x, -1f, 1f) * 32767f));
    }
}
