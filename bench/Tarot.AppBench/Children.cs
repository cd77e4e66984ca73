/*
 * Runs one measurement inside the real application window, in a process started by Figures.Child,
 * and hands the numbers back over standard output. Run creates the host, opens the first screen
 * and passes control to the scenario named by the first argument. The scenarios drive the screens
 * by calling the handlers their buttons would call and advance the application only through
 * host.Frame, so nothing on screen moves between those calls. A screen or controller that does not
 * appear raises an exception, which ends the process without the remaining figures.
 */
using Tarot.Engine.RaylibHost;
using Tarot.Engine.UI;
using Tarot.Game;
using Tarot.Game.Gallery;
using Tarot.Game.Menu;
using Tarot.Game.Reading;

namespace Tarot.AppBench;

/// <summary>
/// The parts measured inside the real application, each in a process of its own (one window per process): the
/// gallery browsed deck by deck, and the 3D reading table with a Celtic cross laid. They print "result NAME VALUE".
/// </summary>
internal static class Children
{
    /// <summary>
    /// The first argument is the scenario and the second the data folder. The window is open and
    /// the first screen requested before the name is looked at, so an unknown name costs a start-up
    /// before it returns 2.
    /// </summary>
    public static int Run(string[] args)
    {
        string data = args.Length > 1 ? args[1] : throw new ArgumentException("child needs a data folder");
        // VSync is off, so the frame times taken in Reading are not stretched to the refresh
        // interval of the display.
        using var host = DesktopHost.Create(new DesktopOptions { Width = 1280, Height = 720, VSync = false, DataFolder = data });
        TarotApp.Setup(host, warmDecks: false);
        host.World.OpenScreen(TarotApp.FirstScreen);
        switch (args[0])
        {
            case "child-gallery": Gallery(host); break;
            case "child-reading": Reading(host); break;
            case "child-still": Still(host); break;
            default: return 2;
        }
        return 0;
    }

