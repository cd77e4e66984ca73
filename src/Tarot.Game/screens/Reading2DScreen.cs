using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.UI;
using Tarot.Engine.UI.Text;
using Tarot.Game.App;
using Tarot.Game.Art;
using Tarot.Game.Reading;
using static Tarot.Game.ScreenBuilders.UiKit;

namespace Tarot.Game.ScreenBuilders;

/// <summary>
/// The flat reading "ftaction2d". Two canvases: the table below (a velvet cloth, the deck spot at its left, the
/// 616 x 440 table shown half as large again, the markers and cards on it) and the overlay above (the spread's
/// title, the close button, the hint, the send button and the interpretation panel on the right, beside the place
/// where an enlarged card comes to rest). Laid out for the 1280 x 720 reference canvas.
/// </summary>
public static class Reading2DScreen
{
    /// <summary>How much larger than its own units the table is drawn.</summary>
    public const float TableScale = 1.45f;

    /// <summary>The table's centre, from the middle of the canvas.</summary>
    public static readonly Vector2 TableCentre = new(0, -44);

    /// <summary>The deck spot in table units: left of every position a spread can use.</summary>
    public static readonly Vector2 DeckSpot = new(-362, 46);

    public static void Build(World world)
    {
        if (!world.Services.Sprites.Contains(ReadingArt.Cloth)) world.Services.Sprites.AddProvider(ReadingArt.Shared);
        RegisterTemplates(world);
        var god = world.FindWithTag(MainController.GodTag)?.GetComponent<MainController>();

        // ---- the table ----
        var tableObj = Canvas(world, "tableCanvas");
        Image(Fill(tableObj, "background"), "ui_background", raycast: false);
        // between the title lines (the top 76 units) and the hint bar (the bottom 64), clear of both
        var board = Rect(tableObj, "board", Centre, new Vector2(0, -4), new Vector2(1240, 576));
        Image(board, ReadingArt.Cloth);
        var table = Rect(tableObj, "table", Centre, TableCentre, FT2DController.TableSize);
        table.Transform.LocalScale = new Vector3(TableScale, TableScale, 1);

        var deck = Rect(table, "deck", Centre, DeckSpot, new Vector2(62, 106));
        var slot = Fill(deck, "slot", -5, -5, -5, -5);
        var slotImg = Panel(slot, 6, new Vector4(0, 0, 0, 0.22f), new Vector4(0, 0, 0, 0.3f), 1f, raycast: false);
        slotImg.OutlineColor = Gold.WithAlpha(0.45f);
        for (int i = 2; i >= 1; i--)
        {
            // the edges of the cards below the top one
            var under = Fill(deck, "pile" + i);
            under.Transform.LocalPosition = new Vector3(-1.2f * i, -1.6f * i, 0);
            var u = Panel(under, 3, UIColor.Rgb(0x3a, 0x2c, 0x22), UIColor.Rgb(0x22, 0x19, 0x14), 0.8f, raycast: false);
            u.OutlineColor = Ivory.WithAlpha(0.35f);
        }
        var deckBack = Fill(deck, "back");
        CardImage(deckBack, raycast: true);
        var deckCaption = Rect(deck, "caption", Bottom, new Vector2(0, -22), new Vector2(90, 16), Top);
        Label(deckCaption, "колода", 10, Muted, UiFont, FontStyle.Bold, HorizontalAlign.Center, VerticalAlign.Middle, wrap: false);

        var dim = Rect(table, "dim", Centre, Vector2.Zero, new Vector2(2400, 1400));
        Image(dim, null, new Vector4(0.03f, 0.01f, 0.04f, 0f), raycast: false);
        tableObj.AddComponent<TableHitTester>();

        BuildOverlay(world, god, FTUIController.DragHint);
        var bossGo = new GameObject("FT2DController", world) { Tag = "ft_controller" };
        bossGo.AddComponent(new FT2DController { tableObj = tableObj });
    }

