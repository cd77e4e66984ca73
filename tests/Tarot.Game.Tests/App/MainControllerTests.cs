/*
 * Exercises MainController, the object that keeps the game mode and flags, opens screens and owns
 * the settings file. Tests start a TestApp, call the controller as the buttons would, run a few
 * frames and check the mode, the current screen or the stored keys. The mode changes within the
 * call, while the screen follows in a later frame. Launch tests share one data folder between two
 * apps and delete it themselves. Where the menu's own state matters, a fake menu takes the place
 * of the real one.
 */
using Tarot.Engine.Core;
using Tarot.Game.App;
using Tarot.Game.ScreenBuilders;
using Tarot.Game.Tests.TestSupport;
using static Tarot.Game.App.MainController;

namespace Tarot.Game.Tests.App;

public class MainControllerTests
{
    private const string S = "settings.txt";

    /// <summary>The menu screen with a stand-in menu controller tagged "uicontroller".</summary>
    private static void WithFakeMenu(World world) => world.RegisterScreen(Screens.MainMenu, w =>
    {
        MainMenuScreen.BuildController(w);
        var menu = new GameObject("menu", w) { Tag = "uicontroller" };
        menu.AddComponent<FakeMenu>();
    });

    /// <summary>
    /// Looks the menu up by tag on each call, so it finds the object of the menu screen now open.
    /// </summary>
    private static FakeMenu Menu(TestApp app) => app.World.FindWithTag("uicontroller")!.GetComponent<FakeMenu>()!;

    [Fact]
    public void First_launch_writes_the_defaults_makes_the_folders_and_shows_the_notice()
    {
        using var app = TestApp.Start(width: 1080, height: 1920, screens: WithFakeMenu);
        // The order of the keys is compared too, so a new default or a changed order in the file
        // has to be repeated here.
        Assert.Equal(
            "NATIVERESOLUTION:1080;1920\nRESOLUTION:1080;1920\nBIGLETTERS:0\nFIRSTLAUNCH:1\nVIEWMODE:0\nFONTSIZE:1\nSOUND:1\nTUTORIAL:1\nSHOWRATE:0\nSHOWTPABOUT:0",
            app.PlainSettings());
        // DC_1 lies inside daycard, so nested folders must be created as well.
        foreach (var d in new[] { "history", "daycard", "daycard/DC_1", "white" })
            Assert.True(Directory.Exists(app.PathOf(d)), d);
        Assert.Equal(1, Menu(app).PrivacyShown);
        Assert.Contains("start", app.Log.Lines);
        Assert.Equal(GameMode.MENU, app.God.curGameMode);
        Assert.True(app.God.is2D);
        Assert.Equal(32, app.God.vendorID.Length);
        Assert.Equal((1080, 1920), (app.God.nativeResWidth, app.God.nativeResHeight));
    }

