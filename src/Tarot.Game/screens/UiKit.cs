/*
 * Builds user interface elements as game objects with components, in one shared set of colours,
 * fonts and anchor points. Rect and Fill create a child and place it; Image, Panel, Text and Label
 * add a visual to an object that already exists, so placing comes first. Button, IconButton,
 * TextBox and ChildText chain the two steps. The class keeps no state of its own beyond these
 * fixed values. The helpers return the object or component they made, and callers adjust it
 * afterwards, as Button does with a panel's outline.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.UI;
using Tarot.Engine.UI.Text;

namespace Tarot.Game.ScreenBuilders;

/// <summary>The house look of every screen and small helpers that build UI elements in it.</summary>
public static class UiKit
{
    /// <summary>
    /// A Vector4 cannot be a compile-time constant, so these colours cannot be parameter defaults.
    /// The helpers take a nullable colour instead and replace null with a field from here.
    /// </summary>
    public static readonly Vector4 Gold = UIColor.Rgb(0xd8, 0xb4, 0x6a);
    public static readonly Vector4 PaleGold = UIColor.Rgb(0xf3, 0xdf, 0xa2);
    public static readonly Vector4 Ivory = UIColor.Rgb(0xef, 0xe6, 0xd2);
    public static readonly Vector4 Muted = UIColor.Rgb(0xb9, 0xaa, 0x92);
    public static readonly Vector4 PanelTop = UIColor.Rgb(0x2a, 0x20, 0x33, 0.94f);
    public static readonly Vector4 PanelBottom = UIColor.Rgb(0x17, 0x12, 0x1c, 0.96f);
    public static readonly Vector4 Shade = new(0.02f, 0.01f, 0.03f, 0.72f);

    /// <summary>
    /// The font names are const because parameter defaults below use them.
    /// </summary>
    public const string TitleFont = "OldStandard";
    public const string TextFont = "NotoSerif";
    public const string UiFont = "NotoSans";

    /// <summary>
    /// Anchors and pivots are fractions of a rectangle with y pointing up: (0, 1) is the top left
    /// corner, (1, 0) the bottom right.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A canvas over the window with the 1280 x 720 reference layout.</summary>
    public static GameObject Canvas(World world, string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name, world);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return go;
    }

    /// <summary>An empty rectangle anchored at one point of its parent.</summary>
    public static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = parent.CreateChild(name);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors are the same point, so the size is the element's own and does not follow
        // the parent. With no pivot given, the element is held by the matching point of itself:
        // anchored TopLeft at (24, -24), its top left corner lies 24 right of and 24 below the
        // parent's.
        rt.Set(anchor, anchor, pivot ?? anchor, position, size);
        return go;
    }

    /// <summary>A rectangle stretched over its parent with margins.</summary>
    public static GameObject Fill(GameObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = parent.CreateChild(name);
        // The order is left, bottom, right, top, and callers pass the margins by position.
        go.AddComponent<RectTransform>().Stretch(left, bottom, right, top);
        return go;
    }

    public static Image Image(GameObject go, string? sprite, Vector4? color = null, bool raycast = true)
    {
        var img = go.AddComponent<Image>();
        img.SpriteName = sprite;
        // Without a colour the image gets opaque white, which leaves the sprite untinted.
        img.Color = color ?? Vector4.One;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A rounded panel with a gold outline and a soft vertical gradient.</summary>
    public static Image Panel(GameObject go, float radius = 16, Vector4? top = null, Vector4? bottom = null, float outline = 1.5f, bool raycast = true)
    {
        var img = go.AddComponent<Image>();
        img.Type = ImageType.Rounded;
        img.CornerRadius = radius;
        // Color is the upper end of the gradient and BottomColor the lower; each falls back to the
        // house colour separately.
        img.Color = top ?? PanelTop;
        img.BottomColor = bottom ?? PanelBottom;
        img.OutlineWidth = outline;
        // The outline's colour is not a parameter: a caller wanting another sets it on the
        // returned image.
        img.OutlineColor = Gold.WithAlpha(0.75f);
        img.RaycastTarget = raycast;
        return img;
    }

    public static T Text<T>(GameObject go, string text, float size, Vector4? color = null, string font = TextFont,
        FontStyle style = FontStyle.Regular, HorizontalAlign align = HorizontalAlign.Left, VerticalAlign valign = VerticalAlign.Top,
        bool wrap = true) where T : Label, new()
    {
        // T lets a caller create a kind of Label, such as RichLabel, and get it back without a
        // cast.
        var l = go.AddComponent<T>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color ?? Ivory;
        l.Font = font;
        l.Style = style;
        l.Alignment = align;
        l.VerticalAlignment = valign;
        l.WordWrap = wrap;
        return l;
    }

    public static Label Label(GameObject go, string text, float size, Vector4? color = null, string font = TextFont,
        FontStyle style = FontStyle.Regular, HorizontalAlign align = HorizontalAlign.Left, VerticalAlign valign = VerticalAlign.Top, bool wrap = true) =>
        Text<Label>(go, text, size, color, font, style, align, valign, wrap);

    /// <summary>A text child that fills its parent.</summary>
    public static T ChildText<T>(GameObject parent, string name, string text, float size, Vector4? color = null, string font = UiFont,
        FontStyle style = FontStyle.Regular, HorizontalAlign align = HorizontalAlign.Center, VerticalAlign valign = VerticalAlign.Middle,
        float inset = 0) where T : Label, new()
    {
        // The inset narrows only the sides: in a panel 860 wide, an inset of 24 leaves 812 for the
        // text, at the panel's full height.
        var go = Fill(parent, name, inset, 0, inset, 0);
        return Text<T>(go, text, size, color, font, style, align, valign, wrap: true);
    }

    /// <summary>
    /// Makes an element a text box in the house look: the glass face, the typed text and an italic placeholder a
    /// size smaller, both inset from the edges.
    /// </summary>
    public static InputField TextBox(GameObject go, string placeholder, int limit, bool multiLine = false, float textSize = 17, float inset = 8)
    {
        var img = Image(go, "ui_item_glass");
        img.Type = ImageType.Sliced;
        // The 14-unit border keeps its size while the middle stretches, so the corners look the
        // same on a box of any size.
        img.Border = new Vector4(14, 14, 14, 14);
        var field = go.AddComponent<InputField>();
        var valign = multiLine ? VerticalAlign.Top : VerticalAlign.Middle;
        // Both labels share margins and alignment, so typed text begins where the placeholder
        // stood. Only a multi-line box wraps and starts at the top; a single line stays centred
        // vertically.
        field.TextLabel = Label(Fill(go, "Text", 12, inset, 12, inset), "", textSize, Ivory, TextFont, FontStyle.Regular, HorizontalAlign.Left, valign, wrap: multiLine);
        field.Placeholder = Label(Fill(go, "Placeholder", 12, inset, 12, inset), placeholder, textSize - 1, Muted.WithAlpha(0.75f), TextFont, FontStyle.Italic,
            HorizontalAlign.Left, valign, wrap: multiLine);
        field.CharacterLimit = limit;
        field.MultiLine = multiLine;
        return field;
    }

    /// <summary>A button: a sprite, or a rounded face with a caption when no sprite is given.</summary>
    public static Button Button(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string? sprite,
        string? caption, Action onClick, float captionSize = 19, bool gold = false)
    {
        var go = Rect(parent, name, anchor, position, size);
        // A sprite wins over the gold face, but gold still picks the dark caption colour further
        // down.
        if (sprite != null) Image(go, sprite);
        else if (gold)
        {
            // A radius of half the height makes the ends full half circles: 28 for a button 56
            // high.
            var img = Panel(go, size.Y / 2f, PaleGold, UIColor.Rgb(0x9a, 0x72, 0x34), 1.5f);
            img.OutlineColor = UIColor.Rgb(0x5a, 0x3e, 0x16);
        }
        else
        {
            var img = Panel(go, 12, UIColor.Rgb(0x3a, 0x2d, 0x44, 0.95f), UIColor.Rgb(0x24, 0x1b, 0x2b, 0.95f), 1.2f);
            img.OutlineColor = Gold.WithAlpha(0.8f);
        }
        var b = go.AddComponent<Button>();
        // The handler is added to an event, so a caller can pass an empty action and subscribe the
        // real one once its target exists, as the wish screen does for its close button.
        b.Clicked += onClick;
        // A null caption creates no text child; an empty string still does.
        if (caption != null)
            ChildText<Label>(go, "Text", caption, captionSize, gold ? UIColor.Rgb(0x2a, 0x1d, 0x12) : PaleGold, UiFont, FontStyle.Bold, inset: 8);
        return b;
    }

    /// <summary>An icon button with a caption under the icon.</summary>
    public static Button IconButton(GameObject parent, string name, Vector2 anchor, Vector2 position, string icon, string caption, Action onClick)
    {
        var go = Rect(parent, name, anchor, position, new Vector2(132, 84));
        var face = Panel(go, 14, UIColor.Rgb(0x2e, 0x23, 0x37, 0.92f), UIColor.Rgb(0x1c, 0x16, 0x22, 0.92f), 1.2f);
        face.OutlineColor = Gold.WithAlpha(0.55f);
        // The heights fill the 84 units exactly: 8 above the icon, 40 of icon, 30 of caption and 6
        // below. The caption thus starts where the icon ends, and changing one size means changing
        // the others.
        var iconGo = Rect(go, "icon", Top, new Vector2(0, -8), new Vector2(40, 40), Top);
        // The icon is no raycast target; the panel behind it, which carries the button, is.
        Image(iconGo, icon, raycast: false);
        var capGo = Rect(go, "Text", Bottom, new Vector2(0, 6), new Vector2(124, 30), Bottom);
        Label(capGo, caption, 15, Ivory, UiFont, FontStyle.Regular, HorizontalAlign.Center, VerticalAlign.Middle);
        var b = go.AddComponent<Button>();
        b.Clicked += onClick;
        return b;
    }
}
