/*
 * Builds the whole screen in one static pass: it creates the controller, lays out the canvas, and
 * stores in the controller's fields the labels, text box and buttons that change later. Clicks and
 * Esc then go straight to the controller's methods. The step, position and summary labels and the
 * card buttons start with empty text, so the controller has to fill them. The controller must
 * exist before the canvas, because the handlers are bound to its methods while the widgets are
 * made.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.UI;
using Tarot.Engine.UI.Text;
using Tarot.Game.Spreads;
using static Tarot.Game.ScreenBuilders.UiKit;

namespace Tarot.Game.ScreenBuilders;

/// <summary>
/// "Своя колода" on the 1280 x 720 reference canvas: on the left the position being filled, the filter and the
/// matching cards; on the right every position with the card chosen for it. Esc steps back a position, then leaves.
/// </summary>
public static class OwnDeckScreen
{
    public static void Build(World world)
    {
        // first, so that its frame step sees Enter before the filter field does
        var c = new GameObject("OwnDeck", world) { Tag = "uicontroller" }.AddComponent<OwnDeckController>();
        var canvas = Canvas(world);
        canvas.AddComponent(new EscapeHandler { OnEscape = c.Back });
        Image(Fill(canvas, "background"), "ui_background", raycast: false);
        // With no main controller the whole chain gives null, and the title then ends after the
        // colon.
        var god = Tarot.Game.App.MainController.instance;
        Label(Rect(canvas, "title", TopLeft, new Vector2(32, -12), new Vector2(800, 56), TopLeft), "Своя колода: " + (god?.ftinfo.ftname ?? ""), 36, PaleGold,
            TitleFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        Label(Rect(canvas, "hint", TopLeft, new Vector2(34, -66), new Vector2(1200, 30), TopLeft),
            "Вытяните карты из своей колоды и назовите их по порядку мест. Начните вводить название карты и выберите её в списке (Enter — первая).",
            15, Muted, UiFont);
        var back = Button(canvas, "back", TopRight, new Vector2(-24, -22), new Vector2(130, 40), null, "Назад", c.Back, 16);
        // With the pivot in the same corner as the anchor, (-24, -22) is the gap between the two
        // corners.
        back.GetComponent<RectTransform>()!.Pivot = TopRight;

        var left = Rect(canvas, "entry", TopLeft, new Vector2(24, -110), new Vector2(620, 586), TopLeft);
        Panel(left, 16, UIColor.Rgb(0x26, 0x1d, 0x2e, 0.94f), UIColor.Rgb(0x15, 0x10, 0x1a, 0.96f), 1.2f);
        c.stepLabel = Label(Rect(left, "step", TopLeft, new Vector2(22, -16), new Vector2(580, 24), TopLeft), "", 14, Gold, UiFont, FontStyle.Bold,
            HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        c.positionLabel = Label(Rect(left, "position", TopLeft, new Vector2(22, -42), new Vector2(580, 40), TopLeft), "", 28, PaleGold, TitleFont, FontStyle.Bold,
            HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        var fgo = Rect(left, "filter", TopLeft, new Vector2(22, -92), new Vector2(380, 44), TopLeft);
        var field = TextBox(fgo, "Название карты", 40, textSize: 18, inset: 6);
        c.filterField = field;
        var orient = Rect(left, "orientation", TopRight, new Vector2(-22, -92), new Vector2(190, 44), TopRight);
        var ob = Button(orient, "toggle", Centre, Vector2.Zero, new Vector2(190, 44), null, "Прямое", c.ToggleOrientation, 16);
        c.orientationLabel = ob.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Label>();
        c.orientationRow = orient;
        for (int i = 0; i < OwnDeckController.Shown; i++)
        {
            // A for loop has one variable shared by all its lambdas, so without this copy each
            // button would pass the final value of i.
            int k = i;
            // Two columns, filled row by row: i = 3 gives x = 22 + 292 = 314 and y = -152 - 50 =
            // -202. The 284 x 42 buttons leave gaps of 8, and the right column ends at 598, 22
            // short of the panel's edge.
            float x = 22 + (i % 2) * 292, y = -152 - (i / 2) * 50;
            var b = Button(left, "card" + i, TopLeft, new Vector2(x, y), new Vector2(284, 42), null, "", () => c.Choose(k), 16);
            var label = b.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Label>()!;
            label.Alignment = HorizontalAlign.Left;
            // Added in loop order, so choices[k] is the button that calls Choose(k).
            c.choices.Add((b, label));
        }
        var lay = Button(left, "lay", Bottom, new Vector2(0, 24), new Vector2(280, 56), null, "Разложить", c.Lay, 20, gold: true);
        c.layButton = lay.GameObject;

        var right = Rect(canvas, "summary", TopRight, new Vector2(-24, -110), new Vector2(588, 586), TopRight);
        Panel(right, 16, UIColor.Rgb(0x1b, 0x15, 0x21, 0.84f), UIColor.Rgb(0x12, 0x0e, 0x16, 0.88f), 1.2f);
        Label(Rect(right, "caption", TopLeft, new Vector2(22, -16), new Vector2(540, 24), TopLeft), "КАРТЫ РАСКЛАДА", 13, Gold, UiFont, FontStyle.Bold,
            HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        c.summaryLabel = Label(Rect(right, "list", TopLeft, new Vector2(22, -48), new Vector2(544, 520), TopLeft), "", 16, Ivory, UiFont);
        c.summaryLabel.LineSpacing = 1.1f;
    }
}
