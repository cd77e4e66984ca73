/*
 * Assembles the reading screen around one TPController. Build registers sprites and row templates
 * in the world's services, creates the controller as a plain object, and passes it to one builder
 * per panel; each binds buttons to its methods, and Build or the builder stores in its fields the
 * objects it works with. Only then does the controller join the world. The four panels share one
 * stage and wait outside the view, while the about view is hidden by deactivation. Panels with a
 * list or question box follow the window's height through FitStageHeight, and their inner
 * rectangles stretch with them.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Resources;
using Tarot.Engine.UI;
using Tarot.Engine.UI.Text;
using Tarot.Game.App;
using Tarot.Game.Daycard;
using Tarot.Game.Menu;
using Tarot.Game.Pro;
using static Tarot.Game.ScreenBuilders.UiKit;

namespace Tarot.Game.ScreenBuilders;

/// <summary>
/// The professional reading screen. Layout for the 1280 x 720 reference canvas: the title and the service status
/// on top, four sliding panels in the middle (the profile, the list of sent requests with the details of the
/// selected one, the question, the spread), the about view over everything. Esc goes back a panel, then to the menu.
/// </summary>
public static class ProScreen
{
    public const string CatalogueResource = "ftlist_pro";
    public const string AboutResource = "tp_about";
    /// <summary>
    /// PanelH is both the fixed height of the registration panel and the least height of the
    /// others. ListH is the list's height at exactly PanelH; the difference of 160 is what stays
    /// constant when a panel grows.
    /// </summary>
    private const float PanelW = 1120, PanelH = 560, PanelMaxH = 820, ListW = 500, ListH = 400;

    /// <summary>
    /// The order matters: pictures and templates first, then the controller, then the widgets that
    /// need its methods, and the controller's own game object last.
    /// </summary>
    public static void Build(World world)
    {
        StatusBulbArt.Register(world.Services.Sprites);
        RegisterCellSprites(world.Services.Sprites);
        RegisterTemplates(world);

        var canvas = Canvas(world);
        // Not attached to a game object yet. It is enough for the builders to bind its methods and
        // set its fields.
        var c = new TPController { ftlist = TextAsset.Load(CatalogueResource) };
        canvas.AddComponent(new EscapeHandler { OnEscape = c.EscapePressed });
        var bg = Fill(canvas, "background");
        Image(bg, "ui_background", raycast: false);

        var title = Rect(bg, "title", TopLeft, new Vector2(40, -18), new Vector2(520, 56), TopLeft);
        Label(title, "Мастер Таро", 40, PaleGold, TitleFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);

        var bulb = Rect(bg, "status_bulb", TopRight, new Vector2(-560, -26), new Vector2(36, 36), TopRight);
        Image(bulb, DCUIController.BulbOff, raycast: false);
        c.statusBulbObj = bulb;
        var status = Rect(bg, "status_label", TopRight, new Vector2(-220, -18), new Vector2(330, 52), TopRight);
        Label(status, "Соединение с сервером…", 15, Muted, UiFont, FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Middle);
        c.statusLabelObj = status;

        var about = Button(bg, "aboutButton", TopRight, new Vector2(-90, -22), new Vector2(44, 44), null, null, c.ShowAboutClick);
        Image(Rect(about.GameObject, "icon", Centre, Vector2.Zero, new Vector2(26, 26)), "ui_icon_info", raycast: false);
        var exit = Button(bg, "exitButton", TopRight, new Vector2(-36, -22), new Vector2(44, 44), null, null, c.ExitButtonPressed);
        Image(Rect(exit.GameObject, "icon", Centre, Vector2.Zero, new Vector2(26, 26)), "ui_icon_close", raycast: false);

        var stage = Fill(bg, "panels", 0, 0, 0, 90);
        c.regFormObj = BuildRegistration(stage, c);
        c.initFormObj = BuildMain(stage, c);
        c.questionFormObj = BuildQuestion(stage, c);
        c.dealFormObj = BuildDeals(stage, c);
        // Parented to the background instead of the stage, so its shade reaches over the title row
        // as well as the panels.
        c.aboutView = BuildAbout(bg, c);

        // The controller is attached last, so whatever AddComponent sets off finds the panel,
        // status and hint fields already assigned. The tag lets other code look the object up.
        var ui = new GameObject("TPController", world) { Tag = TPController.ScreenTag };
        ui.AddComponent(c);
    }

    // ---- pieces ----

    private static GameObject Form(GameObject stage, string name, bool grows = true)
    {
        // All the panels are centred on the same spot, so they would overlap if they were not
        // parked to the side. At x = 2000 a panel 1120 wide has its left edge at 1440, far beyond
        // the 640 that is half the reference canvas.
        var go = Rect(stage, name, Centre, Vector2.Zero, new Vector2(PanelW, PanelH));
        // a tall window gives the panels with a list or the question box more height, up to a limit
        if (grows) go.AddComponent(new FitStageHeight { margin = 70, least = PanelH, most = PanelMaxH });
        var face = Panel(go, 20, UIColor.Rgb(0x26, 0x1d, 0x2e, 0.93f), UIColor.Rgb(0x15, 0x10, 0x1a, 0.96f), 1.4f);
        face.ShadowSize = 10;
        go.AddComponent<TPUIForm>();
        // waits off screen until the controller shows it
        go.Transform.LocalPosition = new Vector3(2000, 0, 0);
        return go;
    }

    /// <summary>
    /// The anchor is also passed as the pivot, so pos is the distance between matching corners:
    /// BottomRight with (-60, 118) puts the label's own bottom right corner there. A null color
    /// means Ivory, since a default argument must be a constant and Ivory is supplied in the body.
    /// </summary>
    private static Label Caption(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, float fontSize,
        Vector4? color = null, string font = UiFont, FontStyle style = FontStyle.Regular, HorizontalAlign align = HorizontalAlign.Left)
    {
        var go = Rect(parent, name, anchor, pos, size, anchor);
        return Label(go, text, fontSize, color ?? Ivory, font, style, align, VerticalAlign.Middle);
    }

    /// <summary>
    /// Builds the input from a framed image and two labels. Text and placeholder have the same
    /// insets and alignment, so typing starts where the prompt stood. A multi-line field wraps and
    /// starts at the top; a single-line one is centred vertically and does not wrap.
    /// </summary>
    private static InputField Field(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string placeholder,
        int limit, bool multiLine = false)
    {
        var go = Rect(parent, name, anchor, pos, size, anchor);
        var img = Image(go, "ui_item_glass");
        img.Type = ImageType.Sliced;
        // The border matches the 14-unit corners kept unstretched by slicing, so one picture
        // serves fields of different sizes.
        img.Border = new Vector4(14, 14, 14, 14);
        var field = go.AddComponent<InputField>();
        var valign = multiLine ? VerticalAlign.Top : VerticalAlign.Middle;
        var text = Fill(go, "Text", 14, 8, 14, 8);
        field.TextLabel = Label(text, "", 20, Ivory, TextFont, FontStyle.Regular, HorizontalAlign.Left, valign, wrap: multiLine);
        var ph = Fill(go, "Placeholder", 14, 8, 14, 8);
        field.Placeholder = Label(ph, placeholder, 18, Muted.WithAlpha(0.7f), TextFont, FontStyle.Italic, HorizontalAlign.Left, valign, wrap: multiLine);
        field.CharacterLimit = limit;
        field.MultiLine = multiLine;
        return field;
    }

    /// <summary>
    /// This panel has fixed rows and no list, so it does not grow with the window. Its fields are
    /// not stored in the controller here; their object names are the only handle on them.
    /// </summary>
    private static GameObject BuildRegistration(GameObject stage, TPController c)
    {
        var f = Form(stage, "RegForm", grows: false);
        Caption(f, "head", Top, new Vector2(0, -24), new Vector2(800, 50), "Знакомство с мастером", 30, PaleGold, TitleFont, FontStyle.Bold, HorizontalAlign.Center);
        Caption(f, "hint", Top, new Vector2(0, -76), new Vector2(800, 50),
            "Мастеру нужно знать, к кому он обращается. Эти сведения хранятся только на этом компьютере и уходят вместе с вашими вопросами.",
            16, Muted, align: HorizontalAlign.Center);
        Caption(f, "nameCaption", TopLeft, new Vector2(260, -160), new Vector2(200, 44), "Имя", 18);
        Field(f, "nameField", TopLeft, new Vector2(420, -160), new Vector2(440, 44), "Как к вам обращаться", 40);

        Caption(f, "sexCaption", TopLeft, new Vector2(260, -226), new Vector2(200, 44), "Пол", 18);
        // One group on the form joins both toggles, so that switching one on switches the other
        // off.
        var group = f.AddComponent<ToggleGroup>();
        // Makes one radio row. The Toggle sits on the row itself, while the circle and its mark
        // only show the state.
        Toggle Sex(string name, float x, string caption, bool on)
        {
            var go = Rect(f, name, TopLeft, new Vector2(x, -226), new Vector2(200, 44), TopLeft);
            // A nearly invisible image makes the full 200 x 44 row clickable, caption included.
            // The circle and mark refuse raycasts so that they do not take the click from the row.
            Image(go, null, new Vector4(0, 0, 0, 0.001f));
            var box = Rect(go, "box", Left, new Vector2(4, 0), new Vector2(28, 28), Left);
            Panel(box, 14, UIColor.Rgb(0x3a, 0x2d, 0x44), UIColor.Rgb(0x24, 0x1b, 0x2b), 1.5f, raycast: false);
            var mark = Rect(box, "mark", Centre, Vector2.Zero, new Vector2(14, 14));
            var markImg = Panel(mark, 7, PaleGold, Gold, 0, raycast: false);
            Caption(go, "Label", Left, new Vector2(42, 0), new Vector2(150, 44), caption, 18);
            var t = go.AddComponent<Toggle>();
            t.Checkmark = markImg;
            t.TargetGraphic = box.GetComponent<Image>();
            t.Group = group;
            // Set last, when the mark and the group are in place for it to act on.
            t.IsOn = on;
            return t;
        }
        // One option starts on, so the group has a selection from the beginning.
        Sex("MaleToggle", 420, "Мужской", true);
        Sex("FemaleToggle", 640, "Женский", false);

        Caption(f, "dateCaption", TopLeft, new Vector2(260, -292), new Vector2(200, 44), "Дата рождения", 18);
        // The limits cap only the length of each part: two characters for day and month, four for
        // the year. They do not make the three parts a real date.
        Field(f, "bdayField", TopLeft, new Vector2(420, -292), new Vector2(90, 44), "день", 2);
        Field(f, "bmonthField", TopLeft, new Vector2(524, -292), new Vector2(90, 44), "месяц", 2);
        Field(f, "byearField", TopLeft, new Vector2(628, -292), new Vector2(130, 44), "год", 4);
        // what is wrong with the form, next to its fields
        Caption(f, "formError", TopLeft, new Vector2(420, -342), new Vector2(460, 40), "", 16, TPController.ErrorTint);

        var done = Button(f, "RegComplete", Bottom, new Vector2(0, 40), new Vector2(260, 52), null, "Готово", c.RegCompletePressed, 20, gold: true);
        done.GetComponent<RectTransform>()!.Pivot = Bottom;
        return f;
    }

    /// <summary>
    /// Makes an empty scrolling list and returns its outer frame and the content that holds the
    /// rows. The caller's panel must be at least PanelH high for the list to keep its ListH.
    /// </summary>
    private static (GameObject scroll, GameObject content) ScrollList(GameObject parent, Vector2 pos)
    {
        // The fixed size given here is replaced at once by Set, which stretches the frame
        // vertically. The height becomes the panel's less 160: 400 in a panel of 560, 660 in one
        // of 820. With the top at 64, the space below is 160 - 64 = 96 in both cases.
        var frame = Rect(parent, "Scroll View", TopLeft, pos, new Vector2(ListW, ListH), TopLeft);
        // as high as the panel lets it: the same room below it at every height
        frame.GetComponent<RectTransform>()!.Set(new Vector2(0, 0), new Vector2(0, 1), TopLeft, pos, new Vector2(ListW, -(PanelH - ListH)));
        Panel(frame, 14, UIColor.Rgb(0x1b, 0x15, 0x21, 0.82f), UIColor.Rgb(0x12, 0x0e, 0x16, 0.86f), 1.2f);
        var scroll = frame.AddComponent<ScrollView>();
        var viewport = Fill(frame, "Viewport", 4, 4, 4, 4);
        // Nearly transparent, but it lets the pointer hit the gaps between rows, so the list can
        // be scrolled from there too.
        Image(viewport, null, new Vector4(0, 0, 0, 0.001f));
        // Clips the rows that the scrolling moves past the frame.
        viewport.AddComponent<RectMask>();
        // Hung from the top so that a longer list extends downwards. The width is ListW less the
        // viewport's 4-unit inset on both sides, 492.
        var content = Rect(viewport, "Content", Top, Vector2.Zero, new Vector2(ListW - 8, ListH), Top);
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        scroll.Content = content.GetComponent<RectTransform>();
        return (frame, content);
    }

    /// <summary>
    /// Fills the left column with the list and the right one with the selected request. Both
    /// buttons that lead onwards, to an answer or to a new question, start disabled, and the
    /// controller has to enable them.
    /// </summary>
    private static GameObject BuildMain(GameObject stage, TPController c)
    {
        var f = Form(stage, "InitForm");
        Caption(f, "head", TopLeft, new Vector2(36, -20), new Vector2(ListW, 40), "Ваши вопросы мастеру", 24, PaleGold, TitleFont, FontStyle.Bold);
        var (list, _) = ScrollList(f, new Vector2(36, -64));
        // Placed in the frame and not in the scrolled content, so the message stays centred and is
        // not mixed with the rows. It ignores raycasts to leave the list beneath reachable.
        var empty = Rect(list, "empty", Centre, Vector2.Zero, new Vector2(ListW - 60, ListH - 60));
        Label(empty, TPController.EmptyListText, 17, Muted, TextFont, FontStyle.Italic, HorizontalAlign.Center, VerticalAlign.Middle).RaycastTarget = false;
        c.emptyListObj = empty;

        // The right column starts at 36 + 500 + 40 = 576 and is 1120 - 576 - 36 = 508 wide.
        float x = 36 + ListW + 40, w = PanelW - x - 36;
        Caption(f, "detCaption", TopLeft, new Vector2(x, -20), new Vector2(w, 40), "Подробности", 24, PaleGold, TitleFont, FontStyle.Bold);
        // The details start blank because the pick hint below occupies the same place, (x, -70).
        // Showing both at once would print one over the other.
        Caption(f, "dealName", TopLeft, new Vector2(x, -70), new Vector2(w, 36), "", 22, Ivory, TextFont, FontStyle.Bold);
        Caption(f, "date", TopLeft, new Vector2(x, -108), new Vector2(200, 28), "", 16, Muted);
        Caption(f, "time", TopLeft, new Vector2(x + 210, -108), new Vector2(120, 28), "", 16, Muted);
        var q = Rect(f, "det_text", TopLeft, new Vector2(x, -150), new Vector2(w, 260), TopLeft);
        Label(q, "", 19, Ivory, TextFont, FontStyle.Italic);
        // until a request is chosen, the details say what goes there
        var requestHint = Caption(f, "pickHint", TopLeft, new Vector2(x, -70), new Vector2(w, 80), TPController.RequestPickText, 17, Muted,
            TextFont, FontStyle.Italic);
        requestHint.RaycastTarget = false;
        c.requestPickHint = requestHint.GameObject;

        // at the foot of the list's height, over the new-question row
        var read = Button(f, "ReadDeal", BottomLeft, new Vector2(x, PanelH - 464), new Vector2(240, 48), null, "Открыть ответ", c.ReadMFTPressed, 18, gold: true);
        read.Interactable = false;
        // The height above the panel's bottom is 560 - 464 = 96, equal to the space left below the
        // list, so this row keeps level with the list's foot however tall the panel is.
        Button(f, "Refresh", BottomLeft, new Vector2(x + 256, PanelH - 464), new Vector2(180, 48), null, "Обновить", c.RefreshReadiness, 17);
        var begin = Button(f, "BeginNew", BottomLeft, new Vector2(36, 30), new Vector2(ListW, 52), null, "Задать новый вопрос", c.NewFTPressed, 20, gold: true);
        begin.Interactable = false;
        // why the button is greyed out, beside it
        var why = Caption(f, "beginHint", BottomLeft, new Vector2(x, 30), new Vector2(w - 230, 52), TPController.WaitingText, 15, Muted);
        // Kept as a Label, unlike the pick hint kept as an object, so its text can be replaced
        // directly. Its width of w - 230 = 278 ends it at 854, and the profile button starts at
        // 874.
        c.beginHint = why;
        Button(f, "EditProfile", BottomRight, new Vector2(-36, 30), new Vector2(210, 48), null, "Изменить анкету", c.EditProfilePressed, 16);
        return f;
    }

    /// <summary>
    /// Shared by the question and spread panels. The handler receives no panel, so the controller
    /// itself must know which one is open.
    /// </summary>
    private static void CloseButton(GameObject f, TPController c)
    {
        var close = Button(f, "close", TopRight, new Vector2(-16, -16), new Vector2(44, 44), null, null, c.CloseCurPanel);
        Image(Rect(close.GameObject, "icon", Centre, Vector2.Zero, new Vector2(24, 24)), "ui_icon_close", raycast: false);
    }

    private static GameObject BuildQuestion(GameObject stage, TPController c)
    {
        var f = Form(stage, "QuestionForm");
        CloseButton(f, c);
        Caption(f, "head", TopLeft, new Vector2(60, -24), new Vector2(900, 46), "Ваш вопрос", 30, PaleGold, TitleFont, FontStyle.Bold);
        Caption(f, "hint", TopLeft, new Vector2(60, -72), new Vector2(900, 40),
            "Опишите, что вас тревожит, как можно яснее: мастер ответит именно на этот вопрос.", 16, Muted);
        var box = Field(f, "InputField", TopLeft, new Vector2(60, -124), new Vector2(PanelW - 120, 280), "Например: стоит ли мне менять работу этой весной?",
            TPController.QuestionMax, multiLine: true);
        // Replaces the fixed height of 280 with one that follows the panel: the panel's height
        // less 280, so 280 at 560 and 540 at 820. The foot of the box stays 280 - 124 = 156 above
        // the panel's bottom.
        box.GetComponent<RectTransform>()!.Set(new Vector2(0, 0), new Vector2(0, 1), TopLeft, new Vector2(60, -124), new Vector2(PanelW - 120, -(PanelH - 280)));
        // Starts at the full limit because the box is empty. It sits 560 - 442 = 118 above the
        // bottom and is 30 high, so its top at 148 stays 8 below the box at every panel height.
        Caption(f, "textlen", BottomRight, new Vector2(-60, PanelH - 442), new Vector2(200, 30), TPController.QuestionMax.ToString(System.Globalization.CultureInfo.InvariantCulture),
            16, Muted, align: HorizontalAlign.Right);
        var next = Button(f, "next_button", Bottom, new Vector2(0, 30), new Vector2(260, 52), null, "Выбрать расклад", c.QuestionNextPressed, 20, gold: true);
        next.GetComponent<RectTransform>()!.Pivot = Bottom;
        // An empty question must not lead on to the choice of spread, so the button waits for the
        // controller.
        next.Interactable = false;
        return f;
    }

    private static GameObject BuildDeals(GameObject stage, TPController c)
    {
        var f = Form(stage, "DealForm");
        CloseButton(f, c);
        Caption(f, "head", TopLeft, new Vector2(36, -20), new Vector2(ListW, 40), "Расклад для мастера", 24, PaleGold, TitleFont, FontStyle.Bold);
        // The returned objects are dropped: unlike the main panel, this one puts no message of its
        // own over the list.
        ScrollList(f, new Vector2(36, -64));
        // The right margin is 80 here against 36 on the main panel, which gives 1120 - 576 - 80 =
        // 464. The text then ends at 1040, clear of the close button in the corner.
        float x = 36 + ListW + 40, w = PanelW - x - 80;
        Caption(f, "deal_name", TopLeft, new Vector2(x, -70), new Vector2(w, 40), "", 24, PaleGold, TitleFont, FontStyle.Bold);
        var desc = Rect(f, "deal_desc", TopLeft, new Vector2(x, -120), new Vector2(w, 300), TopLeft);
        Label(desc, "", 18, Ivory, TextFont);
        var dealHint = Caption(f, "pickHint", TopLeft, new Vector2(x, -70), new Vector2(w, 80), TPController.DealPickText, 17, Muted,
            TextFont, FontStyle.Italic);
        dealHint.RaycastTarget = false;
        c.dealPickHint = dealHint.GameObject;
        var begin = Button(f, "begin_button", BottomLeft, new Vector2(x, 30), new Vector2(280, 52), null, "Разложить карты", c.PlayFTPressed, 20, gold: true);
        // Stays disabled until the controller has a spread to lay out; the hint above tells the
        // user to pick one.
        begin.Interactable = false;
        return f;
    }

    /// <summary>
    /// Built once with the screen and then only shown or hidden, so the text is read from the
    /// resource a single time per Build.
    /// </summary>
    private static GameObject BuildAbout(GameObject bg, TPController c)
    {
        var view = Fill(bg, "aboutView");
        Image(view, null, Shade);
        var panel = Rect(view, "panel", Centre, Vector2.Zero, new Vector2(760, 520));
        Panel(panel, 20);
        Caption(panel, "head", Top, new Vector2(0, -24), new Vector2(680, 46), "Как работает Мастер Таро", 28, PaleGold, TitleFont, FontStyle.Bold, HorizontalAlign.Center);
        var lines = GameUtility.LoadTextFromFile(AboutResource);
        var text = Rect(panel, "text", Top, new Vector2(0, -84), new Vector2(680, 340), Top);
        // Joins the lines with plain newlines, and Trim drops blank lines at either end that would
        // shift the text inside its box.
        Label(text, string.Join("\n", lines).Trim(), 18, Ivory, TextFont).LineSpacing = 1.12f;
        var ok = Button(panel, "ok", Bottom, new Vector2(0, 28), new Vector2(220, 50), null, "Понятно", c.AboutOkClicked, 20, gold: true);
        ok.GetComponent<RectTransform>()!.Pivot = Bottom;
        // Hidden after its children are made, so opening it takes no more than activating this one
        // object.
        view.SetActive(false);
        return view;
    }

    /// <summary>Keeps a panel as high as its parent less a margin, within bounds, as the window changes.</summary>
    private sealed class FitStageHeight : Component
    {
        /// <summary>
        /// Set by Form when it creates the component. least must not exceed most, or Math.Clamp
        /// throws.
        /// </summary>
        public float margin, least, most;

        /// <summary>
        /// Checks the height each frame after the ordinary updates, so a resized window is followed
        /// without any event.
        /// </summary>
        protected override void LateUpdate()
        {
            var rt = GetComponent<RectTransform>();
            var parent = rt?.ParentRect;
            // Without a rectangle or a parent rectangle there is nothing to measure, and the frame
            // is skipped.
            if (rt == null || parent == null) return;
            // With a margin of 70, a parent 630 high gives 560, one of 800 gives 730, and one of
            // 1000 gives 930, cut to 820.
            float h = Math.Clamp(parent.Height - margin, least, most);
            // Differences up to half a unit are ignored, so rounding does not cause the height to
            // be set again on every frame.
            if (MathF.Abs(rt.Height - h) > 0.5f) rt.SetHeight(h);
        }
    }

    // ---- templates and pictures ----

    private static void RegisterTemplates(World world)
    {
        // The registry belongs to the world's services and may outlive a single Build, so each
        // name is checked first and an existing template is kept. The lambdas run when a row is
        // created, and use the world passed to them instead of capturing this one.
        var t = world.Services.Templates;
        if (!t.Exists("cellTP"))
            t.Register("cellTP", w =>
            {
                var go = new GameObject("cellTP", w);
                // 484 wide, which leaves 4 on each side inside the 492 of the list's content.
                go.AddComponent<RectTransform>().SetSize(ListW - 16, 60);
                var img = Image(go, "ui_item_glass");
                img.Type = ImageType.Sliced;
                img.Border = new Vector4(14, 14, 14, 14);
                // A new row shows the waiting seal until its state is set. The seal ends at 12 +
                // 32 = 44, and the texts start at 56.
                Image(Rect(go, "readiness", Left, new Vector2(12, 0), new Vector2(32, 32), Left), CellTP.WaitingSprite, raycast: false);
                var name = Rect(go, "dname", Left, new Vector2(56, 8), new Vector2(ListW - 90, 28), Left);
                Label(name, "", 18, Ivory, TextFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
                var date = Rect(go, "date", Left, new Vector2(56, -14), new Vector2(ListW - 90, 22), Left);
                Label(date, "", 14, Muted, UiFont, FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
                go.AddComponent<Button>();
                // Added after the children and the Button, so that they already exist when it
                // arrives.
                go.AddComponent<CellTP>();
                return go;
            });
        if (!t.Exists("deal_item_pro"))
            t.Register("deal_item_pro", w =>
            {
                var go = new GameObject("deal_item_pro", w);
                go.AddComponent<RectTransform>().SetSize(ListW - 16, 46);
                var img = Image(go, "ui_item_glass");
                img.Type = ImageType.Sliced;
                img.Border = new Vector4(14, 14, 14, 14);
                var label = Rect(go, "label", Left, new Vector2(16, 0), new Vector2(ListW - 50, 42), Left);
                // A RichLabel here, where the request rows use a plain Label, so code that looks
                // up this text must ask for that type.
                Text<RichLabel>(label, "", 18, Ivory, TextFont, FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Middle);
                go.AddComponent<Button>();
                go.AddComponent<DealItem>();
                return go;
            });
    }

    /// <summary>The request states as small painted seals: dim (opened), lit gold (ready), hollow (waiting).</summary>
    private static void RegisterCellSprites(SpriteRegistry sprites)
    {
        // Paints one 48 x 48 seal and registers it under the given name. The colour parts must lie
        // in 0 to 1, since they are scaled to bytes without clamping.
        void Add(string name, (float r, float g, float b) col, bool hollow)
        {
            // A name already registered keeps its picture, which also saves painting it again when
            // the screen is rebuilt.
            if (sprites.Contains(name)) return;
            const int n = 48;
            var px = new byte[n * n * 4];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    // Takes the pixel's centre and maps it to -1..1, so x = 0 gives about -0.98
                    // and x = 47 about 0.98. d is then the distance from the middle, with 1 at the
                    // middle of each side.
                    float dx = (x + 0.5f) / (n / 2f) - 1, dy = (y + 0.5f) / (n / 2f) - 1, d = MathF.Sqrt(dx * dx + dy * dy);
                    // One pixel is 1/24 in these units, so multiplying by 24 fades the rim over
                    // one pixel: opaque up to d of about 0.858, gone at 0.9.
                    float a = Math.Clamp((0.9f - d) * n / 2f, 0, 1);
                    // Cuts the middle out with the same soft edge: clear up to 0.62, full from
                    // about 0.662, which leaves a ring.
                    if (hollow) a *= Math.Clamp((d - 0.62f) * n / 2f, 0, 1);
                    // Darkens towards the rim, from nearly 1 in the middle to 0.685 at d = 0.9.
                    // Even in the corners, where d is about 1.38, it stays positive, so the byte
                    // casts cannot go below zero.
                    float shade = 1 - 0.35f * d;
                    int i = (y * n + x) * 4;
                    px[i] = (byte)(col.r * shade * 255);
                    px[i + 1] = (byte)(col.g * shade * 255);
                    px[i + 2] = (byte)(col.b * shade * 255);
                    // Alpha is stored on its own and the colour is not multiplied by it, so clear
                    // pixels still carry the seal's colour.
                    px[i + 3] = (byte)(a * 255);
                }
            sprites.Register(name, new PixelImage(n, n, px));
        }
        // Near the middle, where d is about 0.03, the two filled seals are opaque and the hollow
        // one is fully clear, so the waiting state can be told apart by shape as well as by
        // colour.
        Add(CellTP.NormalSprite, (0.55f, 0.5f, 0.6f), false);
        Add(CellTP.ReadySprite, (0.95f, 0.82f, 0.45f), false);
        Add(CellTP.WaitingSprite, (0.72f, 0.66f, 0.58f), true);
    }
}
