using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Physics;
using Tarot.Engine.Tests.Core;
using Tarot.Engine.Tweening;
using static Tarot.Engine.Tests.Physics.PhysicsScene;

namespace Tarot.Engine.Tests.Physics;

[Collection("engine")]
public class BodyTests
{
    [Fact]
    public void A_box_falls_under_gravity_comes_to_rest_on_the_table_and_falls_asleep()
    {
        using var f = new EngineFixture();
        Table(f);
        var box = Box(f, "box", new Vector3(0, 1, 0), new Vector3(0.2f, 0.2f, 0.2f));

        f.Host.RunSeconds(0.3f);
        // free fall: y = 1 - g t^2 / 2, give or take the step
        Assert.Equal(1f - 0.5f * 9.81f * 0.09f, box.Transform.Position.Y, 1);
        Assert.True(box.Velocity.Y < -2.5f);
        Assert.False(box.IsSleeping);

        Assert.True(f.Host.RunUntil(() => box.IsSleeping, 5f));
        Assert.InRange(box.Transform.Position.Y, 0.0985f, 0.1005f);
        Assert.Equal(0f, box.Transform.Position.X, 3);
        Assert.True(box.Velocity.Length() < 0.05f);

        // a sleeping box wakes when pushed and is asleep again once it has come to rest
        box.AddForce(new Vector3(0, 1, 0), ForceMode.Impulse);
        Assert.False(box.IsSleeping);
        Assert.True(f.Host.RunUntil(() => box.IsSleeping, 5f));
    }

    [Fact]
    public void A_kinematic_box_moved_by_a_tween_pushes_a_dynamic_box_and_is_not_moved_by_it()
    {
        using var f = new EngineFixture();
        Table(f);
        var size = new Vector3(0.3f, 0.3f, 0.3f);
        var pusher = Box(f, "pusher", new Vector3(-1, 0.15f, 0), size, kinematic: true);
        var pushed = Box(f, "pushed", new Vector3(0, 0.15f, 0), size);
        Assert.True(f.Host.RunUntil(() => pushed.IsSleeping, 5f)); // the pusher has to wake it
        Tween.Move(pusher.GameObject, new Vector3(1, 0.15f, 0), 1f).SetEase(Ease.Linear);
        f.Host.RunSeconds(1.2f);

        Assert.Equal(new Vector3(1, 0.15f, 0), pusher.Transform.Position);
        Assert.True(pushed.Transform.Position.X > 1.25f, $"pushed only to {pushed.Transform.Position.X}");
        Assert.True(pushed.Transform.Position.Y > 0.1f, "pushed through the table");
        // gravity and impulses leave a kinematic body alone
        pusher.AddForce(new Vector3(0, 10, 0), ForceMode.Impulse);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(new Vector3(1, 0.15f, 0), pusher.Transform.Position);
    }

    [Fact]
    public void An_impulse_acts_at_once_a_force_over_one_step_and_an_angular_impulse_through_the_inertia()
    {
        using var f = new EngineFixture();
        var rb = Box(f, "b", Vector3.Zero, Vector3.One, mass: 2f);
        rb.UseGravity = false;
        rb.AngularDrag = 0;

        rb.AddForce(new Vector3(3, 0, 0), ForceMode.Impulse);
        Assert.Equal(1.5f, rb.Velocity.X, 4); // before any step

        rb.AddForce(new Vector3(0, 0, 60)); // a force applied once: 60 N for one step of 1/60 s on 2 kg
        f.Host.RunFrames(2);
        Assert.Equal(0.5f, rb.Velocity.Z, 3);
        f.Host.RunFrames(10);
        Assert.Equal(0.5f, rb.Velocity.Z, 3);
        Assert.Equal(1.5f, rb.Velocity.X, 3);

        // a unit cube of 2 kg has the inertia 2/6 about every axis
        rb.AddTorque(new Vector3(0, 0.5f, 0), ForceMode.Impulse);
        Assert.Equal(1.5f, rb.AngularVelocity.Y, 3);
        var yawBefore = rb.Transform.EulerAngles.Y;
        f.Host.RunSeconds(0.5f);
        Assert.Equal(Tween.Shortest(0, 0.75f * 180f / MathF.PI), Tween.Shortest(yawBefore, rb.Transform.EulerAngles.Y), 0);
    }

