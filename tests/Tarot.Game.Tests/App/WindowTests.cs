/*
 * Drives the real screens through a simulated display and input script and checks their geometry
 * in window pixels. The usual path is to start a TestApp, open a screen through MainController or
 * a menu controller, let its animations run, then resize the display and run a frame before
 * reading WorldBounds. Sizes and ButtonsOutside are shared by several tests. Bounds read before
 * that frame would still describe the old window size.
 */
using Tarot.Engine.Core;
using Tarot.Engine.Input;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.App;

/// <summary>The window belongs to the user: screens lay out at its size, follow it and never change it.</summary>
public class WindowTests
{
    /// <summary>
    /// Four sizes are 16:9 and differ in scale alone; 960 by 1080 is taller than wide, so it
    /// exercises layouts that must use spare height.
    /// </summary>
    public static readonly (int W, int H)[] Sizes = [(960, 540), (1280, 720), (1920, 1080), (2560, 1440), (960, 1080)];

    /// <summary>Usable buttons of the open screen (outside scroll views) that the window's edge cuts.</summary>
    public static List<string> ButtonsOutside(TestApp app)
    {
        // Lays the screen out at the current window size before anything is measured.
        app.Host.RunFrames(1);
        int w = app.Display.WindowWidth, h = app.Display.WindowHeight;
        var outside = new List<string>();
        foreach (var b in app.World.FindAll<Button>())
        {
            if (!b.IsUsable || b.GameObject.IsDestroyed) continue;
            var rt = b.GameObject.GetComponent<RectTransform>();
            // Scroll views cut their content by design, so a button inside one proves nothing
            // about the window edge.
            if (rt == null || InsideScroll(b.GameObject)) continue;
            var r = rt.WorldBounds;
            if (r.Width <= 0 || r.Height <= 0) continue;
            // At a width of 100, a button at x = -100 is wholly out of view and passes, while one
            // at x = -10 is cut and gets reported.
            bool away = r.X + r.Width <= 0 || r.Y + r.Height <= 0 || r.X >= w || r.Y >= h; // a panel slid out of view
            // Half a pixel of slack absorbs rounding from the canvas scale.
            if (!away && (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > w + 0.5f || r.Y + r.Height > h + 0.5f))
                outside.Add($"{Path(b.GameObject)} at {r.X:F0},{r.Y:F0} {r.Width:F0}x{r.Height:F0} in {w}x{h}");
        }
        return outside;
    }

