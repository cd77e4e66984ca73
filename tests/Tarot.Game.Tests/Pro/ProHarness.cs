/*
 * Starts the application for tests of the professional readings, with its server settings pointed
 * at loopback peers, and offers small components that stand on the receiving end of the
 * controller's calls. A test calls Start, triggers an action, then uses Pump or Settle to run
 * frames until the network replies have been handled. The fake components record what they are
 * told, so the test can compare it afterwards.
 */
using System.Diagnostics;
using Tarot.Engine.Core;
using Tarot.Game.App;
using Tarot.Game.Menu;
using Tarot.Game.Pro;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.Pro;

/// <summary>The application with its servers pointed at loopback peers.</summary>
internal static class ProHarness
{
    public static TestApp Start(FormPeer? main = null, FormPeer? reading = null, FtpPeer? ftp = null,
        Action<TestApp>? prepare = null, string ftpPassword = FtpPeer.Password, string? dataDir = null)
    {
        var app = TestApp.Start(dataDir, open: false);
        var s = app.Services.Settings;
        if (main != null) s.Set("MainServerUrl", main.Url);
        if (reading != null) s.Set("ReadingServerUrl", reading.Url);
        if (ftp != null)
        {
            s.Set("FtpHost", "127.0.0.1");
            s.Set("FtpPort", ftp.Port.ToString());
            s.Set("FtpUser", FtpPeer.User);
            s.Set("FtpPassword", ftpPassword);
        }
        // Runs after the addresses are set and before the menu opens, so it can override a setting
        // or lay out files that the opening menu already reacts to.
        prepare?.Invoke(app);
        app.World.OpenScreen(Screens.MainMenu);
        app.Host.RunFrames(1);
        return app;
    }

    /// <summary>Runs frames until the condition holds or the wall-clock time is up (replies come in real time).</summary>
    public static bool Pump(TestApp app, Func<bool> done, double seconds = 5)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (done()) return true;
            app.Host.RunFrames(1);
            // Running frames does not wait for the peer; the short sleep gives a reply real time
            // to arrive.
            Thread.Sleep(1);
        }
        // A last check, since the final frame may have met the condition just as the time ran out.
        return done();
    }

    /// <summary>Runs frames until every request sent has had its reply handled.</summary>
    public static void Settle(TestApp app)
    {
        var clients = app.God.GameObject.GetComponents<FormServerClient>().ToList();
        Assert.True(Pump(app, () => clients.All(c => c.Outstanding == 0)), "replies did not arrive");
        app.Host.RunFrames(1);
    }

    public static MMUIController MenuOf(TestApp app) => app.World.FindWithTag("uicontroller")!.GetComponent<MMUIController>()!;

    /// <summary>
    /// Single throws when the field is missing or sent twice, so the lookup also proves it occurs
    /// once.
    /// </summary>
    public static string Field(IReadOnlyList<KeyValuePair<string, string>> form, string name) =>
        form.Single(kv => kv.Key == name).Value;
}

/// <summary>A professional reading on the table: sends when the service is open, as the readings do.</summary>
public sealed class FakeProReading : Component, IProReadingController
{
    public List<bool> Statuses { get; } = new();
    public int Cancelled { get; private set; }

    public void SendTPStatus(bool flg)
    {
        // Recorded before acting, so a closed status leaves both a false entry and a cancellation.
        Statuses.Add(flg);
        if (flg) MainController.instance!.UploadTempMTF();
        else CancelTP();
    }

    public void CancelTP() => Cancelled++;
}

public sealed class FakeProScreen : Component, IProScreen
{
    public List<(bool, string)> Updates { get; } = new();
    public int Unanswered { get; private set; }
    public void UpdateStatus(bool flg, string statusString) => Updates.Add((flg, statusString));
    public void StatusUnanswered() => Unanswered++;
}

public sealed class FakeDayCardScreen : Component, IDayCardHandoff
{
    public bool checkStatus { get; set; }
    public string textToCheck { get; set; } = "";
    public string imgToCheck { get; set; } = "";
}
