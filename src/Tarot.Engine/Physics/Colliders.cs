using System.Numerics;
using Tarot.Engine.Core;

namespace Tarot.Engine.Physics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider);

/// <summary>A shape on a scene object that rays and triggers can meet. Sizes are in the object's local units.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public Vector3 Center { get; set; }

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
        var centre = Transform.Position + Vector3.Transform(Center * Transform.LossyScale, rot);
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

    protected override bool LocalRaycast(Vector3 o, Vector3 d, Vector3 scale, out float t, out Vector3 normal)
    {
        var half = Size * scale * 0.5f;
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

    protected override bool LocalRaycast(Vector3 o, Vector3 d, Vector3 scale, out float t, out Vector3 normal)
    {
        var axis = BoxCollider.Unit(Direction);
        float axisScale = BoxCollider.Get(scale, Direction);
        float radiusScale = Direction switch { 0 => MathF.Max(scale.Y, scale.Z), 1 => MathF.Max(scale.X, scale.Z), _ => MathF.Max(scale.X, scale.Y) };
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
