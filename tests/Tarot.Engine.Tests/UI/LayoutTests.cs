/*
 * Checks where the layout puts UI rectangles: the canvas scale, anchors, pivots and sizes, and the
 * way back from a moved transform to an anchored position. Tests place rectangles on a UiFixture
 * canvas and compare WorldBounds or AnchoredPosition with sums worked out by hand. World units are
 * window pixels with y upwards, so in the 1280 x 720 window a centred element sits at (640, 360).
 * Bounds are read straight after a change, without running a frame, except where the window is
 * resized or a tween has to play.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Tweening;
using Tarot.Engine.UI;

namespace Tarot.Engine.Tests.UI;

/// <summary>
/// Classes in one xUnit collection do not run at the same time, which matters here because
/// World.Current is shared by the whole process.
/// </summary>
[Collection("engine")]
public sealed class LayoutTests
{
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421354f)] // the geometric mean of the two ratios
    public void Canvas_scale_blends_width_and_height_ratios(int w, int h, float match, float expected)
    {
        // The match value blends the ratios as powers: a 2560 x 720 window has ratios 2 and 1, so
        // 0 gives 2, 1 gives 1, and 0.5 gives sqrt(2), where a plain average would give 1.5.
        Assert.Equal(expected, Canvas.ComputeScale(new Vector2(w, h), new Vector2(1280, 720), match), 4);
    }

    [Fact]
    public void Canvas_covers_the_window_and_ui_world_units_are_window_pixels()
    {
        using var ui = new UiFixture();
        ((Tarot.Engine.Platform.VirtualDisplay)ui.Host.Services.Display).Resize(1920, 1080);
        ui.Host.RunFrames(1);
        // The window grew by 1.5 in both directions, so the canvas keeps its size in units and
        // only its scale changes.
        Assert.Equal(new Vector2(1280, 720), ui.CanvasRect.Size);

        // a 100 x 50 box at the top-right corner, 10 units in from both edges
        var rt = ui.Rect(ui.CanvasObject, "corner", 0, 0, 100, 50);
        rt.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 50));
        var b = rt.WorldBounds;
        // Ten units from the edge are 15 pixels at scale 1.5, and the 100 x 50 box becomes 150 x
        // 75.
        Assert.Equal(1920 - 15, b.X + b.Width, 3);
        Assert.Equal(1080 - 15, b.Y + b.Height, 3);
        Assert.Equal(150, b.Width, 3);
        Assert.Equal(75, b.Height, 3);
    }

    /// <summary>
    /// The parent covers x = 440 to 840 and y = 260 to 460. In the third row the anchors span its
    /// top edge, so the width is 400 - 20 = 380 and the height 30. The pivot, at the top centre,
    /// lies at (640, 455), which puts the lower left corner at (450, 425).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> AnchorCases => new()
    {
        // anchorMin, anchorMax, pivot, anchored position, size delta -> world bounds (parent 400 x 200 centred at 640, 360)
        { new(0.5f), new(0.5f), new(0.5f), new(0, 0), new(100, 40), new RectF(590, 340, 100, 40) },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 40), new RectF(450, 280, 100, 40) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -5), new(-20, 30), new RectF(450, 425, 380, 30) },
        { new(0, 0), new(1, 1), new(0.5f), new(0, 0), new(-40, -40), new RectF(460, 280, 360, 160) },
        { new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-10, 0), new(50, 50), new RectF(780, 335, 50, 50) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_position_and_size_delta_place_the_rectangle(Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 delta, RectF expected)
    {
        using var ui = new UiFixture();
        var parent = ui.Rect(ui.CanvasObject, "parent", 0, 0, 400, 200);
        var child = ui.Rect(parent.GameObject, "child", 0, 0, 10, 10);
        child.Set(min, max, pivot, pos, delta);
        var b = child.WorldBounds;
        Assert.Equal(expected.X, b.X, 3);
        Assert.Equal(expected.Y, b.Y, 3);
        Assert.Equal(expected.Width, b.Width, 3);
        Assert.Equal(expected.Height, b.Height, 3);
    }

    [Fact]
    public void A_child_anchored_to_the_top_follows_when_its_parent_grows()
    {
        using var ui = new UiFixture();
        var content = ui.Rect(ui.CanvasObject, "content", 0, 0, 300, 200);
        var text = ui.Rect(content.GameObject, "text", 0, 0, 10, 10);
        text.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(0, 50));
        float topBefore = text.WorldBounds.Y + text.WorldBounds.Height;
        // The parent's top edge is its centre 360 plus half its height, 100, and the text hangs 10
        // below it.
        Assert.Equal(360 + 100 - 10, topBefore, 3);

        // The parent grows from its centre, so its top rises by only half of the added 200. The
        // child's stored position stays at -10 and its place on screen is worked out anew.
        content.SetHeight(400);
        var b = text.WorldBounds;
        Assert.Equal(360 + 200 - 10, b.Y + b.Height, 3);
        Near(new Vector2(0, -10), text.AnchoredPosition);
        Assert.Equal(300, b.Width, 3);
    }

    [Fact]
    public void Outside_moves_of_the_transform_become_the_anchored_position()
    {
        using var ui = new UiFixture();
        var parent = ui.Rect(ui.CanvasObject, "parent", 0, 0, 400, 200);
        var child = ui.Rect(parent.GameObject, "child", 0, 0, 50, 50);
        child.Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0.5f), new Vector2(40, 40), new Vector2(50, 50));

        // a tween or a screen writes the world position directly
        child.Transform.Position = new Vector3(700, 400, 0);
        // The anchor is the parent's lower left corner, (440, 260), so the position read back is
        // (260, 140).
        Near(new Vector2(700 - 440, 400 - 260), child.AnchoredPosition);

        // moved under another parent keeping its place on screen
        var other = ui.Rect(ui.CanvasObject, "other", 100, 100, 200, 200);
        child.Transform.SetParent(other.Transform, keepWorldPose: true);
        var b = child.WorldBounds;
        Assert.Equal(700, b.X + b.Width / 2, 3);
        Assert.Equal(400, b.Y + b.Height / 2, 3);
        // The element stays where it was, but its anchor is now the new parent's lower left
        // corner, (640, 360), so the anchored position becomes (60, 40).
        Near(new Vector2(700 - 640, 400 - 360), child.AnchoredPosition);
    }

    [Fact]
    public void Position_tweens_move_ui_elements_on_screen()
    {
        using var ui = new UiFixture();
        var rt = ui.Rect(ui.CanvasObject, "panel", 0, 0, 100, 100);
        // Tween.Move takes no world as an argument, so the current one is set to the fixture's
        // before the tween is made.
        World.Current = ui.World;
        Tween.Move(rt.GameObject, new Vector3(640, 560, 0), 0.5f);
        ui.Host.RunSeconds(0.6f);
        Assert.Equal(560f, rt.Transform.Position.Y, 3);
        // The tween writes world positions: 560 is 200 above the canvas centre at 360, hence (0,
        // 200).
        Near(new Vector2(0, 200), rt.AnchoredPosition);
    }

    [Fact]
    public void Rotation_and_scale_turn_the_world_corners()
    {
        using var ui = new UiFixture();
        var rt = ui.Rect(ui.CanvasObject, "card", 0, 0, 100, 40);
        rt.Transform.LocalRotation = EulerMath.FromEuler(0, 0, 90);
        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = rt.WorldBounds;
        Assert.Equal(80, b.Width, 2);
        Assert.Equal(200, b.Height, 2);
        // Turned and doubled, the 100 x 40 card reaches 100 up and 40 sideways. Without the turn
        // both answers would be the other way round, so the test needs the rotated shape.
        Assert.True(rt.ContainsScreenPoint(UiFixture.Screen(0, 95)));
        Assert.False(rt.ContainsScreenPoint(UiFixture.Screen(60, 0)));
    }

    /// <summary>
    /// Compares each component to three decimals, because world positions and scales bring in small
    /// rounding errors that an exact Vector2 comparison would not accept.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}
