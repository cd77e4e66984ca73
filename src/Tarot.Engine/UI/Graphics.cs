using System.Globalization;
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Resources;
using Tarot.Engine.UI.Text;

namespace Tarot.Engine.UI;

/// <summary>Colours as RGBA vectors in [0, 1], and "#rrggbb" / "#rrggbbaa" parsing.</summary>
public static class UIColor
{
    public static Vector4 White => Vector4.One;
    public static Vector4 Black => new(0, 0, 0, 1);
    public static Vector4 Clear => Vector4.Zero;

    public static Vector4 Rgb(int r, int g, int b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);

    public static Vector4 Hex(string hex) => TryParse(hex, out var c) ? c : throw new FormatException($"not a colour: {hex}");

    public static bool TryParse(string text, out Vector4 color)
    {
        color = default;
        var s = text.Trim();
        if (s.StartsWith('#')) s = s[1..];
        if (s.Length is not (6 or 8)) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Vector4(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Vector4 WithAlpha(this Vector4 c, float a) => new(c.X, c.Y, c.Z, a);
}

/// <summary>Something drawn in a UI rectangle: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>A multiplier on the colour set by controls for their states (hover, pressed, disabled).</summary>
    public Vector4 Tint { get; set; } = Vector4.One;

    /// <summary>Whether the UI hit test can land on this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The colour's alpha times the alpha of every group fader above (and on) the element.</summary>
    public float EffectiveAlpha => Color.W * GroupFader.AlphaOf(GameObject);

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }
}

public enum ImageType
{
    /// <summary>The sprite (or the colour) stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>A rectangle with rounded corners, optionally with an outline and a vertical gradient.</summary>
    Rounded,
}

/// <summary>A sprite by name, or a plain colour, over the element's rectangle.</summary>
public sealed class Image : Graphic
{
    private string? _spriteName;
    private Sprite? _sprite;

    /// <summary>Name of the sprite in <c>Services.Sprites</c>; null draws the colour alone.</summary>
    public string? SpriteName
    {
        get => _spriteName;
        set
        {
            if (_spriteName == value) return;
            _spriteName = value;
            _sprite = null;
        }
    }

    /// <summary>The sprite, looked up on first use; null when it has no name or no one knows it.</summary>
    public Sprite? Sprite
    {
        get
        {
            if (_spriteName == null) return null;
            if (_sprite == null || _sprite.Name != _spriteName) _sprite = GameObject.World?.Services.Sprites.Get(_spriteName);
            return _sprite;
        }
    }

    /// <summary>A sprite shown instead of <see cref="SpriteName"/> (a button's hover or pressed look).</summary>
    public string? OverrideSpriteName { get; set; }

    /// <summary>The sprite that is drawn: the override when there is one.</summary>
    public Sprite? ShownSprite =>
        OverrideSpriteName != null ? GameObject.World?.Services.Sprites.Get(OverrideSpriteName) ?? Sprite : Sprite;

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Nine-slice borders in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    /// <summary>How many UI units one sprite pixel of a nine-slice border takes.</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>Corner radius of a rounded rectangle, in UI units.</summary>
    public float CornerRadius { get; set; } = 12f;

    public float OutlineWidth { get; set; }
    public Vector4 OutlineColor { get; set; } = new(0.83f, 0.66f, 0.33f, 1f);

    /// <summary>When set, the colour at the bottom edge (the top takes <see cref="Graphic.Color"/>).</summary>
    public Vector4? BottomColor { get; set; }

    /// <summary>A soft shadow around a rounded rectangle: how far it spreads (UI units, 0 for none) and its colour.</summary>
    public float ShadowSize { get; set; }
    public Vector4 ShadowColor { get; set; } = new(0, 0, 0, 0.55f);
    public Vector2 ShadowOffset { get; set; } = new(0, -4f);

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The part of the sprite shown, in fractions (x, y from the top left, width, height).</summary>
    public Tweening.RectF UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        var s = Sprite;
        if (s != null) RectTransform.SetSize(s.Width, s.Height);
    }
}

/// <summary>
/// Text in the element's rectangle: font family, style, size, colour, alignment and word wrap. The layout is made
/// on demand with the font files' own metrics, so <see cref="PreferredHeight"/> is known without a window and is
/// the same with one.
/// </summary>
public class Label : Graphic
{
    private TextLayoutResult? _layout;
    private (string, string?, FontStyle, float, float, bool, HorizontalAlign, float, bool, Vector4) _key;

    public Label() => RaycastTarget = false;

    private string _text = "";

