/*
 * Checks which element UIHitTest finds at a screen point, without any input events. Each test
 * stacks boxes on a UiFixture canvas, asks for the hit, changes one property, and asks again at
 * the same point, so the change alone explains a new answer. Sibling order, faders, active state,
 * masks and the sort order of canvases are covered.
 */
using System.Numerics;
using Tarot.Engine.UI;

namespace Tarot.Engine.Tests.UI;

[Collection("engine")]
public sealed class HitTestTests
{
    [Fact]
    public void The_later_sibling_is_on_top_until_the_order_changes()
    {
        using var ui = new UiFixture();
        var under = ui.Box(ui.CanvasObject, "under", 0, 0, 200, 200);
        var over = ui.Box(ui.CanvasObject, "over", 50, 0, 200, 200);
        // The first box spans x = -100 to 100 and the second -50 to 150. So 20 lies in both, -80
        // only in the first, and 400 in neither.
        var p = UiFixture.Screen(20, 0);
        Assert.Same(over, UIHitTest.Raycast(ui.World, p));
        Assert.Same(under, UIHitTest.Raycast(ui.World, UiFixture.Screen(-80, 0)));

        over.Transform.SetAsFirstSibling();
        Assert.Same(under, UIHitTest.Raycast(ui.World, p));
        // RaycastAll lists the front element first, so the order here is part of the check.
        Assert.Equal(new[] { under, over }, UIHitTest.RaycastAll(ui.World, p).Cast<object>());
        Assert.Null(UIHitTest.Raycast(ui.World, UiFixture.Screen(400, 0)));
    }

    [Fact]
    public void Faders_that_do_not_block_let_touches_through_and_labels_never_catch_them()
    {
        using var ui = new UiFixture();
        var back = ui.Box(ui.CanvasObject, "back", 0, 0, 300, 300);
        var panel = ui.Box(ui.CanvasObject, "panel", 0, 0, 300, 300);
        var child = ui.Box(panel.GameObject, "child", 0, 0, 100, 100);
        var label = child.GameObject.CreateChild("label").AddComponent<Label>();
        // The label covers the whole child and is drawn over it, yet the child is the answer.
        label.RectTransform.Stretch();
        var fader = panel.GameObject.AddComponent<GroupFader>();
        var p = UiFixture.Screen(0, 0);
        Assert.Same(child, UIHitTest.Raycast(ui.World, p));

        // The fader sits on the panel but governs everything below it, so the child lets the touch
        // through as well.
        fader.BlocksRaycasts = false;
        Assert.Same(back, UIHitTest.Raycast(ui.World, p));

        // an invisible panel that still blocks keeps catching touches, as the toolkit's faders do
        fader.BlocksRaycasts = true;
        fader.Alpha = 0;
        Assert.Same(child, UIHitTest.Raycast(ui.World, p));

        panel.GameObject.SetActive(false);
        Assert.Same(back, UIHitTest.Raycast(ui.World, p));
    }

    [Fact]
    public void A_mask_clips_its_children_out_of_the_hit_test()
    {
        using var ui = new UiFixture();
        var viewport = ui.Box(ui.CanvasObject, "viewport", 0, 0, 200, 100);
        viewport.GameObject.AddComponent<RectMask>();
        // With the viewport itself out of the test, a null below can only mean that the item was
        // clipped.
        viewport.RaycastTarget = false;
        // The item spans y = 30 to 130 and the viewport -50 to 50, so only 30 to 50 can be
        // touched. The point at 40 hits, while 100 is inside the item but outside the mask.
        var item = ui.Box(viewport.GameObject, "item", 0, 80, 180, 100); // half above the viewport
        Assert.Same(item, UIHitTest.Raycast(ui.World, UiFixture.Screen(0, 40)));
        Assert.Null(UIHitTest.Raycast(ui.World, UiFixture.Screen(0, 100)));
    }

    [Fact]
    public void Higher_canvases_are_hit_first()
    {
        using var ui = new UiFixture();
        var low = ui.Box(ui.CanvasObject, "low", 0, 0, 100, 100);
        var top = new Tarot.Engine.Core.GameObject("Overlay", ui.World);
        // The sort order is set above that of the fixture's canvas, which the last check reaches
        // only once the overlay is inactive.
        top.AddComponent<Canvas>().SortOrder = 5;
        var high = ui.Box(top, "high", 0, 0, 100, 100);
        Assert.Same(high, UIHitTest.Raycast(ui.World, UiFixture.Screen(0, 0)));
        top.Transform.SetAsLastSibling();
        ui.CanvasObject.Transform.SetAsLastSibling(); // the order of top-level objects does not beat the sort order
        Assert.Same(high, UIHitTest.Raycast(ui.World, UiFixture.Screen(0, 0)));
        top.SetActive(false);
        Assert.Same(low, UIHitTest.Raycast(ui.World, UiFixture.Screen(0, 0)));
    }
}
