/*
 * Drives the gallery screen from the menu through its deck list, card grid, card model,
 * description, zoom and keys. Gallery() starts the application, lets a test change texts or
 * settings while still on the menu, and then opens the screen, whose GUIController the tests reach
 * through Ui. Choosing a deck only begins a fill that runs on over later frames, so OpenDeck waits
 * for fillingInAction to drop before cards are touched, while tests of the fill itself call
 * DeckSelected directly and step the frames. Clicks, keys and drags are queued on the host's
 * script and take effect when it is run.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Input;
using Tarot.Engine.Rendering;
using Tarot.Engine.UI;
using Tarot.Game.App;
using Tarot.Game.Gallery;
using Tarot.Game.Tests.TestSupport;
using static Tarot.Game.App.MainController;

namespace Tarot.Game.Tests.Gallery;

public class GalleryTests
{
    /// <summary>The application with the gallery opened from the menu; <paramref name="before"/> runs on the menu.</summary>
    private static TestApp Gallery(Action<TestApp>? before = null)
    {
        var app = TestApp.Start();
        // Runs ahead of GoGallery because the screen takes the catalogue and the text size as it
        // opens; a later change would not be what these tests measure.
        before?.Invoke(app);
        app.God.GoGallery();
        app.Host.RunFrames(2);
        return app;
    }

    /// <summary>
    /// Found by tag on each call, so it works only while the gallery is open.
    /// </summary>
    private static GUIController Ui(TestApp app) => app.World.FindWithTag("uicontroller")!.GetComponent<GUIController>()!;

    /// <summary>
    /// Clicks by position, so the target has to be in view. The highest thumbnail clicked here is
    /// 13, in the third row of five.
    /// </summary>
    private static void Click(TestApp app, GameObject go)
    {
        var b = go.GetComponent<RectTransform>()!.WorldBounds;
        app.Host.Script.Click(b.X + b.Width / 2, b.Y + b.Height / 2);
        app.Host.RunScript(2);
    }

    private static void Press(TestApp app, Key key)
    {
        app.Host.Script.KeyPress(key);
        app.Host.RunScript(1);
    }

    /// <summary>Selects a deck and runs frames until its grid is full.</summary>
    private static void OpenDeck(TestApp app, int deck)
    {
        var ui = Ui(app);
        Click(app, ui.DeckEntries[deck].GameObject);
        // The click has already raised fillingInAction by now; were it still false, the wait would
        // end at once with the grid unfilled.
        Assert.True(app.Host.RunUntil(() => !ui.fillingInAction, 5));
    }

    /// <summary>
    /// Angles pass through floating-point rotation, so they are compared by distance and not
    /// exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} is not {expected}");

    /// <summary>
    /// The four differences are summed against a small limit because these rectangles are fractions
    /// of the window, not pixels.
    /// </summary>
    private static void Near(Tarot.Engine.Tweening.RectF expected, Tarot.Engine.Tweening.RectF actual) =>
        Assert.True(MathF.Abs(expected.X - actual.X) + MathF.Abs(expected.Y - actual.Y) + MathF.Abs(expected.Width - actual.Width) +
            MathF.Abs(expected.Height - actual.Height) < 1e-4f, $"{actual} is not {expected}");

    /// <summary>
    /// Counts lines from 0 and throws when the resource is missing or too short, which fails the
    /// test at that point.
    /// </summary>
    private static string Line(TestApp app, string resource, int n) => app.Services.Text.Load(resource)!.Split('\n')[n];

    [Fact]
    public void The_deck_list_holds_the_catalogues_decks_in_order_of_first_use()
    {
        using var app = Gallery();
        var ui = Ui(app);
        Assert.Equal(GameMode.GALLERY, app.God.curGameMode);
        Assert.Equal(Screens.Gallery, app.World.CurrentScreen);

        // walk the packaged catalogue the slow way: every entry line's spread, its deck prefix, first use wins
        var expected = new List<string>();
        foreach (var line in app.Services.Text.Load("ftlist")!.Split('\n').Where(l => !l.StartsWith("$CATEGORY")))
        {
            // The third field of an entry names its spread, and the spread's second line names the
            // deck. From "deck:crd_nc7;к;Проба" the first split leaves "crd_nc7;к;Проба" and the
            // second leaves "crd_nc7".
            var deck = Line(app, line.Split(';')[2], 1).Split(':')[1].Split(';')[0];
            if (!expected.Contains(deck)) expected.Add(deck);
        }
        var entries = ui.DeckEntries;
        Assert.Equal(11, entries.Count);
        Assert.Equal(expected, entries.Select(e => e.info.cardPrefix));
        // Sorted on both sides: this checks that the set of decks is complete, whatever the order
        // the catalogue uses them in.
        Assert.Equal(TestApp.DeckPrefixes.Order(), entries.Select(e => e.info.cardPrefix).Order());

        var first = entries[0].info;
        Assert.Equal(("crd_nc8", "Ясный свет", 78, "cn_crd_nc8", "mbk_crd_nc8", new Vector2(420, 720)),
            (first.cardPrefix, first.deckName, first.cardNumber, first.cardNames, first.mbkFile, first.cardSize));
        Assert.Equal("Ясный свет", entries[0].label!.Text);
        // the entry's small pictures are thumbnails, in the deck's proportions
        Assert.Equal(("crd_nc8_back@thumb", "crd_nc8_0@thumb"), (entries[0].cardBack!.SpriteName, entries[0].cardFace!.SpriteName));
        // The height is fixed at 100, so the width is 100 x 420 / 720, about 58.33.
        Assert.Equal(100f * 420 / 720, entries[0].cardFace!.RectTransform.Width, 3);

        // 11 entries at a pitch of 140 plus 10 make 1550. The content's top is then at 775, the
        // first entry's centre at 695 and the eleventh's at 695 - 1400 = -705.
        Assert.Equal(11 * 140 + 10, ui.scrollDeckContentRect!.Height, 3);
        Assert.Equal(new Vector2(0, 1550 / 2f - 80), entries[0].GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(new Vector2(0, 1550 / 2f - 80 - 140 * 10), entries[10].GetComponent<RectTransform>()!.AnchoredPosition);

        // the gallery parsed every spread: the current spread is the catalogue's last one
        var last = app.Services.Text.Load("ftlist")!.Split('\n')[^1].Split(';')[2];
        Assert.Equal(last, app.God.ftname);
        Assert.False(ui.cardScrollObj!.ActiveSelf);
        Assert.False(ui.descScrollObj!.ActiveSelf);
        Assert.False(ui.zoomButtonObj!.ActiveSelf);
    }

    [Fact]
    public void Opening_a_deck_fills_the_grid_one_card_a_frame_with_names_and_descriptions()
    {
        using var app = Gallery();
        var ui = Ui(app);
        var deck = ui.DeckEntries[2];
        // Called directly because Click runs frames of its own, and this test counts them.
        ui.DeckSelected(deck.GameObject);
        Assert.True(ui.cardScrollObj!.ActiveSelf);
        Assert.Equal(DeckItem.SelectedTint, deck.img!.Color);
        app.Host.RunFrames(10);
        Assert.Equal(10, ui.Thumbnails.Count);
        Assert.True(ui.fillingInAction);
        app.Host.RunFrames(68);
        Assert.Equal(78, ui.Thumbnails.Count);
        // The grid is full after 78 frames, but the flag drops only in the frame after the last
        // card.
        app.Host.RunFrames(1);
        Assert.False(ui.fillingInAction);

        // a 540-unit viewport: five in a row from x = 20 - 270 + 50; sixteen rows, 16 x 127 + 5 high
        Assert.Equal(540f, ui.cardsListViewport!.Width, 3);
        Assert.Equal(2037f, ui.cardsListContent!.GetComponent<RectTransform>()!.Height, 3);
        var thumbs = ui.Thumbnails;
        Vector2 At(int i) => thumbs[i].GetComponent<RectTransform>()!.AnchoredPosition;
        // The first centre lies at 1018.5 - 68.5 = 950. Columns are 100 apart, so card 4 ends the
        // row at x = 200 and card 5 starts the next one 127 lower.
        Assert.Equal(new Vector2(-200, 2037 / 2f - 68.5f), At(0));
        Assert.Equal(new Vector2(200, 2037 / 2f - 68.5f), At(4));
        Assert.Equal(new Vector2(-200, 2037 / 2f - 68.5f - 127), At(5));
        // 76 = 15 x 5 + 1: the sixteenth row, second column, hence x = -100.
        Assert.Equal(new Vector2(-100, 2037 / 2f - 68.5f - 127 * 15), At(76));

        var prefix = deck.info.cardPrefix;
        // One text holds the whole deck's descriptions, parted by @ and taken by card index,
        // whereas names stand one to a line.
        var mbk = app.Services.Text.Load(deck.info.mbkFile)!.Split('@');
        Assert.All(thumbs, t =>
        {
            Assert.Equal(Line(app, deck.info.cardNames, t.index), t.cardName);
            Assert.Equal(mbk[t.index], t.description);
            Assert.Equal($"{prefix}_{t.index}@thumb", t.GameObject.Find("crd")!.GetComponent<Image>()!.SpriteName);
        });
        // The checks above look names up by each card's own index, so they would pass for shuffled
        // or repeated cards; this one pins the indexes to 0 to 77 in grid order.
        Assert.Equal(Enumerable.Range(0, 78), thumbs.Select(t => t.index));
        Assert.Equal(new Vector2(70, 120), thumbs[0].GameObject.Find("crd")!.GetComponent<RectTransform>()!.Size);

        // the wheel over the grid scrolls it
        var grid = ui.cardScrollObj.GetComponent<ScrollView>()!;
        var vb = ui.cardsListViewport.WorldBounds;
        // The pointer is put over the viewport first, so that the wheel acts on the grid. A
        // normalized position of 1 is the top, so a value below 0.99 means the grid has moved
        // down.
        app.Host.Script.MoveTo(vb.X + vb.Width / 2, vb.Y + vb.Height / 2).Wheel(-2);
        app.Host.RunScript(1);
        Assert.True(grid.VerticalNormalizedPosition < 0.99f);
    }

    [Fact]
    public void Selecting_a_card_shows_its_name_description_and_model()
    {
        using var app = Gallery();
        var ui = Ui(app);
        OpenDeck(app, 1);
        var deck = ui.DeckEntries[1].info;
        var thumb = ui.Thumbnails[13];
        Click(app, thumb.GameObject);

        Assert.Same(thumb.GameObject, ui.selectedCard);
        Assert.True(thumb.selImage!.ActiveSelf);
        Assert.False(ui.Thumbnails[12].GameObject.Find("sel")!.ActiveSelf);
        Assert.Equal(Line(app, deck.cardNames, 13), ui.cardName!.Text);
        Assert.Equal(app.Services.Text.Load(deck.mbkFile)!.Split('@')[13], ui.descText!.Text);
        Assert.True(ui.descScrollObj!.ActiveSelf);
        Assert.True(ui.zoomButtonObj!.ActiveSelf);

        // a long description: the content is as high as the text, which sits at its centre, scrolled to the top
        var content = ui.descText.RectTransform.ParentRect!;
        var viewport = ui.descScrollObj.Find("Viewport")!.GetComponent<RectTransform>()!;
        Assert.True(ui.descText.RectTransform.Height > viewport.Height);
        Assert.Equal(ui.descText.PreferredHeight, content.Height, 1);
        Assert.Equal(Vector2.Zero, ui.descText.RectTransform.AnchoredPosition);
        Assert.Equal(1f, ui.descScrollObj.GetComponent<ScrollView>()!.VerticalNormalizedPosition, 3);
        Assert.Equal(-1, ui.fixText);

        // Gives the model time to arrive and turn before its position is compared exactly.
        app.Host.RunSeconds(0.3f);
        var card = ui.card!;
        Assert.Equal(GUIController.ShownPosition, card.Transform.Position);
        Near(new Vector3(0, 0, 180), card.Transform.EulerAngles);
        var face = card.Find("MODEL/face")!;
        // The width is fixed at 5.8 and the depth follows the deck's card size: 5.8 x 720 / 420 is
        // about 9.94.
        Assert.Equal(new Vector3(5.8f, 0.02f, 5.8f * 720 / 420), face.Transform.LocalScale);
        Assert.Equal(deck.cardPrefix + "_13", face.GetComponent<CardRenderer>()!.FaceSprite);
        Assert.Equal(deck.cardPrefix + "_back", card.Find("MODEL/back")!.GetComponent<CardRenderer>()!.FaceSprite);
        Assert.True(face.GetComponent<CardRenderer>()!.Visible);

        // the same card again changes nothing; another deck parks the model and forgets the card
        Click(app, thumb.GameObject);
        // A second click on the chosen card must not switch the selection off.
        Assert.True(thumb.selImage.ActiveSelf);
        Assert.Equal(GUIController.ShownPosition, card.Transform.Position);
        // No wait for the fill follows: the old card is cleared by the choice itself, not by the
        // end of the new fill.
        Click(app, ui.DeckEntries[0].GameObject);
        Assert.Null(ui.selectedCard);
        Assert.Equal("", ui.cardName.Text);
        Assert.False(ui.descScrollObj.ActiveSelf);
        Assert.False(ui.zoomButtonObj.ActiveSelf);
        Assert.Equal(GUIController.ParkedPosition, card.Transform.Position);
        Assert.False(face.GetComponent<CardRenderer>()!.Visible);
        Assert.Equal(DeckItem.NotSelectedTint, ui.DeckEntries[1].img!.Color);
    }

    [Fact]
    public void Pictures_are_given_back_when_their_card_or_deck_leaves_the_screen()
    {
        using var app = Gallery();
        var ui = Ui(app);
        // The event hands over a test on sprite names, not a list. Each one is kept, so names can
        // be put to it afterwards to see what it covers.
        var released = new List<Func<string, bool>>();
        app.Services.Sprites.TexturesReleased += released.Add;
        OpenDeck(app, 1);
        Assert.Empty(released); // the first deck: nothing leaves
        string prefix = ui.DeckEntries[1].info.cardPrefix, next = ui.DeckEntries[4].info.cardPrefix;
        Click(app, ui.Thumbnails[3].GameObject);
        // Drops whatever the first card caused, so that Single below counts the second click
        // alone.
        released.Clear();

        // another card on show: the full picture of the one before goes, nothing else
        Click(app, ui.Thumbnails[5].GameObject);
        var card = Assert.Single(released);
        Assert.True(card(prefix + "_3"));
        // The thumbnail of card 3 stays because the grid still shows it, and the back stays
        // because the new card uses it.
        Assert.All(new[] { prefix + "_5", prefix + "_back", prefix + "_3@thumb", next + "_3" }, n => Assert.False(card(n), n));
        released.Clear();

        // another deck: every picture of the one before but the two of its entry in the list
        OpenDeck(app, 4);
        var deck = Assert.Single(released);
        Assert.All(new[] { prefix + "_5", prefix + "_back", prefix + "_17@thumb", prefix + "_0" }, n => Assert.True(deck(n), n));
        // The old deck's entry remains in the list with its back and card 0 as thumbnails, so
        // those two must survive while the full-size card 0 goes.
        Assert.All(new[] { prefix + "_back@thumb", prefix + "_0@thumb", next + "_5", next + "_5@thumb", "zoom_in" }, n => Assert.False(deck(n), n));
    }

    [Fact]
    public void A_short_description_is_centred_and_a_missing_one_reads_none()
    {
        // The deck has three cards, but mbk_short splits into two parts, which leaves index 2
        // without a description.
        const string spread = "title:Т\ndeck:crd_nc7;к;Проба\ncount:3\ninverse:no\nnames:cn_crd_nc7\nmbk:mbk_short\nplaces:\np:0,0;А;m_general";
        using var app = Gallery(a =>
        {
            // Takes the place of the packaged catalogue. Both entries lead to the same spread, so
            // the deck has to be listed once.
            a.Services.Text.Add("ftlist", "$CATEGORY=Одна\nП;о;ft_probe\nП2;о;ft_probe");
            a.Services.Text.Add("ft_probe", spread);
            a.Services.Text.Add("mbk_short", "Коротко.@Вторая.");
        });
        var ui = Ui(app);
        Assert.Single(ui.DeckEntries);
        OpenDeck(app, 0);
        var thumbs = ui.Thumbnails;
        Assert.Equal(3, thumbs.Count);
        Assert.Equal("none", thumbs[2].description);
        // three cards fill less than the viewport: the content is as high as the viewport
        Assert.Equal(ui.cardsListViewport!.Height, ui.cardsListContent!.GetComponent<RectTransform>()!.Height, 3);
        Assert.Equal(ui.cardsListViewport.Height / 2 - 63.5f, thumbs[0].GetComponent<RectTransform>()!.AnchoredPosition.Y, 3);

        Click(app, thumbs[0].GameObject);
        float t = ui.descText!.RectTransform.Height, d = ui.descScrollObj!.Find("Viewport")!.GetComponent<RectTransform>()!.Height;
        Assert.True(t < d);
        Assert.Equal(d, ui.descText.RectTransform.ParentRect!.Height, 2);
        // The offset is measured from the content's centre, upwards. With a viewport of 200 and a
        // text of 60 it is 70, so the text's upper edge is at 70 + 30 = 100, level with the top of
        // the content.
        Assert.Equal(new Vector2(0, (d - t) / 2), ui.descText.RectTransform.AnchoredPosition);
    }

    /// <summary>
    /// 10 frames interrupt the fill midway; 78 hit the single frame in which the grid is full but
    /// the fill has not yet ended.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(78)]
    public void A_deck_chosen_while_the_grid_fills_replaces_it(int framesBefore)
    {
        using var app = Gallery();
        var ui = Ui(app);
        var (a, b) = (ui.DeckEntries[0], ui.DeckEntries[4]);
        ui.DeckSelected(a.GameObject);
        app.Host.RunFrames(framesBefore);
        // with 78 frames the last card has just been placed and the fill has not ended yet
        Assert.True(ui.fillingInAction);
        ui.DeckSelected(b.GameObject);
        // The new choice does not stop the running fill on the spot but raises this flag for it.
        Assert.True(ui.breakFilling);
        Assert.True(app.Host.RunUntil(() => !ui.fillingInAction, 5));
        // Extra frames, so that a card still added by the abandoned fill would show up in the
        // count or the prefixes.
        app.Host.RunFrames(3);
        var thumbs = ui.Thumbnails;
        Assert.Equal(78, thumbs.Count);
        Assert.All(thumbs, t => Assert.StartsWith(b.info.cardPrefix + "_", t.GameObject.Find("crd")!.GetComponent<Image>()!.SpriteName));
        Assert.Equal(Enumerable.Range(0, 78), thumbs.Select(t => t.index));
    }

    [Fact]
    public void The_zoom_fills_the_window_ignores_choices_and_esc_closes_it_before_the_screen()
    {
        using var app = Gallery();
        var ui = Ui(app);
        var settingsBefore = File.ReadAllBytes(app.PathOf("settings.txt"));
        OpenDeck(app, 3);
        Click(app, ui.Thumbnails[0].GameObject);
        Near(GUIController.SmallWindow, ui.cardCamera!.Rect);

        Click(app, ui.zoomButtonObj!);
        Assert.True(ui.isZoomed);
        Assert.Equal("zoom_out", ui.zoomImg!.SpriteName);
        // The window and the panel's alpha change over time, so the end state is read only after
        // 0.45 seconds.
        app.Host.RunSeconds(0.45f);
        Near(GUIController.FullWindow, ui.cardCamera.Rect);
        Assert.Equal(0f, ui.cg!.Alpha);

        // deck and card choices wait while zoomed
        var selected = ui.selectedCard;
        // Both handlers are called past the input, since the panel is faded out by now; this shows
        // that the refusal lies in the handlers themselves. The arrow key is tried separately
        // below.
        ui.CardSelected(ui.Thumbnails[1].GameObject);
        ui.DeckSelected(ui.DeckEntries[0].GameObject);
        Assert.Same(selected, ui.selectedCard);
        Assert.Same(ui.DeckEntries[3].GameObject, ui.selectedDeck);
        Press(app, Key.Right);
        Assert.Same(selected, ui.selectedCard);

        Press(app, Key.Escape);
        Assert.False(ui.isZoomed);
        Assert.Equal("zoom_in", ui.zoomImg.SpriteName);
        app.Host.RunSeconds(0.45f);
        Near(GUIController.SmallWindow, ui.cardCamera.Rect);
        Assert.Equal(1f, ui.cg.Alpha);
        Assert.Equal(Screens.Gallery, app.World.CurrentScreen);

        // The first Esc was used up by the zoom; only this second one leaves the screen.
        Press(app, Key.Escape);
        Assert.Equal(Screens.MainMenu, app.World.CurrentScreen);
        Assert.Equal(GameMode.MENU, app.God.curGameMode);
        Assert.Equal(1, app.ControllerCount());
        // leaving the gallery writes no setting
        Assert.Equal(settingsBefore, File.ReadAllBytes(app.PathOf("settings.txt")));
    }

    [Fact]
    public void The_close_button_goes_back_to_the_menu()
    {
        using var app = Gallery();
        Click(app, app.World.Find("Canvas/background/close")!);
        Assert.Equal(Screens.MainMenu, app.World.CurrentScreen);
        Assert.Equal(GameMode.MENU, app.God.curGameMode);
        Assert.False(app.God.isHistWatching);
    }

    /// <summary>
    /// Each step adds 4 to the size: 30, 34, 38. The setting is written on the menu, before the
    /// gallery reads it.
    /// </summary>
    [Theory]
    [InlineData("0", 30f)]
    [InlineData("1", 34f)]
    [InlineData("2", 38f)]
    public void The_text_size_setting_sets_the_description_size(string setting, float size)
    {
        using var app = Gallery(_ => SetSettingForKey("FONTSIZE", setting, "settings.txt"));
        Assert.Equal(size, Ui(app).descText!.FontSize);
    }

    [Fact]
    public void Dragging_the_card_sideways_turns_it_and_a_drag_elsewhere_does_not()
    {
        using var app = Gallery();
        var ui = Ui(app);
        OpenDeck(app, 0);
        Click(app, ui.Thumbnails[0].GameObject);
        app.Host.RunSeconds(0.3f);
        var card = ui.card!;
        var r = ui.cardCamera!.Rect;
        // Rect is a fraction of the 1280 x 720 window, so its centre is scaled to pixels for the
        // pointer.
        float cx = (r.X + r.Width / 2) * 1280, cy = (r.Y + r.Height / 2) * 720;

        // a drag that starts beside the window leaves the card alone
        app.Host.Script.Drag(cx - 400, cy, cx - 300, cy, 10);
        app.Host.RunScript(1);
        Near(new Vector3(0, 0, 180), card.Transform.EulerAngles);

        app.Host.Script.Drag(cx, cy, cx + 60, cy, 10);
        app.Host.RunScript(1);
        // The drag has to end with its release; otherwise later pointer movement would go on
        // turning the card.
        Assert.False(ui.isMoving);
        // 60 pixels at 1/60 s a frame, -7 degrees about the card's own -Z axis: 7 degrees about +Z
        Assert.Equal(180f + 60f / 60f * 7f, card.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void Arrow_keys_move_between_cards_and_page_keys_between_decks()
    {
        using var app = Gallery();
        var ui = Ui(app);
        // With no deck chosen yet, Down picks the first one; once cards are there it moves through
        // the grid instead.
        Press(app, Key.Down);
        Assert.Same(ui.DeckEntries[0].GameObject, ui.selectedDeck);
        Assert.True(app.Host.RunUntil(() => !ui.fillingInAction, 5));

        // With no card chosen, an arrow selects card 0 and does not step past it.
        Press(app, Key.Right);
        Assert.Equal(0, ui.selectedCard!.GetComponent<CardItem>()!.index);
        Press(app, Key.Right);
        Press(app, Key.Down);
        // Right goes from 0 to 1 and Down adds a row of five: 6. Left and Up then lead back
        // through 5 to 0.
        Assert.Equal(6, ui.selectedCard!.GetComponent<CardItem>()!.index);
        Press(app, Key.Left);
        Press(app, Key.Up);
        Assert.Equal(0, ui.selectedCard!.GetComponent<CardItem>()!.index);
        // There is no row above card 0, so the selection stays and does not wrap round.
        Press(app, Key.Up);
        Assert.Equal(0, ui.selectedCard!.GetComponent<CardItem>()!.index);

        // a card far down the grid is scrolled into view
        for (int i = 0; i < 12; i++) app.Host.Script.KeyPress(Key.Down);
        // Plays all twelve queued presses in one run: 12 rows of 5 lead from card 0 to card 60.
        app.Host.RunScript(1);
        Assert.Equal(60, ui.selectedCard!.GetComponent<CardItem>()!.index);
        var vb = ui.cardsListViewport!.WorldBounds;
        var cb = ui.selectedCard.GetComponent<RectTransform>()!.WorldBounds;
        // Half a unit of slack on either edge absorbs rounding in the scroll position.
        Assert.True(cb.Y >= vb.Y - 0.5f && cb.Y + cb.Height <= vb.Y + vb.Height + 0.5f);

        Press(app, Key.PageDown);
        Assert.Same(ui.DeckEntries[1].GameObject, ui.selectedDeck);
        Assert.Null(ui.selectedCard);
    }

    /// <summary>
    /// A painter under the test's control: a deck counts as painted only once its prefix is put
    /// into Ready, and the progress never changes.
    /// </summary>
    private sealed class HeldPainter : IDeckPainter
    {
        public readonly HashSet<string> Ready = new();
        public readonly List<string> Asked = new();
        public bool IsReady(string prefix)
        {
            // The question may be repeated while a deck is awaited, so a prefix is noted only the
            // first time; Asked thus shows the order in which decks were wanted.
            if (!Asked.Contains(prefix)) Asked.Add(prefix);
            return Ready.Contains(prefix);
        }
        public (int Done, int Total) Progress(string prefix) => (40, 79);
        public bool CoversReady(string prefix) => Ready.Contains(prefix);
    }

    [Fact]
    public void A_deck_still_being_painted_shows_its_progress_and_fills_once_ready()
    {
        using var app = Gallery();
        var ui = Ui(app);
        var painter = new HeldPainter();
        // Swapped in after the screen has opened and before any deck is chosen, so only the fill
        // meets it.
        ui.painter = painter;
        var painting = app.World.Find("Canvas/background/painting")!;
        var (a, b) = (ui.DeckEntries[0], ui.DeckEntries[1]);

        ui.DeckSelected(a.GameObject);
        app.Host.RunFrames(20);
        Assert.Empty(ui.Thumbnails);
        Assert.True(painting.ActiveSelf);
        // 40 of 79 is 50.6 percent and the caption reads 50, so the fraction is cut off, not
        // rounded.
        Assert.Equal($"Рисуем колоду «{a.info.deckName}»… 50 %", painting.Find("caption")!.GetComponent<Label>()!.Text);

        // another deck chosen while the first is painted waits for its own pictures
        ui.DeckSelected(b.GameObject);
        app.Host.RunFrames(5);
        // Both decks were asked about, in the order chosen. The first never becomes ready, so the
        // fill can end below only if it has stopped waiting for it.
        Assert.Equal([a.info.cardPrefix, b.info.cardPrefix], painter.Asked);
        Assert.Empty(ui.Thumbnails);
        painter.Ready.Add(b.info.cardPrefix);
        Assert.True(app.Host.RunUntil(() => !ui.fillingInAction, 5));
        Assert.False(painting.ActiveSelf);
        Assert.Equal(78, ui.Thumbnails.Count);
        Assert.All(ui.Thumbnails, t => Assert.StartsWith(b.info.cardPrefix + "_", t.GameObject.Find("crd")!.GetComponent<Image>()!.SpriteName));
    }
}
