/*
 * Checks text entry in InputField: typing, editing keys, the caret, paste, several lines and loss
 * of focus. Field builds a complete field and is also used by the event tests, and Focused adds
 * the fixture and a first click so that a test starts with the caret in place. Keys are queued on
 * the host's script and take effect only in RunScript.
 */
using Tarot.Engine.Input;
using Tarot.Engine.UI;

namespace Tarot.Engine.Tests.UI;

[Collection("engine")]
public sealed class InputTests
{
    internal static InputField Field(UiFixture ui, string name, float x, float y, bool multiLine = false, float w = 400, float h = 60)
    {
        var box = ui.Box(ui.CanvasObject, name, x, y, w, h);
        var field = box.GameObject.AddComponent<InputField>();
        var text = box.GameObject.CreateChild("Text").AddComponent<Label>();
        text.RectTransform.Stretch(10, 5, 10, 5);
        text.FontSize = 22;
        var placeholder = box.GameObject.CreateChild("Placeholder").AddComponent<Label>();
        placeholder.RectTransform.Stretch(10, 5, 10, 5);
        placeholder.Text = "Ваш вопрос";
        // A field made in code has no labels of its own: it shows its text and its placeholder
        // through the two assigned here.
        field.TextLabel = text;
        field.Placeholder = placeholder;
        field.MultiLine = multiLine;
        return field;
    }

    /// <summary>
    /// The fixture is handed over undisposed, so the caller must dispose it, which the using line
    /// at the top of each test does. A limit of 0 leaves the length free.
    /// </summary>
    private static (UiFixture ui, InputField field, List<string> changes) Focused(bool multiLine = false, int limit = 0)
    {
        var ui = new UiFixture();
        var field = Field(ui, "question", 0, 0, multiLine);
        field.CharacterLimit = limit;
        var changes = new List<string>();
        field.ValueChanged += changes.Add;
        ui.Host.RunFrames(1);
        var p = UiFixture.Screen(0, 0);
        ui.Host.Script.Click(p.X, p.Y);
        ui.Host.RunScript();
        Assert.True(field.IsFocused);
        return (ui, field, changes);
    }

    [Fact]
    public void Typing_editing_keys_and_the_caret_in_one_line()
    {
        var (ui, field, changes) = Focused();
        using var _ = ui;
        var s = ui.Host.Script;
        // Home and Delete remove the first letter and typing puts it back. End and Backspace drop
        // the last "e", two steps left put the caret before "at", and "!" goes in there. Six
        // letters, " and ", "f" and "!" make caret position 13.
        s.Type("Любовь").Type(" and fate").KeyPress(Key.Home).KeyPress(Key.Delete).Type("Л")
            .KeyPress(Key.End).KeyPress(Key.Backspace).KeyPress(Key.Left).KeyPress(Key.Left).Type("!");
        ui.Host.RunScript();
        Assert.Equal("Любовь and f!at", field.Text);
        Assert.Equal(13, field.CaretPosition);
        Assert.Equal(field.Text, field.TextLabel!.Text);
        // Text typed in one call counts as one change, and moving the caret counts as none.
        Assert.Equal(6, changes.Count); // two typings, delete, typing, backspace, typing
        Assert.False(field.Placeholder!.Enabled);

        // the caret stands after the character before it and blinks
        var caret = field.CaretRect;
        field.CaretPosition = 0;
        Assert.True(caret.X > field.CaretRect.X + 100, $"caret at {caret.X} and {field.CaretRect.X}");
        bool lit = field.CaretVisible;
        // The wait is long enough for the caret to change its state, but not so long that it
        // changes back.
        ui.Host.RunSeconds(0.55f);
        Assert.NotEqual(lit, field.CaretVisible);

        // Enter ends the edit in a one-line field
        s.KeyPress(Key.Enter);
        ui.Host.RunScript();
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Paste_is_cut_to_the_limit_and_loses_its_line_breaks_in_one_line()
    {
        var (ui, field, _) = Focused(limit: 12);
        using var _ui = ui;
        ui.Host.Input.Clipboard = () => "строка\r\nещё одна строка";
        ui.Host.Script.HoldKey(Key.LeftControl).KeyPress(Key.V).ReleaseKey(Key.LeftControl).Type("zz");
        ui.Host.RunScript();
        // The pair \r\n becomes one space, not two. Six letters, the space and "ещё о" make
        // exactly 12 characters, so the rest of the paste and the typed "zz" are dropped.
        Assert.Equal("строка ещё о", field.Text);
        // The limit also holds for text set from code.
        field.Text = "слишком длинный текст для поля";
        Assert.Equal(12, field.Text.Length);
    }

    [Fact]
    public void Several_lines_take_enter_and_move_the_caret_between_lines()
    {
        var (ui, field, _) = Focused(multiLine: true);
        using var _ui = ui;
        ui.Host.Script.Type("первая").KeyPress(Key.Enter).Type("вторая").KeyPress(Key.Home).KeyPress(Key.Up).KeyPress(Key.End);
        ui.Host.RunScript();
        Assert.Equal("первая\nвторая", field.Text);
        // Home goes to the start of the second line, Up to the start of the first, and End stops
        // at 6, before the line break. Down then keeps the column and lands at the end of the
        // text.
        Assert.Equal(6, field.CaretPosition);
        ui.Host.Script.KeyPress(Key.Down);
        ui.Host.RunScript();
        Assert.Equal(field.Text.Length, field.CaretPosition);
    }

    [Fact]
    public void Clicking_outside_ends_the_edit_and_brings_the_placeholder_back()
    {
        var (ui, field, _) = Focused();
        using var _ui = ui;
        Assert.False(field.Placeholder!.Enabled);
        // These are window pixels, not canvas units: a point near the corner, far from the field
        // in the middle.
        ui.Host.Script.Click(10, 10);
        ui.Host.RunScript();
        Assert.False(field.IsFocused);
        Assert.True(field.Placeholder.Enabled);
        ui.Host.Script.Type("не сюда");
        ui.Host.RunScript();
        Assert.Equal("", field.Text);
    }
}