    [Fact]
    public void Second_launch_shows_no_notice_and_fills_in_missing_keys_only()
    {
        var dir = TestApp.NewDataFolder();
        try
        {
            string id;
            using (var first = TestApp.Start(dir, screens: WithFakeMenu))
            {
                // Overwrites the settings while the first app still runs, leaving out several
                // keys, and so sets up what the next launch will find. The app is disposed at the
                // end of this block, before the second one starts on the same folder.
                id = first.God.vendorID;
                SettingsStore.WritePlain(S, "NATIVERESOLUTION:800;600\nRESOLUTION:800;600\nFIRSTLAUNCH:1\nVIEWMODE:1\nSHOWRATE:1");
            }
            using var second = TestApp.Start(dir, screens: WithFakeMenu);
            Assert.Equal(0, Menu(second).PrivacyShown);
            // Present keys keep their values and places, apart from FIRSTLAUNCH, which turns to 0.
            // SHOWTPABOUT and TUTORIAL are appended in that order, while the absent BIGLETTERS,
            // FONTSIZE and SOUND are not added.
            Assert.Equal("NATIVERESOLUTION:800;600\nRESOLUTION:800;600\nFIRSTLAUNCH:0\nVIEWMODE:1\nSHOWRATE:1\nSHOWTPABOUT:0\nTUTORIAL:1",
                second.PlainSettings());
            // The identifier must come from the data folder, since the two launches share nothing
            // else here.
            Assert.Equal(id, second.God.vendorID);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Plain_settings_and_account_files_of_an_older_installation_are_encrypted()
    {
        var dir = TestApp.NewDataFolder();
        try
        {
            var plain = "NATIVERESOLUTION:1080;1920\nRESOLUTION:1080;1920\nBIGLETTERS:0\nFIRSTLAUNCH:1\nVIEWMODE:0\nFONTSIZE:2\nSOUND:1\nTUTORIAL:0\nSHOWRATE:1\nSHOWTPABOUT:1";
            // Written with File and not SettingsStore, so the launch really meets readable text on
            // disk.
            File.WriteAllText(Path.Combine(dir, S), plain);
            File.WriteAllText(Path.Combine(dir, "tpaccount.txt"), "NAME:Мария\nUID:42\nSEX:1");
            using var app = TestApp.Start(dir);
            // Each plain line has a colon between key and value, so its absence shows that the
            // file is no longer plain; the lines below show that it can still be read.
            Assert.DoesNotContain(":", File.ReadAllText(app.PathOf(S)));
            Assert.Equal(plain.Replace("FIRSTLAUNCH:1", "FIRSTLAUNCH:0"), app.PlainSettings());
            Assert.Equal("1080;1920", GetSettingForKey("NATIVERESOLUTION", S));
            Assert.Equal("Мария", GetSettingForKey("NAME", "tpaccount.txt"));
            var account = File.ReadAllText(app.PathOf("tpaccount.txt"));

            // a later launch leaves the already encrypted files alone
            app.World.OpenScreen(Screens.Gallery);
            using var again = TestApp.Start(dir);
            // Encrypting the file a second time would change this text and spoil the name read
            // below.
            Assert.Equal(account, File.ReadAllText(again.PathOf("tpaccount.txt")));
            Assert.Equal("Мария", GetSettingForKey("NAME", "tpaccount.txt"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Returning_to_the_menu_leaves_one_controller_in_menu_mode_with_the_flags_cleared()
    {
        using var app = TestApp.Start();
        var god = app.God;
        // The flags are raised before leaving, so that their being down at the end is the work of
        // the return and not their starting state.
        god.isTarotPro = god.isResWatching = god.isHistWatching = true;
        god.GoGallery();
        app.Host.RunFrames(2);
        Assert.Equal(Screens.Gallery, app.World.CurrentScreen);
        Assert.Equal(GameMode.GALLERY, god.curGameMode);
        god.GoBack();
        app.Host.RunFrames(2);
        Assert.Equal(Screens.MainMenu, app.World.CurrentScreen);
        // The menu screen builds a controller when it opens, yet one must remain, and it must be
        // the same object, because the mode and flags live in it.
        Assert.Equal(1, app.ControllerCount());
        Assert.Same(god, app.God);
        Assert.Equal(GameMode.MENU, god.curGameMode);
        Assert.False(god.isTarotPro || god.isResWatching || god.isHistWatching);
    }

    /// <summary>
    /// With the deal list shown, play starts a new reading; with the other list it opens the
    /// history and raises isHistWatching. Both ways clear isTarotPro, which is set beforehand to
    /// prove it.
    /// </summary>
    [Theory]
    [InlineData(true, GameMode.FT, false)]
    [InlineData(false, GameMode.HISTORY, true)]
    public void Play_from_the_menu_sets_the_mode_by_the_list_shown(bool dealMode, GameMode expected, bool histWatching)
    {
        using var app = TestApp.Start(screens: WithFakeMenu);
        Menu(app).IsDealMode = dealMode;
        app.God.isTarotPro = true;
        app.God.PlayFT();
        // The mode is already set when the call returns; the loading screen appears after the next
        // frame.
        Assert.Equal(expected, app.God.curGameMode);
        Assert.Equal(histWatching, app.God.isHistWatching);
        Assert.False(app.God.isTarotPro);
        app.Host.RunFrames(1);
        Assert.Equal(Screens.Loading, app.World.CurrentScreen);
    }

    /// <summary>
    /// A result being watched takes precedence over a new professional reading, as the row with
    /// both flags shows. With neither flag the mode stays PRO.
    /// </summary>
    [Theory]
    [InlineData(true, false, GameMode.TPFT)]
    [InlineData(false, true, GameMode.TPRESULT)]
    [InlineData(true, true, GameMode.TPRESULT)]
    [InlineData(false, false, GameMode.PRO)]
    public void Play_from_the_professional_screen_follows_the_flags(bool tarotPro, bool resWatching, GameMode expected)
    {
        using var app = TestApp.Start();
        // The controller is put in PRO mode first, because play from the menu goes by the list
        // shown and not by these flags.
        app.God.GoPro();
        app.God.isTarotPro = tarotPro;
        app.God.isResWatching = resWatching;
        app.God.PlayFT();
        Assert.Equal(expected, app.God.curGameMode);
    }

    [Fact]
    public void Going_back_from_a_reading_ends_the_first_run_but_from_the_gallery_writes_nothing()
    {
        using var app = TestApp.Start();
        app.God.GoGallery();
        app.Host.RunFrames(1);
        var before = File.ReadAllBytes(app.PathOf(S));
        app.God.GoBack();
        app.Host.RunFrames(1);
        // The whole file is compared as bytes, so even rewriting a key with other contents would
        // be noticed.
        Assert.Equal(before, File.ReadAllBytes(app.PathOf(S)));
        Assert.Equal("1", GetSettingForKey("FIRSTLAUNCH", S));

        // The mode is set by hand to stand in for an open reading; GoBack goes by the mode, so no
        // reading screen has to be built.
        app.God.curGameMode = GameMode.FT;
        app.God.GoBack();
        Assert.Equal("0", GetSettingForKey("FIRSTLAUNCH", S));
    }

    /// <summary>
    /// Readings and history choose between the 2D and 3D screens by is2D, while the wish mode has
    /// one screen for both values.
    /// </summary>
    [Theory]
    [InlineData(GameMode.FT, true, Screens.Reading2D)]
    [InlineData(GameMode.FT, false, Screens.Reading3D)]
    [InlineData(GameMode.HISTORY, true, Screens.Reading2D)]
    [InlineData(GameMode.WISH, true, Screens.Wish)]
    [InlineData(GameMode.WISH, false, Screens.Wish)]
    public void The_loading_screen_opens_the_screen_of_the_mode_and_view(GameMode mode, bool is2D, string expected)
    {
        using var app = TestApp.Start();
        app.God.curGameMode = mode;
        app.God.is2D = is2D;
        app.World.OpenScreen(Screens.Loading);
        // The loading screen must still be there after its first frame and hand over within the
        // next two.
        app.Host.RunFrames(1);
        Assert.Equal(Screens.Loading, app.World.CurrentScreen);
        app.Host.RunFrames(2);
        Assert.Equal(expected, app.World.CurrentScreen);
    }

    /// <summary>
    /// The app starts without a screen and thus without a controller, so there is no mode to follow
    /// and the menu is the way out.
    /// </summary>
    [Fact]
    public void The_loading_screen_without_a_controller_goes_to_the_menu()
    {
        using var app = TestApp.Start(open: false);
        app.World.OpenScreen(Screens.Loading);
        app.Host.RunFrames(2);
        Assert.Equal(Screens.MainMenu, app.World.CurrentScreen);
    }

    [Fact]
    public void The_other_screens_set_their_modes()
    {
        using var app = TestApp.Start();
        var god = app.God;
        (Action go, GameMode mode, string screen)[] cases =
        [
            (god.GoPro, GameMode.PRO, Screens.Pro),
            (god.GoDaycard, GameMode.DAYCARD, Screens.Daycard),
            (god.GoGallery, GameMode.GALLERY, Screens.Gallery),
            (god.GoWish, GameMode.WISH, Screens.Loading),
        ];
        foreach (var (go, mode, screen) in cases)
        {
            go();
            app.Host.RunFrames(1);
            Assert.Equal(mode, god.curGameMode);
            if (screen != Screens.Loading) Assert.Equal(screen, app.World.CurrentScreen);
        }
        // Pins the numeric value, so a member inserted ahead of it that shifts the numbering is
        // caught here.
        Assert.Equal(9, (int)GameMode.WISH);
    }

    [Fact]
    public void Resolution_settings_are_applied_to_the_display()
    {
        using var app = TestApp.Start(width: 1600, height: 900);
        // The size goes through the settings file and not directly to the display, because
        // SetOptimalResolution takes it from there.
        SetSettingForKey("RESOLUTION", "1200;675", S);
        SetOptimalResolution();
        Assert.Equal((1200, 675, false), (app.Display.Width, app.Display.Height, app.Display.FullScreen));
        // Returns the render size to that of the window without touching the window itself.
        SetNativeResolution();
        Assert.Equal((1600, 900), (app.Display.Width, app.Display.Height));
        // a stored size wider than the window gives the window's own size
        SetSettingForKey("RESOLUTION", "2560;1440", S);
        SetOptimalResolution();
        Assert.Equal((1600, 900), (app.Display.Width, app.Display.Height));
        Assert.Equal((1600, 900, 0), (app.Display.WindowWidth, app.Display.WindowHeight, app.Display.FullScreenSetCount));
    }

    [Fact]
    public void The_professional_timers_run_every_thirty_seconds_and_after_the_check_delay()
    {
        using var app = TestApp.Start();
        int refreshes = 0, checks = 0;
        app.God.RefreshMTFHandler = () => refreshes++;
        app.God.CheckNewHandler = () => checks++;
        app.Host.RunSeconds(1f);
        Assert.Equal(0, refreshes); // the first poll happened in the first frame, before the handler was set
        Assert.Equal(1, checks); // the menu armed the check when it opened
        // The check runs once per arming: the flag is raised, checkNewTimer holds the delay in
        // seconds, and the flag is down again after the call. Running 1.1 s leaves a margin over
        // the delay of 1 s.
        app.God.checkNewFlag = true;
        app.God.checkNewTimer = 1f;
        app.Host.RunSeconds(1.1f);
        Assert.Equal(2, checks);
        Assert.False(app.God.checkNewFlag);
        // About 32 s have now passed since the first poll, enough for one more at 30 s but not for
        // the one at 60 s, hence exactly one refresh.
        app.Host.RunSeconds(30f);
        Assert.Equal(1, refreshes);
    }
}
