/*
 * Runs the physics system through whole engine frames and checks trigger events, ray queries and
 * the lifetime of bodies. Each test makes its own EngineFixture, builds a scene with the
 * PhysicsScene helpers, advances f.Host by frames or seconds, and then reads the ContactLog lists
 * or casts a ray. The logs only grow, so each later assertion repeats the earlier events and also
 * shows that nothing was reported twice. PhysicsQuery is an alias, because the class Physics
 * shares its name with its namespace.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Physics;
using Tarot.Engine.Rendering;
using Tarot.Engine.Tests.Core;
using Tarot.Engine.Tweening;
using static Tarot.Engine.Tests.Physics.PhysicsScene;
using PhysicsQuery = Tarot.Engine.Physics.Physics;

namespace Tarot.Engine.Tests.Physics;

[Collection("engine")]
public class TriggerAndQueryTests
{
    [Fact]
    public void A_card_dropped_onto_a_marker_enters_once_stays_inside_asleep_and_exits_when_lifted_away()
    {
        using var f = new EngineFixture();
        Table(f);
        var marker = Marker(f, "marker", Vector3.Zero);
        var markerLog = Log(marker);
        // The marker fills y = 0 to 0.3, since its box is 0.3 high and centred at 0.15. The card
        // starts at 0.6, so the first 0.1 s ends with it still falling above the marker and both
        // logs empty.
        var card = Card(f, "card", new Vector3(0.1f, 0.6f, 0));
        var cardLog = Log(card.GameObject);

        f.Host.RunSeconds(0.1f);
        Assert.Empty(markerLog.Events);
        Assert.True(f.Host.RunUntil(() => card.IsSleeping, 6f));
        // on the cloth (half its thickness up, give or take the solver's slop): not held up by the marker, not sunk
        Assert.InRange(card.Transform.Position.Y, 0.0025f, 0.0045f);
        // Both sides hear the contact, each naming the other object. One entry in each list shows
        // that staying inside does not raise the event again.
        Assert.Equal(["enter card"], markerLog.Events);
        Assert.Equal(["enter marker"], cardLog.Events);

        f.Host.RunSeconds(2f); // asleep, and still inside
        Assert.True(card.IsSleeping);
        Assert.Equal(["enter card"], markerLog.Events);

        // A kinematic body is not pulled by gravity or pushed by contacts, so the tween alone
        // decides where the card goes.
        card.IsKinematic = true;
        Tween.Move(card.GameObject, new Vector3(3, 1, 0), 0.5f);
        // The run outlasts the 0.5 s tween, so the card has reached (3, 1, 0), well clear of the
        // marker's half width of 0.45, when the exit is checked.
        f.Host.RunSeconds(0.6f);
        Assert.Equal(["enter card", "exit card"], markerLog.Events);
        Assert.Equal(["enter marker", "exit marker"], cardLog.Events);
    }

    [Fact]
    public void An_object_put_straight_into_a_trigger_is_inside_in_that_frame_even_without_a_physics_step()
    {
        using var f = new EngineFixture();
        var log = Log(Marker(f, "marker", Vector3.Zero));
        var card = Card(f, "card", new Vector3(5, 1, 0));
        card.IsKinematic = true;
        // These frames run with the card at x = 5, away from the marker, so the enter event below
        // can only come from the move that follows.
        f.Host.RunFrames(2);
        f.Host.FrameTime = 1f / 240f; // a fast frame, shorter than a physics step
        card.Transform.Position = new Vector3(0, 0.1f, 0);
        f.Host.RunFrames(1);
        Assert.Equal(["enter card"], log.Events);
        card.Transform.Position = new Vector3(5, 0.1f, 0);
        // Leaving is noticed in the same way as entering: one short frame is enough to report the
        // exit.
        f.Host.RunFrames(1);
        Assert.Equal(["enter card", "exit card"], log.Events);
    }

    [Fact]
    public void Static_shapes_moved_or_resized_by_the_program_meet_triggers_and_disabled_ones_leave_silently()
    {
        using var f = new EngineFixture();
        // a small trigger that grows over a box standing beside it, as a picker grows
        var zone = new GameObject("zone", f.World);
        // The scale multiplies the capsule's size: radius 5 becomes 0.5 in the world, far short of
        // the post's centre at x = 2. At scale one the radius is 5 and covers it, so the growth
        // alone causes the contact.
        zone.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
        var col = zone.AddComponent<CapsuleCollider>();
        col.IsTrigger = true;
        col.Radius = 5;
        col.Height = 10;
        var log = Log(zone);
        var post = new GameObject("post", f.World);
        post.Transform.Position = new Vector3(2, 0, 0);
        post.AddComponent<BoxCollider>();
        f.Host.RunFrames(2);
        Assert.Empty(log.Events);

        Tween.Scale(zone, Vector3.One, 0.5f);
        f.Host.RunSeconds(0.6f);
        Assert.Equal(["enter post"], log.Events);

        // At x = 20 the post is outside the zone's full radius of 5. It has no Rigidbody, so this
        // shows that a plain transform change is enough to update a static collider.
        post.Transform.Position = new Vector3(20, 0, 0);
        f.Host.RunFrames(1);
        Assert.Equal(["enter post", "exit post"], log.Events);

        post.Transform.Position = Vector3.Zero;
        f.Host.RunFrames(1);
        // Disabling the collider while it is inside adds no exit event, so the log ends with an
        // enter that has no partner. Code that counts enters against exits must allow for this.
        post.GetComponent<BoxCollider>()!.Enabled = false;
        f.Host.RunFrames(2);
        Assert.Equal(["enter post", "exit post", "enter post"], log.Events);
        // The ray goes straight down through the origin, where the disabled post and the zone both
        // stand. It misses because the post no longer takes part and queries pass over triggers
        // unless asked to include them.
        Assert.False(PhysicsQuery.Raycast(f.World, new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out _));
    }

    [Fact]
    public void A_ray_from_the_camera_through_a_screen_point_hits_the_nearest_collider()
    {
        using var f = new EngineFixture();
        var camGo = new GameObject("cam", f.World) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 4, 3);
        camGo.Transform.LookAt(Vector3.Zero);
        Table(f);
        var far = Box(f, "far", new Vector3(0, 0.2f, 0), new Vector3(0.4f, 0.4f, 0.4f), kinematic: true);
        var target = far.Transform.Position;
        var nearAt = Vector3.Lerp(camGo.Transform.Position, target, 0.5f);
        var near = new GameObject("near", f.World);
        near.Transform.Position = nearAt;
        near.AddComponent<CapsuleCollider>().Radius = 0.2f;
        // A marker's box is centred 0.15 above its object, so the object is lowered by that much
        // to put the middle of the box on the line of sight, a quarter of the way to the target.
        var veil = Marker(f, "veil", Vector3.Lerp(camGo.Transform.Position, target, 0.25f) - new Vector3(0, 0.15f, 0));

        // The target is projected to the screen and turned back into a ray, so the ray must pass
        // through it again. Both calls need the same window size, or the point would mean another
        // direction.
        var screen = cam.WorldToScreenPoint(target, 1280, 720);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y), 1280, 720);

        Assert.True(PhysicsQuery.Raycast(f.World, ray, out var hit));
        Assert.Same(near.GetComponent<CapsuleCollider>(), hit.Collider);
        // the ray meets the upright capsule's side slanting, at 0.2 / sin(angle to its axis) before the axis
        var along = Vector3.Normalize(target - camGo.Transform.Position);
        // Here the direction is (0, -3.8, -3) over its length 4.841, so the sine is about 0.62.
        // The capsule's centre is 2.421 away and its side is met 0.323 earlier, at about 2.098.
        float sin = MathF.Sqrt(1f - along.Y * along.Y);
        Assert.Equal(Vector3.Distance(camGo.Transform.Position, nearAt) - 0.2f / sin, hit.Distance, 3);
        Assert.True(PhysicsQuery.Raycast(f.World, ray, out var trig, includeTriggers: true));
        Assert.Equal("veil", trig.Collider.Name);
        // Within 1 unit of the camera there is no solid collider, as the nearest hit lies at about
        // 2.1, so the limit turns a hit into a miss.
        Assert.False(PhysicsQuery.Raycast(f.World, ray, out _, maxDistance: 1f));

        GameObject.Destroy(near);
        f.Host.RunFrames(1);
        Assert.True(PhysicsQuery.Raycast(f.World, ray, out var second));
        Assert.Same(far.GetComponent<BoxCollider>(), second.Collider);
        // the single-collider test agrees with the world query
        Assert.True(far.GetComponent<BoxCollider>()!.Raycast(ray, out var direct));
        Assert.Equal(second.Point, direct.Point);
    }

    [Fact]
    public void Removing_an_object_removes_its_body_and_what_rested_on_it_falls()
    {
        using var f = new EngineFixture();
        var physics = PhysicsSystem.Of(f.World);
        var table = Table(f);
        var box = Box(f, "box", new Vector3(0, 0.1f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        Assert.True(f.Host.RunUntil(() => box.IsSleeping, 5f));
        // The table counts too: a collider without a Rigidbody still has a body in the system.
        Assert.Equal(2, physics.BodyCount);

        GameObject.Destroy(table);
        f.Host.RunFrames(1);
        Assert.False(physics.HasBody(table));
        Assert.Equal(1, physics.BodyCount);
        f.Host.RunSeconds(0.5f);
        // The box was asleep with its centre at about 0.1, so falling past -0.5 shows that losing
        // its support woke it.
        Assert.True(box.Transform.Position.Y < -0.5f, $"still at {box.Transform.Position.Y}");

        // a screen change takes the bodies of the objects it removes and keeps the survivors'
        var keeper = Box(f, "keeper", new Vector3(0, 5, 0), Vector3.One);
        // The mark must be set before the screen opens, because opening removes the objects that
        // do not carry it. The count is read with no frame in between, so the bodies have to go
        // within OpenScreen itself.
        f.World.MarkSurvivor(keeper.GameObject);
        f.World.RegisterScreen("empty", _ => { });
        f.World.OpenScreen("empty");
        Assert.Equal(1, physics.BodyCount);
        Assert.True(physics.HasBody(keeper.GameObject));
        f.Host.RunSeconds(0.2f);
        Assert.True(keeper.Transform.Position.Y < 5f);
    }
}
