/*
 * Checks how positions, rotations and scales combine through parents, and how Euler angles turn
 * into quaternions and back. Objects are made in the fixture's world and read straight after being
 * set, with no frame run, so poses must be up to date at once. Results are compared with a
 * tolerance, because the quaternion maths rounds.
 */
using System.Numerics;
using Tarot.Engine.Core;

namespace Tarot.Engine.Tests.Core;

[Collection("engine")]
public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_goes_through_the_parents()
    {
        using var f = new EngineFixture();
        var parent = new GameObject("p", f.World);
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("c");
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // yaw 90 turns +x to -z; scale 2 doubles the offset
        Near(new Vector3(1, 0, -2), child.Transform.Position);
        // Setting a world position works back through the parent: the offset from (1, 0, 0) is (0,
        // 4, 0), yaw leaves y alone, and scale 2 halves it to (0, 2, 0).
        child.Transform.Position = new Vector3(1, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        Near(new Vector3(1, 4, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_otherwise()
    {
        using var f = new EngineFixture();
        var a = new GameObject("a", f.World);
        a.Transform.Position = new Vector3(3, 1, 2);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        var b = new GameObject("b", f.World);
        b.Transform.Position = new Vector3(-1, 0, 5);
        b.Transform.EulerAngles = new Vector3(10, 0, 30);
        a.Transform.SetParent(b.Transform);
        Near(new Vector3(3, 1, 2), a.Transform.Position);
        Assert.True(Quaternion.Dot(EulerMath.FromEuler(0, 45, 0), a.Transform.Rotation) > 0.9999f);
        // Once a hangs under b it is no longer a root, so b alone is left.
        Assert.Single(f.World.Roots);

        var c = new GameObject("c", f.World);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Here the local numbers are kept and the world pose changes instead, the reverse of the
        // default above.
        c.Transform.SetParent(b.Transform, keepWorldPose: false);
        Near(new Vector3(1, 0, 0), c.Transform.LocalPosition);
        Assert.Equal([a.Transform, c.Transform], b.Transform.Children);
        c.Transform.SetAsFirstSibling();
        Assert.Equal(0, c.Transform.SiblingIndex);
        // c is already a child of b, so this would close a loop in the hierarchy; it is refused.
        Assert.Throws<InvalidOperationException>(() => b.Transform.SetParent(c.Transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(90, 0, 0)]
    [InlineData(0, 180, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(270, 10, 350)]
    [InlineData(0, 270, 180)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        // Rotations are compared, not angles, since at a pitch of 90 or 270 different angles can
        // describe the same turn. Abs is needed because q and -q are one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{EulerMath.ToEuler(q)}");
    }

    [Fact]
    public void Euler_angles_read_back_as_written_in_the_usual_range()
    {
        var e = EulerMath.ToEuler(EulerMath.FromEuler(30, 45, 60));
        Near(new Vector3(30, 45, 60), e, 1e-2f);
        // Angles read back without a minus sign: -90 comes out as 270.
        Near(new Vector3(0, 270, 0), EulerMath.ToEuler(EulerMath.FromEuler(0, -90, 0)), 1e-2f);
    }

    [Fact]
    public void Look_rotation_points_the_forward_axis_at_the_target()
    {
        using var f = new EngineFixture();
        var go = new GameObject("cam", f.World);
        go.Transform.Position = new Vector3(0, 5, 5);
        go.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -5, -5)), go.Transform.Forward);
        go.Transform.LookAt(new Vector3(0, 0, 5)); // straight down: up falls back
        Near(-Vector3.UnitY, go.Transform.Forward);
    }
}
