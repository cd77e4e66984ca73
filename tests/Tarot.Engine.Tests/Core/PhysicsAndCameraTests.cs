/*
 * Checks the geometry behind picking: rays against box and capsule colliders, and the camera's
 * conversions between window pixels and world rays. The collider tests aim rays at shapes whose
 * surfaces can be worked out by hand and compare distances, normals or hit points. The camera
 * tests go from pixel to ray and from point to pixel and back, so the two conversions must agree
 * with each other as well as with the expected pixels. No frames are run: changes to a transform,
 * collider or camera must take effect on the very next call.
 */
using System.Numerics;
using Tarot.Engine.Core;
using Tarot.Engine.Physics;
using Tarot.Engine.Rendering;

namespace Tarot.Engine.Tests.Core;

[Collection("engine")]
public class PhysicsAndCameraTests
{
    [Theory]
    [InlineData(0f, 0f, true, 4.5f)]
    [InlineData(0.49f, 0.49f, true, 4.5f)]
    [InlineData(0.6f, 0f, false, 0f)]
    public void Rays_meet_a_box_on_its_near_face(float x, float z, bool hits, float distance)
    {
        // The default box reaches 0.5 from its centre on each axis, so a ray falling from y = 5
        // meets the top after 4.5. An offset of 0.49 is just inside and 0.6 is outside; the
        // distance in the missing row is not checked.
        using var f = new EngineFixture();
        var box = new GameObject("b", f.World).AddComponent<BoxCollider>();
        var ray = new Ray(new Vector3(x, 5, z), -Vector3.UnitY);
        Assert.Equal(hits, box.Raycast(ray, out var hit));
        if (hits)
        {
            Assert.Equal(distance, hit.Distance, 4);
            Assert.Equal(Vector3.UnitY, hit.Normal);
        }
    }

    [Fact]
    public void Box_rays_follow_the_objects_rotation_scale_and_centre()
    {
        using var f = new EngineFixture();
        var go = new GameObject("b", f.World);
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.LocalScale = new Vector3(4, 1, 1);
        go.Transform.EulerAngles = new Vector3(0, 90, 0); // the long axis now runs along z
        var box = go.AddComponent<BoxCollider>();
        // Scaled to 4, the long axis reaches 2 from the centre, so 1.9 along z hits. The same 1.9
        // along x misses, as the box reaches just 0.5 that way.
        Assert.True(box.Raycast(new Ray(new Vector3(10, 5, 1.9f), -Vector3.UnitY), out _));
        Assert.False(box.Raycast(new Ray(new Vector3(11.9f, 5, 0), -Vector3.UnitY), out _));
        // Raising the centre by 2 moves the top face from y = 0.5 to 2.5.
        box.Center = new Vector3(0, 2, 0);
        Assert.True(box.Raycast(new Ray(new Vector3(10, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Equal(2.5f, hit.Point.Y, 4);
        go.SetActive(false);
        Assert.False(box.Raycast(new Ray(new Vector3(10, 5, 0), -Vector3.UnitY), out _));
    }

    [Fact]
    public void Rays_meet_a_capsule_on_its_side_and_its_caps()
    {
        using var f = new EngineFixture();
        var cap = new GameObject("c", f.World).AddComponent<CapsuleCollider>();
        cap.Radius = 0.5f;
        // Height includes the rounded ends: half of 3 less the radius 0.5 puts the cap centres at
        // 1 and the tips at 1.5. Hence 5 - 1.5 = 3.5 from above, and a ray at y = 1.6 passes over.
        cap.Height = 3f; // caps at y = +-1
        Assert.True(cap.Raycast(new Ray(new Vector3(-5, 0.5f, 0), Vector3.UnitX), out var side));
        Assert.Equal(4.5f, side.Distance, 4);
        Assert.True(cap.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var top));
        Assert.Equal(3.5f, top.Distance, 4);
        Assert.False(cap.Raycast(new Ray(new Vector3(-5, 1.6f, 0), Vector3.UnitX), out _));
        // This ray starts beside the capsule and points away from it, so a hit behind the origin
        // must not count.
        Assert.False(cap.Raycast(new Ray(new Vector3(-5, 0, 0), -Vector3.UnitX), out _));
    }

    [Fact]
    public void The_camera_ray_through_the_centre_goes_forward_and_points_project_back()
    {
        using var f = new EngineFixture();
        var go = new GameObject("cam", f.World) { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(0, 3, 4);
        go.Transform.LookAt(Vector3.Zero);
        Assert.Same(cam, Camera.Main);
        var ray = cam.ScreenPointToRay(new Vector2(640, 360), 1280, 720);
        Assert.True(Vector3.Distance(go.Transform.Forward, ray.Direction) < 1e-4f);

        var p = new Vector3(0.7f, 0.1f, -0.3f);
        var s = cam.WorldToScreenPoint(p, 1280, 720);
        // A pixel keeps no depth, so the way back gives a ray rather than p itself. The test asks
        // that p lie on it: the dot product of the two unit directions must be almost 1.
        var back = cam.ScreenPointToRay(new Vector2(s.X, s.Y), 1280, 720);
        var toP = Vector3.Normalize(p - back.Origin);
        Assert.True(Vector3.Dot(toP, back.Direction) > 0.99999f);

        // a camera drawing into the right half of the window
        cam.Rect = new Tweening.RectF(0.5f, 0, 0.5f, 1);
        // The right half spans x from 640 to 1280, so its centre is at 960. Pixels are still given
        // for the whole window, not relative to the camera's rectangle.
        var half = cam.ScreenPointToRay(new Vector2(960, 360), 1280, 720);
        Assert.True(Vector3.Distance(go.Transform.Forward, half.Direction) < 1e-4f);
    }

    [Fact]
    public void A_camera_with_a_least_aspect_keeps_its_width_in_a_tall_window_and_picking_agrees()
    {
        using var f = new EngineFixture();
        var go = new GameObject("cam", f.World);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.MinAspect = 16f / 9f;
        go.Transform.Position = new Vector3(0, 3, 4);
        go.Transform.LookAt(Vector3.Zero);
        // a point at the right edge of a 16:9 window stays at the right edge of a 960 x 1080 one
        var edge = cam.ScreenPointToRay(new Vector2(1280, 360), 1280, 720);
        // Points along one camera ray share a pixel, so the distance of 5 is arbitrary.
        var p = edge.Origin + edge.Direction * 5f;
        // 960 x 1080 has an aspect of 0.889, half of 16:9. Keeping the width therefore doubles the
        // tangent of the half field: tan 21° = 0.384 becomes 0.768, a vertical field of about 75°
        // instead of 42°.
        var tall = cam.WorldToScreenPoint(p, 960, 1080);
        Assert.Equal(960f, tall.X, 1);
        Assert.Equal(540f, tall.Y, 1);
        var back = cam.ScreenPointToRay(new Vector2(tall.X, tall.Y), 960, 1080);
        Assert.True(Vector3.Dot(Vector3.Normalize(p - back.Origin), back.Direction) > 0.99999f);
        // wider windows keep the vertical field as it is
        Assert.Equal(42f * MathF.PI / 180f, cam.VerticalFieldOfView(21f / 9f), 5);
    }
}