    /// <summary>
    /// Draws frames until the probe returns something, or gives null after maxFrames frames. The
    /// probe runs before each frame, so an object that is already there costs no frame; callers
    /// turn null into an exception.
    /// </summary>
    private static T? Wait<T>(DesktopHost host, Func<T?> until, int maxFrames = 600) where T : class
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until() is { } found) return found;
            host.Frame();
        }
        return null;
    }

    private static void Frames(DesktopHost host, int n)
    {
        for (int i = 0; i < n; i++) host.Frame();
    }

    private static MMUIController? Menu(DesktopHost host) =>
        host.World.FindWithTag("uicontroller")?.GetComponent<MMUIController>();

    // every deck chosen in turn, its grid filled and scrolled to the end, one card shown on the card model
    private static void Gallery(DesktopHost host)
    {
        var menu = Wait(host, () => Menu(host)) ?? throw new InvalidOperationException("no menu");
        Frames(host, 10);
        menu.PPOK();
        menu.GoGalleryClicked();
        // The menu and the gallery are both looked up under the same tag, so the component type is
        // what tells that the gallery has replaced the menu.
        var ui = Wait(host, () => host.World.FindWithTag("uicontroller")?.GetComponent<GUIController>())
            ?? throw new InvalidOperationException("no gallery");
        Frames(host, 20);
        int decks = ui.DeckEntries.Count;
        for (int d = 0; d < decks; d++)
        {
            ui.DeckSelected(ui.DeckEntries[d].GameObject);
            host.Frame();
            // The limit of 2000 frames keeps a deck that never finishes loading from hanging the
            // run; the figures are then taken with what has arrived.
            for (int i = 0; i < 2000 && (ui.fillingInAction || host.PicturesPending); i++) host.Frame();
            var scroll = ui.cardsListContent?.Transform.Parent?.Parent?.GameObject.GetComponent<ScrollView>();
            // Eleven stops from the top (1) to the bottom (0): s = 3 gives 0.7. Stopping at each
            // lets the thumbnails of that stretch be requested and loaded, which a single jump to
            // the end could skip.
            for (int s = 0; s <= 10; s++)
            {
                if (scroll != null) scroll.VerticalNormalizedPosition = 1f - s / 10f;
                Frames(host, 3);
                for (int i = 0; i < 200 && host.PicturesPending; i++) host.Frame();
            }
            var thumbs = ui.Thumbnails;
            // Takes the card at index 17, or the last one in a shorter list: five thumbnails give
            // index 4.
            if (thumbs.Count > 0) ui.CardSelected(thumbs[Math.Min(17, thumbs.Count - 1)].GameObject);
            Frames(host, 30);
            // This line does not start with "result", so the parent echoes it as progress and does
            // not store it.
            Console.WriteLine($"deck {d + 1}: rss {Figures.ResidentMb(Environment.ProcessId):F0} MB, textures {host.LoadedTextures}");
        }
        // Unreachable objects are collected and their finalizers run before the resident size is
        // read. The peak printed below is a high-water mark, which this does not lower.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Frames(host, 5);
        Console.WriteLine($"result decks {decks}");
        Console.WriteLine($"result rss {Figures.ResidentMb(Environment.ProcessId):F1}");
        Console.WriteLine($"result peak {Figures.PeakMb(Environment.ProcessId):F1}");
    }

    // the gallery left alone with nothing chosen (nothing on it moves), run as the application's own loop runs
    private static void Still(DesktopHost host)
    {
        var menu = Wait(host, () => Menu(host)) ?? throw new InvalidOperationException("no menu");
        Frames(host, 10);
        menu.PPOK();
        menu.GoGalleryClicked();
        host.SkipStillFrames = true;
        void Loop(double seconds)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                host.Frame();
                host.Pace(DesktopHost.MaxFramesPerSecond);
            }
        }
        // Three seconds are run off unmeasured, so that opening the gallery does not count towards
        // the figures.
        Loop(3);
        var me = System.Diagnostics.Process.GetCurrentProcess();
        var cpu = me.TotalProcessorTime;
        int drawn = host.Stats.Frame.Count;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        Loop(5);
        // Refresh drops what the Process object holds from before, so the second reading of
        // processor time is a current one.
        me.Refresh();
        double seconds = wall.Elapsed.TotalSeconds;
        // Processor seconds over wall seconds: 0.25 s used in 5 s prints 0.050 cores.
        Console.WriteLine($"result cores {(me.TotalProcessorTime - cpu).TotalSeconds / seconds:F3}");
        Console.WriteLine($"result drawn {(host.Stats.Frame.Count - drawn) / seconds:F1}");
    }

    // a Celtic cross from the history laid on the table, then frame times once it has settled
    private static void Reading(DesktopHost host)
    {
        var menu = Wait(host, () => Menu(host)) ?? throw new InvalidOperationException("no menu");
        Frames(host, 10);
        menu.PPOK();
        var god = Tarot.Game.App.MainController.instance ?? throw new InvalidOperationException("no controller");
        god.ParseFT("ft_celtic_cross");
        // The first line names the same spread as ParseFT above, and the third number of the ten
        // lines after it runs from 0 to 9. The closing line break makes Split return an empty last
        // element.
        god.curMFTResults = HistoryRecord.Parse(0,
            "ft_celtic_cross;12.12.2026.21.40\n16,0,0\n55,1,1\n2,0,2\n33,0,3\n77,1,4\n19,0,5\n40,0,6\n13,1,7\n62,0,8\n21,0,9\n".Split('\n'))!.Cards;
        god.curGameMode = Tarot.Game.App.MainController.GameMode.HISTORY;
        god.isHistWatching = true;
        god.is2D = false;
        host.World.OpenScreen(Tarot.Game.App.Screens.Loading);
        // The table is reached through the loading screen, so this wait allows 3000 frames instead
        // of the usual 600.
        var boss = Wait(host, () => host.World.FindWithTag(FTController.ObjectTag)?.GetComponent<FTController>(), 3000)
            ?? throw new InvalidOperationException("no reading table");
        // the cards come down and settle: a few seconds of frames
        var settle = System.Diagnostics.Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 6 || host.PicturesPending) host.Frame();
        // Drops the times of loading and of the falling cards, so the percentiles below cover just
        // the 300 frames that follow.
        host.Stats.Clear();
        Frames(host, 300);
        Console.WriteLine($"placed cards: {boss.PlacedCards.Count()}, window {host.WindowWidth}x{host.WindowHeight}, render {host.Display.Width}x{host.Display.Height}");
        Console.WriteLine($"result frame-median {FrameStats.Percentile(host.Stats.Frame, 0.5):F2}");
        Console.WriteLine($"result frame-p95 {FrameStats.Percentile(host.Stats.Frame, 0.95):F2}");
    }
}
