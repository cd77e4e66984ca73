using Tarot.Engine.Platform;

namespace Tarot.Engine.Tests.Core;

public sealed class WindowPlacementTests
{
    [Theory]
    [InlineData(1920, 1080, 1536, 864)]
    [InlineData(1280, 720, 1024, 576)]
    [InlineData(1024, 600, 960, 540)] // never below the minimum
    [InlineData(800, 600, 800, 540)] // nor above the screen
    [InlineData(3440, 1440, 2048, 1152)] // a wide screen: 16:9 by its height
    [InlineData(1080, 1920, 960, 540)] // a tall screen: 16:9 by its width, raised to the minimum
    public void A_first_window_fits_its_screen(int sw, int sh, int w, int h)
    {
        Assert.Equal((w, h), WindowPlacement.FitScreen(sw, sh));
    }

    [Theory]
    [InlineData(100, 50, 1600, 900, 100, 50, 1600, 900)] // fits: unchanged
    [InlineData(-5000, 3000, 1600, 900, 0, 180, 1600, 900)] // off the screen: brought back
    [InlineData(100, 100, 2560, 1440, 0, 0, 1920, 1080)] // larger than the screen: shrunk to it
    public void A_remembered_place_is_brought_onto_the_screen(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var p = new WindowPlacement(x, y, w, h, false).OnScreen(0, 0, 1920, 1080);
        Assert.Equal((ex, ey, ew, eh), (p.X, p.Y, p.Width, p.Height));
    }

    [Fact]
    public void The_file_reads_back_and_a_broken_one_reads_as_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("tarot-window-").FullName;
        try
        {
            var path = Path.Combine(dir, WindowPlacement.FileName);
            Assert.Null(WindowPlacement.Load(path));
            var p = new WindowPlacement(-20, 40, 1280, 720, true);
            p.Save(path);
            Assert.Equal(p, WindowPlacement.Load(path));
            foreach (var broken in new[] { "", "x 1\ny 2\nwidth 0\nheight 5", "x a\ny 2\nwidth 10\nheight 5", "\0\0garbage", "x 1\ny 2\nwidth 999999999\nheight 5" })
                Assert.Null(WindowPlacement.Parse(broken));
        }
        finally { Directory.Delete(dir, true); }
    }
}
