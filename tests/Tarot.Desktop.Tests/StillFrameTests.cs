using Tarot.Engine.RaylibHost;
using Tarot.Engine.UI;
using Tarot.RenderBench;

namespace Tarot.Desktop.Tests;

/// <summary>The window's frames: a screen where nothing changes is not drawn again; any change is drawn at once.</summary>
public sealed class StillFrameTests
{
    [SkippableFact]
    public void A_still_screen_is_not_drawn_again_until_something_on_it_changes()
    {
        using var folder = new WindowTestFolder();
        var dir = folder.Path;
        using var host = DesktopHost.Create(new DesktopOptions { Width = 1280, Height = 720, VSync = false, DataFolder = dir });
        Showcase.Register(host);
        host.World.OpenScreen(Showcase.FontSheet);
        host.SkipStillFrames = true;
        for (int i = 0; i < 5; i++) host.Frame();
        Assert.True(host.LastFrameStill);
        int drawn = host.Stats.Frame.Count;
        for (int i = 0; i < 5; i++) host.Frame();
        Assert.Equal(drawn, host.Stats.Frame.Count);

        var line = host.World.Find("Canvas/" + Showcase.SheetFamilies[0])!.GetComponent<Label>()!;
        line.Text = "Другие слова";
        host.Frame();
        Assert.False(host.LastFrameStill);
        host.Frame();
        Assert.True(host.LastFrameStill);

        // a screenshot is always drawn, and holds the change
        host.RequestScreenshot(Path.Combine(dir, "still.png"));
        host.Frame();
        Assert.False(host.LastFrameStill);
        Assert.True(File.Exists(Path.Combine(dir, "still.png")));
    }
}
