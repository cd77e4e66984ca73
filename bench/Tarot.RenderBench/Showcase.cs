/*
 * Builds the scene that the default and resize benchmarks draw, and a second screen that shows one
 * line per font family. Register comes first: it adds the painted card pictures to the sprite
 * service and ties the two screen names to their build methods, so that opening a screen by name
 * can build it. Build lays out the camera, light, table, cards and candles and then calls BuildUI
 * for the canvas over them. Cards refer to their pictures by name alone, and TestCardPictures
 * paints the pixels when asked for that name. The layout has no random part, so the scene is set
 * up alike on each run and timings can be compared.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Hosting;
using Tarot.Engine.Rendering;
using Tarot.Engine.Resources;
using Tarot.Engine.UI;
using Tarot.Engine.UI.Text;

namespace Tarot.RenderBench;

/// <summary>
/// A reading table with a full deck of 78 cards under a spot light, candles with flames, and the reading screen's
/// kind of UI over it: the title bar, a close button, a panel with the card's name, position and a scrolling
/// meaning, the tutorial line and a send button. Card pictures are painted here as plain pixel images.
/// </summary>
public static class Showcase
{
    public const string Screen = "showcase";
    public const int CardCount = 78;

    /// <summary>The label the smoke test looks for, its colour and its text.</summary>
    public const string TitleText = "Кельтский крест — расклад на ситуацию";
    public static readonly Vector4 TitleColor = new(0.96f, 0.84f, 0.55f, 1f);

    /// <summary>
    /// Call this before opening either screen. The provider must be registered too, because
    /// MakeCard gives its cards sprite names that TestCardPictures answers for.
    /// </summary>
    public static void Register(GameHost host)
    {
        var sprites = host.Services.Sprites;
        sprites.AddProvider(new TestCardPictures());
        host.World.RegisterScreen(Screen, Build);
        host.World.RegisterScreen(FontSheet, BuildFontSheet);
    }

    public const string FontSheet = "fontsheet";

    /// <summary>The packaged families, one line each in white on black, for checking that every file draws.</summary>
    public static readonly string[] SheetFamilies = { "NotoSerif", "NotoSans", "OldStandard", "Comfortaa", "EBGaramond12", "YanoneKaffeesatz" };

    /// <summary>
    /// Stacks the sample lines on an opaque black background that fills the canvas.
    /// </summary>
    private static void BuildFontSheet(World world)
    {
        var canvasGo = new GameObject("Canvas", world);
        canvasGo.AddComponent<Canvas>();
        var back = canvasGo.CreateChild("back").AddComponent<Image>();
        back.RectTransform.Stretch();
        back.Color = new Vector4(0, 0, 0, 1);
        for (int i = 0; i < SheetFamilies.Length; i++)
        {
            // The sample mixes Cyrillic, Latin and digits, so a family that lacks one of them
            // shows it. Even rows are regular and odd rows italic.
            var l = Text(canvasGo, SheetFamilies[i], "Съешь же ещё этих мягких французских булок — Quartz 1234", 34, Vector4.One,
                SheetFamilies[i], i % 2 == 0 ? FontStyle.Regular : FontStyle.Italic);
            // Rows hang from the top edge 100 units apart: the first at -30, the sixth at -530.
            // The width of -80 with an offset of 40 leaves a margin of 40 on both sides.
            l.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(40, -30 - i * 100), new Vector2(-80, 80));
        }
    }

    /// <summary>
    /// Creates the 78 cards in two groups: numbers 22 to 77 in the fan and 0 to 21 in the rows. The
    /// two loops together must stay equal to CardCount, which the benchmark prints as the number of
    /// cards.
    /// </summary>
    private static void Build(World world)
    {
        var camGo = new GameObject("Main Camera", world) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 44f;
        cam.ClearColor = new Vector4(0.045f, 0.03f, 0.045f, 1f);
        camGo.Transform.Position = new Vector3(0, 8.2f, 6.4f);
        // The position is set before LookAt, since the direction to the target depends on where
        // the camera stands.
        camGo.Transform.LookAt(new Vector3(0, 0, 0.5f));

        var lightGo = new GameObject("Spot Light", world);
        lightGo.Transform.Position = new Vector3(0.6f, 9.5f, 2.5f);
        var spot = lightGo.AddComponent<SpotLight>();
        spot.SpotAngle = 74f;
        spot.Intensity = 1.75f;
        spot.Softness = 0.7f;
        spot.ShadowStrength = 0.75f;
        spot.Aim(new Vector3(0, 0, 0.2f));
        new GameObject("Ambient", world).AddComponent<AmbientLight>().Color = new Vector3(0.26f, 0.2f, 0.25f);

        var table = new GameObject("Table", world).AddComponent<TableRenderer>();
        table.Size = new Vector2(13f, 8.6f);
        table.ClothColor = new Vector4(0.34f, 0.09f, 0.15f, 1f);

        // the deck fanned in an arc at the back, face down
        int fan = 56;
        for (int i = 0; i < fan; i++)
        {
            // t runs from 0 to 1 over the fan, so the angle runs from -62 to 62 degrees. The
            // divisor is fan - 1 so that the last card lands exactly on the end of the arc.
            float t = i / (float)(fan - 1);
            float ang = (-62f + 124f * t) * MathF.PI / 180f;
            var card = MakeCard(world, 22 + i);
            // Places the card on a circle of radius 4.6 around z = 1.6: the first is near x =
            // -4.06, z = -0.56, and the middle of the arc reaches z = -3. Each card lies 0.0009
            // higher than the one before, up to about 0.056, because overlapping cards in one
            // plane would flicker through each other.
            var pos = new Vector3(MathF.Sin(ang) * 4.6f, 0.006f + i * 0.0009f, 1.6f - MathF.Cos(ang) * 4.6f);
            card.Transform.Position = pos;
            // The right-hand factor acts first: half a turn about Z puts the back upwards, then
            // the turn about Y lines the card up with the arc.
            card.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -ang) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        }
        // the major arcana face up in two rows in front
        for (int i = 0; i < 22; i++)
        {
            // Eleven cards to a row, with column 5 at x = 0. Card 16, for example, gets row 1 and
            // column 5, so x = 0 and z = 2.
            int row = i / 11, col = i % 11;
            var card = MakeCard(world, i);
            float x = (col - 5) * 0.92f;
            float z = 0.55f + row * 1.45f;
            card.Transform.Position = new Vector3(x, 0.006f, z);
            // A slight turn that grows away from the middle column, up to 0.06 radians (about 3.4
            // degrees) at the ends, so the rows look laid by hand.
            card.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (col - 5) * -0.012f);
            // Replaces the position and rotation set just above. The card ends at height 0.55 and
            // z = 1.8, tilted and highlighted.
            if (i == 16)
            {
                // one card lifted as if picked up: its shadow falls away from it
                card.Transform.Position = new Vector3(x, 0.55f, z - 0.2f);
                card.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f);
                card.GetComponent<CardRenderer>()!.Highlight = 1f;
            }
        }

        // two candles at the back corners
        foreach (var x in new[] { -5.4f, 5.4f })
        {
            var candle = new GameObject("candle", world);
            // The height of 0.35 is half the body's 0.7, so the candle stands on y = 0. The
            // flame's local height of 0.38 then starts just above the top; change these numbers
            // together.
            candle.Transform.Position = new Vector3(x * 0.93f, 0.35f, -2.3f);
            var body = candle.AddComponent<BoxRenderer>();
            body.Size = new Vector3(0.26f, 0.7f, 0.26f);
            body.Color = new Vector4(0.93f, 0.86f, 0.72f, 1f);
            var flame = candle.CreateChild("flame");
            flame.Transform.LocalPosition = new Vector3(0, 0.38f, 0);
            flame.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Flames);
            var glow = candle.CreateChild("glow");
            glow.Transform.LocalPosition = new Vector3(0, 0.48f, 0);
            // The halo is a square that turns to the camera and adds its colour to what is behind
            // it. It stands for light, so it must not cast a shadow of its own.
            var q = glow.AddComponent<QuadRenderer>();
            q.Billboard = true;
            q.Additive = true;
            q.Size = new Vector2(1.1f, 1.1f);
            q.Color = new Vector4(1f, 0.62f, 0.25f, 0.5f);
            q.CastShadows = false;
        }
        var sparkle = new GameObject("sparkles", world);
        sparkle.Transform.Position = new Vector3(0.0f, 0.9f, 2.2f);
        sparkle.AddComponent<ParticleSystem>().ApplyPreset(ParticlePreset.Sparkles);

        BuildUI(world);
    }

    /// <summary>A second camera looking down at the lifted card, drawn into the lower left of the window.</summary>
    public static Camera AddInsetCamera(World world)
    {
        var go = new GameObject("Card Camera", world) { Tag = "CardCamera" };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 30f;
        // The rectangle is in fractions of the window, so the inset scales with it: at 1280 x 720
        // it is about 282 x 216 pixels.
        cam.Rect = new Tarot.Engine.Tweening.RectF(0.02f, 0.12f, 0.22f, 0.3f);
        cam.Depth = 1;
        go.Transform.Position = new Vector3(1.0f, 3.2f, 2.8f);
        go.Transform.LookAt(new Vector3(1.0f, 0.3f, 1.8f));
        return cam;
    }

    /// <summary>
    /// Makes one card at the default position; the caller places it. The number must be from 0 to
    /// 77, because TestCardPictures refuses other face names. The back picture is shared.
    /// </summary>
    private static GameObject MakeCard(World world, int n)
    {
        var go = new GameObject($"card_{n}", world) { Tag = "card" };
        var r = go.AddComponent<CardRenderer>();
        // The proportions, about 0.593, are close to the 200 x 340 picture's 0.588, so the painted
        // figure is hardly stretched.
        r.Size = new Vector2(0.8f, 1.35f);
        r.FaceSprite = $"test_{n}";
        r.BackSprite = "test_back";
        return go;
    }

    // ---- the UI ----

    public static readonly Vector4 Gold = new(0.86f, 0.69f, 0.38f, 1f);
    public static readonly Vector4 PanelTop = new(0.16f, 0.09f, 0.13f, 0.94f);
    public static readonly Vector4 PanelBottom = new(0.09f, 0.05f, 0.08f, 0.94f);

    /// <summary>
    /// Builds the overlay from the helpers Panel, Text and MakeButton, which style an element and
    /// leave its placement to the caller. Anchors of 0 and 1 are the left or bottom and the right
    /// or top edge, so offsets from a top anchor are negative.
    /// </summary>
    private static void BuildUI(World world)
    {
        var canvasGo = new GameObject("Canvas", world);
        canvasGo.AddComponent<Canvas>();
        var canvas = canvasGo.GetComponent<RectTransform>()!;

        // title bar
        var bar = Panel(canvasGo, "topbar", 0);
        bar.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(-28, 64));
        var title = Text(bar.GameObject, "title", TitleText, 30, TitleColor, "OldStandard", FontStyle.Bold);
        // The inset of 200 on the right keeps the title clear of the close button, which takes 150
        // plus a margin of 14.
        title.RectTransform.Stretch(28, 0, 200, 0);
        title.VerticalAlignment = VerticalAlign.Middle;
        title.ShadowColor = new Vector4(0, 0, 0, 0.7f);

        var close = MakeButton(bar.GameObject, "close", "Закрыть");
        close.GetComponent<RectTransform>()!.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(150, 44));

        // the interpretation panel on the right
        var panel = Panel(canvasGo, "rightPanel", 0);
        panel.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-14, -24), new Vector2(390, -150));
        var name = Text(panel.GameObject, "cardName", "Звезда", 34, new Vector4(1f, 0.9f, 0.66f, 1f), "OldStandard", FontStyle.Bold);
        name.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(-40, 44));
        name.Alignment = HorizontalAlign.Center;
        var pos = Text(panel.GameObject, "placeName", "Позиция 7 · Ваши надежды и страхи", 18, new Vector4(0.82f, 0.74f, 0.62f, 1f), "NotoSerif", FontStyle.Italic);
        pos.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(-40, 26));
        pos.Alignment = HorizontalAlign.Center;
        var rule = new GameObject("rule", world).AddComponent<Image>();
        rule.Transform.SetParent(panel.Transform, false);
        // The with expression changes a copy, so the shared Gold keeps its own alpha.
        rule.Color = Gold with { W = 0.7f };
        rule.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(220, 1.5f));

        var scrollGo = new GameObject("scroll", world);
        scrollGo.Transform.SetParent(panel.Transform, false);
        var scrollRect = scrollGo.AddComponent<RectTransform>();
        // The insets leave room for the neighbours: 84 at the bottom for the send button, which
        // reaches up to 68, and 112 at the top for the name, the position and the rule at 100.
        scrollRect.Stretch(22, 84, 22, 112);
        var scroll = scrollGo.AddComponent<ScrollView>();
        // The nesting is scroll, Viewport, Content, Text. The mask sits on the viewport, so
        // content taller than it is cut off there while the content itself can move.
        var viewport = new GameObject("Viewport", world);
        viewport.Transform.SetParent(scrollGo.Transform, false);
        var vpRect = viewport.AddComponent<RectTransform>();
        vpRect.Stretch();
        viewport.AddComponent<RectMask>();
        var vpImg = viewport.AddComponent<Image>();
        // Almost fully transparent, so the panel's gradient shows through.
        vpImg.Color = new Vector4(0, 0, 0, 0.001f);
        var content = new GameObject("Content", world);
        content.Transform.SetParent(viewport.Transform, false);
        var contentRect = content.AddComponent<RectTransform>();
        // The height of 600 is provisional; the real one follows once the text can be measured.
        contentRect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 600));
        var text = new GameObject("Text", world).AddComponent<RichLabel>();
        text.Transform.SetParent(content.Transform, false);
        text.Text = MeaningText;
        text.FontSize = 19;
        text.LineSpacing = 1.12f;
        text.Font = "NotoSerif";
        text.Color = new Vector4(0.93f, 0.88f, 0.8f, 1f);
        text.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-8, 600));
        // Read the preferred height after the text, font, size, line spacing and width are set,
        // because wrapping depends on them. The content is made 10 units taller than the text,
        // which leaves a little space at its end.
        contentRect.SetHeight(text.PreferredHeight + 10);
        text.RectTransform.SetHeight(text.PreferredHeight);
        scroll.Viewport = vpRect;
        scroll.Content = contentRect;

        var send = MakeButton(panel.GameObject, "send", "Отправить мастеру");
        send.GetComponent<RectTransform>()!.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(280, 48));

        // the question field above the tutorial line, focused with a caret
        var fieldGo = canvasGo.CreateChild("question");
        var fieldRect = fieldGo.AddComponent<RectTransform>();
        // The bottom edge at 80 clears the tutorial line, which spans 14 to 68.
        fieldRect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(14, 80), new Vector2(520, 48));
        var fieldImg = fieldGo.AddComponent<Image>();
        fieldImg.Type = ImageType.Rounded;
        fieldImg.CornerRadius = 10;
        fieldImg.Color = new Vector4(0.06f, 0.035f, 0.05f, 0.92f);
        fieldImg.OutlineWidth = 1.2f;
        fieldImg.OutlineColor = Gold with { W = 0.6f };
        var field = fieldGo.AddComponent<InputField>();
        var fieldText = Text(fieldGo, "Text", "", 20, new Vector4(0.96f, 0.92f, 0.85f, 1f), "NotoSans", FontStyle.Regular);
        fieldText.RectTransform.Stretch(16, 4, 16, 4);
        fieldText.VerticalAlignment = VerticalAlign.Middle;
        // Has the same insets and size as the text label, so the hint and the typed text start at
        // the same place.
        var placeholder = Text(fieldGo, "Placeholder", "Задайте вопрос картам…", 20, new Vector4(0.6f, 0.54f, 0.5f, 0.8f), "NotoSans", FontStyle.Italic);
        placeholder.RectTransform.Stretch(16, 4, 16, 4);
        placeholder.VerticalAlignment = VerticalAlign.Middle;
        // The field is given its labels and limit before its text. The question has 27 characters,
        // well within the 120 allowed.
        field.TextLabel = fieldText;
        field.Placeholder = placeholder;
        field.CharacterLimit = 120;
        field.Text = "Что ждёт меня в новом году?";
        // Focusing is left to the component's Start, so it happens once the screen runs and not
        // while it is still being built.
        fieldGo.AddComponent<FocusOnStart>();

        // the tutorial line at the bottom
        var hint = Panel(canvasGo, "tutorial", 0);
        hint.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(14, 14), new Vector2(820, 54));
        // Half of the height of 54, which rounds the ends fully; it replaces the 16 that Panel
        // sets.
        hint.GetComponent<Image>()!.CornerRadius = 27;
        // The caption carries colour and bold tags, hence the rich label.
        var hintText = Text(hint.GameObject, "text", "Коснитесь карты, чтобы <color=#f2cf86><b>перевернуть</b></color> её и прочесть значение", 21,
            new Vector4(0.9f, 0.86f, 0.8f, 1f), "NotoSans", FontStyle.Regular, rich: true);
        hintText.RectTransform.Stretch(24, 0, 24, 0);
        hintText.VerticalAlignment = VerticalAlign.Middle;
        hintText.Alignment = HorizontalAlign.Center;
    }

    /// <summary>Puts the focus into its input field once the screen has started.</summary>
    private sealed class FocusOnStart : Component
    {
        /// <summary>
        /// Looks for the input field on its own object and does nothing if there is none.
        /// </summary>
        protected override void Start() => GetComponent<InputField>()?.Focus();
    }

    /// <summary>
    /// Creates a rounded, outlined panel with a vertical gradient and returns its rectangle, which
    /// the caller must still place. Callers reach the object through the rectangle to add children
    /// or change the image.
    /// </summary>
    private static RectTransform Panel(GameObject parent, string name, float _)
    {
        var go = parent.CreateChild(name);
        var rt = go.AddComponent<RectTransform>();
        var img = go.AddComponent<Image>();
        img.Type = ImageType.Rounded;
        img.CornerRadius = 16;
        img.Color = PanelTop;
        img.BottomColor = PanelBottom;
        img.OutlineWidth = 1.5f;
        img.OutlineColor = Gold with { W = 0.85f };
        img.ShadowSize = 18;
        return rt;
    }

    /// <summary>
    /// Creates a label under the parent; the caller sets its rectangle and alignment. With rich
    /// set, the label is a RichLabel handed back as its base type, for text that contains tags.
    /// </summary>
    private static Label Text(GameObject parent, string name, string text, float size, Vector4 color, string font, FontStyle style, bool rich = false)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<RectTransform>();
        Label l = rich ? go.AddComponent<RichLabel>() : go.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Font = font;
        l.Style = style;
        return l;
    }

    /// <summary>
    /// Creates a styled button with a centred caption. The caller must place it, and no click
    /// action is attached here.
    /// </summary>
    public static Button MakeButton(GameObject parent, string name, string caption)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<RectTransform>();
        var img = go.AddComponent<Image>();
        img.Type = ImageType.Rounded;
        img.CornerRadius = 22;
        img.Color = new Vector4(0.55f, 0.36f, 0.16f, 1f);
        img.BottomColor = new Vector4(0.33f, 0.19f, 0.08f, 1f);
        img.OutlineWidth = 1.5f;
        img.OutlineColor = new Vector4(0.98f, 0.83f, 0.5f, 1f);
        img.ShadowSize = 8;
        var b = go.AddComponent<Button>();
        var label = Text(go, "label", caption, 21, new Vector4(1f, 0.95f, 0.84f, 1f), "NotoSans", FontStyle.Bold);
        // Fills the whole button, so the centred alignment below centres the caption at whatever
        // size the caller gives.
        label.RectTransform.Stretch();
        label.Alignment = HorizontalAlign.Center;
        label.VerticalAlignment = VerticalAlign.Middle;
        label.ShadowColor = new Vector4(0.1f, 0.04f, 0, 0.6f);
        return b;
    }

    /// <summary>
    /// Holds bold, italic and colour tags and blank lines between paragraphs, so BuildUI puts it
    /// into a RichLabel.
    /// </summary>
    private const string MeaningText =
        "<b>Прямое положение.</b> Звезда приходит после бури: самое трудное позади, и теперь можно перевести дух. " +
        "Карта говорит о тихой надежде, о вере в то, что всё сложится, и о силах, которые возвращаются понемногу, день за днём.\n\n" +
        "<i>В этой позиции</i> она показывает, чего вы ждёте в глубине души: не громкой победы, а покоя и ясности. " +
        "Страх здесь один — снова поверить и ошибиться. <color=#f2cf86>Совет карты</color>: доверьтесь медленному движению, не торопите события.\n\n" +
        "Рядом с Луной Звезда просит отличать мечту от иллюзии, рядом с Солнцем — обещает, что надежда оправдается.";

    /// <summary>Card pictures painted as pixels: a gradient ground, a gilded frame and a figure that differs from card to card.</summary>
    private sealed class TestCardPictures : ISpriteProvider
    {
        /// <summary>
        /// The size reported by TryGetSize and the size of the painted buffer both come from these,
        /// so they cannot disagree.
        /// </summary>
        public const int W = 200, H = 340;

        /// <summary>
        /// Accepts "test_back" and "test_" followed by a number from 0 to 77: "test_77" is known,
        /// "test_78" and "test_x" are not. The width and height are filled in even when the answer
        /// is false, so callers must go by the result.
        /// </summary>
        public bool TryGetSize(string name, out int width, out int height)
        {
            width = W;
            height = H;
            return name == "test_back" || (name.StartsWith("test_") && int.TryParse(name[5..], out var n) && n >= 0 && n < CardCount);
        }

        public PixelImage? LoadPixels(string name)
        {
            // This check also guarantees that the number parses below. Unknown names give null.
            if (!TryGetSize(name, out _, out _)) return null;
            return name == "test_back" ? Paint(-1) : Paint(int.Parse(name[5..]));
        }

        /// <summary>
        /// Paints one picture from its number alone, so the same number gives the same pixels
        /// again. A negative number means the back, which gets darker colours, eight petals and a
        /// centred figure.
        /// </summary>
        private static PixelImage Paint(int n)
        {
            var px = new byte[W * H * 4];
            // Steps of 0.137 around the colour circle keep neighbouring cards apart in hue. Card
            // 10, for example, gets 1.37 % 1 = 0.37.
            float hue = n < 0 ? 0.92f : (n * 0.137f) % 1f;
            var baseA = Hsv(hue, 0.55f, n < 0 ? 0.3f : 0.42f);
            var baseB = Hsv((hue + 0.08f) % 1f, 0.7f, n < 0 ? 0.12f : 0.16f);
            var gold = new Vector3(0.9f, 0.74f, 0.42f);
            var cream = new Vector3(0.95f, 0.9f, 0.8f);
            // From 3 to 9 petals; card 16 gets 3 + 2 = 5. The count must be whole, or the outline
            // would break where the angle jumps from pi to -pi.
            int petals = n < 0 ? 8 : 3 + n % 7;
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    // Samples at pixel centres, so u and v stay strictly between 0 and 1 and the
                    // picture is symmetric at its edges.
                    float u = (x + 0.5f) / W, v = (y + 0.5f) / H;
                    var c = Vector3.Lerp(baseA, baseB, v);
                    // frame: a cream margin and a gold line inside it
                    float edge = MathF.Min(MathF.Min(u, 1 - u) * W, MathF.Min(v, 1 - v) * H);
                    // edge is the distance in pixels to the nearest side. The bands are cream
                    // below 9, gold from 9 to 12, ground up to 15 and a thin darker gold line up
                    // to 16.5. The gap from 12 to 15 falls into the last branch, where the rosette
                    // is too far away to draw.
                    if (edge < 9) c = cream * (0.9f + 0.1f * v);
                    else if (edge < 12) c = gold;
                    else if (edge > 15 && edge < 16.5f) c = gold * 0.85f;
                    else
                    {
                        // a rosette in the middle whose petal count depends on the card
                        float dx = (u - 0.5f) * W, dy = (v - (n < 0 ? 0.5f : 0.45f)) * H;
                        // Faces measure from 0.45 of the height, 17 pixels above the middle, which
                        // keeps the figure clear of the name plate.
                        float r = MathF.Sqrt(dx * dx + dy * dy);
                        float a = MathF.Atan2(dy, dx);
                        // The outline's radius swings between 30 and 66 pixels. The tests below
                        // draw it 4 pixels thick, then a solid disc of radius 14, then a thin ring
                        // at 70 that encloses the petals.
                        float petal = 48 + 18 * MathF.Cos(a * petals);
                        if (r < petal && r > petal - 4) c = gold;
                        else if (r < 14) c = gold * 1.05f;
                        else if (MathF.Abs(r - 70) < 1.2f) c = gold * 0.8f;
                        // Comes after the rosette tests so that it paints over their result, and
                        // the edge test keeps the plate inside the frame.
                        if (n >= 0 && v > 0.82f && v < 0.9f && edge > 16) c = Vector3.Lerp(c, cream * 0.9f, 0.85f); // the name plate
                    }
                    // Rows are stored one after another from y = 0, with four bytes to a pixel:
                    // red, green, blue and an opaque alpha.
                    int i = (y * W + x) * 4;
                    // The clamp keeps the cast from wrapping if a colour is brightened past 1. The
                    // cast drops the fraction, so 0.9 becomes 229.
                    px[i] = (byte)(Math.Clamp(c.X, 0, 1) * 255);
                    px[i + 1] = (byte)(Math.Clamp(c.Y, 0, 1) * 255);
                    px[i + 2] = (byte)(Math.Clamp(c.Z, 0, 1) * 255);
                    px[i + 3] = 255;
                }
            return new PixelImage(W, H, px);
        }

        /// <summary>
        /// Converts hue, saturation and value to red, green and blue in the range 0 to 1. The hue
        /// is not wrapped here, so callers reduce it to below 1 first.
        /// </summary>
        private static Vector3 Hsv(float h, float s, float v)
        {
            // Each channel is a clamped ramp around the hue circle. Hue 0 gives (1, 0, 0), pure
            // red, and hue 1/3 gives (0, 1, 0), pure green.
            float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1);
            float g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1);
            float b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
            // Lower saturation pulls the channels towards white before the value darkens them
            // together.
            return new Vector3(1 - s + s * r, 1 - s + s * g, 1 - s + s * b) * v;
        }
    }
}
