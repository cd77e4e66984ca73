/*
 * Builds the journal's objects once and hands those that change later to a JournalController,
 * created at the start and filled field by field. Build makes the canvas and calls a builder for
 * each area; the builders store views, labels, fields and rows in the controller and wire clicks
 * to its methods, so a click later goes straight to the controller. Child order matters: the undo
 * bar and the import panel come after the views they lie over. The controller is attached to its
 * object last, once its fields are set. Nothing is hidden here, so what shows first is left to the
 * controller.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.UI;
using Tarot.Engine.UI.Text;
using Tarot.Game.Journal;
using static Tarot.Game.ScreenBuilders.UiKit;

namespace Tarot.Game.ScreenBuilders;

/// <summary>
/// The journal. On the 1280 x 720 reference canvas: the title and the view tabs at the top, the search row under
/// them, the list of readings on the left (as tall as the window allows) and the chosen reading on the right; the
/// statistics view takes the place of both. Esc closes the import panel, then the statistics, then the screen.
/// </summary>
public static class JournalScreen
{
    /// <summary>
    /// The list, the search row, the detail panel and the statistics share these values, which
    /// keeps their edges in line: on a canvas 1280 wide the list covers 24 to 524 and the detail
    /// panel 548 to 1256. TopY has to stay greater than 118, where the search row ends (74 + 44).
    /// </summary>
    private const float ListWidth = 500, TopY = 132, Side = 24;
    /// <summary>
    /// The number of row objects BuildList makes, whatever the number of readings. With one row per
    /// RowHeight, it also limits how many readings can be on view at once in a tall window.
    /// </summary>
    private const int PoolRows = 18;
    /// <summary>
    /// The height, as a share of the detail panel from its bottom, where the notes end and their
    /// caption begins. Both are anchored to it and so move together: about 179 units up in a panel
    /// 558 tall, about 243 in one 758 tall.
    /// </summary>
    private const float NotesTop = 0.32f;

    public static void Build(World world)
    {
        var canvas = Canvas(world);
        // Made before any widget because the click handlers below bind to this instance; it joins
        // the world only at the end of Build.
        var c = new JournalController();
        var content = world.Services.Text.ContentRoot;
        // With no content root there is no font folder either, and the controller gets null
        // instead of a path.
        c.fontFolder = content == null ? null : Path.Combine(content, "fonts");
        // Esc and the header's "В меню" button call the same method, so a change to Back changes
        // both.
        canvas.AddComponent(new EscapeHandler { OnEscape = c.Back });

        var bg = Fill(canvas, "background");
        Image(bg, "ui_background", raycast: false);

        BuildHeader(canvas, c);
        BuildSearch(canvas, c);

        // List and detail share this parent, so the controller can swap both for the statistics by
        // switching one object.
        var entries = Fill(canvas, "entriesView", 0, 0, 0, 0);
        c.entriesView = entries;
        BuildList(entries, c);
        BuildDetail(entries, c);
        BuildStats(canvas, c);
        BuildUndo(canvas, c);
        BuildImport(canvas, c);

        var status = canvas.CreateChild("status");
        // The line lies between 2 and 24 units above the bottom edge. The list, the detail panel
        // and the statistics stop at 30, so a message does not run into them.
        status.AddComponent<RectTransform>().Set(BottomLeft, BottomRight, Bottom, new Vector2(0, 2), new Vector2(-2 * Side, 22));
        c.statusLabel = Label(status, "", 14, Muted, UiFont, FontStyle.Regular, HorizontalAlign.Center, VerticalAlign.Middle, wrap: false);

        var ui = new GameObject("JournalController", world) { Tag = "uicontroller" };
        // Attach the controller only here: its creation step may use any of the fields set above,
        // and they would still be null if this came earlier.
        ui.AddComponent(c);
    }

    private static void BuildHeader(GameObject canvas, JournalController c)
    {
        var title = Rect(canvas, "title", TopLeft, new Vector2(32, -12), new Vector2(360, 56), TopLeft);
        Label(title, "Дневник", 42, PaleGold, TitleFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false).ShadowColor = new Vector4(0, 0, 0, 0.6f);

        var tabs = Button(canvas, "entriesTab", TopLeft, new Vector2(250, -22), new Vector2(130, 38), null, "Записи", () => c.ShowStats(false), 16);
        // The controller keeps the tabs' images, not the buttons, so it can restyle the tab of the
        // view being shown.
        c.entriesTab = tabs.GetComponent<Image>();
        var stats = Button(canvas, "statsTab", TopLeft, new Vector2(390, -22), new Vector2(150, 38), null, "Статистика", () => c.ShowStats(true), 16);
        c.statsTab = stats.GetComponent<Image>();

        var back = Button(canvas, "back", TopRight, new Vector2(-Side, -22), new Vector2(130, 38), null, "В меню", c.Back, 16, gold: true);
        // With the pivot in the top right corner, x is the button's right edge. The three offsets
        // follow from that: this one spans 24 to 154 from the right edge, the next starts at 166
        // and the last at 368, with gaps of 12. A new width here means moving the other two.
        back.GetComponent<RectTransform>()!.Pivot = TopRight;
        var save = Button(canvas, "exportAll", TopRight, new Vector2(-Side - 142, -22), new Vector2(190, 38), null, "Сохранить дневник", () => c.ExportAll(), 15);
        save.GetComponent<RectTransform>()!.Pivot = TopRight;
        var load = Button(canvas, "import", TopRight, new Vector2(-Side - 344, -22), new Vector2(190, 38), null, "Загрузить дневник", c.ShowImport, 15);
        load.GetComponent<RectTransform>()!.Pivot = TopRight;
    }

    /// <summary>
    /// The anchor serves as the pivot too, so pos places the field's own matching corner: TopLeft
    /// with x = 24 puts the left edge at 24, while Top centres the field.
    /// </summary>
    private static InputField Field(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string placeholder, int limit,
        float textSize = 17) =>
        TextBox(Rect(parent, name, anchor, pos, size, anchor), placeholder, limit, textSize: textSize);

    private static void BuildSearch(GameObject canvas, JournalController c)
    {
        // As wide as the list and starting at the same x, so the two read as one column.
        c.searchField = Field(canvas, "search", TopLeft, new Vector2(Side, -74), new Vector2(ListWidth, 44), "Поиск: слово, карта или расклад  (Ctrl+F)", 80);
        Label(Rect(canvas, "fromCaption", TopLeft, new Vector2(Side + ListWidth + 24, -74), new Vector2(22, 44), TopLeft), "с", 17, Muted, UiFont,
            FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        // The limit of ten characters is exactly the length of the placeholder's date pattern, two
        // digits, two digits and four with two dots. A longer pattern needs a higher limit here
        // and in the second field.
        c.fromField = Field(canvas, "from", TopLeft, new Vector2(Side + ListWidth + 44, -74), new Vector2(140, 44), "дд.мм.гггг", 10);
        Label(Rect(canvas, "toCaption", TopLeft, new Vector2(Side + ListWidth + 196, -74), new Vector2(30, 44), TopLeft), "по", 17, Muted, UiFont,
            FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        c.toField = Field(canvas, "to", TopLeft, new Vector2(Side + ListWidth + 228, -74), new Vector2(140, 44), "дд.мм.гггг", 10);
        var count = Rect(canvas, "count", TopRight, new Vector2(-Side, -74), new Vector2(240, 44), TopRight);
        c.countLabel = Label(count, "", 16, Gold, UiFont, FontStyle.Bold, HorizontalAlign.Right, VerticalAlign.Middle, wrap: false);
    }

    private static void BuildList(GameObject parent, JournalController c)
    {
        var frame = parent.CreateChild("list");
        // Anchored to the top and bottom of the left edge, so the height follows the window: the
        // parent's height less TopY + 30, which is 558 on a canvas 720 tall.
        frame.AddComponent<RectTransform>().Set(BottomLeft, TopLeft, TopLeft, new Vector2(Side, -TopY), new Vector2(ListWidth, -(TopY + 30)));
        Panel(frame, 16, UIColor.Rgb(0x1b, 0x15, 0x21, 0.84f), UIColor.Rgb(0x12, 0x0e, 0x16, 0.88f), 1.2f);
        var scroll = frame.AddComponent<ScrollView>();
        var viewport = Fill(frame, "Viewport", 6, 6, 6, 6);
        // An almost invisible image that still takes the pointer, since raycast is not switched
        // off as it is for the background. It lets a drag or the wheel reach the list in the gaps
        // between rows.
        Image(viewport, null, new Vector4(0, 0, 0, 0.001f));
        viewport.AddComponent<RectMask>();
        // The height of 10 is only a start. The rows reach far below it and nothing in this class
        // resizes it, so the scrolling range depends on the controller setting the height through
        // listContent.
        var content = Rect(viewport, "Content", Top, Vector2.Zero, new Vector2(ListWidth - 12, 10), Top);
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        scroll.Content = content.GetComponent<RectTransform>();
        c.list = scroll;
        c.listContent = content.GetComponent<RectTransform>();

        for (int k = 0; k < PoolRows; k++)
        {
            // Row k starts 5 + k * RowHeight below the content's top and is 8 shorter than
            // RowHeight, which leaves the gap of 8 between rows. The step comes from the
            // controller's constant so that both sides agree on where a row lies.
            var row = Rect(content, "row" + k, Top, new Vector2(0, -5 - k * JournalController.RowHeight), new Vector2(ListWidth - 24, JournalController.RowHeight - 8), Top);
            var r = row.AddComponent<JournalRow>();
            r.owner = c;
            r.face = Image(row, "ui_item_glass");
            // Sliced drawing keeps the 14-unit corners at their own size while the middle
            // stretches to the row.
            r.face.Type = ImageType.Sliced;
            r.face.Border = new Vector4(14, 14, 14, 14);
            row.AddComponent<Button>().Clicked += r.Clicked;
            r.date = Label(Rect(row, "date", TopRight, new Vector2(-14, -8), new Vector2(190, 24), TopRight), "", 14, Gold, UiFont, FontStyle.Regular,
                HorizontalAlign.Right, VerticalAlign.Middle, wrap: false);
            r.title = Label(Rect(row, "title", TopLeft, new Vector2(16, -8), new Vector2(ListWidth - 240, 26), TopLeft), "", 19, PaleGold, TitleFont, FontStyle.Bold,
                HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
            r.line1 = Label(Rect(row, "line1", TopLeft, new Vector2(16, -36), new Vector2(ListWidth - 56, 24), TopLeft), "", 16, Ivory, TextFont, FontStyle.Italic,
                HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
            r.line2 = Label(Rect(row, "line2", TopLeft, new Vector2(16, -60), new Vector2(ListWidth - 56, 22), TopLeft), "", 14, Muted, UiFont, FontStyle.Regular,
                HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
            // Added from top to bottom, so the index in rows is also the row's starting place.
            c.rows.Add(r);
        }

        // A child of the frame and not of the scrolled content, so the message stays in the middle
        // and is not clipped or moved with the rows.
        var empty = Rect(frame, "empty", Centre, Vector2.Zero, new Vector2(ListWidth - 80, 200));
        c.emptyLabel = Label(empty, "", 19, Muted, TextFont, FontStyle.Italic, HorizontalAlign.Center, VerticalAlign.Middle);
    }

    private static void BuildDetail(GameObject parent, JournalController c)
    {
        // The four insets are left, bottom, right and top. Only the insets are fixed, so the panel
        // grows with the window both ways; at 1280 x 720 it is 708 x 558.
        var area = Fill(parent, "detailArea", Side + ListWidth + 24, 30, Side, TopY);
        Panel(area, 18, UIColor.Rgb(0x26, 0x1d, 0x2e, 0.92f), UIColor.Rgb(0x15, 0x10, 0x1a, 0.95f), 1.2f);
        var none = Rect(area, "noSelection", Centre, Vector2.Zero, new Vector2(500, 100));
        Label(none, "Выберите гадание в списке слева.", 19, Muted, TextFont, FontStyle.Italic, HorizontalAlign.Center, VerticalAlign.Middle);
        // The hint and the detail below are siblings over the same area; the controller gets both
        // so that it can show one in place of the other.
        c.noSelection = none;

        var d = Fill(area, "detail", 0, 0, 0, 0);
        c.detailPanel = d;
        c.titleLabel = Text<RichLabel>(Rect(d, "title", TopLeft, new Vector2(26, -16), new Vector2(640, 40), TopLeft), "", 28, PaleGold, TitleFont, FontStyle.Bold,
            HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        c.dateLabel = Label(Rect(d, "date", TopLeft, new Vector2(26, -56), new Vector2(640, 24), TopLeft), "", 15, Gold, UiFont, FontStyle.Regular,
            HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        c.questionLabel = Label(Rect(d, "question", TopLeft, new Vector2(26, -84), new Vector2(660, 48), TopLeft), "", 18, Ivory, TextFont, FontStyle.Italic);
        var cards = d.CreateChild("cards");
        // Anchored to both top corners and 52 narrower than the panel, so the text keeps 26 units
        // free on each side at any width.
        cards.AddComponent<RectTransform>().Set(TopLeft, TopRight, TopLeft, new Vector2(26, -136), new Vector2(-52, 230));
        c.cardsLabel = Label(cards, "", 16, Ivory, UiFont);
        c.cardsLabel.LineSpacing = 1.05f;

        // the notes take the lower third of the panel, and more of a taller window
        var notesCaption = d.CreateChild("notesCaption");
        notesCaption.AddComponent<RectTransform>().Set(new Vector2(0, NotesTop), new Vector2(1, NotesTop), BottomLeft, new Vector2(26, 2), new Vector2(-52, 22));
        Label(notesCaption, "ЗАМЕТКИ", 13, Gold, UiFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle);
        var notesGo = d.CreateChild("notes");
        // The box is 76 shorter than its anchored area and its centre is raised by 38, half of
        // that. Its top therefore stays at NotesTop and its bottom at 76, clear of the buttons,
        // which start at 22 and are 40 tall.
        notesGo.AddComponent<RectTransform>().Set(BottomLeft, new Vector2(1, NotesTop), Centre, new Vector2(0, 38), new Vector2(-52, -76));
        var notes = TextBox(notesGo, "Что вы почувствовали, что сбылось…", JournalNotes.NotesLimit, multiLine: true, textSize: 16);
        c.notesField = notes;

        (string caption, Action click, bool gold)[] buttons =
        [
            ("Открыть", c.OpenSelected, true),
            ("Сохранить", c.SaveNotes, false),
            ("PNG", () => c.Export("png"), false),
            ("PDF", () => c.Export("pdf"), false),
            ("Markdown", () => c.Export("md"), false),
            ("Удалить", c.DeleteSelected, false),
        ];
        // The buttons run from left to right, each as wide as its caption's length asks: "PNG" (3)
        // gets 72, "Открыть" (7) gets 104 and "Сохранить" (9) gets 112. With gaps of 8 the six end
        // at 642, inside the 708 of the panel at 1280 wide, so a seventh would hardly fit.
        float x = 26;
        foreach (var (caption, click, gold) in buttons)
        {
            float w = caption.Length <= 3 ? 72 : caption.Length > 7 ? 112 : 104;
            Button(d, "b_" + caption, BottomLeft, new Vector2(x, 22), new Vector2(w, 40), null, caption, click, 15, gold);
            x += w + 8;
        }
    }

    private static void BuildStats(GameObject canvas, JournalController c)
    {
        // Same top, bottom and outer sides as the list and the detail panel together, so switching
        // views does not shift the frame.
        var stats = Fill(canvas, "statsView", Side, 30, Side, TopY);
        c.statsView = stats;
        Panel(stats, 18, UIColor.Rgb(0x26, 0x1d, 0x2e, 0.92f), UIColor.Rgb(0x15, 0x10, 0x1a, 0.95f), 1.2f);
        c.summaryLabel = Label(Rect(stats, "summary", Bottom, new Vector2(0, 6), new Vector2(1180, 26), Bottom), "", 16, Ivory, UiFont, FontStyle.Regular,
            HorizontalAlign.Center, VerticalAlign.Middle, wrap: false);
        // The order is a contract: charts below is filled in the same order, so picture i must
        // always be the one that titles[i] names.
        string[] titles = ["Чаще всего выпадали", "Старшие арканы и масти", "Гаданий по месяцам", "Расклады"];
        for (int i = 0; i < 4; i++)
        {
            var cell = stats.CreateChild("chart" + i);
            // drawn at the pictures' own size, two by two
            float ax = i % 2 == 0 ? 0.25f : 0.75f, ay = i < 2 ? 0.75f : 0.28f;
            // Both anchors are one point, so the cell keeps its size and only its centre moves
            // with the window: i = 2 gives (0.25, 0.28), the lower left. The lower pair sits at
            // 0.28, not 0.25, which leaves more room for the summary line. The extra 24 in height
            // holds the caption above the picture.
            cell.AddComponent<RectTransform>().Set(new Vector2(ax, ay), new Vector2(ax, ay), Centre, Vector2.Zero, new Vector2(JournalCharts.Width, JournalCharts.Height + 24));
            Label(Rect(cell, "caption", TopLeft, new Vector2(16, 0), new Vector2(500, 24), TopLeft), titles[i].ToUpperInvariant(), 13, Gold, UiFont, FontStyle.Bold,
                HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
            var pic = Rect(cell, "picture", Bottom, Vector2.Zero, new Vector2(JournalCharts.Width, JournalCharts.Height), Bottom);
            c.charts.Add(Image(pic, null, Vector4.One, raycast: false));
        }
    }

    private static void BuildUndo(GameObject canvas, JournalController c)
    {
        // Covers 40 to 94 above the bottom edge, over the lower part of the views but above the
        // status line, so both can be read together.
        var bar = Rect(canvas, "undoBar", Bottom, new Vector2(0, 40), new Vector2(460, 54), Bottom);
        Panel(bar, 14, UIColor.Rgb(0x3a, 0x2d, 0x44, 0.98f), UIColor.Rgb(0x24, 0x1b, 0x2b, 0.98f), 1.4f);
        Label(Rect(bar, "text", Left, new Vector2(20, 0), new Vector2(260, 40), Left), JournalController.DeletedText, 17, Ivory, UiFont, FontStyle.Regular,
            HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        var undo = Button(bar, "undo", Right, new Vector2(-12, 0), new Vector2(150, 38), null, "Отменить", c.Undo, 16, gold: true);
        undo.GetComponent<RectTransform>()!.Pivot = Right;
        c.undoBar = bar;
    }

    private static void BuildImport(GameObject canvas, JournalController c)
    {
        // Built after the other panels and centred, so it lies over whichever view is open.
        var panel = Rect(canvas, "importPanel", Centre, Vector2.Zero, new Vector2(760, 210));
        Panel(panel, 18, UIColor.Rgb(0x2a, 0x20, 0x33, 0.99f), UIColor.Rgb(0x17, 0x12, 0x1c, 0.99f), 1.5f);
        Label(Rect(panel, "title", Top, new Vector2(0, -16), new Vector2(700, 36), Top), "Загрузить дневник из файла", 24, PaleGold, TitleFont, FontStyle.Bold,
            HorizontalAlign.Center, VerticalAlign.Middle, wrap: false);
        Label(Rect(panel, "hint", Top, new Vector2(0, -54), new Vector2(700, 24), Top), "Гадания, которые уже есть в дневнике, второй раз не добавятся.", 15, Muted,
            UiFont, FontStyle.Regular, HorizontalAlign.Center, VerticalAlign.Middle, wrap: false);
        c.importField = Field(panel, "path", Top, new Vector2(0, -88), new Vector2(700, 44), "Путь к файлу .zip", 1000, textSize: 15);
        // The path is read from the field at the moment of the click; passing the text itself here
        // would fix it to the empty value it has now.
        Button(panel, "load", Bottom, new Vector2(-90, 18), new Vector2(160, 42), null, "Загрузить", () => c.Import(c.importField!.Text), 16, gold: true);
        Button(panel, "cancel", Bottom, new Vector2(90, 18), new Vector2(160, 42), null, "Отмена", c.HideImport, 16);
        c.importPanel = panel;
    }
}
