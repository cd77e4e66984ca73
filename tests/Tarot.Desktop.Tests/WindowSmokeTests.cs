using System.Numerics;
using Tarot.Engine.RaylibHost;
using Tarot.Engine.Resources;
using Tarot.Engine.Tweening;
using Tarot.Engine.UI;
using Tarot.RenderBench;

namespace Tarot.Desktop.Tests;

/// <summary>Opens the real window (under Xvfb on CI), draws the reading table with its UI and checks the picture.</summary>
public sealed class WindowSmokeTests
{
    [SkippableFact]
    public void The_table_the_cards_and_the_ui_text_reach_the_screen()
    {
        using var folder = new WindowTestFolder(keepWhenAsked: true);
        var dir = folder.Path;
        var shot = Path.Combine(dir, "shots", "table.png");
        PixelImage pixels;
        RectF title, button, cardArea;
        float titleWidth;
        using (var host = DesktopHost.Create(new DesktopOptions { Width = 1280, Height = 720, VSync = false, Resizable = false, DataFolder = dir }))
        {
            Assert.True(host.ShadersReady, "the scene programs did not compile");
            Showcase.Register(host);
            host.World.OpenScreen(Showcase.Screen);
            for (int i = 0; i < 20 || (host.PicturesPending && i < 600); i++) host.Frame();
            Assert.False(host.PicturesPending, "the card pictures never finished uploading");
            host.RequestScreenshot(shot);
            host.Frame();
            pixels = host.LastScreenshot!;
            var titleLabel = host.World.Find("Canvas/topbar/title")!.GetComponent<Label>()!;
            title = titleLabel.RectTransform.WorldBounds;
            titleWidth = titleLabel.PreferredWidth * titleLabel.Transform.LossyScale.X;
            button = host.World.Find("Canvas/topbar/close")!.GetComponent<RectTransform>()!.WorldBounds;
            cardArea = new RectF(200, 200, 600, 300);
            Assert.True(host.LoadedFontAtlases > 0);
            // only the sides in view are uploaded: the 22 faces up and the one back of the fanned deck
            Assert.Equal(23, host.LoadedTextures);

            // every packaged family draws its letters, Cyrillic included (the OpenType outlines too)
            host.World.OpenScreen(Showcase.FontSheet);
            Assert.Equal(0, host.LoadedTextures); // the table's pictures went with its screen
            host.Frame();
            host.RequestScreenshot(Path.Combine(dir, "shots", "fonts.png"));
            host.Frame();
            var sheet = host.LastScreenshot!;
            foreach (var family in Showcase.SheetFamilies)
            {
                var line = host.World.Find("Canvas/" + family)!.GetComponent<Label>()!;
                var b = line.RectTransform.WorldBounds;
                var cyrillic = new RectF(b.X, b.Y, line.Fonts.Get(family).Metrics.MeasureWidth("Съешь же ещё", 34), b.Height);
                float ink = ShareNear(sheet, cyrillic, Vector4.One, 0.5f);
                Assert.True(ink is > 0.02f and < 0.7f, $"{family}: {ink:P1} of its first words are ink");
            }
        }
        Assert.True(File.Exists(shot));
        Assert.Equal((1280, 720), (pixels.Width, pixels.Height));

        // not blank: the whole picture and the table area both vary
        Assert.True(LumaDeviation(pixels, new RectF(0, 0, 1280, 720)) > 20, "the picture is nearly uniform");
        Assert.True(LumaDeviation(pixels, cardArea) > 15, "the card area is nearly uniform");
        Assert.True(Mean(pixels, cardArea).Length() > 0.12f, "the table is not lit");

        // the title: letters in the label's colour over the dark bar, neither missing nor a filled block
        var letters = new RectF(title.X, title.Y, titleWidth, title.Height);
        Assert.InRange(ShareNear(pixels, letters, Showcase.TitleColor, 0.18f), 0.04f, 0.6f);
        var after = new RectF(title.X + titleWidth + 20, title.Y, 150, title.Height);
        Assert.True(ShareNear(pixels, after, Showcase.TitleColor, 0.18f) < 0.005f, "the title's colour shows beyond its text");
        // the button's caption is light on its bronze face
        Assert.InRange(ShareNear(pixels, button, new Vector4(1f, 0.95f, 0.84f, 1f), 0.2f), 0.02f, 0.6f);
    }