    /// <summary>
    /// The overlay of both reading screens on its own canvas: the spread's title and deck, the close button, the hint
    /// (showing <paramref name="hintText"/> until the reading sets its own), the send button with its activity
    /// indicator and the interpretation panel, driven by an <see cref="FTUIController"/> tagged "uicontroller".
    /// Build it before the reading controller, so that the overlay's set-up comes before the reading's own hints.
    /// </summary>
    public static FTUIController BuildOverlay(World world, MainController? god, string hintText)
    {
        if (!world.Services.Sprites.Contains(ReadingArt.Hourglass)) world.Services.Sprites.AddProvider(ReadingArt.Shared);
        var canvas = Canvas(world, "Canvas", sortOrder: 1);
        var ui = new FTUIController { canvas = canvas };

        var titleGo = Rect(canvas, "title", TopLeft, new Vector2(32, -10), new Vector2(760, 46), TopLeft);
        var title = Label(titleGo, god?.ftinfo.ftname ?? "", 32, PaleGold, TitleFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        title.ShadowColor = new Vector4(0, 0, 0, 0.6f);
        var deckNameGo = Rect(canvas, "deckName", TopLeft, new Vector2(34, -52), new Vector2(760, 22), TopLeft);
        Label(deckNameGo, god == null || god.ftinfo.deckName.Length == 0 ? "" : "Колода «" + god.ftinfo.deckName + "»", 14, Muted, UiFont,
            FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);

        var close = Button(canvas, "closeButton", TopRight, new Vector2(-24, -16), new Vector2(150, 42), null, "Закрыть", ui.CloseButtonClicked, 17);
        close.GetComponent<RectTransform>()!.Pivot = TopRight;
        close.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-24, -16);
        var closeIcon = Rect(close.GameObject, "icon", Left, new Vector2(12, 0), new Vector2(22, 22), Left);
        Image(closeIcon, "ui_icon_close", raycast: false);
        close.GameObject.AddComponent(new EscapeHandler { OnEscape = ui.CloseButtonClicked });

        var hint = Rect(canvas, "canShuffleLabel", Bottom, new Vector2(0, 18), new Vector2(720, 46), Bottom);
        var pill = Panel(hint, 23, UIColor.Rgb(0x1e, 0x16, 0x24, 0.86f), UIColor.Rgb(0x12, 0x0d, 0x16, 0.9f), 1.2f, raycast: false);
        pill.OutlineColor = Gold.WithAlpha(0.5f);
        ChildText<RichLabel>(hint, "Text", hintText, 19, Ivory, TextFont, FontStyle.Italic, inset: 20);

        var send = Button(canvas, "sendTP", BottomRight, new Vector2(-24, 16), new Vector2(280, 54), null, "Отправить расклад", ui.SendTPClicked, 19, gold: true);
        send.GetComponent<RectTransform>()!.Pivot = BottomRight;
        send.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-24, 16);
        var hourglass = Rect(canvas, "hourglass", BottomRight, new Vector2(-140, 18), new Vector2(50, 50), BottomRight);
        Image(hourglass, ReadingArt.Hourglass, raycast: false);
        hourglass.AddComponent<Spinner>();

        BuildPanel(canvas, ui);
        // what the overlay's set-up shows or hides starts hidden, so the first frame drawn before it shows nothing
        // that then disappears (an empty interpretation panel, the send button, a hint the 3D reading shows later)
        hint.SetActive(false);
        send.GameObject.SetActive(false);
        hourglass.SetActive(false);
        BuildConfirmClose(canvas, ui);

