/*
 * Checks how DynamicResolution moves the render size within a fixed window according to the
 * measured frame rate. A test starts the app, adds the component through Watch, then plays
 * measuring windows at a chosen rate and reads app.Display and the stored setting. Slow windows
 * lower the width by 100 down to 1024, and fast ones raise it by 100 up to the window's width. The
 * last test leaves the component out and checks the display's own scaling.
 */
using Tarot.Engine.Core;
using Tarot.Game.App;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.App;

public class DynamicResolutionTests
{
    /// <summary>Runs one measuring window (1.5 s of frames at the given rate) and the frame that ends it (one spare frame for rounding).</summary>
    private static void Window(TestApp app, float fps)
    {
        // The host's frame time sets the simulated rate, so no real time is measured. At 20 a
        // second this makes 30 + 2 frames, at 60 it makes 90 + 2.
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
        // The height follows the width: 2000 * 1024 / 1124 = 1822.06, rounded to 1822.
        Assert.Equal((1024, 1822), (app.Display.Width, app.Display.Height));
        // The setting holds the size that was in use during the window just measured, so it trails
        // the display by one step and catches up after the next window.
        Assert.Equal("1124;2000", MainController.GetSettingForKey("RESOLUTION", "settings.txt"));
        Window(app, 20);
        Assert.Equal((1024, 1822), (app.Display.Width, app.Display.Height));
        Assert.Equal("1024;1822", MainController.GetSettingForKey("RESOLUTION", "settings.txt"));
        // the window itself is the user's: never resized, never full screen
        Assert.Equal((1124, 2000, false, 0), (app.Display.WindowWidth, app.Display.WindowHeight, app.Display.FullScreen, app.Display.FullScreenSetCount));
    }

    [Fact]
    public void A_fast_window_steps_up_and_stops_at_the_window_width()
    {
        using var app = TestApp.Start(width: 1600, height: 900);
        app.Display.SetRenderWidth(1400);
        var dr = Watch(app);
        Window(app, 60);
        Assert.True(dr.lastFramerate > 58);
        Assert.Equal((1500, 844), (app.Display.Width, app.Display.Height));
        // One step from 1550 would reach 1650, so the width is cut to the window's 1600; the file
        // then holds 1550 with its height of 871.9 rounded to 872.
        app.Display.SetRenderWidth(1550);
        Window(app, 60);
        Assert.Equal((1600, 900), (app.Display.Width, app.Display.Height));
        Assert.Equal("1550;872", MainController.GetSettingForKey("RESOLUTION", "settings.txt"));
        Window(app, 60);
        Assert.Equal((1600, 900), (app.Display.Width, app.Display.Height));
        Assert.Equal(0, app.Display.FullScreenSetCount);
    }

    [Theory]
    [InlineData(40)] // between the bounds
    [InlineData(60)] // fast, already at the window's size
    [InlineData(20)] // slow, already at the floor
    public void A_steady_rate_writes_the_setting_at_most_once_and_never_touches_the_window(int fps)
    {
        using var app = TestApp.Start(width: 1600, height: 900);
        if (fps < 25) app.Display.SetRenderWidth(1024);
        var dr = Watch(app);
        Window(app, fps);
        // The first window may still write the setting, so the bytes and the render count are
        // taken after it; four more windows must change neither.
        var before = File.ReadAllBytes(app.PathOf("settings.txt"));
        int renderSets = app.Display.RenderSetCount;
        for (int i = 0; i < 4; i++) Window(app, fps);
        Assert.Equal(before, File.ReadAllBytes(app.PathOf("settings.txt")));
        Assert.Equal(renderSets, app.Display.RenderSetCount);
        Assert.Equal((1600, 900, false, 0), (app.Display.WindowWidth, app.Display.WindowHeight, app.Display.FullScreen, app.Display.FullScreenSetCount));
    }

    [Fact]
    public void The_render_size_follows_a_resized_window_at_once_keeping_its_share_of_the_width()
    {
        using var app = TestApp.Start(width: 1600, height: 900);
        app.Display.SetRenderWidth(1200);
        app.Display.Resize(1024, 768); // a 4:3 window after a 16:9 one
        // The share is 1200 / 1600 = 0.75, so a window of 1024 x 768 gives 768 x 576 and one of
        // 2560 x 1440 gives 1920 x 1080.
        Assert.Equal((768, 576), (app.Display.Width, app.Display.Height));
        app.Display.Resize(2560, 1440);
        Assert.Equal((1920, 1080), (app.Display.Width, app.Display.Height));
        // A width beyond the window is cut to the window's own size.
        app.Display.SetRenderWidth(99999);
        Assert.Equal((2560, 1440), (app.Display.Width, app.Display.Height));
    }
}
