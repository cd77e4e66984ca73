/*
 * Starts the headless application with its settings aimed at an in-process service, then drives
 * it: Start opens the main menu, Pump waits on a condition and Click presses an object on screen.
 */
using Tarot.Engine.Core;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Tests.Pro;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Server.Tests;

/// <summary>The application in the headless host, pointed at a running service.</summary>
internal static class ServiceApp
{
    public static TestApp Start(RunningService svc, string? dataDir = null, Action<TestApp>? prepare = null)
    {
        // Opens no screen yet, so the addresses below and anything prepare changes are in place
        // before the main menu opens.
        var app = TestApp.Start(dataDir, open: false);
        var s = app.Services.Settings;
        s.Set("MainServerUrl", svc.Url + ServiceSettings.MainPath);
        s.Set("ReadingServerUrl", svc.Url + ServiceSettings.ReadingPath);
        s.Set("FtpHost", "127.0.0.1");
        s.Set("FtpPort", svc.FtpPort.ToString(System.Globalization.CultureInfo.InvariantCulture));
        s.Set("FtpUser", RunningService.FtpUser);
        s.Set("FtpPassword", RunningService.FtpPassword);
        prepare?.Invoke(app);
        app.World.OpenScreen(Screens.MainMenu);
        app.Host.RunFrames(1);
        return app;
    }

    public static bool Pump(TestApp app, Func<bool> done, double seconds = 10) => ProHarness.Pump(app, done, seconds);

    public static void Click(TestApp app, GameObject go)
    {
        // Needs a RectTransform on the object; the click lands on the middle of its world bounds.
        var b = go.GetComponent<RectTransform>()!.WorldBounds;
        app.Host.Script.Click(b.X + b.Width / 2, b.Y + b.Height / 2);
        app.Host.RunScript(2);
    }
}
