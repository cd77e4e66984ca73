/*
 * Checks how pointer and key input reaches the controls: clicks, hover, toggles, Escape and Tab. A
 * test builds controls on a UiFixture canvas, queues input on ui.Host.Script, and plays it with
 * RunScript. Nothing happens until that call, so every assertion comes after one. UiFixture.Screen
 * turns canvas coordinates, measured from the centre, into the window points the script needs.
 * Counters and lists are kept across several scripts in one test, so later numbers include the
 * earlier clicks.
 */
using Tarot.Engine.Input;
using Tarot.Engine.UI;

namespace Tarot.Engine.Tests.UI;

[Collection("engine")]
public sealed class EventTests
{
    [Fact]
    public void A_click_reaches_the_topmost_button_once_and_not_the_one_beneath()
    {
        using var ui = new UiFixture();
        var beneath = ui.Button(ui.CanvasObject, "beneath", 0, 0, 300, 300);
        // The second button is a later sibling, so it is drawn over the first, and the point (0,
        // 0) lies inside both. Only the order decides which one is clicked.
        var top = ui.Button(ui.CanvasObject, "top", 0, 0);
        int clicksTop = 0, clicksBeneath = 0;
        top.Clicked += () => clicksTop++;
        beneath.Clicked += () => clicksBeneath++;
        var p = UiFixture.Screen(0, 0);
        ui.Host.Script.Click(p.X, p.Y).Idle();
        ui.Host.RunScript();
        Assert.Equal(1, clicksTop);
        Assert.Equal(0, clicksBeneath);

        // pressed on the button, released elsewhere: no click
        ui.Host.Script.Press(p.X, p.Y).MoveTo(p.X + 400, p.Y, 3).Release();
        ui.Host.RunScript();
        Assert.Equal(1, clicksTop);

        // down and up between two frames (only the release is seen): still one click
        ui.Host.Script.QuickClick(p.X, p.Y).Idle();
        ui.Host.RunScript();
        Assert.Equal(2, clicksTop);
        Assert.Equal(0, clicksBeneath);

        // the release that ends a held press is not a second press
        ui.Host.Script.Press(p.X, p.Y).Idle(2).Release();
        ui.Host.RunScript();
        Assert.Equal(3, clicksTop);
    }

    [Fact]
    public void Unusable_buttons_and_buttons_under_an_unusable_fader_do_not_click_but_still_block()
    {
        using var ui = new UiFixture();
        var beneath = ui.Button(ui.CanvasObject, "beneath", 0, 0, 400, 400);
        var panel = ui.Rect(ui.CanvasObject, "panel", 0, 0, 300, 300);
        var fader = panel.GameObject.AddComponent<GroupFader>();
        // Three layers share the centre: the button, the panel that carries the fader, and the
        // larger button beneath. If an unusable button let clicks through, they would show up in
        // the counter named under.
        var button = ui.Button(panel.GameObject, "ok", 0, 0);
        int clicks = 0, under = 0;
        button.Clicked += () => clicks++;
        beneath.Clicked += () => under++;
        var p = UiFixture.Screen(0, 0);

        fader.Interactable = false;
        ui.Host.Script.Click(p.X, p.Y);
        ui.Host.RunScript();
        Assert.Equal((0, 0), (clicks, under));
        // The button's own Interactable has not been touched, so the Disabled state comes from the
        // fader on its parent.
        Assert.Equal(ControlState.Disabled, button.State);

        fader.Interactable = true;
        // The two flags change places so that each is tested alone. Both have to be true for a
        // click, as the last step shows.
        button.Interactable = false;
        ui.Host.Script.Click(p.X, p.Y);
        ui.Host.RunScript();
        Assert.Equal((0, 0), (clicks, under));

        button.Interactable = true;
        ui.Host.Script.Click(p.X, p.Y);
        ui.Host.RunScript();
        Assert.Equal((1, 0), (clicks, under));
    }

