using System.Numerics;
using Jitter2.Collision.Shapes;
using Tarot.Engine.Core;
using Tarot.Engine.Rendering;

namespace Tarot.Engine.Physics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider);

/// <summary>
/// A shape on a scene object that rays and triggers can meet. Sizes are in the object's local units. While enabled on
/// an active object it is part of the physics world: it moves with the nearest <see cref="Rigidbody"/> on its object
/// or above it, or stands as a static shape where there is none. A trigger collides with nothing and reports the
/// colliders that overlap it instead.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public Vector3 Center { get; set; }

    /// <summary>The enabled rigid body on this object or its nearest ancestor that has one; null for a static shape.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb != null && rb.IsActiveAndEnabled) return rb;
            }
            return null;
        }
    }

    protected internal override void OnEnable() => PhysicsSystem.Of(World).Register(this);
    protected internal override void OnDisable() => GameObject.World?.GetSystem<PhysicsSystem>()?.Unregister(this);
    protected internal override void OnDestroy() => GameObject.World?.GetSystem<PhysicsSystem>()?.Unregister(this);

    /// <summary>Centre of the shape in the object's local units.</summary>
    internal virtual Vector3 ShapeCenter => Center;

    /// <summary>Turn from the object's axes to the physics shape's own axes (capsules stand along Y there).</summary>
    internal virtual Quaternion ShapeAxes => Quaternion.Identity;

    /// <summary>Sizes of the physics shape in world units for an object of this (absolute) scale.</summary>
    internal abstract Vector3 ShapeDims(Vector3 scale);

    internal abstract RigidBodyShape CreateShape(Vector3 dims);

    /// <summary>World pose of the physics shape's frame: its centre and its axes.</summary>
    internal (Vector3 Position, Quaternion Rotation) ShapePose()
    {
        var rot = Transform.Rotation;
        return (Transform.Position + Vector3.Transform(ShapeCenter * Transform.LossyScale, rot), rot * ShapeAxes);
    }

    /// <summary>Tests a world-space ray against this collider, with no distance limit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit) => Raycast(ray, float.PositiveInfinity, out hit);

    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (IsRemoved || !GameObject.ActiveInHierarchy) return false;
        // work in the object's frame without its scale; the shape's sizes take the scale instead
        var rot = Transform.Rotation;
        var inv = Quaternion.Inverse(rot);
        var scale = Abs(Transform.LossyScale);
        var centre = Transform.Position + Vector3.Transform(ShapeCenter * Transform.LossyScale, rot);
        var o = Vector3.Transform(ray.Origin - centre, inv);
        var d = Vector3.Normalize(Vector3.Transform(ray.Direction, inv));
        if (!LocalRaycast(o, d, scale, out var t, out var n) || t > maxDistance) return false;
        var p = ray.Origin + Vector3.Normalize(ray.Direction) * t;
        hit = new RaycastHit(p, Vector3.Normalize(Vector3.Transform(n, rot)), t, this);
        return true;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>Ray in the shape's unscaled frame with the shape centred at the origin; t is the distance.</summary>
    protected abstract bool LocalRaycast(Vector3 o, Vector3 d, Vector3 scale, out float t, out Vector3 normal);
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override Vector3 ShapeDims(Vector3 scale) => Abs3(Size) * scale;

    internal override RigidBodyShape CreateShape(Vector3 dims) => NewBox(dims);

    internal static BoxShape NewBox(Vector3 dims) =>
        new(MathF.Max(dims.X, MinSize), MathF.Max(dims.Y, MinSize), MathF.Max(dims.Z, MinSize));

    /// <summary>The physics engine refuses empty shapes; a flat quad still gets this much thickness.</summary>
    internal const float MinSize = 1e-3f;

    internal static Vector3 Abs3(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    protected override bool LocalRaycast(Vector3 o, Vector3 d, Vector3 scale, out float t, out Vector3 normal) =>
        RayBox(o, d, Size * scale * 0.5f, out t, out normal);

    /// <summary>Nearest non-negative hit of a ray with a box of these half sizes centred at the origin.</summary>
    internal static bool RayBox(Vector3 o, Vector3 d, Vector3 half, out float t, out Vector3 normal)
    {
        half = Abs3(half);
        float tMin = 0f, tMax = float.PositiveInfinity;
        normal = Vector3.Zero;
        var nMin = Vector3.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Get(o, axis), da = Get(d, axis), h = Get(half, axis);
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < -h || oa > h) { t = 0; return false; }
                continue;
            }
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin)
            {
                tMin = t1;
                nMin = Unit(axis) * sign;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) { t = 0; return false; }
        }
        t = tMin;
        normal = nMin == Vector3.Zero ? -d : nMin;
        return true;
    }

    internal static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    internal static Vector3 Unit(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
}

