/*
 * Keeps the string and caret index of an editable text box and pushes them to a label for display.
 * While focused, Update copies the text into a StringBuilder, applies this frame's keys to it and
 * to the caret, then commits through SetText, which limits the string and clamps the caret.
 * Refresh then copies the state to the label and picks the scroll offset that keeps the caret in
 * view. Focus is requested from UIEventSystem; OnFocusChanged records the change and raises
 * EndEdit when focus is lost. CaretRect and CaretVisible only compute where and when the caret
 * shows.
 */
using System.Numerics;
using System.Text;
using Tarot.Engine.Core;
using Tarot.Engine.Input;
using Tarot.Engine.UI.Text;

namespace Tarot.Engine.UI;

/// <summary>
/// A text box of one line or several: a caret that blinks, typing (any script the keyboard gives), Backspace,
/// Delete, the arrows, Home and End, Ctrl+V, a character limit and a value-changed handler. The text is shown by
/// <see cref="TextLabel"/>, and <see cref="Placeholder"/> while the box is empty.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    private string _text = "";
    /// <summary>
    /// UTF-16 index of the gap before a character, from 0 to _text.Length. During Update it indexes
    /// the edited StringBuilder instead, until SetText commits that text.
    /// </summary>
    private int _caret;
    private float _blinkStart;

    public Label? TextLabel { get; set; }
    public Label? Placeholder { get; set; }

    public bool MultiLine { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    public Vector4 CaretColor { get; set; } = new(0.95f, 0.85f, 0.6f, 1f);
    public float CaretWidth { get; set; } = 2f;

    public event Action<string>? ValueChanged;

    /// <summary>Enter in a one-line field, or focus leaving the field.</summary>
    public event Action<string>? EndEdit;

    public bool IsFocused { get; private set; }
    public bool IsUsable => Interactable && IsActiveAndEnabled && GroupFader.IsInteractable(GameObject);

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    public int CaretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, _text.Length); RestartBlink(); }
    }

    /// <summary>The caret is drawn in this frame (focused and in the lit half of its blink).</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused || GameObject.World == null) return false;
            double t = World.Time.SinceStart - _blinkStart;
            // A cycle lasts 1.06 s and its first half is lit: 0.3 s after a restart the caret
            // shows, at 0.7 s it does not, and at 1.2 s (0.14 into the next cycle) it does again.
            return (t % 1.06) < 0.53;
        }
    }

    private void SetText(string value, bool notify)
    {
        // Dropping \r first makes "a\r\nb" become "a b", with one space for the pair.
        if (!MultiLine) value = value.Replace("\r", "").Replace("\n", " ");
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        // Equal text stops here, so a ValueChanged handler that writes the same value back does
        // not recurse.
        if (value == _text) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        Refresh();
        if (notify) ValueChanged?.Invoke(_text);
    }

    protected internal override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void Start() => Refresh();

    internal void OnFocusChanged(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        // Gaining focus puts the caret at the end; losing it leaves the caret where it was and
        // reports the text, even if nothing was edited.
        if (focused) { _caret = _text.Length; RestartBlink(); }
        else EndEdit?.Invoke(_text);
        Refresh();
    }

    public void Focus() => World.FindFirst<UIEventSystem>()?.Focus(this);

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsUsable) return;
        // Focus must come before the caret is placed, because OnFocusChanged moves the caret to
        // the end and would overwrite the clicked position.
        if (!IsFocused) Focus();
        if (TextLabel == null) return;
        // put the caret where the click landed
        var local = TextLabel.RectTransform.ScreenToLocal(e.Position);
        var origin = TextLabel.TextOrigin;
        // Local y grows upward while layout y grows downward from the text origin, hence the
        // reversed subtraction.
        _caret = TextLabel.Layout.IndexAt(local.X - origin.X, origin.Y - local.Y);
        RestartBlink();
        Refresh();
    }

    private void RestartBlink()
    {
        // The caret can be set before the object is in a world; there is no clock to read then, so
        // the start time stays as it was.
        if (GameObject?.World != null) _blinkStart = (float)World.Time.SinceStart;
    }

    protected internal override void Update()
    {
        if (!IsFocused) return;
        // A focused field that gets disabled or made non-interactable gives up focus before it
        // reads any input.
        if (!IsUsable) { World.FindFirst<UIEventSystem>()?.Focus(null); return; }
        var input = World.Services.Input;
        var before = _text;
        int caretBefore = _caret;
        var sb = new StringBuilder(_text);

        // Typed text is ignored while Ctrl is held, so a shortcut does not also enter its letter.
        if (input.ControlHeld && input.WasKeyPressed(Key.V))
        {
            var paste = input.Clipboard();
            if (!string.IsNullOrEmpty(paste)) Insert(sb, paste);
        }
        else if (!input.ControlHeld && input.TypedText.Length > 0)
        {
            Insert(sb, input.TypedText);
        }

        if (input.WasKeyPressed(Key.Backspace) && _caret > 0)
        {
            // A character outside the basic plane takes two chars, so both halves go together;
            // removing one would leave a broken surrogate. Delete does the same looking forward.
            int n = _caret >= 2 && char.IsLowSurrogate(sb[_caret - 1]) ? 2 : 1;
            sb.Remove(_caret - n, n);
            _caret -= n;
        }
        if (input.WasKeyPressed(Key.Delete) && _caret < sb.Length)
        {
            int n = _caret + 1 < sb.Length && char.IsHighSurrogate(sb[_caret]) ? 2 : 1;
            sb.Remove(_caret, n);
        }
        if (input.WasKeyPressed(Key.Left) && _caret > 0) _caret--;
        if (input.WasKeyPressed(Key.Right) && _caret < sb.Length) _caret++;
        if (input.WasKeyPressed(Key.Home)) _caret = MultiLine ? LineStart(sb, _caret) : 0;
        if (input.WasKeyPressed(Key.End)) _caret = MultiLine ? LineEnd(sb, _caret) : sb.Length;
        if (MultiLine && (input.WasKeyPressed(Key.Up) || input.WasKeyPressed(Key.Down)) && TextLabel != null)
        {
            // Commits this frame's edits first so that the label's layout matches the caret index.
            // The event is held back because the comparison with the earlier text below raises it
            // once.
            SetText(sb.ToString(), notify: false);
            var layout = TextLabel.Layout;
            var (x, top, h) = layout.Caret(_caret, TextLabel.LineHeight, TextLabel.RectTransform.Width, TextLabel.Alignment);
            // Aims at the middle of the neighbouring line: with top 40 and height 20, Up probes y
            // = 30 and Down y = 70. A probe outside the layout sends the caret to the start or end
            // of the text.
            float y = input.WasKeyPressed(Key.Up) ? top - h * 0.5f : top + h * 1.5f;
            if (y >= 0 && y <= layout.Height) _caret = layout.IndexAt(x, y);
            else _caret = y < 0 ? 0 : sb.Length;
        }
        if (input.WasKeyPressed(Key.Enter))
        {
            if (MultiLine) Insert(sb, "\n");
            else
            {
                input.ConsumeKey(Key.Enter);
                // Commits with notification before focus is released, so ValueChanged precedes
                // EndEdit and both carry this frame's typing. The return skips the common commit
                // below.
                SetText(sb.ToString(), notify: true);
                World.FindFirst<UIEventSystem>()?.Focus(null);
                return;
            }
        }

        SetText(sb.ToString(), notify: false);
        if (_text != before) ValueChanged?.Invoke(_text);
        if (_text != before || _caret != caretBefore) RestartBlink();
        Refresh();
    }

    /// <summary>
    /// Filters the string, cuts it to the room left and inserts it at the caret, which ends up
    /// after it. With a limit of 10 and 8 chars present, "abcde" adds only "ab".
    /// </summary>
    private void Insert(StringBuilder sb, string s)
    {
        var clean = new StringBuilder(s.Length);
        foreach (var ch in s)
        {
            if (ch == '\r') continue;
            if (ch == '\n') { clean.Append(MultiLine ? '\n' : ' '); continue; }
            if (ch == '\t') { clean.Append(' '); continue; }
            if (char.IsControl(ch)) continue;
            clean.Append(ch);
        }
        var text = clean.ToString();
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - sb.Length;
            if (room <= 0) return;
            if (text.Length > room)
            {
                text = text[..room];
                // The cut may fall inside a surrogate pair; the lone first half is dropped,
                // leaving the text one short of the limit.
                if (text.Length > 0 && char.IsHighSurrogate(text[^1])) text = text[..^1];
            }
        }
        sb.Insert(_caret, text);
        _caret += text.Length;
    }

    /// <summary>
    /// Stops just after the previous '\n', so Home follows typed line breaks, not wrapped rows: in
    /// "ab\ncd" index 4 gives 3. LineEnd stops on the next '\n', so index 1 gives 2.
    /// </summary>
    private static int LineStart(StringBuilder sb, int i)
    {
        while (i > 0 && sb[i - 1] != '\n') i--;
        return i;
    }

    private static int LineEnd(StringBuilder sb, int i)
    {
        while (i < sb.Length && sb[i] != '\n') i++;
        return i;
    }

    /// <summary>Shows the text or the placeholder and scrolls the text so that the caret stays in the box.</summary>
    private void Refresh()
    {
        if (TextLabel != null)
        {
            // The text and wrapping are assigned before Layout is read, since the caret position
            // below is measured from it.
            TextLabel.Text = _text;
            TextLabel.RichText = false;
            TextLabel.WordWrap = MultiLine;
            var rect = TextLabel.RectTransform.Rect;
            var layout = TextLabel.Layout;
            var (x, top, h) = layout.Caret(_caret, TextLabel.LineHeight, rect.Width, TextLabel.Alignment);
            var off = TextLabel.ContentOffset;
            if (!MultiLine)
            {
                float visible = rect.Width - CaretWidth;
                float ox = off.X;
                // Scrolls only as far as needed: with 100 visible, a caret at x = 130 moves offset
                // 0 to 30, and a caret back at 20 then moves it to 20.
                if (x - ox > visible) ox = x - visible;
                if (x - ox < 0) ox = x;
                // After deletions the offset shrinks so the text's end fills the box again: width
                // 120 at offset 30 shows only 90 of 100, so the offset becomes 20.
                if (layout.Width - ox < visible) ox = MathF.Max(0, layout.Width - visible);
                off = new Vector2(TextLabel.Alignment == HorizontalAlign.Left ? MathF.Max(0, ox) : 0, 0);
            }
            else
            {
                float oy = off.Y;
                if (top + h - oy > rect.Height) oy = top + h - rect.Height;
                if (top - oy < 0) oy = top;
                off = new Vector2(0, MathF.Max(0, oy));
            }
            TextLabel.ContentOffset = off;
            TextLabel.ClipToRect = true;
        }
        // Focus alone hides the placeholder, even while the text is still empty.
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0 && !IsFocused;
    }

    /// <summary>The caret's rectangle in the text label's local units (y up): x, bottom, width, height.</summary>
    public Tweening.RectF CaretRect
    {
        get
        {
            if (TextLabel == null) return default;
            var layout = TextLabel.Layout;
            var origin = TextLabel.TextOrigin;
            var (x, top, h) = layout.Caret(_caret, TextLabel.LineHeight, TextLabel.RectTransform.Width, TextLabel.Alignment);
            // Without lines there is no glyph position to follow, so the caret is placed from the
            // label's rectangle and alignment, as if one line of height h stood there.
            if (layout.Lines.Count == 0)
            {
                var r = TextLabel.RectTransform.Rect;
                x = TextLabel.Alignment switch { HorizontalAlign.Center => r.Width / 2, HorizontalAlign.Right => r.Width, _ => 0 };
                origin = new Vector2(r.X - TextLabel.ContentOffset.X, origin.Y);
                if (TextLabel.VerticalAlignment == VerticalAlign.Middle) origin.Y = r.Y + r.Height / 2 + h / 2;
                if (TextLabel.VerticalAlignment == VerticalAlign.Bottom) origin.Y = r.Y + h;
            }
            // Trims 12% of the line height from each end: a 20-unit line gives a caret 15.2 high.
            float inset = h * 0.12f;
            return new Tweening.RectF(origin.X + x - CaretWidth * 0.5f, origin.Y - top - h + inset, CaretWidth, h - inset * 2);
        }
    }
}