    [Fact]
    public void Hover_and_press_change_the_look_of_a_button()
    {
        using var ui = new UiFixture();
        var button = ui.Button(ui.CanvasObject, "b", 0, 0);
        button.HighlightedSprite = "hover";
        var img = button.GetComponent<Image>()!;
        var p = UiFixture.Screen(0, 0);
        ui.Host.Script.MoveTo(p.X, p.Y).Idle(3);
        ui.Host.RunScript();
        Assert.Equal(ControlState.Highlighted, button.State);
        Assert.Equal("hover", img.OverrideSpriteName);
        // No release is queued, so the button is still held when its state is read. The idle
        // frames give the tint time to darken.
        ui.Host.Script.Press(p.X, p.Y).Idle(10);
        ui.Host.RunScript(0);
        Assert.Equal(ControlState.Pressed, button.State);
        Assert.True(img.Tint.X < 0.9f);
        // The release ends the press and the move of 500 ends the hover. Both are needed to reach
        // Normal, because a pointer resting on the button would leave it highlighted.
        ui.Host.Script.Release().MoveTo(p.X + 500, p.Y).Idle(10);
        ui.Host.RunScript();
        Assert.Equal(ControlState.Normal, button.State);
        Assert.Null(img.OverrideSpriteName);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        using var ui = new UiFixture();
        var group = ui.CanvasObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            // The toggles are 150 wide with centres at -200, 0 and 200, so they do not overlap and
            // the click at x = 200 can hit only the third.
            var img = ui.Box(ui.CanvasObject, $"t{i}", -200 + i * 200, 0, 150, 50);
            var t = img.GameObject.AddComponent<Toggle>();
            t.Checkmark = ui.Box(img.GameObject, "check", 0, 0, 20, 20);
            t.Group = group;
            return t;
        }).ToArray();
        var seen = new List<(int, bool)>();
        // The copy k is needed: a lambda keeps the variable i itself, which is 3 after the loop,
        // so all handlers would report 3.
        for (int i = 0; i < 3; i++) { int k = i; toggles[i].ValueChanged += v => seen.Add((k, v)); }
        toggles[0].IsOn = true;
        var p = UiFixture.Screen(200, 0);
        ui.Host.Script.Click(p.X, p.Y).Idle();
        ui.Host.RunScript();
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // Setting IsOn from code raises the event as well. On the click the old toggle reports off
        // before the new one reports on, and the second toggle, which did not change, stays
        // silent.
        Assert.Equal(new[] { (0, true), (0, false), (2, true) }, seen);
        // The checkmark is hidden through the alpha of its colour, held in W.
        Assert.Equal(0f, toggles[0].Checkmark!.Color.W);
        Assert.Equal(1f, toggles[2].Checkmark!.Color.W);

        // clicking the one that is on does not leave the group empty
        ui.Host.Script.Click(p.X, p.Y);
        ui.Host.RunScript();
        Assert.True(toggles[2].IsOn);
        // Only with this flag set may a click turn off the last toggle that is on. ActiveToggle is
        // then null, so users of the group must expect that.
        group.AllowSwitchOff = true;
        ui.Host.Script.Click(p.X, p.Y);
        ui.Host.RunScript();
        Assert.Null(group.ActiveToggle);
    }

    [Fact]
    public void Escape_goes_to_the_topmost_open_panel_only()
    {
        using var ui = new UiFixture();
        var screen = ui.Rect(ui.CanvasObject, "screen", 0, 0, 1280, 720);
        var dialog = ui.Rect(ui.CanvasObject, "dialog", 0, 0, 400, 300);
        var calls = new List<string>();
        // Both panels have a handler and the dialog, as the later sibling, is on top. A single
        // name in the list shows that Escape stops at the first panel that takes it.
        screen.GameObject.AddComponent<EscapeHandler>().OnEscape = () => calls.Add("screen");
        dialog.GameObject.AddComponent<EscapeHandler>().OnEscape = () => calls.Add("dialog");
        var fader = dialog.GameObject.AddComponent<GroupFader>();

        ui.Host.Script.KeyPress(Key.Escape).Idle();
        ui.Host.RunScript();
        Assert.Equal(new[] { "dialog" }, calls);
        Assert.False(ui.Host.Input.WasKeyPressed(Key.Escape));

        fader.Show(false); // a hidden panel is not open
        ui.Host.Script.KeyPress(Key.Escape);
        ui.Host.RunScript();
        Assert.Equal(new[] { "dialog", "screen" }, calls);
    }

    [Fact]
    public void Tab_moves_the_focus_between_input_fields_in_drawing_order()
    {
        using var ui = new UiFixture();
        // The fields stand at y = 200, 100 and 0 and are created in that order, which is also
        // their drawing order.
        var fields = new[] { "name", "date", "question" }.Select((n, i) => InputTests.Field(ui, n, 0, 200 - i * 100)).ToArray();
        ui.Host.RunFrames(1);
        var p = UiFixture.Screen(0, 200);
        // The click focuses the first field, Tab moves to the second, which gets the text, and the
        // next Tab goes to the third. The last Tab wraps round to the first.
        ui.Host.Script.Click(p.X, p.Y).KeyPress(Key.Tab).Type("май").KeyPress(Key.Tab).KeyPress(Key.Tab);
        ui.Host.RunScript();
        Assert.Equal("май", fields[1].Text);
        Assert.True(fields[0].IsFocused);
        Assert.False(fields[1].IsFocused);
    }
}