    [SkippableFact]
    public void A_resized_window_is_laid_out_and_drawn_at_its_new_size_on_the_next_frame()
    {
        using var folder = new WindowTestFolder();
        var dir = folder.Path;
        using var host = DesktopHost.Create(new DesktopOptions { Width = 1280, Height = 720, VSync = false, DataFolder = dir });
        Showcase.Register(host);
        host.World.OpenScreen(Showcase.Screen);
        for (int i = 0; i < 20 || (host.PicturesPending && i < 600); i++) host.Frame();
        foreach (var (w, h) in new[] { (1024, 640), (960, 600) })
        {
            host.ResizeWindow(w, h);
            host.RequestScreenshot(Path.Combine(dir, $"resized-{w}.png"));
            host.Frame();
            Assert.Equal((w, h), host.LastLaidOutSize);
            Assert.Equal((w, h), (host.Display.Width, host.Display.Height)); // the 3D picture follows the window
            var pixels = host.LastScreenshot!;
            Assert.Equal((w, h), (pixels.Width, pixels.Height));
            // the top bar's button sits at the new top-right corner and its caption is drawn there
            var button = host.World.Find("Canvas/topbar/close")!.GetComponent<RectTransform>()!.WorldBounds;
            Assert.True(button.X + button.Width <= w && button.Y + button.Height <= h && button.X + button.Width > w - 200);
            float caption = ShareNear(pixels, button, new Vector4(1f, 0.95f, 0.84f, 1f), 0.2f);
            var beside = new RectF(button.X - button.Width - 10, button.Y, button.Width, button.Height);
            Assert.InRange(caption, 0.008f, 0.6f);
            Assert.True(ShareNear(pixels, beside, new Vector4(1f, 0.95f, 0.84f, 1f), 0.2f) < caption / 3, "the caption's colour shows beside the button");
        }
        // full screen is the user's switch, and off again gives the window back its size
        host.Display.SetFullScreen(true);
        for (int i = 0; i < 3; i++) host.Frame();
        Assert.True(host.Display.FullScreen);
        host.Display.SetFullScreen(false);
        for (int i = 0; i < 3; i++) host.Frame();
        Assert.False(host.Display.FullScreen);
        Assert.Equal((960, 600), (host.WindowWidth, host.WindowHeight));
    }

    private static Vector4 At(PixelImage p, int x, int yUp)
    {
        int y = p.Height - 1 - yUp; // rows run top to bottom, the engine's y runs upwards
        int i = (y * p.Width + x) * 4;
        return new Vector4(p.Rgba[i] / 255f, p.Rgba[i + 1] / 255f, p.Rgba[i + 2] / 255f, 1f);
    }

    private static IEnumerable<Vector4> Region(PixelImage p, RectF r)
    {
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                if (x >= 0 && y >= 0 && x < p.Width && y < p.Height) yield return At(p, x, y);
    }

    private static float LumaDeviation(PixelImage p, RectF r)
    {
        var l = Region(p, r).Select(c => 255f * (0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z)).ToArray();
        float mean = l.Average();
        return MathF.Sqrt(l.Select(v => (v - mean) * (v - mean)).Average());
    }

    private static Vector3 Mean(PixelImage p, RectF r)
    {
        var all = Region(p, r).ToArray();
        return new Vector3(all.Average(c => c.X), all.Average(c => c.Y), all.Average(c => c.Z));
    }

    private static float ShareNear(PixelImage p, RectF r, Vector4 colour, float tolerance)
    {
        var all = Region(p, r).ToArray();
        var target = new Vector3(colour.X, colour.Y, colour.Z);
        return all.Count(c => Vector3.Distance(new Vector3(c.X, c.Y, c.Z), target) < tolerance) / (float)all.Length;
    }
}