    [Fact]
    public void A_push_off_the_centre_moves_and_turns_the_body()
    {
        using var f = new EngineFixture();
        var rb = Box(f, "deck", Vector3.Zero, new Vector3(0.6f, 0.05f, 1f));
        rb.UseGravity = false;
        // pressed down near the near edge, as a deck is when touched
        rb.AddForceAtPosition(new Vector3(0, -50, 0), new Vector3(0, 0, 0.4f));
        f.Host.RunFrames(3);
        Assert.True(rb.Velocity.Y < -0.5f);
        Assert.True(rb.AngularVelocity.X > 0.5f, $"turned {rb.AngularVelocity}"); // about +x: the +z edge goes down
        Assert.Equal(0f, rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void Frozen_rotation_and_gravity_switches_hold()
    {
        using var f = new EngineFixture();
        var rb = Box(f, "b", Vector3.Zero, Vector3.One);
        rb.FreezeRotation = true;
        rb.UseGravity = false;
        rb.AddForceAtPosition(new Vector3(0, 0, 5), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
        Assert.Equal(0f, rb.Transform.Position.Y, 4);
        Assert.True(rb.Transform.Position.Z > 1f);

        rb.UseGravity = true;
        f.Host.RunSeconds(0.5f);
        Assert.True(rb.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void A_dynamic_body_moved_by_the_program_continues_from_there()
    {
        using var f = new EngineFixture();
        Table(f);
        var box = Box(f, "box", new Vector3(0, 0.1f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        Assert.True(f.Host.RunUntil(() => box.IsSleeping, 5f));
        box.Transform.Position = new Vector3(2, 1, 0);
        f.Host.RunFrames(1);
        Assert.Equal(2f, box.Transform.Position.X, 3);
        Assert.True(box.Transform.Position.Y is < 1f and > 0.9f);
        Assert.True(f.Host.RunUntil(() => box.IsSleeping, 5f));
        Assert.InRange(box.Transform.Position.Y, 0.0985f, 0.1005f);
        Assert.Equal(2f, box.Transform.Position.X, 2);
    }

    [Fact]
    public void Switching_to_kinematic_stops_the_body_and_back_to_dynamic_lets_it_fall_from_rest()
    {
        using var f = new EngineFixture();
        var rb = Box(f, "card", new Vector3(0, 2, 0), new Vector3(0.7f, 0.01f, 1.2f));
        f.Host.RunSeconds(0.2f);
        rb.IsKinematic = true;
        var held = rb.Transform.Position;
        f.Host.RunSeconds(0.5f);
        Assert.Equal(held, rb.Transform.Position);
        Tween.Move(rb.GameObject, new Vector3(0, 3, 0), 0.2f).SetEase(Ease.Linear);
        f.Host.RunSeconds(0.3f);
        rb.IsKinematic = false;
        Assert.Equal(Vector3.Zero, rb.Velocity);
        f.Host.RunSeconds(0.2f);
        Assert.True(rb.Transform.Position.Y < 3f && rb.Transform.Position.Y > 2.7f, $"at {rb.Transform.Position.Y}");
    }

    [Fact]
    public void A_body_takes_its_shape_from_colliders_on_child_objects()
    {
        using var f = new EngineFixture();
        var physics = PhysicsSystem.Of(f.World);
        Table(f);
        var deck = new GameObject("deck", f.World);
        deck.Transform.Position = new Vector3(0, 1, 0);
        var rb = deck.AddComponent<Rigidbody>();
        var model = deck.CreateChild("MODEL");
        model.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        model.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 0.1f, 1.2f);
        Assert.True(f.Host.RunUntil(() => rb.IsSleeping, 5f));
        // the child's box lies on the cloth, so the body's own origin rests 0.35 above it
        Assert.InRange(deck.Transform.Position.Y, 0.348f, 0.3505f);
        Assert.Equal(2, physics.BodyCount);
        Assert.Same(rb, model.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Runs_repeat_exactly_and_do_not_depend_on_the_frame_rate()
    {
        static (Vector3, Quaternion) Run(float frameTime)
        {
            using var f = new EngineFixture();
            f.Host.FrameTime = frameTime;
            Table(f);
            var cards = new List<Rigidbody>();
            for (int i = 0; i < 5; i++)
            {
                var c = Card(f, "c" + i, new Vector3(0.1f * i, 0.3f + 0.1f * i, 0.05f * i));
                c.Transform.EulerAngles = new Vector3(10 * i, 20 * i, 5);
                cards.Add(c);
            }
            f.Host.RunSeconds(2f);
            return (cards[4].Transform.Position, cards[4].Transform.Rotation);
        }

        var a = Run(1f / 60f);
        Assert.Equal(a, Run(1f / 60f));
        Assert.Equal(a, Run(1f / 30f));
    }

    [Fact]
    public void A_heap_comes_out_the_same_whatever_other_worlds_were_made_before_it()
    {
        // tests run side by side in one process, and the physics library numbers its bodies and shapes from one
        // counter for every world: a run must not depend on where that counter stands when it starts
        static List<(Vector3, Quaternion)> Run()
        {
            using var f = new EngineFixture();
            Table(f);
            var random = new Random(11);
            var cards = new List<Rigidbody>();
            for (int i = 0; i < 14; i++)
            {
                var c = Box(f, "c" + i, new Vector3(0, 0.33f, 0.33f), new Vector3(0.348f, 0.0072f, 0.596f), mass: 17f);
                c.Friction = 0.7f;
                c.AddForce(new Vector3((float)(random.NextDouble() * 1.2 - 0.6), 0, -1) * random.Next(27, 43), ForceMode.Impulse);
                c.AddTorque(new Vector3(0, (float)random.NextDouble() - 0.5f, 0), ForceMode.Impulse);
                cards.Add(c);
                f.Host.RunSeconds(0.2f);
            }
            f.Host.RunSeconds(1.5f);
            return cards.Select(c => (c.Transform.Position, c.Transform.Rotation)).ToList();
        }

        var first = Run();
        foreach (int shift in new[] { 1, 7, 1000, 65_537 })
        {
            Jitter2.World.RequestId(shift); // as another world's bodies would
            Assert.Equal(first, Run());
        }
    }
    [Fact]
    public void A_heap_of_cards_thrown_onto_each_other_comes_to_rest_and_falls_asleep()
    {
        using var f = new EngineFixture();
        Table(f);
        var random = new Random(3);
        var cards = new List<Rigidbody>();
        // thin cards thrown one after another from the same place, so that they land on the ones before them
        for (int i = 0; i < 28; i++)
        {
            var c = Box(f, "c" + i, new Vector3(0, 0.33f, 0.33f), new Vector3(0.348f, 0.0072f, 0.596f), mass: 17f);
            c.Friction = 0.7f;
            c.AngularDrag = 0.6f;
            float sideways = (float)(random.NextDouble() * 1.2 - 0.6);
            c.AddForce(new Vector3(sideways, 0, -1) * random.Next(27, 43), ForceMode.Impulse);
            c.AddTorque(new Vector3(0, (float)random.NextDouble() - 0.5f, 0), ForceMode.Impulse);
            cards.Add(c);
            f.Host.RunSeconds(0.35f);
        }
        Assert.True(cards.Max(c => c.Transform.Position.Y) > 0.04f, "a heap, several cards deep");

        // the run repeats exactly, but a small change to the physics moves the time a heap takes to rest a lot
        // (1.8 to 5.7 s over 32 variants, once over 6 s): the bound leaves room for that, not for a heap that
        // never settles
        Assert.True(f.Host.RunUntil(() => cards.All(c => c.IsSleeping), 15f),
            $"{cards.Count(c => c.IsSleeping)} of 28 asleep, fastest {cards.Max(c => c.Velocity.Length())}");
        Assert.All(cards, c => Assert.True(c.Velocity.Length() < 0.05f));
        // nothing sank into the cloth on the way
        Assert.All(cards, c => Assert.True(c.Transform.Position.Y > 0.002f, $"{c.Name} at {c.Transform.Position.Y}"));
    }

    [Fact]
    public void A_body_that_sweeps_only_when_fast_sweeps_in_flight_and_not_at_rest_and_no_card_sinks_through_a_deep_table()
    {
        using var f = new EngineFixture();
        // a table top with depth under it, as the wish game's is
        var table = new GameObject("table", f.World);
        var top = table.AddComponent<BoxCollider>();
        top.Size = new Vector3(6f, 1.2f, 6f);
        top.Center = new Vector3(0, -0.6f, 0);
        var always = Card(f, "always", new Vector3(1.5f, 0.2f, 0));
        Assert.True(always.IsSweeping);

        var random = new Random(5);
        var cards = new List<Rigidbody>();
        bool sweptInFlight = true;
        for (int i = 0; i < 30; i++)
        {
            var c = Box(f, "c" + i, new Vector3(0, 0.33f, 1.3f), new Vector3(0.348f, 0.0072f, 0.596f), mass: 17f);
            c.Friction = 0.7f;
            c.SweepSpeed = 0.25f;
            c.AddForce(new Vector3((float)(random.NextDouble() * 1.2 - 0.6), 0, -1) * random.Next(27, 43), ForceMode.Impulse);
            cards.Add(c);
            f.Host.RunSeconds(0.1f);
            sweptInFlight &= c.IsSweeping;
            f.Host.RunSeconds(0.22f);
        }
        Assert.True(sweptInFlight, "each card was swept while it flew");
        Assert.True(f.Host.RunUntil(() => cards.All(c => c.IsSleeping), 20f));
        Assert.All(cards, c => Assert.False(c.IsSweeping));
        Assert.All(cards, c => Assert.True(c.Transform.Position.Y > 0.002f, $"{c.Name} at {c.Transform.Position.Y}"));
        // a body left at its default sweeps at every speed, as before
        Assert.True(always.IsSweeping);
    }
}