    public string Text { get => _text; set => _text = value ?? ""; }
    public string? Font { get; set; }
    public FontStyle Style { get; set; } = FontStyle.Regular;
    public float FontSize { get; set; } = 24f;
    public HorizontalAlign Alignment { get; set; } = HorizontalAlign.Left;
    public VerticalAlign VerticalAlignment { get; set; } = VerticalAlign.Top;
    public bool WordWrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Tags &lt;b&gt;, &lt;i&gt;, &lt;color&gt; and &lt;size&gt; are read as styling.</summary>
    public bool RichText { get; set; }

    /// <summary>A soft shadow under the letters (alpha 0 for none) and its offset in UI units (x right, y down).</summary>
    public Vector4 ShadowColor { get; set; } = new(0, 0, 0, 0);
    public Vector2 ShadowOffset { get; set; } = new(1.5f, 2f);

    /// <summary>Letters that fall outside the rectangle are not drawn.</summary>
    public bool ClipToRect { get; set; }

    public FontLibrary Fonts { get; set; } = FontLibrary.Default;

    /// <summary>Shifts the text inside its rectangle (x to the left, y upwards): input fields scroll with it.</summary>
    public Vector2 ContentOffset { get; set; }

    /// <summary>The laid-out text for the rectangle's current width.</summary>
    public TextLayoutResult Layout => LayoutFor(WordWrap ? RectTransform.Width : 0);

    public TextLayoutResult LayoutFor(float width)
    {
        var key = (Text, Font, Style, FontSize, width, WordWrap, Alignment, LineSpacing, RichText, Color);
        if (_layout != null && key == _key) return _layout;
        _key = key;
        IReadOnlyList<TextRun> runs = RichText
            ? UI.Text.RichText.Parse(Text, Fonts, Font ?? FontLibrary.DefaultFamily, Style, FontSize, Color)
            : new[] { new TextRun(Text, Fonts.Get(Font, Style), FontSize, Color) };
        if (runs.Count == 0) runs = new[] { new TextRun("", Fonts.Get(Font, Style), FontSize, Color) };
        _layout = TextLayout.Layout(runs, width, WordWrap && width > 0, Alignment, LineSpacing);
        return _layout;
    }

    /// <summary>Height the text needs at the rectangle's width.</summary>
    public float PreferredHeight => Layout.Height;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth => LayoutFor(0).Width;

    /// <summary>Height of one line of this label's font and size.</summary>
    public float LineHeight => Fonts.Get(Font, Style).Metrics.LineHeightPx(FontSize) * LineSpacing;

    /// <summary>Top-left corner of the text block in the element's local units (y up), after vertical alignment.</summary>
    public Vector2 TextOrigin
    {
        get
        {
            var r = RectTransform.Rect;
            float h = Layout.Height;
            float top = VerticalAlignment switch
            {
                VerticalAlign.Middle => r.Y + r.Height * 0.5f + h * 0.5f,
                VerticalAlign.Bottom => r.Y + h,
                _ => r.Y + r.Height,
            };
            float left = WordWrap ? r.X : Alignment switch
            {
                HorizontalAlign.Center => r.X + r.Width * 0.5f,
                HorizontalAlign.Right => r.X + r.Width,
                _ => r.X,
            };
            return new Vector2(left - ContentOffset.X, top + ContentOffset.Y);
        }
    }
}

/// <summary>A label that reads &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb&gt; and &lt;size=n&gt; tags.</summary>
public sealed class RichLabel : Label
{
    public RichLabel() => RichText = true;
}

/// <summary>
/// Fades a whole branch of the UI and decides whether it takes touches: <see cref="Alpha"/> multiplies the alpha of
/// everything below; when <see cref="Interactable"/> is false the controls below ignore touches but still stop
/// them; when <see cref="BlocksRaycasts"/> is false touches pass through the branch to what lies beneath.
/// </summary>
public sealed class GroupFader : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Sets all three at once: shown and usable, or hidden and out of the way.</summary>
    public void Show(bool visible)
    {
        Alpha = visible ? 1f : 0f;
        Interactable = visible;
        BlocksRaycasts = visible;
    }

    public static float AlphaOf(GameObject go)
    {
        float a = 1f;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var f = t.GameObject.GetComponent<GroupFader>();
            if (f != null && f.Enabled) a *= f._alpha;
        }
        return a;
    }

    public static bool IsInteractable(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var f = t.GameObject.GetComponent<GroupFader>();
            if (f != null && f.Enabled && !f.Interactable) return false;
        }
        return true;
    }

    public static bool BlocksRaycastsOf(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var f = t.GameObject.GetComponent<GroupFader>();
            if (f != null && f.Enabled && !f.BlocksRaycasts) return false;
        }
        return true;
    }
}

/// <summary>Clips the children of its element to its rectangle, in drawing and in the hit test.</summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
