/*
 * Checks the easing curves and the tweens that apply them to objects and values as the host steps
 * frames. Creating a tween only registers it; it advances with the frames of the world its object
 * belongs to. The tests set FrameTime and count frames, so the elapsed time, and with it the
 * expected value, can be worked out by hand. Completion callbacks and the tween system's count
 * show when a tween has ended.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Tweening;

namespace Tarot.Engine.Tests.Core;

[Collection("engine")]
public class TweenTests
{
    [Fact]
    public void Every_easing_starts_at_zero_and_ends_at_one()
    {
        // Goes through the enum itself, so a newly added easing is tested without a change here.
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
        }
    }

    /// <summary>
    /// The values follow from the formulas at t = 0.5: OutExpo is 1 - 2^-5 = 0.96875, InExpo is
    /// 2^-5 = 0.03125, and OutBounce is 7.5625 * (0.5 - 6/11)^2 + 0.75 = 0.765625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Easings_have_their_usual_shapes(Ease e, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(e, t), 4);

    [Fact]
    public void Elastic_overshoots_and_in_forms_start_slowly()
    {
        Assert.Contains(Enumerable.Range(1, 99), i => Easing.Evaluate(Ease.OutElastic, i / 100f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InSine, 0.1f) < 0.1f);
    }

    [Fact]
    public void An_unnamed_tween_lasts_one_second_with_ease_out_exponential()
    {
        using var f = new EngineFixture();
        var go = new GameObject("g", f.World);
        bool done = false;
        var t = Tween.Move(go, new Vector3(10, 0, 0)).OnComplete(() => done = true);
        Assert.Equal(Ease.OutExpo, t.Ease);
        Assert.Equal(1f, t.Time);
        f.Host.FrameTime = 0.1f;
        f.Host.RunFrames(5);
        // Five frames of 0.1 s are half of the second, but the ease has by then covered 0.96875 of
        // the way, so x is about 9.69.
        Assert.Equal(10f * Easing.Evaluate(Ease.OutExpo, 0.5f), go.Transform.Position.X, 3);
        Assert.False(done);
        f.Host.RunFrames(5);
        Assert.Equal(10f, go.Transform.Position.X, 4);
        Assert.True(done);
    }

    [Fact]
    public void A_delayed_tween_starts_from_where_the_object_is_when_it_begins()
    {
        using var f = new EngineFixture();
        var go = new GameObject("g", f.World);
        f.Host.FrameTime = 0.1f;
        var steps = new List<float>();
        Tween.Move(go, new Vector3(0, 0, 4), 0.4f).SetEase(Ease.Linear).SetDelay(0.5f).OnStep(steps.Add);
        // The object moves after the tween is made but before its delay is over. The tween must
        // start from z = 2, which puts its halfway point at 3; a start taken at creation would
        // give 2.
        go.Transform.Position = new Vector3(0, 0, 2);
        f.Host.RunFrames(4);
        // 0.4 s have passed, less than the delay of 0.5 s, and no step may be reported while
        // waiting.
        Assert.Empty(steps);
        f.Host.RunFrames(3); // 0.2 s of the 0.4 s have run
        Assert.Equal(3f, go.Transform.Position.Z, 3);
        f.Host.RunFrames(3);
        Assert.Equal(4f, go.Transform.Position.Z, 4);
        // Time has run past the end at 0.9 s, yet the last step reported is exactly 1, not more.
        Assert.Equal(1f, steps[^1]);
    }

    [Fact]
    public void Value_tweens_call_back_with_each_value_and_a_parameter_at_the_end()
    {
        using var f = new EngineFixture();
        var go = new GameObject("g", f.World);
        var values = new List<Vector2>();
        string? finished = null;
        Tween.Value(go, new Vector2(0, 0), new Vector2(10, 20), values.Add, 0.25f).SetEase(Ease.Linear)
            .OnComplete(s => finished = s, "MoveSettings");
        RectF last = default;
        Tween.Value(go, new RectF(0, 0, 1, 1), new RectF(0.5f, 0, 0.5f, 1), r => last = r, 0.5f);
        f.Host.FrameTime = 0.125f;
        f.Host.RunFrames(4);
        // 0.25 s at 0.125 s a frame makes two calls. The start value is not reported, and the two
        // frames after the end add nothing.
        Assert.Equal([new Vector2(5, 10), new Vector2(10, 20)], values);
        Assert.Equal("MoveSettings", finished);
        Assert.Equal(new RectF(0.5f, 0, 0.5f, 1), last);
    }

    [Fact]
    public void Tweens_of_a_removed_object_stop()
    {
        using var f = new EngineFixture();
        var go = new GameObject("g", f.World);
        bool done = false;
        Tween.Scale(go, new Vector3(2, 2, 2), 0.5f).OnComplete(() => done = true);
        f.Host.RunFrames(3);
        GameObject.Destroy(go);
        f.Host.RunSeconds(1f);
        // Removal is no completion: the callback stays silent although the full duration has
        // passed, and the system drops the tween.
        Assert.False(done);
        Assert.Equal(0, f.World.GetSystem<TweenSystem>()!.Count);
    }

    [Fact]
    public void Rotations_take_the_short_way_or_turn_by_the_amount_asked()
    {
        using var f = new EngineFixture();
        var a = new GameObject("a", f.World);
        a.Transform.EulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 the short way is 20 degrees forward through 0, so halfway reads 0; the
        // long way round would read 180.
        Tween.Rotate(a, new Vector3(0, 10, 0), 0.2f).SetEase(Ease.Linear);
        var b = new GameObject("b", f.World);
        // RotateBy adds to the present rotation, here half a turn about z, so halfway is 90.
        Tween.RotateBy(b, new Vector3(0, 0, 180), 0.2f).SetEase(Ease.Linear);
        f.Host.FrameTime = 0.1f;
        f.Host.RunFrames(1);
        Assert.Equal(0f, a.Transform.EulerAngles.Y, 2);
        Assert.Equal(90f, b.Transform.EulerAngles.Z, 2);
        f.Host.RunFrames(1);
        Assert.Equal(10f, a.Transform.EulerAngles.Y, 2);
        Assert.Equal(180f, b.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public async Task Worlds_side_by_side_each_run_their_own_tweens_and_see_themselves_as_the_current_world()
    {
        // as tests do: two worlds in one process, the other one made last and running on another thread
        using var mine = new EngineFixture();
        var card = new GameObject("card", mine.World);
        // Built on a pool thread, so making this world must not change which one is current here.
        using var other = await Task.Run(() => new EngineFixture());
        Assert.Same(mine.World, World.Current);

        World.Current = other.World; // whichever world a thread stepped last
        // The tween has to find its world through card, because World.Current now points to the
        // other one.
        Tween.Move(card, new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear);
        Assert.True(Tween.IsTweening(card));
        mine.Host.RunSeconds(0.25f);
        Assert.Equal(0.5f, card.Transform.Position.X, 2);
        // A full second in the other world would finish this tween if the two shared a tween list;
        // x must stay at 0.5.
        other.Host.RunSeconds(1f);
        Assert.Equal(0.5f, card.Transform.Position.X, 2);
        mine.Host.RunSeconds(0.5f);
        Assert.Equal(1f, card.Transform.Position.X, 3);
    }
}