    /// <summary>
    /// The walk starts at the parent, so a scroll view on the object itself does not count.
    /// </summary>
    private static bool InsideScroll(GameObject go)
    {
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollView>() != null) return true;
        return false;
    }

    private static string Path(GameObject go) => go.Transform.Parent == null ? go.Name : Path(go.Transform.Parent.GameObject) + "/" + go.Name;

    [Fact]
    public void F11_and_Alt_Enter_switch_full_screen_and_the_screens_do_not_see_the_keys()
    {
        using var app = TestApp.Start(width: 1280, height: 720);
        // Full screen takes the native size. Making it differ from the 1280 by 720 window shows
        // both the switch and the return to the earlier size.
        app.Display.NativeWidth = 1920;
        app.Display.NativeHeight = 1080;
        bool enterSeen = false;
        var probe = new GameObject("probe", app.World);
        probe.AddComponent(new KeyProbe(() => enterSeen = true));

        app.Host.Script.KeyPress(Key.F11);
        app.Host.RunScript(1);
        Assert.Equal((true, 1920, 1080), (app.Display.FullScreen, app.Display.WindowWidth, app.Display.WindowHeight));

        // Alt is held across the Enter press, so the host takes the pair as its own shortcut and
        // the probe's Update must not see Enter.
        app.Host.Script.HoldKey(Key.LeftAlt).KeyPress(Key.Enter).ReleaseKey(Key.LeftAlt);
        app.Host.RunScript(1);
        Assert.Equal((false, 1280, 720), (app.Display.FullScreen, app.Display.WindowWidth, app.Display.WindowHeight));
        Assert.False(enterSeen);

        app.Host.Script.KeyPress(Key.Enter); // Enter alone belongs to the screen
        app.Host.RunScript(1);
        Assert.True(enterSeen);
        Assert.False(app.Display.FullScreen);
    }

    /// <summary>
    /// Stands in for a screen's own key handling: it reads the same input service during Update and
    /// reports Enter if the host let it through.
    /// </summary>
    private sealed class KeyProbe(Action enter) : Component
    {
        protected override void Update()
        {
            if (World.Services.Input.WasKeyPressed(Key.Enter)) enter();
        }
    }

    [Fact]
    public void A_click_shorter_than_one_frame_switches_the_menu_tab()
    {
        using var app = TestApp.Start();
        var ui = app.World.FindWithTag("uicontroller")!.GetComponent<Tarot.Game.Menu.MMUIController>()!;
        ui.PPOK();
        app.Host.RunFrames(2);
        var tab = app.World.Find("Canvas/historyTab")!.GetComponent<RectTransform>()!.WorldBounds;
        // Press and release fall within one frame, so code that compared the button state between
        // frames would miss the click.
        app.Host.Script.QuickClick(tab.X + tab.Width / 2, tab.Y + tab.Height / 2).Idle();
        app.Host.RunScript(1);
        Assert.False(ui.isDealMode);
    }

    [Fact]
    public void No_screen_changes_the_window_or_turns_full_screen_on()
    {
        using var app = TestApp.Start(width: 1366, height: 768);
        var god = app.God;
        // Each visit is followed by GoBack, so the way into a screen and the way back to the menu
        // are both checked. The spread is parsed and is2D set before PlayFT, which reads them.
        Action[] visits =
        [
            god.GoGallery, god.GoBack, god.GoPro, god.GoBack, god.GoDaycard, god.GoBack, god.GoWish, god.GoBack,
            () => { god.ParseFT("ft_three_cards"); god.is2D = false; god.PlayFT(); }, god.GoBack,
            () => { god.ParseFT("ft_three_cards"); god.is2D = true; god.PlayFT(); }, god.GoBack,
        ];
        foreach (var visit in visits)
        {
            visit();
            app.Host.RunSeconds(2f);
            Assert.Equal((1366, 768, false), (app.Display.WindowWidth, app.Display.WindowHeight, app.Display.FullScreen));
            // The count also catches a screen that turns full screen on and off again between two
            // checks.
            Assert.Equal(0, app.Display.FullScreenSetCount);
        }
        Assert.Equal((1366, 768), (app.Display.Width, app.Display.Height));
    }

    [Theory]
    [InlineData("gallery")]
    [InlineData("pro")]
    [InlineData("daycard")]
    [InlineData("reading2d")]
    [InlineData("reading3d")]
    public void No_screen_cuts_a_button_with_the_window_edge_at_any_size(string screen)
    {
        using var app = TestApp.Start();
        var god = app.God;
        switch (screen)
        {
            case "gallery": god.GoGallery(); break;
            case "pro": god.GoPro(); break;
            case "daycard": god.GoDaycard(); break;
            // Both readings open the same spread and differ in is2D alone.
            default:
                god.ParseFT("ft_celtic_cross");
                god.is2D = screen == "reading2d";
                god.PlayFT();
                break;
        }
        app.Host.RunSeconds(2f);
        // The screen stays open through the sizes, so what is checked is its reaction to a resize,
        // not a fresh layout at each size.
        foreach (var (w, h) in Sizes)
        {
            app.Display.Resize(w, h);
            app.Host.RunFrames(1);
            Assert.Empty(ButtonsOutside(app));
        }
    }

    [Fact]
    public void The_details_pieces_and_the_bottom_buttons_never_overlap_at_any_size()
    {
        using var app = TestApp.Start();
        var ui = app.World.FindWithTag("uicontroller")!.GetComponent<Tarot.Game.Menu.MMUIController>()!;
        ui.PPOK();
        // Choosing an entry fills the details panel, whose pieces are measured below.
        ui.ShownEntries()[2].ItemClicked();
        app.Host.RunSeconds(0.5f);
        string[] pieces =
        [
            "Canvas/right/detailsPanel/deal_description", "Canvas/right/detailsPanel/previewFrame", "Canvas/right/detailsPanel/go_button",
            "Canvas/right/detailsPanel/deal_history/cardBack",
        ];
        // Bar buttons that do not exist are left out, whereas a missing details piece makes the
        // test fail at Find.
        string[] bar = Enumerable.Range(0, 6).Select(i => "Canvas/bottomBar/button" + i).Where(p => app.World.Find(p) != null).ToArray();
        foreach (var (w, h) in Sizes)
        {
            app.Display.Resize(w, h);
            app.Host.RunFrames(1);
            // Pieces are compared within their own group; a details piece is not compared with a
            // bar button.
            foreach (var group in new[] { pieces, bar })
                for (int i = 0; i < group.Length; i++)
                    for (int j = i + 1; j < group.Length; j++)
                    {
                        var a = app.World.Find(group[i])!.GetComponent<RectTransform>()!.WorldBounds;
                        var b = app.World.Find(group[j])!.GetComponent<RectTransform>()!.WorldBounds;
                        // Two rectangles are apart when one ends before the other begins on at
                        // least one axis. With half a pixel of slack, an edge at 100 and a
                        // neighbour starting at 99.6 still count as apart.
                        bool apart = a.X + a.Width <= b.X + 0.5f || b.X + b.Width <= a.X + 0.5f || a.Y + a.Height <= b.Y + 0.5f || b.Y + b.Height <= a.Y + 0.5f;
                        Assert.True(apart, $"{group[i]} and {group[j]} overlap at {w}x{h}");
                    }
        }
    }

    [Fact]
    public void The_professional_list_grows_with_a_tall_window_and_its_pieces_never_overlap()
    {
        using var app = TestApp.Start();
        // The stored profile has to exist before GoPro, since it makes the screen open on
        // initForm; without one the registration form comes up.
        Tarot.Game.App.SettingsStore.WritePlain("tpaccount.txt", "NAME:Ая\nUID:u1\nSEX:F\nBYEAR:1985\nBMONTH:03\nBDAY:07");
        app.God.GoPro();
        app.Host.RunSeconds(1.5f);
        var tp = app.World.FindWithTag("tpcontroller")!.GetComponent<Tarot.Game.Pro.TPController>()!;
        Assert.True(tp.initForm!.IsOnScreen);
        string[] pieces = ["Scroll View", "ReadDeal", "Refresh", "BeginNew", "beginHint", "EditProfile", "det_text"];
        var listHeight = new Dictionary<(int, int), float>();
        foreach (var (w, h) in Sizes)
        {
            app.Display.Resize(w, h);
            app.Host.RunFrames(2);
            // This is the canvas scale against 1280 by 720. At 960 by 1080 it is min(0.75, 1.5) =
            // 0.75, so the canvas is 1440 units high and has room to spare.
            float scale = MathF.Min(w / 1280f, h / 720f);
            var rects = pieces.Select(n => tp.initFormObj!.Find(n)!.GetComponent<RectTransform>()!.WorldBounds).ToList();
            // Index 0 is "Scroll View", so it must stay first in pieces. Dividing by the scale
            // gives canvas units, which makes heights at different window sizes comparable.
            listHeight[(w, h)] = rects[0].Height / scale;
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    var (a, b) = (rects[i], rects[j]);
                    bool apart = a.X + a.Width <= b.X + 0.5f || b.X + b.Width <= a.X + 0.5f || a.Y + a.Height <= b.Y + 0.5f || b.Y + b.Height <= a.Y + 0.5f;
                    Assert.True(apart, $"{pieces[i]} and {pieces[j]} overlap at {w}x{h}");
                }
            Assert.Empty(ButtonsOutside(app));
        }
        Assert.Equal(400f, listHeight[(1280, 720)], 1);
        // Against 400 units at 16:9, the list must gain more than 200 in the tall window; avoiding
        // overlap alone would not prove that it grows.
        Assert.True(listHeight[(960, 1080)] > 600, $"the list is {listHeight[(960, 1080)]:F0} high in a tall window");
    }

    [Fact]
    public void The_professional_panels_waiting_off_screen_stay_off_a_widened_window()
    {
        using var app = TestApp.Start();
        app.God.GoPro();
        app.Host.RunSeconds(1.5f);
        // The scale here is 1.5, so the canvas is about 1707 units wide instead of 1280; a panel
        // parked at a fixed offset just past 1280 would come into view.
        app.Display.Resize(2560, 1080); // wider than 16:9: the canvas gains width
        app.Host.RunFrames(2);
        var tp = app.World.FindWithTag("tpcontroller")!.GetComponent<Tarot.Game.Pro.TPController>()!;
        foreach (var form in new[] { tp.initForm!, tp.questionForm!, tp.dealForm! })
        {
            var b = form.GetComponent<RectTransform>()!.WorldBounds;
            Assert.True(b.X >= 2560 || b.X + b.Width <= 0, $"{form.GameObject.Name} shows at {b.X:F0}..{b.X + b.Width:F0}");
        }
        // No profile was written, so the registration form is the one on screen. It is swapped for
        // initForm to show that a panel parked during the resize still slides to the right place.
        Assert.True(tp.regForm!.IsOnScreen);
        tp.regForm.Hide();
        tp.initForm!.Show();
        app.Host.RunSeconds(1f);
        Assert.True(tp.initForm.IsOnScreen);
        Assert.Empty(ButtonsOutside(app));
    }

    [Fact]
    public void The_settings_panel_lies_exactly_over_the_lists_at_every_size()
    {
        using var app = TestApp.Start(width: 1280, height: 720);
        var ui = app.World.FindWithTag("uicontroller")!.GetComponent<Tarot.Game.Menu.MMUIController>()!;
        ui.PPOK();
        ui.SettingsButtonClicked();
        app.Host.RunSeconds(0.5f);
        foreach (var (w, h) in Sizes)
        {
            app.Display.Resize(w, h);
            app.Host.RunFrames(1);
            var panel = app.World.Find("Canvas/settingsView")!.GetComponent<RectTransform>()!.WorldBounds;
            var lists = app.World.Find("Canvas/lists")!.GetComponent<RectTransform>()!.WorldBounds;
            // Compared without slack: the panel has to share the lists' layout, as a strip of even
            // a fraction of a pixel fails.
            Assert.Equal((lists.X, lists.Y, lists.Width, lists.Height), (panel.X, panel.Y, panel.Width, panel.Height));
        }
    }

    [Fact]
    public void The_menu_follows_a_resized_window_on_the_next_frame()
    {
        using var app = TestApp.Start(width: 1280, height: 720);
        var canvas = app.World.FindAll<Canvas>().First();
        foreach (var (w, h) in Sizes)
        {
            app.Display.Resize(w, h);
            // A single frame is all the layout gets, so a canvas that lagged behind the resize by
            // a frame would fail.
            app.Host.RunFrames(1);
            var r = canvas.RectTransform.WorldBounds;
            Assert.Equal((0f, 0f, (float)w, (float)h), (r.X, r.Y, r.Width, r.Height));
            Assert.Empty(ButtonsOutside(app));
        }
    }
}
