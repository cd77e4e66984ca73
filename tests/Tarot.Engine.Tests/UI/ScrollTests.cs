/*
 * Drives a ScrollView through its properties and through scripted pointer input, and judges it by
 * where the content lands in world units. The canvas is 1280 x 720, so the 300 x 200 view at its
 * centre spans y 260 to 460, and content at rest at the top has its upper edge at 460. Scrolling
 * down raises that edge by up to the hidden height, which is 400 for content 600 high. Input is
 * queued on Host.Script and takes effect when RunScript plays it.
 */
using System.Numerics;
using Tarot.Engine.UI;

namespace Tarot.Engine.Tests.UI;

[Collection("engine")]
public sealed class ScrollTests
{
    /// <summary>A 300 x 200 scroll view at the canvas centre with a content of the given height anchored to its top.</summary>
    private static (ScrollView view, RectTransform content) List(UiFixture ui, float contentHeight)
    {
        var scroll = ui.Box(ui.CanvasObject, "scroll", 0, 0, 300, 200);
        var view = scroll.GameObject.AddComponent<ScrollView>();
        var viewport = ui.Rect(scroll.GameObject, "Viewport", 0, 0, 0, 0);
        viewport.Stretch();
        viewport.GameObject.AddComponent<RectMask>();
        var content = ui.Rect(viewport.GameObject, "Content", 0, 0, 0, 0);
        // Anchors on the parent's top edge and a pivot at the content's own top keep the upper
        // edge fixed whatever the height; the zero width delta makes the content as wide as the
        // viewport.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, contentHeight));
        view.Viewport = viewport;
        view.Content = content;
        return (view, content);
    }

    /// <summary>
    /// Bounds are given by their lower edge with y pointing up, so the top is Y plus the height.
    /// </summary>
    private static float Top(RectTransform rt) => rt.WorldBounds.Y + rt.WorldBounds.Height;

    [Fact]
    public void The_normalised_position_runs_from_one_at_the_top_to_zero_at_the_bottom()
    {
        using var ui = new UiFixture();
        var (view, content) = List(ui, 600);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 4);
        Assert.Equal(400f, view.HiddenHeight, 3);

        view.VerticalNormalizedPosition = 0;
        Assert.Equal(260f, content.WorldBounds.Y, 3); // the content's bottom on the viewport's bottom
        // A quarter from the bottom means three quarters of the hidden 400 lie above the view: 460
        // + 0.75 * 400 = 760.
        view.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(460 + 300, Top(content), 3);
        Assert.Equal(0.25f, view.VerticalNormalizedPosition, 4);
        view.VerticalNormalizedPosition = 1;
        Assert.Equal(460f, Top(content), 3);
    }

    /// <summary>
    /// Content of 120 in a view of 200 hides nothing, so neither the setter nor ScrollBy may move
    /// it, and the position reads 1 even after 0 was written.
    /// </summary>
    [Fact]
    public void Short_content_stays_at_the_top_and_reads_as_the_top()
    {
        using var ui = new UiFixture();
        var (view, content) = List(ui, 120);
        view.VerticalNormalizedPosition = 0;
        Assert.Equal(460f, Top(content), 3);
        Assert.Equal(1f, view.VerticalNormalizedPosition);
        view.ScrollBy(50);
        Assert.Equal(460f, Top(content), 3);
    }

    [Fact]
    public void Dragging_and_the_wheel_stop_at_the_ends()
    {
        using var ui = new UiFixture();
        var (view, content) = List(ui, 600);
        // drag the content up by 150 units
        ui.Host.Script.Drag(640, 300, 640, 450, 10).Idle(30);
        ui.Host.RunScript();
        // The pointer travels 150, but inertia may carry the content on during the idle frames, so
        // anything from there to the end stop at 400 is accepted.
        Assert.InRange(Top(content), 460 + 150 - 0.01f, 460 + 400 + 0.01f);

        // far past the end: stops with the bottom on the viewport's bottom
        ui.Host.Script.Drag(640, 270, 640, 1200, 10).Idle(60);
        ui.Host.RunScript();
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);

        // three notches of the wheel up, then many: back at the top, not beyond
        ui.Host.Script.MoveTo(640, 360).Wheel(3).Idle();
        ui.Host.RunScript();
        Assert.Equal(860f - 180f, Top(content), 2);
        ui.Host.Script.Wheel(50).Idle();
        ui.Host.RunScript();
        Assert.Equal(1f, view.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void A_flick_keeps_moving_after_release_and_comes_to_rest()
    {
        using var ui = new UiFixture();
        // A height of 3000 leaves 2800 hidden, so the flick has room to coast well beyond the 120
        // units of the drag.
        var (view, content) = List(ui, 3000);
        ui.Host.Script.Drag(640, 300, 640, 420, 4);
        ui.Host.RunScript(0);
        float atRelease = Top(content);
        Assert.True(view.Velocity > 100, $"speed at release {view.Velocity}");
        ui.Host.RunSeconds(0.3f);
        float coasted = Top(content);
        Assert.True(coasted > atRelease + 20, $"{coasted} after {atRelease}");
        ui.Host.RunSeconds(6f);
        // This compares exactly, so the speed has to reach zero and not merely shrink towards it.
        Assert.Equal(0f, view.Velocity);
        float rest = Top(content);
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(rest, Top(content), 3);
    }

    [Fact]
    public void A_drag_that_starts_on_a_list_button_scrolls_and_does_not_click()
    {
        using var ui = new UiFixture();
        var (view, content) = List(ui, 600);
        // Without inertia the list stays where the drag leaves it, and the bounds read afterwards
        // are still right for the click.
        view.Inertia = false;
        var item = ui.Button(content.GameObject, "item", 0, 150, 280, 60);
        int clicks = 0;
        item.Clicked += () => clicks++;
        var p = item.RectTransform().WorldBounds;
        float x = p.X + p.Width / 2, y = p.Y + p.Height / 2;
        ui.Host.Script.Drag(x, y, x, y + 40, 8).Idle(5);
        ui.Host.RunScript();
        Assert.Equal(0, clicks);
        Assert.True(view.VerticalNormalizedPosition < 1f);
        // The button has moved with the content, so its bounds are read again; the raycast first
        // shows that its image is what the pointer would hit there.
        var q = item.RectTransform().WorldBounds;
        Assert.Same(item.GetComponent<Image>(), UIHitTest.Raycast(ui.World, new Vector2(q.X + q.Width / 2, q.Y + q.Height / 2)));
        ui.Host.Script.Click(q.X + q.Width / 2, q.Y + q.Height / 2);
        ui.Host.RunScript();
        Assert.Equal(1, clicks);
    }
}

internal static class ButtonTestExtensions
{
    public static RectTransform RectTransform(this Button b) => b.GetComponent<RectTransform>()!;
}
