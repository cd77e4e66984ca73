/*
 * Builds the main menu's objects and links them to an MMUIController, which receives the widgets
 * in its fields and handles most clicks. Build first creates the application controller's object
 * and registers the list entry templates, then makes the header, lists, right side, bottom bar,
 * settings, rating prompt and privacy view. The spread catalogue is the last thing put into the
 * menu controller before it is attached to its object. Panels that open later are built here too
 * and wait inactive, transparent or off the edge. FitHeight is the one piece that keeps working
 * afterwards, sizing the privacy text's scroll content.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.UI;
using Tarot.Engine.UI.Text;
using Tarot.Game.App;
using Tarot.Game.Menu;
using static Tarot.Game.ScreenBuilders.UiKit;

namespace Tarot.Game.ScreenBuilders;

/// <summary>
/// The main menu. The application controller's object comes first, so its creation step runs before any other
/// component of the first screen. Layout for the 1280 x 720 reference canvas: the lists on the left, the about
/// slides or the details on the right, the other screens' buttons along the bottom.
/// </summary>
public static class MainMenuScreen
{
    /// <summary>
    /// ListWidth also sets where the right side and the bottom bar begin, so widening the lists
    /// narrows both. ListHeight is only the starting height of a list's content; it equals the list
    /// frame's height on a canvas 720 tall (720 - 138 - 22).
    /// </summary>
    private const float ListWidth = 420, ListHeight = 560;

    /// <summary>The application controller's object: always the first object of the menu screen.</summary>
    public static void BuildController(World world)
    {
        var god = new GameObject("MainController", world) { Tag = MainController.GodTag };
        // the server clients come first: the controller takes them from its object in its creation step
        god.AddComponent<Tarot.Game.Pro.MainServer>();
        god.AddComponent<Tarot.Game.Pro.MasterServer>();
        god.AddComponent<Tarot.Game.Pro.FTPScript>();
        // The creation step runs inside this call, which is why the three components above must
        // already be on the object and why the object can be destroyed by the time the call
        // returns.
        var controller = god.AddComponent<MainController>();
        if (god.IsDestroyed) return; // a later visit to the menu: the first controller lives on
    }

    public static void Build(World world)
    {
        BuildController(world);

        // Registered before the menu controller is attached, so the templates are there by the
        // time its creation step runs.
        RegisterTemplates(world);

        var canvas = Canvas(world);
        var bg = Fill(canvas, "background");
        Image(bg, "ui_background", raycast: false);

        var c = new MMUIController();
        BuildHeader(canvas, c);
        BuildLists(canvas, c);
        BuildRightSide(canvas, c);
        BuildBottomBar(canvas, c);
        BuildSettings(canvas, c);
        BuildRatePrompt(canvas, c);
        BuildPrivacy(world, c);
        // Sort order 20 puts the notice above the privacy view's canvas, which has 10, and above
        // the menu.
        StorageNotice.Build(Canvas(world, "NoticeCanvas", sortOrder: 20));

        var ui = new GameObject("MMUIController", world) { Tag = "uicontroller" };
        var packaged = world.Services.Text.Load(SpreadCatalogue.ResourceName);
        // The packaged list passes through UserSpreads.Catalogue, and what comes back is wrapped
        // as a text asset under the same name. If the packaged text cannot be loaded, ftlist stays
        // null, so code that reads it has to allow for that.
        c.ftlist = packaged == null ? null : new TextAsset(SpreadCatalogue.ResourceName, Tarot.Game.Spreads.UserSpreads.Catalogue(packaged));
        // This comes last because the creation step may read the fields filled by the builders and
        // ftlist.
        ui.AddComponent(c);
    }

    // ---- templates ----

    private static void RegisterTemplates(World world)
    {
        // Each template is a function that builds a new object in the world it is given. It uses w
        // and not the outer world, so an entry belongs to the world that asks for it.
        var t = world.Services.Templates;
        t.Register("category_item", w =>
        {
            var go = new GameObject("category_item", w);
            // Narrower than the list by 8, while the spread and reading entries are narrower by
            // 24, so a category heading stands out at both sides.
            go.AddComponent<RectTransform>().SetSize(ListWidth - 8, 30);
            Image(go, "ui_header", new Vector4(1, 1, 1, 1));
            var label = Rect(go, "label", Left, new Vector2(14, 0), new Vector2(ListWidth - 40, 30), Left);
            Text<RichLabel>(label, "", 15, Gold, UiFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
            // Added after the label child, so the component can find the label from its creation
            // step on. The other entries keep the same order.
            go.AddComponent<CategoryItem>();
            return go;
        });
        t.Register("deal_item_e", w =>
        {
            var go = new GameObject("deal_item_e", w);
            go.AddComponent<RectTransform>().SetSize(ListWidth - 24, 54);
            GlassEntry(go);
            var label = Rect(go, "label", Left, new Vector2(18, 0), new Vector2(ListWidth - 60, 50), Left);
            Text<RichLabel>(label, "", 19, Ivory, TextFont, FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Middle);
            go.AddComponent<Button>();
            // Spread entries and past readings carry the same DealItem component; a change to it
            // has to work for both layouts, and only the past reading has a "date" child.
            go.AddComponent<DealItem>();
            return go;
        });
        t.Register("hist_item", w =>
        {
            var go = new GameObject("hist_item", w);
            go.AddComponent<RectTransform>().SetSize(ListWidth - 24, 108);
            GlassEntry(go);
            // The label covers 12 to 68 from the top and the date 12 to 40 from the bottom, which
            // is 68 to 96 from the top of a 108-unit entry. The two just touch, so a taller label
            // needs a taller entry.
            var label = Rect(go, "label", TopLeft, new Vector2(18, -12), new Vector2(ListWidth - 60, 56), TopLeft);
            Text<RichLabel>(label, "", 20, Ivory, TextFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Top);
            var date = Rect(go, "date", BottomLeft, new Vector2(18, 12), new Vector2(ListWidth - 60, 28), BottomLeft);
            Label(date, "", 16, Muted, UiFont, FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
            go.AddComponent<Button>();
            go.AddComponent<DealItem>();
            return go;
        });
        t.Register("cprev", w =>
        {
            var go = new GameObject("cprev", w);
            go.AddComponent<RectTransform>().SetSize(30, 51);
            // Has no sprite yet, so the user of the template must set one. It ignores the pointer,
            // as a preview is only looked at.
            Image(go, null, raycast: false);
            return go;
        });
    }

    /// <summary>A list entry's face: a light glass sprite whose tint marks the selection.</summary>
    private static void GlassEntry(GameObject go)
    {
        var img = Image(go, "ui_item_glass");
        img.Type = ImageType.Sliced;
        // The corners keep 14 units at their own size and only the middle stretches, so one sprite
        // serves entries 54 and 108 tall without bent corners.
        img.Border = new Vector4(14, 14, 14, 14);
    }

    // ---- pieces ----

    private static void BuildHeader(GameObject canvas, MMUIController c)
    {
        var title = Rect(canvas, "title", TopLeft, new Vector2(32, -14), new Vector2(420, 56), TopLeft);
        var t = Label(title, "Таро", 44, PaleGold, TitleFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        t.ShadowColor = new Vector4(0, 0, 0, 0.6f);

        c.PPbutton = Button(canvas, "PPbutton", TopRight, new Vector2(-24, -20), new Vector2(190, 36), null, "Конфиденциальность", () => c.PPShow(), 15).GameObject;
        // From here x means the right edge. The header's buttons are laid out by it: this one
        // spans 24 to 214 from the right, the next 226 to 376 and the last 388 to 538.
        c.PPbutton.GetComponent<RectTransform>()!.Pivot = TopRight;
        // Hidden until the controller switches it on. The other buttons have fixed places and do
        // not close the gap.
        c.PPbutton.SetActive(false);
        // Created with an empty handler because the real one needs the button itself, and C# does
        // not let a variable be used inside its own declaration. The handler is added two lines
        // on.
        var idButton = Button(canvas, "idButton", TopRight, new Vector2(-226, -20), new Vector2(150, 36), null, "Мой ID", () => { }, 15);
        idButton.GetComponent<RectTransform>()!.Pivot = TopRight;
        idButton.Clicked += () => c.ShowID(idButton.GameObject);
        // the id's line: under the header's buttons, right-aligned with them, above the panels
        var idGo = Rect(canvas, "idLabel", TopRight, new Vector2(-28, -58), new Vector2(520, 24), TopRight);
        c.idLabel = Label(idGo, "", 14, Muted, UiFont, FontStyle.Regular, HorizontalAlign.Right, VerticalAlign.Middle, wrap: false);
        var rate = Button(canvas, "rateButton", TopRight, new Vector2(-388, -20), new Vector2(150, 36), null, "Оценить", c.RateApp, 15);
        rate.GetComponent<RectTransform>()!.Pivot = TopRight;
    }

    private static void BuildLists(GameObject canvas, MMUIController c)
    {
        // tabs
        var deals = Button(canvas, "dealsTab", TopLeft, new Vector2(120, -104), new Vector2(170, 44), "mm_deals_button", null, c.DealsClicked);
        var hist = Button(canvas, "historyTab", TopLeft, new Vector2(330, -104), new Vector2(170, 44), "mm_history_button", null, c.HistoryClicked);
        // With the pivot in the centre, 120 and 330 are the tabs' middles: at 170 wide they cover
        // 35 to 205 and 245 to 415, within the list's 24 to 444. The position is written again
        // after the pivot, so keep that order.
        foreach (var b in new[] { deals, hist }) b.GetComponent<RectTransform>()!.Pivot = Centre;
        deals.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(120, -104);
        hist.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(330, -104);
        c.dealButtonObj = deals.GameObject;
        c.histButtonObj = hist.GameObject;
        c.dealButtonImg = deals.GetComponent<Image>()!;
        c.histButtonImg = hist.GetComponent<Image>()!;

        // the frame that clips the two lists while they slide
        // from under the tabs to the bottom edge, however tall the window
        var frame = canvas.CreateChild("lists");
        frame.AddComponent<RectTransform>().Set(BottomLeft, TopLeft, TopLeft, new Vector2(24, -138), new Vector2(ListWidth, -(138 + 22)));
        Panel(frame, 16, UIColor.Rgb(0x1b, 0x15, 0x21, 0.82f), UIColor.Rgb(0x12, 0x0e, 0x16, 0.86f), 1.2f);
        // Both lists fill the same frame, so one that is slid aside would be drawn over the right
        // side without this mask.
        frame.AddComponent<RectMask>();

        (c.dealsScroll, c.dealsScrollContent, c.scrollDealsContentRect) = ScrollList(frame, "dealsScroll", withAnchor: true);
        (c.historyScroll, c.historyScrollContent, c.scrollHistoryContentRect) = ScrollList(frame, "historyScroll", withAnchor: false);
        // what an empty history says, in its list's place
        var empty = Fill(c.historyScroll.GameObject, "empty", 36, 40, 36, 40);
        // A child of the scroll view's root and not of its content, so the message does not move
        // when the list is scrolled.
        var emptyLabel = Label(empty, MenuTexts.EmptyHistory, 19, Muted, TextFont, FontStyle.Italic, HorizontalAlign.Center, VerticalAlign.Middle);
        // Lets the pointer through to the list under the message.
        emptyLabel.RaycastTarget = false;
        c.historyEmpty = empty;
    }

    /// <summary>
    /// Returns the scroll view, its content object and the content's rectangle, in the order the
    /// caller assigns them to the controller's fields. The 6 units free at top and bottom keep
    /// entries off the frame's border.
    /// </summary>
    private static (ScrollView, GameObject, RectTransform) ScrollList(GameObject frame, string name, bool withAnchor)
    {
        var root = Fill(frame, name, 0, 6, 0, 6);
        var scroll = root.AddComponent<ScrollView>();
        var viewport = Fill(root, "Viewport", 0, 0, 0, 0);
        // Nearly transparent but still hit by the pointer, so the list can be dragged or scrolled
        // between its entries.
        Image(viewport, null, new Vector4(0, 0, 0, 0.001f));
        viewport.AddComponent<RectMask>();
        // Pinned to the viewport's top, so a change of height adds room at the bottom and the
        // first entry stays in place.
        var content = Rect(viewport, "Content", Top, Vector2.Zero, new Vector2(ListWidth, ListHeight), Top);
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        scroll.Content = content.GetComponent<RectTransform>();
        // The marker hangs on the viewport, not the content, and so does not scroll. Only the
        // spread list asks for it, which keeps the tag unique within this screen.
        if (withAnchor)
        {
            var anchor = Rect(viewport, "catanchor", Top, new Vector2(-6.89f, -15), new Vector2(10, 10));
            anchor.Tag = "catanchor";
        }
        return (scroll, content, content.GetComponent<RectTransform>()!);
    }

    /// <summary>
    /// The area is sized by its distance from the window's edges: 24 + 420 + 24 + 24 = 492 off the
    /// width and 84 + 122 = 206 off the height, so 788 x 514 at 1280 x 720. The about and details
    /// panels both fill it, and the controller gets a fader for each to show one or the other.
    /// </summary>
    private static void BuildRightSide(GameObject canvas, MMUIController c)
    {
        // stretches between the lists and the right edge, so narrower windows keep the two apart
        var area = canvas.CreateChild("right");
        // and between the header and the bottom bar, so taller windows give the panels the room
        area.AddComponent<RectTransform>().Set(BottomLeft, TopRight, TopRight, new Vector2(-24, -84), new Vector2(-(24 + ListWidth + 24 + 24), -(84 + 122)));

        // about panel with three slides
        var about = Fill(area, "aboutPanel");
        c.aboutPanel = about.AddComponent<GroupFader>();
        Panel(about, 20, UIColor.Rgb(0x24, 0x1b, 0x2c, 0.80f), UIColor.Rgb(0x14, 0x10, 0x19, 0.86f), 1.2f);
        var slides = new List<GroupFader>();
        // Decks and cards are matched by slide number and joined to a sprite name: slide 1 and
        // card 2 give "crd_nc13_21". Each slide needs one deck and three card numbers.
        string[] decks = ["crd_nc7", "crd_nc13", "crd_nc10"];
        int[][] cards = [[17, 18, 19], [0, 1, 21], [10, 16, 6]];
        for (int k = 0; k < 3; k++)
        {
            // The bottom inset of 70 leaves room for the slide buttons, which lie in the panel
            // itself and therefore do not fade with a slide.
            var s = Fill(about, "slide" + k, 28, 70, 28, 24);
            var f = s.AddComponent<GroupFader>();
            // All slides start transparent on the same spot; without this they would show through
            // one another until the controller picks one.
            f.Alpha = 0;
            slides.Add(f);
            // The first line is the heading and the rest is the body. An empty result gives an
            // empty heading and body, since the heading checks the length and Skip accepts an
            // empty sequence.
            var lines = GameUtility.LoadTextFromFile("slide_" + k);
            var head = Rect(s, "title", TopLeft, new Vector2(0, -8), new Vector2(420, 60), TopLeft);
            Label(head, lines.Length > 0 ? lines[0] : "", 32, PaleGold, TitleFont, FontStyle.Bold);
            // the text keeps to the left of the fanned cards (they take the right 380 units) and uses the height
            var body = s.CreateChild("text");
            body.AddComponent<RectTransform>().Set(BottomLeft, TopRight, TopLeft, new Vector2(0, -84), new Vector2(-380, -84));
            var bodyLabel = Label(body, string.Join("\n", lines.Skip(1)).Trim(), 19, Ivory, TextFont);
            bodyLabel.LineSpacing = 1.15f;
            // One size for each of the three text size choices in the settings, from small to
            // large. The label starts with the middle one.
            c.scaledTexts.Add((bodyLabel, [17f, 19f, 22f]));
            // three cards of a deck fanned out
            var fan = Rect(s, "fan", Right, new Vector2(-180, -10), new Vector2(10, 10));
            for (int i = 0; i < 3; i++)
            {
                // Cards 0, 1 and 2 stand at x = -92, 0 and 92 with tilts of 9, 0 and -9, the
                // middle one raised by 18. A tilted card is about 88 wide on each side of its
                // centre, so the fan reaches about 180 both ways, 360 of the 380 units the text
                // leaves free.
                var card = Rect(fan, "card" + i, Centre, new Vector2((i - 1) * 92, i == 1 ? 18 : 0), new Vector2(140, 240));
                card.Transform.LocalEulerAngles = new Vector3(0, 0, (1 - i) * 9);
                // Made before the face so that it lies behind it, and as a child of the card so
                // that it tilts with it.
                var shadow = Rect(card, "shadow", Centre, new Vector2(6, -8), new Vector2(146, 246));
                var sh = Panel(shadow, 10, new Vector4(0, 0, 0, 0.45f), new Vector4(0, 0, 0, 0.45f), 0, raycast: false);
                sh.OutlineWidth = 0;
                var face = Fill(card, "face");
                Image(face, decks[k] + "_" + cards[k][i], raycast: false);
            }
        }
        c.slide = slides.ToArray();
        var buttons = new List<GameObject>();
        for (int k = 0; k < 3; k++)
        {
            // A copy for the handler. The loop has a single k, shared by the lambdas and equal to
            // 3 once the loop ends, so using k there would make all three buttons ask for slide 3.
            int slideIndex = k;
            var b = Button(about, "slideButton" + k, Bottom, new Vector2((k - 1) * 56, 22), new Vector2(44, 36), null, (k + 1).ToString(), () => c.SlideNumClicked(slideIndex), 16);
            buttons.Add(b.GameObject);
        }
        // Button k belongs to slide k; the two arrays must keep the same length and order.
        c.slButtonObj = buttons.ToArray();

        // details panel
        var details = Fill(area, "detailsPanel");
        c.detailsPanel = details.AddComponent<GroupFader>();
        Panel(details, 20, UIColor.Rgb(0x26, 0x1d, 0x2e, 0.92f), UIColor.Rgb(0x15, 0x10, 0x1a, 0.95f), 1.2f);
        var nameGo = Rect(details, "deal_name", TopLeft, new Vector2(30, -22), new Vector2(730, 48), TopLeft);
        c.dealTitle = Text<RichLabel>(nameGo, "", 32, PaleGold, TitleFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        var rule = details.CreateChild("rule");
        // Stretched between the top corners and 60 shorter, so the line stops 30 units from either
        // side at any panel width.
        rule.AddComponent<RectTransform>().Set(TopLeft, TopRight, Top, new Vector2(0, -76), new Vector2(-60, 1.5f));
        Image(rule, null, Gold.WithAlpha(0.5f), raycast: false);
        // On a panel 788 wide the text ends at 392 and the preview frame starts at 434. That gap
        // of 42 is all there is for widening either of them.
        var descGo = Rect(details, "deal_description", TopLeft, new Vector2(30, -96), new Vector2(362, 250), TopLeft);
        c.dealDescription = Label(descGo, "", 19, Ivory, TextFont);
        c.dealDescription.LineSpacing = 1.12f;
        c.scaledTexts.Add((c.dealDescription, [17f, 19f, 22f]));

        var history = Rect(details, "deal_history", BottomLeft, new Vector2(30, 30), new Vector2(400, 140), BottomLeft);
        var back = Rect(history, "cardBack", Left, new Vector2(0, 0), new Vector2(74, 127), Left);
        c.cardBackObj = Image(back, null, raycast: false);
        var uc = Rect(history, "useCount", Left, new Vector2(96, 22), new Vector2(300, 36), Left);
        c.useCount = Label(uc, "", 20, Gold, UiFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        var lu = Rect(history, "lastUse", Left, new Vector2(96, -26), new Vector2(300, 56), Left);
        c.lastUse = Label(lu, "", 16, Muted, UiFont, FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Middle);

        var previewFrame = Rect(details, "previewFrame", TopRight, new Vector2(-30, -96), new Vector2(324, 238), TopRight);
        var pf = Panel(previewFrame, 12, UIColor.Rgb(0x3b, 0x2a, 0x2a, 0.9f), UIColor.Rgb(0x24, 0x19, 0x1b, 0.9f), 1.2f, raycast: false);
        pf.OutlineColor = Gold.WithAlpha(0.6f);
        // The preview cards' parent, 24 smaller than its frame both ways, which leaves a border of
        // 12 around them.
        c.previewPanel = Rect(previewFrame, "deal_preview", Centre, Vector2.Zero, new Vector2(300, 214));

        var go = Button(details, "go_button", BottomRight, new Vector2(-30, 34), new Vector2(320, 64), "mm_play_button", null, c.GoClicked);
        go.GetComponent<RectTransform>()!.Pivot = BottomRight;
        // With the pivot in the lower right corner this is that corner's place, so the button
        // covers 34 to 98 from the bottom and the question row above it starts at 108.
        go.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-30, 34);
        c.goButton = go;
        c.playButtonImg = go.GetComponent<Image>();
        BuildQuestionRow(details, c);
    }

    /// <summary>Above the play button: the question for the coming reading and the button of its choices.</summary>
    private static void BuildQuestionRow(GameObject details, MMUIController c)
    {
        // As wide as the play button: 264 for the question, 48 for the options button and 8
        // between them.
        var row = Rect(details, "questionRow", BottomRight, new Vector2(-30, 108), new Vector2(320, 44), BottomRight);
        c.questionRow = row;
        var q = Rect(row, "question", Left, Vector2.Zero, new Vector2(264, 44), Left);
        var field = TextBox(q, MMUIController.QuestionPlaceholder, Tarot.Game.Journal.JournalNotes.QuestionLimit, inset: 6);
        // The question stays in this field; the controller reads it from here, as no change
        // handler is attached.
        c.questionField = field;
        var opt = Button(row, "readingOptions", Right, Vector2.Zero, new Vector2(48, 44), null, null, c.ToggleReadingOptions);
        opt.GetComponent<RectTransform>()!.Pivot = Right;
        opt.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
        Image(Rect(opt.GameObject, "icon", Centre, Vector2.Zero, new Vector2(28, 28)), "ui_icon_settings", raycast: false);

        // the reading's choices, opened over the preview
        var panel = Rect(details, "readingOptionsPanel", BottomRight, new Vector2(-30, 160), new Vector2(380, 176), BottomRight);
        // Starts 160 above the panel's bottom, just over the question row, which ends at 152. It
        // is made after the preview so that it covers it.
        Panel(panel, 14, UIColor.Rgb(0x2e, 0x23, 0x37, 0.98f), UIColor.Rgb(0x1c, 0x16, 0x22, 0.98f), 1.4f);
        c.readingOptionsPanel = panel;
        Label(Rect(panel, "deckCaption", TopLeft, new Vector2(18, -12), new Vector2(340, 26), TopLeft), "КОЛОДА ЭТОГО ГАДАНИЯ", 13, Gold, UiFont, FontStyle.Bold,
            HorizontalAlign.Left, VerticalAlign.Middle);
        // Both arrows call one method with a step of -1 or 1; running past either end of the decks
        // is for NextDeck to handle.
        Button(panel, "deckPrev", TopLeft, new Vector2(18, -42), new Vector2(40, 40), null, "‹", () => c.NextDeck(-1), 22);
        c.deckChoiceLabel = Label(Rect(panel, "deckName", TopLeft, new Vector2(64, -42), new Vector2(252, 40), TopLeft), "", 17, Ivory, UiFont, FontStyle.Regular,
            HorizontalAlign.Center, VerticalAlign.Middle, wrap: false);
        Button(panel, "deckNext", TopLeft, new Vector2(322, -42), new Vector2(40, 40), null, "›", () => c.NextDeck(1), 22);
        var rev = Rect(panel, "reversals", TopLeft, new Vector2(18, -96), new Vector2(344, 40), TopLeft);
        c.reversalsRow = rev;
        Label(Rect(rev, "caption", Left, Vector2.Zero, new Vector2(250, 40), Left), "Перевёрнутые карты", 17, Ivory, UiFont, FontStyle.Regular,
            HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        var toggle = Button(rev, "toggle", Right, Vector2.Zero, new Vector2(80, 36), null, "да", c.ToggleReversals, 16);
        toggle.GetComponent<RectTransform>()!.Pivot = Right;
        toggle.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
        // The button keeps its caption in a child named "Text", which the controller needs for
        // switching the word. If that child is not found, the field becomes null and no error is
        // raised here.
        c.reversalsChoiceLabel = toggle.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Label>();
        Button(panel, "ownDeck", BottomLeft, new Vector2(18, 10), new Vector2(170, 34), null, "Своя колода…", c.OwnDeckClicked, 15);
        // Calls the same toggle as the options button, so it closes the panel only because it can
        // be pressed only while the panel is open.
        var done = Button(panel, "done", BottomRight, new Vector2(-18, 10), new Vector2(140, 34), null, "Готово", c.ToggleReadingOptions, 15, gold: true);
        done.GetComponent<RectTransform>()!.Pivot = BottomRight;
        panel.SetActive(false);

        // a spread of the user's own can be changed
        var edit = Button(details, "editSpread", TopRight, new Vector2(-30, -24), new Vector2(150, 40), null, "Изменить", c.EditSpreadClicked, 15);
        edit.GetComponent<RectTransform>()!.Pivot = TopRight;
        c.editSpreadButton = edit.GameObject;
        // Starts hidden, so it shows only after the controller has found that the chosen spread
        // can be edited.
        edit.GameObject.SetActive(false);
    }

    private static void BuildBottomBar(GameObject canvas, MMUIController c)
    {
        var bar = canvas.CreateChild("bottomBar");
        // Shares its left and right edges with the panels above: the pivot is the lower right
        // corner, 24 from the edge, and the width is the window's less 492. It ends at 20 + 92 =
        // 112, ten units under those panels.
        bar.AddComponent<RectTransform>().Set(BottomLeft, BottomRight, BottomRight, new Vector2(-24, 20), new Vector2(-(24 + ListWidth + 24 + 24), 92));
        (string icon, string caption, Action click)[] items =
        [
            ("ui_icon_daycard", "Карта дня", c.GoDaycardClicked),
            ("ui_icon_wish", "Желание", c.GoWishMode),
            ("ui_icon_gallery", "Галерея", c.GoGalleryClicked),
            ("ui_icon_journal", "Дневник", c.GoJournalClicked),
            ("ui_icon_pro", "Мастер Таро", c.GoProClicked),
            ("ui_icon_settings", "Настройки", c.SettingsButtonClicked),
        ];
        for (int i = 0; i < items.Length; i++)
        {
            // spread evenly over the bar, whatever its width
            var at = new Vector2((i + 0.5f) / items.Length, 0.5f);
            // The anchor is the middle of one of six equal parts: i = 0 gives 1/12 of the width
            // and i = 5 gives 11/12. Another item in the array moves them all closer without
            // further changes.
            var b = IconButton(bar, "button" + i, at, Vector2.Zero, items[i].icon, items[i].caption, items[i].click);
            b.GetComponent<RectTransform>()!.Pivot = Centre;
            b.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
            // At 1280 wide the bar is 788, so a button has about 131 units to itself and 122
            // leaves a gap of about 9.
            b.GetComponent<RectTransform>()!.SetWidth(122); // six side by side within the bar
            // The glow goes with the item's place in the array and not its caption, as does the
            // star for i == 3 below. Reordering the items means changing both numbers.
            if (i == 0)
            {
                var glow = Rect(b.GameObject, "glow", Centre, Vector2.Zero, new Vector2(170, 130));
                // The glow is added after the icon, so it has to be moved to the front of the
                // child order to lie behind it.
                glow.Transform.SetAsFirstSibling();
                var img = Image(glow, "ui_glow", new Vector4(1, 1, 1, 0), raycast: false);
                // The glow starts with zero alpha, so the highlight is unseen until the
                // Highlighter raises it. Its image is set before the component is added.
                c.dcHighliter = glow.AddComponent(new Highlighter { glow = img });
            }
            if (i == 3)
            {
                var star = Rect(b.GameObject, "notifStar", TopRight, new Vector2(6, 6), new Vector2(30, 30), TopRight);
                Image(star, "ui_star", raycast: false);
                c.notifStar = star;
            }
        }
    }

    private static void BuildSettings(GameObject canvas, MMUIController c)
    {
        // the lists' own rectangle, hidden off the left edge; shown by sliding right by its width + 40, which lays
        // it exactly over the lists
        var panel = canvas.CreateChild("settingsView");
        // The pivot is the top right corner, so the right edge starts at -16, just outside the
        // window. Sliding by 420 + 40 = 460 brings it to 444, the lists' right edge. The 40 here
        // and the slide's distance have to change together.
        panel.AddComponent<RectTransform>().Set(BottomLeft, TopLeft, TopRight, new Vector2(24 - 40, -138), new Vector2(ListWidth, -(138 + 22)));
        Panel(panel, 18, UIColor.Rgb(0x2a, 0x20, 0x33, 0.98f), UIColor.Rgb(0x17, 0x12, 0x1c, 0.99f), 1.5f);
        c.settingsView = panel.GetComponent<RectTransform>()!;
        var title = Rect(panel, "title", Top, new Vector2(0, -18), new Vector2(360, 48), Top);
        Label(title, "Настройки", 30, PaleGold, TitleFont, FontStyle.Bold, HorizontalAlign.Center, VerticalAlign.Middle);

        Section(panel, "Вид стола", -66);
        // The number passed is the mode: 0 for the spatial table, 1 for the flat one. The
        // controller keeps the images so that it can mark the chosen one.
        c.view3d = Choice(panel, "3d", "Объёмный", new Vector2(-96, -100), new Vector2(170, 46), () => c.FTModeClicked(0));
        c.view2d = Choice(panel, "2d", "Плоский", new Vector2(96, -100), new Vector2(170, 46), () => c.FTModeClicked(1));

        Section(panel, "Размер текста", -156);
        // The three captions are the same letter, drawn at 16, 21 and 27 to show the effect. The
        // numbers 0 to 2 match the places in the size lists of scaledTexts.
        c.font0 = Choice(panel, "font0", "А", new Vector2(-112, -190), new Vector2(100, 46), () => c.FontSizeClicked(0), 16);
        c.font1 = Choice(panel, "font1", "А", new Vector2(0, -190), new Vector2(100, 46), () => c.FontSizeClicked(1), 21);
        c.font2 = Choice(panel, "font2", "А", new Vector2(112, -190), new Vector2(100, 46), () => c.FontSizeClicked(2), 27);

        Section(panel, "Подсказки", -246);
        var check = Rect(panel, "checkb", Top, new Vector2(-163, -280), new Vector2(34, 34));
        c.tutorCheckImg = Image(check, "checkbox1");
        // Only the square reacts to a click, since the caption beside it is a separate object
        // without a button.
        check.AddComponent<Button>().Clicked += c.CheckBoxClicked;
        // Centred at 23 and 314 wide, the caption runs from -134 to 180, and the box from -180 to
        // -146. Together they fill the 360 units of a section heading.
        var checkText = Rect(panel, "checkText", Top, new Vector2(23, -277), new Vector2(314, 40));
        Label(checkText, "Показывать подсказки в раскладе", 17, Ivory, UiFont, FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Middle);

        // The sound controls start 324 below the panel's top. On a canvas 720 tall the panel is
        // 560 high and the close button begins 76 above its bottom, which leaves them about 160
        // units.
        Tarot.Game.Sound.SoundSettingsPanel.Build(panel, -324);

        Button(panel, "close", Bottom, new Vector2(0, 28), new Vector2(200, 48), null, "Готово", c.CloseSettingsClicked, 19, gold: true);
    }

    /// <summary>
    /// Takes y as a distance from the panel's top, negative downwards. Headings are turned to
    /// capitals here, so callers pass them in normal writing.
    /// </summary>
    private static void Section(GameObject panel, string text, float y)
    {
        var go = Rect(panel, "section", Top, new Vector2(0, y), new Vector2(360, 30), Top);
        Label(go, text.ToUpperInvariant(), 14, Gold, UiFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle);
    }

    /// <summary>
    /// Returns the image and sets no colour on it, because the colour depends on the current
    /// setting, which this builder does not know.
    /// </summary>
    private static Image Choice(GameObject panel, string name, string caption, Vector2 pos, Vector2 size, Action click, float captionSize = 18)
    {
        var go = Rect(panel, name, Top, pos, size);
        var img = go.AddComponent<Image>();
        img.Type = ImageType.Rounded;
        img.CornerRadius = 12;
        img.OutlineWidth = 0;
        go.AddComponent<Button>().Clicked += click;
        ChildText<Label>(go, "Text", caption, captionSize, UIColor.Rgb(0x1c, 0x16, 0x22), UiFont, FontStyle.Bold);
        return img;
    }

    private static void BuildRatePrompt(GameObject canvas, MMUIController c)
    {
        // a modal question: a shade over the whole menu takes the pointer while it is open and fades with it
        var shade = Fill(canvas, "rateShade");
        Image(shade, null, Shade);
        var fader = shade.AddComponent<GroupFader>();
        // Zero alpha gives the fade its starting point. It is not enough to hide the prompt, so
        // the shade is also made inactive at the end; left active, it could still catch the clicks
        // meant for the menu.
        fader.Alpha = 0;
        c.rateShade = fader;
        // it comes in from the left by its width + 200 and stops in the middle
        var panel = Rect(shade, "rateMessage", Centre, new Vector2(-(RateW + 200), 40), new Vector2(RateW, 190));
        Panel(panel, 18, UIColor.Rgb(0x2a, 0x20, 0x33, 0.98f), UIColor.Rgb(0x17, 0x12, 0x1c, 0.99f), 1.5f).ShadowSize = 18;
        // The controller moves this rectangle itself, separately from the shade's fade.
        c.rateMessage = panel.GetComponent<RectTransform>()!;
        var text = Rect(panel, "text", Top, new Vector2(0, -24), new Vector2(380, 100), Top);
        Label(text, "Вам нравится «Таро»? Оцените приложение — это помогает нам делать его лучше.", 19, Ivory, TextFont, FontStyle.Regular, HorizontalAlign.Center);
        Button(panel, "rate", Bottom, new Vector2(-100, 26), new Vector2(180, 48), null, "Оценить", c.RateClick, 18, gold: true);
        Button(panel, "later", Bottom, new Vector2(100, 26), new Vector2(180, 48), null, "Позже", c.LaterRateClick, 18);
        shade.SetActive(false);
    }

    /// <summary>
    /// Used for both the panel's width and its starting place, so a wider panel also starts farther
    /// out. The distance slid by the controller has to follow it.
    /// </summary>
    private const float RateW = 440;

    private static void BuildPrivacy(World world, MMUIController c)
    {
        // A canvas of its own with a higher sort order lies over the menu, whatever the order in
        // which the menu's parts are built.
        var overlay = Canvas(world, "PrivacyCanvas", sortOrder: 10);
        var view = Fill(overlay, "PPView");
        Image(view, null, Shade);
        var panel = Rect(view, "panel", Centre, Vector2.Zero, new Vector2(780, 580));
        Panel(panel, 20, UIColor.Rgb(0x2a, 0x20, 0x33, 0.99f), UIColor.Rgb(0x17, 0x12, 0x1c, 1f), 1.5f);
        var notice = GameUtility.LoadTextFromFile("privacy_notice");
        var title = Rect(panel, "title", Top, new Vector2(0, -20), new Vector2(700, 50), Top);
        // The first line of the notice is its title; if the text has no lines, a fixed title is
        // used and the body stays empty.
        Label(title, notice.Length > 0 ? notice[0] : "Конфиденциальность", 30, PaleGold, TitleFont, FontStyle.Bold, HorizontalAlign.Center, VerticalAlign.Middle);

        var scrollGo = Rect(panel, "scroll", Top, new Vector2(0, -82), new Vector2(700, 400), Top);
        var scroll = scrollGo.AddComponent<ScrollView>();
        var viewport = Fill(scrollGo, "Viewport");
        Image(viewport, null, new Vector4(0, 0, 0, 0.001f));
        viewport.AddComponent<RectMask>();
        var content = Rect(viewport, "Content", Top, Vector2.Zero, new Vector2(680, 400), Top);
        var text = Fill(content, "text");
        // Blank lines are dropped first and one is then put between paragraphs, so "A", "", "",
        // "B" becomes A, one blank line, B, however the text was spaced.
        var body = Label(text, string.Join("\n\n", notice.Skip(1).Where(l => l.Trim().Length > 0)), 18, Ivory, TextFont);
        body.LineSpacing = 1.1f;
        c.scaledTexts.Add((body, [16f, 18f, 21f]));
        // The text's length and size can change, so the content's height is measured at run time
        // and not fixed here. The 400 given above is just the viewport's height.
        content.AddComponent(new FitHeight { label = body });
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        scroll.Content = content.GetComponent<RectTransform>();

        Button(panel, "ok", Bottom, new Vector2(0, 26), new Vector2(220, 52), null, "Понятно", c.PPOK, 20, gold: true);
        c.PPView = view;
        view.SetActive(false);
    }
}

/// <summary>Keeps a rectangle as high as the text inside it (a scroll view's content).</summary>
public sealed class FitHeight : Component
{
    /// <summary>
    /// The text to measure. While it is null the component does nothing, so it is set in the
    /// initializer before the component is added.
    /// </summary>
    public Label? label;

    /// <summary>
    /// Runs each frame after the ordinary updates, so a text size changed during the frame is
    /// measured in that same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || label == null) return;
        // The height is the text's plus 8, but at least the parent's, so a short text still fills
        // the viewport: in a viewport of 400, a text of 300 gives 400 and one of 900 gives 908.
        // Without a parent rectangle only the text counts.
        float h = MathF.Max(label.PreferredHeight + 8, rt.ParentRect?.Height ?? 0);
        // Differences up to half a unit are ignored, so rounding does not cause a new layout each
        // frame. Only the height is set; the width, on which the line breaks depend, stays as it
        // was.
        if (MathF.Abs(rt.Height - h) > 0.5f) rt.SetHeight(h);
    }
}
