using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.UI;
using Tarot.Engine.UI.Text;
using Tarot.Game.Daycard;
using Tarot.Game.Pro;
using static Tarot.Game.ScreenBuilders.UiKit;

namespace Tarot.Game.ScreenBuilders;

/// <summary>
/// The card of the day. Layout for the 1280 x 720 reference canvas: the card's picture large on the left, on the
/// right a panel with the card's name and date, the epigraph and the text in a scrolling area, and the service
/// status at the foot. The close button and Esc return to the menu.
/// </summary>
public static class DaycardScreen
{
    /// <summary>The picture's height; its width follows the picture's own proportions.</summary>
    public const float CardHeight = 600;

    private const float PanelRight = 50, PanelWidth = 740, PanelTop = 40, PanelHeight = 640;
    private const float Inner = 34;
    private const float TextWidth = PanelWidth - 2 * Inner;

    public static void Build(World world)
    {
        StatusBulbArt.Register(world.Services.Sprites);

        // the transfer component the screen fetches with; its downloads report back to this screen's controller
        var ftpObject = new GameObject("FTP", world) { Tag = "ftp" };
        ftpObject.AddComponent<FTPScript>();

        var canvas = Canvas(world);
        var c = new DCUIController { canvas = canvas };
        canvas.AddComponent(new EscapeHandler { OnEscape = c.CloseButtonClicked });

        var bg = Fill(canvas, "background");
        Image(bg, "ui_background", raycast: false);

        // the card: until one has been fetched, a card back stands in its place
        var card = Rect(bg, "card", Left, new Vector2(64 + 350 / 2f, 0), new Vector2(350, CardHeight), Centre);
        var img = Image(card, "crd_nc7_back", new Vector4(1, 1, 1, 1), raycast: false);
        img.Type = ImageType.Rounded;
        img.CornerRadius = 14;
        img.OutlineWidth = 2;
        img.OutlineColor = Gold.WithAlpha(0.85f);
        img.ShadowSize = 16;
        img.ShadowOffset = new Vector2(6, -10);
        c.cardImage = img;

        // the panel and its text reach down to the footer at every window height
        const float bottomMargin = 720 - PanelTop - PanelHeight;
        var panel = bg.CreateChild("panel");
        panel.AddComponent<RectTransform>().Set(BottomRight, TopRight, TopRight, new Vector2(-PanelRight, -PanelTop), new Vector2(PanelWidth, -(PanelTop + bottomMargin)));
        var face = Panel(panel, 20, UIColor.Rgb(0x26, 0x1d, 0x2e, 0.93f), UIColor.Rgb(0x15, 0x10, 0x1a, 0.96f), 1.4f, raycast: true);
        face.ShadowSize = 10;

        var head = Rect(bg, "crd_panel", TopRight, new Vector2(-PanelRight - Inner, -PanelTop - 22), new Vector2(TextWidth, 108), TopRight);
        var caption = Rect(head, "caption", TopLeft, Vector2.Zero, new Vector2(300, 24), TopLeft);
        Label(caption, "КАРТА ДНЯ", 14, Gold, UiFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        var date = Rect(head, "date", TopRight, new Vector2(-56, 0), new Vector2(260, 24), TopRight);
        Label(date, "", 17, Muted, UiFont, FontStyle.Regular, HorizontalAlign.Right, VerticalAlign.Middle, wrap: false);
        var name = Rect(head, "cardName", TopLeft, new Vector2(0, -30), new Vector2(TextWidth, 64), TopLeft);
        Text<RichLabel>(name, "Карта дня", 38, PaleGold, TitleFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);

        var rule = Rect(bg, "rule", TopRight, new Vector2(-PanelRight - Inner, -PanelTop - 140), new Vector2(TextWidth, 1.5f), TopRight);
        Image(rule, null, Gold.WithAlpha(0.5f), raycast: false);

        // the scrolling text: the epigraph on top, the main text below it (placed by the controller)
        const float scrollHeight = PanelHeight - 160 - 92;
        var scrollGo = bg.CreateChild("textscroll");
        scrollGo.AddComponent<RectTransform>().Set(BottomRight, TopRight, TopRight, new Vector2(-PanelRight - Inner + 12, -PanelTop - 156),
            new Vector2(TextWidth + 12, -(PanelTop + 156 + bottomMargin + 96)));
        var scroll = scrollGo.AddComponent<ScrollView>();
        var viewport = Fill(scrollGo, "Viewport");
        Image(viewport, null, new Vector4(0, 0, 0, 0.001f));
        viewport.AddComponent<RectMask>();
        var content = Rect(viewport, "Content", Top, Vector2.Zero, new Vector2(TextWidth + 12, scrollHeight), Top);
        var epi = Rect(content, "epi", Centre, Vector2.Zero, new Vector2(TextWidth, 40));
        var epiLabel = Label(epi, "", 28, PaleGold.WithAlpha(0.92f), TextFont, FontStyle.Italic, HorizontalAlign.Left, VerticalAlign.Top);
        epiLabel.LineSpacing = 1.12f;
        var text = Rect(content, "text", Centre, Vector2.Zero, new Vector2(TextWidth, 40));
        var mainLabel = Label(text, "", 24, Ivory, TextFont, FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Top);
        mainLabel.LineSpacing = 1.16f;
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        scroll.Content = content.GetComponent<RectTransform>();

        // the service status at the foot of the panel
        var footRule = Rect(bg, "footRule", BottomRight, new Vector2(-PanelRight - Inner, 720 - PanelTop - PanelHeight + 84), new Vector2(TextWidth, 1f), BottomRight);
        Image(footRule, null, Gold.WithAlpha(0.3f), raycast: false);
        float footY = 720 - PanelTop - PanelHeight + 20;
        var bulb = Rect(bg, "status_bulb", BottomRight, new Vector2(-PanelRight - PanelWidth + Inner + 36, footY + 10), new Vector2(36, 36), BottomRight);
        Image(bulb, DCUIController.BulbOff, raycast: false);
        var status = Rect(bg, "status_label", BottomRight, new Vector2(-PanelRight - Inner, footY), new Vector2(TextWidth - 52, 56), BottomRight);
        Label(status, "Соединение с сервером…", 17, Muted, UiFont, FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Middle);

        var close = Button(bg, "close_button", TopRight, new Vector2(-PanelRight - 14, -PanelTop - 14), new Vector2(46, 46), null, null, c.CloseButtonClicked);
        close.GetComponent<RectTransform>()!.Pivot = TopRight;
        close.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-PanelRight - 14, -PanelTop - 14);
        var icon = Rect(close.GameObject, "icon", Centre, Vector2.Zero, new Vector2(26, 26));
        Image(icon, "ui_icon_close", raycast: false);

        var ui = new GameObject("DCUIController", world) { Tag = "uicontroller" };
        ui.AddComponent(c);
    }
}
