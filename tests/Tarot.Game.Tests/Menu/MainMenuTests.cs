/*
 * Checks the main menu by running it in a headless app on a small catalogue of its own: the lists
 * of spreads and past readings, previews, settings, slides, prompts and the way into a reading and
 * back. Menu builds that app, and its order matters, because texts, preferences and history files
 * must be in place before the screen opens and fills its lists. Ui then fetches the controller,
 * Click goes through the real pointer path, and Entries picks list items out of the content.
 * Animations advance only when a test runs frames or seconds, so the waits are chosen against
 * their durations. The controller belongs to the open screen and is fetched again after coming
 * back from another one.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Input;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Menu;
using Tarot.Game.Tests.TestSupport;
using static Tarot.Game.App.MainController;

namespace Tarot.Game.Tests.Menu;

public class MainMenuTests
{
    /// <summary>
    /// A $CATEGORY line starts a group; the others are name, description and spread. Two groups of
    /// five entries share two spreads: the second entry (Б) and the last (К) use ft_b, the rest
    /// ft_a. Tests that take entries by position depend on this.
    /// </summary>
    private const string Catalogue =
        "$CATEGORY=Общие\nА;Описание А.;ft_a\nБ;Описание Б.;ft_b\nВ;в;ft_a\nГ;г;ft_a\nД;д;ft_a\n$CATEGORY=Любовь\nЕ;е;ft_a\nЖ;ж;ft_a\nЗ;з;ft_a\nИ;и;ft_a\nК;к;ft_b";

    /// <summary>
    /// Three places at two opposite corners and the middle of a 1400 by 1000 field, so the preview
    /// test can check how coordinates are scaled. This spread allows reversals.
    /// </summary>
    private const string SpreadA = "title:Расклад А\ndeck:crd_nc7;Коротко об А.;Звёздное небо\ncount:78\ninverse:yes\nnames:cn_crd_nc7\nmbk:mbk_crd_nc7\nplaces:\np:0,0;Первая;m_general\np:1400,1000;Вторая;m_general\np:700,500;Третья;m_general";
    /// <summary>
    /// A single place and a different deck, so that a switch from spread A shows in both the number
    /// and the backs of the preview cards.
    /// </summary>
    private const string SpreadB = "title:Расклад Б\ndeck:crd_nc3;Коротко о Б.;Модерн\ncount:78\ninverse:no\nnames:cn_crd_nc3\nmbk:mbk_crd_nc3\nplaces:\np:400,500;Одна;m_general";

    /// <summary>
    /// Starts the app without a screen, adds the catalogue, lets the caller prepare files or
    /// preferences through before, and only then opens the menu. Anything written later would miss
    /// the building of the lists. The caller disposes the returned app.
    /// </summary>
    private static TestApp Menu(string? dataDir = null, Action<TestApp>? before = null)
    {
        var app = TestApp.Start(dataDir, open: false);
        app.Services.Text.Add("ftlist", Catalogue);
        app.Services.Text.Add("ft_a", SpreadA);
        app.Services.Text.Add("ft_b", SpreadB);
        before?.Invoke(app);
        app.World.OpenScreen(Screens.MainMenu);
        // Gives the new screen two frames, so that bounds and positions can be read and clicked.
        app.Host.RunFrames(2);
        return app;
    }

    /// <summary>
    /// Finds the controller in the screen now open. After a trip to another screen call it again:
    /// the old reference belongs to a menu that has been left.
    /// </summary>
    private static MMUIController Ui(TestApp app) => app.World.FindWithTag("uicontroller")!.GetComponent<MMUIController>()!;

    /// <summary>Clicks the middle of an element through the real pointer path.</summary>
    private static void Click(TestApp app, GameObject go)
    {
        // Bounds are read at the moment of the click, so an element that is sliding or scrolled is
        // hit where it is now.
        var b = go.GetComponent<RectTransform>()!.WorldBounds;
        app.Host.Script.Click(b.X + b.Width / 2, b.Y + b.Height / 2);
        app.Host.RunScript(2);
    }

    /// <summary>The entries of a list but the one that makes a new spread (it heads the spread list).</summary>
    private static List<DealItem> Entries(GameObject content) =>
        content.Transform.Children.Select(t => t.GameObject.GetComponent<DealItem>()).OfType<DealItem>()
            .Where(d => d.info.infoName != Tarot.Game.Spreads.UserSpreads.NewEntry).ToList();

    /// <summary>
    /// Two apps in turn on one folder: dismissing the notice in the first must be remembered by the
    /// second, which also shows the stored identifier.
    /// </summary>
    [Fact]
    public void A_first_launch_shows_the_privacy_notice_and_a_later_one_does_not()
    {
        var dir = TestApp.NewDataFolder();
        try
        {
            using (var first = Menu(dir))
            {
                var ui = Ui(first);
                Assert.True(ui.PPView.ActiveSelf);
                Assert.True(ui.PPbutton.ActiveSelf);
                Click(first, ui.PPView.Find("panel/ok")!);
                Assert.False(ui.PPView.ActiveSelf);
            }
            using var second = Menu(dir);
            Assert.False(Ui(second).PPView.ActiveSelf);
            Assert.Equal(second.God.vendorID, Ui(second).idLabel!.Text);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Headers are 30 high, entries 60, with 10 of padding on top: 90 + 660 + 10 = 760. Positions
    /// are centres measured from the middle of the content, so the top is at 380. The first header
    /// sits at 380 - 10 - 15 = 355, the new-spread entry fills 340 to 280, the second header is at
    /// 265, and the next entries are at 220 and 160.
    /// </summary>
    [Fact]
    public void The_spread_list_follows_the_layout_arithmetic()
    {
        using var app = Menu();
        var ui = Ui(app);
        // "Мои расклады" with its new-spread entry comes first: 3 categories and 11 entries
        Assert.Equal(30 * 3 + 60 * 11 + 10, ui.scrollDealsContentRect.Height, 3);
        var children = ui.dealsScrollContent.Transform.Children.Select(t => t.GameObject).ToList();
        Vector2 Pos(GameObject g) => g.GetComponent<RectTransform>()!.AnchoredPosition;
        Assert.NotNull(children[0].GetComponent<CategoryItem>());
        Assert.Equal(new Vector2(-6.89f, 355), Pos(children[0]));
        Assert.Equal(Tarot.Game.Spreads.UserSpreads.NewEntry, children[1].GetComponent<DealItem>()!.info.infoName);
        Assert.NotNull(children[2].GetComponent<CategoryItem>());
        Assert.Equal(new Vector2(-6.89f, 265), Pos(children[2]));
        Assert.Equal(new Vector2(-6.89f, 220), Pos(children[3]));
        Assert.Equal(new Vector2(-6.89f, 160), Pos(children[4]));
        var first = children[3].GetComponent<DealItem>()!;
        // The index counts headers too: two headers and the new-spread entry come before this one,
        // which makes it 3.
        Assert.Equal(("А", "Описание А.", "ft_a", 3, DealItem.ItemType.DEAL), (first.info.name, first.info.description, first.info.infoName, first.info.index, first.info.type));
        Assert.Equal("А", first.label!.Text);
        Assert.Equal(10, Entries(ui.dealsScrollContent).Count);
    }

    [Fact]
    public void Selecting_spreads_shows_their_counts_last_use_and_preview()
    {
        using var app = Menu(before: a =>
        {
            // 22 is a count that needs the Russian form "раза", so the label's plural is checked
            // along with the number.
            a.Services.Preferences.SetInt("ft_b_usecount", 22);
            // Day, month, year, hour and minute without leading zeros, three hours before the noon
            // at which the test app's clock stands.
            a.Services.Preferences.SetString("ft_b_lastuse", "22.12.2026.9.0");
        });
        var ui = Ui(app);
        var entries = Entries(ui.dealsScrollContent);
        Click(app, ui.PPView.Find("panel/ok")!);

        Click(app, entries[0].GameObject);
        Assert.True(entries[0].isSelected);
        Assert.Equal(DealItem.SelectedTint, entries[0].img!.Color);
        Assert.Equal("ft_a", app.God.ftname);
        Assert.Equal("А", ui.dealTitle!.Text);
        Assert.Equal("Ещё не гадали", ui.useCount!.Text);
        // A spread never used hides its last-use label by making it transparent, not by
        // deactivating it.
        Assert.Equal(0f, ui.lastUse!.Color.W);
        // The default of -1 tells a stored zero from a missing key: selecting the spread has
        // written a count of 0.
        Assert.Equal(0, app.Services.Preferences.GetInt("ft_a_usecount", -1));
        Assert.Equal(1f, ui.detailsPanel.Alpha);
        Assert.Equal(0f, ui.aboutPanel.Alpha);
        Assert.Equal("crd_nc7_back", ui.cardBackObj!.SpriteName);
        Assert.Equal(74f, ui.cardBackObj.RectTransform.Size.X, 3);
        // The back keeps the 420 by 720 proportions of a card: 74 wide gives about 126.86 high.
        Assert.Equal(74 * 720f / 420f, ui.cardBackObj.RectTransform.Size.Y, 3);
        var preview = ui.previewCards.Select(p => p.GetComponent<RectTransform>()!.AnchoredPosition).ToList();
        // The spread's corners map onto the preview: 1400 units across become 300, from -150 to
        // 150, and 1000 units down become 152.857, from 82 to -70.857. Y grows downwards in the
        // spread and upwards here.
        Assert.Equal(new Vector2(-150, 82), preview[0]);
        Assert.Equal(150f, preview[1].X, 3);
        Assert.Equal(-70.857f, preview[1].Y, 2);
        Assert.All(ui.previewCards, p => Assert.Equal("crd_nc7_back", p.GetComponent<Image>()!.SpriteName));

        Click(app, entries[1].GameObject);
        Assert.False(entries[0].isSelected);
        Assert.Equal("Гадали 22 раза", ui.useCount.Text);
        Assert.Equal(1f, ui.lastUse.Color.W);
        Assert.Equal("Последний раз:\n3 часа назад", ui.lastUse.Text);
        Assert.Single(ui.previewCards);
        Assert.Equal("mm_play_button", ui.playButtonImg!.SpriteName);

        // tapping the selected entry again changes nothing
        var cards = ui.previewCards.ToList();
        Click(app, entries[1].GameObject);
        // The same card objects are expected, which shows that the preview was not torn down and
        // built again.
        Assert.Equal(cards, ui.previewCards);
        Assert.True(entries[1].isSelected);
    }

    /// <summary>
    /// Looks at both halves of a tab switch: mode, selection and sprites change at once, while the
    /// lists need time to slide into place.
    /// </summary>
    [Fact]
    public void The_tabs_slide_the_lists_and_ignore_a_tap_on_the_shown_one()
    {
        using var app = Menu();
        var ui = Ui(app);
        Click(app, ui.PPView.Find("panel/ok")!);
        var visible = ui.visibleListPosition;
        var hidden = ui.invisibleListPosition;
        // The hidden list waits 430 units to the right of the visible one; both lists use this
        // same pair of positions.
        Assert.Equal(visible + new Vector2(430, 0), hidden);
        Vector2 At(ScrollView s) => s.GetComponent<RectTransform>()!.AnchoredPosition;
        Assert.Equal(hidden, At(ui.historyScroll));

        Click(app, Entries(ui.dealsScrollContent)[0].GameObject);
        var selected = ui.selectedDeal;
        Click(app, ui.dealButtonObj); // the tab of the list that is shown
        Assert.Same(selected, ui.selectedDeal);
        Assert.Equal(1f, ui.detailsPanel.Alpha);
        Assert.True(ui.isDealMode);
        Assert.False(ui.ListsSliding);
        Assert.Equal(visible, At(ui.dealsScroll));

        Click(app, ui.histButtonObj);
        Assert.False(ui.isDealMode);
        // Leaving a tab drops its selection, so the details fade out and the general panel takes
        // their place.
        Assert.Null(ui.selectedDeal);
        Assert.Equal(0f, ui.detailsPanel.Alpha);
        Assert.True(ui.aboutVisible);
        Assert.Equal(("mm_deals_button", "mm_history_button_hl", "mm_watch_button"), (ui.dealButtonImg.SpriteName, ui.histButtonImg.SpriteName, ui.playButtonImg!.SpriteName));
        // Longer than the slide, so the lists stand exactly at their end positions and can be
        // compared without tolerance.
        app.Host.RunSeconds(0.6f);
        Assert.Equal(hidden, At(ui.dealsScroll));
        Assert.Equal(visible, At(ui.historyScroll));
        Assert.Equal(1.3f, ui.histButtonObj.Transform.LocalScale.X, 2);
        Assert.Equal(1f, ui.dealButtonObj.Transform.LocalScale.X, 2);

        ui.DealsClicked();
        app.Host.RunSeconds(0.6f);
        Assert.True(ui.isDealMode);
        Assert.Equal(visible, At(ui.dealsScroll));
        Assert.Equal(hidden, At(ui.historyScroll));

        // a second tab tap while the lists still slide is ignored: one list ends shown, the other hidden
        ui.HistoryClicked();
        // Short enough that the lists are still moving when the other tab is tapped.
        app.Host.RunSeconds(0.1f);
        ui.DealsClicked();
        app.Host.RunSeconds(0.8f);
        Assert.False(ui.isDealMode);
        Assert.Equal(hidden, At(ui.dealsScroll));
        Assert.Equal(visible, At(ui.historyScroll));
    }

    /// <summary>
    /// Each choice must change three things together: the stored setting, the state of the app and
    /// the highlighted control.
    /// </summary>
    [Fact]
    public void Settings_choices_persist_and_set_the_view()
    {
        using var app = Menu();
        var ui = Ui(app);
        Assert.False(app.God.is2D);
        Assert.Equal(MMUIController.ChosenColor, ui.view3d!.Color);
        // The argument is the value stored under VIEWMODE; 1 selects the 2D table, and a fresh
        // data folder starts with 3D.
        ui.FTModeClicked(1);
        Assert.Equal("1", GetSettingForKey("VIEWMODE", "settings.txt"));
        Assert.True(app.God.is2D);
        Assert.Equal(MMUIController.ChosenColor, ui.view2d!.Color);
        Assert.Equal(MMUIController.NotChosenColor, ui.view3d.Color);

        ui.FontSizeClicked(2);
        Assert.Equal("2", GetSettingForKey("FONTSIZE", "settings.txt"));
        Assert.Equal(MMUIController.ChosenColor, ui.font2!.Color);
        Assert.Equal(22f, ui.dealDescription!.FontSize);
        // Writes a size out of range straight into the settings, as an edited file might hold.
        // Refreshing must cope with it and still show font2 as chosen.
        MainController.SetSettingForKey("FONTSIZE", "5", "settings.txt");
        ui.UpdateSettings();
        Assert.Equal(MMUIController.ChosenColor, ui.font2.Color);

        Assert.Equal("checkbox1", ui.tutorCheckImg!.SpriteName);
        ui.CheckBoxClicked();
        Assert.Equal(("0", "checkbox0"), (GetSettingForKey("TUTORIAL", "settings.txt"), ui.tutorCheckImg.SpriteName));
        ui.CheckBoxClicked();
        Assert.Equal("1", GetSettingForKey("TUTORIAL", "settings.txt"));

        // The chosen view decides which reading screen opens, so 2D has to show here and not the
        // default 3D.
        app.God.PlayFT();
        app.Host.RunFrames(3);
        Assert.Equal(Screens.Reading2D, app.World.CurrentScreen);
    }

    [Fact]
    public void The_settings_panel_slides_in_and_esc_closes_it()
    {
        using var app = Menu();
        var ui = Ui(app);
        Click(app, ui.PPView.Find("panel/ok")!);
        // The closed panel is parked 460 units to the left of its open position.
        Assert.Equal(ui.invisibleSettPosition + new Vector2(460, 0), ui.visibleSettPosition);
        ui.SettingsButtonClicked();
        app.Host.RunSeconds(0.4f);
        Assert.Equal(ui.visibleSettPosition, ui.settingsView.AnchoredPosition);
        // A pointer click, not a method call: it lands only if the panel has really arrived on the
        // screen.
        Click(app, ui.settingsView.GameObject.Find("2d")!);
        Assert.True(app.God.is2D);
        app.Host.Script.KeyPress(Key.Escape);
        app.Host.RunSeconds(0.4f);
        Assert.Equal(ui.invisibleSettPosition, ui.settingsView.AnchoredPosition);
        Assert.False(ui.SettingsOpen);
    }

    /// <summary>
    /// Follows the slide timer. Slides change at about 4, 8 and 12 seconds, so 4.3 shows slide 1
    /// and 12.3 is back at slide 0 after the third. Picking a slide by hand sets the timer to 15
    /// instead.
    /// </summary>
    [Fact]
    public void The_slides_rotate_every_four_seconds_and_a_chosen_one_stays_fifteen()
    {
        using var app = Menu();
        var ui = Ui(app);
        app.Host.RunSeconds(0.3f);
        Assert.Equal(0, ui.curSlide);
        Assert.Equal((1f, 0f, 0f), (ui.slide[0].Alpha, ui.slide[1].Alpha, ui.slide[2].Alpha));
        app.Host.RunSeconds(4f);
        Assert.Equal(1, ui.curSlide);
        Assert.Equal((0f, 1f), (ui.slide[0].Alpha, ui.slide[1].Alpha));
        app.Host.RunSeconds(8f);
        Assert.Equal(0, ui.curSlide);

        ui.SlideNumClicked(2);
        // Lets the fade to slide 2 finish, so the second tap meets a slide already shown in full
        // and must not start a fade.
        app.Host.RunSeconds(0.5f);
        ui.SlideNumClicked(2); // the slide that is shown: only the timer changes
        Assert.False(Tarot.Engine.Tweening.Tween.IsRunning("menu_slide_2"));
        Assert.Equal(1f, ui.slide[2].Alpha);
        Assert.Equal(15f, ui.slideTimer);
        // Fourteen seconds are still within the fifteen; another second and a half pass them, and
        // the last slide is followed by the first.
        app.Host.RunSeconds(14f);
        Assert.Equal(2, ui.curSlide);
        app.Host.RunSeconds(1.5f);
        Assert.Equal(0, ui.curSlide);
    }

    /// <summary>
    /// Expects the history folder to exist, so callers create it first. It has to run from the
    /// before step of Menu, as the list is filled when the screen opens.
    /// </summary>
    private static void WriteRecord(TestApp app, int n, string text) =>
        File.WriteAllText(app.PathOf($"history/HS_{n}.txt"), text);

    /// <summary>
    /// Takes a past reading from its file to the list, the preview, the replay screen and back to
    /// the history tab.
    /// </summary>
    [Fact]
    public void The_history_list_shows_records_newest_first_and_replays_one()
    {
        using var app = Menu(before: a =>
        {
            Directory.CreateDirectory(a.PathOf("history"));
            WriteRecord(a, 4, "ft_b;1.1.2026.10.0\n5,0,0\n");
            // The middle number carries the oldest date, yet it is expected in the middle of the
            // list: order follows the record number, not the date. Its second card, 5@17,1,1, is
            // card 5 with random index 17, reversed, on place 1.
            WriteRecord(a, 5, "ft_a;7.3.2019.14.5\n12,0,0\n5@17,1,1\n3,0,2\n");
            WriteRecord(a, 6, "ft_b;2.2.2026.11.30\n7,1,0\n");
        });
        var ui = Ui(app);
        Click(app, ui.PPView.Find("panel/ok")!);
        var entries = Entries(ui.historyScrollContent);
        Assert.Equal(["Расклад Б", "Расклад А", "Расклад Б"], entries.Select(e => e.label!.Text));
        // the date, the time and the first card's name tell two readings of a spread apart
        Assert.Equal("7 / 3 / 2019 - 14:05 · " + File.ReadAllLines(Path.Combine(Tarot.Engine.Resources.TextResources.FindContentRoot()!, "decks/crd_nc7/cn_crd_nc7"))[12],
            entries[1].GameObject.Find("date")!.GetComponent<Label>()!.Text);
        Assert.False(ui.historyEmpty!.ActiveSelf);
        Assert.Equal("Коротко об А.", entries[1].info.description);
        // Three entries need 3 * 120 + 10 = 370 units, less than the viewport, so the content is
        // stretched to the viewport's height.
        Assert.Equal(ui.historyScroll.Viewport!.Height, ui.scrollHistoryContentRect.Height, 2);

        Click(app, ui.histButtonObj);
        app.Host.RunSeconds(0.6f);
        Click(app, entries[1].GameObject);
        Assert.Equal("mm_watch_button", ui.playButtonImg!.SpriteName);
        // A past reading previews its real card faces, where a spread yet to be laid shows only
        // backs.
        Assert.Equal(["crd_nc7_12", "crd_nc7_5", "crd_nc7_3"], ui.previewCards.Select(p => p.GetComponent<Image>()!.SpriteName));
        // A reversed card is turned upside down in the preview; an upright one is not.
        Assert.Equal(180f, ui.previewCards[1].Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0f, ui.previewCards[0].Transform.LocalEulerAngles.Z, 2);
        // A card without the @ part gets a random index of -1.
        Assert.Equal([(12, -1, 0, 0), (5, 17, 1, 1), (3, -1, 0, 2)],
            app.God.curMFTResults.Select(r => (r.cardNumber, r.rndIndex, r.cardInversion, r.cardPlace)));

        Click(app, ui.goButton!.GameObject);
        Assert.Equal(GameMode.HISTORY, app.God.curGameMode);
        Assert.True(app.God.isHistWatching);
        Assert.Equal(Screens.Reading3D, app.World.CurrentScreen); // through the loading screen
        Assert.Equal(3, app.God.curMFTResults.Count);

        // back in the menu on the tab the reading came from
        app.God.GoBack();
        app.Host.RunFrames(2);
        // The menu has been built anew, so the controller from before the reading no longer
        // serves.
        ui = Ui(app);
        Assert.False(ui.isDealMode);
        Assert.Equal(ui.visibleListPosition, ui.historyScroll.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(ui.invisibleListPosition, ui.dealsScroll.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal("mm_watch_button", ui.playButtonImg!.SpriteName);
        ui.DealsClicked();
        app.Host.RunSeconds(0.6f);
        // The same round trip from the other tab: the menu must remember the tab last shown and
        // not always return to the history.
        app.God.GoGallery();
        app.Host.RunFrames(1);
        app.God.GoBack();
        app.Host.RunFrames(2);
        Assert.True(Ui(app).isDealMode);
    }

    [Fact]
    public void An_empty_history_says_so()
    {
        using var app = Menu();
        var ui = Ui(app);
        Assert.True(ui.historyEmpty!.ActiveSelf);
        Assert.Equal(MenuTexts.EmptyHistory, ui.historyEmpty.GetComponentInChildren<Label>()!.Text);
        Assert.Empty(Entries(ui.historyScrollContent));
    }

    /// <summary>
    /// The second tap comes while the first fade is still running. Unless that fade is dealt with,
    /// slide 1 could stay half visible beside slide 2.
    /// </summary>
    [Fact]
    public void Quick_slide_taps_leave_one_slide_showing()
    {
        using var app = Menu();
        var ui = Ui(app);
        app.Host.RunSeconds(0.5f);
        ui.SlideNumClicked(1);
        app.Host.RunSeconds(0.1f);
        ui.SlideNumClicked(2);
        app.Host.RunSeconds(0.6f);
        Assert.Equal((0f, 0f, 1f), (ui.slide[0].Alpha, ui.slide[1].Alpha, ui.slide[2].Alpha));
    }

    /// <summary>
    /// Record 2 is absent between 1 and 3, and the two entries must still follow each other without
    /// a hole.
    /// </summary>
    [Fact]
    public void A_short_history_list_fills_the_viewport_and_a_gap_in_the_numbers_shows_no_empty_entry()
    {
        using var app = Menu(before: a =>
        {
            Directory.CreateDirectory(a.PathOf("history"));
            WriteRecord(a, 1, "ft_a;1.1.2026.10.0\n1,0,0\n");
            WriteRecord(a, 3, "ft_b;2.1.2026.10.0\n2,0,0\n");
        });
        var ui = Ui(app);
        float v = ui.historyScroll.Viewport!.Height;
        Assert.Equal(v, ui.scrollHistoryContentRect.Height, 2);
        var entries = Entries(ui.historyScrollContent);
        Assert.Equal(["Расклад Б", "Расклад А"], entries.Select(e => e.label!.Text));
        // Entries are 120 high under 10 of padding, so the first centre lies 10 + 60 = 70 below
        // the top edge, which is v / 2, and the next one 120 lower.
        Assert.Equal(v / 2 - 70, entries[0].GetComponent<RectTransform>()!.AnchoredPosition.Y, 2);
        Assert.Equal(v / 2 - 190, entries[1].GetComponent<RectTransform>()!.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// The button toggles the label: the first click shows the identifier, the second hides it.
    /// </summary>
    [Fact]
    public void The_id_button_shows_the_device_identifier()
    {
        using var app = Menu();
        var ui = Ui(app);
        Click(app, ui.PPView.Find("panel/ok")!);
        var button = app.World.Find("Canvas/idButton")!;
        Assert.False(ui.idLabel!.GameObject.ActiveSelf);
        Click(app, button);
        Assert.True(button.ActiveSelf);
        Assert.True(ui.idLabel.GameObject.ActiveSelf);
        Assert.Equal(app.God.vendorID, ui.idLabel.Text);
        // on a line of its own: no header button is covered by it
        var id = ui.idLabel.RectTransform.WorldBounds;
        foreach (var name in new[] { "idButton", "rateButton", "PPbutton" })
        {
            var b = app.World.Find("Canvas/" + name)!.GetComponent<Tarot.Engine.UI.RectTransform>()!.WorldBounds;
            // Two boxes share no height when one ends before the other begins. Both orders are
            // accepted, and the name in the message tells which button overlaps.
            Assert.True(id.Y + id.Height <= b.Y || id.Y >= b.Y + b.Height, name);
        }
        Click(app, button);
        Assert.False(ui.idLabel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Ten entries give 10 * 120 + 10 = 1210, and the first centre is at 605 - 10 - 60 = 535.
    /// </summary>
    [Fact]
    public void A_long_history_list_grows_its_content()
    {
        using var app = Menu(before: a =>
        {
            Directory.CreateDirectory(a.PathOf("history"));
            for (int i = 0; i < 10; i++) WriteRecord(a, i, "ft_a;1.1.2026.10.0\n1,0,0\n");
        });
        var ui = Ui(app);
        Assert.Equal(1210f, ui.scrollHistoryContentRect.Height, 2);
        var top = Entries(ui.historyScrollContent)[0].GetComponent<RectTransform>()!.AnchoredPosition;
        Assert.Equal(535f, top.Y, 2);
    }

    /// <summary>
    /// Scrolls a long history from top to bottom and back. The content must have its full height,
    /// entries may exist only around the view, and the selected one must live on while out of
    /// sight.
    /// </summary>
    [Fact]
    public void Thousands_of_history_records_build_entries_only_for_what_is_in_view()
    {
        // (the menu benchmark runs ten thousand; this many already shows the list is not built whole)
        const int Records = 2000;
        using var app = Menu(before: a =>
        {
            Directory.CreateDirectory(a.PathOf("history"));
            // Spread and minute follow from the number, so an entry's text reveals which record it
            // shows: even numbers use ft_a, odd ones ft_b, and the minute is the number modulo 60.
            for (int i = 0; i < Records; i++) WriteRecord(a, i, $"{(i % 2 == 0 ? "ft_a" : "ft_b")};1.1.2026.10.{i % 60}\n{i % 78},0,0\n");
        });
        var ui = Ui(app);
        Click(app, ui.PPView.Find("panel/ok")!);
        Click(app, ui.histButtonObj);
        app.Host.RunSeconds(0.6f);
        Assert.Equal(Records * 120 + 10, ui.scrollHistoryContentRect.Height, 1);
        var top = Entries(ui.historyScrollContent);
        // A range, since the count depends on how many entries fit the viewport; what matters is
        // that it stays far below 2000.
        Assert.InRange(top.Count, 4, 10);
        // Each record beyond ten raises the top by half an entry, 60 units, from the 535 that ten
        // records give: 535 + 1990 * 60 = 119935.
        Assert.Equal(535f + (Records - 10) * 60, top[0].GetComponent<RectTransform>()!.AnchoredPosition.Y, 1);
        Assert.StartsWith($"1 / 1 / 2026 - 10:{(Records - 1) % 60:00}", top[0].GameObject.Find("date")!.GetComponent<Label>()!.Text);

        // the selected entry survives scrolling away and back; the current spread stays the selected one's
        Click(app, top[1].GameObject);
        // The second entry from the top is number 1998, which is even and therefore ft_a.
        Assert.Equal("ft_a", app.God.ftname);
        var selected = ui.selectedDeal;
        ui.historyScroll.VerticalNormalizedPosition = 0;
        app.Host.RunFrames(2);
        // The selected entry is kept although it is out of view, so it is left out before counting
        // what was built for the bottom.
        var bottom = Entries(ui.historyScrollContent).Where(e => e.GameObject != selected).ToList();
        Assert.InRange(bottom.Count, 4, 10);
        // Indexes run from the newest, so the last one, 1999, is record 0 with minute 00.
        Assert.Contains(bottom, e => e.info.index == Records - 1 && e.GameObject.Find("date")!.GetComponent<Label>()!.Text.StartsWith("1 / 1 / 2026 - 10:00 ", StringComparison.Ordinal));
        Assert.Equal("ft_a", app.God.ftname);
        Assert.False(selected!.IsDestroyed);
        ui.historyScroll.VerticalNormalizedPosition = 1;
        app.Host.RunFrames(2);
        // The same count as at the start means that the kept entry was put to use again and not
        // doubled by a fresh one.
        Assert.Equal(top.Count, Entries(ui.historyScrollContent).Count);
        Assert.Same(selected, Entries(ui.historyScrollContent).Single(e => e.info.index == 1).GameObject);
    }

    /// <summary>
    /// Starts a reading with Enter, without the button, and comes back. The main controller
    /// outlives screen changes, so reopening the menu must not leave a second one.
    /// </summary>
    [Fact]
    public void Play_opens_the_loading_screen_in_reading_mode_and_the_round_trip_leaves_one_controller()
    {
        using var app = Menu();
        var ui = Ui(app);
        Click(app, ui.PPView.Find("panel/ok")!);
        Click(app, Entries(ui.dealsScrollContent)[1].GameObject);
        app.Host.Script.KeyPress(Key.Enter);
        app.Host.RunScript(1);
        Assert.Equal(GameMode.FT, app.God.curGameMode);
        Assert.False(app.God.isHistWatching);
        Assert.Equal("ft_b", app.God.ftname);
        // The loading screen comes in between; three frames are enough to pass it here.
        app.Host.RunFrames(3);
        Assert.Equal(Screens.Reading3D, app.World.CurrentScreen);
        app.God.GoBack();
        app.Host.RunFrames(2);
        Assert.Equal(1, app.ControllerCount());
        Assert.Equal(GameMode.MENU, app.God.curGameMode);
        Assert.NotNull(app.World.FindWithTag("uicontroller"));
    }

    /// <summary>
    /// With nothing selected the first Down picks the first spread. Three Downs and one Up go
    /// through positions 0, 1, 2 and back to 1.
    /// </summary>
    [Fact]
    public void Arrow_keys_move_the_selection_in_the_shown_list()
    {
        using var app = Menu();
        var ui = Ui(app);
        Click(app, ui.PPView.Find("panel/ok")!);
        var entries = Entries(ui.dealsScrollContent);
        for (int i = 0; i < 3; i++) app.Host.Script.KeyPress(Key.Down);
        app.Host.Script.KeyPress(Key.Up);
        app.Host.RunScript(1);
        Assert.Same(entries[1].GameObject, ui.selectedDeal);
        // Moving on has to clear the previous highlight as well as set the new one.
        Assert.Single(entries, e => e.isSelected);
    }

    [Fact]
    public void Headers_stick_under_the_top_while_their_group_scrolls()
    {
        using var app = Menu();
        var ui = Ui(app);
        Click(app, ui.PPView.Find("panel/ok")!);
        // Collected before scrolling, because a stuck header leaves the content and would be
        // missing from its children.
        var headers = ui.dealsScrollContent.Transform.Children.Select(t => t.GameObject.GetComponent<CategoryItem>()).OfType<CategoryItem>().ToList();
        Assert.Equal(3, headers.Count); // "Мои расклады" first
        float anchorY = app.World.FindWithTag("catanchor")!.Transform.Position.Y;
        // Sixty units carry the first header past the top. The second one starts 100 below it,
        // after 10 of padding, a 30 header and a 60 entry, so it is not due yet.
        ui.dealsScroll.ScrollBy(60);
        app.Host.RunFrames(2);
        Assert.True(headers[0].isSticked, $"header {headers[0].Transform.Position.Y} anchor {anchorY} content {ui.dealsScrollContent.Transform.Position.Y}");
        Assert.Equal(anchorY, headers[0].Transform.Position.Y, 2);
        Assert.False(headers[1].isSticked);
        app.Host.RunFrames(3);
        Assert.True(headers[0].isSticked); // a list that stopped keeps its header stuck
        // While stuck, the header hangs on the viewport and so stays put as the content moves;
        // scrolling back to the top returns it to the content.
        Assert.Same(ui.dealsScroll.Viewport!.Transform, headers[0].Transform.Parent);
        ui.dealsScroll.VerticalNormalizedPosition = 1;
        app.Host.RunFrames(2);
        Assert.False(headers[0].isSticked);
        Assert.Same(ui.dealsScrollContent.Transform, headers[0].Transform.Parent);
    }

    /// <summary>
    /// Both answers are tried, the rate button and Esc. Each must hide prompt and shade and store
    /// SHOWRATE as 1; only then does the list react to the pointer again.
    /// </summary>
    [Fact]
    public void The_rate_prompt_slides_in_over_a_shade_that_keeps_the_menu_from_the_pointer_and_either_answer_ends_it()
    {
        using var app = Menu();
        var ui = Ui(app);
        // The privacy notice of a first launch is closed first, so that the rate prompt is the
        // only thing in front of the menu.
        if (ui.PPView.ActiveSelf) ui.PPOK();
        var shade = ui.rateShade!;
        Assert.False(shade.GameObject.ActiveSelf);
        ui.ShowRateUsMessage();
        app.Host.RunSeconds(0.3f);
        Assert.Equal(ui.visibleSRatePosition, ui.rateMessage.AnchoredPosition);
        Assert.True(shade.GameObject.ActiveSelf);
        Assert.Equal(1f, shade.Alpha);
        // in the middle of the window, and the shade covers the window
        var panel = ui.rateMessage.WorldBounds;
        Assert.Equal(app.Display.WindowWidth / 2f, panel.X + panel.Width / 2, 1);
        var cover = shade.GetComponent<RectTransform>()!.WorldBounds;
        Assert.Equal((0f, 0f, (float)app.Display.WindowWidth, (float)app.Display.WindowHeight), (cover.X, cover.Y, cover.Width, cover.Height));

        // a click on a list entry behind it reaches nothing, nor do the arrow keys
        var entry = Entries(ui.dealsScrollContent)[0];
        Click(app, entry.GameObject);
        app.Host.Script.KeyPress(Key.Down);
        app.Host.RunScript(2);
        // Neither the click nor the key may select anything while the prompt is open.
        Assert.Null(ui.selectedDeal);

        ui.RateClick();
        app.Host.RunSeconds(0.3f);
        Assert.Equal(ui.invisibleSRatePosition, ui.rateMessage.AnchoredPosition);
        Assert.False(shade.GameObject.ActiveSelf);
        Assert.Equal("1", GetSettingForKey("SHOWRATE", "settings.txt"));
        // The test app's opener only records what it is asked to open, so no browser starts.
        Assert.Contains("https://example.invalid/store/tarot", ((Tarot.Engine.Platform.NullUrlOpener)app.Services.UrlOpener).Opened);
        // The same click that had no effect before now selects the entry, which proves that the
        // shade was what held it back.
        Click(app, entry.GameObject);
        Assert.Same(entry.GameObject, ui.selectedDeal);

        // Esc answers "later"
        SetSettingForKey("SHOWRATE", "0", "settings.txt");
        ui.ShowRateUsMessage();
        app.Host.RunSeconds(0.3f);
        app.Host.Script.KeyPress(Key.Escape);
        app.Host.RunScript(2);
        app.Host.RunSeconds(0.3f);
        Assert.False(ui.RatePromptOpen);
        Assert.False(shade.GameObject.ActiveSelf);
        Assert.Equal("1", GetSettingForKey("SHOWRATE", "settings.txt"));
        // Esc is used up by the prompt and must not make the menu leave its screen.
        Assert.Equal(Screens.MainMenu, app.World.CurrentScreen);
    }
}
