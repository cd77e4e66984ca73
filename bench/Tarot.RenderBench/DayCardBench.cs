using System.Diagnostics;
using SkiaSharp;
using Tarot.Engine.RaylibHost;
using Tarot.Game;
using Tarot.Game.Daycard;

namespace Tarot.RenderBench;

/// <summary>
/// The card of the day's screen while a 4096 x 4096 stored picture arrives (offline, so only the decode and the
/// texture upload happen): the longest frame from the screen's second frame until a second after the picture is
/// shown, beside the median frame and the longest frame of the same screen over as long with nothing arriving. Once with the picture kept at its full size (as the screen did before it
/// scaled pictures to what it shows), once at the size it keeps on a 3840 x 2160 screen, and once as the screen
/// does on this one.
/// </summary>
public static class DayCardBench
{
    private const int Side = DayCardPicture.MaxSide;

    public static int Run(int runs)
    {
        Environment.SetEnvironmentVariable("TAROT_SETTINGSPASSWORD", "Pw0123456789abcd");
        Environment.SetEnvironmentVariable("TAROT_SETTINGSSALT", "Salt456789abcdef");
        Environment.SetEnvironmentVariable("TAROT_SETTINGSIV", "IV3456789abcdef0");
        TarotApp.PaintInterfaceAhead();
        var jpeg = Picture();
        Console.WriteLine($"a {Side} x {Side} picture ({jpeg.Length / 1024} KiB), window 1280x720, {runs} runs each, load average {MenuBench.LoadAverage()}");
        foreach (var (what, limit) in new (string, int?)[]
                 {
                     ("kept at full size", Side),
                     ("scaled for a 3840x2160 screen", DayCardPicture.ShownSide(3840, 2160, Tarot.Game.ScreenBuilders.DaycardScreen.CardHeight)),
                     ("scaled to this screen", null),
                 })
        {
            var longest = new List<double>();
            var median = new List<double>();
            var quiet = new List<double>();
            var arrivals = new List<double>();
            int shownSide = 0;
            for (int i = 0; i < runs; i++)
            {
                var r = Once(jpeg, limit);
                longest.Add(r.Longest);
                median.Add(r.Median);
                quiet.Add(r.Quiet);
                arrivals.Add(r.Arrival);
                shownSide = r.Side;
            }
            longest.Sort();
            Console.WriteLine($"{what}: texture {shownSide} px on a side; longest frame while it arrives {FrameStats.Percentile(longest, 0.5):F1} ms " +
                              $"(runs: {string.Join(", ", longest.Select(v => v.ToString("F0")))}), the frame it is first drawn in {FrameStats.Percentile(arrivals, 0.5):F1} ms, median frame {FrameStats.Percentile(median, 0.5):F1} ms; " +
                              $"longest frame over as long with nothing arriving {FrameStats.Percentile(quiet, 0.5):F1} ms; load average {MenuBench.LoadAverage()}");
        }
        DayCardPicture.SideLimit = null;
        return 0;
    }

    private static (double Longest, double Arrival, double Median, double Quiet, int Side) Once(byte[] jpeg, int? limit)
    {
        DayCardPicture.SideLimit = limit;
        var data = Directory.CreateTempSubdirectory("tarot-daycardbench-").FullName;
        try
        {
            var store = Path.Combine(data, "daycard", "DC_1");
            Directory.CreateDirectory(store);
            File.WriteAllBytes(Path.Combine(store, "dcfc_12.jpg"), jpeg);
            File.WriteAllText(Path.Combine(store, "dcfc_12.txt"), "x@Карта 12@12.12.2026@y@Эпиграф@Текст карты.");
            using var host = DesktopHost.Create(new DesktopOptions { Width = 1280, Height = 720, VSync = false, Resizable = false, DataFolder = data });
            TarotApp.Setup(host, warmDecks: false);
            host.World.OpenScreen(TarotApp.FirstScreen);
            for (int i = 0; i < 30; i++) host.Frame();
            var god = host.World.FindWithTag(Tarot.Game.App.MainController.GodTag)!.GetComponent<Tarot.Game.App.MainController>()!;
            god.GoDaycard();
            host.Frame(); // the screen's own first frame builds it
            var dc = host.World.FindWithTag("uicontroller")!.GetComponent<DCUIController>()!;
            host.Stats.Clear();
            var wait = Stopwatch.StartNew();
            while (dc.cardImage!.SpriteName != DCUIController.SpriteName(12) && wait.Elapsed.TotalSeconds < 20) host.Frame();
            // the frame whose update put the picture in place also draws it first: the texture is made in it
            double arrival = host.Stats.Frame.Count > 0 ? host.Stats.Frame[^1] : 0;
            var after = Stopwatch.StartNew();
            while (after.Elapsed.TotalSeconds < 1) host.Frame();
            var sprite = host.Services.Sprites.Get(DCUIController.SpriteName(12));
            var arriving = (FrameStats.Percentile(host.Stats.Frame, 1), FrameStats.Percentile(host.Stats.Frame, 0.5));
            double window = wait.Elapsed.TotalSeconds;
            // the same screen for as long again with nothing arriving: the machine's own longest frame
            host.Stats.Clear();
            after.Restart();
            while (after.Elapsed.TotalSeconds < window) host.Frame();
            return (arriving.Item1, arrival, arriving.Item2, FrameStats.Percentile(host.Stats.Frame, 1), sprite?.Width ?? 0);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>A picture with detail in it (gradients and rings), so that the decode does real work.</summary>
    private static byte[] Picture()
    {
        using var bmp = new SKBitmap(Side, Side);
        using (var canvas = new SKCanvas(bmp))
        {
            using var paint = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Side, Side), [new SKColor(40, 20, 60), new SKColor(220, 170, 90)], SKShaderTileMode.Clamp) };
            canvas.DrawRect(0, 0, Side, Side, paint);
            using var ring = new SKPaint { Color = new SKColor(250, 240, 200), IsStroke = true, StrokeWidth = 3, IsAntialias = true };
            for (int r = 20; r < Side / 2; r += 37) canvas.DrawCircle(Side / 2f, Side / 2f, r, ring);
        }
        using var data = bmp.Encode(SKEncodedImageFormat.Jpeg, 90);
        return data.ToArray();
    }
}
