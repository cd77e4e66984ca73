/*
 * Builds the whole object tree of the gallery in one pass: the 3D card with its camera and lights,
 * the canvas with its panels, and templates for the items of the two lists. Build calls the other
 * methods and hands the card and canvas to a GUIController, which is attached last.
 * GUIController.SmallWindow ties the two halves together: the camera draws into that rectangle,
 * and the backdrop, frame, plate and description are laid out around it. Texts, thumbnails and
 * deck items are left empty here, to be filled at run time.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Physics;
using Tarot.Engine.Rendering;
using Tarot.Engine.Tweening;
using Tarot.Engine.UI;
using Tarot.Engine.UI.Text;
using Tarot.Game.Gallery;
using static Tarot.Game.ScreenBuilders.UiKit;

namespace Tarot.Game.ScreenBuilders;

/// <summary>
/// The gallery. The canvas lays out a 1920 x 1080 design: the deck list on the left, the card grid beside it, the
/// description at the top right and, at the bottom right, the card camera's window with the card's label plate
/// beside it. The 3D card, its camera and its light stand far from everything at (100, 100, 100). The interface
/// is drawn over the 3D picture, so the background is laid in three pieces around the card window.
/// </summary>
public static class GalleryScreen
{
    /// <summary>
    /// The unit of the sizes and offsets in this class. SmallWindow and the anchors are fractions
    /// of the window instead, so edges that touch the card window combine a fraction with an offset
    /// in these units.
    /// </summary>
    public static readonly Vector2 Reference = new(1920, 1080);

    /// <summary>When set, decks not cached yet are painted before their grid fills; by default on the desktop only.</summary>
    public static bool? PaintDecksAhead { get; set; }

    /// <summary>
    /// Columns in reference units: the list covers x 32 to 412, the grid 436 to 996, and the right
    /// side starts at 1020, which leaves 24 between neighbours. Changing one width means shifting
    /// the starts to its right.
    /// </summary>
    private const float Margin = 32, ListX = 32, ListWidth = 380, GridX = 436, GridWidth = 560, RightX = 1020;
    /// <summary>
    /// Distance from the top edge to the panels, below the header. It hides the anchor of the same
    /// name imported from UiKit, which therefore has to be written UiKit.Top in this class.
    /// </summary>
    private const float Top = 120;
    /// <summary>
    /// Practically invisible fill for images that must exist without showing: the scroll viewports
    /// and the thumbnail cells. Unlike the decorations, these do not pass raycast: false.
    /// </summary>
    private static readonly Vector4 Clear = new(0, 0, 0, 0.001f);
    /// <summary>
    /// The scroll fade uses this colour at alpha 0 above and as it stands below, so only the
    /// opacity changes along the gradient and no other hue shows halfway.
    /// </summary>
    private static readonly Vector4 FadeColor = UIColor.Rgb(0x14, 0x0f, 0x18, 0.92f);

    /// <summary>
    /// The controller object is created early, so that the zoom button's handler can capture it,
    /// but it joins the world only at the end. Anything it does on being added then finds the tree
    /// complete and the painter already chosen.
    /// </summary>
    public static void Build(World world)
    {
        var sprites = world.Services.Sprites;
        // One icon stands for the whole provider: if the zoom icon is already known, building the
        // screen again with the same sprite service adds no second provider.
        if (!sprites.Contains(GalleryArt.ZoomIn)) sprites.AddProvider(new GalleryArt());
        RegisterTemplates(world);

        var card = BuildCardStage(world);

        var canvasGo = Canvas(world);
        // Must stay in step with the layout constants above; with another reference the same
        // numbers would cover a different share of the window.
        canvasGo.GetComponent<Canvas>()!.ReferenceResolution = Reference;
        var bg = Fill(canvasGo, "background");
        bg.AddComponent<GroupFader>();
        BuildBackdrop(bg);
        BuildHeader(bg);
        BuildDeckList(bg);
        BuildGrid(bg);
        BuildDescription(bg);
        BuildPlate(bg);
        BuildWindowFrame(bg);

        // the zoom button is not part of the background: it stays while the card fills the window
        var c = new GUIController { card = card, canvas = canvasGo };
        // under the card window's lower right corner, outside the window, so it never covers the card
        var zoom = Rect(canvasGo, "zoom", new Vector2(GUIController.SmallWindow.X + GUIController.SmallWindow.Width, GUIController.SmallWindow.Y),
            new Vector2(0, -8), new Vector2(76, 76), new Vector2(1, 1));
        Image(zoom, GalleryArt.ZoomIn);
        zoom.AddComponent<Button>().Clicked += () => c.ZoomClicked();

        // the card's name over the zoomed card, shown as the background fades
        var zc = Rect(canvasGo, "zoom_caption", TopLeft, new Vector2(48, -30), new Vector2(1100, 130), TopLeft);
        // Hangs on the canvas with a fader of its own, because as a child of the background it
        // would fade out together with it. It starts hidden, as the gallery opens with the card in
        // its small window.
        zc.AddComponent<GroupFader>().Show(false);
        var zName = Rect(zc, "name", TopLeft, Vector2.Zero, new Vector2(1100, 76), TopLeft);
        Text<RichLabel>(zName, "", 60, PaleGold, TitleFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false).ShadowColor = new Vector4(0, 0, 0, 0.7f);
        var zDeck = Rect(zc, "deck", TopLeft, new Vector2(2, -78), new Vector2(1100, 44), TopLeft);
        Label(zDeck, "", 28, Muted, TextFont, FontStyle.Italic, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);

        var decks = Tarot.Game.TarotApp.Decks;
        // An explicit PaintDecksAhead wins over the application's setting, so false turns painting
        // off even where the application prepares decks. Without a deck store the painter stays
        // unset whatever the setting.
        if ((PaintDecksAhead ?? Tarot.Game.TarotApp.PrepareDecksWhileLoading) && decks != null)
            c.painter = new DeckPainting(decks, world.Services.Log);

        // The tag is what the close button searches for when clicked, so renaming it here alone
        // would leave that button without effect.
        var ui = new GameObject("GUIController", world) { Tag = "uicontroller" };
        ui.AddComponent(c);
    }

    // ---- templates ----

    private static void RegisterTemplates(World world)
    {
        var t = world.Services.Templates;
        // The lambda is a factory that builds a fresh item in the world it is given. An item is
        // 344 wide, 20 less than the 364 of the scroll area it goes into.
        t.Register("deck_item", w =>
        {
            var go = new GameObject("deck_item", w);
            go.AddComponent<RectTransform>().SetSize(ListWidth - 36, 128);
            var img = Image(go, "ui_item_glass");
            img.Type = ImageType.Sliced;
            img.Border = new Vector4(14, 14, 14, 14);
            var back = Rect(go, "bcard", Left, new Vector2(20, 4), new Vector2(58, 100), Left);
            back.Transform.LocalEulerAngles = new Vector3(0, 0, 7);
            MiniCard(back);
            var face = Rect(go, "fcard", Left, new Vector2(50, -2), new Vector2(58, 100), Left);
            face.Transform.LocalEulerAngles = new Vector3(0, 0, -5);
            MiniCard(face);
            // the name stands on the middle line and grows upwards; the count hangs under it
            var label = Rect(go, "label", Left, new Vector2(128, -6), new Vector2(ListWidth - 36 - 140, 78), BottomLeft);
            var l = Text<RichLabel>(label, "", 29, Ivory, TitleFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Bottom);
            l.LineSpacing = 0.92f;
            // Both boxes hang from the item's middle line: the name's bottom edge lies at -6 and
            // the count's top edge at -12, so 6 units stay between them however many lines the
            // name takes.
            var count = Rect(go, "count", Left, new Vector2(128, -12), new Vector2(ListWidth - 36 - 140, 30), TopLeft);
            Label(count, "", 21, Muted, UiFont, FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Top, wrap: false);
            go.AddComponent<Button>();
            go.AddComponent<DeckItem>();
            return go;
        });
        t.Register("card_item", w =>
        {
            var go = new GameObject("card_item", w);
            // The cell is as large as the grid step, not as the picture, so neighbouring cells
            // meet and the gaps between thumbnails belong to a cell too.
            go.AddComponent<RectTransform>().SetSize(GUIController.ThumbStepX, GUIController.ThumbStepY);
            Image(go, null, Clear);
            // The selection glow is 16 larger than the 70 x 120 picture both ways, which leaves a
            // rim of 8 on each side. It is switched off below, so a new cell starts unselected.
            var sel = Rect(go, "sel", UiKit.Centre, Vector2.Zero, new Vector2(86, 136));
            var glow = Panel(sel, 9, Gold.WithAlpha(0.30f), Gold.WithAlpha(0.18f), 3f, raycast: false);
            glow.OutlineColor = PaleGold;
            glow.ShadowSize = 12;
            glow.ShadowColor = Gold.WithAlpha(0.45f);
            glow.ShadowOffset = Vector2.Zero;
            sel.SetActive(false);
            var crd = Rect(go, "crd", UiKit.Centre, Vector2.Zero, new Vector2(70, 120));
            // Resting below full white leaves room to brighten: with the highlight tint of 1.16
            // the picture reaches 0.86 x 1.16, or about 1.
            var face = Image(crd, null, new Vector4(0.86f, 0.86f, 0.86f, 1f), raycast: false);
            face.Type = ImageType.Rounded;
            face.CornerRadius = 5;
            face.ShadowSize = 6;
            face.ShadowColor = new Vector4(0, 0, 0, 0.55f);
            face.ShadowOffset = new Vector2(0, -3);
            var b = go.AddComponent<Button>();
            // The tint has to go to the picture; on the cell's own image, which is all but
            // transparent, a highlight could not be seen.
            b.TargetGraphic = face;
            b.HighlightedTint = new Vector4(1.16f, 1.16f, 1.16f, 1f);
            go.AddComponent<CardItem>();
            return go;
        });
    }

    /// <summary>
    /// Shapes an existing rectangle as a small card with rounded corners and a shadow. No sprite is
    /// given, so the picture must be set once the deck is known.
    /// </summary>
    private static void MiniCard(GameObject go)
    {
        var img = Image(go, null, raycast: false);
        img.Type = ImageType.Rounded;
        img.CornerRadius = 4;
        img.ShadowSize = 5;
        img.ShadowColor = new Vector4(0, 0, 0, 0.5f);
        img.ShadowOffset = new Vector2(2, -3);
    }

    // ---- the card, its camera and its light ----

    private static GameObject BuildCardStage(World world)
    {
        // The card starts at ParkedPosition, while the camera, halo and spotlight are all set up
        // around ShownPosition; it has to be moved there to be framed and lit as intended.
        var card = new GameObject("card", world) { Tag = "card" };
        card.Transform.Position = GUIController.ParkedPosition;
        // Half a turn about Z points the model's +Y side, which carries the face, downwards to the
        // camera below.
        card.Transform.EulerAngles = new Vector3(0, 0, 180);
        // Same footprint as the two sides scaled further down: 5.8 wide and 5.8 x 12 / 7, about
        // 9.94, long. Change these together, or the collider no longer matches the visible card.
        card.AddComponent<BoxCollider>().Size = new Vector3(5.8f, 0.1f, 5.8f * 12f / 7f);
        var model = card.CreateChild("MODEL");
        // two pictures back to back: the face on the model's +Y side, the back turned over beneath it
        var face = model.CreateChild("face");
        // The two sides lie 0.008 apart; in one plane they would compete for the same depth and
        // flicker.
        face.Transform.LocalPosition = new Vector3(0, 0.004f, 0);
        Side(face);
        var back = model.CreateChild("back");
        back.Transform.LocalPosition = new Vector3(0, -0.004f, 0);
        back.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        Side(back);
        // The renderers have a size of one, so this scale alone gives the card its real
        // measurements.
        foreach (var side in new[] { face, back }) side.Transform.LocalScale = new Vector3(5.8f, 0.02f, 5.8f * 12f / 7f);

        // the camera lies under the card looking up, the card in the middle of its window with room around it: turned
        // side-on its near long edge comes a half width closer and grows by a fifth, and still stays inside
        var camGo = new GameObject("CardCamera", world) { Tag = "CardCamera" };
        camGo.Transform.Position = GUIController.ShownPosition - new Vector3(0, 17.5f, 0);
        // The camera looks along +Y, so the Y axis cannot serve as its up direction; -Z is used
        // and decides which end of the card is at the top.
        camGo.Transform.LookAt(GUIController.ShownPosition, -Vector3.UnitZ);
        var cam = camGo.AddComponent<Camera>();
        // At a distance of 17.5 this angle shows about 2 x 17.5 x tan(19.5°) = 12.4 units of
        // height. The card is 9.94 long, and an edge turned 2.9 closer appears 17.5 / 14.6 = 1.2
        // times larger, about 11.9, which still fits.
        cam.FieldOfView = 39f;
        // a window narrower than the card (the tall window's small card window) widens the view so the card stays whole
        cam.MinAspect = 0.56f;
        // The range must hold the card, 17.5 away and turning, and the halo behind it at 21.5.
        cam.Near = 2f;
        cam.Far = 40f;
        cam.Depth = 1;
        // The same rectangle is left open by the backdrop and outlined by the frame, so the 3D
        // picture shows exactly where the interface makes room for it.
        cam.Rect = GUIController.SmallWindow;
        cam.ClearColor = new Vector4(0.075f, 0.05f, 0.095f, 1f);

        // a warm halo behind the card
        var halo = new GameObject("halo", world);
        // Since the camera looks up from below, 4 units higher means behind the card. The quad is
        // additive and unlit, so it brightens the clear colour and does not depend on the
        // spotlight.
        halo.Transform.Position = GUIController.ShownPosition + new Vector3(0, 4f, 0);
        var q = halo.AddComponent<QuadRenderer>();
        q.Size = new Vector2(17f, 19f);
        q.Additive = true;
        q.Lit = false;
        q.CastShadows = false;
        q.Color = new Vector4(0.78f, 0.52f, 0.26f, 0.42f);

        var lightGo = new GameObject("CardLight", world);
        // Below the card like the camera, so it lights the side being looked at, but set off in X
        // and Z so that the light falls at a slant. The distance is about 17, well inside the
        // range of 40.
        lightGo.Transform.Position = GUIController.ShownPosition + new Vector3(-5f, -15f, 6f);
        var spot = lightGo.AddComponent<SpotLight>();
        spot.SpotAngle = 50f;
        spot.Softness = 0.6f;
        spot.Intensity = 1.35f;
        spot.Range = 40f;
        spot.Aim(GUIController.ShownPosition);
        new GameObject("Ambient", world).AddComponent<AmbientLight>().Color = new Vector3(0.42f, 0.37f, 0.4f);
        return card;
    }

    /// <summary>
    /// Prepares one side of the card without a picture, and invisible, so no blank card appears
    /// before one has been chosen.
    /// </summary>
    private static void Side(GameObject go)
    {
        var r = go.AddComponent<CardRenderer>();
        r.Size = Vector2.One;
        r.Thickness = 0.3f;
        r.CastShadows = false;
        r.Visible = false;
    }

    // ---- the interface ----

    /// <summary>Stretches between two anchor points of the parent with offsets from them (left, bottom, right, top).</summary>
    private static GameObject Span(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, float left, float bottom, float right, float top)
    {
        var go = parent.CreateChild(name);
        // Offsets count inwards, so right and top change sign, and a negative one reaches outwards
        // past its anchor. For the deck list panel, anchored to the left edge, left 32 and right
        // -412 give x 32 to 412; bottom 32 and top 120 make it 152 shorter than its parent.
        var min = new Vector2(left, bottom);
        var max = new Vector2(-right, -top);
        go.AddComponent<RectTransform>().Set(anchorMin, anchorMax, UiKit.Centre, (min + max) * 0.5f, max - min);
        return go;
    }

    /// <summary>The menu's background picture, in four pieces that leave the card window open.</summary>
    private static void BuildBackdrop(GameObject bg)
    {
        // Fractions of the window with y counted from the bottom. The left piece takes the full
        // height and the other three share the rest, so the pieces meet without overlapping.
        var w = GUIController.SmallWindow;
        float x = w.X, x1 = w.X + w.Width, y0 = w.Y, y1 = w.Y + w.Height;
        (string name, Vector2 min, Vector2 max)[] pieces =
        [
            ("backdrop_left", new Vector2(0, 0), new Vector2(x, 1)),
            ("backdrop_top", new Vector2(x, y1), new Vector2(1, 1)),
            ("backdrop_bottom", new Vector2(x, 0), new Vector2(1, y0)),
            ("backdrop_right", new Vector2(x1, y0), new Vector2(1, y1)),
        ];
        // Anchors and picture coordinates come from the same fractions, so the pieces join into
        // one continuous picture at any window size. Only y is flipped: the bottom piece ends at
        // y0 in the window, so its part of the picture starts at 1 - y0.
        foreach (var (name, min, max) in pieces)
        {
            var go = Span(bg, name, min, max, 0, 0, 0, 0);
            var img = Image(go, "ui_background", raycast: false);
            // the picture's part under this piece: fractions from its top left
            img.UvRect = new RectF(min.X, 1 - max.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    private static void BuildHeader(GameObject bg)
    {
        var title = Rect(bg, "title", TopLeft, new Vector2(40, -18), new Vector2(900, 84), TopLeft);
        var t = Label(title, "Галерея колод", 62, PaleGold, TitleFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        t.ShadowColor = new Vector4(0, 0, 0, 0.6f);
        var sub = Rect(bg, "subtitle", TopLeft, new Vector2(420, -32), new Vector2(900, 60), TopLeft);
        Label(sub, "карты, их образы и значения", 28, Muted, TextFont, FontStyle.Italic, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);

        // The controller is looked up at the click, because it does not exist yet when the header
        // is built. If it cannot be found, the click does nothing.
        var close = Button(bg, "close", TopRight, new Vector2(-Margin, -26), new Vector2(220, 64), null, "В меню", () =>
            bg.World?.FindWithTag("uicontroller")?.GetComponent<GUIController>()?.CloseClicked(), 27);
        // The position is set again after the pivot, so that the offset is measured to the
        // button's own top right corner and its right edge lines up with the description panel.
        close.GetComponent<RectTransform>()!.Pivot = TopRight;
        close.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-Margin, -26);
    }

    /// <summary>
    /// Inset by 24 on both sides, hence the width less 48. It ends 56 below Top, just above the
    /// rule at 62 and the scroll area at 70.
    /// </summary>
    private static void Heading(GameObject bg, string name, float x, float width, string text)
    {
        var go = Rect(bg, name, TopLeft, new Vector2(x + 24, -(Top + 12)), new Vector2(width - 48, 44), TopLeft);
        Label(go, text, 24, Gold, UiFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
    }

    /// <summary>
    /// Here y is a positive distance down from the top edge, unlike the raw positions, which are
    /// negative going down; the sign is changed inside.
    /// </summary>
    private static void Rule(GameObject bg, float x, float width, float y)
    {
        var go = Rect(bg, "rule", TopLeft, new Vector2(x + 24, -y), new Vector2(width - 48, 1.5f), TopLeft);
        Image(go, null, Gold.WithAlpha(0.45f), raycast: false);
    }

    /// <summary>
    /// Nests the content in a masked viewport inside the scroll root, and returns the scroll view
    /// and the content so a caller can add children. Names passed here go to the root only; the
    /// viewport, content and fade are named alike in each list.
    /// </summary>
    private static (ScrollView scroll, GameObject content) ScrollList(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        float left, float bottom, float right, float top, float contentHeight)
    {
        var root = Span(parent, name, anchorMin, anchorMax, left, bottom, right, top);
        var scroll = root.AddComponent<ScrollView>();
        var viewport = Fill(root, "Viewport");
        Image(viewport, null, Clear);
        viewport.AddComponent<RectMask>();
        var content = viewport.CreateChild("Content");
        // The width follows the viewport and the top edge is pinned, so added height extends
        // downwards. contentHeight is only a starting value and is not worked out from the items.
        content.AddComponent<RectTransform>().Set(new Vector2(0, 1), new Vector2(1, 1), UiKit.Top, Vector2.Zero, new Vector2(0, contentHeight));
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        scroll.Content = content.GetComponent<RectTransform>();
        scroll.ScrollSensitivity = 90;
        // the text or cards running on below the edge fade into the panel
        var fade = root.CreateChild("fade");
        // A child of the root rather than of the content, so it stays at the bottom edge while the
        // list moves under it. It ignores the pointer, which leaves the items beneath it
        // clickable.
        fade.AddComponent<RectTransform>().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 44));
        var f = Image(fade, null, FadeColor.WithAlpha(0), raycast: false);
        f.BottomColor = FadeColor;
        return (scroll, content);
    }

    private static void BuildDeckList(GameObject bg)
    {
        var panel = Span(bg, "deck_panel", new Vector2(0, 0), new Vector2(0, 1), ListX, Margin, -(ListX + ListWidth), Top);
        Panel(panel, 18, UIColor.Rgb(0x1e, 0x17, 0x25, 0.86f), UIColor.Rgb(0x12, 0x0e, 0x16, 0.9f), 1.5f);
        Heading(bg, "deck_heading", ListX, ListWidth, "КОЛОДЫ");
        Rule(bg, ListX, ListWidth, Top + 62);
        ScrollList(bg, "deck_list", new Vector2(0, 0), new Vector2(0, 1), ListX + 8, Margin + 8, -(ListX + ListWidth - 8), Top + 70, 100);
    }

    private static void BuildGrid(GameObject bg)
    {
        var panel = Span(bg, "cards_panel", new Vector2(0, 0), new Vector2(0, 1), GridX, Margin, -(GridX + GridWidth), Top);
        Panel(panel, 18, UIColor.Rgb(0x1e, 0x17, 0x25, 0.82f), UIColor.Rgb(0x12, 0x0e, 0x16, 0.88f), 1.5f);
        var title = Rect(bg, "deck_title", TopLeft, new Vector2(GridX + 24, -(Top + 12)), new Vector2(GridWidth - 48, 44), TopLeft);
        Label(title, "Карты", 26, Gold, TitleFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Middle, wrap: false);
        Rule(bg, GridX, GridWidth, Top + 62);
        // 540 units: five thumbnails in a row with 20 units either side
        ScrollList(bg, "cards_list", new Vector2(0, 0), new Vector2(0, 1), GridX + 10, Margin + 8, -(GridX + GridWidth - 10), Top + 70, 100);

        // This hint, the painting progress and the card list share the area under the rule. All
        // are created active; this class does not switch between them.
        var intro = Span(bg, "cards_intro", new Vector2(0, 0), new Vector2(0, 1), GridX + 50, Margin, -(GridX + GridWidth - 50), Top + 70);
        Label(intro, "Выберите колоду в списке слева —\nи здесь разложатся все её карты.", 30, Muted, TextFont, FontStyle.Italic,
            HorizontalAlign.Center, VerticalAlign.Middle);

        var painting = Span(bg, "painting", new Vector2(0, 0), new Vector2(0, 1), GridX + 40, Margin, -(GridX + GridWidth - 40), Top + 70);
        var caption = Rect(painting, "caption", UiKit.Centre, new Vector2(0, 40), new Vector2(GridWidth - 80, 90));
        Label(caption, "", 28, PaleGold, TitleFont, FontStyle.Bold, HorizontalAlign.Center, VerticalAlign.Middle);
        var bar = Rect(painting, "bar", UiKit.Centre, new Vector2(0, -30), new Vector2(380, 14));
        Panel(bar, 7, new Vector4(1, 1, 1, 0.08f), new Vector4(1, 1, 1, 0.05f), 1f, raycast: false);
        // Anchored and pivoted at the left with zero width, so progress only has to set the width,
        // and the bar grows rightwards up to 380.
        var fill = Rect(bar, "fill", Left, Vector2.Zero, new Vector2(0, 14), Left);
        Panel(fill, 7, PaleGold, Gold, 0, raycast: false);
        var note = Rect(painting, "note", UiKit.Centre, new Vector2(0, -90), new Vector2(GridWidth - 80, 70));
        Label(note, "Колода рисуется один раз, потом открывается сразу.", 22, Muted, TextFont, FontStyle.Italic, HorizontalAlign.Center, VerticalAlign.Middle);
    }

    private static void BuildDescription(GameObject bg)
    {
        // The panel's lower edge is anchored to the top of the card window plus 24 units, so it
        // follows the window when its fraction changes.
        float windowTop = GUIController.SmallWindow.Y + GUIController.SmallWindow.Height;
        var panel = Span(bg, "desc_panel", new Vector2(0, windowTop), new Vector2(1, 1), RightX, 24, Margin, Top);
        Panel(panel, 18, UIColor.Rgb(0x22, 0x1a, 0x29, 0.86f), UIColor.Rgb(0x14, 0x0f, 0x18, 0.9f), 1.5f);

        var (_, content) = ScrollList(bg, "description", new Vector2(0, windowTop), new Vector2(1, 1), RightX + 28, 24 + 16, Margin + 18, Top + 18, 300);
        var text = content.CreateChild("Text");
        // Stretched across the content less 22, which leaves 11 free on each side; 300 is just the
        // height it starts with, the same as the content's.
        text.AddComponent<RectTransform>().Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), UiKit.Centre, Vector2.Zero, new Vector2(-22, 300));
        var l = Label(text, "", 34, Ivory, TextFont, FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Top);
        l.LineSpacing = 1.12f;
        text.AddComponent<FitTextHeight>();

        var hint = Span(bg, "desc_hint", new Vector2(0, windowTop), new Vector2(1, 1), RightX + 40, 24, Margin + 40, Top);
        Label(hint, "Выберите карту, чтобы прочитать её описание.", 30, Muted, TextFont, FontStyle.Italic, HorizontalAlign.Center, VerticalAlign.Middle);
    }

    /// <summary>The card's label beside its window: the name, the deck and the place in it, and how to handle the card.</summary>
    private static void BuildPlate(GameObject bg)
    {
        var w = GUIController.SmallWindow;
        var min = new Vector2(0, 0);
        var max = new Vector2(w.X, w.Y + w.Height);
        // Ends 24 left of the card window and 24 below its top. The description starts 24 above
        // that same line, so the two panels stand 48 apart.
        var panel = Span(bg, "plate", min, max, RightX, Margin, 24, 24);
        Panel(panel, 18, UIColor.Rgb(0x26, 0x1d, 0x2e, 0.9f), UIColor.Rgb(0x15, 0x10, 0x1a, 0.94f), 1.5f);

        // Both anchors lie on the line of the window's top, so the offsets alone set the height:
        // from 150 to 44 below it, a box of 106. The deck line follows from 160 to 240, 10 units
        // further down.
        var name = Span(bg, "cardName", new Vector2(0, max.Y), new Vector2(max.X, max.Y), RightX + 30, -150, 54, 44);
        var n = Text<RichLabel>(name, "", 50, PaleGold, TitleFont, FontStyle.Bold, HorizontalAlign.Left, VerticalAlign.Top);
        n.LineSpacing = 0.95f;
        n.ShadowColor = new Vector4(0, 0, 0, 0.5f);

        var meta = Span(bg, "card_meta", new Vector2(0, max.Y), new Vector2(max.X, max.Y), RightX + 30, -240, 54, 160);
        Label(meta, "", 25, Gold, UiFont, FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Top).LineSpacing = 1.1f;

        // Anchored to the bottom edge instead, from 58 to 182 above it, so the hints stay at the
        // foot of the plate when its height changes.
        var hints = Span(bg, "plate_hint", new Vector2(0, 0), new Vector2(max.X, 0), RightX + 30, Margin + 26, 54, -(Margin + 150));
        Label(hints, "Потяните карту в окне — она повернётся.\nСтрелки — соседние карты.\nПробел — во весь экран, Esc — назад.",
            22, Muted, UiFont, FontStyle.Regular, HorizontalAlign.Left, VerticalAlign.Bottom).LineSpacing = 1.2f;
    }

    /// <summary>A gold frame round the card window, and a hint in it while no card is chosen.</summary>
    private static void BuildWindowFrame(GameObject bg)
    {
        var w = GUIController.SmallWindow;
        var min = new Vector2(w.X, w.Y);
        var max = new Vector2(w.X + w.Width, w.Y + w.Height);
        var hint = Span(bg, "window_hint", min, max, 0, 0, 0, 0);
        // Nearly opaque and as large as the window, so it covers the 3D picture until it is
        // hidden.
        Image(hint, null, UIColor.Rgb(0x1a, 0x13, 0x20, 0.92f), raycast: false);
        // 150 x 257 keeps the 7 to 12 proportion of the real card.
        var card = Rect(hint, "outline", new Vector2(0.48f, 0.5f), new Vector2(0, 26), new Vector2(150, 257));
        var outline = Panel(card, 12, new Vector4(1, 1, 1, 0.004f), new Vector4(1, 1, 1, 0.004f), 2f, raycast: false);
        outline.OutlineColor = Gold.WithAlpha(0.45f);
        var text = Rect(hint, "text", new Vector2(0.48f, 0), new Vector2(0, 18), new Vector2(340, 70), Bottom);
        Label(text, "Здесь появится карта", 24, Muted, TextFont, FontStyle.Italic, HorizontalAlign.Center, VerticalAlign.Middle);

        // Negative offsets push the frame 6 units outside the window on each side. Its fill is
        // almost transparent, so the card shows through, and as a separate object it can stay when
        // the hint goes.
        var frame = Span(bg, "window_frame", min, max, -6, -6, -6, -6);
        var f = Panel(frame, 16, new Vector4(1, 1, 1, 0.004f), new Vector4(1, 1, 1, 0.004f), 3f, raycast: false);
        f.OutlineColor = Gold.WithAlpha(0.85f);
    }
}