        var uiGo = new GameObject("FTUIController", world) { Tag = "uicontroller" };
        uiGo.AddComponent(ui);
        return ui;
    }

    public const string ConfirmCloseText = "Расклад ещё не закончен.\nЗакрыть его? Разложенные карты не сохранятся.";

    /// <summary>The question before a half-laid reading is closed: a shade over everything and a small panel.</summary>
    private static void BuildConfirmClose(GameObject canvas, FTUIController ui)
    {
        var shade = Fill(canvas, "confirmClose");
        Image(shade, null, Shade); // takes the pointer: the table under it cannot be touched meanwhile
        shade.AddComponent(new EscapeHandler { OnEscape = ui.ContinueReadingClicked, Priority = 2 });
        var panel = Rect(shade, "panel", Centre, Vector2.Zero, new Vector2(560, 230));
        Panel(panel, 20, PanelTop, PanelBottom, 1.5f).ShadowSize = 18;
        var text = Rect(panel, "text", Top, new Vector2(0, -28), new Vector2(500, 90), Top);
        Label(text, ConfirmCloseText, 21, Ivory, TextFont, FontStyle.Regular, HorizontalAlign.Center, VerticalAlign.Middle);
        Button(panel, "continue", Bottom, new Vector2(-130, 30), new Vector2(230, 52), null, "Продолжить", ui.ContinueReadingClicked, 18);
        Button(panel, "close", Bottom, new Vector2(130, 30), new Vector2(230, 52), null, "Закрыть расклад", ui.ConfirmCloseClicked, 18, gold: true);
        shade.SetActive(false);
        ui.confirmCloseObj = shade;
    }

    /// <summary>The interpretation panel: the card's name, its position and orientation, the text in a scroll view.</summary>
    private static void BuildPanel(GameObject canvas, FTUIController ui)
    {
        var all = Fill(canvas, "allUI");
        all.AddComponent<GroupFader>().Show(false);
        all.AddComponent(new EscapeHandler { OnEscape = ui.BackButtonClicked, Priority = 1 });

        var right = Rect(all, "rightPanel", Right, new Vector2(-26, 0), new Vector2(660, 660), Right);
        var face = Panel(right, 20, UIColor.Rgb(0x28, 0x1e, 0x31, 0.96f), UIColor.Rgb(0x15, 0x10, 0x1a, 0.98f), 1.5f);
        face.ShadowSize = 18;

        var pos = Rect(right, "posName", Top, new Vector2(0, -24), new Vector2(600, 26), Top);
        Text<RichLabel>(pos, "", 16, Gold, UiFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        var orientation = Rect(right, "orientation", Top, new Vector2(0, -114), new Vector2(600, 24), Top);
        Label(orientation, "", 16, Muted, UiFont, FontStyle.Italic, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        var rule = Rect(right, "rule", Top, new Vector2(0, -148), new Vector2(600, 1.5f), Top);
        Image(rule, null, Gold.WithAlpha(0.5f), raycast: false);

        var scrollGo = Rect(right, "scroll", Top, new Vector2(0, -162), new Vector2(612, 412), Top);
        var scroll = scrollGo.AddComponent<ScrollView>();
        var viewport = Fill(scrollGo, "Viewport");
        Image(viewport, null, new Vector4(0, 0, 0, 0.001f));
        viewport.AddComponent<RectMask>();
        var content = Rect(viewport, "Content", Top, Vector2.Zero, new Vector2(612, 412), Top);
        var textGo = Rect(content, "Text", Bottom, Vector2.Zero, new Vector2(588, 100), Bottom);
        var text = Label(textGo, "", ui.layoutFontSize, Ivory, TextFont);
        text.LineSpacing = 1.18f;
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        scroll.Content = content.GetComponent<RectTransform>();

        var back = Button(right, "backButton", Bottom, new Vector2(0, 20), new Vector2(280, 50), null, "Вернуться к раскладу", ui.BackButtonClicked, 18, gold: true);
        back.GetComponent<RectTransform>()!.Pivot = Bottom;
        back.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 20);

        // the card's name over the panel's head
        var name = Rect(all, "cardName", Right, new Vector2(-56, 262), new Vector2(600, 52), Right);
        var nameLabel = Text<RichLabel>(name, "", 34, PaleGold, TitleFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        nameLabel.ShadowColor = new Vector4(0, 0, 0, 0.5f);
    }

    private static void RegisterTemplates(World world)
    {
        var t = world.Services.Templates;
        t.Register("card2d", w =>
        {
            var go = new GameObject("card2d", w);
            go.AddComponent<RectTransform>().SetSize(62, 106);
            var shadow = Fill(go, "shadow", -1, -1, -1, -1);
            var sh = Panel(shadow, 5, new Vector4(0, 0, 0, 0.5f), new Vector4(0, 0, 0, 0.5f), 0, raycast: false);
            sh.ShadowSize = 3;
            sh.ShadowColor = new Vector4(0, 0, 0, 0.35f);
            CardImage(Fill(go, "face"), raycast: true);
            CardImage(Fill(go, "back"), raycast: true);
            go.AddComponent<Card2DController>();
            return go;
        });
        t.Register("placeZone2D", w =>
        {
            var go = new GameObject("placeZone2D", w);
            go.AddComponent<RectTransform>().SetSize(62, 106);
            // the whole card-sized spot catches the pointer, whatever the turning picture's size
            Image(go, null, new Vector4(0, 0, 0, 0));
            var slot = Fill(go, "slot", -3, -3, -3, -3);
            var s = Panel(slot, 6, new Vector4(0, 0, 0, 0.16f), new Vector4(0, 0, 0, 0.24f), 1f, raycast: false);
            s.OutlineColor = Gold.WithAlpha(0.3f);
            var img = Rect(go, "img", Centre, Vector2.Zero, new Vector2(92, 92));
            Image(img, ReadingArt.Marker, PlaceController2D.NormalColor, raycast: false);
            go.AddComponent<PlaceController2D>();
            return go;
        });
    }

    private static Image CardImage(GameObject go, bool raycast)
    {
        var img = Image(go, null, raycast: raycast);
        img.Type = ImageType.Rounded;
        img.CornerRadius = 3.5f;
        img.OutlineWidth = 0;
        return img;
    }
}

/// <summary>Turns an element slowly and steadily (the activity indicator).</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = -140f;

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degreesPerSecond * MathF.PI / 180f * World.Time.DeltaTime);
}