/// <summary>A capsule along a local axis (0 x, 1 y, 2 z); height includes the two caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public int Direction { get; set; } = 1;

    internal override Quaternion ShapeAxes => Direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f), // the shape's Y runs along the object's X
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), // ... along Z
        _ => Quaternion.Identity,
    };

    /// <summary>X: radius, Y: length of the straight part between the caps.</summary>
    internal override Vector3 ShapeDims(Vector3 scale)
    {
        float axisScale = BoxCollider.Get(scale, Direction);
        float r = MathF.Abs(Radius) * RadiusScale(scale);
        return new Vector3(r, MathF.Max(MathF.Abs(Height) * axisScale - 2f * r, 0f), 0f);
    }

    internal override RigidBodyShape CreateShape(Vector3 dims) => new CapsuleShape(MathF.Max(dims.X, BoxCollider.MinSize), dims.Y);

    private float RadiusScale(Vector3 scale) =>
        Direction switch { 0 => MathF.Max(scale.Y, scale.Z), 1 => MathF.Max(scale.X, scale.Z), _ => MathF.Max(scale.X, scale.Y) };

    protected override bool LocalRaycast(Vector3 o, Vector3 d, Vector3 scale, out float t, out Vector3 normal)
    {
        var axis = BoxCollider.Unit(Direction);
        float axisScale = BoxCollider.Get(scale, Direction);
        float radiusScale = RadiusScale(scale);
        float r = Radius * radiusScale;
        float half = MathF.Max(Height * axisScale * 0.5f - r, 0f);
        var a = -axis * half;
        var b = axis * half;
        return RayCapsule(o, d, a, b, r, out t, out normal);
    }

    /// <summary>Nearest non-negative hit of a ray with a capsule between a and b of radius r.</summary>
    internal static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = Vector3.Zero;
        var ba = b - a;
        float baba = Vector3.Dot(ba, ba);
        // inside: the origin itself counts as a hit at 0
        if (DistanceToSegment(o, a, b) <= r)
        {
            t = 0;
            normal = -d;
            return true;
        }
        if (baba > 1e-12f)
        {
            var oa = o - a;
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
            float qa = baba - bard * bard, qb = baba * rdoa - baoa * bard, qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (h >= 0 && qa > 1e-12f)
            {
                float tt = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + tt * bard;
                if (tt >= 0 && y > 0 && y < baba)
                {
                    t = tt;
                    var p = o + d * tt;
                    var onAxis = a + ba * (y / baba);
                    normal = Vector3.Normalize(p - onAxis);
                    return true;
                }
            }
        }
        bool found = false;
        foreach (var c in new[] { a, b })
        {
            if (RaySphere(o, d, c, r, out var ts) && ts < t)
            {
                t = ts;
                normal = Vector3.Normalize(o + d * ts - c);
                found = true;
            }
        }
        return found;
    }

    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        var oc = o - c;
        float b = Vector3.Dot(oc, d), cc = Vector3.Dot(oc, oc) - r * r;
        float h = b * b - cc;
        t = 0;
        if (h < 0) return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float k = len2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.Distance(p, a + ab * k);
    }
}

/// <summary>
/// The collider of a drawn mesh, approximated by the box of the mesh's bounds: a card's thin box, a quad with a
/// hair of thickness, the table top with its thickness below y = 0, a box prop. <see cref="Bounds"/> overrides the
/// size taken from the renderer on the same object; with neither, it is a unit box.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Size of the bounding box in local units; null to take it from the object's renderer.</summary>
    public Vector3? Bounds { get; set; }

    /// <summary>Size and centre (relative to <see cref="Collider.Center"/>) of the box in the object's local units.</summary>
    internal (Vector3 Size, Vector3 Centre) LocalBox()
    {
        if (Bounds is { } b) return (b, Vector3.Zero);
        return GameObject.GetComponent<MeshRenderer>() switch
        {
            CardRenderer c => (new Vector3(c.Size.X, c.Thickness, c.Size.Y), Vector3.Zero),
            QuadRenderer q => (new Vector3(q.Size.X, 0f, q.Size.Y), Vector3.Zero),
            TableRenderer t => (new Vector3(t.Size.X, t.Thickness, t.Size.Y), new Vector3(0, -t.Thickness / 2f, 0)),
            BoxRenderer x => (x.Size, Vector3.Zero),
            _ => (Vector3.One, Vector3.Zero),
        };
    }

    internal override Vector3 ShapeCenter => Center + LocalBox().Centre;

    internal override Vector3 ShapeDims(Vector3 scale) => BoxCollider.Abs3(LocalBox().Size) * scale;

    internal override RigidBodyShape CreateShape(Vector3 dims) => BoxCollider.NewBox(dims);

    protected override bool LocalRaycast(Vector3 o, Vector3 d, Vector3 scale, out float t, out Vector3 normal) =>
        BoxCollider.RayBox(o, d, LocalBox().Size * scale * 0.5f, out t, out normal);
}
