using Tarot.Engine.Core;
using Tarot.Game.App;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.App;

public class DynamicResolutionTests
{
    /// <summary>Runs one measuring window (1.5 s of frames at the given rate) and the frame that ends it (one spare frame for rounding).</summary>
    private static void Window(TestApp app, float fps)
    {
        app.Host.FrameTime = 1f / fps;
        app.Host.RunFrames((int)MathF.Ceiling(1.5f * fps) + 2);
    }

    private static DynamicResolution Watch(TestApp app)
    {
        var go = new GameObject("watch", app.World);
        var dr = go.AddComponent<DynamicResolution>();
        app.Host.RunFrames(1); // start step
        return dr;
    }

    [Fact]
    public void A_slow_window_steps_down_by_100_pixels_keeping_the_aspect_and_stops_at_1024()
    {
        using var app = TestApp.Start(width: 1124, height: 2000);
        var dr = Watch(app);
        Assert.Equal(1.5f, dr.refreshRate);
        Window(app, 20);
        Assert.Equal((1024, 1822), (app.Display.Width, app.Display.Height));
        Assert.Equal("1124;2000", MainController.GetSettingForKey("RESOLUTION", "settings.txt"));
        Window(app, 20);
        Assert.Equal((1024, 1822), (app.Display.Width, app.Display.Height));
        Assert.Equal("1024;1822", MainController.GetSettingForKey("RESOLUTION", "settings.txt"));
    }

    [Fact]
    public void A_fast_window_steps_up_and_returns_to_the_native_size()
    {
        using var app = TestApp.Start(width: 1600, height: 900);
        app.Display.SetResolution(1400, 788, true);
        var dr = Watch(app);
        Window(app, 60);
        Assert.True(dr.lastFramerate > 58);
        Assert.Equal((1500, 844), (app.Display.Width, app.Display.Height));
        app.Display.SetResolution(1550, 872, true);
        Window(app, 60);
        Assert.Equal((1600, 900), (app.Display.Width, app.Display.Height));
        Assert.Equal("1550;872", MainController.GetSettingForKey("RESOLUTION", "settings.txt"));
    }

    [Fact]
    public void A_rate_between_the_bounds_changes_nothing()
    {
        using var app = TestApp.Start(width: 1600, height: 900);
        Watch(app);
        var before = File.ReadAllBytes(app.PathOf("settings.txt"));
        Window(app, 40);
        Assert.Equal((1600, 900), (app.Display.Width, app.Display.Height));
        Assert.Equal(before, File.ReadAllBytes(app.PathOf("settings.txt")));
    }
}
