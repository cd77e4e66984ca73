/*
 * Renders the game's catalogue of sounds outside the game, as WAV files, waveform pictures or just
 * a table of levels. The first argument picks the mode; both file modes go through WriteEach,
 * which takes the file writer as a delegate, and every mode prints one line per clip through
 * Report. Exit code 0 means the run finished, 2 that the arguments were not understood.
 */
using System.Globalization;
using Tarot.Engine.Platform;
using Tarot.Game.Sound;

// The application's sounds as files, and their levels. Usage:
//   wav OUT_DIR   every sound as a 16-bit WAV file, with its length, peak and loudness
//   levels        the same figures without writing anything
//   waves OUT_DIR every sound's waveform as a PNG (peaks and loudness over time, each channel; dB lines)
var what = args.Length > 0 ? args[0] : "";
switch (what)
{
    // Without OUT_DIR the guard fails and the command falls through to the usage text.
    case "wav" when args.Length > 1:
        WriteEach(args[1], ".wav", WavFile.Write);
        break;
    case "waves" when args.Length > 1:
        // The lambda is needed because a method with optional parameters does not convert to a
        // two-argument Action.
        WriteEach(args[1], ".wave.png", (path, clip) => WavePicture.Write(path, clip));
        break;
    case "levels":
        foreach (var clip in MakeAll()) Report(clip, null);
        break;
    default:
        Console.Error.WriteLine("usage: Tarot.SoundTool wav OUT_DIR | waves OUT_DIR | levels");
        return 2;
}
return 0;

static void WriteEach(string dir, string extension, Action<string, AudioClip> write)
{
    Directory.CreateDirectory(dir);
    foreach (var clip in MakeAll())
    {
        var path = Path.Combine(dir, clip.Name + extension);
        write(path, clip);
        // Reported after the write, so a printed path means that file was completed.
        Report(clip, path);
    }
}

// Clips are made in parallel, yet AsOrdered keeps catalogue order. ToList finishes them all before
// the first is written or reported, so every clip is in memory at once.
static IEnumerable<AudioClip> MakeAll() => SoundCatalogue.All.AsParallel().AsOrdered().Select(SoundCatalogue.Make).ToList();

static void Report(AudioClip clip, string? path)
{
    var s = clip.Samples;
    // Kept as a FormattableString so that the invariant culture still applies when it is turned
    // into text; a plain string would already carry the machine's decimal separator.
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
        // The u8 literals go out as bare bytes; a string would get a length prefix and break the
        // header.
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 2000 samples give 4000 data bytes, 4036
        // here and a 4044-byte file.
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
        // Clamping comes first because a value beyond full scale would not fit a short; the output
        // spans -32767 to 32767.
        foreach (var x in clip.Samples) w.Write((short)Math.Round(Math.Clamp(x, -1f, 1f) * 32767f));
    }
}

/// <summary>A waveform picture: per column the highest and lowest sample and the loudness, one band per channel.</summary>
static class WavePicture
{
    public static void Write(string path, AudioClip clip, int width = 1200, int bandHeight = 220)
    {
        int height = bandHeight * clip.Channels + 30;
        using var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(width, height));
        var c = surface.Canvas;
        c.Clear(new SkiaSharp.SKColor(16, 12, 20));
        using var grid = new SkiaSharp.SKPaint { Color = new SkiaSharp.SKColor(70, 60, 80), StrokeWidth = 1 };
        using var peak = new SkiaSharp.SKPaint { Color = new SkiaSharp.SKColor(216, 180, 106), StrokeWidth = 1 };
        using var rms = new SkiaSharp.SKPaint { Color = new SkiaSharp.SKColor(243, 223, 162), StrokeWidth = 1 };
        using var font = new SkiaSharp.SKFont { Size = 13 };
        using var ink = new SkiaSharp.SKPaint { Color = new SkiaSharp.SKColor(200, 190, 210) };
        int frames = clip.Frames;
        for (int ch = 0; ch < clip.Channels; ch++)
        {
            float mid = ch * bandHeight + bandHeight / 2f, half = bandHeight / 2f - 6;
            foreach (var db in new[] { 0f, -6f, -12f, -24f })
            {
                // Decibels to pixels: with half = 104, -6 dB is 0.501 of full scale, about 52
                // pixels from the middle.
                float a = MathF.Pow(10, db / 20) * half;
                c.DrawLine(0, mid - a, width, mid - a, grid);
                c.DrawLine(0, mid + a, width, mid + a, grid);
                c.DrawText($"{db:F0} dB", 4, mid - a - 2, SkiaSharp.SKTextAlign.Left, font, ink);
            }
            for (int x = 0; x < width; x++)
            {
                // The long product avoids int overflow, which at width 1200 would start near 1.79
                // million frames. Each column covers at least one frame, so short clips repeat
                // frames and the division below never meets zero.
                int from = (int)((long)x * frames / width), to = Math.Max(from + 1, (int)((long)(x + 1) * frames / width));
                float lo = 0, hi = 0;
                double sum = 0;
                for (int i = from; i < to; i++)
                {
                    float v = clip.Samples[i * clip.Channels + ch];
                    lo = MathF.Min(lo, v);
                    hi = MathF.Max(hi, v);
                    sum += v * v;
                }
                float r = (float)Math.Sqrt(sum / (to - from));
                c.DrawLine(x, mid - hi * half, x, mid - lo * half, peak);
                // Drawn after the peak line so that the loudness stays visible on top of it.
                c.DrawLine(x, mid - r * half, x, mid + r * half, rms);
            }
        }
        c.DrawText(FormattableString.Invariant($"{clip.Name}  {clip.Seconds:F2} s  peak {Synth.Db(Synth.Peak(clip.Samples)):F1} dBFS  rms {Synth.Db(Synth.Rms(clip.Samples)):F1} dBFS"),
            8, height - 10, SkiaSharp.SKTextAlign.Left, font, ink);
        using var image = surface.Snapshot();
        using var data = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(path, data.ToArray());
    }
}
