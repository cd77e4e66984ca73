/*
 * Builds the spread editor's widgets in code and hands them to one SpreadEditorController, which
 * does the editing. Build creates that controller first, so that buttons, the board and the marker
 * factory can be bound to its methods while the screen is laid out. As widgets appear, the ones
 * the controller must read or change are stored in its fields, and only at the end is it added to
 * a tagged object in the world. The settings column is laid out by a running y that falls from row
 * to row, with Caption, Field and Stepper as its row builders.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.UI;
using Tarot.Engine.UI.Text;
using Tarot.Game.Spreads;
using static Tarot.Game.ScreenBuilders.UiKit;

namespace Tarot.Game.ScreenBuilders;

/// <summary>
/// The spread editor on the 1280 x 720 reference canvas: the flat table on the left with the places, the spread's
/// and the chosen place's settings on the right, "Сохранить" and "Отмена" at the top. Esc is "Отмена".
/// </summary>
public static class SpreadEditorScreen
{
    /// <summary>
    /// 810 + 446 = 1256, which leaves a margin of 24 on the 1280-wide canvas, the same as the table
    /// frame has on the left.
    /// </summary>
    private const float PanelX = 810, PanelW = 446;

    public static void Build(World world)
    {
        var canvas = Canvas(world);
        // Held as a plain object until the last line of Build, so the component joins the world
        // with its widget references already filled in. A new widget the controller needs should
        // be assigned before that line.
        var c = new SpreadEditorController();
        canvas.AddComponent(new EscapeHandler { OnEscape = c.Leave });
        Image(Fill(canvas, "background"), "ui_background", raycast: false);

        Label(Rect(canvas, "title", TopLeft, new Vector2(32, -12), new Vector2(500, 56), TopLeft), "Свой расклад", 40, PaleGold, TitleFont, FontStyle.Bold,
            HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        Label(Rect(canvas, "hint", TopLeft, new Vector2(34, -70), new Vector2(760, 40), TopLeft),
            "Щёлкните по столу, чтобы добавить место для карты; перетащите место, чтобы подвинуть его. Места нумеруются в том порядке, в каком вы их добавили.",
            14, Muted, UiFont);
        // With pivots at the top right, offsets count from the canvas's right edge: this button
        // covers 24 to 174, cancel 186 to 316 and delete 328 to 458, so 12 units separate them. A
        // change of width must shift the buttons to its left.
        var save = Button(canvas, "save", TopRight, new Vector2(-24, -22), new Vector2(150, 40), null, "Сохранить", () => c.Save(), 17, gold: true);
        save.GetComponent<RectTransform>()!.Pivot = TopRight;
        var cancel = Button(canvas, "cancel", TopRight, new Vector2(-186, -22), new Vector2(130, 40), null, "Отмена", c.Leave, 16);
        cancel.GetComponent<RectTransform>()!.Pivot = TopRight;
        var del = Button(canvas, "delete", TopRight, new Vector2(-328, -22), new Vector2(130, 40), null, "Удалить", c.Delete, 16);
        del.GetComponent<RectTransform>()!.Pivot = TopRight;
        c.deleteButton = del.GameObject;

        // the table
        var frame = Rect(canvas, "boardFrame", TopLeft, new Vector2(24, -112), SpreadEditorController.Board + new Vector2(16, 16), TopLeft);
        var fimg = Panel(frame, 14, UIColor.Rgb(0x4a, 0x2a, 0x33, 0.98f), UIColor.Rgb(0x2c, 0x17, 0x20, 0.98f), 2f);
        fimg.OutlineColor = Gold.WithAlpha(0.8f);
        // The frame is 16 larger than the board in both directions, so centring the board leaves a
        // rim of 8 on each side.
        var boardGo = Rect(frame, "board", Centre, Vector2.Zero, SpreadEditorController.Board);
        Image(boardGo, null, UIColor.Rgb(0x3b, 0x1f, 0x2b, 1f));
        boardGo.AddComponent<EditorBoard>().editor = c;
        c.board = boardGo.GetComponent<RectTransform>();
        // The controller calls this to make a marker. The index goes only into the object's name;
        // the marker starts at the board's centre with empty number and title, so the caller has
        // to position it and fill in both.
        c.makeMarker = (board, i) =>
        {
            var go = Rect(board.GameObject, "place" + i, Centre, Vector2.Zero, SpreadEditorController.MarkerSize);
            var m = go.AddComponent<EditorMarker>();
            m.face = Panel(go, 8, UIColor.Rgb(0x6a, 0x4c, 0x2a, 0.92f), UIColor.Rgb(0x3c, 0x2a, 0x18, 0.92f), 1.5f);
            m.number = Label(Rect(go, "n", Centre, new Vector2(0, 12), new Vector2(60, 40)), "", 28, PaleGold, TitleFont, FontStyle.Bold,
                HorizontalAlign.Center, VerticalAlign.Middle, wrap: false);
            m.title = Label(Rect(go, "name", Bottom, new Vector2(0, 6), new Vector2(SpreadEditorController.MarkerSize.X - 6, 40), Bottom), "", 11, Ivory, UiFont,
                FontStyle.Regular, HorizontalAlign.Center, VerticalAlign.Bottom);
            return m;
        };

        // the spread's settings
        var panel = canvas.CreateChild("settings");
        // Anchored to the canvas's left edge from bottom to top, so the height is the canvas's
        // less 136: 112 above and 24 below, or 584 at a canvas height of 720.
        panel.AddComponent<RectTransform>().Set(BottomLeft, TopLeft, TopLeft, new Vector2(PanelX, -112), new Vector2(PanelW, -(112 + 24)));
        Panel(panel, 16, UIColor.Rgb(0x26, 0x1d, 0x2e, 0.94f), UIColor.Rgb(0x15, 0x10, 0x1a, 0.96f), 1.2f);
        // The next free row, measured down from the panel's top. Caption moves it by itself; after
        // a field or stepper it is lowered here by the row's height plus a gap, e.g. 42 + 10 = 52
        // for the title.
        float y = -14;
        Caption(panel, "НАЗВАНИЕ", ref y);
        c.titleField = Field(panel, "titleField", y, 42, "Например: Новый месяц", UserSpreads.TitleLimit);
        y -= 52;
        Caption(panel, "ОПИСАНИЕ", ref y);
        c.descriptionField = Field(panel, "descriptionField", y, 64, "О чём этот расклад", UserSpreads.DescriptionLimit, multiLine: true);
        y -= 74;
        Caption(panel, "КОЛОДА", ref y);
        (c.deckLabel, _) = Stepper(panel, "deck", y, c.NextDeck);
        y -= 46;
        Label(Rect(panel, "revCaption", TopLeft, new Vector2(18, y), new Vector2(260, 36), TopLeft), "Перевёрнутые карты", 16, Ivory, UiFont, FontStyle.Regular,
            HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        var rev = Button(panel, "reversals", TopRight, new Vector2(-18, y), new Vector2(80, 34), null, "да", c.ToggleReversals, 16);
        rev.GetComponent<RectTransform>()!.Pivot = TopRight;
        // The caption is looked up by the child name "Text"; if no such child exists, the label
        // stays null and nothing is thrown here.
        c.reversalsLabel = rev.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Label>();
        y -= 48;

        // the chosen place
        var place = Rect(panel, "place", TopLeft, new Vector2(0, y), new Vector2(PanelW, 170), TopLeft);
        c.placePanel = place;
        float py = 0;
        c.placeCaption = Caption(place, "МЕСТО", ref py);
        c.placeNameField = Field(place, "placeName", py, 40, "Название места", UserSpreads.NameLimit);
        py -= 48;
        (c.themeLabel, _) = Stepper(place, "theme", py, c.NextTheme);
        py -= 46;
        Button(place, "remove", TopLeft, new Vector2(18, py), new Vector2(170, 34), null, "Убрать место", c.RemoveSelected, 15);

        // Pinned to the panel's bottom: 12 + 96 puts its top 108 above that edge, which at a panel
        // height of 584 is exactly where the place group ends. Another row above would make the
        // two overlap.
        var faults = panel.CreateChild("faults");
        faults.AddComponent<RectTransform>().Set(BottomLeft, BottomRight, BottomLeft, new Vector2(18, 12), new Vector2(-36, 96));
        c.faultsLabel = Label(faults, "", 14, UIColor.Rgb(0xf0, 0xa0, 0x90), UiFont, FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Bottom);

        new GameObject("SpreadEditor", world) { Tag = "uicontroller" }.AddComponent(c);
    }

    /// <summary>
    /// Puts a caption 22 high at y, then lowers the caller's y by 24, to where the captioned
    /// control starts.
    /// </summary>
    private static Label Caption(GameObject parent, string text, ref float y)
    {
        var l = Label(Rect(parent, "caption", TopLeft, new Vector2(18, y), new Vector2(PanelW - 36, 22), TopLeft), text, 13, Gold, UiFont, FontStyle.Bold,
            HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        y -= 24;
        return l;
    }

    /// <summary>
    /// Leaves y alone, so the caller must step past the field's height h itself.
    /// </summary>
    private static InputField Field(GameObject parent, string name, float y, float h, string placeholder, int limit, bool multiLine = false) =>
        TextBox(Rect(parent, name, TopLeft, new Vector2(18, y), new Vector2(PanelW - 36, h), TopLeft), placeholder, limit, multiLine, 16, inset: 6);

    /// <summary>
    /// Builds a row with an arrow at each end that calls step with -1 or 1. The value label starts
    /// empty and is returned for the controller to fill.
    /// </summary>
    private static (Label, GameObject) Stepper(GameObject parent, string name, float y, Action<int> step)
    {
        var row = Rect(parent, name, TopLeft, new Vector2(18, y), new Vector2(PanelW - 36, 36), TopLeft);
        Button(row, "prev", Left, new Vector2(0, 0), new Vector2(36, 34), null, "‹", () => step(-1), 20).GetComponent<RectTransform>()!.Pivot = Left;
        var next = Button(row, "next", Right, new Vector2(0, 0), new Vector2(36, 34), null, "›", () => step(1), 20);
        next.GetComponent<RectTransform>()!.Pivot = Right;
        // 446 - 36 - 90 = 320 wide, centred in the 410-wide row: 45 remains at each end, enough
        // for a 36-wide arrow and a gap of 9.
        var label = Label(Rect(row, "value", Centre, Vector2.Zero, new Vector2(PanelW - 36 - 90, 34)), "", 16, Ivory, UiFont, FontStyle.Regular,
            HorizontalAlign.Center, VerticalAlign.Middle, wrap: false);
        return (label, row);
    }
}
